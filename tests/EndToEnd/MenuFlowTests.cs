using System.Text.Json;

namespace MeadowHop.EndToEnd;

/// <summary>
/// The menus and panels of the real game in a window, driven with the mouse and the keyboard through X, judged by
/// what is stored and by screenshots (kept under the system temp folder in "meadow-hop-shots" to look at).
/// </summary>
[Collection("Window")]
public class MenuFlowTests(XDisplay x)
{
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "meadow-hop-shots");

    // Canvas points of the main menu at 1280x720, where one canvas pixel is one window pixel.
    private const int ColumnX = 250, OptionsY = 378;
    private const int DropdownX = 910, DropdownY = 422, ListFirstY = 466;
    // The caption of the Play button.
    private const int CaptionX0 = 110, CaptionX1 = 390, CaptionY0 = 272, CaptionY1 = 320;

    /// <summary>The stored value of a key as its JSON text, or null.</summary>
    internal static string? Stored(RunningGame g, string key)
    {
        var text = g.StoredText();
        if (text.Length == 0) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (!doc.RootElement.TryGetProperty("values", out var values) || !values.TryGetProperty(key, out var v)) return null;
            foreach (var p in v.EnumerateObject()) return p.Value.ToString();
        }
        catch (JsonException) { }
        return null;
    }

    private static bool StoredIs(RunningGame g, string key, string value) => g.StoredWhen(_ => Stored(g, key) == value);

    // Dark ink of the button captions: the columns of the caption box that hold a letter.
    private static bool[] InkColumns(Picture p)
    {
        var cols = new bool[CaptionX1 - CaptionX0];
        for (int xx = CaptionX0; xx < CaptionX1; xx++)
            for (int y = CaptionY0; y < CaptionY1; y++)
            {
                var c = p[xx, y];
                if (c.R < 80 && c.G < 70 && c.B < 100) { cols[xx - CaptionX0] = true; break; }
            }
        return cols;
    }

    private static int Width(bool[] cols)
    {
        int first = Array.IndexOf(cols, true), last = Array.LastIndexOf(cols, true);
        return first < 0 ? 0 : last - first + 1;
    }

    [WindowFact]
    public void A_Ukrainian_first_run_shows_the_menu_in_Ukrainian_English_by_mouse_Russian_by_keys_then_play_reaches_level_1_1()
    {
        var env = new Dictionary<string, string> { ["LANG"] = "uk_UA.UTF-8", ["LC_ALL"] = "uk_UA.UTF-8", ["LANGUAGE"] = "uk" };
        using var g = new RunningGame(x, env, "--size", "1280x720");
        Assert.True(StoredIs(g, "language", "uk_UK"), "a Ukrainian locale should choose Ukrainian on the first run: " + g.StoredText() + g.Errors);
        var uk = g.ShotWhen(p => p.Width == 1280 && Width(InkColumns(p)) > 20);
        g.Save(Path.Combine(ShotFolder, "menu-1-ukrainian.png"));
        var ukInk = InkColumns(uk);
        Assert.True(Width(ukInk) > 20, "the Play caption is not drawn");

        // English with the mouse: options, the drop-down, its first entry.
        g.Click(ColumnX, OptionsY);
        g.ShotWhen(p => p[DropdownX, DropdownY].R > 200);
        g.Click(DropdownX, DropdownY);
        g.WaitFrames(9);
        g.Save(Path.Combine(ShotFolder, "menu-2-list-open.png"));
        g.Click(DropdownX, ListFirstY);
        Assert.True(StoredIs(g, "language", "en_US"), "the mouse pick of English was not stored");
        var en = g.ShotWhen(p => !InkColumns(p).SequenceEqual(ukInk));
        g.Save(Path.Combine(ShotFolder, "menu-3-english.png"));
        var enInk = InkColumns(en);
        Assert.False(enInk.SequenceEqual(ukInk), "the Play caption did not change to English");

        // Russian with the keys: the drop-down has the focus after the mouse used it.
        g.MoveTo(1240, 40);
        g.WaitFrames(5);
        g.Tap("Return");
        g.WaitFrames(9);
        g.Tap("Down");
        g.WaitFrames(6);
        g.Save(Path.Combine(ShotFolder, "menu-4-list-keys.png"));
        g.Tap("Return");
        Assert.True(StoredIs(g, "language", "ru_RU"), "the keyboard pick of Russian was not stored");
        var ru = g.ShotWhen(p => !InkColumns(p).SequenceEqual(enInk) && !InkColumns(p).SequenceEqual(ukInk));
        g.Save(Path.Combine(ShotFolder, "menu-5-russian.png"));
        Assert.False(InkColumns(ru).SequenceEqual(enInk), "the Play caption did not change to Russian");

        // From the drop-down: Escape closes the options and gives the focus back to Options; Up to Play, Enter.
        g.Tap("Escape");
        g.WaitFrames(5);
        g.Tap("Up");
        g.WaitFrames(8);
        g.Save(Path.Combine(ShotFolder, "menu-6-play-focused.png"));
        g.Tap("Return");
        Assert.True(StoredIs(g, "level", "1"), "Play did not store the first level");

        // Level 1-1 opens with its story; Down to Skip and Enter end it, which the level stores.
        Assert.True(StoredIs(g, "storyLevel1-1", "1"), "the story of level 1-1 never began: " + g.Errors);
        g.WaitFrames(18);
        g.Save(Path.Combine(ShotFolder, "level-1-story.png"));
        g.Tap("Down");
        g.WaitFrames(6);
        g.Tap("Return");
        Assert.True(StoredIs(g, "storyLevel1-1", "0"), "Skip did not end the story");
        g.WaitFrames(24);
        g.Save(Path.Combine(ShotFolder, "level-2-playing.png"));

        // The pause menu in Russian, its options and a question, for the eye.
        g.MoveTo(1270, 700);
        g.Tap("Escape");
        g.WaitFrames(12);
        g.Save(Path.Combine(ShotFolder, "level-3-pause-russian.png"));
        g.Tap("Down");
        g.WaitFrames(4);
        g.Tap("Return");
        g.WaitFrames(9);
        g.Save(Path.Combine(ShotFolder, "level-4-pause-options-russian.png"));
        // Up from the music slider is the exit button just above it in order.
        g.Tap("Up");
        g.WaitFrames(4);
        g.Tap("Return");
        g.WaitFrames(9);
        g.Save(Path.Combine(ShotFolder, "level-5-pause-question-russian.png"));
        g.Tap("Escape");
        Assert.False(g.HasExited, g.Errors);
        Assert.DoesNotContain("error:", g.Errors);
    }
}

