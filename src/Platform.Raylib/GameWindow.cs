using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace MeadowHop.Platform.Raylib;

/// <summary>The system gave no window (no display, no graphics driver).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>How the desktop window starts and how long it runs.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Meadow Hop";
    public bool Fullscreen { get; init; }
    /// <summary>The first size of the window; when unset it is chosen to fit the monitor.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>Stop after this many frames (0 = run until closed).</summary>
    public int Frames { get; init; }
    /// <summary>Where to save the last frame drawn, as PNG.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Ignore the game's frame rate cap and vertical sync (measuring the cost of a frame).</summary>
    public bool Uncapped { get; init; }
    /// <summary>Write frame time figures to standard output when the run ends.</summary>
    public bool Stats { get; init; }
    /// <summary>Game seconds each frame advances, however long it took (steady replays); unset means the real time.</summary>
    public float? FixedFrameTime { get; init; }
    /// <summary>Name of the bitmap font under Assets/Fonts.</summary>
    public string FontName { get; init; } = "meadow";
}

/// <summary>
/// The real window around the engine: one frame of real time in, one picture out. The world and the UI are drawn
/// straight into the letterboxed picture at window resolution with point filtering, every edge on a whole pixel
/// (see <see cref="WorldRenderer"/>), which keeps the art sharp at any size and exact at whole-number zooms.
/// </summary>
public sealed class GameWindow : IDisposable
{
    // The art is drawn for a view 270 art pixels high: window sizes that are whole multiples of it stay exact.
    private const int ArtWidth = 480, ArtHeight = 270;

    private readonly WindowOptions options;
    private readonly GpuTextures textures;
    private readonly Painter painter;
    private readonly WorldRenderer world;
    private readonly UiRenderer ui;
    private Engine? engine;
    private BitmapFont? font;
    private bool fontTried;
    private int pacedFps;
    private bool? appliedVsync;
    private readonly FramePacer pacer;
    private readonly StepBudget stepBudget = new();
    private bool cursorShown = true;
    private volatile bool stopRequested;
    private readonly List<PosixSignalRegistration> signals = new();
    private readonly List<string> shotsAsked = new();
    private Scene? shownScene;

    static GameWindow() => WindowLibraries.UseBundledRaylib();

    public GameWindow(WindowOptions options, Log log) : this(options, log, new RaylibInput(), new RaylibAudioDevice()) { }

