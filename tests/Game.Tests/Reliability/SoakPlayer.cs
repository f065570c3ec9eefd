using System.Numerics;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Hero;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.Menus;
using MeadowHop.Game.State;
using MeadowHop.Platform;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Tests.Reliability;

/// <summary>What a soak run saw.</summary>
internal sealed class SoakReport
{
    public int Frames;
    public int LevelStarts;
    public int GameOvers;
    public int LivesLost;
    public int Wins;
    public int Hits;
    public float FarthestX = float.MinValue;
    public int Pauses;
    public int UiClicks;
    public int Touches;
    public int Stalls;
    public int ScenesBuilt;
    public long HeapAfterWarmUp;
    public long HeapAtEnd;
    /// <summary>Scenes other than the active one still reachable after a full collection.</summary>
    public int OldScenesAlive;
    /// <summary>Per scene name, the object count when first seen and the largest seen later.</summary>
    public readonly Dictionary<string, (int First, int Max)> Objects = new();
    public readonly List<string> Failures = new();

    public override string ToString() =>
        $"{Frames} frames, {LevelStarts} level starts, {Hits} hits given, {LivesLost} lives lost, {GameOvers} game overs, {Wins} wins, farthest x {FarthestX:0.0}, {Pauses} pauses, {UiClicks} UI clicks, " +
        $"{Touches} touches, {Stalls} stalls, {ScenesBuilt} scenes built, heap {HeapAfterWarmUp / 1024} KB -> {HeapAtEnd / 1024} KB, " +
        $"old scenes alive {OldScenesAlive}, objects {string.Join(", ", Objects.Select(o => $"{o.Key} {o.Value.First}->{o.Value.Max}"))}";
}

/// <summary>
/// A random player for the real game, headless: it walks, jumps, pauses, taps the on-screen controls and clicks
/// whatever controls the screen shows, and finds its way back into the level after a game over.
/// </summary>
internal sealed class SoakPlayer : IDisposable
{
    private static readonly Key[] MoveKeys = [Key.Left, Key.Right, Key.A, Key.D];
    private static readonly Key[] JumpKeys = [Key.Space, Key.Up, Key.W];
    private static readonly Key[] OtherKeys = [Key.Down, Key.S, Key.Enter, Key.Tab, Key.Backspace];

    private readonly Random rnd;
    private readonly string level;
    private readonly List<UiControl> controls = new();
    private readonly List<WeakReference<Scene>> scenesSeen = new();
    private Scene? lastScene;
    private int framesInScene;
    private int keyChangeAt;
    private int touchUntil;
    private int lastErrorCount;
    private int lastLives = -1;
    private bool gameOverCounted, winCounted;
    private readonly HashSet<string> notClicked = new(StringComparer.Ordinal);

    public SoakPlayer(string level, int seed, bool touchBuild = false)
    {
        this.level = level;
        rnd = new Random(seed);
        MeadowHopGame.ResetProcessState();
        SettingsFolder = Directory.CreateTempSubdirectory("meadow-soak-").FullName;
        Host = new HeadlessHost(MeadowHopGame.CreateScenes(), Assets.DefaultRoot, new SettingsStore(new Log(), SettingsFolder),
            seed: seed, touchBuild: touchBuild);
        MeadowHopGame.Configure(Host.Engine);
        Host.Engine.Start();
        // Play leads to the first level; a checkout without its map would only show the refusal of a missing file.
        if (!File.Exists(Path.Combine(Assets.DefaultRoot, "Levels", "Level1-1.tmj"))) notClicked.Add("ButtonPlay");
        // The list of the player's own maps covers the menu until its Back; this player stays with the shipped levels.
        notClicked.Add("ButtonCustomLevels");
    }

    public HeadlessHost Host { get; }
    public string SettingsFolder { get; }
    public Scene Scene => Host.Scene;
    public SoakReport Report { get; } = new();
    private ScriptedInput In => Host.Input;

    public SoakReport Run(int frames)
    {
        int warmUp = Math.Min(frames / 10, 2000);
        for (int f = 0; f < frames; f++)
        {
            Step();
            if (f == warmUp) Report.HeapAfterWarmUp = Heap();
            if (f % 250 == 0) Sample();
        }
        Sample();
        lastScene = null;
        Report.HeapAtEnd = Heap();
        Report.OldScenesAlive = scenesSeen.Count(w => w.TryGetTarget(out var s) && !ReferenceEquals(s, Scene));
        return Report;
    }

    private long Heap()
    {
        // The silent device's record of played clips holds sources of old scenes; it is the test's, not the game's.
        Host.Audio.Played.Clear();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private void Sample()
    {
        var log = Host.Engine.Log;
        if (log.ErrorCount != lastErrorCount)
        {
            lastErrorCount = log.ErrorCount;
            Report.Failures.AddRange(log.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).Except(Report.Failures));
        }
        foreach (var l in log.Lines)
            if (l.Contains("failed", StringComparison.OrdinalIgnoreCase) && !Report.Failures.Contains(l)) Report.Failures.Add(l);
        int count = Scene.Objects.Count;
        if (framesInScene < 5) return;
        Report.Objects[Scene.Name] = Report.Objects.TryGetValue(Scene.Name, out var seen)
            ? (seen.First, Math.Max(seen.Max, count))
            : (count, count);
    }

