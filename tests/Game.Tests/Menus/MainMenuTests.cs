/*
 * Checks the main menu as a player meets it: defaults on first start, panels, reset, sliders,
 * links, the test level and exit. A MenuRun brings up the menu, with settings stored beforehand
 * where a test needs them, and the tests click controls by name. They then read what is shown, the
 * settings, the static Global values, the music source or the addresses opened. A few call the
 * menu's methods directly, where a click is not possible or would disturb a count of frames. The
 * panel tests rely on a panel's button being a switch, so two presses in a row close and reopen
 * it.
 */
using MeadowHop.Game.Menus;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Menus;

/// <summary>
/// The menu writes to the static Global, so these tests must not run side by side with others that
/// use it. xUnit runs the tests of a collection in turn.
/// </summary>
[Collection("Game state")]
public class MainMenuTests
{
    [Fact]
    public void First_start_stores_the_default_volumes_and_story_and_shows_the_toggle_on()
    {
        using var run = new MenuRun();
        var s = run.Settings;

        Assert.Equal(SceneNames.MainMenu, run.Scene.Name);
        Assert.Equal(0, run.Scene.Index);
        Assert.Equal(0.5f, s.GetFloat(SettingKeys.MusicVolume));
        Assert.Equal(0.5f, s.GetFloat(SettingKeys.SoundVolume));
        Assert.Equal(1, s.GetInt(SettingKeys.Story));
        // A first start writes no level: a missing one stands for a new game.
        Assert.False(s.HasKey(SettingKeys.Level));
        Assert.True(run.Control<UiToggle>("ToggleStory").IsOn);
        Assert.Equal(0.5f, run.Object("Canvas").Get<AudioSource>()!.Volume);

        // They reach the file on disk, not just the memory of this run.
        run.Host.Engine.Shutdown();
        // A second store on the same folder knows just what was written to disk. It is opened
        // after Shutdown, when the settings must have been saved.
        var reread = new SettingsStore(new Log(), run.SettingsFolder);
        Assert.Equal(0.5f, reread.GetFloat(SettingKeys.MusicVolume));
        Assert.Equal(1, reread.GetInt(SettingKeys.Story));
    }

    [Fact]
    public void The_menu_music_loops_at_the_stored_volume_and_the_touch_flag_is_published()
    {
        {
            // 0.25 differs from the default of 0.5, so the source's volume can only match if the
            // stored value was used.
            using var run = new MenuRun(stored: s => s.SetFloat(SettingKeys.MusicVolume, 0.25f), touchBuild: true);
            var source = run.Object("Canvas").Get<AudioSource>()!;

            Assert.True(source.IsPlaying);
            Assert.True(source.Loop);
            Assert.True(source.Clip!.Streamed);
            Assert.Equal("menu_old_dandelion", source.Clip.Name);
            Assert.Equal(0.25f, source.Volume);
            Assert.True(Global.isAndroid);
        }
    }

