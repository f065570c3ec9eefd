/*
 * Runs the main menu: its buttons call the public methods here, which switch panels, store
 * settings and choose the next scene. The options, about and exit panels share three flags that
 * record which one is open, and opening one closes the other two. On the first frame the stored
 * settings are given their defaults where needed and applied to the music source and the story
 * toggle. The options panel is filled again from the store at each opening, while changes made in
 * it are stored at once. Play passes the level number to the loader scene through Global.level, so
 * that field has to be set before the scene is loaded.
 */
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Menus;

/// <summary>The main menu: play, options, about with its links, the test level and the exit question.</summary>
internal sealed class MainMenuController : Behaviour
{
    /// <summary>
    /// Taken off the about scroll bar's value at each physics step, so a fall of 1 takes about 2000
    /// steps.
    /// </summary>
    private const float ScrollStep = 0.0005f;

    /// <summary>
    /// Copied to Global on the first frame; the pause menu and the win point read it there to
    /// decide about the touch controls.
    /// </summary>
    public bool isAndroid;

    /// <summary>
    /// These flags mirror the panels' visibility and all start false, so the panels must start
    /// hidden. Change a flag together with its Show or Hide, or the next press will act the wrong
    /// way round.
    /// </summary>
    private bool isOptionsPanel;
    private bool isAboutPanel;
    private bool isExitPanel;

    public SceneObject? optionsPanel;
    public SceneObject? aboutPanel;
    public SceneObject? exitPanel;
    public SceneObject? toggleStory;
    public SceneObject? languagePanel;
    public SceneObject? resetGameQuestionPanel;
    public SceneObject? resetGameAnswerPanel;
    public SceneObject? resetGameButton;
    public SceneObject? sliderMusicVolume;
    public SceneObject? sliderSoundVolume;
    public SceneObject? scrollbarAboutPanel;
    public LinkNotice? linkNotice;

    // Beside the three panels: the Controls and Assists panels, opened from the options panel.
    public ControlsPanel? controlsPanel;
    public AssistsPanel? assistsPanel;
    /// <summary>The options' rows that store their own setting (those we added beside the game's own).</summary>
    public OptionRowsBehaviour? optionRows;

    /// <summary>
    /// Looked up once in OnCreate because scrolling uses it at every physics step; null simply
    /// means no automatic scrolling.
    /// </summary>
    private UiScrollBar? scrollbar_AboutPanel;

    public bool IsOptionsPanel => isOptionsPanel;
    public bool IsAboutPanel => isAboutPanel;
    public bool IsExitPanel => isExitPanel;

    public override void OnCreate()
    {
        scrollbar_AboutPanel = scrollbarAboutPanel?.Get<UiScrollBar>();
    }

    public override void OnFirstFrame()
    {
        Global.isAndroid = isAndroid;
        StoredSettings.MusicVolume.EnsureStored(Settings);
        var musicSource = Get<AudioSource>();
        if (musicSource == null) return;
        musicSource.Volume = Settings.GetFloat(SettingKeys.MusicVolume);
        StoredSettings.SoundVolume.EnsureStored(Settings);
        StoredSettings.Story.EnsureStored(Settings);
        var toggle = Toggle;
        if (toggle == null) return;
        toggle.IsOn = Settings.GetInt(SettingKeys.Story) == 1;
    }

    public override void OnPhysicsStep()
    {
        if (isAboutPanel) scrollingAboutPanel();
    }

    // ---- play and leave ----

    public void StartGame()
    {
        StoredSettings.Level.EnsureStored(Settings);
        Global.level = Settings.GetInt(SettingKeys.Level);
        // 0 is the main menu itself: the loader would bring it straight back, on every Play.
        if (Global.level < 1 || !Engine.Scenes.Contains(Global.level))
        {
            // The win panel stores the finished scene's index plus one, so after the last level
            // the number can name no scene. Only Global.level falls back to 1 here; the stored
            // number stays as it is.
            Log.Warn(LevelLoader.NamesNoLevel(Global.level));
            Global.level = 1;
        }
        Engine.LoadScene(SceneNames.LevelLoader);
    }

    public void fullExitGame() => Engine.Quit();

    /// <summary>The test level opens directly: no loader, nothing stored, the next level untouched.</summary>
    public void DemoTechLevel() => Engine.LoadScene(SceneNames.TestMechanic);

    // ---- links ----

    public void OtherGames() => Open(Links.OtherGames);

    public void Button_SiteOfTarnwick() => Open(Links.StudioSite);

    public void Button_PrivacyPolicy() => Open(Links.PrivacyPolicy);

    // A page that cannot be opened is said on screen, with its address.
    private void Open(string url)
    {
        // A notice left by an earlier link goes first, so what is on screen belongs to this
        // attempt.
        linkNotice?.Clear();
        Engine.OpenUrl(url, linkNotice?.FailedFor(url));
    }

    // ---- the three panels: one at a time, a second press closes ----

