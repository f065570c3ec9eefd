using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Menus;

/// <summary>Only what is on top can be hovered: a panel or an open list that comes over a resting pointer takes its light.</summary>
[Collection("Game state")]
public sealed class HoverOnTopTests
{
    private static List<string> Lit(MenuRun run)
    {
        var lit = new List<string>();
        var controls = new List<UiControl>();
        run.Host.Engine.ActiveScene!.FindAll(controls);
        foreach (var c in controls) if (c.Hovered) lit.Add(c.Object.Name);
        return lit;
    }

    // Opened by the keys, so the pointer stays where it rests, over the button named.
    public static TheoryData<string, string[], string> Covers => new()
    {
        { "ButtonPlay", ["ButtonCustomLevels"], "the list of custom levels" },
        { "ButtonPlay", ["ButtonOptions", "ButtonControls"], "the controls" },
        { "ButtonAbout", ["ButtonOptions", "ButtonAssists"], "the assists" },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_panel_opened_over_a_resting_pointer_leaves_nothing_under_it_lit(string under, string[] opened, string what)
    {
        using var run = new MenuRun();
        run.Host.Input.Mouse = run.Centre(under);
        run.Host.Frames(2);
        Assert.Equal([under], Lit(run));
        foreach (var name in opened)
        {
            run.Host.Engine.Ui.Focus.Focus(run.Control<UiControl>(name));
            run.Tap(Key.Enter);
        }
        run.Host.Frames(2);
        Assert.DoesNotContain(under, Lit(run));
        Assert.True(Lit(run).Count <= 1, $"with {what} open: {string.Join(", ", Lit(run))} lit");
    }

    [Fact]
    public void An_open_list_lights_only_its_entry_not_the_button_under_it()
    {
        using var run = new MenuRun();
        run.Click("ButtonOptions");
        run.Click("DropdownLanguage");
        var list = run.Control<UiDropdown>("DropdownLanguage");
        Assert.True(list.IsOpen);
        // The last entry lies over the buttons under the language row.
        var entry = list.ItemRect(list.Options.Count - 1);
        run.Host.Input.Mouse = entry.Centre;
        run.Host.Frames(2);
        Assert.Equal(["DropdownLanguage"], Lit(run));
    }
}
