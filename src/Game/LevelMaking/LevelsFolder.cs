using System.Text.Json.Nodes;
using MeadowHop.Game.Level;

namespace MeadowHop.Game.LevelMaking;

/// <summary>
/// What reading a map for the list found: its title property, why playing it would be refused (null when it
/// plays) and what kind of problem that is, and every file the reading looked for with its size and time before it was read.
/// </summary>
public sealed record MapCheck(string? Title, string? Refusal, IReadOnlyDictionary<string, (long Length, long Ticks)> Files,
    RefusalKind RefusalKind = RefusalKind.Rule)
{
    /// <summary>Whether every file the reading looked for is as it was (a file then missing still missing); <paramref name="seen"/> keeps stamps taken already.</summary>
    public bool StillHolds(Dictionary<string, (long Length, long Ticks)>? seen = null)
    {
        foreach (var (path, stamp) in Files)
        {
            if (seen == null || !seen.TryGetValue(path, out var now))
            {
                now = FileStamp.Of(path);
                seen?.Add(path, now);
            }
            if (now != stamp) return false;
        }
        return true;
    }
}

/// <summary>One map of the levels folder as the list shows it.</summary>
public sealed record CustomLevelEntry(string MapPath, string Title, float? Best, string? Refusal, RefusalKind RefusalKind = RefusalKind.Rule)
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

    /// <summary>
    /// Where the folder keeps what the kit's files held when the game wrote them (their SHA-256), so a file the
    /// player never changed takes the game's next version and one they changed is left alone.
    /// </summary>
    public const string KitRecord = ".meadow-hop-kit.json";

    /// <summary>
    /// Makes the folder and copies in what it lacks of the kit. A kit file the game wrote and the player never
    /// changed is brought up to the game's own version (new tiles in the tileset, new classes in the project); the
    /// player's own changes, and files from before the record was kept, are never overwritten.
    /// </summary>
    public static void Prepare(Engine engine, string folder) => Prepare(engine, folder, EarlierKit);

    /// <summary>
    /// The kit files as earlier versions of the game wrote them (SHA-256, the tileset with its picture beside it),
    /// from before the folder kept a record: a file still equal to one of them is one the player never changed.
    /// </summary>
    internal static readonly IReadOnlyDictionary<string, string[]> EarlierKit = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        [ProjectFile] = ["b1b49b73178d38a36288bd4ab6eec8c497371554326cb9b583ad122e6d625713", "cee452f4f7e430ae501459d4f7cf3cce117ecd84f5952fa0d21c9077ab7623ef", "b77d9d0bdce5afa5fb93d8bd481784322931a0f8dc7d6c0f29fb6573e6ece812"],
        [ObjectTypesFile] = ["579e9309c9d1ee0eebfe9936757741e3e7b09b3e2fe87c4b1f022b1bacb74950", "937f2ab15c4abb1662772d2e348fd1481b109a8e7cdf4baee2f2e6bbe22f7ee9", "3c72de20befb88bb4f3a6df2cd08c5bff8645f957f6a76af6e68845093ec1ae5"],
        [TilesPicture] = ["3a36c56cfdf279a08d0460dc691c0f756393058b030ca7046bb391352b9aa538", "6ff6772690c51bc4c83780dfd1b84eeec851d09c24b687005dd3c5185cc80e2b", "1484eb54a31476d69c8aa9e8a708505c2b826383c966f8dfa15b00f78c09f4c9", "7569a4340c200ee7b0fd8624e0c4fc0e9d5e86d68200d21806aff281604a5534", "370ea0339735d6262acfd19cb8668ecbc7eeda3c9916ff8fc9492e31a82e7ca0"],
        [FolderMapFiles.OwnTileset] = ["43fecac71a6034984aee307427297f1c95f68ae1f42288b8a1557ced1bd8cae7", "ac2a681503c243cea8b95bc78e49f3e50412218d06034f7689bb73017af74e32", "7280e54ad51671cf696132af61302346b4df82577eb0d83ef20b2b2f3c9bf619"],
    };

    internal static void Prepare(Engine engine, string folder, IReadOnlyDictionary<string, string[]> earlier)
    {
        Directory.CreateDirectory(folder);
        var kit = new List<(string Name, byte[] Bytes)>();
        foreach (var file in Kit) kit.Add((Path.GetFileName(file), engine.Assets.ReadBytes(file)));
        kit.Add((TilesPicture, engine.Assets.ReadBytes("Art/tiles.png")));
        // The same tileset with its picture beside it, as the copy above puts it.
        var node = JsonNode.Parse(engine.Assets.ReadText("Levels/" + FolderMapFiles.OwnTileset))!;
        node["image"] = TilesPicture;
        kit.Add((FolderMapFiles.OwnTileset, System.Text.Encoding.UTF8.GetBytes(node.ToJsonString())));

        var recordPath = Path.Combine(folder, KitRecord);
        var record = ReadRecord(recordPath);
        bool changed = false;
        foreach (var (name, bytes) in kit)
        {
            var path = Path.Combine(folder, name);
            string shipped = Hash(bytes);
            if (!File.Exists(path)) WriteNew(path, bytes);
            else
            {
                string now = Hash(File.ReadAllBytes(path));
                if (now == shipped) { }
                else if ((record.TryGetValue(name, out var written) && written == now) || (earlier.TryGetValue(name, out var old) && old.Contains(now)))
                {
                    Replace(path, bytes);
                    engine.Log.Info($"levels folder: {name} updated to the game's own");
                }
                else continue;
            }
            if (!record.TryGetValue(name, out var was) || was != shipped) { record[name] = shipped; changed = true; }
        }
        if (changed)
        {
            var json = new JsonObject();
            foreach (var (name, hash) in record.OrderBy(p => p.Key, StringComparer.Ordinal)) json[name] = hash;
            Replace(recordPath, System.Text.Encoding.UTF8.GetBytes(json.ToJsonString()));
        }
    }

    private static string Hash(byte[] bytes) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));

    // A record that cannot be read counts as none: no file is then taken for one the game wrote.
    private static Dictionary<string, string> ReadRecord(string path)
    {
        var record = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > 64 * 1024) return record;
            if (JsonNode.Parse(File.ReadAllText(path)) is JsonObject o)
                foreach (var (k, v) in o)
                    if (v is JsonValue value && value.TryGetValue<string>(out var h)) record[k] = h;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or ArgumentException or InvalidOperationException) { }
        return record;
    }

    private static void WriteNew(string path, byte[] bytes) => Write(path, bytes, overwrite: false);

    private static void Replace(string path, byte[] bytes) => Write(path, bytes, overwrite: true);

    // Written beside it and renamed into place: a cut never leaves half a file.
    private static void Write(string path, byte[] bytes, bool overwrite)
    {
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite);
    }

    /// <summary>
    /// The maps of the folder by file name; null (named once) when the folder cannot be read. Maps Tiled saved as
    /// XML are among them, so the list says how to save them as the game reads them instead of leaving them out.
    /// </summary>
    public static string[]? MapFiles(Engine engine, string folder)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*", SearchOption.TopDirectoryOnly)
                .Where(f => Path.GetExtension(f).ToLowerInvariant() is ".tmj" or ".tmx").ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.WarnOnce($"Your levels folder {folder} cannot be read ({e.Message}).");
            return null;
        }
        for (int i = 0; i < files.Length; i++) files[i] = Path.GetFullPath(files[i]);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>
    /// The maps of the folder, each with its title, best time and, for one that would be refused, why, in the
    /// list's order. Null when the folder cannot be read.
    /// </summary>
    public static List<CustomLevelEntry>? List(Engine engine, string folder, Func<string, MapCheck> check)
    {
        if (MapFiles(engine, folder) is not { } files) return null;
        var best = BestTimes(engine)?.All();
        var entries = new List<CustomLevelEntry>();
        foreach (var path in files) entries.Add(Entry(path, check(path), best));
        Sort(entries);
        return entries;
    }

    /// <summary>A map's row: its title (else its file name), best time and refusal.</summary>
    public static CustomLevelEntry Entry(string path, MapCheck check, IReadOnlyDictionary<string, float>? best)
    {
        string title = check.Title is { } t && OneLine(t) is { Length: > 0 } shown ? shown : Path.GetFileNameWithoutExtension(path);
        return new CustomLevelEntry(path, title, best != null && best.TryGetValue(path, out var b) ? b : null, check.Refusal, check.RefusalKind);
    }

    /// <summary>As the list shows them: by title, then by file.</summary>
    public static void Sort(List<CustomLevelEntry> entries) => entries.Sort((a, b) =>
    {
        int byTitle = string.Compare(a.Title, b.Title, StringComparison.OrdinalIgnoreCase);
        return byTitle != 0 ? byTitle : string.CompareOrdinal(a.MapPath, b.MapPath);
    });

    /// <summary>The map's string property "title", as the level maker wrote it.</summary>
    internal static string? TitleOf(MapData map) => map.Properties.TryGetValue("title", out var t) && t is string s ? s : null;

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
