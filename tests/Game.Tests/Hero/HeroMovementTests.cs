/*
 * Steers the hero with scripted keys and checks speed, position, state and sounds after counted
 * frames. Each test builds its own LevelKit, and those not about the very first frame let it
 * settle before they act, so the hero starts from rest on the ground. Input takes effect when the
 * host runs a frame, so keys are set first and results read afterwards. Many expected numbers come
 * from fixed steps per frame, and changing the frame rate or the ramp steps moves them. Some tests
 * read or set the static flags of ScriptHeroCheckGround, which do not belong to one kit, so the
 * class runs serially.
 */
using MeadowHop.Game.Hero;
using MeadowHop.Game.State;
using MeadowHop.Platform;
using static MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Tests.Player;

/// <summary>The hero on the test level with real physics, steered by scripted keys.</summary>
[Collection("Game state")]
public class HeroMovementTests
{
    /// <summary>
    /// The cases of the speed ramp test, one branch of its switch each, except that both braking
    /// cases share one. It has to be public because a public test method takes it as a parameter.
    /// </summary>
    public enum Ramp { ToTheCap, Braking, BrakingLeft, Reversal, BothKeys }

    [Theory]
    [InlineData(Ramp.ToTheCap)]
    [InlineData(Ramp.Braking)]
    [InlineData(Ramp.BrakingLeft)]
    [InlineData(Ramp.Reversal)]
    [InlineData(Ramp.BothKeys)]
    public void The_speed_ramp_follows_the_per_frame_arithmetic(Ramp ramp)
    {
        var k = new LevelKit();
        k.Settle();
        var input = k.Host.Input;
        var hero = k.Hero;
        switch (ramp)
        {
            case Ramp.ToTheCap:
            {
                input.Hold(Key.Right);
                int frames = 0;
                // The speed grows by 0.05 a frame until it is above 4: after 80 frames it is still
                // not past 4.0, and the 81st brings 4.05, which 30 more frames leave unchanged.
                while (hero.heroSpeed <= 4.0f && frames < 500) { k.Host.Frame(); frames++; }
                Assert.Equal(81, frames);
                Assert.Equal(4.05f, hero.heroSpeed, 3);
                k.Host.Frames(30);
                Assert.Equal(4.05f, hero.heroSpeed, 3);
                Assert.Equal(hero.heroSpeed, hero.heroSpeedX);
                Assert.False(hero.direction);
                break;
            }
            case Ramp.Braking:
            case Ramp.BrakingLeft:
            {
                // Braking keeps the way the hero faced: after walking left it slides on to the left.
                var key = ramp == Ramp.Braking ? Key.Right : Key.Left;
                // Multiplying by the sign makes motion to the left count as positive, so the same
                // checks serve both directions.
                float sign = ramp == Ramp.Braking ? 1f : -1f;
                if (ramp == Ramp.BrakingLeft)
                {
                    // Room to the left first: the hero starts near the level's left end.
                    input.Hold(Key.Right);
                    k.Host.Frames(150);
                    input.Release(Key.Right);
                }
                input.Hold(key);
                // 90 frames are enough for the cap, which takes 81. That also holds after the walk
                // to the right, since turning round restarts the speed at 0.05.
                k.Host.Frames(90);
                input.Release(key);
                float released = k.Position.X;
                k.Host.Frames(40);
                // Braking takes off 0.1 a frame, twice the step of speeding up: 4.05 - 40 * 0.1 =
                // 0.05.
                Assert.Equal(0.05f, hero.heroSpeed, 3);
                Assert.Equal(sign * 0.05f, hero.heroSpeedX, 3);
                Assert.True(sign * (k.Position.X - released) > 1f, $"slid from {released} to {k.Position.X}");
                Assert.Equal(ramp == Ramp.BrakingLeft, hero.direction);
                float x = k.Position.X;
                k.Host.Frame();
                // The 41st braking frame overshoots below zero and steps back by that speed once.
                Assert.Equal(-0.05f, hero.heroSpeed, 3);
                Assert.Equal(sign * -0.05f, hero.heroSpeedX, 3);
                Assert.True(sign * (k.Position.X - x) < 0f);
                // This frame ends on exactly zero, hence the comparison without a tolerance, and
                // from then on the position must not change at all.
                k.Host.Frame();
                Assert.Equal(0f, hero.heroSpeed);
                Assert.Equal(0f, hero.heroSpeedX);
                x = k.Position.X;
                k.Host.Frames(10);
                Assert.Equal(x, k.Position.X);
                Assert.Equal(HeroState.Idle, hero.state);
                break;
            }
            case Ramp.Reversal:
            {
                input.Hold(Key.D);
                // 40 frames of 0.05 give about 2.0, far enough from 0.05 to show that the turn
                // drops the speed.
                k.Host.Frames(40);
                Assert.True(hero.heroSpeed > 1.5f);
                input.Release(Key.D);
                input.Hold(Key.A);
                // One frame is enough to turn: the built-up speed is not braked away step by step.
                // heroSpeed stays positive, and heroSpeedX carries the sign.
                k.Host.Frame();
                Assert.Equal(0.05f, hero.heroSpeed, 4);
                Assert.Equal(-0.05f, hero.heroSpeedX, 4);
                Assert.True(hero.direction);
                Assert.True(k.HeroObject.Get<SpriteRenderer>()!.FlipX);
                break;
            }
            case Ramp.BothKeys:
            {
                input.Hold(Key.Right);
                input.Hold(Key.Left);
                k.Host.Frames(5);
                float x = k.Position.X;
                k.Host.Frames(60);
                // Left wins over right, yet the speed does not build up: after 65 frames it is
                // still a single step.
                Assert.Equal(0.05f, hero.heroSpeed, 4);
                Assert.Equal(-0.05f, hero.heroSpeedX, 4);
                Assert.True(hero.direction);
                Assert.Equal(HeroState.Walk, hero.state);
                // Creeping left at the increment: 0.05 units per second for one second.
                Assert.Equal(-0.05f, k.Position.X - x, 3);
                break;
            }
        }
    }

