/*
 * Checks how a language code is taken from POSIX locale names, from environment variables and from
 * Windows language ids; doubtful input gives an empty result, not an exception.
 */
namespace MeadowHop.Platform.Tests;

/// <summary>Locale names as desktops, shells and hostile users hand them over.</summary>
public class SystemLanguageTests
{
    /// <summary>
    /// The language is the part before "_", "-", "." or "@", in lower case. The rest must be well
    /// formed too: "ru_RU/../x" gives nothing although it starts well. "C" and "POSIX" name no
    /// language.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", "ru")]
    [InlineData("uk_UA", "uk")]
    [InlineData("be_BY@latin", "be")]
    [InlineData("RU", "ru")]
    [InlineData("uk-UA", "uk")]
    [InlineData("ast_ES.UTF-8", "ast")]
    [InlineData("en_US.ISO-8859-1", "en")]
    [InlineData("C", "")]
    [InlineData("C.UTF-8", "")]
    [InlineData("POSIX", "")]
    [InlineData("en_US:en", "")]
    [InlineData("en US", "")]
    [InlineData("x!", "")]
    [InlineData("é", "")]
    [InlineData("éé_FR", "")]
    [InlineData("$", "")]
    [InlineData("ru_RU/../x", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void A_locale_name_gives_its_language_or_nothing(string? locale, string language) =>
        Assert.Equal(language, SystemLanguage.Parse(locale));

    /// <summary>
    /// LC_ALL comes before LC_MESSAGES, and that before LANG. Unset variables are skipped, but an
    /// unreadable one still decides: "x!" gives nothing although ru_RU follows.
    /// </summary>
    [Theory]
    [InlineData("uk_UA", "ru_RU", "be_BY", "uk")]
    [InlineData("", "ru_RU", "uk_UA", "ru")]
    [InlineData(null, null, "be_BY", "be")]
    [InlineData("x!", "ru_RU", "ru_RU", "")]
    [InlineData(null, null, null, "")]
    public void The_first_locale_variable_set_decides(string? all, string? messages, string? lang, string language)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(language, SystemLanguage.FromPosix(n => env.GetValueOrDefault(n)));
    }

    /// <summary>
    /// The low ten bits hold the primary language, so 0x0409 and 0x0809 both reduce to 0x09,
    /// English. An id outside the supported languages, such as 0x0407, gives nothing.
    /// </summary>
    [Theory]
    [InlineData(0x0419, "ru")]
    [InlineData(0x0422, "uk")]
    [InlineData(0x0423, "be")]
    [InlineData(0x0409, "en")]
    [InlineData(0x0809, "en")]
    [InlineData(0x0407, "")]
    public void A_windows_language_id_gives_its_primary_language(int id, string language) =>
        Assert.Equal(language, SystemLanguage.FromWindowsLanguageId(id));
}
