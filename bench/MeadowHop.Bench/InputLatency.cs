using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using MeadowHop.Game;
using MeadowHop.Game.State;
using MeadowHop.Platform;
using MeadowHop.Platform.Raylib;
using Raylib_cs;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;
using Rl = Raylib_cs.Raylib;

namespace MeadowHop.Bench;

/// <summary>
/// Input to screen: real key events sent through the X server's XTest extension at random moments, and the time
/// from each press until the first picture handed to the screen in which the hero stands elsewhere, in the game's
/// own window loop at its frame cap, against a bare Raylib-cs loop at the same cap that moves a rectangle on the
/// same key. Each runs in a process of its own; times are the monotonic clock both read.
/// </summary>
internal static class InputLatency
{
    public const string ChildMode = "--latency-child";
    private const int Width = 1280, Height = 720;

    public static void Run(int presses)
    {
        var game = Child("game", presses);
        var bare = Child("bare", presses);
        Report("bare Raylib-cs loop, key to a moved rectangle", bare.Moved);
        Report("game, key to the hero's first step taken", game.Reacted);
        Report("game, key to the hero moved on screen", game.Moved);
        Program.Note($"frame time at the cap: game {game.FrameMs:0.0} ms, bare {bare.FrameMs:0.0} ms; the hero's speed ramps up from 0.05 units/s per frame, so his first steps are under a pixel");
    }

    private sealed record Result(List<double> Moved, List<double> Reacted, double FrameMs);

    private static Result Child(string kind, int presses)
    {
        var (_, lines) = Processes.Spawn(Processes.Self, [ChildMode, kind, presses.ToString(CultureInfo.InvariantCulture)], null);
        List<double> Parse(string tag) => lines.Where(l => l.StartsWith(tag + " ", StringComparison.Ordinal))
            .Select(l => double.Parse(l[(tag.Length + 1)..], CultureInfo.InvariantCulture)).ToList();
        var frame = Parse("frame");
        return new Result(Parse("moved"), Parse("reacted"), frame.Count > 0 ? frame[0] : double.NaN);
    }

    private static void Report(string name, List<double> ms)
    {
        if (ms.Count == 0) { Program.Report(name, "no press seen", "as bare"); return; }
        ms.Sort();
        double median = ms[ms.Count / 2], p95 = ms[Math.Min(ms.Count - 1, (int)Math.Ceiling(ms.Count * 0.95) - 1)];
        Program.Report(name, $"{median:0.0} / {p95:0.0} ms", $"median / 95th percentile of {ms.Count} presses");
    }

    // ---- the child side ----

    /// <summary>One loop measured: "game" or "bare"; prints a line per press and the frame time.</summary>
    public static int ChildRun(string[] args)
    {
        string kind = args[1];
        int presses = int.Parse(args[2], CultureInfo.InvariantCulture);
        var frames = new List<(long At, float X, bool Reacted)>();
        var sent = new List<long>();
        var presser = new Presser(presses, kind == "game" ? 1100 : 350, sent);
        if (kind == "game") Game(frames, presser);
        else Bare(frames, presser);

        double frameMs = frames.Count > 200 ? (frames[^1].At - frames[100].At) * 1000.0 / Stopwatch.Frequency / (frames.Count - 101) : double.NaN;
        Console.WriteLine(FormattableString.Invariant($"frame {frameMs:0.00}"));
        foreach (var t0 in sent)
        {
            int before = frames.FindLastIndex(f => f.At <= t0);
            if (before < 0) continue;
            float x0 = frames[before].X;
            int moved = frames.FindIndex(before + 1, f => MathF.Abs(f.X - x0) >= 1f);
            int reacted = frames.FindIndex(before + 1, f => f.Reacted);
            if (moved > 0) Console.WriteLine(FormattableString.Invariant($"moved {(frames[moved].At - t0) * 1000.0 / Stopwatch.Frequency:0.00}"));
            if (kind == "game" && reacted > 0) Console.WriteLine(FormattableString.Invariant($"reacted {(frames[reacted].At - t0) * 1000.0 / Stopwatch.Frequency:0.00}"));
        }
        return 0;
    }

