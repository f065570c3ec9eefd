namespace MeadowHop.Platform.Tests;

/// <summary>Frame pacing on a clock of the test's making: steady at the frame rate, and no clock value ever makes one wait longer than a frame.</summary>
public class FramePacerTests
{
    private const int Fps = 60;
    private const double Frame = 1.0 / Fps;

    /// <summary>A clock the sleeps move on, with a twist applied to what it reads after the given frame.</summary>
    private sealed class TestClock(Func<double, int, double> reads)
    {
        public double Real;
        public int FrameNumber;
        public double SleptThisFrame;
        public double Read() => reads(Real, FrameNumber);
        public void Sleep(double s) { Real += s; SleptThisFrame += s; }
    }

    public static TheoryData<string> Clocks => new(Twists.Keys);

    private static readonly Dictionary<string, Func<double, int, double>> Twists = new()
    {
        ["back an hour at frame 10"] = (t, f) => f >= 10 ? t - 3600 : t,
        ["back an hour every other frame"] = (t, f) => f % 2 == 0 ? t - 3600 : t,
        ["forward a day at frame 10"] = (t, f) => f >= 10 ? t + 86400 : t,
        ["standing still from frame 10"] = (t, f) => f >= 10 ? 42.0 : t,
        ["running backwards"] = (t, _) => -t,
        ["not a number from frame 10"] = (t, f) => f >= 10 ? double.NaN : t,
        ["infinite from frame 10"] = (t, f) => f >= 10 ? double.PositiveInfinity : t,
        ["minus infinity at frame 10"] = (t, f) => f == 10 ? double.NegativeInfinity : t,
        ["the largest number at frame 10"] = (t, f) => f == 10 ? double.MaxValue : t,
        ["the smallest number every frame"] = (t, f) => f % 3 == 0 ? double.MinValue : t,
        ["a thousand times slower"] = (t, _) => t / 1000,
        ["truthful"] = (t, _) => t,
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void No_clock_makes_a_wait_longer_than_one_frame(string twist)
    {
        var clock = new TestClock(Twists[twist]);
        var pacer = new FramePacer(clock.Read, clock.Sleep);
        for (int f = 0; f < 200; f++)
        {
            clock.FrameNumber = f;
            clock.SleptThisFrame = 0;
            clock.Real += 0.004; // the frame's own work
            pacer.EndFrame(Fps);
            Assert.InRange(pacer.LastWait, 0, Frame);
            // Slices are counted at a millisecond at least, so the sleeps add up to one frame and a slice at most.
            Assert.True(clock.SleptThisFrame <= Frame + FramePacer.Slice, $"frame {f}: slept {clock.SleptThisFrame * 1000:0.0} ms");
        }
    }

    [Fact]
    public void A_truthful_clock_holds_the_frames_at_the_frame_rate()
    {
        var clock = new TestClock((t, _) => t);
        var pacer = new FramePacer(clock.Read, clock.Sleep);
        pacer.EndFrame(Fps);
        double start = clock.Real;
        for (int f = 0; f < 600; f++)
        {
            clock.Real += f % 7 == 0 ? 0.012 : 0.003;
            pacer.EndFrame(Fps);
        }
        Assert.Equal(10.0, clock.Real - start, 3);
        // A frame longer than the frame rate's is not waited for at all; 0 means no cap.
        clock.Real += 0.05;
        pacer.EndFrame(Fps);
        Assert.Equal(0, pacer.LastWait);
        pacer.EndFrame(0);
        Assert.Equal(0, pacer.LastWait);
    }

    [Fact]
    public void A_stop_asked_for_during_the_wait_ends_it_at_the_next_slice()
    {
        var clock = new TestClock((t, _) => t);
        var pacer = new FramePacer(clock.Read, clock.Sleep);
        pacer.EndFrame(Fps);
        bool stop = false;
        clock.SleptThisFrame = 0;
        pacer.EndFrame(Fps, () => { bool was = stop; stop = true; return was; });
        Assert.True(clock.SleptThisFrame <= FramePacer.Slice, $"slept {clock.SleptThisFrame * 1000:0.0} ms after the stop");
    }
}
