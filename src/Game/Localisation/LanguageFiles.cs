using System.Diagnostics.CodeAnalysis;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Localisation;

/// <summary>The languages the game ships, the first-run choice, and the only way from a stored code to a file.</summary>
internal static class LanguageFiles
{
    public const string English = "en_US";
    public const string Russian = "ru_RU";
    public const string Ukrainian = "uk_UK";

    /// <summary>In the order of the language drop-down.</summary>
    public static readonly string[] Codes = [English, Russian, Ukrainian];

    /// <summary>Each language in its own name, as players look for it in a language list.</summary>
    public static readonly string[] NativeNames = ["English", "Русский", "Українська"];

    /// <summary>The language a first run picks from the system's two-letter language code.</summary>
    public static string CodeForSystemLanguage(string? twoLetter) => twoLetter?.Trim().ToLowerInvariant() switch
    {
        "ru" or "be" => Russian,
        "uk" => Ukrainian,
        _ => English,
    };

    /// <summary>Stores a language once per installation; a later change of the system language has no effect.</summary>
    public static void ChooseOnFirstRun(Engine engine)
    {
        if (engine.Settings.HasKey(SettingKeys.Language)) return;
        engine.Settings.SetString(SettingKeys.Language, CodeForSystemLanguage(engine.SystemLanguage));
    }

    /// <summary>Position of a code in the drop-down, or -1 for a code the game does not ship.</summary>
    public static int IndexOf(string? code) => code == null ? -1 : Array.IndexOf(Codes, code);

    /// <summary>
    /// The text of folder + code + ".json", or null. The stored code comes from a file the player can edit, so
    /// only the shipped codes ever become part of a path; anything else reads nothing.
    /// </summary>
    public static string? Read(Assets assets, string folder, string? code, Log? log = null)
    {
        if (IndexOf(code) < 0) return null;
        var file = folder + code + ".json";
        try
        {
            return assets.ReadText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A shipped language whose file is gone or damaged is a packaging fault worth one line; the words stay as built.
            log?.WarnOnce($"The language file {file} cannot be read ({e.GetType().Name}: {e.Message}); the texts stay as they are.");
            return null;
        }
    }

    /// <summary>
    /// Reads the group's file in the stored language. Null when there is no file to read or it is not one JSON
    /// object: a broken file changes nothing, the texts keep the words the scene gave them.
    /// </summary>
    public static Words? Load(Engine engine, string folder, out string? json)
    {
        var code = engine.Settings.GetString(SettingKeys.Language);
        json = Read(engine.Assets, folder, code, engine.Log);
        if (json == null) return null;
        if (Words.Parse(json) is { } words)
        {
            if (words.NotText.Count > 0)
                engine.Log.WarnOnce($"The language file {folder}{code}.json gives no text for {string.Join(", ", words.NotText)}; the English words stay there.");
            return words;
        }
        engine.Log.WarnOnce($"The language file {folder}{code}.json is not one JSON object of texts; the texts stay as they are.");
        return null;
    }

    /// <summary>The same, seen through the group's record.</summary>
    public static T? Load<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(Engine engine, string folder, out string? json)
        where T : class, new() => Load(engine, folder, out json)?.As<T>();

    /// <summary>A text reference left unset by the scene is skipped rather than stopping the others.</summary>
    public static void Set(UiText? text, string? value)
    {
        if (text != null) text.Text = value ?? "";
    }

    public static void Set(WorldText? text, string? value)
    {
        if (text != null) text.Text = value ?? "";
    }

    /// <summary>A confirmation: its question, then its yes and no buttons, each text with its word.</summary>
    public static void SetQuestion(UiText? question, string? questionWord, UiText? yes, string? yesWord, UiText? no, string? noWord)
    {
        Set(question, questionWord);
        Set(yes, yesWord);
        Set(no, noWord);
    }
}
