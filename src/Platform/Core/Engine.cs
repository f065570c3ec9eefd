using System.Globalization;
using System.Reflection;

namespace MeadowHop.Platform;

/// <summary>What the engine is started with; a headless test fills in only what it needs.</summary>
public sealed class EngineOptions
{
    public SceneList Scenes { get; init; } = new();
    public SettingsStore? Settings { get; init; }
    public IAudioDevice? Audio { get; init; }
    public IInputSource? Input { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    public string? AssetsRoot { get; init; }
    public TextWriter? LogSink { get; init; }
    public int? RandomSeed { get; init; }
    /// <summary>Two-letter ISO code of the player's language; read from the system when unset.</summary>
    public string? SystemLanguage { get; init; }
    public string? Version { get; init; }
    /// <summary>Lets the backend load textures and sounds while a scene is built.</summary>
    public Action<Scene>? PrepareScene { get; init; }
    /// <summary>The game runs as its touch build (on-screen controls); the launcher decides.</summary>
    public bool TouchBuild { get; init; }
    /// <summary>Physics runs on the physics library as it comes, without the shortcuts taken for speed.</summary>
    public bool PlainPhysics { get; init; }
}

/// <summary>
/// Runs the game: one frame at a time, in a fixed order (input, first-frame hooks, physics steps, frame hooks,
/// timed sequences, destroys and scene changes), headless or inside a window.
/// </summary>
public sealed class Engine
{
    private readonly SceneList sceneList;
    private readonly Action<Scene>? prepareScene;
    private string? pendingLoad;
    private SceneLoad? asyncLoad;
    private readonly List<AnimationPlayer> animators = new();

    public Engine(EngineOptions options)
    {
        Log = new Log(options.LogSink);
        Time = new GameTime();
        Input = new Input(this) { Source = options.Input };
        Settings = options.Settings ?? new SettingsStore(Log);
        Random = new GameRandom(options.RandomSeed);
        Audio = options.Audio ?? new NullAudioDevice();
        UrlOpener = options.UrlOpener ?? new SystemUrlOpener();
        Assets = new Assets(options.AssetsRoot ?? Assets.DefaultRoot, Log);
        sceneList = options.Scenes;
        prepareScene = options.PrepareScene;
        SystemLanguage = options.SystemLanguage ?? Platform.SystemLanguage.Read();
        Version = options.Version ?? ReadVersion();
        TouchBuild = options.TouchBuild;
        PlainPhysics = options.PlainPhysics;
        Ui = new UiSystem(this);
    }

    public GameTime Time { get; }
    public Input Input { get; }
    public SettingsStore Settings { get; }
    public GameRandom Random { get; }
    public Log Log { get; }
    public IAudioDevice Audio { get; }
    public IUrlOpener UrlOpener { get; }
    public Assets Assets { get; }
    public PhysicsLayers Layers { get; } = new();
    /// <summary>Records each frame's time step and input while an attempt is recorded (idle otherwise).</summary>
    public InputRecorder Recorder { get; } = new();
    internal BehaviourKinds BehaviourKinds { get; } = new();
    internal TemplateCopier TemplateCopier { get; } = new();
    public Screen Screen { get; } = new();
    public UiSystem Ui { get; }
    public SceneList Scenes => sceneList;
    public string SystemLanguage { get; }
    /// <summary>Scenes' physics runs on the plain physics library (see <see cref="PhysicsWorld.Plain"/>).</summary>
    public bool PlainPhysics { get; }
    public string Version { get; }
    /// <summary>The game runs as its touch build (on-screen controls).</summary>
    public bool TouchBuild { get; }
    public Scene? ActiveScene { get; private set; }
    public bool QuitRequested { get; private set; }
    /// <summary>Seconds on a real clock, which the cost of the physics steps is measured on (a test may set its own).</summary>
    public Func<double> RealClock { get; set; } = static () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>The window has the player's attention; the backend reports it before each frame (headless: always, unless a test says otherwise).</summary>
    public bool HasFocus { get; set; } = true;
    /// <summary>True during the one frame in which the focus went away.</summary>
    public bool FocusLost { get; private set; }
    // The focus of the last frame, which a replay's first frame measures "focus lost" against.
    internal bool hadFocus = true;

