/*
 * Plays maps through --level in the real game, mostly while their files are being rewritten, and
 * reads the result from the game's error log and from pictures of its window. The live tests copy
 * a shipped map to a temporary folder, start the game, save over a file and poll with Within until
 * the log shows the reload or the refusal. The log only grows, so the expected reload count rises
 * with each good save, and a save must be answered before the next is written. Other tests run the
 * game to its end for XML files, shipped maps and bad paths. The second class opens the list of
 * custom levels with the pointer, and its sizes and languages also drive the first class's reload
 * test.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace MeadowHop.EndToEnd;

/// <summary>
/// A player's map played with --level in the real window, saved again while it is played, as Tiled and other
/// editors save: the level is rebuilt for a good save, a damaged one is refused over the running level.
/// </summary>
[Collection("Window")]
public class LevelMakingTests(XDisplay x)
{
    /// <summary>
    /// The copy does not overwrite, so a second call with the same folder and name throws.
    /// </summary>
    private static string NewMap(string folder, string name = "mine.tmj")
    {
        var path = Path.Combine(folder, name);
        File.Copy(Path.Combine(Game.AssetsFolder, "Levels", "TestMechanic.tmj"), path);
        return path;
    }

    /// <summary>
    /// Polls about every 30 ms and returns false on timeout instead of throwing, so the caller can
    /// report the game's log in its own assertion.
    /// </summary>
    private static bool Within(Func<bool> test, int timeoutMs = 60000)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            if (test()) return true;
            Thread.Sleep(30);
        }
        // One last try, for a result that arrived during the final sleep.
        return test();
    }

    /// <summary>
    /// Counts lines that contain the text, not occurrences: two on one line count once.
    /// </summary>
    private static int Count(string text, string line) => text.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));

    // As Tiled saves: the whole file written beside it, then renamed over it.
    private static void SaveAtomically(string path, string text)
    {
        // The part file lies in the same folder, so the move is a plain rename and a reader finds
        // either the old map or the whole new one.
        File.WriteAllText(path + ".part", text);
        File.Move(path + ".part", path, overwrite: true);
    }

    /// <summary>
    /// Walks one running game through a good save, a damaged one and another good one, then a save
    /// by Tiled where it is installed. Using the list test's rows gives screenshots in the same
    /// sizes and languages.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(CustomLevelsWindowTests.Looks), MemberType = typeof(CustomLevelsWindowTests))]
    public void A_map_played_with_level_is_rebuilt_on_each_save_and_a_damaged_save_keeps_the_level_running(int w, int h, string locale)
    {
        var folder = Game.TempFolder();
        var map = NewMap(folder);
        // GNU message lookup prefers LANGUAGE to LC_ALL, so a value inherited from the desktop is
        // overridden here.
        var env = new Dictionary<string, string> { ["LC_ALL"] = locale, ["LANG"] = locale, ["LANGUAGE"] = "" };
        using var g = new RunningGame(x, env, "--level", map, "--size", $"{w}x{h}");
        var good = File.ReadAllText(map);
        var changed = JsonNode.Parse(good)!.AsObject();
        // The title makes the saved text differ from the map already being played.
        changed["properties"] = new JsonArray(new JsonObject { ["name"] = "title", ["type"] = "string", ["value"] = "Mine" });

        SaveAtomically(map, changed.ToJsonString());
        Assert.True(Within(() => Count(g.Errors, "level reloaded: " + map) == 1), g.Errors);
        // The name carries the width and the first two letters of the locale, such as
        // level-reloaded-1440-en.png, so the rows do not overwrite one another's pictures.
        g.Save(Path.Combine(MenuFlowTests.ShotFolder, $"level-reloaded-{w}-{locale[..2]}.png"));

        // Half a file, written in place as a plain editor does.
        File.WriteAllText(map, good[..(good.Length / 2)]);
        Assert.True(Within(() => g.Errors.Contains("Level refused: mine.tmj: ", StringComparison.Ordinal)), g.Errors);
        g.Save(Path.Combine(MenuFlowTests.ShotFolder, $"level-refused-{w}-{locale[..2]}.png"));
        Assert.False(g.HasExited);

        // A reload after the refusal shows that the game goes on watching the file once it has
        // turned a save down.
        SaveAtomically(map, good);
        Assert.True(Within(() => Count(g.Errors, "level reloaded: " + map) == 2), g.Errors);
        Assert.False(g.HasExited);

        // The real Tiled writes the map it read (with its tileset beside it) over the one being played.
        if (TiledEditorTests.OnPath("tiled"))
        {
            var source = Directory.CreateDirectory(Path.Combine(folder, "src")).FullName;
            var tileset = JsonNode.Parse(File.ReadAllText(Path.Combine(Game.AssetsFolder, "Levels", "meadow.tsj")))!.AsObject();
            // The tileset is moved away from the shipped folders, so its picture must be named
            // relative to its new place, where a copy is put.
            tileset["image"] = "tiles.png";
            File.WriteAllText(Path.Combine(source, "meadow.tsj"), tileset.ToJsonString());
            File.Copy(Path.Combine(Game.AssetsFolder, "Art", "tiles.png"), Path.Combine(source, "tiles.png"));
            File.WriteAllText(Path.Combine(source, "edited.tmj"), changed.ToJsonString());
            var (code, output) = TiledEditorTests.Tiled(folder, "--export-map", "json", Path.Combine(source, "edited.tmj"), map);
            Assert.True(code == 0, output);
            Assert.True(Within(() => Count(g.Errors, "level reloaded: " + map) == 3), g.Errors);
        }
        Assert.DoesNotContain("failed", g.Errors, StringComparison.OrdinalIgnoreCase);
        // Playing a map through --level must leave no progress behind, so neither key may turn up
        // in what the game has stored.
        var stored = g.StoredText();
        Assert.DoesNotContain("\"lives\"", stored);
        Assert.DoesNotContain("\"level\"", stored);
    }

    [WindowFact]
    public void A_saved_tileset_picture_is_drawn_at_once_and_a_damaged_one_leaves_the_last_picture_drawn()
    {
        var folder = Game.TempFolder();
        var map = NewMap(folder);
        var tileset = JsonNode.Parse(File.ReadAllText(Path.Combine(Game.AssetsFolder, "Levels", "meadow.tsj")))!.AsObject();
        tileset["image"] = "tiles.png";
        // With the tileset and its picture beside the map, the game draws from these copies, and
        // the test can overwrite the picture without touching the shipped one.
        File.WriteAllText(Path.Combine(folder, "meadow.tsj"), tileset.ToJsonString());
        var picture = Path.Combine(folder, "tiles.png");
        var shipped = Path.Combine(Game.AssetsFolder, "Art", "tiles.png");
        File.Copy(shipped, picture);
        // Every tile painted over in one colour, as a painting program saves it; the level shows no such colour.
        string Painted(string colour)
        {
            var path = Path.Combine(folder, colour.TrimStart('#') + ".png");
            // Colorizing by 100 percent replaces the colour and leaves transparency alone, so the
            // tiles keep their shapes; PNG32 forces a file with red, green, blue and alpha.
            Game.Tool(x.Name, "convert", shipped, "-fill", colour, "-colorize", "100", "PNG32:" + path);
            return path;
        }
        var cyan = Painted("#00FFFF");
        var yellow = Painted("#FFFF00");
        (int R, int G, int B) cyanRgb = (0, 255, 255), yellowRgb = (255, 255, 0);

        using var g = new RunningGame(x, "--level", map, "--size", "960x540");
        // The share is in thousandths, rounded down. At 960x540 there are 518,400 pixels, so up to
        // 518 matching ones still give 0, and passing 100 takes at least 52,359. The product is an
        // int, which holds up to 2,147,483 matching pixels.
        int Share(Picture p, (int, int, int) colour) => p.Count(0, 0, p.Width, p.Height, c => Picture.Near(c, colour, 8)) * 1000 / (p.Width * p.Height);
        // The ground and the walls take well over a tenth of the view.
        bool DrawnIn(Picture p, (int, int, int) colour) => p.Width == 960 && Share(p, colour) > 100;
        // Waiting for the full width and for more than 30 frames makes this a picture of the
        // running level and not of a window still opening.
        var first = g.ShotWhen(p => p.Width == 960 && g.Frame > 30);
        // Without this check, cyan seen later would not prove that the new picture was loaded.
        Assert.Equal(0, Share(first, cyanRgb));

        File.Copy(cyan, picture, overwrite: true);
        Assert.True(Within(() => Count(g.Errors, "level reloaded: " + map) == 1), g.Errors);
        // The returned picture is tested again, so a wait that ends without a match fails here.
        Assert.True(DrawnIn(g.ShotWhen(p => DrawnIn(p, cyanRgb)), cyanRgb), "the new picture is not drawn");
        g.Save(Path.Combine(MenuFlowTests.ShotFolder, "level-picture-reloaded.png"));

        // Half the file, written in place as a painting program writes it: refused, the cyan tiles stay.
        var bytes = File.ReadAllBytes(yellow);
        File.WriteAllBytes(picture, bytes[..(bytes.Length / 2)]);
        Assert.True(Within(() => g.Errors.Contains("Level refused: mine.tmj: the tileset picture tiles.png cannot be read", StringComparison.Ordinal)), g.Errors);
        // Ten more frames give a wrongly accepted picture time to show before the screenshot is
        // judged.
        g.WaitFrames(10);
        var refused = g.Save(Path.Combine(MenuFlowTests.ShotFolder, "level-picture-refused.png"));
        Assert.True(DrawnIn(refused, cyanRgb), "the last good picture is gone");
        Assert.Equal(0, Share(refused, yellowRgb));

        // The same bytes, now complete, must load, which shows that the cut alone caused the
        // refusal.
        File.WriteAllBytes(picture, bytes);
        Assert.True(Within(() => Count(g.Errors, "level reloaded: " + map) == 2), g.Errors);
        var again = g.ShotWhen(p => DrawnIn(p, yellowRgb));
        Assert.True(DrawnIn(again, yellowRgb), "the next good picture is not drawn");
        // No cyan may remain beside the yellow: the old picture has to be replaced as a whole.
        Assert.Equal(0, Share(again, cyanRgb));
        Assert.False(g.HasExited);
        Assert.DoesNotContain("stand-in", g.Errors, StringComparison.Ordinal);
    }

    // Tiled saves a new map or tileset as XML unless told otherwise: the game says how to save what it reads.
    [WindowFact]
    public void A_map_or_tileset_Tiled_saved_as_XML_is_refused_saying_how_to_save_it_as_JSON()
    {
        // Without Tiled on the path the test returns early and counts as passed.
        if (!TiledEditorTests.OnPath("tiled")) return;
        var folder = Game.TempFolder();
        var map = NewMap(folder);
        var tileset = JsonNode.Parse(File.ReadAllText(Path.Combine(Game.AssetsFolder, "Levels", "meadow.tsj")))!.AsObject();
        tileset["image"] = "tiles.png";
        File.WriteAllText(Path.Combine(folder, "meadow.tsj"), tileset.ToJsonString());
        File.Copy(Path.Combine(Game.AssetsFolder, "Art", "tiles.png"), Path.Combine(folder, "tiles.png"));
        var tmx = Path.Combine(folder, "mine.tmx");
        var (code, output) = TiledEditorTests.Tiled(folder, "--export-map", "tmx", map, tmx);
        Assert.True(code == 0, output);
        (code, output) = TiledEditorTests.Tiled(folder, "--export-tileset", "tsx", Path.Combine(folder, "meadow.tsj"), Path.Combine(folder, "meadow.tsx"));
        Assert.True(code == 0, output);
        var withTsx = Path.Combine(folder, "tsx.tmj");
        var json = JsonNode.Parse(File.ReadAllText(map))!.AsObject();
        // This map is itself still JSON and only points to an XML tileset, so the refusal must
        // come from the tileset and name that file.
        json["tilesets"]![0]!["source"] = "meadow.tsx";
        File.WriteAllText(withTsx, json.ToJsonString());

        foreach (var (path, says) in (ReadOnlySpan<(string, string)>)[(tmx, "mine.tmx: this map is saved as XML"), (withTsx, "meadow.tsx: this tileset is saved as XML")])
        {
            var (exit, _, stderr) = Game.RunToEnd(x.Name, ["--level", path, "--settings-dir", Game.TempFolder(), "--frames", "20", "--uncapped"]);
            // Unlike a missing map, which ends the launch with 2, an XML map is refused while the
            // game runs on, so it finishes its 20 frames and exits with 0.
            Assert.Equal(0, exit);
            Assert.Contains("Level refused: " + says, stderr);
            // The advice differs: a map is to be stored with Save As, a tileset with Export As.
            Assert.Contains(path == tmx ? "Save As" : "Export As", stderr);
        }
    }

    public static TheoryData<string, string> OwnMaps => new()
    {
        { "installed", "Level1-1" },
        { "installed", "TestMechanic" },
        { "sources", "Level1-2" },
    };

    [WindowTheory]
    [MemberData(nameof(OwnMaps))]
    public void Our_own_maps_play_with_level_where_they_lie(string where, string level)
    {
        // "installed" means the assets the tested game uses, "sources" the same kind of folder in
        // the repository, where the maps are edited.
        var levels = where == "installed" ? Path.Combine(Game.AssetsFolder, "Levels") : Path.Combine(Programs.Repository, "src", "Game", "Assets", "Levels");
        var map = Path.Combine(levels, level + ".tmj");
        var (code, stdout, stderr) = Game.RunToEnd(x.Name, ["--level", map, "--settings-dir", Game.TempFolder(), "--frames", "30", "--uncapped", "--log-scenes"]);
        Assert.Equal(0, code);
        // The scene name holds the full path, which shows that this very file was played and not a
        // built-in level of the same name.
        Assert.Contains("scene Custom:" + map, stdout);
        Assert.DoesNotContain("refused", stderr, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Needs no display: both bad paths must be turned down with 2 before a window is tried, which
    /// would end with 1.
    /// </summary>
    [Fact]
    public void Level_names_a_missing_map_and_help_names_the_levels_folder()
    {
        var folder = Game.TempFolder();
        var (code, _, stderr) = Game.RunToEnd(null, ["--level", Path.Combine(folder, "none.tmj"), "--settings-dir", folder]);
        Assert.Equal(2, code);
        Assert.Contains("none.tmj", stderr);
        var (dir, _, dirErr) = Game.RunToEnd(null, ["--level", folder, "--settings-dir", folder]);
        Assert.Equal(2, dir);
        Assert.Contains("is a folder; name a map in it", dirErr);
        var (help, stdout, _) = Game.RunToEnd(null, ["--help", "--settings-dir", folder]);
        Assert.Equal(0, help);
        Assert.Contains("--level PATH.tmj", stdout);
        Assert.Contains(Path.Combine(Path.GetFullPath(folder), "levels"), stdout);
    }
}

/// <summary>The Custom levels list in the real window, opened with the pointer, looked at in two sizes and two languages.</summary>
[Collection("Window")]
public class CustomLevelsWindowTests(XDisplay x)
{
    /// <summary>
    /// LevelMakingTests uses these rows too, so a new one adds a run there. Both sizes are 16:9,
    /// which the scaling by width alone in the list test relies on.
    /// </summary>
    public static TheoryData<int, int, string> Looks => new()
    {
        { 1440, 810, "en_US.UTF-8" },
        { 1920, 1080, "ru_RU.UTF-8" },
    };

    [WindowTheory]
    [MemberData(nameof(Looks))]
    public void The_pointer_opens_the_list_which_shows_the_maps_and_Escape_closes_it(int w, int h, string locale)
    {
        var env = new Dictionary<string, string> { ["LC_ALL"] = locale, ["LANG"] = locale, ["LANGUAGE"] = "" };
        using var g = new RunningGame(x, env, "--size", $"{w}x{h}");
        var levels = Directory.CreateDirectory(Path.Combine(g.SettingsDir, "levels")).FullName;
        var shipped = File.ReadAllText(Path.Combine(Game.AssetsFolder, "Levels", "TestMechanic.tmj"));
        var titled = System.Text.Json.Nodes.JsonNode.Parse(shipped)!.AsObject();
        titled["properties"] = new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonObject
        {
            ["name"] = "title", ["type"] = "string", ["value"] = locale.StartsWith("ru") ? "Луг Пипа" : "Pip's meadow",
        });
        File.WriteAllText(Path.Combine(levels, "meadow.tmj"), titled.ToJsonString());
        // The misspelt property name is deliberate: the list gets one map with a mistake in it
        // beside a good one.
        File.WriteAllText(Path.Combine(levels, "typo.tmj"), shipped.Replace("\"direction\"", "\"directoin\"", StringComparison.Ordinal));

        // Positions are written for a view 1280 wide, so 1440 gives 1.125 and 1920 gives 1.5. The
        // area tested for the box is 680 by 160 units and over 90 percent must be dark: at 1440
        // that is 765 by 180, or 137,700 pixels, of which more than 123,930 must match.
        float scale = w / 1280f;
        // The list's box is dark where the menu behind it is sky and grass: below the two rows the maps take.
        bool Open(Picture p) => p.Width == w
            && p.Count((int)(300 * scale), (int)(400 * scale), (int)(980 * scale), (int)(560 * scale), c => c.R < 70 && c.G < 60 && c.B < 70) > 680 * 160 * scale * scale * 0.9;
        // The menu is up once the window has its size; the button sits beside the test level's at the bottom left.
        g.ShotWhen(p => p.Width == w);
        // A click may come before the menu takes input, so it is repeated: click, watch for up to
        // 1.5 seconds, try again.
        Assert.True(Within(() =>
        {
            // The button's centre is measured from the left and the bottom edge of a 720-high
            // view; at 1440 wide the click lands on 411, 758.
            g.Click((int)(366 * scale), (int)((720 - 46) * scale));
            return Open(g.ShotWhen(Open, 1500));
        }, 15000), "the list did not open");
        var shot = g.Save(Path.Combine(MenuFlowTests.ShotFolder, $"custom-levels-{w}-{locale[..2]}.png"));
        Assert.True(Open(shot));
        // The test wrote only the two maps, so this project file for Tiled must have come from the
        // game.
        Assert.True(File.Exists(Path.Combine(levels, "meadow-hop.tiled-project")));

        g.Hold("Escape");
        Assert.False(Open(g.ShotWhen(p => !Open(p))), "Escape did not close the list");
        Assert.False(g.HasExited);
    }

    /// <summary>
    /// The time is checked only between tries, so a slow test can run past the limit, and there is
    /// no last try after it.
    /// </summary>
    private static bool Within(Func<bool> test, int timeoutMs)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            if (test()) return true;
            Thread.Sleep(100);
        }
        return false;
    }
}