/// <summary>The test level with its win point moved a few steps from the start, in a copy of the shipped files.</summary>
public sealed class ShortTestLevel : IDisposable
{
    public ShortTestLevel(float winPointX, float? heroStartX = null)
    {
        Root = Game.TempFolder();
        var shipped = Game.AssetsFolder;
        // Everything but the levels is linked, not copied (the music alone is many megabytes).
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped))
        {
            var name = Path.GetFileName(entry);
            if (name == "Levels") continue;
            File.CreateSymbolicLink(Path.Combine(Root, name), entry);
        }
        var levels = Directory.CreateDirectory(Path.Combine(Root, "Levels")).FullName;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(shipped, "Levels")))
            File.CreateSymbolicLink(Path.Combine(levels, Path.GetFileName(file)), file);
        var mapPath = Path.Combine(levels, "TestMechanic.tmj");
        var map = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(mapPath))!;
        foreach (var layer in map["layers"]!.AsArray())
            foreach (var o in layer!["objects"]?.AsArray() ?? [])
                if ((string?)o!["type"] == "WinPoint" || (string?)o["class"] == "WinPoint") o["x"] = winPointX;
                else if (heroStartX != null && ((string?)o["type"] == "HeroStart" || (string?)o["class"] == "HeroStart")) o["x"] = heroStartX.Value;
        File.Delete(mapPath);
        File.WriteAllText(mapPath, map.ToJsonString());
    }

    public string Root { get; }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

