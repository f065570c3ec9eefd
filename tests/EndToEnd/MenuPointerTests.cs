namespace MeadowHop.EndToEnd;

/// <summary>The main menu in a real window: what the pointer lights up, what the keys' focus shows, and keys the window takes.</summary>
[Collection("Window")]
public class MenuPointerTests(XDisplay x)
{
    // The main column's buttons in a 1280x720 window; the fill is sampled left of the captions.
    private const int FillX = 130, PlayY = 296, OptionsY = 378, AboutY = 460;

    private static bool Ready(Picture p) => p.Width == 1280 && p[FillX, PlayY] != p[FillX, PlayY - 60];

    // The window opens in the middle of the screen; a pointer left over it by an earlier test would hover and focus.
    private RunningGame Start()
    {
        Game.Tool(x.Name, "xdotool", "mousemove", "0", "0");
        return new RunningGame(x, "--size", "1280x720");
    }

    [WindowFact]
    public void The_pointer_lights_a_button_the_focus_rings_another_and_a_pointer_gone_from_the_window_lights_nothing()
    {
        using var g = Start();
        var rest = g.ShotWhen(Ready);
        var plain = rest[FillX, AboutY];

        // The pointer on About (the focus follows it), then Up: the focus on Options, the pointer still on About.
        g.MoveTo(FillX, AboutY);
        g.ShotWhen(p => p[FillX, AboutY] != plain);
        g.Tap("Up");
        // The ring sits just outside the focused button's top edge.
        var both = g.ShotWhen(p => p[FillX, OptionsY - 36] != rest[FillX, OptionsY - 36]);
        Assert.NotEqual(plain, both[FillX, AboutY]);
        Assert.Equal(plain, both[FillX, OptionsY]);
        Assert.Equal(rest[FillX, AboutY - 36], both[FillX, AboutY - 36]);

        g.MoveOutside();
        var gone = g.ShotWhen(p => p[FillX, AboutY] == plain);
        Assert.Equal(plain, gone[FillX, AboutY]);
        Assert.Equal(both[FillX, OptionsY - 36], gone[FillX, OptionsY - 36]);
        Assert.False(g.HasExited, g.Errors);
    }

    [WindowFact]
    public void Alt_Enter_and_F11_switch_to_fullscreen_and_back_and_the_menus_never_see_them()
    {
        using var g = Start();
        g.ShotWhen(Ready);
        // Play has the keys' focus: an Enter the menus saw would start the game.
        g.Tap("alt+Return");
        Assert.Equal((XDisplay.ScreenWidth, XDisplay.ScreenHeight), g.WindowSizeWhen((XDisplay.ScreenWidth, XDisplay.ScreenHeight)));
        g.Tap("F11");
        Assert.Equal((1280, 720), g.WindowSizeWhen((1280, 720)));

        // Enter on its own still reaches the menu: Down to Options and Enter open the options panel.
        g.Tap("Down");
        g.Tap("Return");
        // Most of the right half turns the panels' colour, wherever the rows stand in it.
        var options = g.ShotWhen(p => p.Width == 1280 && OptionsShown(p));
        Assert.True(OptionsShown(options), "the options did not open: " + g.Errors);
        Assert.DoesNotContain("\"level\"", g.StoredText());
    }

    // The panels' dark purple.
    private static bool IsPanel((int R, int G, int B) c) => c.R < 70 && c.G < 60 && c.B < 90;

    private static bool OptionsShown(Picture p) => p.Count(460, 230, 1140, 620, IsPanel) > 100000;

    [WindowFact]
    public void A_click_pressed_and_let_go_between_two_frames_presses_what_it_is_over()
    {
        using var g = Start();
        g.ShotWhen(Ready);
        // The move and a click with no time held, in one go: the window's polls see neither the press nor the release.
        Game.Tool(x.Name, "xdotool", "mousemove", "--window", g.WindowId, FillX.ToString(), OptionsY.ToString(), "click", "1");
        var options = g.ShotWhen(p => p.Width == 1280 && OptionsShown(p));
        Assert.True(OptionsShown(options), "the options did not open: " + g.Errors);
        // One click is one press: the options stay open (a second would have closed them).
        g.WaitFrames(20);
        Assert.True(OptionsShown(g.Shot()), "the click was taken twice");
    }
}
