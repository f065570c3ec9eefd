/*
 * Checks how the game answers when its window loses the focus: a running level pauses, while a
 * level already paused, over, won or telling its story, and the main menu, stay as they are. Each
 * test brings the game into one of these states, calls LoseFocus and compares the pause controller
 * with the panels on screen. Levels come from LevelKit or FlowLevel, the menu from MenuRun.
 */
using MeadowHop.Game.Frame;
using MeadowHop.Game.Menus;
using MeadowHop.Game.State;
using MeadowHop.Game.Tests.Menus;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Reliability;

/// <summary>A level pauses itself when the window loses the focus, exactly as its pause button pauses it, and only then.</summary>
[Collection("Game state")]
public sealed class FocusPauseTests
{
    private static void LoseFocus(HeadlessHost host)
    {
        host.Engine.HasFocus = false;
        // Setting the flag does nothing by itself; the game reacts while it runs a frame, so one
        // has to follow before the result is read.
        host.Frame();
    }

    [Fact]
    public void Losing_the_focus_in_a_running_level_opens_the_pause_panel_like_the_pause_button()
    {
        var kit = new LevelKit(SceneNames.TestMechanic);
        kit.Settle();
        LoseFocus(kit.Host);
        var pause = kit.Scene.FindComponent<PauseMenuController>()!;
        Assert.True(pause.isPaused);
        Assert.True(kit.Scene.FindAny("PausePanel")!.ActiveInHierarchy);
        Assert.False(kit.Scene.FindAny(FrameNames.ButtonPauseName)!.ActiveInHierarchy);
        Assert.Equal(0f, kit.Host.Engine.Time.TimeScale);
        Assert.False(kit.Hero.isControll);
        // Coming back changes nothing by itself; the player resumes.
        kit.Host.Engine.HasFocus = true;
        kit.Host.Frames(5);
        Assert.True(pause.isPaused);
        kit.Scene.FindAny("ButtonPauseResume")!.Get<UiButton>()!.PerformClick();
        kit.Host.Frame();
        Assert.Equal(1f, kit.Host.Engine.Time.TimeScale);
        Assert.True(kit.Hero.isControll);
        // And a second loss pauses again.
        LoseFocus(kit.Host);
        // The focus was given back above, so this is a fresh change from focused to unfocused and
        // not the first loss still lasting.
        Assert.True(pause.isPaused);
        Assert.Equal(0, kit.Host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Losing_the_focus_while_paused_keeps_the_pause_and_its_open_options()
    {
        var kit = new LevelKit(SceneNames.TestMechanic);
        kit.Settle();
        var pause = kit.Scene.FindComponent<PauseMenuController>()!;
        // The options are opened on top of the pause, so a focus loss that ran the pause from its
        // beginning again could be noticed by their closing.
        pause.pauseButtonOn();
        pause.pauseButtonOptions();
        LoseFocus(kit.Host);
        Assert.True(pause.isPaused);
        Assert.True(pause.isPausedOptions);
        Assert.True(kit.Scene.FindAny("PauseOptionsPanel")!.ActiveInHierarchy);
        Assert.Equal(0f, kit.Host.Engine.Time.TimeScale);
    }

    [Fact]
    public void Losing_the_focus_at_game_over_shows_no_pause_panel()
    {
        var kit = new LevelKit(SceneNames.TestMechanic);
        kit.Settle();
        // The game over is called directly, which spares the test from having the hero lose its
        // lives.
        kit.Scene.FindAny(FrameNames.GameOverName)!.Get<GameOverController>()!.GameOver();
        kit.Host.Frame();
        LoseFocus(kit.Host);
        Assert.False(kit.Scene.FindComponent<PauseMenuController>()!.isPaused);
        Assert.False(kit.Scene.FindAny("PausePanel")!.ActiveInHierarchy);
        Assert.True(kit.Scene.FindAny(FrameNames.PanelGameOverName)!.ActiveInHierarchy);
    }

    [Fact]
    public void Losing_the_focus_after_the_win_leaves_the_level_complete_screen_alone()
    {
        // The static values may still come from an earlier test, so they are cleared before the
        // level is built.
        MeadowHopGame.ResetProcessState();
        var level = new FlowLevel().Start(SceneNames.TestMechanic);
        Assert.True(level.Host.RunUntil(() => level.Win.isCheckWinPoint, 600));
        // The first loss comes right after the win, while the buttons are not yet due; a pause
        // here would stop game time and with it the fade.
        LoseFocus(level.Host);
        Assert.False(level.Pause.isPaused);
        Assert.False(level.Shown("PausePanel"));
        // The focus is still away, so the rest of the completion has to run on without it.
        level.CompleteLevel();
        LoseFocus(level.Host);
        level.Host.Engine.HasFocus = true;
        level.Host.Frame();
        Assert.False(level.Pause.isPaused);
        Assert.True(level.Shown(FrameNames.WinButtonsName));
    }

    [Fact]
    public void Losing_the_focus_during_the_story_leaves_the_story_on_screen()
    {
        MeadowHopGame.ResetProcessState();
        // Without a win point nothing can complete the level and cover the story. The two story
        // settings go in through the callback of Start, and the story buttons are up after one
        // frame.
        var level = new FlowLevel { WinPoint = null }.Start("Level1-1", host =>
        {
            host.Engine.Settings.SetInt(SettingKeys.Story, 1);
            host.Engine.Settings.SetInt(SettingKeys.StoryLevel1_1, 1);
        });
        level.Host.Frame();
        // Makes sure that the story really is showing, since the checks after the focus loss would
        // mean little without it.
        Assert.True(level.Shown("StoryPanelButtons"));
        LoseFocus(level.Host);
        Assert.False(level.Pause.isPaused);
        Assert.False(level.Shown("PausePanel"));
        Assert.True(level.Shown("StoryPanelButtons"));
    }

    [Fact]
    public void Losing_the_focus_in_the_main_menu_changes_nothing()
    {
        using var run = new MenuRun();
        LoseFocus(run.Host);
        run.Host.Frames(3);
        Assert.Equal(SceneNames.MainMenu, run.Scene.Name);
        // A menu has no pause panel to look for, so an unchanged time scale and the visible play
        // button stand for "nothing happened".
        Assert.Equal(1f, run.Host.Engine.Time.TimeScale);
        Assert.True(run.Shown("ButtonPlay"));
        Assert.Equal(0, run.Host.Engine.Log.ErrorCount);
    }
}
