/*
 * Starts the game as a separate process on the X display and compares pixels of its window with
 * expected colours. Two tests let a frame limit end the run through Game.RunToEnd and then look at
 * the exit code, the error output or the saved picture; the others drive a live RunningGame. There
 * a test waits with ShotWhen for a picture that meets a condition and then asserts that condition
 * on the picture, so a failure can name the colour found. Pixel positions belong to one window
 * size, so where the size may not have settled the wait checks the width before it reads a pixel.
 */
namespace MeadowHop.EndToEnd;

/// <summary>The real game in a real window under Xvfb, driven by real input and judged by screenshots.</summary>
[Collection("Window")]
public class ShowcaseTests(XDisplay x)
{
    private static readonly (int, int, int) Sky = Picture.Rgb("#9fd8f5");
    /// <summary>
    /// Shown by the swatch before a click, and also by the filled part of the slider.
    /// </summary>
    private static readonly (int, int, int) SwatchA = Picture.Rgb("#ffd84a");
    private static readonly (int, int, int) SwatchB = Picture.Rgb("#7a4fc2");
    private static readonly (int, int, int) Paper = Picture.Rgb("#fff8e7");
    /// <summary>
    /// An unlit key light; the empty slider track has the same colour.
    /// </summary>
    private static readonly (int, int, int) KeyOff = Picture.Rgb("#4a2f7f");
    /// <summary>
    /// The same value as SwatchA, so only the position of a pixel tells a lit key from the swatch.
    /// </summary>
    private static readonly (int, int, int) KeyOn = Picture.Rgb("#ffd84a");
    private static readonly (int, int, int) KeyFirst = Picture.Rgb("#d6304a");
    private static readonly (int, int, int) KeySecond = Picture.Rgb("#4fd0c0");

    private static bool IsSky((int, int, int) c) => Picture.Near(c, Sky);

    /// <summary>
    /// The size is fixed because the pixel positions in the tests are measured on a 1280x720
    /// canvas.
    /// </summary>
    private static RunningGame Showcase(XDisplay x, params string[] more) =>
        new(x, ["--scene", "Showcase", "--size", "1280x720", .. more]);

    /// <summary>
    /// Waits for the first complete picture: sky in the open and the swatch in its unclicked
    /// colour. The width test comes first, so its failure keeps the pixels from being read at all.
    /// </summary>
    private static Picture Ready(RunningGame g) => g.ShotWhen(p => p.Width == 1280 && IsSky(p[700, 250]) && Picture.Near(p[1020, 190], SwatchA));

    [WindowFact]
    public void The_showcase_draws_sky_terrain_hero_text_and_controls_in_their_places()
    {
        var shot = Path.Combine(Game.TempFolder(), "shot.png");
        // The frame limit makes the game end by itself, so the exit code can be checked and no
        // input is needed.
        var (code, _, err) = Game.RunToEnd(x.Name, ["--scene", "Showcase", "--size", "1280x720", "--frames", "45", "--screenshot", shot,
            "--settings-dir", Game.TempFolder()]);
        Assert.True(code == 0, err);
        var p = Picture.FromPng(x.Name, shot);
        Assert.Equal((1280, 720), (p.Width, p.Height));
        // Drawn at one whole-number scale in the game's palette the showcase has a few dozen colours (37); blank is one or two.
        Assert.True(p.DistinctColours() > 16, "the picture is nearly blank");

        Assert.True(IsSky(p[700, 250]), $"sky expected, found {p[700, 250]}");
        // Earth below the grass line: browns, red over green over blue.
        Assert.True(p.Count(0, 560, 1280, 720, c => c.R > c.G && c.G > c.B) > 1280 * 160 / 2, "the terrain strip is missing");
        // The strip is 1280 by 30, or 38400 pixels; over 1000 of them must have green more than 30
        // above both red and blue, which brown earth and blue sky do not.
        Assert.True(p.Count(0, 500, 1280, 530, c => c.G > c.R + 30 && c.G > c.B + 30) > 1000, "the grass line is missing");
        // Hero: dark outline and greens above the grass somewhere within its walk.
        Assert.True(p.Count(0, 430, 900, 505, c => c.G > 120 && c.R < 140 && c.B < 120) > 60, "the hero is not on the ground");

        Assert.True(Picture.Near(p[1020, 190], SwatchA), $"swatch expected at its place, found {p[1020, 190]}");
        // Each language line has its letters drawn.
        foreach (int y in new[] { 55, 110, 165 })
            Assert.True(p.Count(30, y - 18, 650, y + 18, c => Picture.Near(c, Paper, 20)) > 300, $"the text line at y={y} is missing");
        // The button face.
        Assert.True(p.Count(960, 40, 1200, 90, c => Picture.Near(c, Picture.Rgb("#f2c14e"), 16)) > 5000, "the button is missing");
    }

