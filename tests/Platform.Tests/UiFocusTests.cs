/*
 * Checks how keyboard focus moves through the UI and which keys are left for the game. Build makes
 * one canvas with six menu controls, a hidden two-button question and a hidden modal panel, and
 * runs a first frame so that focus has settled. Tests then tap keys, one frame per tap, and look
 * at the focused control, the recorded clicks and the keys KeyWatcher saw. A key the UI has used
 * no longer shows as pressed to the game, so an empty Seen list proves that the UI took it.
 */
using System.Numerics;
using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

/// <summary>Remembers whether play saw a key go down after the UI had its turn.</summary>
public sealed class KeyWatcher : Behaviour
{
    public readonly List<Key> Seen = new();
    public override void OnFrame()
    {
        foreach (var k in (Key[])[Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Space, Key.Escape])
            if (Input.WentDown(k)) Seen.Add(k);
    }
}

public class UiFocusTests
{
    /// <summary>
    /// Holds the host and the controls of one test. Build fills the fields, so they are not usable
    /// before it returns.
    /// </summary>
    private sealed class Screen
    {
        public HeadlessHost Host = null!;
        public Scene Scene = null!;
        public SceneObject Canvas = null!;
        public UiButton Play = null!, Options = null!, Quit = null!, Yes = null!, No = null!;
        public UiSlider Volume = null!;
        public UiToggle Story = null!;
        public UiDropdown Language = null!;
        public SceneObject Question = null!, Modal = null!;
        public UiButton Resume = null!;
        public KeyWatcher Keys = null!;
        public List<string> Clicks = new();
        public ScriptedInput Input => Host.Input;
        public UiControl? Focused => Host.Engine.Ui.Focus.Focused;
        /// <summary>
        /// Runs the frame as well, so the effect of the key can be checked as soon as this returns.
        /// </summary>
        public void Tap(Key k) { Input.Tap(k); Host.Frame(); }
    }

    private static SceneObject At(Scene s, SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = s.Create(name, parent);
        o.Add(UiRect.At(0f, 0f, x, y, w, h));
        return o;
    }

    // A menu column, a row of two side-by-side buttons (a question), and a whole-screen modal panel above all.
    private static Screen Build(bool navigable)
    {
        var f = new Screen();
        f.Host = Kit.Host(s =>
        {
            f.Scene = s;
            f.Canvas = s.Create("Canvas");
            // Decides whether the menu takes the arrow keys and Enter by itself; when false, only
            // a blocking panel gives the UI those keys.
            f.Canvas.Add(new Canvas { KeyboardNavigation = navigable });
            f.Keys = f.Canvas.Add(new KeyWatcher());
            UiButton Button(SceneObject parent, string name, float x, float y)
            {
                var b = At(s, parent, name, x, y, 200, 60).Add(new UiButton());
                b.Click.Add(() => f.Clicks.Add(name));
                return b;
            }
            f.Play = Button(f.Canvas, "Play", 200, 100);
            f.Options = Button(f.Canvas, "Options", 200, 180);
            f.Volume = At(s, f.Canvas, "Volume", 600, 100, 300, 30).Add(new UiSlider { Min = 0f, Max = 1f });
            // Sets the starting value without raising Changed, so tests count only changes made by
            // keys.
            f.Volume.SetWithoutNotify(0.5f);
            f.Story = At(s, f.Canvas, "Story", 600, 180, 60, 40).Add(new UiToggle());
            f.Language = At(s, f.Canvas, "Language", 600, 260, 300, 48).Add(new UiDropdown { ItemHeight = 48 });
            f.Language.Options.AddRange(["English", "Русский", "Українська"]);
            // Created after the drop-down although it stands in the left column. Up and Down
            // follow the order of creation and not the position, so Quit comes last.
            f.Quit = Button(f.Canvas, "Quit", 200, 260);
            f.Question = s.Create("Question", f.Canvas);
            f.Question.Add(UiRect.Fill());
            f.Yes = Button(f.Question, "Yes", 500, 500);
            f.No = Button(f.Question, "No", 760, 500);
            f.Question.SetActive(false);
            f.Modal = s.Create("Modal", f.Canvas);
            f.Modal.Add(UiRect.Fill());
            // Covering the whole canvas and blocking the pointer is what makes this panel modal;
            // the question has no such image.
            f.Modal.Add(new UiImage { BlocksPointer = true });
            f.Resume = Button(f.Modal, "Resume", 640, 360);
            f.Modal.SetActive(false);
        });
        f.Host.Frame();
        return f;
    }

