/*
 * Drives the real main menu headless and checks what a player would see: which panel shows, which
 * control has the focus, what a caption reads and what lands in the settings. Each test starts its
 * own MenuRun with a fresh settings folder, seeding it first where the test needs stored values.
 * Input then goes in through Tap, which runs one frame, or Click, which runs two, so an assertion
 * sees the state after those frames. Where focus returns only after a panel has closed, a further
 * frame has to run first. The shared xUnit collection keeps these tests from running in parallel
 * with the others in it.
 */
using MeadowHop.Game.Controls;
using MeadowHop.Game.Menus;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Menus;

/// <summary>The main menu's panels left the ways players expect, and the Controls and Assists panels used with keys and pad.</summary>
[Collection("Game state")]
public class MenuPanelsTests
{
    /// <summary>
    /// The three ways out of a panel; the switch in the theory below turns each into one input.
    /// </summary>
    public enum Leave { Escape, PadBack, BackButton }

    /// <summary>
    /// Yields eight cases: three ways out for each of the options and about panels, and two for the
    /// exit panel. The exit panel is given no back button name, so it must not be paired with
    /// BackButton, the only case that reads that name.
    /// </summary>
    public static TheoryData<string, string, string, Leave> Panels()
    {
        var data = new TheoryData<string, string, string, Leave>();
        foreach (var leave in Enum.GetValues<Leave>())
        {
            data.Add("ButtonOptions", "OptionsPanel", "ButtonOptionsBack", leave);
            data.Add("ButtonAbout", "AboutPanel", "ButtonAboutBack", leave);
        }
        data.Add("ButtonExit", "ExitPanel", "", Leave.Escape);
        data.Add("ButtonExit", "ExitPanel", "", Leave.PadBack);
        return data;
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void Every_main_menu_panel_closes_and_gives_the_focus_back_to_its_button(string opener, string panel, string back, Leave leave)
    {
        using var run = new MenuRun();
        run.Host.Engine.Ui.Focus.Focus(run.Control<UiButton>(opener));
        run.Tap(Key.Enter);
        Assert.True(run.Shown(panel));
        // The focus has to leave the opener here, or finding it there at the end would not show
        // that it came back.
        Assert.NotEqual(opener, run.Focused);

        switch (leave)
        {
            case Leave.Escape: run.Tap(Key.Escape); break;
            case Leave.PadBack: run.Tap(PadButton.East); break;
            case Leave.BackButton: run.Click(back); break;
        }
        // The focus follows in the next frame, as for any panel a frame hook closes.
        run.Host.Frame();

        Assert.False(run.Shown(panel));
        Assert.False(run.Menu.IsOptionsPanel || run.Menu.IsAboutPanel || run.Menu.IsExitPanel);
        Assert.Equal(opener, run.Focused);
        // Matters most for the exit panel: backing out of it must not count as agreeing to quit.
        Assert.False(run.Host.Engine.QuitRequested);
    }

    /// <summary>
    /// The first Enter asks for the reset and the second falls on whatever has the focus by then,
    /// so a hasty double press must end with the question gone and level 2 still stored.
    /// </summary>
    [Fact]
    public void Enter_twice_on_reset_keeps_the_progress()
    {
        using var run = new MenuRun(stored: s => s.SetInt(SettingKeys.Level, 2));
        run.Click("ButtonOptions");
        run.Host.Engine.Ui.Focus.Focus(run.Control<UiButton>("ButtonResetProgress"));
        run.Tap(Key.Enter);
        run.Tap(Key.Enter);
        Assert.Equal(2, run.Settings.GetInt(SettingKeys.Level));
        Assert.False(run.Shown("ResetGameAnswerPanel"));
    }

    /// <summary>
    /// Opens the panel by focus and Enter, not by mouse, so ButtonControls is the control that gets
    /// the focus back on closing. Options stays open underneath.
    /// </summary>
    private static void OpenControls(MenuRun run)
    {
        run.Click("ButtonOptions");
        run.Host.Engine.Ui.Focus.Focus(run.Control<UiButton>("ButtonControls"));
        run.Tap(Key.Enter);
        Assert.True(run.Shown("ControlsPanel"));
    }

    [Fact]
    public void A_key_is_rebound_with_the_keys_alone_and_escape_first_cancels_the_wait_then_closes()
    {
        using var run = new MenuRun();
        OpenControls(run);
        Assert.Equal("BindingWalkLeft0", run.Focused);
        Assert.Equal("←", run.Caption("BindingWalkLeft0"));
        Assert.Equal("Esc", run.Caption("BindingPause0"));

        run.Tap(Key.Enter);
        Assert.Equal("…", run.Caption("BindingWalkLeft0"));
        // Keys that move the focus elsewhere are taken as the binding while the panel waits.
        run.Tap(Key.Down);
        Assert.Equal("↓", run.Caption("BindingWalkLeft0"));
        // The stored form is three key slots parted by commas, then the pad button after a
        // semicolon. Only the first slot has changed to Down; A, the empty third slot and DpadLeft
        // stay as they were.
        Assert.Equal("Down,A,None;DpadLeft", run.Settings.GetString(Bindings.KeyOf(GameAction.WalkLeft)));
        Assert.Equal("BindingWalkLeft0", run.Focused);

        // The panel is waiting again, so this Escape ends the wait only: it is neither bound nor
        // passed on to close the panel, and the slot keeps the arrow it had.
        run.Tap(Key.Enter);
        run.Tap(Key.Escape);
        Assert.True(run.Shown("ControlsPanel"));
        Assert.Equal("↓", run.Caption("BindingWalkLeft0"));
        Assert.True(run.Shown("OptionsPanel"));

        // With no wait pending, the same key now closes Controls, and just that one level: Options
        // must survive the press.
        run.Tap(Key.Escape);
        Assert.False(run.Shown("ControlsPanel"));
        Assert.True(run.Shown("OptionsPanel"));
        run.Host.Frame();
        Assert.Equal("ButtonControls", run.Focused);
    }

    [Fact]
    public void A_key_in_use_is_taken_visibly_and_reset_brings_the_games_keys_back()
    {
        using var run = new MenuRun();
        OpenControls(run);
        // D sits in Walk right's second slot, so giving it to Jump empties that slot, and the
        // message names the action that lost it. One key never ends up serving both.
        run.Click("BindingJump0");
        run.Tap(Key.D);
        Assert.Equal("D", run.Caption("BindingJump0"));
        Assert.Equal(KeyNames.Unbound, run.Caption("BindingWalkRight1"));
        Assert.Equal("Taken from: Walk right", run.Caption("TextControlsMessage"));

        run.Click("ButtonResetBindings");
        Assert.Equal("W", run.Caption("BindingJump0"));
        Assert.Equal("D", run.Caption("BindingWalkRight1"));
        Assert.Equal("", run.Caption("TextControlsMessage"));
        // Reads the bindings back from the settings, which shows that the reset reached the store
        // and not just the captions.
        var b = PlayerControls.Of(run.Settings, run.Engine.Log);
        Assert.Equal(Key.W, b.KeyAt(GameAction.Jump, 0));
    }

    [Fact]
    public void Another_actions_only_key_is_not_taken_and_the_panel_says_whose_it_is()
    {
        using var run = new MenuRun();
        OpenControls(run);
        // Replaces Esc by K, which leaves K as the one key Pause has and sets up both refusals
        // below.
        run.Click("BindingPause0");
        run.Tap(Key.K);
        Assert.Equal("K", run.Caption("BindingPause0"));
        // Walk left's third slot is empty: taking K there would leave the pause with no key at all.
        run.Click("BindingWalkLeft2");
        run.Tap(Key.K);
        Assert.Equal("The only key of: Pause", run.Caption("TextControlsMessage"));
        Assert.Equal("K", run.Caption("BindingPause0"));
        // A refusal must change neither side: Pause keeps K and the slot that asked for it stays
        // empty.
        var b = PlayerControls.Of(run.Settings, run.Engine.Log);
        Assert.Equal(Key.K, b.KeyAt(GameAction.Pause, 0));
        Assert.Equal(Key.None, b.KeyAt(GameAction.WalkLeft, 2));
        // Into a slot that has a key neither: the pause is never handed walk left's key in its place.
        run.Click("BindingWalkLeft1");
        run.Tap(Key.K);
        Assert.Equal("The only key of: Pause", run.Caption("TextControlsMessage"));
        Assert.Equal("K", run.Caption("BindingPause0"));
        Assert.Equal("A", run.Caption("BindingWalkLeft1"));
    }

    [Fact]
    public void A_gamepad_button_is_bound_from_the_pad_and_the_pads_back_button_cancels_then_closes()
    {
        using var run = new MenuRun();
        OpenControls(run);
        // Slots 0 to 2 hold keys and slot 3 holds the pad button, hence the 3 in the name.
        run.Host.Engine.Ui.Focus.Focus(run.Control<UiButton>("BindingJump3"));
        // South presses the focused button here, and that same press must not be taken as the new
        // binding; the caption still shows the wait.
        run.Tap(PadButton.South);
        Assert.Equal("…", run.Caption("BindingJump3"));
        // A key does not go into the pad's slot.
        run.Tap(Key.K);
        Assert.Equal("…", run.Caption("BindingJump3"));
        run.Tap(PadButton.West);
        Assert.Equal("X", run.Caption("BindingJump3"));
        Assert.Equal(PadButton.West, PlayerControls.Of(run.Settings, run.Engine.Log).PadOf(GameAction.Jump));

        // South starts a new wait and East cancels it, so X stays. Only the next East, with no
        // wait pending, closes the panel.
        run.Tap(PadButton.South);
        run.Tap(PadButton.East);
        Assert.True(run.Shown("ControlsPanel"));
        Assert.Equal("X", run.Caption("BindingJump3"));
        run.Tap(PadButton.East);
        Assert.False(run.Shown("ControlsPanel"));
        Assert.True(run.Shown("OptionsPanel"));
    }

    [Fact]
    public void The_menus_walk_with_the_d_pad_and_the_stick()
    {
        using var run = new MenuRun();
        Assert.Equal("ButtonPlay", run.Focused);
        run.Tap(PadButton.DpadDown);
        Assert.Equal("ButtonOptions", run.Focused);
        run.Tap(PadButton.StickDown);
        Assert.Equal("ButtonAbout", run.Focused);
        run.Tap(PadButton.StickUp);
        Assert.Equal("ButtonOptions", run.Focused);
        run.Tap(PadButton.South);
        Assert.True(run.Shown("OptionsPanel"));
        Assert.Equal("SliderMusicVolume", run.Focused);
        // Read before the step, so the check holds whatever volume the menu starts with. One push
        // of the stick adds 0.1, so 0.5 would become 0.6.
        float before = run.Control<UiSlider>("SliderMusicVolume").Value;
        run.Tap(PadButton.StickRight);
        Assert.Equal(before + 0.1f, run.Control<UiSlider>("SliderMusicVolume").Value, 3);
    }

    [Fact]
    public void The_assists_are_stored_at_once_and_off_on_a_first_run()
    {
        using var run = new MenuRun();
        Assert.False(Assists.ForgivingJumps(run.Settings));
        Assert.Equal(100, Assists.GameSpeedPercent(run.Settings));
        run.Click("ButtonOptions");
        run.Click("ButtonAssists");
        Assert.True(run.Shown("AssistsPanel"));
        Assert.Equal("ToggleForgivingJumps", run.Focused);
        // Enter flips the toggle, and the store is read while the panel is still open: nothing
        // waits for a closing or a save button.
        run.Tap(Key.Enter);
        Assert.True(Assists.ForgivingJumps(run.Settings));

        var speed = run.Control<UiDropdown>("DropdownGameSpeed");
        run.Host.Engine.Ui.Focus.Focus(speed);
        // Enter opens the list, two steps Down lead from 100 to the entry for 80, and the second
        // Enter picks it.
        run.Tap(Key.Enter);
        run.Tap(Key.Down);
        run.Tap(Key.Down);
        run.Tap(Key.Enter);
        Assert.Equal(80, Assists.GameSpeedPercent(run.Settings));
        // The menu itself keeps its own pace.
        Assert.Equal(1f, run.Host.Engine.Time.Speed);

        run.Tap(Key.Escape);
        Assert.False(run.Shown("AssistsPanel"));
        run.Host.Frame();
        Assert.Equal("ButtonAssists", run.Focused);
    }

    [Fact]
    public void Reset_progress_forgets_the_best_times_too()
    {
        // Two levels get a best time, so that clearing just one of them would fail, and a changed
        // jump binding stands for what the reset must leave alone.
        using var run = new MenuRun(stored: s =>
        {
            s.SetFloat(LevelClock.BestKey("Level1-1"), 42f);
            s.SetFloat(LevelClock.BestKey("Level1-2"), 50f);
            s.SetString(Bindings.KeyOf(GameAction.Jump), "K,None,None;South");
        });
        run.Click("ButtonOptions");
        run.Click("ButtonResetProgress");
        run.Click("ButtonResetYes");
        // The keys themselves have to be gone; a time overwritten with zero would still count as
        // stored.
        Assert.False(run.Settings.HasKey(LevelClock.BestKey("Level1-1")));
        Assert.False(run.Settings.HasKey(LevelClock.BestKey("Level1-2")));
        // Settings are not progress.
        Assert.Equal("K,None,None;South", run.Settings.GetString(Bindings.KeyOf(GameAction.Jump)));
    }

    [Fact]
    public void The_about_text_scrolls_with_the_wheel_over_it_and_with_the_keys_while_it_has_the_focus()
    {
        using var run = new MenuRun();
        run.Click("ButtonAbout");
        var bar = run.Control<UiScrollBar>("ScrollbarAboutPanel");
        // A precondition for the rest: with no travel there would be nothing to scroll and the
        // later comparisons would say nothing.
        Assert.True(bar.ContentTravel > 0f, "the about text should be longer than its view");
        Assert.Equal("AboutView", run.Focused);

        // The bar's value falls as the text moves on and is 0 at the end, so scrolling down means
        // a smaller value. The margin of 0.05 demands a real step, not rounding noise.
        float v = bar.Value;
        run.Tap(Key.Down);
        Assert.True(bar.Value < v - 0.05f, "Down should scroll the text on");
        v = bar.Value;
        run.Tap(PadButton.DpadUp);
        Assert.True(bar.Value > v + 0.05f, "the D-pad up should scroll back");

        // The pointer is put over the text for a frame before the wheel turns, and the value is
        // read again after it, so that only the wheel's own effect is measured.
        run.Host.Input.Mouse = run.Centre("AboutView");
        run.Host.Frame();
        v = bar.Value;
        run.Host.Input.Wheel = -1f;
        run.Host.Frame();
        Assert.True(bar.Value < v - 0.05f, "the wheel over the text should scroll it");

        // At the end, Down moves on to the buttons below.
        bar.Value = 0f;
        // The value is already 0, so the press cannot scroll any further; it must move the focus
        // out of the view and leave the bar where it is.
        run.Tap(Key.Down);
        Assert.NotEqual("AboutView", run.Focused);
        Assert.Equal(0f, bar.Value);
    }
}
