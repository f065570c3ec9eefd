/*
 * Checks the pause menu of a running level as a state that must be entered and left without a
 * trace. A pause stops time, takes control from the hero, swaps the pause button for the panel and
 * hides the touch controls; leaving it has to undo this, except where the level was already won or
 * lost. Running builds the usual starting point, Escape toggles the pause, and AssertRunning
 * spells out what normal play looks like. The later tests cover what must survive a pause: stored
 * progress, falling bodies, and sequences that run on game time.
 */
using System.Numerics;
using MeadowHop.Game.Frame;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Menus;

/// <summary>
/// The constructor resets state shared by the whole process, so these tests must stay in the same
/// collection as others that use it; tests in one collection do not run at the same time.
/// </summary>
[Collection("Game state")]
public class PauseMenuTests
{
    public PauseMenuTests() => MeadowHopGame.ResetProcessState();

    /// <summary>
    /// The panels that can open on top of the pause panel, at most one at a time. A new one belongs
    /// here so that the loops below check it too.
    /// </summary>
    private static readonly string[] SubPanels = ["PauseOptionsPanel", "PauseMainMenuPanel", "PauseExitGamePanel"];

    /// <summary>
    /// Two frames after the start the level is in normal play, the state AssertRunning describes.
    /// It has no win point, so a test that needs one builds its own FlowLevel.
    /// </summary>
    private static FlowLevel Running(bool touchBuild = false)
    {
        var level = new FlowLevel { WinPoint = null, TouchBuild = touchBuild }.Start();
        level.Host.Frames(2);
        return level;
    }

    private static void Escape(FlowLevel level)
    {
        level.Host.Input.Tap(Key.Escape);
        level.Host.Frame();
    }

    /// <summary>
    /// Used before and after a pause, so that "back to normal" means the same thing both times.
    /// </summary>
    private static void AssertRunning(FlowLevel level, bool touchBuild)
    {
        Assert.False(level.Pause.isPaused);
        Assert.Equal(1f, level.Engine.Time.TimeScale);
        Assert.True(level.Hero.isControll);
        Assert.True(level.Shown("ButtonPause"));
        Assert.False(level.Shown("PausePanel"));
        // Reads each panel's own flag. A panel left on under a hidden parent would look closed on
        // screen, yet show up again at the next pause.
        Assert.All(SubPanels, p => Assert.False(level.Obj(p).ActiveSelf, p));
        Assert.False(level.Pause.isPausedOptions || level.Pause.isPausedMainMenu || level.Pause.isPausedExitGame);
        Assert.Equal(touchBuild, level.Obj("TouchControll").ActiveSelf);
    }

    /// <summary>
    /// The second value names a sub-panel button to click during the pause, or null for none. With
    /// a sub-panel open, the second Escape must still close everything in one go.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, null)]
    [InlineData(false, "ButtonPauseOptions")]
    [InlineData(true, "ButtonPauseMainMenu")]
    [InlineData(false, "ButtonPauseExitGame")]
    public void Escape_twice_returns_exactly_to_the_running_state(bool touchBuild, string? subPanel)
    {
        var level = Running(touchBuild);
        AssertRunning(level, touchBuild);
        // Hidden first, so that finding it visible during the pause proves the key brought it up.
        level.Engine.Input.CursorVisible = false;

        Escape(level);
        Assert.True(level.Pause.isPaused);
        Assert.Equal(0f, level.Engine.Time.TimeScale);
        Assert.False(level.Hero.isControll);
        Assert.False(level.Shown("ButtonPause"));
        Assert.True(level.Shown("PausePanel"));
        Assert.False(level.Obj("TouchControll").ActiveSelf);
        Assert.True(level.Engine.Input.CursorVisible);
        if (subPanel != null) level.Click(subPanel);

        Escape(level);
        AssertRunning(level, touchBuild);
    }

    [Fact]
    public void The_pause_and_resume_buttons_do_what_the_key_does_but_leave_the_cursor_alone()
    {
        var level = Running();
        level.Engine.Input.CursorVisible = false;
        level.Click("ButtonPause");
        Assert.True(level.Pause.isPaused);
        Assert.Equal(0f, level.Engine.Time.TimeScale);
        Assert.False(level.Hero.isControll);
        // Pausing by button leaves the cursor as it was, where the Escape key shows it.
        Assert.False(level.Engine.Input.CursorVisible);
        level.Click("ButtonPauseOptions");
        level.Click("ButtonPauseResume");
        AssertRunning(level, false);
    }

