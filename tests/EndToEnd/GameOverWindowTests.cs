namespace MeadowHop.EndToEnd;

/// <summary>A fall into a pit on the last life, in the real window: the game over stands over the deep, and Try again plays the level again.</summary>
[Collection("Window")]
public class GameOverWindowTests(XDisplay x)
{
    private static string Shot(string name) => Path.Combine(MenuFlowTests.ShotFolder, name);

    private static readonly (int, int, int) ButtonGreen = Picture.Rgb("#8fd45a");
    private static readonly (int, int, int) FocusRing = Picture.Rgb("#fff1a8");

    [WindowFact]
    public void A_pit_on_the_last_life_ends_over_the_dark_of_a_deep_pit_and_try_again_plays_the_level_again()
    {
        // The test level with the hero a tile and a half short of its pit (which opens at x 54), and no life to spare.
        using var level = new ShortTestLevel(winPointX: 1800, heroStartX: 52.5f * 16);
        using var settings = new SettingsFolder();
        Directory.CreateDirectory(settings.Path);
        File.WriteAllText(Path.Combine(settings.Path, "settings.json"),
            """{"format":"meadow-hop-settings","version":1,"values":{"language":{"string":"en_US"},"lives":{"int":0}}}""");
        using var g = new RunningGame(x, settings, "--assets", level.Root, "--scene", "TestMechanic", "--size", "1280x720", "--log-scenes");
        g.MoveTo(1270, 700);
        g.WaitFrames(30);
        g.Hold("Right", 90);

        // The panel: its three buttons in their green, the focus ring round the first.
        bool Over(Picture p) => p.Count(450, 250, 830, 560, c => Picture.Near(c, ButtonGreen, 14)) > 20000
            && p.Count(430, 250, 850, 560, c => Picture.Near(c, FocusRing, 14)) > 300;
        var over = g.ShotWhen(Over, 60000);
        g.Save(Shot("gameover-1-pit.png"));
        Assert.True(Over(over), "the game-over panel with its focused first button did not show");
        // Beside the panel, in the lower half of the view, the deep's violet dark and no brown dirt.
        int dark = 0, all = 0;
        foreach (var (x0, x1) in new[] { (0, 340), (940, 1280) })
            for (int y = 420; y < 720; y += 4)
                for (int xx = x0; xx < x1; xx += 4)
                {
                    var c = over[xx, y];
                    all++;
                    if (c.B >= c.R && c.R + c.G + c.B < 240) dark++;
                }
        Assert.True(dark > all * 9 / 10, $"{dark} of {all} pixels beside the panel are the deep's dark");

        g.Tap("Return");
        Assert.True(SpinWait.SpinUntil(() => g.Output.Split('\n').Count(l => l.StartsWith("scene TestMechanic", StringComparison.Ordinal)) >= 2, 30000),
            "Try again did not bring the level back: " + g.Output);
        var again = g.ShotWhen(p => !Over(p) && p.Count(0, 0, 1280, 360, c => c.B > c.R + 40) > 100000, 30000);
        g.Save(Shot("gameover-2-again.png"));
        Assert.False(Over(again), "the game-over panel stayed after Try again");
        Assert.False(g.HasExited, g.Errors);
    }
}