    [Fact]
    public void A_menu_screen_focuses_its_first_control_and_up_and_down_reach_every_control_in_order_wrapping()
    {
        var f = Build(navigable: true);
        Assert.Same(f.Play, f.Focused);
        Assert.True(f.Play.Focused);

        var order = new List<UiControl?>();
        // Six controls and seven presses: the sixth wraps round to Play and the seventh reaches
        // Options again.
        for (int i = 0; i < 7; i++) { f.Tap(Key.Down); order.Add(f.Focused); }
        Assert.Equal<UiControl?>([f.Options, f.Volume, f.Story, f.Language, f.Quit, f.Play, f.Options], order);
        Assert.False(f.Play.Focused);
        // From Options the first Up goes to Play, and the second wraps backwards to Quit.
        f.Tap(Key.Up);
        f.Tap(Key.Up);
        Assert.Same(f.Quit, f.Focused);
        // The menu took the arrows; play never saw them.
        Assert.Empty(f.Keys.Seen);
    }

    [Fact]
    public void Enter_clicks_a_button_and_flips_a_toggle_and_left_and_right_move_a_slider_by_a_tenth()
    {
        var f = Build(navigable: true);
        f.Tap(Key.Enter);
        Assert.Equal(["Play"], f.Clicks);

        f.Tap(Key.Down);
        f.Tap(Key.Down);
        Assert.Same(f.Volume, f.Focused);
        var changes = new List<float>();
        f.Volume.Changed.Add(changes.Add);
        f.Tap(Key.Right);
        f.Tap(Key.Right);
        f.Tap(Key.Left);
        // 0.5 + 0.1 + 0.1 - 0.1 = 0.6, with one Changed call per key.
        Assert.Equal(0.6f, f.Volume.Value, 3);
        Assert.Equal(3, changes.Count);
        // Four steps reach the maximum; the other eight must neither pass 1 nor move the focus to
        // another control.
        for (int i = 0; i < 12; i++) f.Tap(Key.Right);
        Assert.Equal(1f, f.Volume.Value);
        Assert.Same(f.Volume, f.Focused);

        f.Tap(Key.Down);
        bool before = f.Story.IsOn;
        f.Tap(Key.Enter);
        Assert.Equal(!before, f.Story.IsOn);
        Assert.Empty(f.Keys.Seen);
    }

    [Fact]
    public void Enter_opens_the_drop_down_the_arrows_walk_its_list_enter_picks_and_escape_closes_without_picking()
    {
        var f = Build(navigable: true);
        var picks = new List<int>();
        f.Language.Changed.Add(picks.Add);
        // Options, Volume, Story and then Language.
        for (int i = 0; i < 4; i++) f.Tap(Key.Down);
        Assert.Same(f.Language, f.Focused);

        f.Tap(Key.Enter);
        Assert.True(f.Language.IsOpen);
        Assert.Equal(0, f.Language.Highlighted);
        f.Tap(Key.Down);
        f.Tap(Key.Down);
        // The list has three entries, so the highlight goes 0, 1, 2 and stays at 2. Unlike the
        // focus order, it does not wrap.
        f.Tap(Key.Down);
        Assert.Equal(2, f.Language.Highlighted);
        Assert.Same(f.Language, f.Focused);
        f.Tap(Key.Enter);
        Assert.False(f.Language.IsOpen);
        Assert.Equal([2], picks);

        // Opening again starts at the chosen value, 2. Up only moves the highlight to 1, and
        // Escape drops that without a Changed call.
        f.Tap(Key.Enter);
        Assert.Equal(2, f.Language.Highlighted);
        f.Tap(Key.Up);
        f.Tap(Key.Escape);
        Assert.False(f.Language.IsOpen);
        Assert.Equal(2, f.Language.Value);
        Assert.Equal([2], picks);
        // Escape closed the list, so a pause menu reading Escape did not see it.
        Assert.Empty(f.Keys.Seen);
    }

    [Fact]
    public void Left_and_right_step_between_controls_side_by_side_and_a_panel_that_opens_takes_the_focus_and_gives_it_back()
    {
        var f = Build(navigable: true);
        f.Tap(Key.Down);
        Assert.Same(f.Options, f.Focused);
        // Story is the control beside Options, both at y = 180. Volume comes next in the Up and
        // Down order, but it lies higher up.
        f.Tap(Key.Right);
        Assert.Same(f.Story, f.Focused);
        f.Tap(Key.Left);
        Assert.Same(f.Options, f.Focused);

        f.Question.SetActive(true);
        f.Host.Frame();
        Assert.Same(f.Yes, f.Focused);
        f.Tap(Key.Right);
        Assert.Same(f.No, f.Focused);
        // Nothing lies to the right of No, so the focus stays: Left and Right do not wrap.
        f.Tap(Key.Right);
        Assert.Same(f.No, f.Focused);
        f.Tap(Key.Left);
        Assert.Same(f.Yes, f.Focused);

        f.Question.SetActive(false);
        f.Host.Frame();
        // The focus returns to the control that had it before the question opened, not to the
        // first one.
        Assert.Same(f.Options, f.Focused);
    }

