using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Menus;

/// <summary>
/// One rule in the main menu: Escape and the gamepad's back button close the innermost open thing (a list, then
/// a question, then a panel), and the keys stay inside the open panel and go back to what opened it.
/// </summary>
[Collection("Game state")]
public class GoingBackTests
{
    public GoingBackTests() => MeadowHopGame.ResetProcessState();

    private static string? Focused(MenuRun run) => run.Focused;

    private static void Back(MenuRun run, bool pad)
    {
        if (pad) run.Tap(PadButton.East);
        else run.Tap(Key.Escape);
    }

    // Opens a chain of things by clicks; each case names what is open after every press of Back, innermost first.
    public static TheoryData<string, string[], string[], string> Chains() => new()
    {
        // what to click, what is shown before, what goes at each Back, where the keys end
        { "language list", ["ButtonOptions", "DropdownLanguage"], ["list", "OptionsPanel"], "ButtonOptions" },
        { "reset question", ["ButtonOptions", "ButtonResetProgress"], ["ResetGameQuestionPanel", "OptionsPanel"], "ButtonOptions" },
        { "assists and their list", ["ButtonOptions", "ButtonAssists", "DropdownGameSpeed"], ["list", "AssistsPanel", "OptionsPanel"], "ButtonOptions" },
        { "controls", ["ButtonOptions", "ButtonControls"], ["ControlsPanel", "OptionsPanel"], "ButtonOptions" },
        { "about", ["ButtonAbout"], ["AboutPanel"], "ButtonAbout" },
        { "exit question", ["ButtonExit"], ["ExitPanel"], "ButtonExit" },
        { "custom levels", ["ButtonCustomLevels"], ["CustomLevelsPanel"], "ButtonCustomLevels" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Escape_closes_the_innermost_open_thing_and_the_keys_go_back_to_what_opened_it(string what, string[] clicks, string[] closes, string endsOn)
    {
        foreach (bool pad in new[] { false, true })
        {
            using var run = new MenuRun();
            foreach (var c in clicks) Open(run, c);
            UiDropdown? list = clicks[^1].StartsWith("Dropdown", StringComparison.Ordinal) ? run.Control<UiDropdown>(clicks[^1]) : null;
            for (int i = 0; i < closes.Length; i++)
            {
                Back(run, pad);
                run.Host.Frame();
                if (closes[i] == "list") Assert.False(list!.IsOpen, $"{what}: the list stays open");
                else Assert.False(run.Shown(closes[i]), $"{what}: {closes[i]} stays open after Back {i + 1}");
                // Everything outside the closed one stays as it was.
                foreach (var rest in closes.Skip(i + 1).Where(c => c != "list"))
                    Assert.True(run.Shown(rest), $"{what}: {rest} closed with {closes[i]}");
            }
            Assert.Equal(endsOn, Focused(run));
        }
    }

    public static TheoryData<string, string> Panels() => new()
    {
        { "ButtonOptions", "OptionsPanel" },
        { "ButtonAbout", "AboutPanel" },
        { "ButtonExit", "ExitPanel" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_keys_stay_inside_the_open_panel(string opener, string panel)
    {
        using var run = new MenuRun();
        Open(run, opener);
        var seen = new HashSet<string>();
        foreach (var key in new[] { Key.Down, Key.Up, Key.Right, Key.Left })
            for (int i = 0; i < 12; i++)
            {
                run.Tap(key);
                var focused = run.Host.Engine.Ui.Focus.Focused;
                Assert.NotNull(focused);
                Assert.True(IsUnder(focused.Object, panel), $"{key} took the keys to {focused.Object.Name}, outside {panel}");
                seen.Add(focused.Object.Name);
            }
        Assert.True(seen.Count > 1, "the keys never moved");
    }

    // Buttons are clicked by the keys' own way (focus and Enter), so what opens takes the focus as it would.
    private static void Open(MenuRun run, string name)
    {
        var control = run.Object(name).Get<UiControl>()!;
        run.Host.Engine.Ui.Focus.Focus(control);
        Assert.Equal(name, run.Focused);
        run.Tap(Key.Enter);
        run.Host.Frame();
    }

    private static bool IsUnder(SceneObject o, string ancestor)
    {
        for (var p = o; p != null; p = p.Parent) if (p.Name == ancestor) return true;
        return false;
    }
}
