/*
 * Checks that the game starts whatever the locale variables hold, and that a first run picks its
 * language from them. Each case uses an empty settings folder and a few frames in the window, then
 * reads the language back from the settings file the game wrote. A separate check reads the built
 * game's runtime configuration and needs no window.
 */
using System.Text.Json;

namespace MeadowHop.EndToEnd;

/// <summary>The real game started under every kind of locale a desktop hands it, well-formed or not.</summary>
[Collection("Window")]
public sealed class LocaleTests(XDisplay x)
{
    /// <summary>The language stored by a first run with these locale variables (unset ones are empty).</summary>
    public static TheoryData<string, string, string, string> Locales => new()
    {
        // LC_ALL, LC_MESSAGES, LANG → the language chosen
        { "", "", "en_US:en", "en_US" },
        { "", "", "en US", "en_US" },
        { "", "", "x!", "en_US" },
        { "", "", "é", "en_US" },
        { "", "", "$", "en_US" },
        { "x!", "", "ru_RU.UTF-8", "en_US" },
        { "", "é", "uk_UA.UTF-8", "en_US" },
        { "", "", "C", "en_US" },
        { "", "", "", "en_US" },
        { "", "", "ru_RU.UTF-8", "ru_RU" },
        { "be_BY@latin", "", "", "ru_RU" },
        { "", "", "uk_UA.UTF-8", "uk_UK" },
        { "uk_UA.UTF-8", "", "ru_RU.UTF-8", "uk_UK" },
        { "", "ru_RU.KOI8-R", "uk_UA.UTF-8", "ru_RU" },
        { "", "", "de_DE.UTF-8", "en_US" },
    };

    /// <summary>
    /// LC_ALL outranks LC_MESSAGES, which outranks LANG, and the first non-empty one decides even
    /// when it is malformed: "x!" in LC_ALL gives en_US although LANG asks for Russian.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Locales))]
    public void A_first_run_under_any_locale_starts_and_chooses_the_language_by_the_posix_order(string all, string messages, string lang, string chosen)
    {
        var dir = Game.TempFolder();
        try
        {
            // All four variables are set, LANGUAGE to empty, so nothing from the tester's own
            // locale reaches the game.
            var env = new Dictionary<string, string> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang, ["LANGUAGE"] = "" };
            var (code, _, stderr) = Game.RunToEnd(x.Name, ["--frames", "3", "--size", "320x180", "--settings-dir", dir], env: env);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "settings.json")));
            Assert.Equal(chosen, doc.RootElement.GetProperty("values").GetProperty("language").GetProperty("string").GetString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_game_runs_with_invariant_globalization_so_it_needs_no_icu_library()
    {
        var config = Path.ChangeExtension(Game.Dll, ".runtimeconfig.json");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(config));
        // GetProperty throws when the key is missing, so an absent setting fails the test just as
        // false does.
        Assert.True(doc.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties").GetProperty("System.Globalization.Invariant").GetBoolean());
    }
}