    public void Options()
    {
        // Both are opened from the options panel, so they close whether this press opens or closes
        // it.
        controlsPanel?.Close();
        assistsPanel?.Close();
        if (isExitPanel) { Hide(exitPanel); isExitPanel = false; }
        if (isAboutPanel) { Hide(aboutPanel); isAboutPanel = false; }
        if (isOptionsPanel)
        {
            Hide(optionsPanel);
            isOptionsPanel = false;
            return;
        }
        Show(optionsPanel);
        isOptionsPanel = true;
        optionRows?.Refresh();
        // Reopening starts from the reset button and the language list, even if the panel was
        // closed in the middle of the reset question.
        Show(resetGameButton);
        Hide(resetGameQuestionPanel);
        Show(languagePanel);
        var music = MusicSlider;
        if (music == null) return;
        music.Value = Settings.GetFloat(SettingKeys.MusicVolume);
        var sound = SoundSlider;
        if (sound == null) return;
        sound.Value = Settings.GetFloat(SettingKeys.SoundVolume);
        var toggle = Toggle;
        if (toggle == null) return;
        toggle.IsOn = Settings.GetInt(SettingKeys.Story) == 1;
    }

    public void About()
    {
        // The flag still holds the state before the press here; it is flipped only after the panel
        // has been switched.
        if (isAboutPanel) Hide(aboutPanel); else Show(aboutPanel);
        linkNotice?.Clear();
        isAboutPanel = !isAboutPanel;
        if (isOptionsPanel) { Hide(optionsPanel); isOptionsPanel = false; }
        if (isExitPanel) { Hide(exitPanel); isExitPanel = false; }
    }

    public void ExitGame()
    {
        if (isOptionsPanel) { Hide(optionsPanel); isOptionsPanel = false; }
        if (isAboutPanel) { Hide(aboutPanel); isAboutPanel = false; }
        if (isExitPanel) Hide(exitPanel); else Show(exitPanel);
        isExitPanel = !isExitPanel;
    }

    // ---- options ----

    public void Controls() => controlsPanel?.Open();

    public void Assists() => assistsPanel?.Open();

    public void setMusic(float value)
    {
        // The music source is sought on the Canvas object by name. Without one the value still
        // goes to Volume.Set, but the slider is not settled.
        var source = Find("Canvas")?.Get<AudioSource>();
        Volume.Set(Settings, StoredSettings.MusicVolume, source, value);
        if (source == null) return;
        settingSliderMusicVolume();
    }

    // Effects read the stored volume each time they play, so no source changes here.
    public void setSounds(float value)
    {
        Volume.Set(Settings, StoredSettings.SoundVolume, null, value);
        settingSliderSoundVolume();
    }

    public void story()
    {
        var toggle = Toggle;
        if (toggle == null) return;
        // Stored as 1 or 0 and read back by comparing with 1, so any other stored number shows as
        // off.
        Settings.SetInt(SettingKeys.Story, toggle.IsOn ? 1 : 0);
    }

    public void ButtonGameReset()
    {
        // This only asks: nothing is deleted until ButtonGameResetYes.
        if (isOptionsPanel)
        {
            Hide(resetGameButton);
            Hide(languagePanel);
            Show(resetGameQuestionPanel);
        }
        else Hide(resetGameQuestionPanel);
    }

    /// <summary>Forgets the progress (next level, lives, best times) and brings every story back; volumes and language stay.</summary>
    public void ButtonGameResetYes()
    {
        // The deleted level needs no new value here, since StartGame ensures one before reading
        // it. Levels without a story flag are skipped below.
        Settings.DeleteKey(SettingKeys.Lives);
        Settings.DeleteKey(SettingKeys.Level);
        foreach (var level in LevelTable.Run)
            if (level.StoryFlag is { } flag) Settings.SetInt(flag, 1);
        LevelClock.ForgetBestTimes(Engine);
        // The reset button and language list stay hidden behind the answer until ButtonGemeResetOk
        // brings them back.
        Show(resetGameAnswerPanel);
        Hide(resetGameQuestionPanel);
    }

    public void ButtonGameResetNo()
    {
        Show(resetGameButton);
        Show(languagePanel);
        Hide(resetGameQuestionPanel);
    }

    public void ButtonGemeResetOk()
    {
        Show(resetGameButton);
        Show(languagePanel);
        Hide(resetGameAnswerPanel);
    }

    // ---- helpers ----

    private void settingSliderMusicVolume() => SettleSlider(MusicSlider, StoredSettings.MusicVolume);

    private void settingSliderSoundVolume() => SettleSlider(SoundSlider, StoredSettings.SoundVolume);

    /// <summary>
    /// Makes the slider show what the store holds, not what the drag passed in. A missing key is
    /// first written with the setting's default.
    /// </summary>
    private void SettleSlider(UiSlider? slider, FloatSetting volume)
    {
        if (slider == null) return;
        if (!Settings.HasKey(volume.Key))
        {
            slider.Value = volume.Default;
            Settings.SetFloat(volume.Key, slider.Value);
        }
        if (Settings.HasKey(volume.Key)) slider.Value = Settings.GetFloat(volume.Key);
    }

    private void scrollingAboutPanel()
    {
        var bar = scrollbar_AboutPanel;
        if (bar == null) return;
        // The test comes before the step, so a value of exactly 0 is still lowered once more.
        if (!(bar.Value < 0f)) bar.Value -= ScrollStep;
    }

    /// <summary>
    /// These three are looked up at each use and are null when the object or its component is
    /// missing, so callers must check.
    /// </summary>
    private UiToggle? Toggle => toggleStory?.Get<UiToggle>();
    private UiSlider? MusicSlider => sliderMusicVolume?.Get<UiSlider>();
    private UiSlider? SoundSlider => sliderSoundVolume?.Get<UiSlider>();

    /// <summary>
    /// A null object is skipped silently, which lets a scene leave out optional panels.
    /// </summary>
    private static void Show(SceneObject? o) => o?.SetActive(true);
    private static void Hide(SceneObject? o) => o?.SetActive(false);
}