    // A stored level that names no level (0 is the menu itself) starts the first level, said once with its number.
    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(2, 2, false)]
    [InlineData(null, 1, false)]
    [InlineData(0, 1, true)]
    [InlineData(-3, 1, true)]
    [InlineData(999, 1, true)]
    [InlineData(int.MinValue, 1, true)]
    public void Play_goes_to_the_loader_with_the_stored_level(int? stored, int expected, bool said)
    {
        // A null row stores nothing, which is how a player without progress is set up.
        using var run = new MenuRun(stored: s => { if (stored is int l) s.SetInt(SettingKeys.Level, l); });

        run.Click("ButtonPlay");

        Assert.Equal(SceneNames.LevelLoader, run.Host.Scene.Name);
        Assert.Equal(expected, Global.level);
        // Play corrects the level it starts, not the one stored: with 999 stored, Global.level
        // becomes 1 and the setting stays 999. With nothing stored, 1 is read back.
        Assert.Equal(stored ?? 1, run.Settings.GetInt(SettingKeys.Level));
        Assert.Equal(said ? 1 : 0, run.Host.Engine.Log.Lines.Count(l => l.Contains($"level {stored} names no level", StringComparison.Ordinal)));
        // The loader then brings up that level, not the menu again.
        Assert.True(run.Host.RunUntil(() => run.Host.Scene.Name != SceneNames.LevelLoader, 600));
        // The scene's number is the level's number, so a stored 3 must end in scene 3.
        Assert.Equal(expected, run.Host.Scene.Index);
    }

    [Fact]
    public void The_three_panels_are_exclusive_and_a_second_press_closes_its_panel()
    {
        using var run = new MenuRun();
        string[] panels = ["OptionsPanel", "AboutPanel", "ExitPanel"];
        string[] buttons = ["ButtonOptions", "ButtonAbout", "ButtonExit"];
        Assert.All(panels, p => Assert.False(run.Shown(p)));

        // Each round opens one panel, switches to the next and closes that. The remainder wraps
        // the last round: for i = 2 it goes from Exit to Options. All are closed again at the end
        // of a round, which the next one needs.
        for (int i = 0; i < 3; i++)
        {
            run.Click(buttons[i]);
            // Exactly one panel is up, the one whose index is i.
            for (int j = 0; j < 3; j++) Assert.Equal(i == j, run.Shown(panels[j]));
            // From this panel straight to the next one's button.
            run.Click(buttons[(i + 1) % 3]);
            for (int j = 0; j < 3; j++) Assert.Equal((i + 1) % 3 == j, run.Shown(panels[j]));
            run.Click(buttons[(i + 1) % 3]);
            Assert.All(panels, p => Assert.False(run.Shown(p)));
        }
        // The menu keeps its own flags beside the panels' visibility, and these have to be down as
        // well.
        Assert.False(run.Menu.IsOptionsPanel || run.Menu.IsAboutPanel || run.Menu.IsExitPanel);
    }

    // Every ordered pair of panel buttons: the second press leaves only its own panel open, or closes it if it was open.
    [Theory]
    [InlineData("ButtonOptions", "ButtonAbout", "AboutPanel")]
    [InlineData("ButtonOptions", "ButtonExit", "ExitPanel")]
    [InlineData("ButtonAbout", "ButtonOptions", "OptionsPanel")]
    [InlineData("ButtonAbout", "ButtonExit", "ExitPanel")]
    [InlineData("ButtonExit", "ButtonOptions", "OptionsPanel")]
    [InlineData("ButtonExit", "ButtonAbout", "AboutPanel")]
    [InlineData("ButtonOptions", "ButtonOptions", null)]
    [InlineData("ButtonAbout", "ButtonAbout", null)]
    [InlineData("ButtonExit", "ButtonExit", null)]
    public void A_panel_button_pressed_after_another_leaves_only_its_panel(string first, string second, string? open)
    {
        using var run = new MenuRun();
        run.Click(first);
        run.Click(second);
        // With open null no name matches, so all three panels must be hidden.
        foreach (var p in new[] { "OptionsPanel", "AboutPanel", "ExitPanel" }) Assert.Equal(p == open, run.Shown(p));
        Assert.Equal(open == "OptionsPanel", run.Menu.IsOptionsPanel);
        Assert.Equal(open == "AboutPanel", run.Menu.IsAboutPanel);
        Assert.Equal(open == "ExitPanel", run.Menu.IsExitPanel);
        // The flags keep step with the panels: one more press of the open panel's button closes it.
        if (open == null) return;
        // A flag left out of step would make this press open the panel instead of closing it.
        run.Click(second);
        Assert.False(run.Shown(open));
    }

    [Fact]
    public void OK_on_the_reset_notice_brings_back_the_reset_button_and_the_language_panel()
    {
        using var run = new MenuRun(stored: s => s.SetInt(SettingKeys.Level, 2));
        run.Click("ButtonOptions");
        run.Click("ButtonResetProgress");
        run.Click("ButtonResetYes");
        // The notice takes the place of the reset button and the language panel, so these stay
        // hidden after the answer until OK.
        Assert.False(run.Shown("ButtonResetProgress"));
        Assert.False(run.Shown("LanguagePanel"));
        Assert.True(run.Shown("ResetGameAnswerPanel"));

        run.Click("ButtonResetOk");

        Assert.True(run.Shown("ButtonResetProgress"));
        Assert.True(run.Shown("LanguagePanel"));
        Assert.False(run.Shown("ResetGameAnswerPanel"));
        Assert.True(run.Shown("OptionsPanel"));
    }

    [Fact]
    public void Opening_options_shows_the_stored_values_the_reset_button_and_the_language_panel()
    {
        // All three values differ from the defaults of 0.5, 0.5 and 1, so controls left at their
        // defaults would fail the checks.
        using var run = new MenuRun(stored: s =>
        {
            s.SetFloat(SettingKeys.MusicVolume, 0.2f);
            s.SetFloat(SettingKeys.SoundVolume, 0.9f);
            s.SetInt(SettingKeys.Story, 0);
        });
        Assert.False(run.Control<UiToggle>("ToggleStory").IsOn);

        run.Click("ButtonOptions");
        run.Click("ButtonResetProgress");
        Assert.True(run.Shown("ResetGameQuestionPanel"));
        // The first press closes the options with the question still unanswered, and the second
        // opens them again. Reopening drops the question and brings back what it had hidden.
        run.Click("ButtonOptions");
        run.Click("ButtonOptions");

        Assert.True(run.Shown("ButtonResetProgress"));
        Assert.True(run.Shown("LanguagePanel"));
        Assert.False(run.Shown("ResetGameQuestionPanel"));
        // Compared exactly: showing a stored volume on its slider must not round it.
        Assert.Equal(0.2f, run.Control<UiSlider>("SliderMusicVolume").Value);
        Assert.Equal(0.9f, run.Control<UiSlider>("SliderSoundVolume").Value);
        Assert.False(run.Control<UiToggle>("ToggleStory").IsOn);
    }

    [Fact]
    public void Reset_forgets_lives_and_level_brings_both_stories_back_and_keeps_the_rest()
    {
        // Progress and preferences are both set to values other than the defaults, so the checks
        // can tell what was cleared from what was kept.
        using var run = new MenuRun(stored: s =>
        {
            s.SetInt(SettingKeys.Lives, 2);
            s.SetInt(SettingKeys.Level, 2);
            s.SetInt(SettingKeys.StoryLevel1_1, 0);
            s.SetInt(SettingKeys.StoryLevel1_2, 0);
            s.SetInt(SettingKeys.Story, 0);
            s.SetString(SettingKeys.Language, "uk_UK");
            s.SetFloat(SettingKeys.MusicVolume, 0.3f);
        });
        // Stands for a level left over from earlier play. The reset works on the stored settings
        // and leaves this alone; Play replaces it at the end.
        Global.level = 7;

        run.Click("ButtonOptions");
        run.Click("ButtonResetProgress");
        Assert.False(run.Shown("ButtonResetProgress"));
        Assert.False(run.Shown("LanguagePanel"));
        Assert.True(run.Shown("ResetGameQuestionPanel"));

        run.Click("ButtonResetYes");
        var s = run.Settings;
        // The keys are removed, not set to 0, since a stored level 0 would be reported as naming
        // no level.
        Assert.False(s.HasKey(SettingKeys.Lives));
        Assert.False(s.HasKey(SettingKeys.Level));
        // The two level stories go back to 1 so they are told again, while the general story
        // switch stays as the player set it.
        Assert.Equal(1, s.GetInt(SettingKeys.StoryLevel1_1));
        Assert.Equal(1, s.GetInt(SettingKeys.StoryLevel1_2));
        Assert.Equal(0, s.GetInt(SettingKeys.Story));
        Assert.Equal("uk_UK", s.GetString(SettingKeys.Language));
        Assert.Equal(0.3f, s.GetFloat(SettingKeys.MusicVolume));
        Assert.Equal(7, Global.level);
        Assert.True(run.Shown("ResetGameAnswerPanel"));
        Assert.False(run.Shown("ResetGameQuestionPanel"));

        // Reopening options leaves the notice; only its OK hides it.
        run.Click("ButtonOptions");
        run.Click("ButtonOptions");
        Assert.True(run.Shown("ResetGameAnswerPanel"));
        run.Click("ButtonResetOk");
        Assert.False(run.Shown("ResetGameAnswerPanel"));
        Assert.True(run.Shown("ButtonResetProgress"));
        Assert.True(run.Shown("LanguagePanel"));

        // After the reset, play starts again at level 1.
        run.Click("ButtonOptions");
        run.Click("ButtonPlay");
        // The 7 from above is gone: with no level stored, Play sets 1.
        Assert.Equal(1, Global.level);
    }

    [Fact]
    public void Reset_no_brings_back_the_reset_button_and_the_language_panel()
    {
        using var run = new MenuRun(stored: s => s.SetInt(SettingKeys.Level, 2));
        run.Click("ButtonOptions");
        run.Click("ButtonResetProgress");
        run.Click("ButtonResetNo");

        Assert.True(run.Shown("ButtonResetProgress"));
        Assert.True(run.Shown("LanguagePanel"));
        Assert.False(run.Shown("ResetGameQuestionPanel"));
        // Answering No must leave the progress as it was.
        Assert.Equal(2, run.Settings.GetInt(SettingKeys.Level));
    }

    /// <summary>
    /// The state is made by hand, as the question cannot be reached by clicks while the options are
    /// closed.
    /// </summary>
    [Fact]
    public void Reset_while_options_are_hidden_only_hides_the_question()
    {
        using var run = new MenuRun();
        run.Object("ResetGameQuestionPanel").SetActive(true);
        run.Object("LanguagePanel").SetActive(false);

        run.Menu.ButtonGameReset();

        // ActiveSelf reads an object's own switch, which still tells them apart while the options
        // panel is hidden. The language panel stays off: with the options hidden the method does
        // not bring it back.
        Assert.False(run.Object("ResetGameQuestionPanel").ActiveSelf);
        Assert.False(run.Object("LanguagePanel").ActiveSelf);
        Assert.True(run.Object("ButtonResetProgress").ActiveSelf);
        Assert.False(run.Shown("OptionsPanel"));
    }

    /// <summary>
    /// The bar runs from 1 at the top to 0 at the end over 2000 steps, so a step takes off 0.0005.
    /// A thousand steps leave 0.5, and the 999th of the second thousand still leaves about 0.0005.
    /// </summary>
    [Fact]
    public void The_about_text_scrolls_down_and_rests_at_the_end_after_2000_physics_steps()
    {
        // One physics step per frame.
        using var run = new MenuRun(frameTime: 0.02f);
        var bar = run.Control<UiScrollBar>("ScrollbarAboutPanel");
        var body = run.Object("TextAbout").Get<UiRect>()!;
        float top = body.Rect.Y;
        Assert.Equal(1f, bar.Value);
        Assert.True(bar.ContentTravel > 0f, "the about text is longer than its view");

        // Called directly and not clicked, so that the frames counted are the ones run here.
        run.Menu.About();
        run.Host.Frames(1000);
        Assert.Equal(0.5f, bar.Value, 0.001f);
        // Y grows downwards, so a smaller value means the text has moved up.
        Assert.True(body.Rect.Y < top, "the text moved up as it scrolled");

        // Closing stops it; reopening goes on from where it stopped.
        run.Menu.About();
        run.Host.Frames(100);
        // The hundred frames while closed must not count towards the 2000.
        Assert.Equal(0.5f, bar.Value, 0.001f);
        run.Menu.About();

        run.Host.Frames(999);
        Assert.True(bar.Value > 0f);
        run.Host.Frames(1);
        // Exactly 0, although two thousand small float steps would not sum to it by themselves;
        // the further fifty frames show that the bar does not run on below it.
        Assert.Equal(0f, bar.Value);
        // At the end the text has moved up by the whole length that did not fit in the view.
        Assert.Equal(top - bar.ContentTravel, body.Rect.Y, 0.01f);
        run.Host.Frames(50);
        Assert.Equal(0f, bar.Value);
    }

    [Fact]
    public void Moving_the_sliders_stores_the_volumes_and_sets_the_music_at_once()
    {
        using var run = new MenuRun();
        run.Click("ButtonOptions");
        var music = run.Object("SliderMusicVolume").Get<UiRect>()!.Rect;
        var sound = run.Object("SliderSoundVolume").Get<UiRect>()!.Rect;

        // A click on a slider sets it by where it falls along the width, so 80 % of the way across
        // means about 0.8. The tolerance of 0.01 below covers the conversion from position to
        // value.
        run.Host.Input.Click(new System.Numerics.Vector2(music.X + music.Width * 0.8f, music.Centre.Y));
        run.Host.Frames(2);
        run.Host.Input.Click(new System.Numerics.Vector2(sound.X + sound.Width * 0.1f, sound.Centre.Y));
        run.Host.Frames(2);

        Assert.Equal(0.8f, run.Settings.GetFloat(SettingKeys.MusicVolume), 0.01f);
        Assert.Equal(0.1f, run.Settings.GetFloat(SettingKeys.SoundVolume), 0.01f);
        // No tolerance here: whatever value the click gave, the setting and the playing music must
        // hold the same one.
        Assert.Equal(run.Settings.GetFloat(SettingKeys.MusicVolume), run.Object("Canvas").Get<AudioSource>()!.Volume);
        Assert.Equal(run.Settings.GetFloat(SettingKeys.SoundVolume), run.Control<UiSlider>("SliderSoundVolume").Value);
    }

    [Fact]
    public void The_story_toggle_stores_its_state()
    {
        using var run = new MenuRun();
        run.Click("ButtonOptions");
        // The toggle starts on, so the first click stores 0 and the second 1.
        run.Click("ToggleStory");
        Assert.Equal(0, run.Settings.GetInt(SettingKeys.Story));
        run.Click("ToggleStory");
        Assert.Equal(1, run.Settings.GetInt(SettingKeys.Story));
    }

    [Fact]
    public void The_test_level_opens_directly_without_touching_level_or_lives()
    {
        // Stored level, stored lives and Global.level are all different, so a value written to the
        // wrong place would show.
        using var run = new MenuRun(stored: s => { s.SetInt(SettingKeys.Level, 2); s.SetInt(SettingKeys.Lives, 1); });
        Global.level = 5;

        run.Click("ButtonTestLevel");

        // The scene is reached straight from the click, without the loader and its use of
        // Global.level in between.
        Assert.Equal(SceneNames.TestMechanic, run.Host.Scene.Name);
        Assert.Equal(5, Global.level);
        Assert.Equal(2, run.Settings.GetInt(SettingKeys.Level));
        Assert.Equal(1, run.Settings.GetInt(SettingKeys.Lives));
    }

    [Fact]
    public void Exit_asks_first_and_quits_only_on_yes()
    {
        using var run = new MenuRun();
        run.Click("ButtonExit");
        // No is tried first to show that the question can be left without quitting, and then asked
        // again.
        run.Click("ButtonExitNo");
        Assert.False(run.Shown("ExitPanel"));
        Assert.False(run.Host.Engine.QuitRequested);

        run.Click("ButtonExit");
        run.Click("ButtonExitYes");
        Assert.True(run.Host.Engine.QuitRequested);
    }

    /// <summary>
    /// The expected hosts are written out here, while the game's links take theirs from the build.
    /// A build given other addresses needs these rows changed too.
    /// </summary>
    [Theory]
    [InlineData("ButtonOtherGames", "store.example", "/store/apps/developer", "?id=" + Links.Studio)]
    [InlineData("ButtonSite", "tarnwick.example", "/", "")]
    [InlineData("ButtonPrivacyPolicy", "tarnwick.example", "/en/privacy-policy/", "")]
    public void The_links_open_web_pages_with_the_right_paths(string button, string host, string path, string query)
    {
        using var run = new MenuRun();
        run.Click("ButtonAbout");
        run.Click(button);

        // One click must open one page; Single fails on none or two, and returns the one it found.
        var url = Assert.Single(run.Host.Urls.Opened);
        Assert.Equal(Uri.UriSchemeHttps, url.Scheme);
        Assert.EndsWith(".example", url.Host, StringComparison.Ordinal);
        Assert.Equal(host, url.Host);
        Assert.Equal(path, url.AbsolutePath);
        Assert.Equal(query, url.Query);
    }

    // A machine without a browser: the panel says so in the player's language and shows the address to type.
    [Theory]
    [InlineData("en", "ButtonOtherGames", "No browser could open the page.")]
    [InlineData("ru", "ButtonSite", "Браузер не смог открыть страницу.")]
    [InlineData("uk", "ButtonPrivacyPolicy", "Браузер не зміг відкрити сторінку.")]
    public void A_page_no_browser_opened_is_said_on_screen_with_its_address(string language, string button, string words)
    {
        using var run = new MenuRun(language);
        // Makes opening a page fail, as on a machine without a browser. The address asked for is
        // still recorded in Opened, which the checks below use.
        run.Host.Urls.Fails = true;
        run.Click("ButtonAbout");
        Assert.False(run.Shown("LinkNotice"));
        run.Click(button);
        run.Host.Frame();

        Assert.True(run.Shown("LinkNotice"));
        Assert.StartsWith(words, run.Control<UiText>("TextLinkFailed").Text, StringComparison.Ordinal);
        var url = Assert.Single(run.Host.Urls.Opened);
        var address = run.Control<UiText>("TextLinkAddress").Text;
        // The notice is meant for typing by hand: the host comes first, the scheme is left out,
        // and the path with its query stands on a line of its own. The site's path is a bare
        // slash, so no second line is asked for there.
        Assert.StartsWith(url.Authority, address, StringComparison.Ordinal);
        Assert.DoesNotContain("https:", address, StringComparison.Ordinal);
        if (url.PathAndQuery != "/") Assert.EndsWith("\n" + url.PathAndQuery, address, StringComparison.Ordinal);

        // Closing the panel takes the notice away; a page that opens shows none.
        run.Click("ButtonAboutBack");
        run.Click("ButtonAbout");
        // Checked before the next press, so it is the closing and reopening that cleared the
        // notice and not the page that opens afterwards.
        Assert.False(run.Shown("LinkNotice"));
        run.Host.Urls.Fails = false;
        run.Click(button);
        run.Host.Frame();
        Assert.False(run.Shown("LinkNotice"));
    }

    [Fact]
    public void The_web_addresses_are_the_builds()
    {
        // The addresses are read from the metadata of the assembly that holds Links, not from the
        // test's own. A key that is missing there makes the lookup below throw, so a build without
        // an address fails this test.
        var built = typeof(Links).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().ToDictionary(a => a.Key, a => a.Value);
        // Trailing slashes are cut before the path is added, so an address given to the build with
        // or without one leads to the same link and never to a double slash.
        Assert.Equal(built["MeadowHop.StoreAddress"]!.TrimEnd('/') + "/store/apps/developer?id=" + Links.Studio, Links.OtherGames);
        Assert.Equal(built["MeadowHop.SiteAddress"]!.TrimEnd('/') + "/", Links.StudioSite);
        Assert.Equal(built["MeadowHop.PrivacyAddress"]!.TrimEnd('/') + "/en/privacy-policy/", Links.PrivacyPolicy);
    }
}
