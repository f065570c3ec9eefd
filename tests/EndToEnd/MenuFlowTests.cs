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
    private const int ColumnX = 250, PlayY = 296, OptionsY = 378;
    private const int DropdownX = 910, DropdownY = 466, ListFirstY = 514;
    // The caption of the Play button.
    private const int CaptionX0 = 110, CaptionX1 = 390, CaptionY0 = 272, CaptionY1 = 320;

    private static string? Stored(RunningGame g, string key)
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

    private static bool StoredIs(RunningGame g, string key, string value, int timeoutMs = 8000) =>
        g.StoredWhen(_ => Stored(g, key) == value, timeoutMs);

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
        Thread.Sleep(150);
        g.Save(Path.Combine(ShotFolder, "menu-2-list-open.png"));
        g.Click(DropdownX, ListFirstY);
        Assert.True(StoredIs(g, "language", "en_US"), "the mouse pick of English was not stored");
        var en = g.ShotWhen(p => !InkColumns(p).SequenceEqual(ukInk));
        g.Save(Path.Combine(ShotFolder, "menu-3-english.png"));
        var enInk = InkColumns(en);
        Assert.False(enInk.SequenceEqual(ukInk), "the Play caption did not change to English");

        // Russian with the keys: the drop-down has the focus after the mouse used it.
        g.MoveTo(1240, 40);
        Thread.Sleep(80);
        g.Tap("Return");
        Thread.Sleep(150);
        g.Tap("Down");
        Thread.Sleep(100);
        g.Save(Path.Combine(ShotFolder, "menu-4-list-keys.png"));
        g.Tap("Return");
        Assert.True(StoredIs(g, "language", "ru_RU"), "the keyboard pick of Russian was not stored");
        var ru = g.ShotWhen(p => !InkColumns(p).SequenceEqual(enInk) && !InkColumns(p).SequenceEqual(ukInk));
        g.Save(Path.Combine(ShotFolder, "menu-5-russian.png"));
        Assert.False(InkColumns(ru).SequenceEqual(enInk), "the Play caption did not change to Russian");

        // From the drop-down: Down to the reset button, Down round to Play, Enter.
        g.Tap("Down");
        Thread.Sleep(80);
        g.Tap("Down");
        Thread.Sleep(120);
        g.Save(Path.Combine(ShotFolder, "menu-6-play-focused.png"));
        g.Tap("Return");
        Assert.True(StoredIs(g, "level", "1"), "Play did not store the first level");

        // Level 1-1 opens with its story; Down to Skip and Enter end it, which the level stores.
        Assert.True(StoredIs(g, "storyLevel1-1", "1", 15000), "the story of level 1-1 never began: " + g.Errors);
        Thread.Sleep(300);
        g.Save(Path.Combine(ShotFolder, "level-1-story.png"));
        g.Tap("Down");
        Thread.Sleep(100);
        g.Tap("Return");
        Assert.True(StoredIs(g, "storyLevel1-1", "0"), "Skip did not end the story");
        Thread.Sleep(400);
        g.Save(Path.Combine(ShotFolder, "level-2-playing.png"));
        Assert.False(g.HasExited, g.Errors);
        Assert.DoesNotContain("error:", g.Errors);
    }
}
