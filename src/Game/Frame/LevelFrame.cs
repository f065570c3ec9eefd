using MeadowHop.Platform;

namespace MeadowHop.Game.Frame;

/// <summary>
/// What every level shares, built once in code: the hero with its foot object, the camera, the canvas with
/// its panels and controls. Level files add what differs. Each subsystem adds its own part of the frame.
/// </summary>
public sealed class LevelFrame
{
    private readonly Dictionary<int, SceneObject> byTiledId = new();
    private readonly List<Action> links = new();

    public LevelFrame(Scene scene, LevelDescriptor level)
    {
        Scene = scene;
        Level = level;
    }

    /// <summary>A frame for the table's level of that name, or for a level of its map alone.</summary>
    public LevelFrame(Scene scene, string levelName) : this(scene, LevelTable.Find(levelName)) { }

    public Scene Scene { get; }
    /// <summary>The level's row of the level table.</summary>
    public LevelDescriptor Level { get; }
    /// <summary>Name of the level file without extension, e.g. "Level1-1".</summary>
    public string LevelName => Level.SceneName;
    public SceneObject Hero { get; set; } = null!;
    public SceneObject Camera { get; set; } = null!;
    public SceneObject Canvas { get; set; } = null!;
    /// <summary>Parent of everything the level file places.</summary>
    public SceneObject World { get; set; } = null!;

    /// <summary>Remembers which scene object a map object became, for references between map objects.</summary>
    public void Register(int tiledId, SceneObject built) => byTiledId[tiledId] = built;

    public SceneObject? ByTiledId(int id) => byTiledId.TryGetValue(id, out var o) ? o : null;

    /// <summary>Work that needs every map object built first (pairs of gates, boards of tutorial points).</summary>
    public void Later(Action link) => links.Add(link);

    /// <summary>Forgets the links not yet run: a refused map leaves nothing behind to link.</summary>
    public void DropLinks() => links.Clear();

    public void RunLinks()
    {
        foreach (var l in links) l();
        links.Clear();
    }
}
