using MeadowHop.Platform;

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
        // Take-off at the ramp's foot: he lands high on the ramp and walks on up, as at 60 frames a second.
        foreach (float takeOff in new[] { 32.2f, 32.4f, 32.6f })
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
}
