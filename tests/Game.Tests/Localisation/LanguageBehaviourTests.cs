/*
 * Checks how the game picks a language, stores it and puts that language's words on the objects of
 * a scene. The menu tests start a MenuRun with a chosen system language, stored setting or altered
 * copy of the assets, then compare captions with words read from the language files. The level and
 * demo tests build a small scene by hand or load a real one and let a frame pass before looking.
 * Two outcomes are kept apart throughout: texts that stay as the scene built them, and texts
 * replaced from a file. The words a behaviour has read sit in static fields, so the class belongs
 * to the shared game state collection.
 */
using System.Text.Json;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.State;
using MeadowHop.Game.Tests.Menus;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Localisation;

[Collection("Game state")]
public class LanguageBehaviourTests
{
    // Every main menu text object and the member of the language file that feeds it (the about panel's and the
    // test level's words come from the common group).
    public static readonly TheoryData<string, string> MenuTexts = new()
    {
        { "TextNameOfGame", "textNameOfGame" }, { "Demo", "textDemo" }, { "ButtonPlay", "textPlayButton" },
        { "ButtonOptions", "textOptionsButton" }, { "ButtonAbout", "textAboutButton" }, { "ButtonExit", "textExitButton" },
        { "LabelMusic", "textMusic" }, { "LabelSounds", "textSounds" }, { "LabelStory", "textStory" },
        { "ButtonResetProgress", "textResetGameProcessButton" }, { "TextResetQuestion", "textResetGameQuestion" },
        { "ButtonResetYes", "textYesButton" }, { "ButtonResetNo", "textNoButton" }, { "TextResetAnswer", "textResetGameAnswer" },
        { "ButtonResetOk", "textOkayButton" }, { "LabelLanguage", "textLanguage" }, { "TextExitQuestion", "textExitQuestion" },
        { "ButtonExitYes", "textYesButton" }, { "ButtonExitNo", "textNoButton" }, { "ButtonOtherGames", "textOtherGames" },
        { "TextAbout", "textAboutBody" }, { "ButtonTestLevel", "textTestLevelButton" }, { "ButtonSite", "textSiteButton" },
        { "ButtonPrivacyPolicy", "textPrivacyButton" },
    };

    /// <summary>
    /// With nothing stored, the system language decides and the choice is written to the settings.
    /// Belarusian maps to Russian, while an unlisted language and an empty one both map to English.
    /// The last column is the drop-down index: 0 English, 1 Russian, 2 Ukrainian.
    /// </summary>
    [Theory]
    [InlineData("ru", "ru_RU", 1)]
    [InlineData("be", "ru_RU", 1)]
    [InlineData("uk", "uk_UK", 2)]
    [InlineData("en", "en_US", 0)]
    [InlineData("de", "en_US", 0)]
    [InlineData("", "en_US", 0)]
    public void First_run_picks_the_language_from_the_system_and_shows_its_words(string system, string code, int entry)
    {
        using var run = new MenuRun(systemLanguage: system);

        Assert.Equal(code, run.Settings.GetString(SettingKeys.Language));
        Assert.Equal(entry, run.Control<UiDropdown>("DropdownLanguage").Value);
        Assert.Equal(FileText("MainMenu", code, "textPlayButton"), run.Caption("ButtonPlay"));
        Assert.Equal(FileText("MainMenu", code, "textStory"), run.Caption("LabelStory"));
    }

    [Fact]
    public void A_stored_language_outlives_a_change_of_the_system_language()
    {
        // The system says Russian and the setting says Ukrainian, so the two sources cannot be
        // confused in the result.
        using var run = new MenuRun(systemLanguage: "ru", stored: s => s.SetString(SettingKeys.Language, "uk_UK"));
        Assert.Equal("uk_UK", run.Settings.GetString(SettingKeys.Language));
        Assert.Equal(FileText("MainMenu", "uk_UK", "textPlayButton"), run.Caption("ButtonPlay"));
    }