[Collection("Window")]
public class LevelPanelTests(XDisplay x)
{
    private static string Shot(string name) => Path.Combine(MenuFlowTests.ShotFolder, name);

    private static double Brightness(Picture p)
    {
        long sum = 0;
        int n = 0;
        for (int y = 0; y < p.Height; y += 8)
            for (int xx = 0; xx < p.Width; xx += 8) { var c = p[xx, y]; sum += c.R + c.G + c.B; n++; }
        return sum / (3.0 * n);
    }

    private static readonly (int, int, int) ButtonGreen = Picture.Rgb("#8fd45a");
    private static readonly (int, int, int) FocusRing = Picture.Rgb("#fff1a8");

    // The lower buttons of the panel in their rest look, and the focus ring beside the first one.
    private static bool PanelUp(Picture p) =>
        p.Count(480, 420, 800, 560, c => Picture.Near(c, ButtonGreen, 14)) > 12000 &&
        p.Count(460, 242, 472, 318, c => Picture.Near(c, FocusRing, 14)) > 150;

    [WindowFact]
    public void The_test_level_pauses_with_escape_resumes_with_escape_and_walking_to_the_win_point_brings_up_the_level_complete_panel()
    {
        // The hero starts at x 22.5 (360 px); the win point waits 40 px ahead.
        using var level = new ShortTestLevel(winPointX: 360 + 40);
        using var g = new RunningGame(x, new Dictionary<string, string> { ["LANG"] = "uk_UA.UTF-8", ["LC_ALL"] = "uk_UA.UTF-8" },
            "--assets", level.Root, "--scene", "TestMechanic", "--size", "1280x720");
        g.MoveTo(1270, 700);
        var playing = g.ShotWhen(p => p.Width == 1280 && Brightness(p) > 120);
        g.WaitFrames(30);
        playing = g.Save(Shot("mechanic-1-playing.png"));
        double bright = Brightness(playing);

        g.Tap("Escape");
        var paused = g.ShotWhen(p => Brightness(p) < bright * 0.8);
        g.Save(Shot("mechanic-2-paused.png"));
        Assert.True(Brightness(paused) < bright * 0.8, $"the pause panel did not dim the level ({Brightness(paused):F0} against {bright:F0})");
        g.Tap("Escape");
        var resumed = g.ShotWhen(p => Brightness(p) > bright * 0.95);
        Assert.True(Brightness(resumed) > bright * 0.95, "Escape again did not close the pause panel");

        g.Hold("Right", 72);
        // The fade takes its 9.6 s of game time, then the buttons show with the focus on the first; the bound is only
        // for failure, generous for a machine that draws few frames a second.
        var done = g.ShotWhen(PanelUp, 180000);
        g.Save(Shot("mechanic-3-complete.png"));
        Assert.True(PanelUp(done), "the level-complete panel with its focused first button did not show");

        // Escape pauses over the panel, and Escape again brings the panel back as it was, focus and all.
        g.Tap("Escape");
        g.WaitFrames(15);
        var pausedOver = g.Save(Shot("mechanic-4-paused-over-complete.png"));
        Assert.False(PanelUp(pausedOver), "the pause menu did not come up over the level-complete panel");
        g.Tap("Escape");
        Assert.True(PanelUp(g.ShotWhen(PanelUp)), "the level-complete panel did not come back after the pause");
        g.Tap("Down");
        g.WaitFrames(4);
        g.Tap("Return");
        g.WaitFrames(12);
        g.Save(Shot("mechanic-5-restart-question.png"));
        Assert.False(g.HasExited, g.Errors);
    }
}
