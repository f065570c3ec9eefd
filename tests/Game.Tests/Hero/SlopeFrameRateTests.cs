using MeadowHop.Platform;
using HeroState = MeadowHop.Game.Hero.Hero.HeroState;

namespace MeadowHop.Game.Tests.Player;

/// <summary>The slopes of the test level climbed at frame rates from 15 to 240 a second, steady and uneven.</summary>
[Collection("Game state")]
public class SlopeFrameRateTests
{
    public static TheoryData<int, bool> Rates => new()
    {
        { 15, false }, { 15, true }, { 22, false }, { 22, true }, { 30, false }, { 30, true },
        { 60, false }, { 60, true }, { 144, false }, { 240, true },
    };

    // Uneven frames last from half to one and a half times the steady one, in a fixed random order.
    private sealed class Clock(LevelKit kit, int fps, bool uneven)
    {
        private readonly Random random = new(fps);
        public float Seconds { get; private set; }

        public void Frame()
        {
            float dt = 1f / fps;
            if (uneven) dt *= 0.5f + (float)random.NextDouble();
            kit.Host.FrameTime = dt;
            kit.Host.Frame();
            Seconds += dt;
        }
    }

    [Theory]
    [MemberData(nameof(Rates))]
    public void Holding_right_climbs_the_ramp_and_walks_on_to_the_pit(int fps, bool uneven)
    {
        var k = new LevelKit();
        k.Settle();
        var clock = new Clock(k, fps, uneven);
        k.Host.Input.Hold(Key.Right);
        float markX = k.Position.X, markAt = 0f, markSpeed = 0f;
        // Over the 1:1 ramp up, the plateau and the 1:2 ramp down to the pit's edge.
        while (k.Position.X < 53f)
        {
            clock.Frame();
            Assert.True(clock.Seconds < 14f, $"the hero got no further than x = {k.Position.X:F2}");
            if (clock.Seconds - markAt < 0.5f) continue;
            // Once under way, every half second takes him most of a tile on: the 1:1 ramp halves his headway.
            if (markSpeed > 2f) Assert.True(k.Position.X - markX > 0.8f, $"the hero stuck near x = {k.Position.X:F2} at {clock.Seconds:F1} s");
            (markX, markAt, markSpeed) = (k.Position.X, clock.Seconds, k.Hero.heroSpeed);
        }
        Assert.Equal(18f, k.Position.Y, 1);
    }

    [Theory]
    [MemberData(nameof(Rates))]
    public void A_hop_onto_the_ramp_with_right_held_lands_and_climbs_on(int fps, bool uneven)
    {
        // Take-off before the ramp (he lands low on it, where the corner of his upper body once took his weight and
        // slid him back) and at its foot (he lands high on it): either way he walks on up.
        foreach (float takeOff in new[] { 30.6f, 31.0f, 31.4f, 31.8f, 32.2f, 32.6f })
        {
            var k = new LevelKit();
            k.Settle();
            var clock = new Clock(k, fps, uneven);
            k.Host.Input.Hold(Key.Right);
            while (k.Position.X < takeOff) clock.Frame();
            k.Host.Input.Tap(Key.Space);
            clock.Frame();
            Assert.True(k.Host.RunUntil(() => k.Body.Velocity.Y < 0f, 400), "the hop never came down");
            float highest = k.Position.X;
            while (k.Position.X < 36.5f)
            {
                clock.Frame();
                Assert.True(clock.Seconds < 14f, $"after a hop from x = {takeOff} the hero got no further than x = {k.Position.X:F2}");
                // No slide back down the ramp while Right is held.
                Assert.True(k.Position.X > highest - 0.25f, $"after a hop from x = {takeOff} the hero slid back from {highest:F2} to {k.Position.X:F2}");
                highest = MathF.Max(highest, k.Position.X);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Rates))]
    public void Holding_left_climbs_the_gentle_ramp_and_walks_down_the_steep_one(int fps, bool uneven)
    {
        var k = new LevelKit();
        k.HeroObject.Position = new System.Numerics.Vector3(52.5f, 18.5f, 0f);
        k.Settle();
        var clock = new Clock(k, fps, uneven);
        k.Host.Input.Hold(Key.Left);
        while (k.Position.X > 25f)
        {
            clock.Frame();
            Assert.True(clock.Seconds < 14f, $"the hero got no further than x = {k.Position.X:F2}");
        }
        Assert.Equal(18f, k.Position.Y, 1);
    }

