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

    /// <summary>Back to nothing read (a fresh process).</summary>
    public static void Reset()
    {
        lng = new Lang_LevelMaking();
        code = null;
    }
}
