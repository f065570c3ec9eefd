using System.Diagnostics;
using MeadowHop.Game;
using MeadowHop.Game.Hero;
using MeadowHop.Game.Menus;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Bench;

/// <summary>The game without a window, on the headless host's fixed 1/60 s frames.</summary>
internal static class Headless
{
    public static HeadlessHost NewHost(string? assetsRoot = null)
    {
        MeadowHopGame.ResetProcessState();
        var host = new HeadlessHost(MeadowHopGame.CreateScenes(), assetsRoot, frameTime: 1f / 60f);
        MeadowHopGame.Configure(host.Engine);
        return host;
    }

    /// <summary>A host already in the level, with lives enough that no run ever ends on the game-over panel.</summary>
    public static HeadlessHost LevelHost(string level, string? assetsRoot = null)
    {
        var host = NewHost(assetsRoot);
        Program.EndlessLives(host.Engine);
        host.Engine.StartWith(level, s => Program.BuildLevel(s, level));
        return host;
    }

    /// <summary>A scripted player runs right and hops while every enemy walks; the first frames warm the code up.</summary>
    public static double Play(string level, int frames)
    {
        WarmUp(level);
        var host = LevelHost(level);
        for (int i = 0; i < 600; i++) { Program.Drive(host.Input, i); host.Frame(); }

        var physics = host.Scene.Physics;
        var time = host.Engine.Time;
        long worldBefore = physics.WorldStepTicks, libraryBytes = physics.WorldStepAllocatedBytes, stepsBefore = time.PhysicsStepCount;
        int gen2 = GC.CollectionCount(2);
        int stopped = 0, hurts = 0;
        var hero = host.Scene.FindComponent<Hero>();
        bool wasHurt = false;
        var sw = new Stopwatch();
        Program.Sampler?.Start();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++)
        {
            Program.Drive(host.Input, i);
            host.Frame();
            if (time.TimeScale == 0f) stopped++;
            bool hurt = hero?.state == Hero.HeroState.TakeDamage;
            if (hurt && !wasHurt) hurts++;
            wasHurt = hurt;
        }
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Program.Sampler?.Stop();
        double worldSeconds = (physics.WorldStepTicks - worldBefore) / (double)Stopwatch.Frequency;
        double total = sw.Elapsed.TotalSeconds;
        double fps = frames / total;
        Program.Report($"{level} headless frames per second", fps.ToString("0"), ">= 10000");
        Program.Report($"{level} engine share vs world step", ((total - worldSeconds) / Math.Max(worldSeconds, 1e-9)).ToString("0.00") + " x", "<= 1 x");
        Program.Report($"{level} allocated bytes per frame (headless)", (allocated / (double)frames).ToString("0.0"), "0");
        double inLibrary = (physics.WorldStepAllocatedBytes - libraryBytes) / (double)frames;
        Program.Note($"{level}: of those, {inLibrary:0.0} bytes per frame inside the physics library's world step (its impact pass at real impacts), " +
            $"{allocated / (double)frames - inLibrary:0.0} outside it; the hero was hurt {hurts} times (a hurt copies the dead-hero figure)");
        Program.Report($"{level} gen 2 collections (headless)", (GC.CollectionCount(2) - gen2).ToString(), "0");
        Program.Note($"{level}: {host.Scene.ObjectCount} scene objects, {physics.BodyCount} bodies, " +
            $"{(time.PhysicsStepCount - stepsBefore) / (double)frames:0.00} physics steps per frame, " +
            $"world step {worldSeconds / frames * 1e6:0.00} us and whole frame {total / frames * 1e6:0.00} us on average, game time stopped in {stopped} frames");
        return fps;
    }

    /// <summary>
    /// The level played for a second on a host of its own, thrown away: the runtime puts its optimised code in place
    /// only after a short delay, and a small level measured first would otherwise be timed partly on the first,
    /// unoptimised code. The measured host then plays the same frames as ever.
    /// </summary>
    private static void WarmUp(string level)
    {
        var host = LevelHost(level);
        var warm = Stopwatch.StartNew();
        for (int i = 0; warm.Elapsed.TotalSeconds < 1; i++) { Program.Drive(host.Input, i); host.Frame(); }
    }

    /// <summary>From the loader scene to the level's first frame: frames, time and the percentages the loader showed.</summary>
    public static void LevelLoad(string level)
    {
        var host = NewHost();
        int index = host.Engine.Scenes.IndexOf(level);
        if (index < 0) { Program.Note($"{level} is not in the scene list; level load not measured"); return; }
        Global.level = index;
        host.Engine.Start(SceneNames.LevelLoader);
        var result = WatchLoad(host.Engine, level, () => host.Frame());
        Program.Report($"{level} level load (headless)", $"{result.Frames} frames, {result.Milliseconds:0} ms", "shows progress");
        Program.Report($"{level} distinct percentages shown (headless)", $"{result.Percentages.Count}: {string.Join(", ", result.Percentages)}", ">= 3");
    }

    public readonly record struct LoadResult(int Frames, double Milliseconds, List<string> Percentages);

    /// <summary>Runs frames until the level is the active scene, noting every text the loader's percentage showed.</summary>
    public static LoadResult WatchLoad(Engine engine, string level, Action frame)
    {
        var shown = new List<string>();
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (engine.ActiveScene?.Name != level && frames < 10_000)
        {
            frame();
            frames++;
            var loader = engine.ActiveScene?.FindComponent<LevelLoader>();
            var text = loader?.progressText?.Text;
            if (!string.IsNullOrEmpty(text) && (shown.Count == 0 || shown[^1] != text)) shown.Add(text);
        }
        // The level's own first frame ends the load.
        if (engine.ActiveScene?.Name == level) { frame(); frames++; }
        sw.Stop();
        return new LoadResult(frames, sw.Elapsed.TotalMilliseconds, shown.Distinct().ToList());
    }
}
