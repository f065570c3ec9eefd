using MeadowHop.Platform;
using static MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Tests.Player;

/// <summary>What the hero's animation player shows, and the one audio source all hero sounds share.</summary>
[Collection("Game state")]
public class HeroAnimationTests
{
    private static string? AnimationOf(HeroState s) => s switch
    {
        HeroState.Idle => "Idle",
        HeroState.Walk => "Walk",
        HeroState.Jump => "Jump",
        HeroState.Fall => "Fall",
        HeroState.WinJumping => "WinLevelJumping",
        _ => null,
    };

    [Fact]
    public void Each_frame_shows_the_animation_of_the_state_reached_in_the_frame_before()
    {
        var k = new LevelKit();
        k.Settle();
        var anima = k.HeroObject.Get<AnimationPlayer>()!;
        var seen = new HashSet<HeroState>();
        int lagging = 0;
        void Step()
        {
            var before = k.Hero.state;
            k.Host.Frame();
            seen.Add(before);
            Assert.Equal(AnimationOf(before), anima.CurrentState);
            if (k.Hero.state != before) lagging++;
        }
        // Walk off, jump while walking, land, brake to a stop, then a standing jump.
        k.Host.Input.Hold(Key.Right);
        for (int i = 0; i < 40; i++) Step();
        k.Host.Input.Tap(Key.Space);
        for (int i = 0; i < 90; i++) Step();
        k.Host.Input.Release(Key.Right);
        for (int i = 0; i < 80; i++) Step();
        k.Host.Input.Tap(Key.Space);
        for (int i = 0; i < 90; i++) Step();
        Assert.Equal([HeroState.Idle, HeroState.Walk, HeroState.Jump, HeroState.Fall], seen.Order());
        // Every change of state showed on screen one frame late.
        Assert.True(lagging >= 6, $"{lagging} state changes");
    }

    [Fact]
    public void The_win_jump_plays_its_own_animation_and_the_hurt_state_keeps_whatever_played()
    {
        var k = new LevelKit();
        k.Settle();
        var anima = k.HeroObject.Get<AnimationPlayer>()!;
        k.Hero.state = HeroState.WinJumping;
        k.Host.Frame();
        Assert.Equal("WinLevelJumping", anima.CurrentState);
        k.Hero.state = HeroState.Walk;
        k.Host.Frame();
        Assert.Equal("Walk", anima.CurrentState);
        int starts = anima.StartCount;
        k.Hero.state = HeroState.TakeDamage;
        k.Host.Frames(5);
        Assert.Equal("Walk", anima.CurrentState);
        Assert.Equal(starts, anima.StartCount);
    }

    public enum ToRest { WalkThenRelease, StandingJump }

    /// <summary>Whatever plays on the hero's source (walk steps or the landing) stops the frame it stands still.</summary>
    [Theory]
    [InlineData(ToRest.WalkThenRelease)]
    [InlineData(ToRest.StandingJump)]
    public void Coming_to_rest_on_the_ground_stops_the_heros_sound_at_once(ToRest how)
    {
        var k = new LevelKit();
        k.Settle();
        var sound = k.HeroObject.Get<AudioSource>()!;
        var played = k.Host.Audio.Played;
        int lastStart = 0, frame = 0;
        AudioClip? clip = null;
        void Step()
        {
            int n = played.Count;
            k.Host.Frame();
            frame++;
            if (played.Count > n && played[^1].Source == sound) { lastStart = frame; clip = played[^1].Clip; }
        }
        if (how == ToRest.WalkThenRelease)
        {
            k.Host.Input.Hold(Key.Right);
            for (int i = 0; i < 45; i++) Step();
            k.Host.Input.Release(Key.Right);
        }
        else
        {
            k.Host.Input.Tap(Key.Space);
            Step();
        }
        while (k.Hero.state != HeroState.Idle && frame < 400) Step();
        Assert.Equal(HeroState.Idle, k.Hero.state);
        Assert.NotNull(clip);
        Assert.Equal(how == ToRest.WalkThenRelease ? "walk" : "land", clip.Name);
        // The clip would still be sounding had the hero not stopped it.
        Assert.True((frame - lastStart) * k.Host.FrameTime < clip.Duration, $"{clip.Name} ended by itself");
        Assert.False(sound.IsPlaying);
    }

    [Fact]
    public void The_walk_steps_start_only_when_the_source_has_fallen_silent()
    {
        var k = new LevelKit();
        k.Settle();
        var sound = k.HeroObject.Get<AudioSource>()!;
        var played = k.Host.Audio.Played;
        var starts = new List<string>();
        double lastStart = 0;
        AudioClip? last = null;
        k.Host.Input.Hold(Key.Right);
        for (int i = 0; i < 300; i++)
        {
            if (i == 100) k.Host.Input.Tap(Key.Space);
            int n = played.Count;
            k.Host.Frame();
            double now = k.Host.Engine.Time.UnscaledElapsed;
            for (int p = n; p < played.Count; p++)
            {
                if (played[p].Source != sound) continue;
                var clip = played[p].Clip;
                // Nothing stops the source while the hero keeps walking, so a new step waits for the end of the last clip.
                if (clip.Name == "walk" && last != null)
                    Assert.True(now - lastStart >= last.Duration - 1e-6, $"frame {i}: walk restarted over {last.Name}");
                starts.Add(clip.Name);
                (last, lastStart) = (clip, now);
            }
        }
        // Steps repeat while walking; the landing mid-walk plays out before the steps come back.
        Assert.True(starts.Count(s => s == "walk") >= 3, string.Join(",", starts));
        int land = starts.IndexOf("land");
        Assert.True(land > 0 && land < starts.Count - 1 && starts[land + 1] == "walk" && starts[land - 1] == "jump", string.Join(",", starts));
    }
}
