/*
 * Checks the option rows against the panels built from them, in the main menu through MenuRun and
 * in a paused level through FlowLevel. The theories take row names from OptionRows, so a row added
 * there is tested without a change here, unless its setting and control form a new pair. Row turns
 * a name back into its row, Open or PauseOptions brings up the panel, and the control is found by
 * the row's ControlName. Process-wide state is reset before each case, and the shared xUnit
 * collection keeps these tests from running in parallel with others that use it.
 */
using System.Text.Json;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.Menus;
using MeadowHop.Game.Settings;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Menus;

/// <summary>The options panels are built from the rows: every row is in the menus it names, stores and shows its setting.</summary>
[Collection("Game state")]
public class OptionRowsTests
{
    /// <summary>
    /// xUnit builds a new instance for each case, so this runs before every one and not once for
    /// the class.
    /// </summary>
    public OptionRowsTests() => MeadowHopGame.ResetProcessState();

    /// <summary>
    /// Passes names rather than rows, since xUnit can serialise a string and so list each case on
    /// its own.
    /// </summary>
    public static TheoryData<string> OptionsRows() => new(OptionRows.Options.Select(r => r.Name));

    /// <summary>
    /// Rows without a setting are left out: they have nothing to store, and the theory below relies
    /// on Setting not being null.
    /// </summary>
    public static TheoryData<string> StoringRows() => new(OptionRows.All.Where(r => r.Setting != null).Select(r => r.Name));

    /// <summary>
    /// Single throws on a missing or repeated name, so names must be unique across All, and each
    /// row in Options must be in All too.
    /// </summary>
    private static OptionRow Row(string name) => OptionRows.All.Single(r => r.Name == name);

    private static bool InAssists(OptionRow row) => OptionRows.Assists.Contains(row);

    [Theory]
    [MemberData(nameof(OptionsRows))]
    public void An_options_row_shows_in_the_main_menu_and_in_the_pause_exactly_where_it_says(string name)
    {
        var row = Row(name);
        using (var run = new MenuRun())
        {
            run.Click("ButtonOptions");
            var control = run.Scene.FindAny(row.ControlName);
            // Compares both ways: a row that does not name this menu must be absent, hidden or
            // under some other panel, or the case fails.
            Assert.Equal(row.ShownIn(OptionPlace.MainMenu), control is { ActiveInHierarchy: true } && IsUnder(control, "OptionsPanel"));
        }

        var level = PauseOptions();
        var inPause = level.Scene.FindAny(row.ControlName);
        Assert.Equal(row.ShownIn(OptionPlace.Pause), inPause is { ActiveInHierarchy: true } && IsUnder(inPause, "PauseOptionsPanel"));
    }

    [Theory]
    [MemberData(nameof(StoringRows))]
    public void A_row_shows_a_bad_stored_value_as_its_fallback_and_stores_a_change_at_once(string name)
    {
        var row = Row(name);
        // The bad value is written before the engine starts, so the menu meets it on its first
        // load, as it would with a damaged file.
        using var run = new MenuRun(stored: s => StoreBad(s, row.Setting!));
        Open(run, row);
        var control = run.Object(row.ControlName).Get<UiControl>()!;

        switch (row.Setting, control)
        {
            // A toggle stores 1 for on and 0 for off. The stored 12345 is neither, so the default
            // must show; the flipped value is then read back with no frame in between.
            case (IntSetting setting, UiToggle toggle):
                Assert.Equal(setting.Default == 1, toggle.IsOn);
                toggle.IsOn = !toggle.IsOn;
                Assert.Equal(toggle.IsOn ? 1 : 0, run.Settings.GetInt(setting.Key));
                break;
            // The list shows places, not values, and PlaceOf translates. Picking the last place
            // must store the last allowed value, which ties the order of the list to the order of
            // Allowed.
            case (IntSetting setting, UiDropdown list):
                Assert.Equal(setting.PlaceOf(setting.Default), list.Value);
                list.Value = list.Options.Count - 1;
                Assert.Equal(setting.Allowed![^1], run.Settings.GetInt(setting.Key));
                break;
            // A number out of range falls back to the nearest end, not to the default: StoreBad
            // writes Max + 5, so with a Max of 1 a stored 6 would show as 1.
            case (FloatSetting setting, UiSlider slider):
                Assert.Equal(setting.Max, slider.Value);
                slider.Value = setting.Min;
                Assert.Equal(setting.Min, run.Settings.GetFloat(setting.Key));
                break;
            // A row with another pair of setting and control fails here by name until it gets a
            // case of its own.
            default:
                Assert.Fail($"{name}: a {control.GetType().Name} for a {row.Setting!.GetType().Name}");
                break;
        }
    }

    [Fact]
    public void A_change_in_the_assists_reaches_a_level_being_played_at_once()
    {
        var level = new FlowLevel { WinPoint = null }.Start();
        level.Host.Frames(2);
        level.Host.Input.Tap(Key.Escape);
        level.Host.Frame();
        level.Click("ButtonPauseOptions");
        level.Click("ButtonPauseAssists");
        level.Host.Frame();
        // Place 2 in the list is 80 per cent, which the engine must take up as a speed of 0.8
        // without the level being resumed or restarted.
        level.Obj("DropdownGameSpeed").Get<UiDropdown>()!.Value = 2;
        Assert.Equal(80, level.Engine.Settings.GetInt(StoredSettings.GameSpeed.Key));
        Assert.Equal(0.8f, level.Engine.Time.Speed, 3);
    }