    /// <summary>One frame of play.</summary>
    public void Step()
    {
        if (!ReferenceEquals(lastScene, Scene))
        {
            lastScene = Scene;
            framesInScene = 0;
            scenesSeen.Add(new WeakReference<Scene>(Scene));
            Report.ScenesBuilt++;
            if (IsLevel(Scene.Name)) Report.LevelStarts++;
            In.ReleaseAll();
            In.Touches.Clear();
            lastLives = -1;
            gameOverCounted = winCounted = false;
        }
        framesInScene++;

        switch (Scene.Name)
        {
            case SceneNames.MainMenu: PlayMenu(); break;
            case SceneNames.LevelLoader: break;
            case "LevelDemo":
                ClickSomething(0.02);
                if (framesInScene > 300) Press("ButtonMainMenu");
                break;
            default: PlayLevel(); break;
        }

        // Mostly a steady 60 Hz; now and then an uneven frame or a stall of the whole process.
        float dt = 1f / 60f;
        double r = rnd.NextDouble();
        if (r < 0.0005) { dt = 2f; Report.Stalls++; }
        else if (r < 0.1) dt = (float)(rnd.NextDouble() * 0.1);
        Host.Engine.RunFrame(dt);
        Report.Frames++;
    }

    private static bool IsLevel(string name) => name is not (SceneNames.MainMenu or SceneNames.LevelLoader or "LevelDemo");

    private void PlayMenu()
    {
        // A little wandering through the menu's panels, then back into the level under test (Play leads there too).
        if (level != SceneNames.TestMechanic) Host.Engine.Settings.SetInt(SettingKeys.Level, Host.Engine.Scenes.IndexOf(level));
        ClickSomething(0.05);
        if (framesInScene < 20 + rnd.Next(60)) return;
        // Mostly the progress carries no spare life, so game overs come often.
        if (rnd.NextDouble() < 0.7) Host.Engine.Settings.SetInt(SettingKeys.Lives, 0);
        PlayMenuStart();
    }

    private void PlayLevel()
    {
        var hero = Scene.FindAny("Hero")?.Get<HeroBehaviour>();
        // From its first frame on (which takes the stored lives), every life the hero loses is counted.
        if (hero != null && framesInScene > 2)
        {
            if (lastLives >= 0 && hero.livesCurrent < lastLives) Report.LivesLost += lastLives - hero.livesCurrent;
            lastLives = hero.livesCurrent;
            Report.FarthestX = Math.Max(Report.FarthestX, hero.Object.Position.X);
            // The test level has one pit and no enemies: now and then a hit comes the way an enemy gives it.
            if (hero.isControll && hero.state != HeroBehaviour.HeroState.TakeDamage && rnd.NextDouble() < 1.0 / 1500)
            {
                hero.TakeDamage();
                Report.Hits++;
            }
        }
        var over = Scene.FindAny(FrameNames.PanelGameOverName);
        if (over != null && over.ActiveInHierarchy)
        {
            if (!gameOverCounted) Report.GameOvers++;
            gameOverCounted = true;
            // The fingers come off the screen (a touch hides the mouse from the UI).
            In.Touches.Clear();
            // The player reads the panel for a moment, then takes the main-menu button.
            if (rnd.NextDouble() < 0.03) ClickOn("ButtonMainMenu");
            return;
        }

        if (framesInScene >= keyChangeAt)
        {
            // Short steps mostly, now and then a long run.
            keyChangeAt = framesInScene + 5 + (rnd.NextDouble() < 0.2 ? rnd.Next(600) : rnd.Next(120));
            foreach (var k in MoveKeys) In.Release(k);
            foreach (var k in JumpKeys) In.Release(k);
            foreach (var k in OtherKeys) In.Release(k);
            // Mostly onwards, to the right, where the enemies and the pits are.
            double move = rnd.NextDouble();
            if (move < 0.6) In.Hold(rnd.Next(2) == 0 ? Key.Right : Key.D);
            else if (move < 0.85) In.Hold(rnd.Next(2) == 0 ? Key.Left : Key.A);
            if (rnd.NextDouble() < 0.5) In.Hold(JumpKeys[rnd.Next(JumpKeys.Length)]);
            if (rnd.NextDouble() < 0.05) In.Hold(OtherKeys[rnd.Next(OtherKeys.Length)]);
        }
        if (rnd.NextDouble() < 0.05) In.Tap(JumpKeys[rnd.Next(JumpKeys.Length)]);
        if (rnd.NextDouble() < 0.002)
        {
            In.Tap(Key.Escape);
            Report.Pauses++;
        }
        if (rnd.NextDouble() < 0.001)
        {
            ClickOn(FrameNames.ButtonPauseName);
            Report.Pauses++;
        }
        Touch();
        var pause = Scene.FindComponent<PauseMenuController>();
        // While paused the player mostly fiddles with the panel; otherwise the odd click lands anywhere on screen.
        ClickSomething(pause is { isPaused: true } ? 0.03 : 0.004);
        if (pause != null && pause.IsLevelComplete() && !winCounted) { winCounted = true; Report.Wins++; }
        // Nobody stays paused for ever.
        if (pause is { isPaused: true } && rnd.NextDouble() < 0.01) ClickOn("ButtonPauseResume");
    }