    [WindowFact]
    public void A_click_on_the_button_changes_what_is_drawn_and_Escape_quits_cleanly()
    {
        using var g = Showcase(x);
        var before = Ready(g);
        Assert.True(Picture.Near(before[1020, 190], SwatchA), $"found {before[1020, 190]}");

        g.Click((int)ShowcaseAt.Button.X, (int)ShowcaseAt.Button.Y);
        // The click is handled in another process and shows up in a later frame, so the test waits
        // for the colour instead of taking one shot.
        var after = g.ShotWhen(p => Picture.Near(p[1020, 190], SwatchB));
        Assert.True(Picture.Near(after[1020, 190], SwatchB), $"the swatch did not change: {after[1020, 190]}");
        // The counter text changed too.
        Assert.NotEqual(Region(before, 1000, 112, 1160, 138), Region(after, 1000, 112, 1160, 138));

        // A second click brings the first colour back, which shows that the button switches
        // between two states.
        g.Click((int)ShowcaseAt.Button.X, (int)ShowcaseAt.Button.Y);
        Assert.True(Picture.Near(g.ShotWhen(p => Picture.Near(p[1020, 190], SwatchA))[1020, 190], SwatchA));

        g.MoveTo(640, 360);
        g.Hold("Escape", 7);
        Assert.True(g.WaitForExit(60000), "Escape did not end the showcase");
        Assert.Equal(0, g.ExitCode);
        Assert.DoesNotContain("error:", g.Errors);
    }

    /// <summary>
    /// The two halves test different things: a held key is judged by its light while it is down, a
    /// tap by a lasting change that can still be seen after the key is up.
    /// </summary>
    [WindowFact]
    public void Held_keys_light_up_and_a_tap_quicker_than_a_frame_is_not_lost()
    {
        using var g = Showcase(x);
        Ready(g);
        g.MoveTo(640, 360);
        // The light must be off first, or the lit pixel below would prove nothing about the key.
        Assert.True(Picture.Near(g.Shot()[1034, 386], KeyOff));
        g.KeyDown("Right");
        // The tests of the collection share one X display, so the key is released even when the
        // assertion fails; otherwise it would still be down for the next test.
        try
        {
            var lit = g.ShotWhen(p => Picture.Near(p[1034, 386], KeyOn));
            Assert.True(Picture.Near(lit[1034, 386], KeyOn), $"the Right light stayed {lit[1034, 386]}");
        }
        finally { g.KeyUp("Right"); }
        Assert.True(Picture.Near(g.ShotWhen(p => Picture.Near(p[1034, 386], KeyOff))[1034, 386], KeyOff));

        Assert.True(Picture.Near(g.Shot()[1140, 190], KeyFirst));
        // Press and release may both fall between two frames, so a game that only looked at the
        // key's state once a frame would miss them. The swatch keeps its new colour, so the shot
        // need not catch the moment.
        g.Tap("space");
        var tapped = g.ShotWhen(p => Picture.Near(p[1140, 190], KeySecond));
        Assert.True(Picture.Near(tapped[1140, 190], KeySecond), $"the quick tap was lost: {tapped[1140, 190]}");
    }

    [WindowFact]
    public void Dragging_the_slider_moves_its_fill()
    {
        using var g = Showcase(x);
        var before = Ready(g);
        // The pixel lies 70 to the right of the drag's start and 72 to the left of its end, so the
        // fill has to pass it: track colour before, fill colour after.
        Assert.True(Picture.Near(before[1150, 296], KeyOff), $"track expected, found {before[1150, 296]}");
        g.Drag(1080, 296, 1222, 296);
        var after = g.ShotWhen(p => Picture.Near(p[1150, 296], SwatchA));
        Assert.True(Picture.Near(after[1150, 296], SwatchA), $"the fill did not follow: {after[1150, 296]}");
    }

    [WindowFact]
    public void The_game_ends_cleanly_when_the_system_asks_it_to()
    {
        using var g = Showcase(x);
        // The signal is sent only once the game is drawing, so the test covers a stop in the
        // middle of play and not one during start-up.
        Ready(g);
        g.Terminate();
        Assert.True(g.WaitForExit(60000), "SIGTERM did not end the game");
        Assert.Equal(0, g.ExitCode);
    }

