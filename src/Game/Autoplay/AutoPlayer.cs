using System.Numerics;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Menus;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Autoplay;

/// <summary>
/// A scripted player for the attract mode and the play-through test: the input of the whole game from the main
/// menu to the demo end and back. Buttons are pressed with real pointer events at their place on the screen (so the
/// UI's own hit test decides), levels are played by a <see cref="LevelPilot"/>; the keyboard, when given, still
/// counts on top. It reads only what a player sees: which panels are up, and what the pilot sees.
/// </summary>
public sealed class AutoPlayer : IInputSource
{
    /// <summary>Seconds a screen is left on show before the player acts, so a viewer can read it.</summary>
    public const float Settle = 1.0f;
    /// <summary>Seconds each story picture stays before Next.</summary>
    public const float StoryPage = 1.2f;
    // Seconds of play at which a level is pictured.
    private static readonly float[] PlayShots = [3f, 20f, 40f, 60f];

    private readonly Engine engine;
    private readonly IInputSource? keyboard;
    private Scene? scene;
    private double enteredAt;
    private double nextActionAt;
    private WinLevel? win;
    private LevelPilot? pilot;
    private SceneObject? storyButtons;
    private SceneObject? winButtons;
    private SceneObject? gameOver;
    private float played;
    private int playShot;
    private int storyPage;
    private bool wonShot, completeShot, gameOverSeen, wasHurt;
    private bool endSeen, isDemoEnd;
    private Vector2 pointer;
    private int clickStage;

    public AutoPlayer(Engine engine, IInputSource? keyboard = null)
    {
        this.engine = engine;
        this.keyboard = keyboard;
    }

    /// <summary>Asked to keep a picture of this frame, with a short name for the moment (e.g. "story-2").</summary>
    public Action<string>? Snapshot { get; set; }
    /// <summary>Ends the game once it is back in the main menu after the demo end.</summary>
    public bool QuitWhenDone { get; set; }
    /// <summary>The round is over: the main menu was reached again after the demo end.</summary>
    public bool Done { get; private set; }
    public int Clicks { get; private set; }
    public int Jumps { get; private set; }
    /// <summary>Times the hero was hurt while this player steered.</summary>
    public int Hurts { get; private set; }

    public void Sample(InputState state)
    {
        // The state lives on between frames: what this player does not press this frame is let go.
        if (keyboard != null) keyboard.Sample(state);
        else Array.Clear(state.Held);
        var now = engine.ActiveScene;
        if (now == null) return;
        if (now != scene) Enter(now);
        double t = engine.Time.UnscaledElapsed - enteredAt;

        // The pointer is ours: the mouse, no fingers.
        state.HasMouse = true;
        state.Touches.Clear();
        state.MouseDown = false;
        state.MousePressed = false;
        if (clickStage > 0)
        {
            // Moved there last frame (hover), press now, release on the next: a click the UI sees as any other.
            if (clickStage == 1) { state.MouseDown = true; state.MousePressed = true; clickStage = 2; }
            else clickStage = 0;
        }
        else if (win != null) PlayLevel(state, t);
        else if (now.Name == SceneNames.MainMenu) MainMenu(t);
        else if (isDemoEnd) DemoEnd(t);
        state.MousePosition = pointer;
    }

    private void Enter(Scene next)
    {
        scene = next;
        enteredAt = engine.Time.UnscaledElapsed;
        nextActionAt = Settle;
        clickStage = 0;
        win = next.FindComponent<WinLevel>();
        pilot = win != null ? new LevelPilot(next, win) : null;
        storyButtons = next.FindAny("StoryPanelButtons");
        winButtons = next.FindAny(FrameNames.WinButtonsName);
        gameOver = next.FindAny(FrameNames.PanelGameOverName);
        isDemoEnd = next.FindComponent<DemoSceneController>() != null;
        played = 0f;
        playShot = 0;
        storyPage = 0;
        wonShot = completeShot = gameOverSeen = wasHurt = false;
        Snapshot?.Invoke("shown");
    }

    private void MainMenu(double t)
    {
        if (t < nextActionAt) return;
        if (endSeen)
        {
            if (Done) return;
            Done = true;
            engine.Log.Info("autoplay: back in the main menu after the demo end");
            Snapshot?.Invoke("again");
            if (QuitWhenDone) engine.Quit();
            return;
        }
        Click("ButtonPlay", t, 5f);
    }

    private void DemoEnd(double t)
    {
        if (t < nextActionAt + 1f) return;
        endSeen = true;
        Snapshot?.Invoke("end");
        Click("ButtonMainMenu", t, 5f);
    }

    private void PlayLevel(InputState state, double t)
    {
        if (storyButtons is { ActiveInHierarchy: true })
        {
            if (t < nextActionAt) return;
            Snapshot?.Invoke($"story-{storyPage + 1}");
            if (Click("ButtonStoryNext", t, StoryPage)) storyPage++;
            return;
        }
        if (winButtons is { ActiveInHierarchy: true })
        {
            if (!completeShot)
            {
                completeShot = true;
                Snapshot?.Invoke("complete");
                nextActionAt = t + Settle;
                return;
            }
            if (t >= nextActionAt) Click("ButtonNextLevel", t, 5f);
            return;
        }
        if (win!.isCheckWinPoint)
        {
            // The overlay fades in over several seconds; picture it half way.
            if (!wonShot && win.winLevelLoaderBackground is { } bg && bg.Colour.A >= 0.5f)
            {
                wonShot = true;
                Snapshot?.Invoke("won");
            }
            return;
        }
        if (gameOver is { ActiveInHierarchy: true })
        {
            if (gameOverSeen) return;
            gameOverSeen = true;
            engine.Log.Warn($"autoplay: the hero lost every life in {scene!.Name}");
            Snapshot?.Invoke("game-over");
            return;
        }

        var hero = pilot!.Hero;
        bool hurt = hero != null && hero.state == Hero.Hero.HeroState.TakeDamage;
        if (hurt && !wasHurt)
        {
            Hurts++;
            engine.Log.Info(FormattableString.Invariant($"autoplay: hurt in {scene!.Name} at x={hero!.Object.Position.X:0.0} y={hero.Object.Position.Y:0.0}"));
        }
        wasHurt = hurt;
        var move = pilot.Next();
        if (move.Right) state.Held[(int)Key.Right] = true;
        if (move.Left) state.Held[(int)Key.Left] = true;
        if (move.Jump)
        {
            // A tap: down and up within the frame, as a quick finger does.
            state.Pressed[(int)Key.Space] = true;
            Jumps++;
        }
        played += engine.Time.FrameTime;
        if (playShot < PlayShots.Length && played >= PlayShots[playShot])
            Snapshot?.Invoke($"play-{PlayShots[playShot++]:0}s");
    }

    // Points at the named button if a player could press it now (shown, and the topmost thing under its middle).
    private bool Click(string name, double t, float thenWait)
    {
        var s = scene!;
        var button = s.FindAny(name)?.Get<UiButton>();
        var rect = button?.Object.Get<UiRect>();
        if (button == null || rect == null || !button.IsActiveAndEnabled || !button.Interactable) return false;
        var centre = rect.Rect.Centre;
        if (engine.Ui.HitTest(s, centre) != button) return false;
        pointer = engine.Screen.CanvasToScreen(centre, Canvas.DefaultReference);
        clickStage = 1;
        Clicks++;
        nextActionAt = t + thenWait;
        engine.Log.Info($"autoplay: {name} in {s.Name}");
        return true;
    }
}