    [Theory]
    [MemberData(nameof(Rates))]
    public void Walking_down_a_steep_ramp_he_goes_no_faster_than_he_walks(int fps, bool uneven)
    {
        // Left from the plateau down the 1:1 ramp at x 35 to 32, and Right down the one at x 89 to 90 and off its step.
        foreach (var (from, to, key) in new[] { (38.5f, 31.5f, Key.Left), (86f, 91f, Key.Right) })
        {
            var k = new LevelKit();
            k.HeroObject.Position = new System.Numerics.Vector3(from, 22f, 0f);
            k.Settle();
            var clock = new Clock(k, fps, uneven);
            k.Host.Input.Hold(key);
            float walked = 0f, startX = k.Position.X, sign = MathF.Sign(to - from);
            while ((k.Position.X - to) * sign < 0f)
            {
                clock.Frame();
                Assert.True(clock.Seconds < 10f && (k.Position.X - startX) * sign > -0.5f, $"the hero got no further than x = {k.Position.X:F2}");
                walked += k.Hero.heroSpeed * k.Host.FrameTime;
                // The feet's friction holds him on the ramp: he covers what he walks, never slides ahead of it.
                float ahead = (k.Position.X - startX) * sign - walked;
                Assert.True(ahead < 0.03f, $"at x = {k.Position.X:F2} the hero was {ahead:F3} ahead of his walk");
            }
        }
    }

    public static TheoryData<float, int> StandingPlaces => new()
    {
        // The 1:1 ramp up, the 1:2 ramps down and up, the 1:1 ramp down; slow, steady and fast frames.
        { 32.5f, 15 }, { 33.5f, 60 }, { 32.5f, 240 }, { 41f, 60 }, { 43f, 22 }, { 83f, 30 }, { 89.5f, 15 }, { 89.5f, 60 }, { 89.5f, 240 },
    };

    [Theory]
    [MemberData(nameof(StandingPlaces))]
    public void Standing_still_on_a_slope_he_stays_where_he_landed(float x, int fps)
    {
        var k = new LevelKit();
        k.HeroObject.Position = new System.Numerics.Vector3(x, 22f, 0f);
        var clock = new Clock(k, fps, false);
        while (!k.Hero.isGrounded)
        {
            clock.Frame();
            Assert.True(clock.Seconds < 3f, $"dropped at x = {x} the hero never landed (at {k.Position.X:F2}, {k.Position.Y:F2})");
        }
        var landed = k.Position;
        for (int i = 0; i < fps * 5; i++) clock.Frame();
        Assert.True(MathF.Abs(k.Position.X - landed.X) < 0.02f, $"dropped at x = {x} he landed at {landed.X:F3} and crept to {k.Position.X:F3}");
        Assert.True(MathF.Abs(k.Position.X - x) < 0.1f, $"dropped at x = {x} he came to rest at {k.Position.X:F3}");
        Assert.Equal(HeroState.Idle, k.Hero.state);
    }

    [Theory]
    [InlineData(22, false)]
    [InlineData(60, false)]
    [InlineData(60, true)]
    [InlineData(144, false)]
    public void Letting_go_of_the_walk_key_on_a_slope_he_comes_to_a_standstill(int fps, bool uneven)
    {
        // Walking down the 1:2 ramp, let go anywhere on it: he brakes and stands there Idle, not trembling in the falling pose.
        var tremble = new List<string>();
        for (float letGo = 40.4f; letGo < 45.8f; letGo += 0.4f)
        {
            var k = new LevelKit();
            k.HeroObject.Position = new System.Numerics.Vector3(38f, 22f, 0f);
            k.Settle();
            var clock = new Clock(k, fps, uneven);
            k.Host.Input.Hold(Key.Right);
            while (k.Position.X < letGo) clock.Frame();
            k.Host.Input.Release(Key.Right);
            float stopped = clock.Seconds;
            while (clock.Seconds - stopped < 2f) clock.Frame();
            if (k.Hero.state != HeroState.Idle || k.Body.Velocity.Y != 0f)
                tremble.Add($"let go at {letGo:F1}: {k.Hero.state} at {k.Position.X:F3} with vertical speed {k.Body.Velocity.Y:E1}");
        }
        Assert.True(tremble.Count == 0, string.Join("\n", tremble));
    }
}
