using MeadowHop.Game.Hero;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.Scenes;

namespace MeadowHop.Game;

/// <summary>The game as the executable and the tests start it: the scene list and the engine's settings.</summary>
public static class MeadowHopGame
{
    /// <summary>Scene index 0 is the main menu; the levels of the table follow in play order, then the demo end.</summary>
    public static SceneList CreateScenes()
    {
        var scenes = new SceneList().Add(SceneNames.MainMenu, MainMenuScene.Build);
        foreach (var level in LevelTable.Run)
        {
            if (level.Index != scenes.Count)
                throw new InvalidOperationException($"The level {level.SceneName} says it is scene {level.Index}, but it comes at {scenes.Count}.");
            scenes.Add(level.SceneName, s => LevelScene.Build(s, level));
        }
        scenes.Add(SceneNames.LevelDemo, DemoScene.Build).AddByName(SceneNames.LevelLoader, LoaderScene.Build);
        foreach (var level in LevelTable.ByName) scenes.AddByName(level.SceneName, s => LevelScene.Build(s, level));
        scenes.AddByName(CustomLevelsMenu.SceneName, CustomLevelsMenu.BuildWithListOpen);
        return scenes;
    }

    /// <summary>Physics layers, frame rate and the like; once, before the first scene.</summary>
    public static void Configure(Engine engine)
    {
        Layers.Configure(engine.Layers);
        engine.Time.TargetFrameRate = 60;
        engine.Time.VerticalSync = true;
    }

    /// <summary>Every process-wide value of the game back to its start, as in a fresh process (tests and benches run many games in one).</summary>
    public static void ResetProcessState()
    {
        Global.ResetForNewProcess();
        ScriptHeroCheckGround.ResetForNewProcess();
        // The words last read, which every language behaviour of a kind shares.
        LangCont_MainMenu.lng = new Lang();
        LangCont_Level1_1.lng = new Lang_Level1_1();
        LangCont_Level1_2.lng = new LangCont_Level1_2.Lang_Level1_2();
        LangCont_Level.lng = new Words();
        LangCont_LevelDemoMessage.lng = new Lang_DemoMessage();
        LangCont_Common.lng = new Lang_Common();
        LevelMaking.LevelMakingWords.Reset();
    }
}
