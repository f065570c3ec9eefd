using MeadowHop.Game.Menus;

namespace MeadowHop.Game.LevelMaking;

/// <summary>
/// A player's own map played as a level: where it lies, where its level-complete panel leads, where its best time
/// is kept, and what a rebuild carries from the level it replaces. One per map, held by its scene's builder.
/// </summary>
public sealed class CustomLevel
{
    /// <summary>Scene names of players' maps start so; the rest is the map's full path.</summary>
    public const string ScenePrefix = "Custom:";

    public CustomLevel(string mapPath)
    {
        MapPath = Path.GetFullPath(mapPath);
        Folder = Path.GetDirectoryName(MapPath)!;
        MapFile = Path.GetFileName(MapPath);
    }

    /// <summary>The map's full path.</summary>
    public string MapPath { get; }
    /// <summary>The folder the map stands in, where its tileset is looked for.</summary>
    public string Folder { get; }
    /// <summary>The map's file name, as its messages name it.</summary>
    public string MapFile { get; }
    public string SceneName => ScenePrefix + MapPath;
    /// <summary>Where the level-complete panel's main menu button goes; null is the main menu.</summary>
    public string? ReturnScene { get; init; }
    /// <summary>Where its best time is kept; null keeps none.</summary>
    public IBestTime? BestTime { get; init; }

    /// <summary>Set while the level is built again in place of the one being played.</summary>
    public LevelCarry? Carry { get; set; }
    /// <summary>Whether the build under way replaces a level being played, so a refusal must keep that one.</summary>
    public bool Rebuilding { get; set; }
    /// <summary>The tileset file the last good build read, watched with the map.</summary>
    public string? TilesetPath { get; set; }
    /// <summary>The tileset's picture the last good build drew, watched with the map.</summary>
    public string? PicturePath { get; set; }
    /// <summary>The files the last build looked for (good or refused), the map first, each with its size and time before it was read.</summary>
    public IReadOnlyDictionary<string, (long Length, long Ticks)>? LastRead { get; set; }
    /// <summary>The map's own title (its string property "title") as the last good build read it.</summary>
    public string? MapTitle { get; set; }
    /// <summary>How many times the level was built again from a new save.</summary>
    public int Reloads { get; set; }

    public static bool IsCustom(string sceneName) => sceneName.StartsWith(ScenePrefix, StringComparison.Ordinal);
}

/// <summary>What a rebuilt level takes over from the one it replaces.</summary>
public sealed class LevelCarry
{
    public Vector3 HeroPosition;
    public bool FacingLeft;
    public float HeroSpeed, HeroSpeedX;
    public Vector2 Velocity;
    public int Lives;
    public Vector3 CameraPosition;
    public float Elapsed;
    /// <summary>The level was paused (the window had lost the focus to the editor, say); the rebuilt one opens paused.</summary>
    public bool Paused;
    public List<(string Name, Vector3 At)> Backdrop = new();
}
