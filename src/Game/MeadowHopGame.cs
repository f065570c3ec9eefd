using MeadowHop.Game.Scenes;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game;

/// <summary>The game as the executable and the tests start it: the scene list and the engine's settings.</summary>
public static class MeadowHopGame
{
    /// <summary>Scene index 0 is the main menu; the levels follow in play order, then the demo end.</summary>
    public static SceneList CreateScenes() => new SceneList()
        .Add(SceneNames.MainMenu, MainMenuScene.Build)
        .Add("Level1-1", s => LevelScene.Build(s, "Level1-1"))
        .Add("Level1-2", s => LevelScene.Build(s, "Level1-2"))
        .Add("LevelDemo", DemoScene.Build)
        .AddByName(SceneNames.LevelLoader, LoaderScene.Build)
        .AddByName(SceneNames.TestMechanic, s => LevelScene.Build(s, SceneNames.TestMechanic));

    /// <summary>Physics layers, frame rate and the like; once, before the first scene.</summary>
    public static void Configure(Engine engine)
    {
        Layers.Configure(engine.Layers);
        engine.Time.TargetFrameRate = 60;
        engine.Time.VerticalSync = true;
    }

    // Stands in for a scene whose builder has not been written yet: a camera and nothing else.
    private static IEnumerable<float> Placeholder(Scene s)
    {
        s.Create("Main Camera").Add<Camera>();
        yield break;
    }
}
