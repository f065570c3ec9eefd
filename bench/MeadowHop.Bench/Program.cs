using System.Diagnostics;
using MeadowHop.Game;
using MeadowHop.Game.Hero;
using MeadowHop.Game.Scenes;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Bench;

/// <summary>
/// Measures the game against a floor in the same run: frames per second of each level headless, the engine's
/// share beside the physics library's own world step, managed bytes allocated per frame, gen 2 collections.
/// </summary>
public static class Program
{
    private static readonly List<(string Name, string Value, string Goal)> figures = new();

    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10_000;
        // --allocations prints which types the steady frames allocate.
        using var sampler = args.Contains("--allocations") ? new AllocationSampler() : null;
        var levels = MeadowHopGame.CreateScenes();
        foreach (var level in new[] { "Level1-1", "Level1-2", SceneNames.TestMechanic })
        {
            if (!File.Exists(Path.Combine(Assets.DefaultRoot, "Levels", level + ".tmj"))) continue;
            Headless(level, frames);
        }
        if (sampler != null) { Console.WriteLine("allocations by type:"); sampler.Print(); }
        Console.WriteLine();
        Console.WriteLine($"{"figure",-44} {"value",14}  goal");
        foreach (var (name, value, goal) in figures) Console.WriteLine($"{name,-44} {value,14}  {goal}");
        return 0;
    }

    private static void Report(string name, string value, string goal)
    {
        figures.Add((name, value, goal));
        Console.WriteLine($"{name}: {value}");
    }

    /// <summary>A scripted player runs right and hops while every enemy walks; the first frames warm the code up.</summary>
    private static void Headless(string level, int frames)
    {
        Global.ResetForNewProcess();
        ScriptHeroCheckGround.ResetForNewProcess();
        var host = new HeadlessHost(MeadowHopGame.CreateScenes(), frameTime: 1f / 60f);
        MeadowHopGame.Configure(host.Engine);
        host.Engine.StartWith(level, s => { foreach (var _ in LevelScene.Build(s, level)) { } });
        var input = host.Input;
        void Drive(int i)
        {
            if (i % 240 < 180) input.Hold(Key.Right); else { input.Release(Key.Right); input.Hold(Key.Left); }
            if (i % 240 == 0) input.Release(Key.Left);
            if (i % 45 == 0) input.Tap(Key.Space);
        }
        for (int i = 0; i < 600; i++) { Drive(i); host.Frame(); }

        var physics = host.Scene.Physics;
        long worldBefore = physics.WorldStepTicks;
        int gen2 = GC.CollectionCount(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { Drive(i); host.Frame(); }
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double worldSeconds = (physics.WorldStepTicks - worldBefore) / (double)Stopwatch.Frequency;
        double total = sw.Elapsed.TotalSeconds;
        Report($"{level} headless frames per second", (frames / total).ToString("0"), ">= 10000");
        Report($"{level} engine share vs world step", ((total - worldSeconds) / Math.Max(worldSeconds, 1e-9)).ToString("0.00") + " x", "<= 1 x");
        Report($"{level} allocated bytes per frame (headless)", (allocated / (double)frames).ToString("0.0"), "0");
        Report($"{level} gen 2 collections", (GC.CollectionCount(2) - gen2).ToString(), "0");
        Report($"{level} scene objects at end", host.Scene.ObjectCount.ToString(), "steady");
    }
}
