/*
 * Checks what game over does to the clock, the hero, the pointer and the panel, using a headless
 * arena. The tests of a game in progress start from Over, which builds the arena, runs one frame,
 * calls GameOver and hands back the arena, the controller and the panel; the button tests then
 * click a button found by its name under the panel. The last test skips Over and reads the
 * interface as it was built. The Android flag is static and shared by the process, so the class
 * runs in the serial collection.
 */
using MeadowHop.Game.Frame;
using MeadowHop.Game.Menus;
using MeadowHop.Game.State;
using MeadowHop.Game.Tests.Enemies;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.HeroDamage;

[Collection("Game state")]
public class GameOverTests
{
    private static (Arena, GameOverController, SceneObject) Over(bool android, bool touchControls = true)
    {
        // A bare object with this name is enough to see whether game over switches the touch
        // controls off.
        var a = new Arena((_, s) => { if (touchControls) s.Create("TouchControll"); });
        Global.isAndroid = android;
        a.Host.Frame();
        var controller = a.Scene.Find(FrameNames.GameOverName)!.Get<GameOverController>()!;
        // The player was steering with the keys, so the pointer had hidden itself.
        a.Host.Engine.Input.CursorVisible = false;
        controller.GameOver();
        return (a, controller, a.Find(FrameNames.PanelGameOverName)!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Game_over_freezes_the_level_and_shows_the_panel(bool android)
    {
        var (a, _, panel) = Over(android);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(0f, a.Host.Engine.Time.TimeScale);
        Assert.False(a.Hero.isControll);
        Assert.True(a.Host.Engine.Input.CursorVisible);
        Assert.False(a.Find(FrameNames.ButtonPauseName)!.ActiveSelf);
        // On Android the touch controls must be off, elsewhere the object must stay active.
        Assert.Equal(!android, a.Find("TouchControll")!.ActiveSelf);
        // The Android flag outlives the arena, so process state is reset before another test runs.
        MeadowHopGame.ResetProcessState();
    }

    [Fact]
    public void The_main_menu_button_unfreezes_and_loads_scene_zero()
    {
        var (a, _, panel) = Over(false);
        panel.FindChild("Box")!.FindChild("ButtonMainMenu")!.Get<UiButton>()!.PerformClick();
        // The clock must run again within the click itself; the scene is checked only after one
        // more frame.
        Assert.Equal(1f, a.Host.Engine.Time.TimeScale);
        a.Host.Frame();
        Assert.Equal(SceneNames.MainMenu, a.Host.Engine.ActiveScene!.Name);
    }

    [Fact]
    public void The_exit_button_quits_at_once_and_leaves_the_game_frozen()
    {
        var (a, _, panel) = Over(false);
        panel.FindChild("Box")!.FindChild("ButtonExitGame")!.Get<UiButton>()!.PerformClick();
        Assert.True(a.Host.Engine.QuitRequested);
        // Quitting is only a request on the engine, so the time scale can still be read: it keeps
        // the 0 set by game over.
        Assert.Equal(0f, a.Host.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_frame_builds_icons_for_every_possible_life_a_hidden_panel_and_its_captions()
    {
        var a = new Arena();
        var bar = a.Find(FrameNames.LifeBarName)!;
        Assert.Equal(a.Hero.livesMax, bar.ChildCount);
        Assert.All(Enumerable.Range(0, bar.ChildCount), i => Assert.NotNull(bar.GetChild(i).Get<UiImage>()!.Sprite));
        var gameOver = a.Scene.Find(FrameNames.GameOverName)!;
        Assert.NotNull(gameOver.Get<GameOverController>()!.panelGameOver);
        Assert.False(gameOver.Get<GameOverController>()!.panelGameOver!.ActiveSelf);
        Assert.Equal("Game over", a.Find("gameOver")!.Get<UiText>()!.Text);
        Assert.Equal("Main menu", a.Find("gameOverMainMenuButton")!.Get<UiText>()!.Text);
        Assert.Equal("Exit game", a.Find("gameOverExitGameButton")!.Get<UiText>()!.Text);
        Assert.Equal("Try again", a.Find("ButtonTryAgain")!.FindChild("Text")!.Get<UiText>()!.Text);
        Assert.NotNull(a.Scene.Find(FrameNames.ButtonPauseName)!.Get<UiButton>());
    }
}