    [Fact]
    public void A_walk_moves_by_speed_times_frame_time_and_stops_on_release()
    {
        var k = new LevelKit();
        k.Settle();
        k.Host.Input.Hold(Key.Right);
        float x0 = k.Position.X, expected = 0f;
        for (int i = 0; i < 60; i++)
        {
            k.Host.Frame();
            // The speed is read after the frame because that frame's move already used it. The sum
            // comes to about 0.05 * (1 + ... + 60) / 60 = 1.525 units.
            expected += k.Hero.heroSpeedX * k.Host.FrameTime;
        }
        Assert.Equal(expected, k.Position.X - x0, 3);
        Assert.Equal(HeroState.Walk, k.Hero.state);
        Assert.True(k.HeroObject.Get<AudioSource>()!.IsPlaying);
        k.Host.Input.Release(Key.Right);
        // The speed is about 3.0 at release, so braking by 0.1 a frame takes some 30 of these 60
        // frames.
        k.Host.Frames(60);
        Assert.Equal(HeroState.Idle, k.Hero.state);
        Assert.Equal(0f, k.Hero.heroSpeed);
        Assert.False(k.HeroObject.Get<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_jump_rises_about_two_and_a_half_tiles_and_lands_back_on_the_ground()
    {
        var k = new LevelKit();
        k.Settle();
        float y0 = k.Position.Y, top = y0;
        k.Host.Input.Tap(Key.Space);
        k.Host.Frame();
        Assert.Equal(HeroState.Jump, k.Hero.state);
        Assert.Equal("jump", k.Host.Audio.LastPlayed!.Name);
        // Fall covers only part of the arc and the hero is Idle again at the end, so it has to be
        // caught while the frames run.
        bool fell = false;
        for (int i = 0; i < 90; i++)
        {
            k.Host.Frame();
            top = MathF.Max(top, k.Position.Y);
            fell |= k.Hero.state == HeroState.Fall;
        }
        Assert.InRange(top - y0, 2.4f, 2.9f);
        Assert.True(fell);
        Assert.Equal(y0, k.Position.Y, 2);
        Assert.True(k.Hero.isGrounded);
        Assert.Equal(HeroState.Idle, k.Hero.state);
    }

    [Fact]
    public void Only_a_jump_key_that_goes_down_while_grounded_jumps()
    {
        var k = new LevelKit();
        k.Settle();
        k.Host.Input.Hold(Key.W);
        k.Host.Frame();
        int jumps = Count(k, "jump");
        Assert.Equal(1, jumps);
        // Held through the whole arc and the landing: no second jump.
        k.Host.Frames(120);
        Assert.Equal(1, Count(k, "jump"));
        Assert.True(k.Hero.isGrounded);
        k.Host.Input.Release(Key.W);
        k.Host.Frame();
        // A fresh press in the air does nothing either.
        k.Host.Input.Tap(Key.Up);
        // Up is pressed on the ground and starts the second jump. Ten frames later the hero is in
        // the air, ready for the press of Space that must be ignored.
        k.Host.Frames(10);
        Assert.Equal(2, Count(k, "jump"));
        float vy = k.Body.Velocity.Y;
        k.Host.Input.Tap(Key.Space);
        k.Host.Frame();
        Assert.Equal(2, Count(k, "jump"));
        // A jump would have pushed the speed up; a lower value shows that only gravity acted in
        // this frame.
        Assert.True(k.Body.Velocity.Y < vy);
        // Without control no key jumps.
        k.Host.Frames(120);
        // Control is taken away only after the hero has had time to land, so being in the air
        // cannot be what blocks the jump.
        k.Hero.isControll = false;
        k.Host.Input.Tap(Key.Space);
        k.Host.Frames(5);
        Assert.Equal(2, Count(k, "jump"));
        Assert.Equal(HeroState.Idle, k.Hero.state);
    }

    [Fact]
    public void The_landing_sound_plays_on_the_first_frame_and_once_per_landing()
    {
        var k = new LevelKit();
        // No Settle before this frame, because the landing it plays is the one under test.
        k.Host.Frame();
        Assert.Equal(1, Count(k, "land"));
        Assert.True(ScriptHeroCheckGround.heroCheckGround);
        k.Settle();
        k.Host.Input.Hold(Key.Right);
        k.Host.Frames(120);
        Assert.Equal(1, Count(k, "land"));
        for (int jump = 0; jump < 3; jump++)
        {
            k.Host.Input.Tap(Key.Space);
            // Five frames take the hero off the ground first; otherwise the wait below would end
            // at once on the old contact.
            k.Host.Frames(5);
            Assert.False(ScriptHeroCheckGround.heroCheckGround);
            Assert.True(k.Host.RunUntil(() => ScriptHeroCheckGround.heroCheckGround, 120));
            // The extra frames give a repeated landing sound time to show up. The count includes
            // the landing at the start, so the three jumps expect 2, 3 and 4.
            k.Host.Frames(10);
            Assert.Equal(2 + jump, Count(k, "land"));
        }
    }

    [Fact]
    public void Slopes_up_and_down_are_walked_without_snagging_and_the_way_down_is_a_fall()
    {
        var k = new LevelKit();
        k.Settle();
        k.Host.Input.Hold(Key.Right);
        var recent = new Queue<float>();
        // Each flag needs just one matching frame inside its stretch of the level, so it is
        // gathered with |= over the whole walk.
        bool fellOnSlope = false, groundedOnRamp = false;
        // From the start over the 1:1 ramp, the plateau, the 1:2 ramp down and on to the pit's edge.
        while (k.Position.X < 53f)
        {
            float before = k.Position.X;
            k.Host.Frame();
            float x = k.Position.X;
            Assert.True(x > before, $"the hero stopped at x = {x}");
            recent.Enqueue(x);
            // Never slower than half the top speed over any sixth of a second: no seam or corner holds it back.
            if (recent.Count > 10 && k.Hero.heroSpeed >= 4f) Assert.True(x - recent.Dequeue() > 0.3f, $"the hero dragged at x = {x}");
            if (x is > 32.5f and < 34.5f) groundedOnRamp |= k.Hero.isGrounded && k.Hero.state == HeroState.Walk;
            if (x is > 40.5f and < 45.5f) fellOnSlope |= k.Hero.state == HeroState.Fall;
            // Bounds the loop, so a hero that creeps forward without reaching x = 53 fails the
            // test instead of running on.
            Assert.True(k.Host.Engine.Time.FrameCount < 2000);
        }
        Assert.True(groundedOnRamp);
        Assert.True(fellOnSlope);
        Assert.Equal(18f, k.Position.Y, 1);
    }

    [Fact]
    public void The_stomp_bounce_stops_the_hero_gives_half_a_jump_and_waits_while_hurt()
    {
        var k = new LevelKit();
        k.Settle();
        k.Hero.state = HeroState.TakeDamage;
        // Set by hand in place of a real stomp. The flag is a pending request: it survives the
        // frames in which the hero is hurt and is cleared by the frame that carries out the
        // bounce.
        ScriptHeroCheckGround.heroHitEnemy = true;
        k.Host.Frames(3);
        Assert.True(ScriptHeroCheckGround.heroHitEnemy);
        Assert.Equal(0f, k.Body.Velocity.Y);
        k.Hero.state = HeroState.Idle;
        k.Host.Frame();
        Assert.False(ScriptHeroCheckGround.heroHitEnemy);
        // An impulse divided by the mass is the change in speed, and the hero was at rest, so this
        // is the whole upward speed after half a jump impulse.
        Assert.Equal(k.Hero.jumpImpuls * 0.5f / k.Body.Mass, k.Body.Velocity.Y, 2);
        Assert.Equal(HeroState.Jump, k.Hero.state);
    }

    [Fact]
    public void The_first_frame_takes_the_stored_lives_or_stores_its_own()
    {
        var k = new LevelKit();
        k.Host.Frame();
        // Nothing was stored beforehand, so the hero's own three lives are written to the settings
        // in this frame.
        Assert.Equal(3, k.Host.Engine.Settings.GetInt(SettingKeys.Lives));
        var store = new SettingsStore(new Log());
        store.SetInt(SettingKeys.Lives, 5);
        // The store is filled before the kit is built, so the first frame finds 5 and must take it
        // over its own 3.
        var again = new LevelKit(settings: store);
        again.Host.Frame();
        Assert.Equal(5, again.Hero.livesCurrent);
    }

    /// <summary>
    /// Counts how often the clip was started since the kit began, not whether it is sounding now.
    /// The object's name keeps other sources' sounds out.
    /// </summary>
    private static int Count(LevelKit k, string clip) => k.Host.Audio.Played.Count(p => p.Clip.Name == clip && p.Source.Object.Name == "Hero");
}
