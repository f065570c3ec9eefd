/*
 * Fills the static game state and the ground sensor's flags with values, loads a level directly or
 * by way of the loader scene, and checks that none of them was reset on the way.
 */
using MeadowHop.Game.Hero;
using MeadowHop.Game.State;
using MeadowHop.Game.Tests.Menus;

namespace MeadowHop.Game.Tests;

/// <summary>The game state and the ground sensor's two flags live for the process, not for a scene.</summary>
[Collection("Game state")]
public class ProcessStateTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_process_wide_values_survive_a_scene_load(bool throughTheLoader)
    {
        using var run = new MenuRun();
        // The scene's index also serves as Global.level, so that the route through the loader ends
        // in the same level as the direct load.
        int demo = MeadowHopGame.CreateScenes().IndexOf("LevelDemo");
        Global.isAndroid = true;
        Global.isTutorial = false;
        Global.isPressedLeft = true;
        Global.isPressedRight = true;
        Global.level = demo;
        ScriptHeroCheckGround.heroCheckGround = true;
        ScriptHeroCheckGround.heroHitEnemy = true;

        if (throughTheLoader) run.Host.Engine.LoadScene(SceneNames.LevelLoader);
        else run.Host.Engine.LoadScene("LevelDemo");
        Assert.True(run.Host.RunUntil(() => run.Scene.Name == "LevelDemo", 30));
        run.Host.Frames(3);

        Assert.True(Global.isAndroid);
        Assert.False(Global.isTutorial);
        Assert.True(Global.isPressedLeft && Global.isPressedRight);
        Assert.Equal(demo, Global.level);
        Assert.True(ScriptHeroCheckGround.heroCheckGround);
        Assert.True(ScriptHeroCheckGround.heroHitEnemy);
        // Static values outlive the test, so they are cleared here before another one can meet
        // them.
        MeadowHopGame.ResetProcessState();
    }
}
