/*
 * Takes the game from command line to exit code: 0 for a normal end or for help, 1 when no window
 * can be had or the game stops on an exception, 2 for options that cannot be used. Main checks the
 * options and then calls Run, which opens the window on the main thread while EarlyStart prepares
 * the engine and first scene on another. Run joins the two, lets WatchAndPlay hook up the test
 * options, and stays in window.Run until the game ends.
 */
using MeadowHop.Game.Autoplay;
using MeadowHop.Game;
using MeadowHop.Platform;
using MeadowHop.Platform.Raylib;

namespace MeadowHop;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try { options = LaunchOptions.Parse(args); }
        catch (LaunchOptionException e)
        {
            Console.Error.WriteLine($"MeadowHop: {e.Message}");
            // Parsing failed, so no --settings-dir is known and the usage names the default place.
            Console.Error.WriteLine(LaunchOptions.Usage(SettingsFile(null)));
            return 2;
        }
        // Reached only when the whole line was understood: an unknown option beside --help still
        // ends with 2.
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage(SettingsFile(options.SettingsDir)));
            return 0;
        }
        if (options.Shots != null)
        {
            try { Directory.CreateDirectory(Path.GetFullPath(options.Shots)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"MeadowHop: option --shots cannot make the folder \"{options.Shots}\" ({e.GetType().Name})");
                Console.Error.WriteLine(LaunchOptions.Usage(SettingsFile(null)));
                return 2;
            }
        }
        // The showcase is added before the check below, so --scene can name it.
        var scenes = MeadowHopGame.CreateScenes().AddByName(ShowcaseScene.Name, ShowcaseScene.Build);
        if (options.Scene != null && !scenes.Contains(options.Scene))
        {
            Console.Error.WriteLine($"MeadowHop: there is no scene named \"{options.Scene}\"");
            return 2;
        }
        try { return Run(options, scenes); }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"MeadowHop: {e.Message}");
            return 1;
        }
    }

    // The test options of a whole round: the scripted player, the scene log and the pictures.
    private static void WatchAndPlay(LaunchOptions options, GameWindow window, Engine engine)
    {
        // Starts once the window is open and the early work joined, so the real time logged leaves
        // out start-up.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (options.LogScenes)
            window.SceneShown += (scene, frame) => Console.WriteLine(FormattableString.Invariant(
                $"scene {scene.Name} at frame {frame}, game time {engine.Time.UnscaledElapsed:0.00} s, real time {clock.Elapsed.TotalSeconds:0.00} s"));
        Action<string>? shoot = null;
        if (options.Shots != null)
        {
            // Made before the window opened.
            var folder = Path.GetFullPath(options.Shots);
            // Shared by all calls of shoot: the first picture's name starts with 001, so names
            // sort in the order taken and a scene shown twice does not overwrite its picture.
            int taken = 0;
            shoot = moment => window.RequestScreenshot(Path.Combine(folder,
                FormattableString.Invariant($"{++taken:000}-{engine.ActiveScene?.Name}-{moment}.png")));
        }
        if (options.Autoplay)
        {
            // Wraps the window's input and takes its place as the engine's source. Here the player
            // chooses the moments for pictures through Snapshot; without --autoplay, a picture is
            // asked for whenever a scene is shown.
            var player = new AutoPlayer(engine, window.Input) { QuitWhenDone = true, Snapshot = shoot };
            engine.Input.Source = player;
        }
        else if (shoot != null) window.SceneShown += (_, _) => shoot("shown");
    }

    /// <summary>
    /// Null only when no folder is given and no default one is found.
    /// </summary>
    private static string? SettingsFile(string? folder) =>
        (folder != null ? Path.GetFullPath(folder) : SettingsStore.DefaultFolder()) is { } f ? Path.Combine(f, SettingsStore.FileName) : null;

    private static int Run(LaunchOptions options, SceneList scenes)
    {
        // Without a display nothing else is started (the sound device would only say it is missing too).
        GameWindow.CheckDisplay();
        // The error stream is opened by the first line written to it, which is seldom on this thread.
        var startLog = new Log(static () => Console.Error);
        var input = new RaylibInput();
        var audio = new RaylibAudioDevice();
        var windowOptions = new WindowOptions
        {
            Fullscreen = options.Fullscreen,
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            Uncapped = options.Uncapped,
            Stats = options.Stats,
            FixedFrameTime = options.FrameTime,
        };
        // Declared before EarlyStart because the callback captures the variable, not its value. It
        // is still null when the thread starts; that holds because scenes are prepared only from
        // StartBuilt on, after the window is made.
        GameWindow? window = null;
        var early = new EarlyStart(options, scenes, windowOptions, startLog, input, audio, s => window!.PrepareScene(s));
        try { window = new GameWindow(windowOptions, startLog, input, audio); }
        catch
        {
            // No window, no game: the early work is let finish and the device it opened is closed.
            try { early.Join(); }
            catch (Exception) { }
            // Comes after the join, since the early thread opens this device and might still be
            // doing so.
            audio.Dispose();
            throw;
        }
        using (window)
        {
            // A failed scene build is returned here, not thrown, because by then there is an
            // engine to log it and to shut down.
            var (settings, engine, first, buildFailure) = early.Join();
            window.Attach(engine);
            if (options.SettingsChurn) window.BeforeFrame = new SettingsChurn(settings).BeforeFrame;
            WatchAndPlay(options, window, engine);
            int code = 0;
            try
            {
                // Rethrown inside the try, so it is logged and gives code 1 like a failure during
                // play. It must precede StartBuilt, as first is null when the build failed.
                buildFailure?.Throw();
                engine.StartBuilt(first!);
                window.Run();
            }
            catch (Exception e)
            {
                engine.Log.Error($"The game stopped: {e}");
                code = 1;
            }
            finally
            {
                // Progress and settings reach the disk however the loop ended.
                engine.Shutdown();
            }
            return code;
        }
    }
}
