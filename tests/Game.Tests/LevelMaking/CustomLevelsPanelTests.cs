/*
 * Drives the custom maps list through the real menu: a test puts map files in a temporary folder,
 * starts the game with its settings there, opens the list by click, key or pad, and checks both
 * the panel's state and the files on disk. FillFolder must come before the list is opened, because
 * opening it prepares the folder and begins reading. Input takes effect only as frames run, so the
 * helpers pair a click with a few frames and then wait for reading to end. The later tests cover
 * what happens when files change: live updates, renewal of the kit files, and which maps are read
 * again.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using MeadowHop.Game.LevelMaking;
using MeadowHop.Game.Menus;
using MeadowHop.Game.Scenes;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.LevelMaking;

/// <summary>
/// The main menu's list of the player's own maps: what it shows for good, untitled and refused maps, what the
/// folder gets on first use, how the keys, the pad and the pointer reach it, and where a level played from it leads.
/// </summary>
[Collection("Game state")]
public sealed class CustomLevelsPanelTests : GameKit, IDisposable
{
    /// <summary>
    /// One folder for each test, as xUnit creates a new instance for each; settings and maps both
    /// live in it, and Dispose deletes them together.
    /// </summary>
    private readonly string settings = Directory.CreateTempSubdirectory("meadow-custom-").FullName;
    /// <summary>
    /// Only the path: the folder does not exist until a test or the game creates it, and one test
    /// puts a file there instead.
    /// </summary>
    private string Levels => Path.Combine(settings, LevelsFolder.Name);

    public void Dispose() => Directory.Delete(settings, recursive: true);

    private static string Shipped(string level) => File.ReadAllText(Path.Combine(Assets.DefaultRoot, "Levels", level + ".tmj"));

    /// <summary>
    /// Sets the whole properties array, so whatever map properties were there before are gone.
    /// Going through the JSON writer lets titles hold control characters and still be valid JSON.
    /// </summary>
    private static string WithTitle(string json, string title)
    {
        var map = JsonNode.Parse(json)!.AsObject();
        map["properties"] = new JsonArray(new JsonObject { ["name"] = "title", ["type"] = "string", ["value"] = title });
        return map.ToJsonString();
    }

    /// <summary>
    /// Starts the game with its settings in the temporary folder, which is how it comes to find
    /// Levels. A given language is stored before the engine starts.
    /// </summary>
    private void Start(string? language = null)
    {
        var store = new SettingsStore(new Log(), settings);
        if (language != null) store.SetString(SettingKeys.Language, language);
        Use(new HeadlessHost(MeadowHopGame.CreateScenes(), settings: store));
        Engine.Start();
        Host.Frames(5);
    }

    /// <summary>
    /// Looked up on each use, because starting a map and coming back replaces the scene and the
    /// panel in it.
    /// </summary>
    private CustomLevelsPanel Panel => Scene.FindComponent<CustomLevelsPanel>()!;

    /// <summary>
    /// Only hands in the click; the caller has to run frames before it has any effect.
    /// </summary>
    private void Click(string name) => Host.Input.Click(Scene.FindAny(name)!.Get<UiRect>()!.Rect.Centre);

    private void ClickAndRun(string name)
    {
        Click(name);
        Host.Frames(3);
        UntilRead();
    }

    // The maps are read a bounded share of each frame; the rows appear once all are read.
    private void UntilRead()
    {
        // The pattern is also false when there is no panel, so a click that starts a map and
        // leaves the menu ends the wait at once. The limit keeps a reading that never ends from
        // hanging the test.
        for (int i = 0; i < 600 && Scene.FindComponent<CustomLevelsPanel>() is { Reading: true }; i++) Host.Frame();
    }

    /// <summary>
    /// Gives three listed maps and one file to be ignored. By file name a-practice comes first, but
    /// the list goes by title, so broken is CustomLevel1, edge is CustomLevel2 and "Practice
    /// meadow" is CustomLevel3.
    /// </summary>
    private void FillFolder()
    {
        Directory.CreateDirectory(Levels);
        File.WriteAllText(Path.Combine(Levels, "a-practice.tmj"), WithTitle(Shipped("TestMechanic"), "Practice meadow"));
        File.WriteAllText(Path.Combine(Levels, "edge.tmj"), Shipped("Level1-1"));
        File.WriteAllText(Path.Combine(Levels, "broken.tmj"), Shipped("TestMechanic").Replace("\"Bug\"", "\"Moth\"", StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(Levels, "notes.txt"), "not a map");
        // A best time is kept under the map's path; 65.25 seconds is shown as 1:05.25.
        new BestTimesFile(Path.Combine(Levels, BestTimesFile.FileName), new Log()).Keep(Path.Combine(Levels, "a-practice.tmj"), 65.25f);
    }

    [Fact]
    public void The_list_shows_titles_best_times_and_refusals_and_fills_the_folder_for_Tiled()
    {
        FillFolder();
        Start();
        ClickAndRun("ButtonCustomLevels");

        Assert.True(Panel.IsOpen);
        // A map without a title goes by its file name. The order ignores case: a plain ordinal
        // sort would put the capital P first.
        Assert.Equal(["broken", "edge", "Practice meadow"], Panel.Entries.Select(e => e.Title));
        var broken = Panel.Entries[0];
        Assert.False(broken.Playable);
        Assert.Contains("broken.tmj", broken.Refusal);
        Assert.Contains("Moth", broken.Refusal);
        Assert.Equal(65.25f, Panel.Entries[2].Best);
        Assert.Contains("Cannot be played:", Panel.rowDetails[0]!.Text);
        Assert.Equal("not finished yet", Panel.rowDetails[1]!.Text);
        Assert.Equal("Best 1:05.25", Panel.rowDetails[2]!.Text);
        Assert.Equal("", Panel.message!.Text);

        foreach (var file in (string[])["meadow-hop.tiled-project", "objecttypes.xml", "meadow.tsj", "tiles.png"])
            Assert.True(File.Exists(Path.Combine(Levels, file)), file + " was not copied");
        // The copied tileset must name its picture as a file beside it, or Tiled could not find
        // the tiles from this folder.
        Assert.Equal("tiles.png", (string?)JsonNode.Parse(File.ReadAllText(Path.Combine(Levels, "meadow.tsj")))!["image"]);

        // A refused map cannot be started: choosing it shows the whole reason, and Back leads back to the rows.
        var menu = Scene;
        ClickAndRun("CustomLevel1");
        // Still the same scene object, so no level was started.
        Assert.Same(menu, Scene);
        Assert.True(Panel.IsOpen);
        Assert.Same(broken, Panel.ReasonShown);
        Assert.False(Panel.rows[0]!.Object.ActiveSelf);
        Assert.True(Panel.reason!.Object.ActiveSelf);
        // In the player's words, then the reader's own line without the file's name, which the title says.
        Assert.Contains("Something in this map is not what the game can play.", Panel.reason.Text);
        string refusal = broken.Refusal!;
        // Cuts after the first colon and space: in "broken.tmj: ..." the colon is at 10, so the
        // text from 12 on is what must appear.
        Assert.Contains(refusal[(refusal.IndexOf(": ", StringComparison.Ordinal) + 2)..], Panel.reason.Text);
        Assert.DoesNotContain("broken.tmj", Panel.reason.Text);
        Assert.Same(Panel.back, Engine.Ui.Focus.Focused);
        // Escape goes back one step at a time: the first press leaves the reason and returns the
        // focus to the row that was chosen, with the list still open.
        Host.Input.Tap(Key.Escape);
        Host.Frames(2);
        Assert.True(Panel.IsOpen);
        Assert.Null(Panel.ReasonShown);
        Assert.False(Panel.reason.Object.ActiveSelf);
        Assert.Same(Panel.rows[0], Engine.Ui.Focus.Focused);
        Assert.Equal("broken", Panel.rowTitles[0]!.Text);
    }

    // A map cut short and one Tiled saved as XML are refused saying what is wrong in the player's language, the
    // reader's technical line after it.
    [Theory]
    [InlineData("ru_RU", "Файл — не цельная карта", "Tiled сохранил карту")]
    [InlineData("uk_UK", "Файл — не ціла мапа", "Tiled зберіг мапу")]
    public void A_refused_map_says_why_in_the_players_language(string language, string cut, string xml)
    {
        Directory.CreateDirectory(Levels);
        // The first 300 characters of a good map stop in the middle of its JSON. The a- and b-
        // prefixes fix which file is CustomLevel1 and which CustomLevel2.
        File.WriteAllText(Path.Combine(Levels, "a-cut.tmj"), Shipped("TestMechanic")[..300]);
        File.WriteAllText(Path.Combine(Levels, "b-saved.tmj"), "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<map version=\"1.10\"></map>");
        Start(language);
        ClickAndRun("ButtonCustomLevels");
        Assert.Equal(2, Panel.Entries.Count);

        ClickAndRun("CustomLevel1");
        Assert.Contains(cut, Panel.reason!.Text);
        Assert.Contains("JSON at line", Panel.reason.Text);
        Assert.DoesNotContain("a-cut.tmj", Panel.reason.Text);
        Host.Input.Tap(Key.Escape);
        Host.Frames(2);

        ClickAndRun("CustomLevel2");
        Assert.Contains(xml, Panel.reason!.Text);
        Assert.Contains("JSON map files (*.tmj *.json)", Panel.reason.Text);
    }

    /// <summary>
    /// These strings are matched by the switch in the test; a name without its own case falls to
    /// the default and clicks the back button.
    /// </summary>
    public static TheoryData<string> Backs => new() { "Escape", "east button", "Back button" };

    [Theory]
    [MemberData(nameof(Backs))]
    public void Back_the_pads_east_button_and_Escape_close_the_list(string how)
    {
        Start();
        ClickAndRun("ButtonCustomLevels");
        Assert.True(Panel.IsOpen);
        switch (how)
        {
            case "Escape": Host.Input.Tap(Key.Escape); break;
            case "east button": Host.Input.Tap(PadButton.East); break;
            default: Click("CustomLevelsBack"); break;
        }
        Host.Frames(3);
        Assert.False(Panel.IsOpen);
        // Closing the list must not also act on the menu beneath it.
        Assert.Equal(SceneNames.MainMenu, Scene.Name);
    }

    [Fact]
    public void The_keys_and_the_pad_reach_the_list_and_start_a_map()
    {
        FillFolder();
        Start();
        // From the first control of the menu, Down walks to the button beside the test level's.
        var button = Scene.FindAny("ButtonCustomLevels")!.Get<UiButton>()!;
        // Two frames after each press let the focus move before the next one. If twelve presses do
        // not reach the button, the check after the loop fails.
        for (int i = 0; i < 12 && Engine.Ui.Focus.Focused != button; i++)
        {
            Host.Input.Tap(Key.Down);
            Host.Frames(2);
        }
        Assert.Same(button, Engine.Ui.Focus.Focused);
        Host.Input.Tap(PadButton.South);
        Host.Frames(3);
        UntilRead();
        Assert.True(Panel.IsOpen);
        // The first map that plays takes the focus; the south button starts it.
        Assert.Same(Panel.rows[1], Engine.Ui.Focus.Focused);
        Host.Input.Tap(PadButton.South);
        Host.Frames(3);
        // A custom level's scene is named by a prefix and the full path of its map, so the name
        // tells which file was started.
        Assert.Equal(CustomLevel.ScenePrefix + Path.Combine(Levels, "edge.tmj"), Scene.Name);
    }

    [Fact]
    public void A_map_from_the_list_stores_nothing_and_its_level_complete_panel_leads_back_to_the_list()
    {
        FillFolder();
        Start();
        ClickAndRun("ButtonCustomLevels");
        ClickAndRun("CustomLevel3");
        Assert.Equal(CustomLevel.ScenePrefix + Path.Combine(Levels, "a-practice.tmj"), Scene.Name);
        Host.Frames(30);

        var win = Scene.FindComponent<WinLevel>()!;
        // A custom map has no next level: this button leads to the same map's scene again.
        win.ButtonNextLevel();
        Host.Frames(2);
        Assert.Equal(CustomLevel.ScenePrefix + Path.Combine(Levels, "a-practice.tmj"), Scene.Name);
        // Found again, as the earlier component belongs to the scene from before the button was
        // pressed.
        Scene.FindComponent<WinLevel>()!.ButtonMainMenuYes();
        Host.Frames(3);
        Assert.Equal(CustomLevelsMenu.SceneName, Scene.Name);
        Assert.True(Panel.IsOpen);
        Engine.Settings.Flush();
        // Lives and level are the saved progress of the ordinary game; a map from the list must
        // not even create those keys.
        Assert.False(Engine.Settings.HasKey(SettingKeys.Lives));
        Assert.False(Engine.Settings.HasKey(SettingKeys.Level));
    }

    [Fact]
    public void A_folder_that_cannot_be_read_is_named_once_and_the_list_says_it_is_empty()
    {
        // A file where the folder should be: nothing can be listed or made there.
        File.WriteAllText(Levels, "in the way");
        Start();
        ClickAndRun("ButtonCustomLevels");
        Assert.Equal("This folder cannot be read, so the list is empty.", Panel.message!.Text);
        Assert.Empty(Panel.Entries);
        Host.Input.Tap(Key.Escape);
        Host.Frames(2);
        ClickAndRun("ButtonCustomLevels");
        // The list was opened twice, but the folder may be named in the log only once.
        Assert.Equal(1, Engine.Log.Lines.Count(l => l.Contains(Levels, StringComparison.Ordinal)));
    }

    [Fact]
    public void More_maps_than_rows_are_paged_with_Next_and_Previous_in_the_players_language()
    {
        Directory.CreateDirectory(Levels);
        // Two more than a page holds, so the second page has two rows in use and its third is
        // hidden. "Meadow 7" heading that page means a page holds six.
        for (int i = 1; i <= CustomLevelsPanel.RowsPerPage + 2; i++)
            File.WriteAllText(Path.Combine(Levels, $"m{i}.tmj"), WithTitle(Shipped("TestMechanic"), $"Meadow {i}"));
        Start();
        // Changed after the menu has started, so the panel must take its captions from the current
        // language when it opens.
        Engine.Settings.SetString(SettingKeys.Language, "uk_UK");
        ClickAndRun("ButtonCustomLevels");
        Assert.True(Scene.FindAny("CustomLevelsNext")!.ActiveInHierarchy);
        Assert.Equal("Наступні", Panel.nextCaption!.Text);
        Assert.Equal("Сторінка 1 / 2", Panel.pageText!.Text);
        ClickAndRun("CustomLevelsNext");
        // Pages count from zero inside the panel and from one in its text, so this is the page
        // shown as 2.
        Assert.Equal(1, Panel.Page);
        Assert.Equal("Meadow 7", Panel.rowTitles[0]!.Text);
        Assert.False(Panel.rows[2]!.Object.ActiveSelf);
        ClickAndRun("CustomLevelsPrevious");
        Assert.Equal("Meadow 1", Panel.rowTitles[0]!.Text);
    }

    /// <summary>
    /// Runs of white space, control characters and the direction mark become one space, and the
    /// ends are trimmed. The "word" row keeps 26 characters before the ellipsis. With one letter
    /// fewer than the limit, the emoji's two UTF-16 units would straddle the cut, so it is dropped
    /// whole. A title with nothing printable left gives way to the file name, m.
    /// </summary>
    public static TheoryData<string, string> Titles => new()
    {
        { "Pip's meadow", "Pip's meadow" },
        { "  spaced\t\tout  ", "spaced out" },
        { "two\r\nlines", "two lines" },
        { "A\u001b[31mred\u0000end", "A [31mred end" },
        { "back\u202eward", "back ward" },
        { new string('T', 10_000), new string('T', LevelsFolder.TitleLength) + "…" },
        { string.Concat(Enumerable.Repeat("word ", 2_000)), "word word word word word w…" },
        { new string('a', LevelsFolder.TitleLength - 1) + "😀tail", new string('a', LevelsFolder.TitleLength - 1) + "…" },
        { "\n\t\u0007", "m" },
    };

    [Theory]
    [MemberData(nameof(Titles))]
    public void A_title_is_shown_on_one_line_and_never_longer_than_its_row(string title, string shown)
    {
        Directory.CreateDirectory(Levels);
        File.WriteAllText(Path.Combine(Levels, "m.tmj"), WithTitle(Shipped("TestMechanic"), title));
        Start();
        ClickAndRun("ButtonCustomLevels");
        Assert.Equal(shown, Panel.rowTitles[0]!.Text);
        // An odd title affects only what is shown; the map can still be played.
        Assert.True(Panel.Entries[0].Playable);
    }

    [Fact]
    public void A_map_Tiled_saved_as_XML_is_listed_with_how_to_save_it_as_the_game_reads_it()
    {
        Directory.CreateDirectory(Levels);
        // As Tiled saves a new map unless told otherwise.
        File.WriteAllText(Path.Combine(Levels, "sketch.tmx"), "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<map version=\"1.8\"/>\n");
        Start();
        ClickAndRun("ButtonCustomLevels");
        var sketch = Assert.Single(Panel.Entries);
        Assert.Equal("sketch", sketch.Title);
        Assert.False(sketch.Playable);
        Assert.StartsWith("sketch.tmx: this map is saved as XML", sketch.Refusal);
        ClickAndRun("CustomLevel1");
        Assert.Contains("JSON map files (*.tmj *.json)", Panel.reason!.Text);
    }

    [Fact]
    public void While_the_list_is_open_a_map_saved_added_or_deleted_shows_on_the_page_it_stands_on()
    {
        FillFolder();
        Start();
        ClickAndRun("ButtonCustomLevels");
        // Once the rows are up and the first map that plays has the keys, they move to the third row.
        Host.Frames(4);
        Engine.Ui.Focus.Focus(Panel.rows[2]!);
        Host.Frame();
        Assert.Same(Panel.rows[2], Engine.Ui.Focus.Focused);
        // The panel looks at the folder once in lookEvery frames; one frame more makes sure a look
        // falls within the wait.
        void Looked() => Host.Frames(Panel.lookEvery + 1);

        var edge = Path.Combine(Levels, "edge.tmj");
        File.WriteAllText(edge, WithTitle(Shipped("Level1-1"), "Cliff edge"));
        // The time is moved ahead because a save made right after the first could carry the same
        // stamp and go unnoticed.
        File.SetLastWriteTimeUtc(edge, DateTime.UtcNow.AddSeconds(5));
        Looked();
        Assert.True(Panel.IsOpen);
        Assert.Equal(["broken", "Cliff edge", "Practice meadow"], Panel.Entries.Select(e => e.Title));
        Assert.Equal("Cliff edge", Panel.rowTitles[1]!.Text);
        // The keys stay on the map they were on.
        Assert.Same(Panel.rows[2], Engine.Ui.Focus.Focused);

        File.WriteAllText(Path.Combine(Levels, "new.tmj"), WithTitle(Shipped("TestMechanic"), "A new one"));
        Looked();
        Assert.Equal(["A new one", "broken", "Cliff edge", "Practice meadow"], Panel.Entries.Select(e => e.Title));
        // The new title sorts first and pushes "Practice meadow" from the third row to the fourth.
        // The focus goes with the map, not with the row number.
        Assert.Same(Panel.rows[3], Engine.Ui.Focus.Focused);

        File.Delete(edge);
        Looked();
        Assert.Equal(["A new one", "broken", "Practice meadow"], Panel.Entries.Select(e => e.Title));
        Assert.False(Panel.rows[3]!.Object.ActiveSelf);
    }

    [Fact]
    public void A_kit_file_the_player_never_changed_takes_the_games_new_version_and_a_changed_one_is_kept()
    {
        Start();
        // The first opening creates the folder, copies the kit and writes the record that the rest
        // of the test alters.
        ClickAndRun("ButtonCustomLevels");
        var tileset = Path.Combine(Levels, "meadow.tsj");
        var project = Path.Combine(Levels, "meadow-hop.tiled-project");
        var shipped = File.ReadAllText(tileset);
        // The record maps each kit file's name to the hash of what the game last wrote there.
        var record = JsonNode.Parse(File.ReadAllText(Path.Combine(Levels, LevelsFolder.KitRecord)))!.AsObject();
        Assert.Equal(["meadow-hop.tiled-project", "meadow.tsj", "objecttypes.xml", "tiles.png"], record.Select(p => p.Key).Order(StringComparer.Ordinal));

        // As an earlier version of the game wrote them: a tileset with fewer tiles, and a project the player then edited.
        var older = JsonNode.Parse(shipped)!.AsObject();
        older["tilecount"] = 53;
        File.WriteAllText(tileset, older.ToJsonString());
        File.WriteAllText(project, "{ \"older\": true }");
        // Must give the same form as the record, lower-case hex over the raw bytes, or an
        // untouched file would look changed.
        static string Sha(string path) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)));
        // With the older content's hash recorded, the tileset counts as untouched. The project is
        // rewritten after its hash was taken, so it no longer matches and counts as the player's
        // own.
        record["meadow.tsj"] = Sha(tileset);
        record["meadow-hop.tiled-project"] = Sha(project);
        File.WriteAllText(Path.Combine(Levels, LevelsFolder.KitRecord), record.ToJsonString());
        File.WriteAllText(project, "{ \"older\": true, \"mine\": 1 }");

        // The kit is checked when the list opens, so it has to be closed and opened again.
        Host.Input.Tap(Key.Escape);
        Host.Frames(2);
        ClickAndRun("ButtonCustomLevels");
        Assert.Equal(shipped, File.ReadAllText(tileset));
        Assert.Equal("{ \"older\": true, \"mine\": 1 }", File.ReadAllText(project));
        Assert.Contains(Engine.Log.Lines, l => l.Contains("meadow.tsj updated", StringComparison.Ordinal));
    }

    [Fact]
    public void A_kit_file_an_earlier_game_wrote_before_the_record_was_kept_takes_the_new_version()
    {
        // The list is not opened here: that would write the kit and its record, and this test
        // needs a folder without a record.
        Start();
        var tileset = Path.Combine(Levels, "meadow.tsj");
        Directory.CreateDirectory(Levels);
        File.WriteAllText(tileset, "{ \"as an earlier game wrote it\": true }");
        File.WriteAllText(Path.Combine(Levels, "objecttypes.xml"), "<objecttypes mine=\"yes\"/>");
        static string Sha(string path) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)));
        // Stands in for the known earlier hashes. Only the tileset is in it, so objecttypes.xml
        // matches nothing known and must be kept as the player's file.
        var earlier = new Dictionary<string, string[]> { ["meadow.tsj"] = [Sha(tileset)] };
        LevelsFolder.Prepare(Engine, Levels, earlier);
        Assert.Equal("tiles.png", (string?)JsonNode.Parse(File.ReadAllText(tileset))!["image"]);
        Assert.Equal("<objecttypes mine=\"yes\"/>", File.ReadAllText(Path.Combine(Levels, "objecttypes.xml")));
        // The versions the game shipped before are known by their hashes, none of them the one it ships now.
        foreach (var name in (string[])["meadow.tsj", "tiles.png", "meadow-hop.tiled-project"])
            Assert.DoesNotContain(Sha(Path.Combine(Levels, name)), LevelsFolder.EarlierKit[name]);
    }

    [Fact]
    public void An_empty_folder_says_how_to_make_a_level()
    {
        Start();
        ClickAndRun("ButtonCustomLevels");
        Assert.Empty(Panel.Entries);
        Assert.Contains("Tiled", Panel.message!.Text);
        // Opening the list creates the folder even when there is nothing to show.
        Assert.True(Directory.Exists(Levels));
    }

    [Fact]
    public void Many_maps_are_read_a_share_of_each_frame_while_the_list_says_how_far_it_is()
    {
        FillFolder();
        File.WriteAllText(Path.Combine(Levels, "more.tmj"), Shipped("TestMechanic"));
        Start();
        // No share left in any frame: one map a frame.
        Panel.readingBudgetMs = 0;
        // Opened directly, as ClickAndRun would wait until reading is over. One map is read within
        // Open itself, so the count stands at 1 before any frame has run.
        Panel.Open();
        Assert.True(Panel.Reading);
        Assert.Single(Panel.Entries);
        Assert.Equal("Reading your maps… 1 / 4", Panel.message!.Text);
        Assert.All(Panel.rows, r => Assert.False(r!.Object.ActiveSelf));
        // A budget of zero still lets one map through per frame, so reading moves on however slow
        // the machine is.
        for (int read = 2; read <= 4; read++)
        {
            Host.Frame();
            Assert.Equal(read, Panel.Entries.Count);
        }
        Assert.False(Panel.Reading);
        // The entries are complete one frame before the message is cleared and the rows are
        // filled.
        Host.Frame();
        Assert.Equal("", Panel.message.Text);
        Assert.Equal(["broken", "edge", "more", "Practice meadow"], Panel.Entries.Select(e => e.Title));
        Assert.Equal(["broken", "edge", "more", "Practice meadow"], Panel.rowTitles[..4].Select(t => t!.Text));
    }

    [Fact]
    public void A_map_is_read_again_only_once_it_or_its_tileset_changed_and_a_deleted_map_leaves_the_list()
    {
        FillFolder();
        Start();
        var reads = new List<string>();
        var check = Panel.check;
        // Wraps the panel's own check, so the names are noted while maps are still judged as
        // usual.
        Panel.check = path => { reads.Add(Path.GetFileName(path)); return check(path); };
        // Closes the list if it is open, opens it again and returns only the files read this time,
        // sorted so that reading order does not matter.
        string[] Reopened()
        {
            reads.Clear();
            if (Panel.IsOpen) Panel.Close();
            ClickAndRun("ButtonCustomLevels");
            return [.. reads.Order(StringComparer.Ordinal)];
        }
        long stamp = DateTime.UtcNow.Ticks;
        void Saved(string file, string text)
        {
            var path = Path.Combine(Levels, file);
            File.WriteAllText(path, text);
            // Each save is stamped a second later than the one before, so a change shows in the
            // file time even when saves follow at once.
            File.SetLastWriteTimeUtc(path, new DateTime(stamp += TimeSpan.TicksPerSecond, DateTimeKind.Utc));
        }

        Assert.Equal(["a-practice.tmj", "broken.tmj", "edge.tmj"], Reopened());
        // Nothing changed between the two openings, so the earlier results are used and no map is
        // read.
        Assert.Empty(Reopened());

        // A new save of one map: only it is read, and its row shows what it now says.
        Saved("edge.tmj", WithTitle(Shipped("Level1-1"), "Cliff edge"));
        Assert.Equal(["edge.tmj"], Reopened());
        Assert.Equal(["broken", "Cliff edge", "Practice meadow"], Panel.Entries.Select(e => e.Title));
        // The broken map mended: read again, and now it plays.
        Saved("broken.tmj", Shipped("TestMechanic"));
        Assert.Equal(["broken.tmj"], Reopened());
        Assert.All(Panel.Entries, e => Assert.True(e.Playable, e.Refusal));

        File.Delete(Path.Combine(Levels, "edge.tmj"));
        // A deleted map leaves the list without causing the others to be read.
        Assert.Empty(Reopened());
        Assert.Equal(["broken", "Practice meadow"], Panel.Entries.Select(e => e.Title));

        // The tileset beside the maps saved broken: every map that uses it is read again, and refused by it.
        Saved("meadow.tsj", "{ \"type\": \"tileset\", ");
        // Neither map file was touched since the last opening, so a changed tileset alone is
        // enough to have its maps read again.
        Assert.Equal(["a-practice.tmj", "broken.tmj"], Reopened());
        Assert.All(Panel.Entries, e => Assert.Contains("meadow.tsj", e.Refusal));
    }
}
