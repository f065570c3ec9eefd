using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;

namespace MeadowHop.Platform;

/// <summary>The read-only assets folder next to the executable, and the pictures, sheets, sounds and fonts loaded from it.</summary>
public sealed partial class Assets
{
    public Assets(string root, Log? log = null)
    {
        Root = Path.GetFullPath(root);
        this.log = log ?? new Log();
    }

    public string Root { get; }

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>
    /// The full path of a file under the assets folder. Paths that are rooted or climb out of the folder are
    /// refused, so a stored value can never reach the rest of the disk.
    /// </summary>
    public string PathOf(string relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative) || relative.Contains('\0'))
            throw new ArgumentException($"\"{relative}\" is not a path inside the assets folder.");
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
            throw new ArgumentException($"\"{relative}\" leads outside the assets folder.");
        return full;
    }

    public bool Exists(string relative)
    {
        try { return File.Exists(PathOf(relative)); }
        catch (ArgumentException) { return false; }
    }

    /// <summary>
    /// The whole text of a UTF-8 file under the assets folder, bounded by its kind (map, tileset, language file); a pipe,
    /// a device or an oversized file throws an IOException, a file that is not UTF-8 an ArgumentException.
    /// </summary>
    public string ReadText(string relative) => AssetKinds.ReadText(PathOf(relative), AssetKinds.OfText(relative));

    /// <summary>The bytes of a file under the assets folder, bounded by its kind; what is not a regular file throws an IOException.</summary>
    public byte[] ReadBytes(string relative) => AssetKinds.Read(PathOf(relative), AssetKinds.Of(relative));

    public IEnumerable<SpriteSheet> LoadedSheets => sheets.Values;
    public IEnumerable<AudioClip> LoadedClips => clips.Values;
}

/// <summary>
/// Fills a record's public string fields from a JSON object by member name. The annotation keeps those fields of
/// every record the game reads in a trimmed or native build, so a new record needs nothing else.
/// </summary>
public static class JsonRecord
{
    /// <summary>
    /// Unknown members are ignored, missing ones left as they are, non-string values skipped. Returns false,
    /// changing nothing, when the text is not one JSON object.
    /// </summary>
    public static bool TryFill<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(string json, T record) where T : class
    {
        var members = TryRead(json);
        if (members == null) return false;
        Fill(members, record);
        return true;
    }

    /// <summary>
    /// The text members of one JSON object by name; null when the text is not one JSON object. The names of members
    /// whose value is not text (a number, a list, true) go to <paramref name="notText"/>.
    /// </summary>
    public static IReadOnlyDictionary<string, string>? TryRead(string json, List<string>? notText = null)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 }); }
        catch (JsonException) { return null; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var members = new Dictionary<string, string>(StringComparer.Ordinal);
            // A member named twice counts as its last value, text or not.
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String && TryText(p.Value, out var text) && text != null)
                {
                    members[p.Name] = text;
                    notText?.Remove(p.Name);
                }
                else
                {
                    members.Remove(p.Name);
                    if (notText != null && !notText.Contains(p.Name)) notText.Add(p.Name);
                }
            }
            return members;
        }
    }

    /// <summary>Sets each public string field of the record whose name the members hold; the others stay as they are.</summary>
    public static void Fill<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(IReadOnlyDictionary<string, string> members, T record) where T : class
    {
        foreach (var f in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType == typeof(string) && members.TryGetValue(f.Name, out var text)) f.SetValue(record, text);
    }

    // An escaped lone surrogate ("\ud800") is valid JSON but no text; such a member counts as not a string.
    private static bool TryText(JsonElement v, out string? text)
    {
        try { text = v.GetString(); return true; }
        catch (InvalidOperationException) { text = null; return false; }
    }
}
