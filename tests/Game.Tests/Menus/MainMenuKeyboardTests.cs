/*
 * Plays the main menu by key presses alone, checking after each step which control has the focus.
 * Tap sends a key and runs a frame, FocusedName reads where the focus is, and WalkTo presses one
 * key until a named control is reached. The tests depend on the order of the controls, since a
 * press moves from wherever the last one left the focus. They cover the options, the reset
 * question and the exit question, including where the focus goes when a panel closes.
 */
using MeadowHop.Game.Localisation;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Menus;

/// <summary>The main menu played with the arrow keys and Enter only, as with a keyboard or a gamepad.</summary>
[Collection("Game state")]
public class MainMenuKeyboardTests
{
    /// <summary>
    /// The frame is part of the tap: without it the key would not have been handled when the next
    /// line looks at the menu.
    /// </summary>
    private static void Tap(MenuRun run, Key key)
    {
        run.Host.Input.Tap(key);
        run.Host.Frame();
    }

    /// <summary>
    /// Null when nothing has the focus, so a comparison with a name fails and does not throw.
    /// </summary>
    private static string? FocusedName(MenuRun run) => run.Host.Engine.Ui.Focus.Focused?.Object.Name;

    // Walks down to a control by name, failing if the walk comes back round without meeting it.
    private static void WalkTo(MenuRun run, string name, Key key = Key.Down)
    {
        // The focus is looked at before a press, so a walk that starts on its target sends no key.
        // Thirty presses is the limit that ends a walk which never meets it.
        for (int i = 0; i < 30 && FocusedName(run) != name; i++) Tap(run, key);
        Assert.Equal(name, FocusedName(run));
    }

    [Fact]
    public void Options_a_volume_a_language_and_play_are_all_within_reach_of_the_keys()
    {
        // The language is fixed because the single step down in the language list further on must
        // land on Russian.
        using var run = new MenuRun(systemLanguage: "en");
        Assert.Equal("ButtonPlay", FocusedName(run));
        Assert.True(run.Control<UiButton>("ButtonPlay").Focused);

        Tap(run, Key.Down);
        Assert.Equal("ButtonOptions", FocusedName(run));
        Tap(run, Key.Enter);
        Assert.True(run.Shown("OptionsPanel"));
        // The panel that opened has the focus on its first control.
        Assert.Equal("SliderMusicVolume", FocusedName(run));

        Tap(run, Key.Right);
        Tap(run, Key.Right);
        // A press moves a slider by 0.1: two to the right take the music from its default 0.5 to
        // 0.7, and one to the left takes the sound to 0.4. Three decimals allow for float
        // rounding.
        Assert.Equal(0.7f, run.Settings.GetFloat(SettingKeys.MusicVolume), 3);
        Assert.Equal(0.7f, run.Object("Canvas").Get<AudioSource>()!.Volume, 3);
        Tap(run, Key.Down);
        Tap(run, Key.Left);
        Assert.Equal(0.4f, run.Settings.GetFloat(SettingKeys.SoundVolume), 3);

        Tap(run, Key.Down);
        Assert.Equal("ToggleStory", FocusedName(run));
        // The story is on by default, so Enter stores 0.
        Tap(run, Key.Enter);
        Assert.Equal(0, run.Settings.GetInt(SettingKeys.Story));

        Tap(run, Key.Down);
        Assert.Equal("DropdownLanguage", FocusedName(run));
        // The first Enter opens the list. While it is open Down moves among its entries and not to
        // the next control, and the second Enter picks one and closes it.
        Tap(run, Key.Enter);
        var dropdown = run.Control<UiDropdown>("DropdownLanguage");
        Assert.True(dropdown.IsOpen);
        Tap(run, Key.Down);
        Tap(run, Key.Enter);
        Assert.False(dropdown.IsOpen);
        Assert.Equal(LanguageFiles.Russian, run.Settings.GetString(SettingKeys.Language));
        // The buttons behind the options change language at once, with no reload of the menu.
        Assert.Equal("Играть", run.Caption("ButtonPlay"));
        Assert.Equal("Настройки", run.Caption("ButtonOptions"));

        // The keys stay in the options; Escape closes them and gives the keys back to Options.
        Tap(run, Key.Escape);
        Assert.False(run.Shown("OptionsPanel"));
        Assert.Equal("ButtonOptions", FocusedName(run));
        Tap(run, Key.Up);
        Assert.Equal("ButtonPlay", FocusedName(run));
        Tap(run, Key.Enter);
        Assert.Equal(SceneNames.LevelLoader, run.Host.Scene.Name);
        // No level was stored in this run, so Play starts the first.
        Assert.Equal(1, Global.level);
    }

    [Fact]
    public void The_reset_question_takes_the_focus_and_no_hands_it_back_to_the_reset_button()
    {
        // The stored level 2 is the progress that must still be there at the end.
        using var run = new MenuRun(stored: s => s.SetInt(SettingKeys.Level, 2));
        Tap(run, Key.Down);
        Tap(run, Key.Enter);
        WalkTo(run, "ButtonResetProgress");
        Tap(run, Key.Enter);
        Assert.True(run.Shown("ResetGameQuestionPanel"));
        // A reset cannot be undone: the keys start on No, and Enter twice keeps the progress.
        Assert.Equal("ButtonResetNo", FocusedName(run));
        // Yes lies to the left of No, so Left and Right move between the two answers. The walk
        // ends on No again for the Enter that follows.
        Tap(run, Key.Left);
        Assert.Equal("ButtonResetYes", FocusedName(run));
        Tap(run, Key.Right);
        Assert.Equal("ButtonResetNo", FocusedName(run));
        Tap(run, Key.Enter);
        Assert.False(run.Shown("ResetGameQuestionPanel"));
        Assert.Equal("ButtonResetProgress", FocusedName(run));
        Assert.Equal(2, run.Settings.GetInt(SettingKeys.Level));
    }

    [Fact]
    public void The_exit_question_is_answered_with_the_keys()
    {
        using var run = new MenuRun();
        WalkTo(run, "ButtonExit");
        Tap(run, Key.Enter);
        Assert.True(run.Shown("ExitPanel"));
        Assert.Equal("ButtonExitNo", FocusedName(run));
        // Enter straight after opening lands on No, so pressing it twice on Exit does not quit.
        Tap(run, Key.Enter);
        Assert.False(run.Shown("ExitPanel"));
        Assert.False(run.Host.Engine.QuitRequested);
        Assert.Equal("ButtonExit", FocusedName(run));
        // The focus is back on the Exit button, so this Enter opens the question a second time.
        Tap(run, Key.Enter);
        Tap(run, Key.Left);
        Assert.Equal("ButtonExitYes", FocusedName(run));
        Tap(run, Key.Enter);
        Assert.True(run.Host.Engine.QuitRequested);
    }
}
