using MeadowHop.Game.Level;
using MeadowHop.Game.Localisation;

namespace MeadowHop.Game.LevelMaking;

/// <summary>
/// Reads the level makers' words from Languages/LevelMaking/&lt;code&gt;.json in the stored language. A word the
/// file lacks, or a file that cannot be read, keeps the English one.
/// </summary>
internal static class LevelMakingWords
{
    public const string Folder = "Languages/LevelMaking/";

    // The words last read and their language, shared by every scene like the other language records.
    private static Lang_LevelMaking lng = new();
    private static string? code;

    /// <summary>Reads the stored language's file when the language changed since the last read.</summary>
    public static void Load(Engine engine)
    {
        var stored = engine.Settings.GetString(SettingKeys.Language);
        if (stored == code) return;
        code = stored;
        lng = LanguageFiles.Load<Lang_LevelMaking>(engine, Folder, out _) ?? new Lang_LevelMaking();
    }

    /// <summary>The word in the language last read, else the English one given.</summary>
    public static string Word(Func<Lang_LevelMaking, string?> pick, string english) => pick(lng) ?? english;

    /// <summary>
    /// Why a map cannot be played, in the player's words: what is wrong and what to do, then the technical detail
    /// (the reader's own line, in Tiled's terms) without the file's name, which the title above already says.
    /// </summary>
    public static string Refusal(CustomLevelEntry refused)
    {
        string detail = refused.Refusal ?? "";
        int colon = detail.IndexOf(": ", StringComparison.Ordinal);
        if (colon > 0 && colon < detail.Length - 2) detail = detail[(colon + 2)..];
        string what = refused.RefusalKind switch
        {
            RefusalKind.Xml => Word(l => l.refusedXml, "Tiled saved this map or its tileset as XML, and the game reads JSON. What to do in Tiled:"),
            RefusalKind.Broken => Word(l => l.refusedBroken, "The file is not a whole map: it may be cut short or changed by hand. Open it in Tiled and save it again."),
            _ => Word(l => l.refusedRule, "Something in this map is not what the game can play. What to change in Tiled:"),
        };
        return what + "\n\n" + detail;
    }

    /// <summary>Back to nothing read (a fresh process).</summary>
    public static void Reset()
    {
        lng = new Lang_LevelMaking();
        code = null;
    }
}
