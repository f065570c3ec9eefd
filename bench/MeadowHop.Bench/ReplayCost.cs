using System.Diagnostics;
using MeadowHop.Game.Replays;
using MeadowHop.Platform;

namespace MeadowHop.Bench;

/// <summary>
/// What recording every attempt costs: the same frames of a level from a fresh host, once with the engine's
/// recorder on (as in play) and once with it off, in alternating rounds, each side's fastest round kept; and the
/// size of a minute's replay on frame times that wander as the real clock's do.
/// </summary>
internal static class ReplayCost
{
    private const int Rounds = 9;

    public static void Run(string level, int frames)
    {
        Headless.Play(level, 600); // warms the code up
        double on = double.MaxValue, off = double.MaxValue;
        long allocatedOn = long.MaxValue, allocatedOff = long.MaxValue;
        for (int r = 0; r < Rounds; r++)
        {
            foreach (bool recording in new[] { r % 2 == 0, r % 2 != 0 })
            {
                var (seconds, bytes) = Round(level, frames, recording);
                if (recording) { on = Math.Min(on, seconds); allocatedOn = Math.Min(allocatedOn, bytes); }
                else { off = Math.Min(off, seconds); allocatedOff = Math.Min(allocatedOff, bytes); }
            }
        }
        Program.Report($"{level} frame time, recording vs not (headless)", ((on / off - 1) * 100).ToString("+0.0;-0.0") + " %", "<= +2 %");
        Program.Report($"{level} bytes per frame the recorder allocates", ((allocatedOn - allocatedOff) / (double)frames).ToString("0.0"), "0");
        Program.Note($"{level}: {allocatedOn / (double)frames:0.0} bytes per frame allocated recording, {allocatedOff / (double)frames:0.0} not (the level's own: hurts copy the dead-hero figure)");
        Program.Note($"{level}: {frames} frames in {on * 1e3:0.0} ms recording, {off * 1e3:0.0} ms not (fastest of {Rounds} rounds each)");
        Program.Report("replay of a 60 s run, bytes", MinuteReplayBytes(level).ToString(), "<= 20480");
    }

    private static (double Seconds, long Bytes) Round(string level, int frames, bool recording)
    {
        var host = Headless.LevelHost(level);
        if (!recording) host.Engine.Recorder.End();
        for (int i = 0; i < 120; i++) { Program.Drive(host.Input, i); host.Frame(); }
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 120; i < 120 + frames; i++) { Program.Drive(host.Input, i); host.Frame(); }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (recording != host.Engine.Recorder.IsRecording) throw new InvalidOperationException("the recorder was not as the round needed");
        return (sw.Elapsed.TotalSeconds, bytes);
    }

    // 3600 frames of about a sixtieth, each off by up to a millisecond either way, on the real clock's grid.
    private static int MinuteReplayBytes(string level)
    {
        var host = Headless.LevelHost(level);
        var random = new Random(5);
        for (int i = 0; i < 3600; i++)
        {
            host.FrameTime = GameTime.OnClockGrid(1.0 / 60 + (random.NextDouble() - 0.5) * 0.002, out _);
            Program.Drive(host.Input, i);
            host.Frame();
        }
        Replay? run = null;
        ReplayDesk.Of(host.Engine).AttemptEnded += r => run = r;
        host.Scene.FindComponent<ReplayRecorder>()!.EndNow();
        return ReplayFile.Encode(run!).Length;
    }
}
