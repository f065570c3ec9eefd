namespace MeadowHop.Game.Frame;

/// <summary>
/// What every level shares, built once in code: the hero with its foot object, the camera, the canvas with
/// its panels and controls. Level files add what differs. Each subsystem adds its own part of the frame.
/// </summary>
internal sealed class LevelFrame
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
    /// <summary>Where the map and its tileset are read; null reads the shipped assets.</summary>
    public Level.IMapFiles? MapFiles { get; init; }
    /// <summary>A refused map throws out of the build instead of showing the refusal in the level.</summary>
    public bool RefusalThrows { get; init; }
    /// <summary>The level's row of the level table.</summary>
    public LevelDescriptor Level { get; }
    /// <summary>Name of the level file without extension, e.g. "Level1-1".</summary>
    public string LevelName => Level.SceneName;
    public SceneObject Hero { get; set; } = null!;
    public SceneObject Camera { get; set; } = null!;
    public SceneObject Canvas { get; set; } = null!;
    /// <summary>Parent of everything the level file places.</summary>
    public SceneObject World { get; set; } = null!;

    // What the frame's parts made, for the parts built after them to wire their behaviours' fields.

    /// <summary>The backdrop's layers, placed once the map says where the camera starts.</summary>
    public SceneObject? Backdrop { get; set; }
    /// <summary>The on-screen arrows and jump button, shown on touch builds only.</summary>
    public SceneObject? TouchControls { get; set; }
    /// <summary>The pause button in the corner; the pause menu takes its click.</summary>
    public SceneObject? PauseButton { get; set; }
    /// <summary>The dark plate under the life bar's hearts, as wide as the hearts shown.</summary>
    public SceneObject? LifePlate { get; set; }
    /// <summary>The game-over panel, hidden until the lives run out.</summary>
    public SceneObject? GameOverPanel { get; set; }
    public SceneObject? PausePanel { get; set; }
    /// <summary>The buttons of the story, shown while a story holds the time.</summary>
    public SceneObject? StoryButtons { get; set; }
    public WinPanelParts? WinPanel { get; set; }
    /// <summary>The banner with the level's name, which steps aside while a panel covers the play.</summary>
    public SceneObject? Banner { get; set; }
    /// <summary>The map the level was built from, once it was read and placed.</summary>
    public Level.MapData? Map { get; set; }
    /// <summary>The map's content hash, once it is read ("" for a map that could not be).</summary>
    public string MapHash { get; set; } = "";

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

/// <summary>The level-complete overlay: its panels and the buttons a win point binds.</summary>
internal sealed class WinPanelParts
{
    /// <summary>The level's clock, which times the run and decides a new best.</summary>
    public Menus.LevelClock? Clock { get; init; }
    public required SceneObject Overlay { get; init; }
    public required UiImage Background { get; init; }
    public required SceneObject Buttons { get; init; }
    public required SceneObject MainMenuPanel { get; init; }
    public required SceneObject RestartPanel { get; init; }
    public required SceneObject ExitPanel { get; init; }
    public required UiButton NextLevel { get; init; }
    public required UiButton RestartLevel { get; init; }
    public required UiButton MainMenu { get; init; }
    public required UiButton ExitGame { get; init; }
    public required UiButton MainMenuYes { get; init; }
    public required UiButton MainMenuNo { get; init; }
    public required UiButton RestartYes { get; init; }
    public required UiButton RestartNo { get; init; }
    public required UiButton ExitYes { get; init; }
    public required UiButton ExitNo { get; init; }
    /// <summary>The first win point of the level takes the buttons; later ones share the panel without them.</summary>
    public bool Bound { get; set; }
}
