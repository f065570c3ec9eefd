namespace MeadowHop.Platform;

/// <summary>The engine without a window: a fixed frame time, scripted input and a silent audio device.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(SceneList? scenes = null, string? assetsRoot = null, SettingsStore? settings = null, int seed = 1,
        string systemLanguage = "en", float frameTime = 1f / 60f, bool touchBuild = false, bool plainPhysics = false)
    {
        Input = new ScriptedInput();
        Audio = new NullAudioDevice();
        Urls = new RecordingUrlOpener();
        FrameTime = frameTime;
        Engine = new Engine(new EngineOptions
        {
            Scenes = scenes ?? new SceneList(),
            Input = Input,
            Audio = Audio,
            UrlOpener = Urls,
            AssetsRoot = assetsRoot,
            Settings = settings,
            RandomSeed = seed,
            SystemLanguage = systemLanguage,
            Version = "test",
            TouchBuild = touchBuild,
            PlainPhysics = plainPhysics,
        });
    }

    public Engine Engine { get; }
    public ScriptedInput Input { get; }
    public NullAudioDevice Audio { get; }
    public RecordingUrlOpener Urls { get; }
    public float FrameTime { get; set; }
    public Scene Scene => Engine.ActiveScene!;

    /// <summary>
    /// A failed hook is caught and logged by the engine so the game goes on; headless runs are checks, so by
    /// default a frame in which a hook failed throws instead of letting the failure pass unseen.
    /// </summary>
    public bool HookFailuresExpected { get; set; }

    public void Frame()
    {
        Engine.RunFrame(FrameTime);
        ThrowOnHookFailure();
    }

    /// <summary>Throws if any hook, handler or sequence has failed so far, unless failures are expected.</summary>
    public void ThrowOnHookFailure()
    {
        var failures = Engine.Log.HookFailures;
        if (HookFailuresExpected || failures.Count == 0) return;
        throw new InvalidOperationException("A hook failed in a headless run: " + string.Join(" | ", failures));
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until the given game seconds have passed at the current frame time.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Runs frames until the condition holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }
}

/// <summary>Remembers what it was asked to open instead of opening it: the headless host's stand-in for the browser.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();
    /// <summary>Answers every page as one no browser could open, as a machine without one does.</summary>
    public bool Fails { get; set; }

    public void Open(Uri url, Action failed)
    {
        Opened.Add(url);
        if (Fails) failed();
    }
}