    // The game's own window loop, in the test level, at its frame cap; after each picture: the hero's place on screen.
    private static void Game(List<(long, float, bool)> frames, Presser presser)
    {
        var settingsDir = Directory.CreateTempSubdirectory("meadowhop-bench-").FullName;
        var log = new Log(TextWriter.Null);
        using var window = new GameWindow(new WindowOptions { Width = Width, Height = Height }, log);
        var engine = new Engine(new EngineOptions
        {
            Scenes = MeadowHopGame.CreateScenes(),
            Settings = new SettingsStore(log, settingsDir),
            Audio = window.Audio,
            Input = window.Input,
            UrlOpener = new RecordingUrlOpener(),
            LogSink = TextWriter.Null,
            PrepareScene = window.PrepareScene,
        });
        MeadowHopGame.Configure(engine);
        window.Attach(engine);
        Program.EndlessLives(engine);
        engine.Start(SceneNames.TestMechanic);
        window.AfterPresent = e =>
        {
            var scene = e.ActiveScene;
            var hero = scene?.FindAny("Hero");
            var camera = scene?.MainCamera;
            if (hero == null || camera == null) return;
            // Where the hero's picture was drawn, in whole pixels of the window.
            float x = MathF.Round(camera.WorldToViewport(hero.DrawPosition).X * e.Screen.Viewport.Z);
            frames.Add((Stopwatch.GetTimestamp(), x, hero.Get<HeroBehaviour>()!.heroSpeed > 0f));
            if (frames.Count == 120) presser.Start();
            if (presser.Done) window.Stop();
        };
        window.Run();
    }

    // A bare Raylib-cs loop at the same cap: a rectangle that moves four pixels a frame while the key is held.
    private static void Bare(List<(long, float, bool)> frames, Presser presser)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.None);
        Rl.InitWindow(Width, Height, "Meadow Hop");
        Rl.SetTargetFPS(60);
        float x = Width / 2f;
        while (!presser.Done && !Rl.WindowShouldClose())
        {
            if (Rl.IsKeyDown(KeyboardKey.Right)) x += 4;
            if (Rl.IsKeyDown(KeyboardKey.Left)) x -= 4;
            Rl.BeginDrawing();
            Rl.ClearBackground(Color.SkyBlue);
            Rl.DrawRectangle((int)x, Height / 2, 40, 60, Color.DarkGreen);
            Rl.EndDrawing();
            frames.Add((Stopwatch.GetTimestamp(), x, false));
            if (frames.Count == 120) presser.Start();
        }
        Rl.CloseWindow();
    }

    /// <summary>Presses Right and Left in turn through XTest at random moments, each held half a second.</summary>
    private sealed class Presser(int presses, int restMs, List<long> sent)
    {
        private volatile bool done;
        public bool Done => done;

        public void Start() => new Thread(Loop) { IsBackground = true }.Start();

        private void Loop()
        {
            var display = XOpenDisplay(null);
            if (display == 0) { Console.Error.WriteLine("no X display for XTest"); done = true; return; }
            var right = XKeysymToKeycode(display, 0xff53);
            var left = XKeysymToKeycode(display, 0xff51);
            // The pointer over the window's middle: with no window manager the keys go where the pointer is.
            XTestFakeMotionEvent(display, -1, Width / 2, Height / 2, 0);
            XFlush(display);
            var random = new Random(20270102);
            for (int i = 0; i < presses; i++)
            {
                Thread.Sleep(restMs + random.Next(0, 400));
                var key = i % 2 == 0 ? right : left;
                long at = Stopwatch.GetTimestamp();
                XTestFakeKeyEvent(display, key, 1, 0);
                XFlush(display);
                lock (sent) sent.Add(at);
                Thread.Sleep(500);
                XTestFakeKeyEvent(display, key, 0, 0);
                XFlush(display);
            }
            Thread.Sleep(300);
            XCloseDisplay(display);
            done = true;
        }

        [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string? name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
        [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
        [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(nint display, nuint keysym);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    }
}
