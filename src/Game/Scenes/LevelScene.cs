using MeadowHop.Game.Frame;
using MeadowHop.Platform;

namespace MeadowHop.Game.Scenes;

/// <summary>Builds a level scene: the shared frame, then the level file's content.</summary>
public static partial class LevelScene
{
    /// <summary>Builds the level of the table's row with that scene name (or of its map alone), yielding progress between pieces.</summary>
    public static IEnumerable<float> Build(Scene scene, string levelName) => Build(scene, LevelTable.Find(levelName));

    /// <summary>Builds the level from its row of the level table, yielding progress between pieces.</summary>
    public static IEnumerable<float> Build(Scene scene, LevelDescriptor level)
    {
        var frame = new LevelFrame(scene, level);
        BuildCore(frame);
        yield return 0.2f;
        // The level's name is drawn under every panel (game over, pause, level complete, story).
        AddLevelBanner(frame);
        AddEnemyFrame(frame);
        AddAudioFrame(frame);
        AddFlowFrame(frame);
        AddLanguageFrame(frame);
        yield return 0.4f;
        foreach (var p in BuildContent(frame)) yield return 0.4f + p * 0.6f;
        frame.RunLinks();
        yield return 1f;
    }

    /// <summary>The hero, the camera, the canvas root, the touch controls.</summary>
    static partial void BuildCore(LevelFrame frame);
    /// <summary>The life bar and the game-over panel.</summary>
    static partial void AddEnemyFrame(LevelFrame frame);
    /// <summary>The sound-effect and music controllers and the volume controller.</summary>
    static partial void AddAudioFrame(LevelFrame frame);
    /// <summary>The pause menu, the level-complete panel, the story panels, the diagnostics.</summary>
    static partial void AddFlowFrame(LevelFrame frame);
    /// <summary>The banner with the level's name, shown as the level starts.</summary>
    static partial void AddLevelBanner(LevelFrame frame);
    /// <summary>The level's language behaviour and the texts it fills.</summary>
    static partial void AddLanguageFrame(LevelFrame frame);

    private static IEnumerable<float> BuildContent(LevelFrame frame)
    {
        var steps = new List<float>();
        LoadMap(frame, steps);
        return steps;
    }

    /// <summary>Reads the map and places its layers and objects; adds progress points as it goes.</summary>
    static partial void LoadMap(LevelFrame frame, List<float> progress);
}
