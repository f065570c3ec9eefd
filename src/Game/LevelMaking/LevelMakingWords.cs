using System.Text.Json;
using MeadowHop.Game.Localisation;

namespace MeadowHop.Game.LevelMaking;

/// <summary>
/// The words of the level makers' parts (the custom levels list, the reload notice), keyed by name, from
/// Languages/LevelMaking/&lt;code&gt;.json. A key the file lacks, or a file that cannot be read, keeps the English word.
/// </summary>
public static class LevelMakingWords
{
    public const string Folder = "Languages/LevelMaking/";

    // The words last read and their language, shared by every scene like the other language records.
    private static Dictionary<string, string> words = new(StringComparer.Ordinal);
    private static string? code;

    /// <summary>Reads the stored language's file when the language changed since the last read.</summary>
    public static void Load(Engine engine)
    {
        var stored = engine.Settings.GetString(SettingKeys.Language);
        if (stored == code) return;
        code = stored;
        words = Parse(LanguageFiles.Read(engine.Assets, Folder, stored, engine.Log));
    }

    /// <summary>The key's words in the language last read, else the English ones given.</summary>
    public static string Word(string key, string english) => words.TryGetValue(key, out var w) ? w : english;

    /// <summary>Back to nothing read (a fresh process).</summary>
    public static void Reset()
    {
        words = new(StringComparer.Ordinal);
        code = null;
    }

    /// <summary>The string members of one JSON object; anything else reads as no words.</summary>
    public static Dictionary<string, string> Parse(string? json)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (json == null) return result;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return result;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) continue;
                try { result[p.Name] = p.Value.GetString()!; }
                catch (InvalidOperationException) { }
            }
        }
        catch (JsonException) { }
        return result;
    }
}
