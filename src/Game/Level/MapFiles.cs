namespace MeadowHop.Game.Level;

/// <summary>
/// Where a map and the files it names (its tileset, the tileset's picture) are read from. Paths are relative,
/// '/'-separated, and never leave the folder the source stands for.
/// </summary>
internal interface IMapFiles
{
    /// <summary>How messages name the folder paths must stay inside ("the assets folder").</summary>
    string FolderName { get; }
    bool Exists(string path);
    /// <summary>The whole UTF-8 text; throws IOException, UnauthorizedAccessException or ArgumentException.</summary>
    string ReadText(string path);
    /// <summary>The file on disk.</summary>
    string FullPath(string path);
    /// <summary>The tileset a map names, which a source may find somewhere else than beside the map.</summary>
    string Tileset(string path) => path;
    /// <summary>The tileset's picture, by its file on disk; throws IOException, InvalidDataException or ArgumentException.</summary>
    Texture Picture(string fullPath) => Texture.FromPng(fullPath);
}

/// <summary>The shipped levels, read from the assets folder.</summary>
internal sealed class AssetMapFiles(Assets assets) : IMapFiles
{
    public string FolderName => "the assets folder";
    public bool Exists(string path) => assets.Exists(path);
    public string ReadText(string path) => assets.ReadText(path);
    public string FullPath(string path) => assets.PathOf(path);
}
