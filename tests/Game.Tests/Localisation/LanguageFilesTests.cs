/*
 * Checks the language files in the source tree, and the records they fill, without starting the
 * game. Groups joined with the language codes gives the files to test, and ExpectedMembers says
 * what each must contain, so a new level group or language joins the file tests through the tables
 * it is listed in. The first tests cover record shape, file set, encoding and members; the later
 * ones cover letters, glyphs, punctuation, caption length and line breaks. Most text checks gather
 * their findings in a list and assert that it is empty, so one failure reports several bad texts
 * together.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Localisation;

/// <summary>
/// Unlike the behaviour tests, these run no scene and keep no state between them; the shared tables
/// are only read.
/// </summary>
public class LanguageFilesTests
{
    private static readonly string[] Codes = LanguageFiles.Codes;

    /// <summary>
    /// The class whose public fields name the members of each group's file. A group missing here is
    /// still tested if a level uses it, but its members are then worked out from the level table.
    /// </summary>
    private static readonly Dictionary<string, Type> RecordOfGroup = new()
    {
        ["MainMenu"] = typeof(Lang),
        ["Level1-1"] = typeof(Lang_Level1_1),
        ["Level1-2"] = typeof(LangCont_Level1_2.Lang_Level1_2),
        ["LevelDemoMessage"] = typeof(Lang_DemoMessage),
        ["Common"] = typeof(Lang_Common),
        ["LevelMaking"] = typeof(MeadowHop.Game.LevelMaking.Lang_LevelMaking),
        ["Guide"] = typeof(Lang_Guide),
        [GroupWords.Replays] = typeof(Lang_Replays),
    };

    // Captions that sit on buttons; longer words would spill over the button art.
    private static readonly HashSet<string> ButtonFields =
    [
        "textPlayButton", "textOptionsButton", "textAboutButton", "textExitButton",
        "textResetGameProcessButton", "textYesButton", "textNoButton", "textOkayButton", "textOtherGames",
        "textTestLevelButton", "textSiteButton", "textPrivacyButton",
        "textResumeButton", "textMainMenuButton", "textExitGameButton",
        "textLevCompleteMainMenuButton", "textLevCompleteNextLevel", "textLevCompleteExitGame",
        "textLevCompleteRestartLevel", "textStoryPanelButtonNext", "textStoryPanelButtonSkip",
        "textBackButton", "textControlsButton", "textAssistsButton",
    ];

    /// <summary>
    /// Counted in characters and inclusive: a caption of 14 passes and one of 15 fails.
    /// </summary>
    private const int ButtonCaptionMax = 14;

    // The game title stays the same brand in every language.
    private const string Brand = "Meadow Hop";

    /// <summary>
    /// The two alphabets are kept apart because each has letters the other lacks: Ё, Ъ, Ы and Э
    /// here, Ґ, Є, І and Ї in the Ukrainian one. A word left in the wrong language is often caught
    /// by just one such letter.
    /// </summary>
    private const string RussianLetters = "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯабвгдеёжзийклмнопрстуфхцчшщъыьэюя";
    private const string UkrainianLetters = "АБВГҐДЕЄЖЗИІЇЙКЛМНОПРСТУФХЦЧШЩЬЮЯабвгґдеєжзиіїйклмнопрстуфхцчшщьюя";

    // Everything the pixel font can draw besides Latin and Cyrillic letters and digits.
    // The arrows and the outlined cross name the arrow keys and the D-pad; a no-break space holds a name together.
    private const string FontPunctuation = " \n«»—…№’!?:;,.()%+-/'\"←→↑↓✚\u00a0";

    // Every group: those with a record, and the levels' word groups, which may have none.
    private static IEnumerable<string> Groups =>
        RecordOfGroup.Keys.Concat(LevelTable.All.Select(l => l.LanguageGroup).OfType<string>()).Distinct();

    /// <summary>
    /// The members a level's file holds: its record's fields, or, for a level without one, its name and the frame's
    /// words (level 1-2's record without the story's) and the story's only if it has one, a caption per page.
    /// </summary>
    private static string[] ExpectedMembers(string group)
    {
        // A record decides by itself; the level table is asked only for groups without one.
        if (RecordOfGroup.TryGetValue(group, out var type)) return RecordFields(type).Select(f => f.Name).ToArray();
        // Several levels may share a group; the first one listed decides whether a story is
        // expected. A group that is neither a record nor a level's throws here.
        var level = LevelTable.All.First(l => l.LanguageGroup == group);
        // The level 1-2 record doubles as the list of words each level frame needs, so a field
        // added to it becomes required in the files of levels without a record too.
        var frame = RecordFields(typeof(LangCont_Level1_2.Lang_Level1_2)).Select(f => f.Name).Where(n => !n.StartsWith("textStoryPanel", StringComparison.Ordinal));
        // A story of three pages adds the next and skip captions and then textStoryPanelPicture1
        // to textStoryPanelPicture3. A level without a story adds nothing, and story members in
        // its file then count as surplus.
        string[] story = level.Story is { } s
            ? ["textStoryPanelButtonNext", "textStoryPanelButtonSkip", .. Enumerable.Range(1, s.Pages).Select(i => "textStoryPanelPicture" + i)]
            : [];
        return [.. frame, .. story];
    }

    public static TheoryData<string, string> AllFiles()
    {
        var data = new TheoryData<string, string>();
        // One row per group and language, so a failure names the exact file.
        foreach (var group in Groups)
            foreach (var code in Codes)
                data.Add(group, code);
        return data;
    }

    /// <summary>
    /// Written out by hand instead of read from the records, so that a renamed, moved, added or
    /// dropped field fails until this table is changed too. The order of the names counts.
    /// </summary>
    public static TheoryData<string, string[]> RecordShapes() => new()
    {
        { "MainMenu", [
            "textNameOfGame", "textDemo", "textPlayButton", "textOptionsButton", "textAboutButton",
            "textExitButton", "textMusic", "textSounds", "textResetGameProcessButton", "textResetGameQuestion",
            "textYesButton", "textNoButton", "textResetGameAnswer", "textOkayButton", "textLanguage",
            "textExitQuestion", "textOtherGames", "textStory"] },
        { "Level1-1", [
            "textNameOfLevel", "textTutorialCheckpoint", "textTutorialLifeItem", "textTutorialEndLevel",
            "textMenuPause", "textResumeButton", "textOptionsButton", "textMainMenuButton", "textExitGameButton",
            "textOptionsMusic", "textOptionsSounds", "textMainMenuQuestion", "textYesButton", "textNoButton",
            "textExitQuestion", "textGameOver", "textLevelComplete", "textLevCompleteMainMenuButton",
            "textLevCompleteNextLevel", "textLevCompleteExitGame", "textLevCompleteRestartLevel",
            "textWinPanelMainMenu", "textWinPanelRestartLevel", "textWinPanelExitGame",
            "textStoryPanelButtonNext", "textStoryPanelButtonSkip", "textStoryPanelPicture1",
            "textStoryPanelPicture2", "textStoryPanelPicture3", "textStoryPanelPicture4", "textStoryPanelPicture5"] },
        { "Level1-2", [
            "textNameOfLevel",
            "textMenuPause", "textResumeButton", "textOptionsButton", "textMainMenuButton", "textExitGameButton",
            "textOptionsMusic", "textOptionsSounds", "textMainMenuQuestion", "textYesButton", "textNoButton",
            "textExitQuestion", "textGameOver", "textLevelComplete", "textLevCompleteMainMenuButton",
            "textLevCompleteNextLevel", "textLevCompleteExitGame", "textLevCompleteRestartLevel",
            "textWinPanelMainMenu", "textWinPanelRestartLevel", "textWinPanelExitGame",
            "textStoryPanelButtonNext", "textStoryPanelButtonSkip", "textStoryPanelPicture1"] },
        { "LevelDemoMessage", [
            "textDemoMessage", "textMainMenuButton", "textExitGameButton", "textExitGameQuestion",
            "textYesButton", "textNoButton"] },
        { "Common", [
            "textAboutBody", "textTestLevelButton", "textSiteButton", "textPrivacyButton", "textLinkFailed", "textBackButton",
            "textControlsButton", "textAssistsButton", "textWalkLeft", "textWalkRight", "textJump", "textPause",
            "textKeyboard", "textGamepad", "textPressKey", "textCancelHint", "textSwapped", "textTakenFrom", "textOnlyKey", "textResetDefaults",
            "textKeySpace", "textKeyLeft", "textKeyRight", "textKeyUp", "textKeyDown",
            "textPadLeft", "textPadRight", "textPadUp", "textPadDown",
            "textForgivingJumps", "textForgivingJumpsHint", "textGameSpeed", "textGameSpeedHint",
            "textLevelTime", "textBestTime", "textNewBest", "textTryAgainButton"] },
        { "LevelMaking", [
            "customLevelsButton", "customLevelsTitle", "customLevelsFolder", "customLevelsEmpty", "customLevelsUnreadable",
            "customLevelsBest", "customLevelsNoBest", "customLevelsRefused", "customLevelsWhy", "customLevelsPrevious", "customLevelsNext",
            "customLevelsReading", "customLevelsPage", "refusedBroken", "refusedXml", "refusedRule", "reloaded", "reloadRefused"] },
        { "Guide", [
            "textBoardJump", "textBoardWalk", "textBoardOr", "textBoardStick", "textBoardTouch",
            "textSteadyCamera", "textSteadyCameraHint"] },
        { GroupWords.Replays, ["textRaceYourBest", "textRaceYourBestHint", "textBestRunKept"] },
    };

    [Theory]
    [MemberData(nameof(RecordShapes))]
    public void RecordHasExactlyTheFileMembersInOrderAndStartsEmpty(string group, string[] expected)
    {
        var type = RecordOfGroup[group];
        var fields = RecordFields(type);

        // Compares names and order in one step, with RecordFields supplying the declaration order.
        Assert.Equal(expected, fields.Select(f => f.Name).ToArray());
        Assert.All(fields, f => Assert.Equal(typeof(string), f.FieldType));
        // The words must be plain fields: RecordFields and the lookups in these tests see only
        // fields, so a property would escape them.
        Assert.Empty(type.GetProperties(BindingFlags.Public | BindingFlags.Instance));

        var fresh = Activator.CreateInstance(type)!;
        // A new record holds no words of its own, so a value found later can only have come from a
        // file.
        Assert.All(fields, f => Assert.Null(f.GetValue(fresh)));
    }

    [Fact]
    public void LanguagesFolderHoldsExactlyOneFilePerGroupAndLanguage()
    {
        var root = LanguagesFolder();
        // Paths are made relative, given forward slashes and sorted by ordinal value, so the
        // comparison does not depend on the platform or on the order the disk returns. Only .json
        // files are considered.
        var found = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(root, p).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
        // Comparing whole lists catches both directions: a missing translation and a leftover file
        // of a removed group or language.
        var expected = Groups
            .SelectMany(g => Codes.Select(c => $"{g}/{c}.json"))
            .Order(StringComparer.Ordinal)
            .ToArray();

        Assert.Equal(expected, found);
    }

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void FileIsOneJsonObjectInUtf8WithoutBom(string group, string code)
    {
        // Raw bytes are needed because File.ReadAllText drops a byte order mark and replaces
        // invalid sequences, which would hide both faults looked for here.
        var bytes = File.ReadAllBytes(FilePath(group, code));

        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF,
            "file starts with a byte order mark");
        // This decoder throws on invalid bytes instead of putting a replacement character in their
        // place.
        var text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);

        // Strict parse: no comments, no trailing commas, nothing after the object.
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
    }

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void FileFillsEveryRecordFieldAndNothingElse(string group, string code)
    {
        var text = File.ReadAllText(FilePath(group, code), Encoding.UTF8);
        using var doc = JsonDocument.Parse(text);
        var members = doc.RootElement.EnumerateObject().ToList();
        var names = members.Select(m => m.Name).ToList();
        var fieldNames = ExpectedMembers(group);
        // Our group also holds the options' words, read by member name.
        var expected = group == "Common" ? fieldNames.Concat(OptionWords()).Distinct(StringComparer.Ordinal).ToArray() : fieldNames;

        // JsonDocument keeps repeated members, so a name written twice shows up as a difference
        // between the two counts.
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        // First the members the file lacks, then those it has too many of. The order within the
        // file is free.
        Assert.Empty(expected.Except(names, StringComparer.Ordinal));
        Assert.Empty(names.Except(expected, StringComparer.Ordinal));
        Assert.All(members, m =>
        {
            // The game tolerates a value that is not text and falls back to English, but a shipped
            // file may not rely on that.
            Assert.Equal(JsonValueKind.String, m.Value.ValueKind);
            Assert.False(string.IsNullOrWhiteSpace(m.Value.GetString()), $"{m.Name} is empty");
        });

        // Read it the way the game does, and every member must come back filled.
        var words = Words.Parse(text);
        Assert.NotNull(words);
        Assert.All(members, m => Assert.Equal(m.Value.GetString(), words[m.Name]));
        // Groups without a record are read by member name only, which the lines above have
        // covered.
        if (!RecordOfGroup.TryGetValue(group, out var type)) return;
        var record = Activator.CreateInstance(type)!;
        // TryFill is generic and the record type is known only at run time, so the method is
        // closed over that type by reflection. It is static, hence the null target, and it fills
        // the instance passed in.
        var filled = (bool)typeof(JsonRecord).GetMethod(nameof(JsonRecord.TryFill))!
            .MakeGenericMethod(type).Invoke(null, [text, record])!;
        Assert.True(filled);
        // The common file also holds option words that need not be fields of its record, so
        // members without a matching field are left out of the comparison.
        Assert.All(members.Where(m => type.GetField(m.Name) != null), m => Assert.Equal(m.Value.GetString(), type.GetField(m.Name)!.GetValue(record)));
    }

    /// <summary>
    /// Labels and hints that name no common word yield null, and a row may have no hint at all;
    /// OfType drops those nulls. Words that are also record fields are merged by the Distinct in
    /// the caller.
    /// </summary>
    private static IEnumerable<string> OptionWords() =>
        MeadowHop.Game.Menus.OptionRows.All.SelectMany(r => new[] { r.Label.Common, r.Hint?.Common }).OfType<string>();

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void EveryLetterBelongsToTheFileLanguage(string group, string code)
    {
        var bad = new List<string>();
        foreach (var (field, value) in Texts(group, code))
        {
            // In the list below a longer name must stand before a shorter one it contains. If
            // ".NET" were removed first, " Foundation" would be left over and its Latin letters
            // reported. English needs no removal, as its rule accepts Latin letters anyway.
            var words = value;
            // The game's name, the editor and files a level maker is pointed to, and the studio, the libraries and
            // their licences the credits name, are written as they are in every language.
            if (code != "en_US")
                foreach (var name in (string[])[Brand, "meadow-hop.tiled-project", "Tiled", ".tmj", ".tmx", ".tsx", ".tsj", "XML", "JSON", "Tarnwick", "Raylib-cs", "raylib",
                    "Aether.Physics2D", ".NET Foundation", ".NET", "zlib", "Ms-PL", "MIT"])
                    words = words.Replace(name, "", StringComparison.Ordinal);
            // Digits, spaces and punctuation are not letters and are judged by the glyph and
            // punctuation tests instead.
            foreach (var ch in words.Where(char.IsLetter))
            {
                // This finds lookalikes the eye misses: a Cyrillic "а" (U+0430) in an English word
                // fails, as does a Latin "i" (U+0069) in a Ukrainian one. The code point is put in
                // the message because both print the same.
                var ok = code switch
                {
                    "en_US" => ch is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z'),
                    "ru_RU" => RussianLetters.Contains(ch),
                    "uk_UK" => UkrainianLetters.Contains(ch),
                    // A new language names its letters here.
                    _ => false,
                };
                if (!ok)
                    bad.Add($"{field}: '{ch}' U+{(int)ch:X4}");
            }
        }
        Assert.Empty(bad);
    }

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void EveryCharacterIsInTheAgreedGlyphSet(string group, string code)
    {
        // Tests against the set written down in this class; the next test asks the real font.
        // Together they show whether a text uses an unplanned character or the font lacks a
        // planned one.
        var bad = Texts(group, code)
            .SelectMany(t => t.Value.Where(ch => !HasGlyph(ch)).Select(ch => $"{t.Field}: U+{(int)ch:X4}"))
            .ToList();
        Assert.Empty(bad);
    }

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void EveryCharacterIsInTheShippedFont(string group, string code)
    {
        // The font is taken from beside the languages folder in the source tree, so texts and
        // glyphs come from the same place.
        var font = BitmapFont.Load(Path.Combine(LanguagesFolder(), "..", "Fonts", "meadow.json"));
        // Walks whole code points instead of chars, so a character outside the basic plane is
        // looked up once by its full value and not as two surrogate halves.
        var bad = Texts(group, code)
            .SelectMany(t => t.Value.EnumerateRunes().Where(r => !font.Has(r.Value)).Select(r => $"{t.Field}: U+{r.Value:X4}"))
            .ToList();
        Assert.Empty(bad);
    }

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void PunctuationFollowsTheLanguage(string group, string code)
    {
        var bad = new List<string>();
        foreach (var (field, value) in Texts(group, code))
        {
            // The font has the single character …, and a text must use it in every language,
            // English included.
            if (value.Contains("...", StringComparison.Ordinal))
                bad.Add($"{field}: three dots instead of …");
            if (value.Count(c => c == '«') != value.Count(c => c == '»'))
                bad.Add($"{field}: unbalanced « »");
            // Trim also removes line breaks and no-break spaces, so either of them at an end of
            // the text is reported.
            if (value != value.Trim())
                bad.Add($"{field}: leading or trailing white space");
            // Guillemets are for the two Cyrillic languages and straight double quotes for
            // English; each side is barred from using the other's.
            if (code == "en_US")
            {
                if (value.IndexOfAny(['«', '»']) >= 0)
                    bad.Add($"{field}: « » in English");
            }
            else
            {
                if (value.Contains('"'))
                    bad.Add($"{field}: straight double quote instead of « »");
                // Ukrainian words may need an apostrophe, which has to be the curly ’. Russian
                // does without, so there even the curly one is reported below.
                if (value.Contains('\''))
                    bad.Add($"{field}: straight apostrophe");
                if (code == "ru_RU" && value.Contains('’'))
                    bad.Add($"{field}: apostrophe in Russian");
            }
        }
        Assert.Empty(bad);
    }

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void ButtonCaptionsFitOnOneShortLine(string group, string code)
    {
        // Both limits apply: a short caption with a line break still fails. The length is added to
        // the message to show how much must go.
        var bad = Texts(group, code)
            .Where(t => ButtonFields.Contains(t.Field))
            .Where(t => t.Value.Length > ButtonCaptionMax || t.Value.Contains('\n'))
            .Select(t => $"{t.Field}: \"{t.Value}\" ({t.Value.Length})")
            .ToList();
        Assert.Empty(bad);
    }

    // Wherever a text wraps, no line but a paragraph's last ends on a one-letter word such as "с", "в", "і" or "й".
    [Theory]
    [MemberData(nameof(AllFiles))]
    public void NoLineEndsOnAOneLetterWord(string group, string code)
    {
        // The real font is loaded because where a line breaks depends on the widths of its glyphs.
        var font = BitmapFont.Load(Path.Combine(LanguagesFolder(), "..", "Fonts", "meadow.json"));
        var lines = new List<string>();
        var bad = new List<string>();
        // Each paragraph is wrapped at widths from 40 to 400 in steps of 3, which makes 121
        // widths, so the rule holds for more than the panel sizes in use today. Paragraphs are
        // split first because a paragraph's last line is exempt.
        foreach (var (field, value) in Texts(group, code))
            foreach (var paragraph in value.Split('\n'))
                for (int width = 40; width <= 400; width += 3)
                {
                    font.Wrap(paragraph, width, lines);
                    // Stops one short of the end to leave out the last line, which has no next
                    // word to hand its own to.
                    for (int i = 0; i < lines.Count - 1; i++)
                        if (BitmapFont.IsHanging(lines[i].AsSpan(lines[i].LastIndexOf(' ') + 1)))
                            bad.Add($"{field} at {width}: \"{lines[i]}\"");
                }
        // One bad phrase can fail at many widths, so only the first 20 findings are shown; a
        // single one is enough to fail.
        Assert.Empty(bad.Take(20));
    }

    // Where the words alone would break after a one-letter word, it goes down with the word after it, also when the
    // last line takes company from the line above.
    [Theory]
    [InlineData("Путешествие начнётся заново с первого уровня.", "Путешествие начнётся заново с", "Путешествие начнётся заново|с первого уровня.")]
    [InlineData("Подорож почнеться знову з першого рівня.", "Подорож почнеться знову з", "Подорож почнеться знову|з першого рівня.")]
    [InlineData("Пип идёт в сад днём", "Пип идёт в сад", "Пип идёт|в сад днём")]
    [InlineData("Пип идёт через луг и в сад", "Пип идёт через луг и в", "Пип идёт через луг|и в сад")]
    [InlineData("Walk on a log now", "Walk on a", "Walk on a|log now")]
    public void A_one_letter_word_goes_down_with_the_next(string text, string fitting, string expected)
    {
        var font = BitmapFont.Load(Path.Combine(LanguagesFolder(), "..", "Fonts", "meadow.json"));
        var lines = new List<string>();
        // The width is exactly that of the second argument, so plain wrapping would end the first
        // line there. For "Пип идёт в сад днём" that would leave "днём" alone on the last line;
        // "сад" goes down to join it, and "в", now last on its line, has to follow, giving "Пип
        // идёт" and "в сад днём".
        font.Wrap(text, font.Measure(fitting), lines);
        Assert.Equal(expected.Split('|'), lines);
    }

    /// <summary>
    /// The Cyrillic range covers the Russian letters and most Ukrainian ones, but Ґ and ґ (U+0490
    /// and U+0491) lie outside it and are named one by one.
    /// </summary>
    private static bool HasGlyph(char ch) =>
        ch is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9')
            or (>= '\u0400' and <= '\u045F') or '\u0490' or '\u0491'
        || FontPunctuation.Contains(ch);

    /// <summary>
    /// Reflection does not promise an order for GetFields. Metadata tokens rise in the order of
    /// declaration within a type, so sorting by them gives the order RecordShapes is compared with.
    /// </summary>
    private static FieldInfo[] RecordFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();

    /// <summary>
    /// Values that are not strings are skipped here, as FileFillsEveryRecordFieldAndNothingElse
    /// already reports them. ToList copies the texts out before the document is disposed; a lazy
    /// result would read it too late.
    /// </summary>
    private static List<(string Field, string Value)> Texts(string group, string code)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath(group, code), Encoding.UTF8));
        return doc.RootElement.EnumerateObject()
            .Where(m => m.Value.ValueKind == JsonValueKind.String)
            .Select(m => (m.Name, m.Value.GetString()!))
            .ToList();
    }

    private static string FilePath(string group, string code) => Path.Combine(LanguagesFolder(), group, code + ".json");

    // The source tree's files are the ones that ship, so check those rather than a build copy.
    private static string LanguagesFolder()
    {
        // Climbs from the folder of the test binaries towards the root until a parent contains the
        // source folder, so the tests do not depend on the working directory or the build
        // configuration.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Game", "Assets", "Languages");
            if (Directory.Exists(candidate))
                return candidate;
        }
        // Fails loudly when the tests run outside the source tree, instead of checking nothing.
        throw new DirectoryNotFoundException("src/Game/Assets/Languages not found above " + AppContext.BaseDirectory);
    }
}