    [Theory]
    [InlineData("en_US")]
    [InlineData("ru_RU")]
    [InlineData("uk_UK")]
    public void Every_row_has_its_words_in_every_language(string code)
    {
        using var run = new MenuRun(stored: s => s.SetString(SettingKeys.Language, code));
        // The expected words are read straight from the language file, so the menu is compared
        // with the file and not with its own idea of the text.
        var file = File.ReadAllText(Path.Combine(Assets.DefaultRoot, "Languages", "Common", code + ".json"));
        var members = Words.Parse(file)!;
        foreach (var row in OptionRows.All)
            foreach (var word in new[] { row.Label, row.Hint })
            {
                // A row whose words live in a group of their own has them there.
                if (word?.FromGroup is { } group) Assert.False(string.IsNullOrWhiteSpace(group(run.Host.Engine)), $"{code}: no words for {row.Name}");
                // A row may have no hint, or take its words from a group, and then there is no
                // common member to look up.
                if (word?.Common is not { } member) continue;
                Assert.False(string.IsNullOrWhiteSpace(members[member]), $"{code}: no {member}");
            }

        // And the menu shows them: the assists' labels in the chosen language.
        run.Click("ButtonOptions");
        run.Click("ButtonAssists");
        foreach (var row in OptionRows.Assists)
            Assert.Equal(row.Label.FromGroup?.Invoke(run.Host.Engine) ?? members[row.Label.Common!], run.Caption("Label" + row.Name));
    }

    [Fact]
    public void The_panels_of_rows_lie_inside_the_screen_with_every_row_inside_its_panel()
    {
        using var run = new MenuRun();
        run.Click("ButtonOptions");
        AssertInside(run.Scene, "OptionsPanel", OptionRows.Options.Where(r => r.ShownIn(OptionPlace.MainMenu)));
        // The reset question makes the options taller; they stay on the screen.
        run.Click("ButtonResetProgress");
        // No rows are passed, so this checks only that the grown panel still fits the screen.
        AssertInside(run.Scene, "OptionsPanel", []);
        run.Click("ButtonResetNo");
        run.Click("ButtonAssists");
        AssertInside(run.Scene, "AssistsPanelBox", OptionRows.Assists);

        var level = PauseOptions();
        AssertInside(level.Scene, "PauseOptionsPanel", OptionRows.Options.Where(r => r.ShownIn(OptionPlace.Pause)));
    }

    // A level paused by Escape with its options open.
    private static FlowLevel PauseOptions()
    {
        // Frames run before Escape so that the level is under way when it is paused, and again
        // after the click so that the panel is up when the caller looks.
        var level = new FlowLevel { WinPoint = null }.Start();
        level.Host.Frames(2);
        level.Host.Input.Tap(Key.Escape);
        level.Host.Frame();
        level.Click("ButtonPauseOptions");
        level.Host.Frame();
        return level;
    }

    /// <summary>
    /// Needs the panel open, as it compares the rectangles as laid out. They are measured against
    /// the canvas's reference size, not a window's size in pixels.
    /// </summary>
    private static void AssertInside(Scene scene, string panel, IEnumerable<OptionRow> rows)
    {
        var box = scene.FindAny(panel)!.Get<UiRect>()!.Rect;
        var screen = new Rect(0f, 0f, Canvas.DefaultReference.X, Canvas.DefaultReference.Y);
        Assert.True(Within(box, screen), $"{panel} {box} leaves the screen");
        foreach (var row in rows)
        {
            var control = scene.FindAny(row.ControlName)!.Get<UiRect>()!.Rect;
            Assert.True(Within(control, box), $"{row.ControlName} {control} leaves {panel} {box}");
        }
    }

    /// <summary>
    /// Right and bottom get a hundredth of slack for float rounding: against an edge at 100,
    /// 100.005 passes and 100.02 does not.
    /// </summary>
    private static bool Within(Rect inner, Rect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right + 0.01f && inner.Bottom <= outer.Bottom + 0.01f;

    /// <summary>
    /// The assists are reached through the options, so that panel is opened first for every row.
    /// </summary>
    private static void Open(MenuRun run, OptionRow row)
    {
        run.Click("ButtonOptions");
        if (InAssists(row)) run.Click("ButtonAssists");
    }

    // A value the setting does not allow, of the kind it is stored as.
    private static void StoreBad(SettingsStore store, StoredSetting setting)
    {
        // The kind must match what the setting reads, so that the value itself is what gets
        // rejected. The theory's expected fallbacks depend on these choices.
        switch (setting)
        {
            case IntSetting: store.SetInt(setting.Key, 12345); break;
            case FloatSetting f: store.SetFloat(setting.Key, f.Max + 5f); break;
            default: store.SetString(setting.Key, "not one of them"); break;
        }
    }

    /// <summary>
    /// Starts at the parent, so an object does not count as under itself, and climbs to the root
    /// before giving up.
    /// </summary>
    private static bool IsUnder(SceneObject o, string ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent) if (p.Name == ancestor) return true;
        return false;
    }
}
