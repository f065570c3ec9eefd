/*
 * Checks how the words of the Common language group reach the main menu, and what is shown when
 * that group's file is missing, broken or short of a member. The tests store a language before the
 * menu starts, run it through MenuRun and compare captions with the shipped JSON or with fixed
 * English words. Those that alter a language file do so in an AssetsCopy, which is then passed to
 * MenuRun as its assets root.
 */
using System.Text.Json;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.State;
using MeadowHop.Game.Tests.Menus;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Localisation;

/// <summary>The words beyond the four screen records: their own files, and English wherever a file falls short.</summary>
[Collection("Game state")]
public class CommonWordsTests
{
    private static string FileText(string group, string code, string member) =>
        LanguageBehaviourTests.FileText(group, code, member);

    [Theory]
    [InlineData("ru_RU")]
    [InlineData("uk_UK")]
    public void The_common_file_of_the_stored_language_fills_the_about_panel(string code)
    {
        using var run = new MenuRun(stored: s => s.SetString(SettingKeys.Language, code));
        Assert.Equal(FileText("Common", code, "textAboutBody"), run.Caption("TextAbout"));
        Assert.Equal(FileText("Common", code, "textSiteButton"), run.Caption("ButtonSite"));
        // A caption from the other group is checked as well, since both files must be read for one
        // menu.
        Assert.Equal(FileText("MainMenu", code, "textPlayButton"), run.Caption("ButtonPlay"));
    }

    // A seed-shaped main-menu file (exactly its eighteen members) fills every text it feeds and leaves ours alone.
    [Fact]
    public void A_main_menu_file_of_the_seed_shape_empties_none_of_our_captions()
    {
        using var run = new MenuRun(stored: s => s.SetString(SettingKeys.Language, "uk_UK"));
        // Counts the public fields of Lang by reflection, so adding or removing one there fails
        // this test.
        Assert.Equal(18, typeof(Lang).GetFields().Length);
        foreach (var name in new[] { "TextAbout", "ButtonTestLevel", "ButtonSite", "ButtonPrivacyPolicy" })
            Assert.NotEqual("", run.Caption(name));
    }

    /// <summary>
    /// The cases are a missing file (null), an empty one, valid JSON that is a list, and an object
    /// cut off after a member's name.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"textSiteButton\": ")]
    public void A_missing_or_broken_common_file_leaves_the_english_words(string? content)
    {
        using var assets = new AssetsCopy();
        var file = assets.PathOf("Languages/Common/ru_RU.json");
        if (content == null) File.Delete(file); else File.WriteAllText(file, content);

        using var run = new MenuRun(assetsRoot: assets.Root, stored: s => s.SetString(SettingKeys.Language, "ru_RU"));

        Assert.Equal("Our website", run.Caption("ButtonSite"));
        Assert.StartsWith("A small game made with love", run.Caption("TextAbout"));
        // The seed's own group still speaks Russian.
        Assert.Equal(FileText("MainMenu", "ru_RU", "textPlayButton"), run.Caption("ButtonPlay"));
    }

    [Fact]
    public void A_member_the_common_file_lacks_keeps_its_english_word_and_a_language_pick_brings_english_back()
    {
        using var assets = new AssetsCopy();
        var file = assets.PathOf("Languages/Common/uk_UK.json");
        var members = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
        members.Remove("textSiteButton");
        File.WriteAllText(file, JsonSerializer.Serialize(members));

        // Starts in Russian, whose file is whole, so the button first holds a Russian word. The
        // later switch to Ukrainian must replace it with English and not leave the Russian word
        // standing.
        using var run = new MenuRun(assetsRoot: assets.Root, stored: s => s.SetString(SettingKeys.Language, "ru_RU"));
        Assert.Equal(FileText("Common", "ru_RU", "textSiteButton"), run.Caption("ButtonSite"));

        run.Click("ButtonOptions");
        run.PickLanguage(2);

        Assert.Equal("Our website", run.Caption("ButtonSite"));
        // The missing member costs only its own caption; the rest of the same file is still used.
        Assert.Equal(members["textPrivacyButton"], run.Caption("ButtonPrivacyPolicy"));
    }
}
