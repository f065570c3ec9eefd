/*
 * Loses a level, presses Try again and checks that a fresh copy of the same level comes up in a
 * playable state. The first test goes from the menu through real damage to the panel, presses the
 * button in one of four ways and follows the scenes through the loader. The second opens the panel
 * directly in the test level, which is rebuilt without the loader. Both keep the lost scene
 * object, because the new scene has the same name and only the reference tells them apart.
 */
using MeadowHop.Game.Frame;
using MeadowHop.Game.Menus;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Menus;

/// <summary>The game-over panel's Try again: the lost level once more, as Play would begin it, storing nothing.</summary>
[Collection("Game state")]
public sealed class TryAgainTests
{
    /// <summary>
    /// Touch also switches the run to the touch build; the other three use the desktop one.
    /// </summary>
    public enum Press { Pointer, Enter, PadSouth, Touch }

    public static TheoryData<string, Press> Cases => new()
    {
        { "Level1-1", Press.Pointer },
        { "Level1-1", Press.Enter },
        { "Level1-1", Press.PadSouth },
        { "Level1-2", Press.Touch },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Try_again_plays_the_lost_level_again_through_the_loader_with_the_lives_it_began_with(string level, Press press)
    {
        // The stored level is a number, the position of the scene in the game's scene list, so it
        // is looked up by name here.
        int index = MeadowHopGame.CreateScenes().IndexOf(level);
        using var run = new MenuRun(touchBuild: press == Press.Touch, stored: s =>
        {
            s.SetInt(SettingKeys.Level, index);
            s.SetInt(SettingKeys.Lives, 1);
            s.SetInt(SettingKeys.Story, 0);
        });
        run.Menu.StartGame();
        // The 600 is a limit in frames; RunUntil gives false if the level has not come up by then.
        Assert.True(run.Host.RunUntil(() => run.Scene.Name == level, 600));
        run.Host.Frames(5);
        var lost = run.Scene;

        // Both lives lost the way a player loses them: hurt, back at the post, hurt again.
        var panel = run.Object(FrameNames.PanelGameOverName);
        // A new hit is given only once the hero has left the TakeDamage state, so each hit is
        // played out over its frames before the next one counts.
        while (!panel.ActiveInHierarchy)
        {
            if (run.Hero.state != MeadowHop.Game.Hero.Hero.HeroState.TakeDamage) run.Hero.TakeDamage();
            run.Host.Frame();
        }
        run.Host.Frame();
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        Assert.Equal("ButtonTryAgain", run.Focused);
        // Taken after the loss and before the press, so whatever losing stored is included and the
        // comparison at the end covers Try again alone.
        var stored = run.Settings.Serialize();

        switch (press)
        {
            case Press.Pointer: run.Click("ButtonTryAgain"); break;
            case Press.Enter: run.Tap(Key.Enter); break;
            case Press.PadSouth: run.Tap(PadButton.South); break;
            case Press.Touch:
                var at = run.Centre("ButtonTryAgain");
                // The touch is held for two frames, then reported once as lifted with the same Id
                // and position, and only then removed.
                run.Host.Input.Touches.Add(new Pointer { Id = 1, Position = at, Down = true });
                run.Host.Frames(2);
                // The finger lifts where it pressed.
                run.Host.Input.Touches[0] = new Pointer { Id = 1, Position = at, Down = false };
                run.Host.Frame();
                run.Host.Input.Touches.Clear();
                run.Host.Frames(2);
                break;
        }
        var seen = new List<string>();
        Assert.True(run.Host.RunUntil(() =>
        {
            // Adds a name only when it differs from the last one, so the list reads as the route
            // taken, such as LevelLoader and then Level1-1. It also serves as the failure message.
            if (seen.Count == 0 || seen[^1] != run.Scene.Name) seen.Add(run.Scene.Name);
            return run.Scene.Name == level && run.Scene != lost;
        }, 600), string.Join(", ", seen));
        run.Host.Frames(5);

        Assert.Contains(SceneNames.LevelLoader, seen);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.True(run.Hero.isControll);
        // The hero has its one stored life again, not the count the lost run ended with.
        Assert.Equal(1, run.Hero.livesCurrent);
        Assert.False(run.Shown(FrameNames.PanelGameOverName));
        Assert.Equal(stored, run.Settings.Serialize());
    }

    [Fact]
    public void Try_again_in_the_test_level_builds_it_again_directly_and_leaves_the_level_number()
    {
        var kit = new LevelKit(SceneNames.TestMechanic);
        kit.Host.Frames(3);
        // A marker value: the test level is reloaded by its own scene, so the number must come
        // through unchanged.
        Global.level = 2;
        var lost = kit.Scene;
        kit.Scene.FindComponent<GameOverController>()!.GameOver();
        kit.Host.Frame();
        kit.Scene.FindAny("ButtonTryAgain")!.Get<UiButton>()!.PerformClick();
        // One frame is enough here, as no loader scene comes in between.
        kit.Host.Frame();
        Assert.Equal(SceneNames.TestMechanic, kit.Scene.Name);
        Assert.NotSame(lost, kit.Scene);
        Assert.Equal(1f, kit.Engine.Time.TimeScale);
        Assert.Equal(2, Global.level);
    }
}
