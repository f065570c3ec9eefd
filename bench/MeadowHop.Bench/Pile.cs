using System.Diagnostics;
using System.Globalization;
using MeadowHop.Game;
using MeadowHop.Game.LevelMaking;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;

namespace MeadowHop.Bench;

/// <summary>
/// A player's map with thousands of bugs pasted onto one spot: what one physics step costs there (headless, a step
/// a frame, after the pile has spread), and the real game's frames in its window on the real clock, uncapped.
/// </summary>
internal static class Pile
{
    public static void Run(int bugs, int frames, bool window)
    {
        var dir = Path.Combine(Path.GetTempPath(), "meadowhop-pile-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        try
        {
            var map = PileMap.Write(Path.Combine(Assets.DefaultRoot, "Levels"), dir, bugs);
            Program.Note($"TestMechanic with its bug copied {bugs} times onto its spot");
            Steps(map, frames);
            if (window) InTheWindow(map, dir, frames);
            else Program.Note("the game in its window: skipped (no display, or --headless)");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    // The pile needs a few seconds to spread into the crowd it stays (its contacts grow for about 100 steps).
    private const int Spread = 150;

    private static void Steps(string map, int frames)
    {
        MeadowHopGame.ResetProcessState();
        var scenes = MeadowHopGame.CreateScenes();
        var name = CustomLevelScene.Register(scenes, new CustomLevel(map));
        var host = new HeadlessHost(scenes, frameTime: 0.02f);
        MeadowHopGame.Configure(host.Engine);
        host.Engine.Start(name);
        for (int i = 0; i < Spread; i++) host.Engine.RunFrame(0.02f);
        var physics = host.Scene.Physics;
        long world = physics.WorldStepTicks, steps = host.Engine.Time.PhysicsStepCount;
        var each = new List<double>();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Engine.RunFrame(0.02f);
            each.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        steps = host.Engine.Time.PhysicsStepCount - steps;
        double worldMs = (physics.WorldStepTicks - world) * 1000.0 / Stopwatch.Frequency / Math.Max(steps, 1);
        each.Sort();
        Program.Report("pile headless frame of one step (mean)", $"{each.Average():0.0} ms", "< 20 ms, the step's own time");
        Program.Note($"median {each[each.Count / 2]:0.0} ms, 95th percentile {each[(int)(each.Count * 0.95)]:0.0} ms; " +
            $"the library's world step {worldMs:0.0} ms of it; {steps} steps over {frames} frames after the first {Spread}");
    }

    private static void InTheWindow(string map, string dir, int frames)
    {
        var settings = Path.Combine(dir, "settings");
        var (_, lines) = Processes.Spawn(Processes.GameExecutable(),
            ["--level", map, "--settings-dir", settings, "--uncapped", "--stats", "--frames", (frames + Spread).ToString(CultureInfo.InvariantCulture), "--size", "1280x720"], null);
        var stats = lines.FirstOrDefault(l => l.StartsWith("frames ", StringComparison.Ordinal)) ?? "no frame figures";
        Program.Report("pile in the window (uncapped): frames", stats, "mean <= 50 ms");
    }
}
