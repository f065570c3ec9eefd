using System.Text.Json.Nodes;
using MeadowHop.Game.Level;

namespace MeadowHop.Game.LevelMaking;

/// <summary>One map of the levels folder as the list shows it.</summary>
public sealed record CustomLevelEntry(string MapPath, string Title, float? Best, string? Refusal)
{
    public bool Playable => Refusal == null;
}

/// <summary>
/// The player's own levels: the folder "levels" in the settings folder. On first use it gets the Tiled project
/// (the object classes and their properties), the tileset and its picture, so Tiled opens a map there ready to use.
/// </summary>
public static class LevelsFolder
{
    public const string Name = "levels";
    public const string ProjectFile = "meadow-hop.tiled-project";
    public const string ObjectTypesFile = "objecttypes.xml";
    public const string TilesPicture = "tiles.png";
    /// <summary>The shipped files a level maker needs beside the maps, under the assets folder.</summary>
    public static readonly string[] Kit = ["Levels/" + ProjectFile, "Levels/" + ObjectTypesFile];

    /// <summary>The folder, or null when the settings live only in memory.</summary>
    public static string? Of(Engine engine) => engine.Settings.Folder is { } f ? Path.Combine(f, Name) : null;

    public static BestTimesFile? BestTimes(Engine engine) =>
        Of(engine) is { } folder ? new BestTimesFile(Path.Combine(folder, BestTimesFile.FileName), engine.Log) : null;

    /// <summary>Makes the folder and copies in what it lacks of the kit; the player's own copies are never overwritten.</summary>
    public static void Prepare(Engine engine, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var file in Kit)
            CopyIfMissing(engine.Assets, file, Path.Combine(folder, Path.GetFileName(file)));
        CopyIfMissing(engine.Assets, "Art/tiles.png", Path.Combine(folder, TilesPicture));
        var tileset = Path.Combine(folder, FolderMapFiles.OwnTileset);
        if (!File.Exists(tileset))
        {
            // The same tileset with its picture beside it, as the copy above put it.
            var node = JsonNode.Parse(engine.Assets.ReadText("Levels/" + FolderMapFiles.OwnTileset))!;
            node["image"] = TilesPicture;
            WriteNew(tileset, System.Text.Encoding.UTF8.GetBytes(node.ToJsonString()));
        }
    }

    private static void CopyIfMissing(Assets assets, string from, string to)
    {
        if (!File.Exists(to)) WriteNew(to, assets.ReadBytes(from));
    }

    private static void WriteNew(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: false);
    }

    /// <summary>
    /// The maps of the folder by file name, each with its title, best time and, for one that would be refused, why.
    /// Null when the folder cannot be read.
    /// </summary>
    public static List<CustomLevelEntry>? List(Engine engine, string folder, Func<string, string?> check)
    {
        string[] files;
        try { files = Directory.GetFiles(folder, "*.tmj", SearchOption.TopDirectoryOnly); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.WarnOnce($"Your levels folder {folder} cannot be read ({e.Message}).");
            return null;
        }
        Array.Sort(files, StringComparer.Ordinal);
        var best = BestTimes(engine);
        var entries = new List<CustomLevelEntry>();
        var source = new FolderMapFiles(folder, engine.Assets);
        foreach (var path in files)
        {
            string title = Path.GetFileNameWithoutExtension(path);
            string? refusal;
            try
            {
                var map = MapReader.Read(source, Path.GetFileName(path));
                if (map.Properties.TryGetValue("title", out var t) && t is string s && OneLine(s) is { Length: > 0 } shown) title = shown;
                refusal = check(path);
            }
            catch (LevelFormatException e) { refusal = e.Message; }
            entries.Add(new CustomLevelEntry(path, title, best?.Best(Path.GetFullPath(path)), refusal));
        }
        // As the list shows them: by title, then by file.
        entries.Sort((a, b) =>
        {
            int byTitle = string.Compare(a.Title, b.Title, StringComparison.OrdinalIgnoreCase);
            return byTitle != 0 ? byTitle : string.CompareOrdinal(a.MapPath, b.MapPath);
        });
        return entries;
    }

    /// <summary>The longest title a row shows whole; a longer one ends in "…" rather than running past its row.</summary>
    public const int TitleLength = 26;

    // A map's title is the level maker's free text: line breaks, terminal escapes and direction marks would break the row.
    private static string OneLine(string title)
    {
        var b = new System.Text.StringBuilder(Math.Min(title.Length, TitleLength + 1));
        foreach (var c in title)
        {
            bool gap = char.IsWhiteSpace(c) || char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format;
            if (gap) { if (b.Length > 0 && b[^1] != ' ') b.Append(' '); }
            else b.Append(c);
            if (b.Length > TitleLength) break;
        }
        var shown = b.ToString().TrimEnd();
        if (shown.Length <= TitleLength) return shown;
        int cut = char.IsHighSurrogate(shown[TitleLength - 1]) ? TitleLength - 1 : TitleLength;
        return shown[..cut].TrimEnd() + "…";
    }
}