    /// <summary>
    /// The codes cover a well-formed but unlisted language, a path into another group, a wrong
    /// letter case and a path that leads back to a real file. Codes are therefore matched exactly,
    /// not normalised or cleaned up.
    /// </summary>
    [Theory]
    [InlineData("de_DE")]
    [InlineData("../Level1-1/en_US")]
    [InlineData("EN_US")]
    [InlineData("en_US.json/../en_US")]
    public void A_tampered_language_code_reads_no_file_and_leaves_the_menu_as_built(string stored)
    {
        using var assets = new AssetsCopy();
        // Files the tampered codes would reach if they were ever joined into a path.
        var marker = """{ "textPlayButton": "MARKER", "textNameOfLevel": "MARKER" }""";
        assets.Write("Languages/MainMenu/de_DE.json", marker);
        // Appended to the menu's folder, "../Level1-1/en_US" would resolve to this file.
        assets.Write("Languages/Level1-1/en_US.json", marker);
        assets.Write("Languages/MainMenu/EN_US.json", marker);

        // The system language is Ukrainian on purpose: falling back to it would show entry 2 and
        // Ukrainian words, not entry 0 and the scene's own English.
        using var run = new MenuRun(assetsRoot: assets.Root, systemLanguage: "uk", stored: s => s.SetString(SettingKeys.Language, stored));

        // The bad code stays in the settings as it was; it is ignored, not replaced.
        Assert.Equal(stored, run.Settings.GetString(SettingKeys.Language));
        Assert.Equal(0, run.Control<UiDropdown>("DropdownLanguage").Value);
        Assert.Equal("Play", run.Caption("ButtonPlay"));
        Assert.Equal("Story scenes", run.Caption("LabelStory"));
        // The captions alone would not prove that nothing was read, since the last code leads to
        // the real English file. The empty Json and the null member below settle it.
        Assert.Equal("", run.Lang.Json);
        Assert.Null(LangCont_MainMenu.lng.textPlayButton);
        // Asks the reader directly as well, so the refusal does not hang on the menu checking the
        // code first.
        Assert.Null(LanguageFiles.Read(run.Host.Engine.Assets, "Languages/MainMenu/", stored));
    }