    [WindowFact]
    public void The_game_runs_silently_when_no_audio_device_can_be_opened()
    {
        var dir = Game.TempFolder();
        var alsa = Path.Combine(dir, "asound.conf");
        // Makes the default device a hardware card numbered 99, which the test counts on being
        // absent. The variables below point ALSA at this file and PulseAudio at a socket that is
        // not there, and keep JACK from starting a server.
        File.WriteAllText(alsa, "pcm.!default { type hw card 99 }\n");
        var env = new Dictionary<string, string>
        {
            ["ALSA_CONFIG_PATH"] = alsa,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-pulse"),
            ["JACK_NO_START_SERVER"] = "1",
        };
        var (code, _, err) = Game.RunToEnd(x.Name, ["--scene", "Showcase", "--size", "1280x720", "--frames", "60", "--settings-dir", dir], env: env);
        Assert.True(code == 0, err);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line may report the missing device, so a message repeated over the 60 frames
        // fails here. The ALSA library's own complaints on the error stream must not appear
        // either.
        Assert.Single(lines, l => l.Contains("No audio device"));
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib"));
    }

    [WindowFact]
    public void The_first_window_fits_the_monitor_at_a_whole_multiple_of_the_art()
    {
        // No size is given, so the game has to choose one from the monitor.
        using var g = new RunningGame(x, "--scene", "Showcase");
        // 1920x1080 leaves room for three times the 480x270 art view.
        Assert.Equal((1440, 810), g.WindowSizeWhen((1440, 810)));
        // Clouds drift across the sky, so any one of a few open spots showing sky will do.
        (int X, int Y)[] open = [(980, 370), (760, 470), (300, 330), (700, 300)];
        bool SkyAt(Picture s) => open.Any(o => IsSky(s[o.X, o.Y]));
        var p = g.ShotWhen(s => s.Width == 1440 && SkyAt(s));
        Assert.True(SkyAt(p), $"found {string.Join(", ", open.Select(o => p[o.X, o.Y]))}");
    }

    [WindowFact]
    public void A_window_of_another_shape_is_letterboxed_to_sixteen_by_nine()
    {
        using var g = new RunningGame(x, "--scene", "Showcase", "--size", "1000x700");
        var p = g.ShotWhen(s => s.Width == 1000 && IsSky(s[560, 300]));
        // 1000 wide makes a 562-pixel picture: 69 black rows above and below.
        foreach (int y in new[] { 5, 60, 640, 695 }) Assert.Equal((0, 0, 0), p[500, y]);
        Assert.True(IsSky(p[560, 300]), $"found {p[560, 300]}");
        // Row 75 lies just inside the picture, which begins at row 69, since (700 - 562) / 2 = 69;
        // row 60 above it had to be black. Together they pin the edge to within 15 rows.
        Assert.NotEqual((0, 0, 0), p[500, 75]);
    }

    [WindowFact]
    public void F11_switches_to_borderless_fullscreen_and_back()
    {
        using var g = Showcase(x);
        Ready(g);
        g.MoveTo(640, 360);
        g.Hold("F11", 7);
        Assert.Equal((XDisplay.ScreenWidth, XDisplay.ScreenHeight), g.WindowSizeWhen((XDisplay.ScreenWidth, XDisplay.ScreenHeight)));
        var full = g.ShotWhen(p => p.Width == XDisplay.ScreenWidth && IsSky(p[1050, 380]));
        Assert.True(IsSky(full[1050, 380]), $"the fullscreen picture is not drawn: {full[1050, 380]}");
        g.MoveTo(640, 360);
        g.Hold("F11", 7);
        // The window must return to the size it was started with, not to the 1440x810 the game
        // chooses by itself.
        Assert.Equal((1280, 720), g.WindowSizeWhen((1280, 720)));
    }

    /// <summary>
    /// Turns a rectangle into text so that two pictures can be compared by value; the right and
    /// bottom edges are left out. The hash codes can differ from one run of the tests to the next,
    /// so compare the text only within a run and do not store it.
    /// </summary>
    private static string Region(Picture p, int x0, int y0, int x1, int y1)
    {
        var sb = new System.Text.StringBuilder();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) sb.Append(p[x, y].GetHashCode()).Append(',');
        return sb.ToString();
    }
}

/// <summary>Where the showcase puts its controls on the 1280x720 canvas.</summary>
internal static class ShowcaseAt
{
    /// <summary>
    /// Lies inside the area from 960 to 1200 across and 40 to 90 down where the first test counts
    /// the button's face colour, so move both together.
    /// </summary>
    public static readonly System.Numerics.Vector2 Button = new(1080, 64);
}