    [Fact]
    public void A_focused_control_that_hides_hands_the_focus_back_when_it_returns()
    {
        var f = Build(navigable: true);
        f.Tap(Key.Down);
        // The question replaces the menu's buttons, as a confirmation does; "No" brings them back.
        f.Play.Object.SetActive(false);
        f.Options.Object.SetActive(false);
        f.Question.SetActive(true);
        f.Host.Frame();
        Assert.Same(f.Yes, f.Focused);
        f.Question.SetActive(false);
        f.Play.Object.SetActive(true);
        f.Options.Object.SetActive(true);
        f.Host.Frame();
        // Here the focused control itself was hidden. It is still remembered, and gets the focus
        // back instead of Play, the first control.
        Assert.Same(f.Options, f.Focused);
    }

    [Fact]
    public void During_play_the_keys_stay_with_the_game_until_a_whole_screen_panel_takes_control_away()
    {
        var f = Build(navigable: false);
        foreach (var k in (Key[])[Key.Down, Key.Up, Key.Left, Key.Right, Key.Enter]) f.Tap(k);
        Assert.Null(f.Focused);
        Assert.False(f.Host.Engine.Ui.Focus.Active);
        Assert.Empty(f.Clicks);
        // The keys arrive complete and in the order they were pressed, so the UI took none of
        // them.
        Assert.Equal([Key.Down, Key.Up, Key.Left, Key.Right, Key.Enter], f.Keys.Seen);
        Assert.All((UiControl[])[f.Play, f.Options, f.Volume, f.Story, f.Language, f.Quit], c => Assert.False(c.Focused));

        // Even with navigation off, a visible panel that blocks the whole canvas switches the
        // focus on.
        f.Modal.SetActive(true);
        f.Host.Frame();
        Assert.True(f.Host.Engine.Ui.Focus.Active);
        Assert.Same(f.Resume, f.Focused);
        // Only what lies above the panel can be reached.
        Assert.Equal([f.Resume], f.Host.Engine.Ui.Focus.Reachable);
        // Emptied so that the check below covers only keys pressed while the panel is open.
        f.Keys.Seen.Clear();
        // With a single reachable control, Down comes back to the same one.
        f.Tap(Key.Down);
        Assert.Same(f.Resume, f.Focused);
        // A gamepad's south button is Enter and jump at once; the press that resumes must not also jump.
        f.Input.Tap(Key.Enter);
        f.Input.Tap(Key.Space);
        f.Host.Frame();
        Assert.Equal(["Resume"], f.Clicks);
        Assert.Empty(f.Keys.Seen);

        f.Modal.SetActive(false);
        f.Host.Frame();
        Assert.Null(f.Focused);
        Assert.False(f.Resume.Focused);
        f.Tap(Key.Enter);
        Assert.Equal(["Resume"], f.Clicks);
        // With the panel gone, Enter belongs to the game again: no new click is added, and the
        // watcher sees the key.
        Assert.Equal([Key.Enter], f.Keys.Seen);
    }

    [Fact]
    public void Moving_the_mouse_over_a_control_moves_the_focus_there_and_a_still_mouse_leaves_the_keys_alone()
    {
        var f = Build(navigable: true);
        // Gives the mouse a known place away from the controls, so that the next position counts
        // as a movement.
        f.Input.Mouse = new Vector2(1, 1);
        f.Host.Frame();
        f.Input.Mouse = f.Quit.Object.Get<UiRect>()!.Rect.Centre;
        f.Host.Frame();
        Assert.Same(f.Quit, f.Focused);
        f.Tap(Key.Up);
        Assert.Same(f.Language, f.Focused);
        // The pointer still rests on Quit. If its position counted instead of its movement, these
        // frames would pull the focus back there.
        f.Host.Frames(3);
        Assert.Same(f.Language, f.Focused);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_delay_on_unscaled_time_so_it_works_in_a_paused_game()
    {
        var f = Build(navigable: true);
        f.Host.Engine.Time.TimeScale = 0f;
        f.Input.Hold(Key.Down);
        f.Host.Frame();
        Assert.Same(f.Options, f.Focused);
        // Six more frames are a tenth of a second, still within the delay, so only the first press
        // has moved the focus.
        f.Host.Frames(6);
        Assert.Same(f.Options, f.Focused);
        int moves = 0;
        var last = f.Focused;
        for (int i = 0; i < 60; i++)
        {
            f.Host.Frame();
            // Counts focus changes only; with six controls the focus wraps during the hold, so the
            // final position alone would not tell the number of steps.
            if (f.Focused != last) { moves++; last = f.Focused; }
        }
        f.Input.Release(Key.Down);
        // One second held: the delay, then a step every tenth of a second or so.
        Assert.InRange(moves, 4, 10);
    }
}