    private void Touch()
    {
        if (framesInScene < touchUntil) return;
        In.Touches.Clear();
        if (rnd.NextDouble() > 0.02) return;
        // A finger on one of the on-screen buttons (or anywhere) for a moment.
        var touch = Scene.FindAny("TouchControll");
        Vector2 at = new((float)rnd.NextDouble() * 1280f, (float)rnd.NextDouble() * 720f);
        if (touch != null && touch.ActiveInHierarchy)
        {
            controls.Clear();
            CollectControls(touch);
            if (controls.Count > 0) at = RandomPointIn(controls[rnd.Next(controls.Count)]);
        }
        In.Touches.Add(new Pointer { Id = 1 + rnd.Next(3), Position = at, Down = true });
        touchUntil = framesInScene + 2 + rnd.Next(60);
        Report.Touches++;
    }

    private void CollectControls(SceneObject root)
    {
        foreach (var c in root.Components)
            if (c is UiControl u && u.IsActiveAndEnabled && u.Interactable && !notClicked.Contains(root.Name)) controls.Add(u);
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).ActiveInHierarchy) CollectControls(root.GetChild(i));
    }

    /// <summary>With the given chance, a mouse click (or a short drag on a slider) on one of the controls on screen.</summary>
    private void ClickSomething(double chance)
    {
        if (rnd.NextDouble() >= chance) return;
        controls.Clear();
        foreach (var o in Scene.Objects)
            if (o.Parent == null && o.ActiveInHierarchy) CollectControls(o);
        if (controls.Count == 0) return;
        var c = controls[rnd.Next(controls.Count)];
        In.Click(RandomPointIn(c));
        Report.UiClicks++;
    }

    private Vector2 RandomPointIn(UiControl c)
    {
        var r = c.Object.Get<UiRect>()?.Rect ?? new Rect(0, 0, 1280, 720);
        return new Vector2(r.X + (float)rnd.NextDouble() * r.Width, r.Y + (float)rnd.NextDouble() * r.Height);
    }

    /// <summary>A real mouse click on the middle of a named control, if it is on screen.</summary>
    private void ClickOn(string name)
    {
        var o = Scene.Find(name);
        var r = o?.Get<UiRect>();
        if (o == null || r == null || !o.ActiveInHierarchy) return;
        In.Click(r.Rect.Centre);
        Report.UiClicks++;
    }

    /// <summary>Presses a button through its handler binding (a panel may lie over it).</summary>
    private void Press(string name) => Scene.FindAny(name)?.Get<UiButton>()?.PerformClick();

    // ---- the end check ----

    /// <summary>Brings the player back into the level under test with the hero in hand, or says why not.</summary>
    public string? ReturnToLevel(int maxFrames = 20000)
    {
        for (int f = 0; f < maxFrames; f++)
        {
            In.ReleaseAll();
            In.Touches.Clear();
            var name = Scene.Name;
            if (name == level)
            {
                var hero = Scene.FindAny("Hero")?.Get<HeroBehaviour>();
                var pause = Scene.FindComponent<PauseMenuController>();
                var over = Scene.FindAny(FrameNames.PanelGameOverName);
                if (over != null && over.ActiveInHierarchy) Press("ButtonMainMenu");
                else if (pause is { isPaused: true }) Press("ButtonPauseResume");
                else if (Scene.FindAny("ButtonStorySkip") is { ActiveInHierarchy: true }) Press("ButtonStorySkip");
                else if (pause != null && pause.IsLevelComplete()) Press("ButtonRestartLevel");
                else if (hero != null && hero.isControll && hero.isGrounded && hero.state != HeroBehaviour.HeroState.TakeDamage
                    && Host.Engine.Time.TimeScale == 1f) return null;
            }
            else if (name == SceneNames.MainMenu) PlayMenuStart();
            else if (name == "LevelDemo") Press("ButtonMainMenu");
            // Another level (reached by Play or by a next-level button): its pause menu's main-menu answer leads out.
            else if (name != SceneNames.LevelLoader) Scene.FindComponent<PauseMenuController>()?.buttonPauseMainMenuYes();
            Host.Frame();
        }
        return $"still in {Scene.Name} after {maxFrames} frames";
    }

    private void PlayMenuStart()
    {
        if (level == SceneNames.TestMechanic) Press("ButtonTestLevel");
        else
        {
            Host.Engine.Settings.SetInt(SettingKeys.Level, Host.Engine.Scenes.IndexOf(level));
            Press("ButtonPlay");
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(SettingsFolder, recursive: true); } catch (IOException) { }
    }
}
