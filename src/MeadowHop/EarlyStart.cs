using System.Runtime.ExceptionServices;
using MeadowHop.Game;
using MeadowHop.Platform;
using MeadowHop.Platform.Raylib;

namespace MeadowHop;

/// <summary>
/// What the first frame needs and no window does: the settings, the engine, the audio device, the first scene, its
/// pictures decoded and the font. Made on a thread of its own while the main thread opens the window, which is
/// most of the wait at start-up; the main thread then only uploads the pictures and starts the scene.
/// </summary>
internal sealed class EarlyStart
{
    public sealed record Result(SettingsStore Settings, Engine Engine, Scene? First, ExceptionDispatchInfo? BuildFailure);

    private readonly Thread thread;
    private Result? result;
    private ExceptionDispatchInfo? failure;

    /// <summary>Starts the work; <paramref name="prepareScene"/> is the window's, called only once the scene is started.</summary>
    public EarlyStart(LaunchOptions options, SceneList scenes, WindowOptions window, Log startLog,
        RaylibInput input, RaylibAudioDevice audio, Action<Scene> prepareScene, ReplayPlayback? playback = null)
    {
        thread = new Thread(() =>
        {
            try { result = Run(options, scenes, window, startLog, input, audio, prepareScene, playback); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        })
        { IsBackground = true, Name = "Early start" };
        thread.Start();
    }

    /// <summary>Waits for the work; what failed outside the scene's build is thrown here, as it would have been on this thread.</summary>
    public Result Join()
    {
        thread.Join();
        failure?.Throw();
        return result!;
    }

    private static Result Run(LaunchOptions options, SceneList scenes, WindowOptions window, Log startLog,
        RaylibInput input, RaylibAudioDevice audio, Action<Scene> prepareScene, ReplayPlayback? playback)
    {
        // A demo round must not play over the player's own progress: without a folder it keeps it in memory.
        // A playback begins with the settings its attempt began with, in memory only.
        var settings = playback != null ? playback.Settings(startLog)
            : options.SettingsDir != null ? new SettingsStore(startLog, Path.GetFullPath(options.SettingsDir))
            : options.Autoplay ? new SettingsStore(startLog)
            : SettingsStore.AtDefaultFolder(startLog);
        var engine = new Engine(new EngineOptions
        {
            Scenes = scenes,
            Settings = settings,
            Audio = audio,
            Input = input,
            UrlOpener = new SystemUrlOpener(),
            LogSink = Console.Error,
            PrepareScene = prepareScene,
            TouchBuild = playback?.Replay.TouchBuild ?? options.Touch,
            PlainPhysics = options.PlainPhysics,
            AssetsRoot = options.AssetsDir != null ? Path.GetFullPath(options.AssetsDir) : null,
        });
        MeadowHopGame.Configure(engine);
        audio.Open(engine.Log);
        try
        {
            var first = engine.BuildFirst(playback?.Replay.Scene ?? options.Scene);
            audio.Prepare(first);
            GpuTextures.Decode(first);
            PreloadFont(engine, window.FontName);
            return new Result(settings, engine, first, null);
        }
        catch (Exception e)
        {
            // Handed over, so the game stops with it where the scene would have started.
            return new Result(settings, engine, null, ExceptionDispatchInfo.Capture(e));
        }
    }

    private static void PreloadFont(Engine engine, string name) => GpuTextures.Decode(engine.Assets.Font(name).Texture);
}