    /// <summary>
    /// The first row opens one panel and the next six cover each ordered pair of the three. The
    /// last five end with none open: clicking the same button twice shuts its panel again, and so
    /// does answering No.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ButtonPauseOptions" }, "PauseOptionsPanel")]
    [InlineData(new[] { "ButtonPauseOptions", "ButtonPauseMainMenu" }, "PauseMainMenuPanel")]
    [InlineData(new[] { "ButtonPauseMainMenu", "ButtonPauseExitGame" }, "PauseExitGamePanel")]
    [InlineData(new[] { "ButtonPauseExitGame", "ButtonPauseOptions" }, "PauseOptionsPanel")]
    [InlineData(new[] { "ButtonPauseOptions", "ButtonPauseExitGame" }, "PauseExitGamePanel")]
    [InlineData(new[] { "ButtonPauseMainMenu", "ButtonPauseOptions" }, "PauseOptionsPanel")]
    [InlineData(new[] { "ButtonPauseExitGame", "ButtonPauseMainMenu" }, "PauseMainMenuPanel")]
    [InlineData(new[] { "ButtonPauseMainMenu", "ButtonPauseMainMenu" }, null)]
    [InlineData(new[] { "ButtonPauseExitGame", "ButtonPauseExitGame" }, null)]
    [InlineData(new[] { "ButtonPauseOptions", "ButtonPauseOptions" }, null)]
    [InlineData(new[] { "ButtonPauseMainMenu", "ButtonPauseMainMenuNo" }, null)]
    [InlineData(new[] { "ButtonPauseExitGame", "ButtonPauseExitGameNo" }, null)]
    public void The_three_sub_panels_shut_each_other(string[] clicks, string? open)
    {
        var level = Running();
        Escape(level);
        foreach (var c in clicks) level.Click(c);
        // With null expected, p == open is false for each name, so one line covers both "just this
        // one" and "none".
        foreach (var p in SubPanels) Assert.Equal(p == open, level.Obj(p).ActiveSelf);
        Assert.Equal(open == "PauseOptionsPanel", level.Pause.isPausedOptions);
        Assert.Equal(open == "PauseMainMenuPanel", level.Pause.isPausedMainMenu);
        Assert.Equal(open == "PauseExitGamePanel", level.Pause.isPausedExitGame);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pause_button_hides_the_touch_controls_of_a_touch_build_and_resume_brings_them_back(bool touchBuild)
    {
        var level = Running(touchBuild);
        // On a build without touch the controls must stay hidden throughout, so resuming may not
        // simply switch them on.
        Assert.Equal(touchBuild, level.Shown("TouchControll"));
        level.Click("ButtonPause");
        Assert.False(level.Shown("TouchControll"));
        level.Click("ButtonPauseResume");
        Assert.Equal(touchBuild, level.Shown("TouchControll"));
    }

    [Fact]
    public void Options_put_the_sliders_at_the_stored_volumes()
    {
        var level = Running();
        // Written after the level has started, so the sliders must read the store when the options
        // open. The two values differ so that swapped sliders would be noticed.
        level.Engine.Settings.SetFloat(SettingKeys.MusicVolume, 0.3f);
        level.Engine.Settings.SetFloat(SettingKeys.SoundVolume, 0.8f);
        Escape(level);
        level.Click("ButtonPauseOptions");
        Assert.Equal(0.3f, level.Obj("SliderMusicVolume").Get<UiSlider>()!.Value);
        Assert.Equal(0.8f, level.Obj("SliderSoundVolume").Get<UiSlider>()!.Value);
    }

    [Fact]
    public void Main_menu_from_the_pause_goes_straight_to_scene_0_and_stores_nothing()
    {
        var level = Running();
        // The stored lives (4) and the hero's lives (1) differ on purpose: saving the run on the
        // way out would turn the 4 into a 1.
        level.Engine.Settings.SetInt(SettingKeys.Lives, 4);
        level.Engine.Settings.SetInt(SettingKeys.Level, 2);
        level.Hero.livesCurrent = 1;
        Escape(level);
        level.Click("ButtonPauseMainMenu");
        level.Click("ButtonPauseMainMenuYes");
        level.Host.Frame();
        Assert.Equal(SceneNames.MainMenu, level.Scene.Name);
        Assert.Equal(1f, level.Engine.Time.TimeScale);
        Assert.Equal(4, level.Engine.Settings.GetInt(SettingKeys.Lives));
        Assert.Equal(2, level.Engine.Settings.GetInt(SettingKeys.Level));
    }

    [Fact]
    public void Exit_from_the_pause_quits_and_stores_nothing()
    {
        var level = Running();
        var settings = level.Engine.Settings;
        settings.SetInt(SettingKeys.Level, 2);
        int lives = settings.GetInt(SettingKeys.Lives);
        // Two more than the stored number, whatever that is, so that saving on exit would show.
        level.Hero.livesCurrent = lives + 2;
        Escape(level);
        level.Click("ButtonPauseExitGame");
        level.Click("ButtonPauseExitGameYes");
        // Quitting is only a request on the engine, so the test can go on and read the settings.
        Assert.True(level.Engine.QuitRequested);
        Assert.Equal(2, settings.GetInt(SettingKeys.Level));
        Assert.Equal(lives, settings.GetInt(SettingKeys.Lives));
    }

    [Fact]
    public void A_pause_freezes_the_world_and_the_timed_sequences_which_resume_where_they_stopped()
    {
        var level = new FlowLevel { HeroStart = new Vector2(-3f, 0.05f) }.Start();
        level.Host.Seconds(0.5f);
        // A body dropped from a height of 8 is already falling when the pause comes, so standing
        // still afterwards can only come from the pause.
        var beetle = level.Scene.Create("Faller", null, 3f, 8f);
        beetle.Add(new RigidBody());
        beetle.Add(new BoxCollider { Size = new Vector2(0.5f, 0.5f) });
        level.Host.Seconds(0.3f);
        // The win marker's picture stands for the timed sequences, so this level keeps its win
        // point.
        var marker = level.Win.Object.Get<SpriteRenderer>()!;

        Escape(level);
        var at = beetle.Position;
        var picture = marker.Sprite;
        // Counts physics steps as well, because an unchanged position alone would not show that
        // the simulation stopped.
        long steps = level.Engine.Time.PhysicsStepCount;
        level.Host.Seconds(5f);
        Assert.Equal(at, beetle.Position);
        Assert.Equal(picture, marker.Sprite);
        Assert.Equal(steps, level.Engine.Time.PhysicsStepCount);

        Escape(level);
        level.Host.Seconds(0.3f);
        Assert.True(beetle.Position.Y < at.Y);
        Assert.True(level.Engine.Time.PhysicsStepCount > steps);
    }

    [Fact]
    public void A_pause_during_the_level_complete_fade_freezes_it_and_does_not_hand_control_back()
    {
        // Built for touch so that the test can also see whether resuming wrongly brings the touch
        // controls back.
        var level = new FlowLevel { TouchBuild = true }.Start();
        Assert.True(level.Host.RunUntil(() => level.Win.isCheckWinPoint, 300));
        // Measured in game time, which the pause must not add to: 3 s pass before it and about 6.6
        // s after it, while its own 10 s do not count.
        double wonAt = level.Engine.Time.Elapsed;
        level.Host.Seconds(3f);
        var background = level.Obj(FrameNames.WinBackgroundName).Get<UiImage>()!;

        Escape(level);
        Assert.True(level.Pause.isPaused);
        Assert.True(level.Shown("PausePanel"));
        float alpha = background.Colour.A;
        // Longer than the roughly 6.6 s the fade still needs, so a fade that ran on would finish
        // here and show the buttons.
        level.Host.Seconds(10f);
        Assert.Equal(alpha, background.Colour.A);
        Assert.False(level.Shown(FrameNames.WinButtonsName));

        Escape(level);
        Assert.False(level.Pause.isPaused);
        Assert.Equal(1f, level.Engine.Time.TimeScale);
        // Resuming normally returns control, but the level is already won, so the hero must stay
        // still.
        Assert.False(level.Hero.isControll);
        Assert.False(level.Obj("TouchControll").ActiveSelf);
        Assert.True(level.Host.RunUntil(() => level.Shown(FrameNames.WinButtonsName), 600));
        // Game time stood still during the pause, so the fade still took its 9.6 s of it.
        Assert.InRange(level.Engine.Time.Elapsed - wonAt, 9.55, 9.65);
    }

    [Fact]
    public void Escape_leaves_a_game_over_panel_frozen()
    {
        var level = Running();
        // What the game-over panel does to the level: the pause button goes and time stops.
        level.Hero.isControll = false;
        level.Obj("ButtonPause").SetActive(false);
        level.Engine.Time.TimeScale = 0f;
        // Two presses, because a first one that wrongly paused would be followed by one that
        // resumes and sets time running. The time scale check below catches that case.
        Escape(level);
        Escape(level);
        Assert.False(level.Pause.isPaused);
        Assert.False(level.Shown("PausePanel"));
        Assert.Equal(0f, level.Engine.Time.TimeScale);
        Assert.False(level.Hero.isControll);
    }

    [Fact]
    public void On_a_touch_build_the_touch_controls_show_when_the_level_begins()
    {
        // Here no pause is involved: the starting state alone must depend on the build.
        Assert.True(Running(touchBuild: true).Obj("TouchControll").ActiveSelf);
        Assert.False(Running(touchBuild: false).Obj("TouchControll").ActiveSelf);
    }
}
