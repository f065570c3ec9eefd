using System.Collections.Concurrent;
using MeadowHop.Platform;

namespace MeadowHop.Game.Localisation;

/// <summary>
/// Words of a language group of our own (a folder under Languages/ besides Common), read by member name in the
/// stored language the first time one is asked for, and kept for the process like the other groups' records.
/// </summary>
internal static class GroupWords
{
    /// <summary>The words of replays and the ghost: Languages/Replays.</summary>
    public const string Replays = "Replays";

    private static readonly ConcurrentDictionary<(string Group, string Code), Words> read = new();

    /// <summary>The member's word in the stored language, or the English one when its file lacks it.</summary>
    public static string Word(Engine engine, string group, string member, string english) => Find(engine, group, member) ?? english;

    /// <summary>The member's word in the stored language; null when its file lacks it.</summary>
    public static string? Find(Engine engine, string group, string member)
    {
        var code = engine.Settings.GetString(SettingKeys.Language);
        var words = read.GetOrAdd((group, code), key => LanguageFiles.Load(engine, "Languages/" + key.Group + "/", out string? _) ?? new Words());
        return words[member];
    }
}
