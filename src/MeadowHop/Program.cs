using MeadowHop.Game.Autoplay;
using MeadowHop.Game;
using MeadowHop.Game.LevelMaking;
using MeadowHop.Game.Scenes;
using MeadowHop.Game.Replays;
using MeadowHop.Platform;
using MeadowHop.Platform.Raylib;

namespace MeadowHop;

public static class Program
{
    // The log lines a crash report ends with: the start-up log's, then the engine's once there is one.
    private static Func<IEnumerable<string>> lastLogLines = () => [];
    private static string? crashFolder;

    public static int Main(string[] args)
    {
        // An error on another thread ends the process; the report is written on the way out.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error) ReportCrash(error);
        };
        LaunchOptions options;
        try { options = LaunchOptions.Parse(args); }
        catch (LaunchOptionException e)
        {
            Console.Error.WriteLine($"MeadowHop: {e.Message}");
            Console.Error.WriteLine(LaunchOptions.Usage(SettingsFile(null)));
            return 2;
        }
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
        if (options.Record != null)
        {
            if (RecordTarget(options.Record, out var problem) is { } target) options = options with { Record = target };
            else
            {
                Console.Error.WriteLine($"MeadowHop: option --record: \"{options.Record}\" {problem}; name a file for the replay");
                return 2;
            }
        }
        var scenes = MeadowHopGame.CreateScenes().AddByName(ShowcaseScene.Name, ShowcaseScene.Build);
        if (options.Level != null)
        {
            if (!File.Exists(options.Level))
            {
                Console.Error.WriteLine(Directory.Exists(options.Level)
                    ? $"MeadowHop: option --level: \"{options.Level}\" is a folder; name a map in it (a .tmj file)"
                    : $"MeadowHop: option --level: there is no file \"{options.Level}\"");
                return 2;
            }
            options = options with { Scene = CustomLevelScene.Register(scenes, new CustomLevel(options.Level)) };
        }
        if (options.Scene != null && !scenes.Contains(options.Scene))
        {
            Console.Error.WriteLine($"MeadowHop: there is no scene named \"{options.Scene}\"");
            return 2;
        }
        crashFolder = options.SettingsDir != null ? Path.GetFullPath(options.SettingsDir) : SettingsStore.DefaultFolder();
        ReplayPlayback? playback = null;
        if (options.Replay != null)
        {
            try { playback = ReplayPlayback.Open(options.Replay, scenes, options.AssetsDir, options.LogState, options.PlainPhysics); }
            catch (ReplayRefusedException e)
            {
                Console.Error.WriteLine($"MeadowHop: {e.Message}");
                return 1;
            }
            // A playback runs on the physics its attempt ran on.
            options = options with { PlainPhysics = playback.Replay.PlainPhysics };
        }
        try { return Run(options, scenes, playback); }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"MeadowHop: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            ReportCrash(e);
            return 1;
        }
    }

    /// <summary>
    /// Where a replay asked for with --record is written: the file itself, or the file a link leads to. A replay is
    /// written beside its place and renamed onto it, which would put a file in the place of a pipe, a device (as
    /// root, /dev/null itself) or a link's target, so what is no plain file is refused.
    /// </summary>
    private static string? RecordTarget(string path, out string problem)
    {
        problem = "is not a regular file";
        string full;
        try
        {
            full = Path.GetFullPath(path);
            if (new FileInfo(full).LinkTarget != null && File.ResolveLinkTarget(full, returnFinalTarget: true) is { } final) full = final.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot be followed ({e.GetType().Name})";
            return null;
        }
        if (Directory.Exists(full)) { problem = "is a folder"; return null; }
        // The system's device and process folders hold no plain files; /dev/null reads as an empty one.
        if (!OperatingSystem.IsWindows() && (full.StartsWith("/dev/", StringComparison.Ordinal) || full.StartsWith("/proc/", StringComparison.Ordinal) || full.StartsWith("/sys/", StringComparison.Ordinal)))
            return null;
        if (!File.Exists(full)) return full;
        var read = BoundedFile.Read(full, ReplayFile.MostBytes, "a replay");
        return read.Outcome == BoundedFile.Outcome.NotAFile && read.Problem == "not a regular file" ? null : full;
    }

    /// <summary>Writes the crash report into the settings folder and says where, as the last line on standard error.</summary>
    private static void ReportCrash(Exception error)
    {
        var now = DateTime.UtcNow;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string text;
        try { text = CrashReport.Compose(LaunchOptions.Version, error, lastLogLines(), home, now); }
        catch (Exception) { text = CrashReport.WithoutHome(error.ToString(), home); }
        string? problem = "there is no settings folder";
        var path = crashFolder != null ? CrashReport.Write(crashFolder, text, now, out problem) : null;
        if (path != null)
        {
            Console.Error.WriteLine($"MeadowHop: the game stopped on an error; a crash report is in {path} (please attach it to a bug report).");
            return;
        }
        Console.Error.Write(text);
        Console.Error.WriteLine($"MeadowHop: the game stopped on an error; no crash report could be written ({problem}), so it is above (please attach it to a bug report).");
    }

    // The test options of a whole round: the scripted player, the scene log and the pictures.
    private static void WatchAndPlay(LaunchOptions options, GameWindow window, Engine engine)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (options.LogFrames)
            window.BeforeFrame += _ => Console.WriteLine("frame " + window.FramesDrawn.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (options.LogScenes)
            window.SceneShown += (scene, frame) => Console.WriteLine(FormattableString.Invariant(
                $"scene {scene.Name} at frame {frame}, game time {engine.Time.UnscaledElapsed:0.00} s, real time {clock.Elapsed.TotalSeconds:0.00} s"));
        Action<string>? shoot = null;
        if (options.Shots != null)
        {
            // Made before the window opened.
            var folder = Path.GetFullPath(options.Shots);
            int taken = 0;
            shoot = moment => window.RequestScreenshot(Path.Combine(folder,
                FormattableString.Invariant($"{++taken:000}-{engine.ActiveScene?.Name}-{moment}.png")));
        }
        if (options.Autoplay)
        {
            var player = new AutoPlayer(engine, window.Input) { QuitWhenDone = true, Snapshot = shoot };
            engine.Input.Source = player;
        }
        else if (shoot != null) window.SceneShown += (_, _) => shoot("shown");
    }

    // The replay options: a playback drives the frames itself; a recording is written and its end said; the random player presses keys.
    private static void WatchAttempts(LaunchOptions options, GameWindow window, Engine engine, ReplayPlayback? playback)
    {
        var desk = ReplayDesk.Of(engine);
        if (playback != null) window.RunFrames = (e, _) => playback.RunFrames(e, window);
        if (options.Record != null)
        {
            desk.RecordPath = Path.GetFullPath(options.Record);
            desk.AttemptEnded += run =>
            {
                Console.WriteLine(run.End.Line("attempt", run.Scene));
                if (options.LogState) Console.WriteLine(run.End.StateLine("attempt", run.Scene));
            };
        }
        if (options.RandomPlayer is { } seed && playback == null)
        {
            var bot = new RandomPlayer(engine.Input.Source ?? window.Input, seed);
            engine.Input.Source = bot;
            window.BeforeFrame += bot.BeforeFrame;
        }
    }

    // The test option of the frame pacing: the clock it reads goes back an hour, as a faulty system clock may.
    private static void TurnClockBack(GameWindow window)
    {
        var clock = window.Clock;
        double shift = 0;
        window.Clock = () => clock() + shift;
        window.BeforeFrame += e =>
        {
            if (e.Time.FrameCount == 30) { shift = -3600; Console.WriteLine(FormattableString.Invariant($"clock back at frame 30, game time {e.Time.UnscaledElapsed:0.000} s")); }
            if (e.Time.FrameCount == 90) Console.WriteLine(FormattableString.Invariant($"frame 90, game time {e.Time.UnscaledElapsed:0.000} s"));
        };
    }

    /// <summary>
    /// Null only when no folder is given and no default one is found.
    /// </summary>
    private static string? SettingsFile(string? folder) =>
        (folder != null ? Path.GetFullPath(folder) : SettingsStore.DefaultFolder()) is { } f ? Path.Combine(f, SettingsStore.FileName) : null;

    private static int Run(LaunchOptions options, SceneList scenes, ReplayPlayback? playback)
    {
        // Without a display nothing else is started (the sound device would only say it is missing too).
        GameWindow.CheckDisplay();
        // The error stream is opened by the first line written to it, which is seldom on this thread.
        var startLog = new Log(static () => Console.Error);
        lastLogLines = () => startLog.Lines;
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
        GameWindow? window = null;
        var early = new EarlyStart(options, scenes, windowOptions, startLog, input, audio, s => window!.PrepareScene(s), playback);
        try { window = new GameWindow(windowOptions, startLog, input, audio); }
        catch
        {
            // No window, no game: the early work is let finish and the device it opened is closed.
            try { early.Join(); }
            catch (Exception) { }
            audio.Dispose();
            throw;
        }
        Exception? crash = null;
        using (window)
        {
            var (settings, engine, first, buildFailure) = early.Join();
            try { if (first != null) playback?.CheckBuilt(first); }
            catch (ReplayRefusedException e)
            {
                Console.Error.WriteLine($"MeadowHop: {e.Message}");
                return 1;
            }
            lastLogLines = () => startLog.Lines.Concat(engine.Log.Lines);
            crashFolder = settings.Folder ?? crashFolder;
            window.Attach(engine);
            if (options.SettingsChurn) window.BeforeFrame += new SettingsChurn(settings).BeforeFrame;
            if (options.CrashTest)
                window.BeforeFrame += e =>
                {
                    if (e.Time.FrameCount == 10) throw new InvalidOperationException("A deliberate error, asked for with --crash-test.");
                };
            if (options.ClockBack) TurnClockBack(window);
            WatchAndPlay(options, window, engine);
            WatchAttempts(options, window, engine, playback);
            try
            {
                buildFailure?.Throw();
                playback?.Prime(engine);
                engine.StartBuilt(first!);
                window.Run();
                playback?.StopEarly();
            }
            catch (Exception e)
            {
                engine.Log.Error($"The game stopped: {e.GetType().Name}: {e.Message}");
                crash = e;
            }
            finally
            {
                // Progress and settings reach the disk however the loop ended.
                engine.Shutdown();
                ReplayDesk.Of(engine).WaitForWrites();
            }
        }
        // Said once the window has closed, so it is the last line.
        if (crash == null) return playback?.ExitCode ?? 0;
        ReportCrash(crash);
        return 1;
    }
}
