/*
 * Measures one map in a real window and hands the figures over as one line of text. `Child` loads
 * the level, plays untimed frames, records one frame's quads, then times the requested number of
 * frames and prints the averages. `Parse` turns that line back into figures. The two share only
 * the prefix and the order of the seven values, so a change to either must be made on both sides.
 */
using System.Diagnostics;
using System.Globalization;
using MeadowHop.Game;
using MeadowHop.Game.Hero;
using MeadowHop.Game.State;
using MeadowHop.Platform;
using MeadowHop.Platform.Raylib;
using Rl = Raylib_cs.Raylib;

namespace MeadowHop.Bench;

/// <summary>
/// The child side of the scale table's windowed figures: one map in a real 1280x720 window through the backend's
/// own classes, the frame split into the engine's frame, building the picture and presenting it, then the
/// process's peak resident memory.
/// </summary>
internal static class ScaleWindow
{
    private const string Prefix = "scale-window ";

    public static int Child(string[] args)
    {
        // `args[0]` is not read here; `args[1]` is the assets root and `args[2]` the number of
        // timed frames.
        var root = args[1];
        int frames = int.Parse(args[2], CultureInfo.InvariantCulture);
        var settingsDir = Directory.CreateTempSubdirectory("meadowhop-bench-").FullName;
        var log = new Log(TextWriter.Null);
        using var window = new GameWindow(new WindowOptions { Width = 1280, Height = 720, Uncapped = true }, log);
        var input = new ScriptedInput();
        var engine = Windowed.NewEngine(window, log, input, settingsDir, root);
        const float dt = 1f / 60f;
        long run = 0, draw = 0, present = 0;
        // Adds each phase's raw `Stopwatch` ticks to the captured sums; `BeginDrawing` counts
        // towards `draw`.
        void GameFrame(List<DrawnQuad>? record)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.RunFrame(dt);
            long t1 = Stopwatch.GetTimestamp();
            Rl.BeginDrawing();
            window.DrawFrame(engine, record);
            long t2 = Stopwatch.GetTimestamp();
            Rl.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            run += t1 - t0; draw += t2 - t1; present += t3 - t2;
        }
        Global.level = engine.Scenes.IndexOf(Scale.Level);
        engine.Start(SceneNames.LevelLoader);
        Headless.WatchLoad(engine, Scale.Level, () => GameFrame(null));
        int step = 0;
        // 600 frames of 1/60 s play 10 s of game time before timing; `step` runs on, so the
        // scripted input continues unbroken.
        for (int i = 0; i < 600; i++) { Program.Drive(input, step++); GameFrame(null); }

        // Recording gets its own frame, keeping the list's growth out of the timed loop.
        var quads = new List<DrawnQuad>();
        Program.Drive(input, step++);
        GameFrame(quads);

        // Loading and warm-up also went through `GameFrame`, so their ticks must be dropped.
        run = draw = present = 0;
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var cpu0 = self.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { Program.Drive(input, step++); GameFrame(null); }
        sw.Stop();
        // `Process` caches its values, so without this the CPU difference would be stale.
        self.Refresh();
        double Ms(double seconds) => seconds * 1000 / frames;
        // At 10,000,000 ticks per second, 60,000,000 ticks over 600 frames give 10 ms.
        double TicksMs(long t) => Ms(t / (double)Stopwatch.Frequency);
        Console.WriteLine(FormattableString.Invariant(
            $"{Prefix}{Ms(sw.Elapsed.TotalSeconds)} {Ms((self.TotalProcessorTime - cpu0).TotalSeconds)} {TicksMs(run)} {TicksMs(draw)} {TicksMs(present)} {quads.Count} {self.PeakWorkingSet64 / 1024}"));
        engine.Shutdown();
        try { Directory.Delete(settingsDir, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>Reads the child's line back.</summary>
    public static Scale.WindowFigures Parse(List<string> lines)
    {
        foreach (var l in lines)
        {
            // Other output is skipped; the first prefixed line wins.
            if (!l.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            var v = l[Prefix.Length..].Split(' ');
            double D(int i) => double.Parse(v[i], CultureInfo.InvariantCulture);
            return new Scale.WindowFigures(D(0), D(1), D(2), D(3), D(4), int.Parse(v[5], CultureInfo.InvariantCulture), long.Parse(v[6], CultureInfo.InvariantCulture));
        }
        throw new InvalidOperationException("The windowed scale run printed no figures.");
    }
}
