using MeadowHop.Game.Scenes;
using MeadowHop.Platform;

namespace MeadowHop.Bench;

/// <summary>
/// Measures the game against a floor in the same run: headless frames per second of each level and the engine's
/// share beside the physics library's own world step, allocations and gen 2 collections, the level load, and
/// with a display the windowed frame cost against a bare Raylib loop, start-up and peak memory.
/// </summary>
internal static class Program
{
    private static readonly List<(string Name, string Value, string Goal)> figures = new();

    /// <summary>Samples allocations by type during the steady frames, when asked.</summary>
    public static AllocationSampler? Sampler { get; private set; }

    public static int Main(string[] args)
    {
        // The bare programs the game is compared with run as separate processes of this executable.
        if (args.Length > 0 && args[0] == Processes.BareFirstFrameMode) return Processes.BareFirstFrame();
        if (args.Length > 0 && args[0] == Processes.BareMemoryMode) return Processes.BareMemory(args);
        if (args.Length > 0 && args[0] == Scale.WindowMode) return ScaleWindow.Child(args);
        if (args.Length > 2 && args[0] == InputLatency.ChildMode) return InputLatency.ChildRun(args);
        // --latency [presses] measures only the time from a key to the screen, against a bare loop (it needs a display).
        if (args.Contains("--latency"))
        {
            int presses = args.SkipWhile(a => a != "--latency").Skip(1).Select(a => int.TryParse(a, out var p) ? p : 0).FirstOrDefault();
            InputLatency.Run(presses > 0 ? presses : 100);
            PrintTable();
            return 0;
        }
        // --stress-assets N DIR: a folder to start the game on (--assets DIR) with Level1-2 laid out N times.
        if (args.Length > 2 && args[0] == "--stress-assets")
        {
            Console.WriteLine(StressAssets.Make(args[2], Scale.Level, int.Parse(args[1])));
            return 0;
        }

        // --startup measures only the start-up figure (it needs a display).
        if (args.Contains("--startup")) return StartUpOnly();
        // --reload measures only the live reload of a player's map.
        if (args.Contains("--reload"))
        {
            Reload.Run();
            PrintTable();
            return 0;
        }
        // --custom-list [maps] measures only the main menu's list of a player's own maps over a folder of many large ones.
        if (args.Contains("--custom-list"))
        {
            int maps = args.SkipWhile(a => a != "--custom-list").Skip(1).Select(a => int.TryParse(a, out var m) ? m : 0).FirstOrDefault();
            CustomList.Run(maps > 0 ? maps : 500);
            PrintTable();
            return 0;
        }
        // --pile [bugs] measures only a map with that many bugs on one spot (2000 by default): its steps, and the game in its window.
        if (args.Contains("--pile"))
        {
            int bugs = args.SkipWhile(a => a != "--pile").Skip(1).Select(a => int.TryParse(a, out var b) ? b : 0).FirstOrDefault();
            int pileFrames = args.Length > 0 && int.TryParse(args[0], out var pf) ? pf : 300;
            Pile.Run(bugs > 0 ? bugs : 2000, pileFrames, !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !args.Contains("--headless"));
            PrintTable();
            return 0;
        }
        // --download measures only the downloads: sizes, and the native one's start-up and memory beside the game's.
        if (args.Contains("--download")) return DownloadOnly();

        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10_000;
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        // --scale measures only how the cost grows with a longer level (the windowed half needs a display).
        if (args.Contains("--scale"))
        {
            // --copies 1,20 measures only those maps.
            var copies = Option(args, "--copies")?.Split(',').Select(int.Parse).ToArray();
            Scale.Run(frames, display && !args.Contains("--headless"), copies);
            PrintTable();
            return 0;
        }
        string? only = Option(args, "--level");
        // --replays measures only what recording the attempts costs.
        if (args.Contains("--replays"))
        {
            ReplayCost.Run(only ?? "Level1-1", frames);
            PrintTable();
            return 0;
        }
        bool headlessOnly = args.Contains("--headless");
        // --allocations prints which types the steady frames allocate.
        using var sampler = Sampler = args.Contains("--allocations") ? new AllocationSampler() : null;

        var levels = new List<string>();
        foreach (var level in Game.State.LevelTable.All)
            if ((only == null || only == level.SceneName) && File.Exists(Path.Combine(Assets.DefaultRoot, level.MapFile))) levels.Add(level.SceneName);
        if (levels.Count == 0) { Console.Error.WriteLine("No level to measure."); return 2; }

        string busiest = levels[0];
        double slowest = double.MaxValue;
        foreach (var level in levels)
        {
            double fps = Headless.Play(level, frames);
            if (fps < slowest) { slowest = fps; busiest = level; }
        }
        if (sampler != null) { Console.WriteLine("allocations by type during steady headless play:"); sampler.Print(); }
        Headless.LevelLoad(busiest);
        ReplayCost.Run(busiest, frames);

        if (headlessOnly) Console.WriteLine("windowed figures: skipped (--headless)");
        else if (!display) Console.WriteLine("windowed figures: skipped, no display (run under xvfb-run -a -s \"-screen 0 1920x1080x24\")");
        else
        {
            var native = Download.NativeExecutable();
            Processes.StartUp(native);
            Processes.Memory(busiest, native);
            Windowed.Run(busiest, frames);
        }
        Download.Sizes();

        PrintTable();
        return 0;
    }

    private static int DownloadOnly()
    {
        var native = Download.NativeExecutable();
        if (native != null && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Processes.StartUp(native);
            Processes.Memory("Level1-1", native);
        }
        else Console.WriteLine("start-up and memory of the download: skipped (no display, or no linux-x64 download under dist/)");
        Download.Sizes();
        PrintTable();
        return 0;
    }

    private static int StartUpOnly()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The start-up figure needs a display (run under xvfb-run -a -s \"-screen 0 1920x1080x24\").");
            return 2;
        }
        Processes.StartUp();
        PrintTable();
        return 0;
    }

    private static void PrintTable()
    {
        Console.WriteLine();
        Console.WriteLine($"{"figure",-52} {"value",16}  goal");
        foreach (var (name, value, goal) in figures) Console.WriteLine($"{name,-52} {value,16}  {goal}");
    }

    public static void Report(string name, string value, string goal)
    {
        figures.Add((name, value, goal));
        Console.WriteLine($"{name}: {value}");
    }

    /// <summary>A line of detail that is not a figure of the table.</summary>
    public static void Note(string text) => Console.WriteLine("  " + text);

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>The scripted player of every run: right for three seconds, left for three, a hop every 0.75 s.</summary>
    public static void Drive(ScriptedInput input, int i)
    {
        if (i % 360 < 180) { input.Release(Key.Left); input.Hold(Key.Right); }
        else { input.Release(Key.Right); input.Hold(Key.Left); }
        if (i % 45 == 0) input.Tap(Key.Space);
    }

    /// <summary>Lives enough that the game-over panel never stops the clock; hurts and respawns still happen.</summary>
    public static void EndlessLives(Engine engine) => engine.Settings.SetInt(Game.State.SettingKeys.Lives, 1_000_000);

    public static void BuildLevel(Scene s, string level)
    {
        foreach (var _ in LevelScene.Build(s, level)) { }
    }
}
