/*
 * Plays levels without a window, one key press at a time, and checks which control holds the
 * focus, what a press opens or closes, and whether the hero gets the keys back. A test starts a
 * FlowLevel or a LevelKit, and Tap then puts in a key and runs a frame, after which Focused gives
 * the name to compare. Presses build on one another: each moves the focus on from where the last
 * one left it, so a tap added or dropped in the middle shifts the control that a later Enter lands
 * on.
 */
using MeadowHop.Game.Frame;
using MeadowHop.Game.Menus;
using MeadowHop.Game.State;
using MeadowHop.Game.Tests.Levels;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Menus;

/// <summary>The level's panels (pause, level complete, story, game over) used with the keys, and play left alone.</summary>
[Collection("Game state")]
public class PanelKeyboardTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this reset runs before each one
    /// builds its level.
    /// </summary>
    public PanelKeyboardTests() => MeadowHopGame.ResetProcessState();

    /// <summary>
    /// The key is put in before the frame that handles it, so an assertion straight after Tap sees
    /// the outcome of a single frame.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key)
    {
        host.Input.Tap(key);
        host.Frame();
    }

    /// <summary>
    /// Gives null when nothing has the focus, so a comparison with a button's name fails as an
    /// ordinary assertion instead of throwing.
    /// </summary>
    private static string? Focused(HeadlessHost host) => host.Engine.Ui.Focus.Focused?.Object.Name;

    [Fact]
    public void In_play_the_arrows_and_enter_steer_the_hero_and_no_control_takes_the_focus()
    {
        var kit = new LevelKit(SceneNames.TestMechanic);
        kit.Host.Seconds(0.5f);
        Assert.False(kit.Host.Engine.Ui.Focus.Active);
        // Enter and Down are the keys that press and move in a menu; in play they must not wake
        // the focus.
        Tap(kit.Host, Key.Enter);
        Tap(kit.Host, Key.Down);
        Assert.Null(kit.Host.Engine.Ui.Focus.Focused);

        // Read after the two taps, so the distance checked below comes from holding Right alone.
        float x = kit.Position.X;
        kit.Host.Input.Hold(Key.Right);
        kit.Host.Seconds(1f);
        kit.Host.Input.Release(Key.Right);
        Assert.True(kit.Position.X > x + 0.5f, "the hero should have walked right");
        Assert.Null(kit.Host.Engine.Ui.Focus.Focused);
        Assert.False(kit.Scene.FindAny("ButtonPause")!.Get<UiButton>()!.Focused);
    }

    [Fact]
    public void The_pause_menu_opens_on_resume_its_options_take_the_focus_and_escape_gives_play_its_keys_back()
    {
        var level = new FlowLevel { WinPoint = null }.Start();
        level.Host.Frames(2);

        Tap(level.Host, Key.Escape);
        Assert.True(level.Pause.isPaused);
        // The pause itself is in force after the Escape frame; the focus is checked one frame
        // later.
        level.Host.Frame();
        Assert.Equal("ButtonPauseResume", Focused(level.Host));

        Tap(level.Host, Key.Down);
        Assert.Equal("ButtonPauseOptions", Focused(level.Host));
        Tap(level.Host, Key.Enter);
        Assert.True(level.Shown("PauseOptionsPanel"));
        Assert.Equal("SliderMusicVolume", Focused(level.Host));
        float before = level.Obj("SliderMusicVolume").Get<UiSlider>()!.Value;
        Tap(level.Host, Key.Right);
        // One press of Right moves the slider by a tenth, for example from 0.5 to 0.6; comparing
        // to three decimals leaves room for float rounding.
        Assert.Equal(before + 0.1f, level.Obj("SliderMusicVolume").Get<UiSlider>()!.Value, 3);

        // Escape inside the options closes the whole pause in one press instead of stepping back
        // to the pause buttons.
        Tap(level.Host, Key.Escape);
        Assert.False(level.Pause.isPaused);
        Assert.True(level.Hero.isControll);
        level.Host.Frame();
        Assert.Null(level.Engine.Ui.Focus.Focused);
        Assert.False(level.Engine.Ui.Focus.Active);
    }

    [Fact]
    public void Resume_by_enter_or_the_gamepad_button_does_not_make_the_hero_jump()
    {
        var kit = new LevelKit(SceneNames.TestMechanic);
        kit.Host.Seconds(1f);
        // The height of the hero at rest, against which both the missing jump and the real one are
        // measured.
        float y = kit.Position.Y;
        Tap(kit.Host, Key.Escape);
        kit.Host.Frame();
        Assert.Equal("ButtonPauseResume", Focused(kit.Host));
        // The south button of a gamepad is Enter and Space in the same frame.
        kit.Host.Input.Tap(Key.Enter);
        // Both keys go in before the one frame that follows. Running a frame between them would
        // let Enter resume first and make Space a separate press in play, which is a jump by
        // right.
        kit.Host.Input.Tap(Key.Space);
        kit.Host.Frame();
        Assert.False(kit.Scene.FindComponent<PauseMenuController>()!.isPaused);
        kit.Host.Seconds(0.3f);
        Assert.True(kit.Position.Y < y + 0.05f, "the press that resumed also made the hero jump");
        // A press of its own afterwards is a jump again.
        Tap(kit.Host, Key.Space);
        // Measured 0.2 s after the press, while the hero is still more than 0.3 units up; a longer
        // wait could find it landed again.
        kit.Host.Seconds(0.2f);
        Assert.True(kit.Position.Y > y + 0.3f, "a jump after the resume should lift the hero");
    }

    [Fact]
    public void A_pause_question_takes_the_focus_and_no_hands_it_back_to_its_button()
    {
        var level = new FlowLevel { WinPoint = null }.Start();
        level.Host.Frames(2);
        Tap(level.Host, Key.Escape);
        // Two presses go from Resume past Options to the main menu button.
        Tap(level.Host, Key.Down);
        Tap(level.Host, Key.Down);
        Assert.Equal("ButtonPauseMainMenu", Focused(level.Host));
        Tap(level.Host, Key.Enter);
        // Leaving would lose the run: the keys start on No.
        Assert.Equal("ButtonPauseMainMenuNo", Focused(level.Host));
        Tap(level.Host, Key.Left);
        Assert.Equal("ButtonPauseMainMenuYes", Focused(level.Host));
        Tap(level.Host, Key.Right);
        Assert.Equal("ButtonPauseMainMenuNo", Focused(level.Host));
        // Enter on No closes only the question: the focus returns to the button that asked it, and
        // the level is still the current scene.
        Tap(level.Host, Key.Enter);
        Assert.False(level.Shown("PauseMainMenuPanel"));
        Assert.Equal("ButtonPauseMainMenu", Focused(level.Host));
        Assert.Equal("Level1-1", level.Host.Scene.Name);
    }

    [Fact]
    public void The_level_complete_panel_is_used_with_the_keys_and_its_question_answers_back()
    {
        // Keeps the default win point, unlike the tests that set it to null, because this level
        // has to be completed.
        var level = new FlowLevel().Start();
        level.CompleteLevel();
        level.Host.Frame();
        Assert.Equal("ButtonNextLevel", Focused(level.Host));
        Tap(level.Host, Key.Down);
        Tap(level.Host, Key.Down);
        Assert.Equal("ButtonWinMainMenu", Focused(level.Host));
        Tap(level.Host, Key.Enter);
        Assert.True(level.Shown(FrameNames.WinMainMenuPanelName));
        // This question starts on Yes, where the pause menu's starts on No, so Right has to come
        // before Enter to answer No.
        Assert.Equal("ButtonWinMainMenuYes", Focused(level.Host));
        Tap(level.Host, Key.Right);
        Tap(level.Host, Key.Enter);
        Assert.True(level.Shown(FrameNames.WinButtonsName));
        Assert.Equal("ButtonWinMainMenu", Focused(level.Host));
        // Two presses up undo the two down and bring the focus back to the next level button, so
        // Enter leaves for the loader with the level number at 2.
        Tap(level.Host, Key.Up);
        Tap(level.Host, Key.Up);
        Tap(level.Host, Key.Enter);
        Assert.Equal(SceneNames.LevelLoader, level.Host.Scene.Name);
        Assert.Equal(2, Global.level);
    }

    [Fact]
    public void The_story_is_read_and_skipped_with_the_keys()
    {
        // The story settings go in through the callback given to Start, so they are set by the
        // time the story panel is looked for.
        var level = new FlowLevel { WinPoint = null }.Start("Level1-1", host =>
        {
            host.Engine.Settings.SetInt(SettingKeys.Story, 1);
            host.Engine.Settings.SetInt(SettingKeys.StoryLevel1_1, 1);
        });
        level.Host.Frames(2);
        Assert.True(level.Shown("StoryPanelButtons"));
        Assert.Equal("ButtonStoryNext", Focused(level.Host));
        Tap(level.Host, Key.Enter);
        Assert.True(level.Obj("StoryPicture2").ActiveSelf);
        // Enter on Next turned the page and left the focus there, so one Down reaches Skip.
        Tap(level.Host, Key.Down);
        Assert.Equal("ButtonStorySkip", Focused(level.Host));
        Tap(level.Host, Key.Enter);
        Assert.False(level.Shown("StoryPanelButtons"));
        Assert.True(level.Hero.isControll);
        // Skipping has to leave time running at normal speed as well as hide the buttons;
        // otherwise the hero would have control in a frozen level.
        Assert.Equal(1f, level.Engine.Time.TimeScale);
        Assert.Null(level.Engine.Ui.Focus.Focused);
    }

    [Fact]
    public void The_game_over_panel_of_a_real_level_is_used_with_the_keys()
    {
        var kit = new LevelKit(SceneNames.TestMechanic);
        kit.Host.Frames(3);
        // Called directly, so the panel opens without the hero having to lose its lives first.
        kit.Scene.FindComponent<GameOverController>()!.GameOver();
        kit.Host.Frame();
        Assert.Equal("ButtonTryAgain", Focused(kit.Host));
        Tap(kit.Host, Key.Down);
        Assert.Equal("ButtonMainMenu", Focused(kit.Host));
        Tap(kit.Host, Key.Down);
        Assert.Equal("ButtonExitGame", Focused(kit.Host));
        // The pause menu is out of reach under the game-over panel, and Escape does not unfreeze it.
        Tap(kit.Host, Key.Escape);
        Assert.Equal(0f, kit.Host.Engine.Time.TimeScale);
        // Escape left the focus on the exit button, so Up is needed before Enter. The main menu
        // then loads within that frame, with no question asked.
        Tap(kit.Host, Key.Up);
        Tap(kit.Host, Key.Enter);
        Assert.Equal(SceneNames.MainMenu, kit.Host.Scene.Name);
    }
}