    private static string ReadVersion()
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(Engine).Assembly;
        var v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? asm.GetName().Version?.ToString() ?? "0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }

    // ---- application ----

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Opens an http or https address in the browser; anything else is refused and logged. <paramref name="failed"/>
    /// hears of every page that could not be opened, at once or once the system's opener has given up.
    /// </summary>
    public bool OpenUrl(string url, Action? failed = null)
    {
        failed ??= () => { };
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn($"Refused to open \"{url}\": only http and https addresses are opened.");
            failed();
            return false;
        }
        try
        {
            UrlOpener.Open(uri, failed);
            return true;
        }
        catch (Exception e)
        {
            Log.Warn($"Could not open {uri}: {e.Message}");
            failed();
            return false;
        }
    }

    // ---- scenes ----

    /// <summary>Starts the game at scene index 0.</summary>
    public void Start() => StartBuilt(BuildFirst());

    /// <summary>Starts the game at a scene of the list chosen by name (tools, tests, the launcher's scene option).</summary>
    public void Start(string name) => StartBuilt(BuildFirst(name));

    /// <summary>
    /// Builds the first scene (index 0, or the one named) but neither prepares nor starts it: no hook runs and the
    /// backend is not called, so a launcher can build it on another thread while its window opens.
    /// </summary>
    public Scene BuildFirst(string? name = null)
    {
        if (name == null)
        {
            if (sceneList.Count == 0) throw new InvalidOperationException("The scene list is empty.");
            name = sceneList.NameOf(0);
        }
        else if (!sceneList.Contains(name)) throw new ArgumentException($"No scene named \"{name}\".", nameof(name));
        return Build(name);
    }

    /// <summary>Starts the game with a scene from <see cref="BuildFirst"/>: the backend prepares it, then it goes live.</summary>
    public void StartBuilt(Scene first)
    {
        if (first.Engine != this) throw new ArgumentException("The scene belongs to another engine.", nameof(first));
        if (first.IsLive || first == ActiveScene) throw new InvalidOperationException("The scene has already been started.");
        prepareScene?.Invoke(first);
        Activate(first);
    }

    /// <summary>Starts with a scene made by hand (tests, tools).</summary>
    public Scene StartWith(string name, Action<Scene> build)
    {
        var scene = new Scene(this, name, sceneList.IndexOf(name));
        build(scene);
        Activate(scene);
        return scene;
    }

    /// <summary>
    /// Builds a scene of the list now, without preparing or starting it: a caller can look at what was built and
    /// hand it to <see cref="LoadBuilt"/>, or drop it. A builder's exception reaches the caller.
    /// </summary>
    public Scene BuildScene(string name)
    {
        if (!sceneList.Contains(name)) throw new ArgumentException($"No scene named \"{name}\".", nameof(name));
        return Build(name);
    }

    /// <summary>Builds a scene of that name with a builder of the caller's, as <see cref="BuildScene(string)"/> does.</summary>
    public Scene BuildScene(string name, SceneBuilder build)
    {
        var scene = new Scene(this, name, sceneList.IndexOf(name));
        var steps = build(scene).GetEnumerator();
        while (steps.MoveNext()) { }
        return scene;
    }

    /// <summary>Replaces the active scene with one from <see cref="BuildScene(string)"/> at the end of this frame.</summary>
    public void LoadBuilt(Scene scene)
    {
        if (scene.Engine != this) throw new ArgumentException("The scene belongs to another engine.", nameof(scene));
        if (scene.IsLive || scene == ActiveScene) throw new InvalidOperationException("The scene has already been started.");
        pendingLoad = null;
        pendingBuilt = scene;
    }