    /// <summary>
    /// Null stands for a deleted file. The other rows are an empty file, two valid JSON values that
    /// are not objects, and an object cut off after its first member.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("[\"a list, not an object\"]")]
    [InlineData("{ \"textPlayButton\": \"Грати\", ")]
    [InlineData("\"just a string\"")]
    public void A_missing_or_broken_file_leaves_the_texts_as_the_scene_gives_them(string? content)
    {
        using var assets = new AssetsCopy();
        var file = assets.PathOf("Languages/MainMenu/uk_UK.json");
        if (content == null) File.Delete(file); else File.WriteAllText(file, content);

        using var run = new MenuRun(assetsRoot: assets.Root, stored: s => s.SetString(SettingKeys.Language, "uk_UK"));

        Assert.Equal("Play", run.Caption("ButtonPlay"));
        Assert.Equal("Quit the game?", run.Caption("TextExitQuestion"));
        // Unreadable words do not undo the choice: the setting and the drop-down stay on Ukrainian
        // although the captions are in English, and nothing is counted as an error.
        Assert.Equal("uk_UK", run.Settings.GetString(SettingKeys.Language));
        Assert.Equal(2, run.Control<UiDropdown>("DropdownLanguage").Value);
        Assert.Equal(0, run.Host.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// An absent member differs from an unreadable file: here the file is good, so the missing word
    /// becomes an empty caption instead of leaving the scene's text in place.
    /// </summary>
    [Fact]
    public void A_file_without_one_member_empties_only_that_text()
    {
        using var assets = new AssetsCopy();
        var file = assets.PathOf("Languages/MainMenu/uk_UK.json");
        var members = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
        members.Remove("textStory");
        File.WriteAllText(file, JsonSerializer.Serialize(members));

        using var run = new MenuRun(assetsRoot: assets.Root, stored: s => s.SetString(SettingKeys.Language, "uk_UK"));

        Assert.Equal("", run.Caption("LabelStory"));
        // The neighbouring texts still come from the file, which shows that one gap does not
        // reject the rest.
        Assert.Equal(members["textPlayButton"], run.Caption("ButtonPlay"));
        Assert.Equal(members["textExitQuestion"], run.Caption("TextExitQuestion"));
    }

    // Values that are not text: the texts they feed keep the scene's English words, the member is named once.
    [Theory]
    [InlineData("7")]
    [InlineData("-1.5")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("[\"Грати\"]")]
    [InlineData("{\"text\":\"Грати\"}")]
    [InlineData("\"\\ud83d\"")]
    public void A_member_that_is_not_text_keeps_the_english_words_and_is_named_once(string value)
    {
        using var assets = new AssetsCopy();
        var file = assets.PathOf("Languages/MainMenu/uk_UK.json");
        // Read before the file is altered, so these remain the expected words for the members that
        // are left alone.
        var members = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
        var text = File.ReadAllText(file);
        // The two members together feed three of the captions checked below, because textYesButton
        // serves both the reset and the exit question. The pattern steps over escaped characters,
        // so a quote inside a value does not end the match early.
        foreach (var member in new[] { "textPlayButton", "textYesButton" })
            text = System.Text.RegularExpressions.Regex.Replace(text, $"\"{member}\":\\s*\"(?:[^\"\\\\]|\\\\.)*\"", $"\"{member}\": {value}");
        File.WriteAllText(file, text);
        // Guards the test's own setup: exactly two members must have been swapped. The lone
        // surrogate row is still a string by JSON kind, so it is recognised by its raw text
        // instead.
        Assert.Equal(2, JsonDocument.Parse(text).RootElement.EnumerateObject().Count(p => p.Value.ValueKind != JsonValueKind.String || p.Value.GetRawText() == value));

        using var run = new MenuRun(assetsRoot: assets.Root, stored: s => s.SetString(SettingKeys.Language, "uk_UK"));
        Assert.Equal("Play", run.Caption("ButtonPlay"));
        Assert.Equal("Yes", run.Caption("ButtonResetYes"));
        Assert.Equal("Yes", run.Caption("ButtonExitYes"));
        Assert.Equal(members["textStory"], run.Caption("LabelStory"));
        Assert.Equal(members["textExitQuestion"], run.Caption("TextExitQuestion"));
        // Both bad members have to share one log line for the file, not get a line each.
        var line = Assert.Single(run.Host.Engine.Log.Lines, l => l.Contains("uk_UK.json", StringComparison.Ordinal));
        Assert.Contains("textPlayButton, textYesButton", line);

        // Picked again from the list: still the English words, and no second line.
        run.Control<UiDropdown>("DropdownLanguage").Value = 0;
        // The list already stood at 2, so going through 0 first makes this a real change that
        // applies the Ukrainian file again.
        run.Control<UiDropdown>("DropdownLanguage").Value = 2;
        Assert.Equal("Play", run.Caption("ButtonPlay"));
        Assert.Single(run.Host.Engine.Log.Lines, l => l.Contains("uk_UK.json", StringComparison.Ordinal));
    }

    [Fact]
    public void Picking_a_language_stores_it_and_rewrites_every_menu_text_closed_panels_included()
    {
        using var run = new MenuRun(systemLanguage: "en");
        // The about panel is closed here and is not opened before its texts are compared, so the
        // rewrite has to reach inactive objects too.
        Assert.False(run.Shown("AboutPanel"));

        run.Click("ButtonOptions");
        run.PickLanguage(2);

        Assert.Equal("uk_UK", run.Settings.GetString(SettingKeys.Language));
        Assert.Equal(2, run.Control<UiDropdown>("DropdownLanguage").Value);
        Assert.Equal("Українська", run.Control<UiDropdown>("DropdownLanguage").Caption);
        // A menu text added to the table is covered here at once, with GroupOf finding the file
        // its word comes from.
        foreach (var row in MenuTexts)
        {
            var (obj, member) = ((string)row[0], (string)row[1]);
            Assert.Equal(FileText(GroupOf(member), "uk_UK", member), run.Caption(obj));
        }

        // A second pick shows that captions already replaced once are replaced again, including
        // one from the common group.
        run.PickLanguage(1);
        Assert.Equal("ru_RU", run.Settings.GetString(SettingKeys.Language));
        Assert.Equal(FileText("Common", "ru_RU", "textAboutBody"), run.Caption("TextAbout"));

        // The level that comes next reads the new language afresh.
        run.Click("ButtonTestLevel");
        Assert.Equal(FileText("Level1-1", "ru_RU", "textNameOfLevel"), LangCont_Level1_1.lng.textNameOfLevel);
    }

    /// <summary>
    /// The order matters as much as the names: the other tests pick languages by index into this
    /// list.
    /// </summary>
    [Fact]
    public void The_drop_down_names_each_language_in_its_own_words()
    {
        using var run = new MenuRun();
        Assert.Equal(["English", "Русский", "Українська"], run.Control<UiDropdown>("DropdownLanguage").Options);
    }

    [Fact]
    public void Level_texts_are_found_by_name_and_shared_words_fill_every_place_they_serve()
    {
        // Clears what an earlier test left in static state; the words checked here must come from
        // this run alone.
        MeadowHopGame.ResetProcessState();
        var host = new HeadlessHost(assetsRoot: Assets.DefaultRoot, systemLanguage: "uk");
        LangCont_Level1_1? lang = null;
        host.Engine.StartWith("Level1-1", s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add(new Canvas());
            // Built in any order, some inactive, some as buttons with a caption child.
            lang = s.Create("Language").Add(new LangCont_Level1_1());
            foreach (var name in (string[])["mainMenuYesButton", "exitYesButton", "winPanelMainMenuYesButton",
                "winPanelRestartLevelYesButton", "winPanelExitGameYesButton", "gameOverMainMenuButton", "mainMenuButton"])
            {
                // The button itself has no text; its child does. It is switched off after the
                // child is added, so filling it depends on a search that includes inactive
                // objects.
                var button = s.Create(name, canvas);
                s.Create("Text", button).Add(new UiText { Text = "?" });
                button.SetActive(false);
            }
            s.Create("storyPanelPicture5", canvas).Add(new UiText());
            // A text in the world instead of on the canvas, so a different component type has to
            // be filled as well.
            s.Create("tutorialCheckPoint").Add(new WorldText());
        });
        host.Frame();
        var scene = host.Scene;
        // Accepts both shapes built above: the text on the named object itself or on a child.
        string Text(string n) => scene.FindAny(n)!.GetOnSelfOrDescendant<UiText>()!.Text;

        // One member of the file serves five buttons.
        var yes = FileText("Level1-1", "uk_UK", "textYesButton");
        foreach (var n in (string[])["mainMenuYesButton", "exitYesButton", "winPanelMainMenuYesButton",
            "winPanelRestartLevelYesButton", "winPanelExitGameYesButton"])
            Assert.Equal(yes, Text(n));
        var mainMenu = FileText("Level1-1", "uk_UK", "textMainMenuButton");
        Assert.Equal(mainMenu, Text("gameOverMainMenuButton"));
        Assert.Equal(mainMenu, Text("mainMenuButton"));
        Assert.Equal(FileText("Level1-1", "uk_UK", "textStoryPanelPicture5"), Text("storyPanelPicture5"));
        Assert.Equal(FileText("Level1-1", "uk_UK", "textTutorialCheckpoint"), scene.FindAny("tutorialCheckPoint")!.Get<WorldText>()!.Text);
        // Texts this scene does not have are skipped.
        Assert.Null(lang!.resumeButton);
        // No language was stored beforehand, so the level had to choose from the system and save
        // it, with no menu involved.
        Assert.Equal("uk_UK", host.Engine.Settings.GetString(SettingKeys.Language));
    }

    // The levels with records of their own keep their behaviours; every other level reads its words by member name.
    public static TheoryData<string, string> LevelBehaviours()
    {
        // The table follows the level list: a level in a group other than the two named ones is
        // expected to carry the general behaviour.
        var data = new TheoryData<string, string>();
        foreach (var level in LevelTable.All)
            data.Add(level.SceneName, level.LanguageGroup switch { "Level1-1" => nameof(LangCont_Level1_1), "Level1-2" => nameof(LangCont_Level1_2), _ => nameof(LangCont_Level) });
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelBehaviours))]
    public void Each_level_carries_its_language_behaviour_and_reads_its_group(string level, string behaviour)
    {
        // The stored Russian setting is in place before the level loads, and the frame after
        // LoadScene lets the new scene run before it is examined.
        using var run = new MenuRun(stored: s => s.SetString(SettingKeys.Language, "ru_RU"));
        run.Host.Engine.LoadScene(level);
        run.Host.Frame();

        var holder = run.Host.Scene.FindAny("Language")!;
        // Exactly one component of the expected class may sit on the object; a second copy fails
        // as surely as none.
        var lang = Assert.Single(holder.Components, c => c.GetType().Name == behaviour);
        var group = LevelTable.Find(level).LanguageGroup!;
        // The behaviours differ in class from row to row, so their Json property is reached by
        // name through reflection.
        var json = (string)lang.GetType().GetProperty("Json")!.GetValue(lang)!;
        Assert.Equal(File.ReadAllText(Path.Combine(Assets.DefaultRoot, "Languages", group, "ru_RU.json")), json);
        // The name is compared only in levels that have such a text; a level without it still had
        // its file checked above.
        if (run.Host.Scene.FindAny("nameOfLevel")?.GetOnSelfOrDescendant<UiText>() is { } name)
            Assert.Equal(FileText(group, "ru_RU", "textNameOfLevel"), name.Text);
    }

    [Fact]
    public void A_level_1_2_file_with_members_of_level_1_1_reads_without_trouble()
    {
        using var assets = new AssetsCopy();
        var file = assets.PathOf("Languages/Level1-2/en_US.json");
        var members = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
        // Neither name is a field of the level 1-2 record, which has a single story picture and no
        // tutorial texts. Unknown members must be passed over without an error.
        members["textStoryPanelPicture2"] = "extra";
        members["textTutorialCheckpoint"] = "extra";
        File.WriteAllText(file, JsonSerializer.Serialize(members));

        var host = new HeadlessHost(assetsRoot: assets.Root);
        host.Engine.StartWith("Level1-2", s =>
        {
            s.Create("Canvas").Add(new Canvas());
            s.Create("nameOfLevel", s.FindAny("Canvas")).Add(new UiText());
            s.Create("Language").Add(new LangCont_Level1_2());
        });
        host.Frame();

        Assert.Equal(members["textNameOfLevel"], host.Scene.FindAny("nameOfLevel")!.Get<UiText>()!.Text);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void The_demo_end_message_attaches_to_its_scene_and_fills_its_texts()
    {
        var host = new HeadlessHost(assetsRoot: Assets.DefaultRoot, systemLanguage: "be");
        host.Engine.StartWith("LevelDemo", s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add(new Canvas());
            // The objects are created from the behaviour's own list of names, so the scene matches
            // whatever it looks for; the assertion further down pins that list to the expected
            // six.
            foreach (var name in SceneTexts.NamesOf(typeof(LangCont_LevelDemoMessage)))
                s.Create(name, canvas).Add(new UiText());
            LangCont_LevelDemoMessage.AttachTo(s);
        });
        host.Frame();

        Assert.Equal(["demoMessage", "mainMenuButton", "exitGameButton", "exitGameQuestion", "yesButton", "noButton"],
            SceneTexts.NamesOf(typeof(LangCont_LevelDemoMessage)));
        Assert.Equal(FileText("LevelDemoMessage", "ru_RU", "textDemoMessage"), host.Scene.FindAny("demoMessage")!.Get<UiText>()!.Text);
        Assert.Equal(FileText("LevelDemoMessage", "ru_RU", "textExitGameQuestion"), host.Scene.FindAny("exitGameQuestion")!.Get<UiText>()!.Text);
    }

    /// <summary>
    /// Membership is decided by the public fields of Lang: textPlayButton is one and gives
    /// MainMenu, while textAboutBody is not and gives Common. A mistyped member also gives Common
    /// and then fails in FileText.
    /// </summary>
    private static string GroupOf(string member) => typeof(Lang).GetField(member) != null ? "MainMenu" : "Common";

    /// <summary>
    /// Reads from the default assets, not from a test's altered copy, so tests that edit a file
    /// compare with their own dictionary instead. A member the file lacks throws here, which shows
    /// up as a broken test rather than a wrong caption.
    /// </summary>
    internal static string FileText(string group, string code, string member)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets.DefaultRoot, "Languages", group, code + ".json")));
        return doc.RootElement.GetProperty(member).GetString()!;
    }
}
