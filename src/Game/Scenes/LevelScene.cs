using MeadowHop.Game.Level;

namespace MeadowHop.Game.Scenes;

/// <summary>
/// Builds a level scene: the frame every level shares, then the level file's content. Each part records what it
/// made on the <see cref="LevelFrame"/>, and a later part wires its behaviours' fields from those handles.
/// </summary>
/// <summary>
/// Where a level's map is read when not from the shipped assets, whether a refused map throws out of the build
/// instead of showing the refusal in the level (a rebuild keeps the level it replaces), and what runs once it is built.
/// </summary>
internal sealed record LevelSource(IMapFiles Files, bool RefusalThrows, Action<LevelFrame>? Finish);

internal static partial class LevelScene
{
    /// <summary>Builds the level of the table's row with that scene name (or of its map alone), yielding progress between pieces.</summary>
    public static IEnumerable<float> Build(Scene scene, string levelName) => Build(scene, LevelTable.Find(levelName));

    /// <summary>Builds the level from its row of the level table, yielding progress between pieces; a source other than the shipped assets says where its map comes from.</summary>
    public static IEnumerable<float> Build(Scene scene, LevelDescriptor level, LevelSource? source = null)
    {
        var frame = new LevelFrame(scene, level) { MapFiles = source?.Files, RefusalThrows = source?.RefusalThrows ?? false };
        // The hero, the camera, the canvas with the touch controls, the backdrop.
        BuildCore(frame);
        yield return 0.2f;
        // Drawing order follows building order: the level's name under every panel (game over, pause, level complete, story).
        AddLevelBanner(frame);
        AddHud(frame);
        BuildAudio(frame);
        AddFlow(frame);
        CoverBanner(frame);
        AddLanguage(frame);
        yield return 0.4f;
        var progress = new List<float>();
        LoadMap(frame, progress);
        foreach (var p in progress) yield return 0.4f + p * 0.6f;
        AddReplays(frame);
        frame.RunLinks();
        source?.Finish?.Invoke(frame);
        yield return 1f;
    }
}
