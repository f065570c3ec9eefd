using MeadowHop.Game.Level;

namespace MeadowHop.Game.LevelMaking;

/// <summary>
/// A player's map and the files beside it, anywhere on disk. A tileset named meadow.tsj that is not beside the
/// map is the game's own, so a map made next to nothing but itself still finds its tiles.
/// </summary>
internal sealed class FolderMapFiles : IMapFiles
{
    /// <summary>The game's own tileset, which maps name by this file name.</summary>
    public const string OwnTileset = "meadow.tsj";
    // Paths under this first segment are the game's assets; no player's folder holds one of that name.
    private const string Shipped = "<game>";

    private readonly Assets assets;

    public FolderMapFiles(string folder, Assets assets)
    {
        Folder = Path.GetFullPath(folder);
        this.assets = assets;
    }

    /// <summary>The folder the map stands in.</summary>
    public string Folder { get; }

    /// <summary>When set, every file the reader looks for, with its size and time as it was first looked for (before it is read).</summary>
    public Dictionary<string, (long Length, long Ticks)>? Seen { get; init; }

    public string FolderName => "the map's folder";

    public bool Exists(string path)
    {
        if (ShippedPath(path) is { } own) return assets.Exists(own);
        try { return File.Exists(FullPath(path)); }
        catch (ArgumentException) { return false; }
    }

    public string ReadText(string path)
    {
        if (ShippedPath(path) is { } own) return assets.ReadText(own);
        // Read as the game's own maps are: never from a pipe or a device, never past a map's cap, UTF-8 only.
        return AssetKinds.ReadText(FullPath(path), AssetKind.Map);
    }

    public string FullPath(string path)
    {
        var full = Resolve(path);
        if (Seen != null && !Seen.ContainsKey(full)) Seen[full] = FileStamp.Of(full);
        return full;
    }

    private string Resolve(string path)
    {
        if (ShippedPath(path) is { } own) return assets.PathOf(own);
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || path.Contains('\0'))
            throw new ArgumentException($"\"{path}\" is not a path inside {Folder}.");
        var full = Path.GetFullPath(Path.Combine(Folder, path));
        var root = Folder.EndsWith(Path.DirectorySeparatorChar) ? Folder : Folder + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal)) throw new ArgumentException($"\"{path}\" leads outside {Folder}.");
        return full;
    }

    public string Tileset(string path)
    {
        if (!string.Equals(Path.GetFileName(path), OwnTileset, StringComparison.Ordinal)) return path;
        // Our own maps opened where they lie (installed or in the sources): their tileset, unchanged, names a picture
        // in the game's art outside the map's folder, so the game's own copy stands for it.
        if (Exists(path) && !IsShipped(path)) return path;
        return Shipped + "/Levels/" + OwnTileset;
    }

    /// <summary>The most pixels a side of a tileset's picture may have: 256 tiles across, far more than a map needs.</summary>
    public const int PictureSide = 4096;

    // Read whole and checked to its last row: the picture may be one an editor is still writing, and the copy
    // checked is the one drawn.
    public Texture Picture(string fullPath) => Texture.FromCheckedPng(fullPath, PictureSide);

    private bool IsShipped(string path)
    {
        try { return string.Equals(ReadText(path), assets.ReadText("Levels/" + OwnTileset), StringComparison.Ordinal); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    private static string? ShippedPath(string path) =>
        path.StartsWith(Shipped + "/", StringComparison.Ordinal) ? path[(Shipped.Length + 1)..] : null;
}
