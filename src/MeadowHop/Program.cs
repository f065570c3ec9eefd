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
            Console.Error.WriteLine(LaunchOptions.Usage(SettingsFile(null)));
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage(SettingsFile(options.SettingsDir)));
            return 0;
        }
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

    private static string SettingsFile(string? folder) =>
        Path.Combine(Path.GetFullPath(folder ?? SettingsStore.DefaultFolder()), SettingsStore.FileName);

    private static int Run(LaunchOptions options, SceneList scenes)
    {
        var sink = Console.Error;
        var startLog = new Log(sink);
        var settings = new SettingsStore(startLog, Path.GetFullPath(options.SettingsDir ?? SettingsStore.DefaultFolder()));
        using var window = new GameWindow(new WindowOptions
        {
            Fullscreen = options.Fullscreen,
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            Uncapped = options.Uncapped,
            Stats = options.Stats,
        }, startLog);
        var engine = new Engine(new EngineOptions
        {
            Scenes = scenes,
            Settings = settings,
            Audio = window.Audio,
            Input = window.Input,
            UrlOpener = new SystemUrlOpener(),
            LogSink = sink,
            PrepareScene = window.PrepareScene,
            TouchBuild = options.Touch,
        });
        MeadowHopGame.Configure(engine);
        window.Attach(engine);
        if (options.SettingsChurn) window.BeforeFrame = new SettingsChurn(settings).BeforeFrame;
        int code = 0;
        try
        {
            if (options.Scene != null) engine.Start(options.Scene);
            else engine.Start();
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
