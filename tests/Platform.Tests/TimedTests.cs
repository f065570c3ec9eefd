/*
 * Checks the timed sequences a Behaviour can run, Timed.Steps and Timed.Fade, in game time. Make
 * builds a host with a fixed frame length and runs one frame; the Fader then begins a sequence
 * that records its values in Shown and counts its endings in Done.
 */
using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

public class TimedTests
{
    private sealed class Fader : Behaviour
    {
        public readonly List<float> Shown = new();
        public int Done;

        public void BeginSteps() => Begin("Steps", Timed.Steps(0f, 1f, 0.01f, 0.095f, Shown.Add, () => Done++));
        public void BeginFade(float delay, float seconds) => Begin("Fade", Timed.Fade(Time, delay, seconds, Shown.Add, () => Done++));
        public bool Running(string name) => RunningCount(name) > 0;
    }

    private static (HeadlessHost, Fader) Make(float frameTime)
    {
        Fader f = null!;
        var host = Kit.Host(s => f = s.Create("f").Add(new Fader()), frameTime: frameTime);
        host.Frame();
        return (host, f);
    }

    [Fact]
    public void Steps_show_every_value_added_in_single_precision_and_end_after_the_last_wait()
    {
        var (host, f) = Make(0.005f);
        f.BeginSteps();
        // 101 values in 101 waits of 0.095 s: 9.595 s of game time, 1919 frames of 5 ms.
        Assert.True(host.RunUntil(() => f.Done == 1, 2500));
        Assert.Equal(101, f.Shown.Count);
        Assert.Equal(0f, f.Shown[0]);
        // A hundred additions of 0.01f fall just short of 1, so this value still counts as within
        // the range; multiplying 100 by 0.01f would give exactly 1.
        Assert.Equal(0.9999993, f.Shown[^1], 7);
        Assert.True(f.Shown[^1] < 1f);
        Assert.InRange(host.Engine.Time.Elapsed, 9.59, 9.61);
        Assert.False(f.Running("Steps"));
    }

    [Fact]
    public void A_fade_waits_its_delay_goes_from_0_to_1_holds_while_the_game_is_frozen_and_then_is_done()
    {
        var (host, f) = Make(0.1f);
        f.BeginFade(delay: 1f, seconds: 0.5f);
        host.Frames(5);
        Assert.Empty(f.Shown);
        // Eleven frames make 1.1 s, just past the delay of 1 s.
        host.Frames(6);
        Assert.Equal(0f, f.Shown[0]);

        host.Engine.Time.TimeScale = 0f;
        int before = f.Shown.Count;
        host.Frames(20);
        // Twenty frozen frames would outlast the whole fade if it ran on real time.
        Assert.All(f.Shown.Skip(before), v => Assert.Equal(f.Shown[before - 1], v));
        Assert.Equal(0, f.Done);

        host.Engine.Time.TimeScale = 1f;
        Assert.True(host.RunUntil(() => f.Done == 1, 20));
        Assert.Equal(1f, f.Shown[^1]);
        // Equal to its own sorted copy, so the values do not step back, even across the freeze.
        Assert.Equal(f.Shown.OrderBy(v => v), f.Shown);
    }
}