    private Scene? pendingBuilt;

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!sceneList.Contains(name)) { Log.Warn($"No scene named \"{name}\"; staying in the current scene."); return; }
        pendingLoad = name;
    }

    public void LoadScene(int index)
    {
        if (!sceneList.Contains(index)) { Log.Warn($"No scene at index {index}; staying in the current scene."); return; }
        pendingLoad = sceneList.NameOf(index);
    }

    /// <summary>Builds the scene at the index over the coming frames, then activates it.</summary>
    public SceneLoad? LoadSceneAsync(int index)
    {
        if (!sceneList.Contains(index)) { Log.Warn($"No scene at index {index}; staying in the current scene."); return null; }
        var name = sceneList.NameOf(index);
        var scene = new Scene(this, name, index);
        asyncLoad = new SceneLoad(scene, sceneList.Builder(name)(scene).GetEnumerator());
        return asyncLoad;
    }

    private Scene BuildNow(string name)
    {
        var scene = Build(name);
        prepareScene?.Invoke(scene);
        return scene;
    }

    private Scene Build(string name) => BuildScene(name, sceneList.Builder(name));

    private void Activate(Scene scene)
    {
        ActiveScene?.Unload();
        animators.Clear();
        ActiveScene = scene;
        Time.Accumulator = 0f;
        // A scene that wants its game slowed says so itself; every other scene runs at full speed.
        Time.Speed = 1f;
        Ui.Focus.Suspended = false;
        scene.Start();
    }

    // ---- the frame ----

    /// <summary>Runs one frame of the given real duration in seconds.</summary>
    public void RunFrame(float realDelta)
    {
        var scene = ActiveScene ?? throw new InvalidOperationException("Start the engine before running frames.");
        float dt = float.IsFinite(realDelta) ? Math.Clamp(realDelta, 0f, Time.MaxFrameTime) : 0f;
        Time.UnscaledFrameTime = dt;
        Time.FrameTime = dt * Time.TimeScale * Time.Speed;
        Time.Elapsed += Time.FrameTime;
        Time.UnscaledElapsed += dt;
        Time.FrameCount++;
        FocusLost = hadFocus && !HasFocus;
        hadFocus = HasFocus;

        Input.Sample();
        Recorder.Record(dt, Input.State, HasFocus, Screen);
        scene.RunFirstFrameHooks();
        Ui.Update(scene);
        scene.RunFirstFrameHooks();

        Time.Accumulator += Time.FrameTime;
        int steps = 0;
        double stepsBegan = RealClock();
        while (Time.Accumulator >= Time.FixedStep - 1e-7f && steps < Time.MaxStepsPerFrame)
        {
            Time.Accumulator -= Time.FixedStep;
            steps++;
            Time.PhysicsStepCount++;
            scene.RunHook(Hook.PhysicsStep);
            scene.Physics.Step(Time.FixedStep);
        }
        Time.LastFrameSteps = steps;
        if (steps > 0) Time.StepSeconds = (RealClock() - stepsBegan) / steps;
        // After a stall the world does not try to catch up beyond the cap.
        if (Time.Accumulator > Time.FixedStep) Time.Accumulator = Time.FixedStep * 0.999f;
        if (Time.Accumulator < 0f) Time.Accumulator = 0f;
        Time.StepBlend = Math.Clamp(Time.Accumulator / Time.FixedStep, 0f, 1f);

        scene.RunHook(Hook.Frame);
        scene.Sequences.Update(Time.FrameTime);
        AdvanceAnimations(scene);
        Audio.Update();

        scene.FlushDestroys();
        AdvanceLoading();
        if (pendingBuilt != null)
        {
            var built = pendingBuilt;
            pendingBuilt = null;
            asyncLoad = null;
            if (pendingLoad == null)
            {
                prepareScene?.Invoke(built);
                Activate(built);
            }
        }
        if (pendingLoad != null)
        {
            var name = pendingLoad;
            pendingLoad = null;
            asyncLoad = null;
            Scene? next = null;
            try { next = BuildNow(name); }
            catch (Exception e) { Log.Error($"Scene \"{name}\" could not be built ({e.GetType().Name}: {e.Message}); staying in the current scene."); }
            if (next != null) Activate(next);
        }
        Settings.FlushIfDue();
    }

    private void AdvanceAnimations(Scene scene)
    {
        animators.Clear();
        scene.FindAll(animators);
        for (int i = 0; i < animators.Count; i++)
        {
            if (i + 4 < animators.Count) Prefetch.Object(animators[i + 4]);
            var a = animators[i];
            if (a.IsActiveAndEnabled) Guard(a, "animation", a, static p => p.Advance(p.Scene.Engine.Time.FrameTime));
        }
    }

    private void AdvanceLoading()
    {
        var load = asyncLoad;
        if (load == null) return;
        if (!load.Built)
        {
            bool more;
            try { more = load.Steps.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Scene \"{load.SceneName}\" could not be built ({e.GetType().Name}: {e.Message}); going back to the first scene.");
                load.Failed = true;
                asyncLoad = null;
                // Nobody waits on a loading screen for a scene that will never come.
                if (sceneList.Count > 0 && ActiveScene?.Index != 0) pendingLoad = sceneList.NameOf(0);
                return;
            }
            if (more)
            {
                load.Progress = Math.Clamp(load.Steps.Current, 0f, 1f) * 0.9f;
                return;
            }
            load.Built = true;
            load.Progress = 0.9f;
            prepareScene?.Invoke(load.Scene);
            return;
        }
        // Built in an earlier frame: activation replaces the current scene now.
        asyncLoad = null;
        load.Progress = 1f;
        load.IsDone = true;
        Activate(load.Scene);
    }

    /// <summary>Writes the settings and stops; called by the host when the game ends.</summary>
    public void Shutdown()
    {
        Settings.Flush();
        ActiveScene?.Unload();
    }

    // ---- guarded calls ----

    /// <summary>Counts where frames spend their time while set (the bench sets one; null costs nothing).</summary>
    public FrameProfile? Profile { get; set; }

    internal void Invoke(Behaviour b, Hook hook, Collider? other)
    {
        var profile = Profile;
        if (profile != null && hook is Hook.Frame or Hook.PhysicsStep)
        {
            long t0 = FrameProfile.Now;
            InvokeGuarded(b, hook, other);
            profile.AddHook(b.GetType(), FrameProfile.Now - t0);
        }
        else InvokeGuarded(b, hook, other);
    }

    private void InvokeGuarded(Behaviour b, Hook hook, Collider? other)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: b.OnCreate(); break;
                case Hook.FirstFrame: b.OnFirstFrame(); break;
                case Hook.Frame: b.OnFrame(); break;
                case Hook.PhysicsStep: b.OnPhysicsStep(); break;
                case Hook.TriggerEnter: b.OnTriggerEnter(other!); break;
                case Hook.TriggerStay: b.OnTriggerStay(other!); break;
                case Hook.TriggerExit: b.OnTriggerExit(other!); break;
            }
        }
        catch (Exception e)
        {
            Log.HookFailed(b, HookName(hook), e);
        }
    }

    private static string HookName(Hook h) => h switch
    {
        Hook.Create => "creation hook",
        Hook.FirstFrame => "first-frame hook",
        Hook.Frame => "frame hook",
        Hook.PhysicsStep => "physics-step hook",
        Hook.TriggerEnter => "trigger-enter hook",
        Hook.TriggerStay => "trigger-stay hook",
        _ => "trigger-exit hook",
    };

    /// <summary>Runs a control handler or event; a failure is logged once and stops only that call.</summary>
    public void Guard(Component owner, string what, Action action)
    {
        try { action(); }
        catch (Exception e) { Log.HookFailed(owner, what, e); }
    }

    internal void Guard<T>(Component owner, string what, T state, Action<T> action)
    {
        try { action(state); }
        catch (Exception e) { Log.HookFailed(owner, what, e); }
    }
}