    /// <summary>A window around input and audio made beforehand (the launcher opens the audio device while the window opens).</summary>
    public GameWindow(WindowOptions options, Log log, RaylibInput input, RaylibAudioDevice audio)
    {
        this.options = options;
        Log = log;
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        CheckDisplay();
        // Hidden until it has its real size, so it never flashes up at a size it will not keep.
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        ComposeTable.LeftOutWhile(() => Rl.InitWindow(options.Width ?? 1280, options.Height ?? 720, options.Title));
        if (!Rl.IsWindowReady())
            throw new WindowUnavailableException("Could not open a window: no display could be reached.");
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetWindowMinSize(320, 180);
        bool resized = (options.Width == null || options.Height == null) && FitToMonitor();
        if (resized) PointDrawingAtNewSize();
        Rl.ClearWindowState(ConfigFlags.HiddenWindow);
        if (options.Fullscreen) Rl.ToggleBorderlessWindowed();
        textures = new GpuTextures(log);
        painter = new Painter(textures);
        world = new WorldRenderer(painter, Font);
        ui = new UiRenderer(painter, Font);
        Input = input;
        Audio = audio;
        var clock = Stopwatch.StartNew();
        Clock = () => clock.Elapsed.TotalSeconds;
        // The frames are paced here, not by Raylib, whose wait trusts the clock: one that went back stalled it.
        Rl.SetTargetFPS(0);
        pacer = new FramePacer(() => Clock(), Sleep);
        // A polite stop from the system (or a closed terminal) ends the loop the same way as closing the window.
        foreach (var sig in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
        {
            try { signals.Add(PosixSignalRegistration.Create(sig, c => { c.Cancel = true; stopRequested = true; })); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>Longest wait for the X server's first answer before the game says it does not answer.</summary>
    public static readonly TimeSpan DisplayPatience = TimeSpan.FromSeconds(10);

    /// <summary>Throws when there is plainly no display to open a window on (checked before anything else starts).</summary>
    public static void CheckDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Raylib crashes rather than fails when there is no display at all; say so plainly instead. Its window
        // speaks X11 only, so a Wayland session without XWayland is no display either.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            throw new WindowUnavailableException(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "Could not open a window: no display is set (DISPLAY is empty)."
                : "Could not open a window: no X display is set (DISPLAY is empty); the game's window needs X11, under Wayland through XWayland.");
        switch (X11Probe.Connect(DisplayPatience))
        {
            case X11Probe.Answer.Refused:
                throw new WindowUnavailableException($"Could not open a window: the display {display} refused the connection or is not there.");
            case X11Probe.Answer.Silent:
                throw new WindowUnavailableException(FormattableString.Invariant(
                    $"Could not open a window: the display {display} did not answer in {DisplayPatience.TotalSeconds:0} s."));
        }
    }

    public Log Log { get; private set; }
    public RaylibInput Input { get; }
    public RaylibAudioDevice Audio { get; }
    public int FramesDrawn { get; private set; }
    /// <summary>Seconds the frame loop reads (frame times and pacing); a test option may shift it.</summary>
    public Func<double> Clock { get; set; }
    /// <summary>Runs just before each frame of the engine (test options of the launcher).</summary>
    public Action<Engine>? BeforeFrame { get; set; }
    /// <summary>Called as each frame's picture has been handed to the screen (measurements of what a player sees when).</summary>
    public Action<Engine>? AfterPresent { get; set; }

    /// <summary>Runs the engine's frames of one window frame in place of a single frame of the real time (a replay's own steps).</summary>
    public Action<Engine, float>? RunFrames { get; set; }

    /// <summary>Ends <see cref="Run"/> before its next frame.</summary>
    public void Stop() => stopRequested = true;

    /// <summary>The window's title: the game's name, and after it what the window is showing (a replay's state).</summary>
    public void ShowInTitle(string? state) => Rl.SetWindowTitle(state == null ? options.Title : options.Title + " — " + state);
    /// <summary>A scene is drawn for the first time; with the number of the frame that shows it.</summary>
    public event Action<Scene, int>? SceneShown;
    public bool IsFullscreen => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Loads what a freshly built scene draws, before its first frame (EngineOptions.PrepareScene).</summary>
    public void PrepareScene(Scene scene)
    {
        textures.Prepare(scene);
        Audio.Prepare(scene);
    }

    /// <summary>Ties the window to the engine it shows; the audio device opens here (unless the launcher opened it) so its note reaches the log.</summary>
    public void Attach(Engine e)
    {
        engine = e;
        Log = e.Log;
        Audio.Open(e.Log);
        e.Screen.SetWindowSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
    }

    // The drawing surface takes a new size only once a picture has been handed over at it: one blank picture is,
    // so the player's first frame fills the window instead of a corner of it.
    private static void PointDrawingAtNewSize()
    {
        Rl.PollInputEvents();
        Rl.BeginDrawing();
        Rl.ClearBackground(Color.Black);
        Rl.EndDrawing();
    }

    // The largest whole multiple of the art view that leaves room on the monitor; smaller monitors get a 16:9 fit.
    private static bool FitToMonitor()
    {
        int m = Rl.GetCurrentMonitor();
        int mw = Rl.GetMonitorWidth(m), mh = Rl.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return false;
        float roomW = mw * 0.9f, roomH = mh * 0.85f;
        int k = (int)Math.Min(roomW / ArtWidth, roomH / ArtHeight);
        int w, h;
        if (k >= 2) { w = ArtWidth * k; h = ArtHeight * k; }
        else
        {
            float f = Math.Min(roomW / 16f, roomH / 9f);
            w = Math.Max(320, (int)(f * 16f)); h = Math.Max(180, (int)(f * 9f));
        }
        var mp = Rl.GetMonitorPosition(m);
        Rl.SetWindowPosition((int)mp.X + (mw - w) / 2, (int)mp.Y + (mh - h) / 2);
        if (w == Rl.GetScreenWidth() && h == Rl.GetScreenHeight()) return false;
        Rl.SetWindowSize(w, h);
        return true;
    }

    /// <summary>Runs frames until the window closes, the game quits or the frame limit is reached.</summary>
    public void Run()
    {
        long mostQuads = 0;
        var e = engine ?? throw new InvalidOperationException("Attach the engine first.");
        double last = Clock();
        // Without a frame limit the figures cover the last 65536 frames (about 18 minutes at 60), however the game ends.
        var times = options.Stats ? new float[options.Frames > 0 ? Math.Min(options.Frames, 1 << 20) : 1 << 16] : null;
        int timed = 0;
        while (true)
        {
            if (stopRequested || Rl.WindowShouldClose()) break;
            double now = Clock();
            float dt;
            if (options.FixedFrameTime is { } fixedTime) { dt = fixedTime; last = now; }
            else
            {
                // What the grid leaves over is carried to the next frame, so game time keeps up with the clock; a clock
                // that jumped (back, or ahead by more than a second) leaves more than that, and the next frame starts afresh.
                dt = GameTime.OnClockGrid(now - last, out double leftOver);
                last = Math.Abs(leftOver) < 1.0 / 65536 ? now - leftOver : now;
            }
            if (times != null && FramesDrawn > 0) times[timed++ % times.Length] = dt;

            int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
            if (w != e.Screen.WindowWidth || h != e.Screen.WindowHeight) e.Screen.SetWindowSize(w, h);
            // Another window in front, or the window minimised: the game is told, so a level can pause itself.
            e.HasFocus = Rl.IsWindowFocused() && !Rl.IsWindowMinimized();
            BeforeFrame?.Invoke(e);

            if (RunFrames != null) RunFrames(e, dt);
            // A fixed frame time is run as given; the real clock's frames are held to what their physics can do.
            else e.RunFrame(options.FixedFrameTime == null ? stepBudget.Limit(dt, e) : dt);
            // F11 and Alt+Enter, seen by the frame's sample and kept from the game, switch between the window and borderless fullscreen.
            if (Input.FullscreenAsked) Rl.ToggleBorderlessWindowed();
            ApplyPacing(e.Time);
            ApplyCursor(e.Input.CursorVisible);

            FramesDrawn++;
            bool lastFrame = e.QuitRequested || (options.Frames > 0 && FramesDrawn >= options.Frames);
            Rl.BeginDrawing();
            long quadsBefore = Painter.QuadsDrawn;
            DrawFrame(e);
            mostQuads = Math.Max(mostQuads, Painter.QuadsDrawn - quadsBefore);
            if (e.ActiveScene != shownScene && e.ActiveScene != null)
            {
                shownScene = e.ActiveScene;
                SceneShown?.Invoke(shownScene, FramesDrawn);
            }
            if (lastFrame && options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath);
            foreach (var path in shotsAsked) SaveScreenshot(path);
            shotsAsked.Clear();
            Rl.EndDrawing();
            AfterPresent?.Invoke(e);
            if (!options.Uncapped)
            {
                pacer.EndFrame(pacedFps, () => stopRequested);
                // Raylib polled as it presented the frame; what came during the wait is polled now, as its own cap
                // would, so the next frame starts from fresh input. What the first poll saw go down is kept.
                if (pacer.LastWait > 0)
                {
                    Input.KeepPresses();
                    Rl.PollInputEvents();
                }
            }
            // The start-up measurement waits for this line.
            if (options.Stats && FramesDrawn == 1) Console.WriteLine("first frame presented");
            if (lastFrame) break;
        }
        if (times != null) WriteStats(times, Math.Min(timed, times.Length));
        if (options.Stats)
        {
            using var self = Process.GetCurrentProcess();
            Console.WriteLine(FormattableString.Invariant($"peak resident memory {self.PeakWorkingSet64 / 1024} KB"));
            Console.WriteLine(FormattableString.Invariant($"most textured quads in one frame {mostQuads}"));
        }
    }

    private void WriteStats(float[] times, int n)
    {
        if (n == 0) return;
        var span = times.AsSpan(0, n);
        // The first frames carry start-up work; the steady state is what a player feels.
        int skip = n > 20 ? 10 : 0;
        var steady = span[skip..].ToArray();
        Array.Sort(steady);
        double mean = 0;
        foreach (var t in steady) mean += t;
        mean /= steady.Length;
        float p95 = steady[(int)Math.Min(steady.Length - 1, Math.Ceiling(steady.Length * 0.95) - 1)];
        var w = Engine(this).Screen;
        Console.WriteLine(FormattableString.Invariant(
            $"frames {steady.Length} at {w.WindowWidth}x{w.WindowHeight}: mean frame time {mean * 1000:0.00} ms, 95th percentile {p95 * 1000:0.00} ms, worst {steady[^1] * 1000:0.00} ms"));
    }

    private static Engine Engine(GameWindow w) => w.engine!;

    /// <summary>Draws the engine's frame; with <paramref name="record"/>, every quad drawn is also written there.</summary>
    public void DrawFrame(Engine e, List<DrawnQuad>? record = null)
    {
        painter.Recording = record;
        try { Draw(e); }
        finally { painter.Recording = null; }
    }

    private void Draw(Engine e)
    {
        Rl.ClearBackground(Color.Black);
        var scene = e.ActiveScene;
        if (scene == null) return;
        var v = e.Screen.Viewport;
        int x = (int)MathF.Round(v.X), y = (int)MathF.Round(v.Y);
        int w = (int)MathF.Round(v.X + v.Z) - x, h = (int)MathF.Round(v.Y + v.W) - y;
        var view = new Vector4(x, y, w, h);
        Rl.BeginScissorMode(x, y, w, h);
        var camera = scene.MainCamera;
        if (camera != null)
        {
            painter.Rect(x, y, w, h, camera.Background);
            world.Draw(scene, camera, view);
        }
        ui.Draw(scene, view, e.Input.MousePosition);
        Rl.EndScissorMode();
    }

    private BitmapFont? Font()
    {
        if (font != null || fontTried || engine == null) return font;
        fontTried = true;
        font = engine.Assets.Font(options.FontName);
        return font;
    }

    // Whole milliseconds asleep, the rest of a slice given up to other threads.
    private static void Sleep(double seconds)
    {
        if (seconds >= 0.001) Thread.Sleep(TimeSpan.FromMilliseconds(Math.Floor(seconds * 1000)));
        else Thread.Yield();
    }

    // With vertical sync the monitor paces frames, so the cap only stops a fast monitor from being held back.
    private void ApplyPacing(GameTime time)
    {
        if (options.Uncapped)
        {
            if (appliedVsync != false) { appliedVsync = false; Rl.ClearWindowState(ConfigFlags.VSyncHint); }
            return;
        }
        if (appliedVsync != time.VerticalSync)
        {
            appliedVsync = time.VerticalSync;
            if (time.VerticalSync) Rl.SetWindowState(ConfigFlags.VSyncHint);
            else Rl.ClearWindowState(ConfigFlags.VSyncHint);
        }
        int fps = Math.Max(0, time.TargetFrameRate);
        if (time.VerticalSync && fps > 0) fps = Math.Max(fps, Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor()));
        pacedFps = fps;
    }

    private void ApplyCursor(bool visible)
    {
        if (visible == cursorShown) return;
        cursorShown = visible;
        if (visible) Rl.ShowCursor();
        else Rl.HideCursor();
    }

    /// <summary>Saves the frame being drawn now (or the next one) as a PNG picture.</summary>
    public void RequestScreenshot(string path) => shotsAsked.Add(path);

    private void SaveScreenshot(string path)
    {
        var image = Rl.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Rl.ExportImage(image, path)) Log.Warn($"Could not save the screenshot to {path}.");
        }
        finally { Rl.UnloadImage(image); }
    }

    public void Dispose()
    {
        foreach (var s in signals) s.Dispose();
        signals.Clear();
        Audio.Dispose();
        textures.UnloadAll();
        Rl.CloseWindow();
    }
}
