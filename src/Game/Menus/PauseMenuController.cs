using MeadowHop.Game.Controls;
using MeadowHop.Game.State;
using MeadowHop.Game.Story;
using MeadowHop.Platform;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Menus;

/// <summary>
/// The level's pause menu: Escape or the on-screen button freezes the game and opens the pause panel with its
/// options, main-menu and exit questions (one at a time); Escape again or resume lets the game run on.
/// </summary>
internal sealed class PauseMenuController : Behaviour
{
    public bool isPausedOptions = false;
    public bool isPausedMainMenu = false;
    public bool isPausedExitGame = false;
    public bool isPaused = false;
    public SceneObject? pauseButton;
    public SceneObject? pausePanel;
    public SceneObject? touchControllPanel;
    public SceneObject? pauseOptionsPanel;
    public SceneObject? pauseMainMenuPanel;
    public SceneObject? pauseExitGamePanel;
    public SceneObject? sliderMusicVolume;
    public SceneObject? sliderSoundVolume;
    // Beside the pause's own panels: the Controls and Assists panels, opened from its options.
    public ControlsPanel? controlsPanel;
    public AssistsPanel? assistsPanel;
    /// <summary>The options' rows that store their own setting (those we added beside the game's own).</summary>
    public OptionRowsBehaviour? optionRows;
    private readonly List<WinLevel> winPoints = new();

    public override void OnFirstFrame()
    {
        if (Global.isAndroid) touchControllPanel!.SetActive(true);
    }

    public override void OnFrame()
    {
        // The gamepad's back button is the panels' own: it closes the innermost one, and from the pause panel resumes.
        if (!PlayerControls.Of(Settings, Log).WentDown(Input, GameAction.Pause)) return;
        if (!isPaused)
        {
            if (!CanPause()) return;
            Input.CursorVisible = true;
            pauseButton!.SetActive(false);
            pausePanel!.SetActive(true);
            SetHeroControl(false);
            if (Global.isAndroid) touchControllPanel?.SetActive(false);
            Time.TimeScale = 0f;
            isPaused = true;
            CoverStory();
        }
        else
        {
            pauseButton!.SetActive(true);
            pausePanel!.SetActive(false);
            Time.TimeScale = 1f;
            GiveControlBack();
            isPaused = false;
            CloseSubPanels();
            UncoverStory();
        }
    }

    // ---- buttons ----

    public void pauseButtonOn()
    {
        if (isPaused || !CanPause()) return;
        pauseButton!.SetActive(false);
        pausePanel!.SetActive(true);
        Time.TimeScale = 0f;
        isPaused = true;
        SetHeroControl(false);
        if (Global.isAndroid) touchControllPanel?.SetActive(false);
        CoverStory();
    }

    public void pauseButtonResume()
    {
        pauseButton!.SetActive(true);
        pausePanel!.SetActive(false);
        Time.TimeScale = 1f;
        isPaused = false;
        GiveControlBack();
        CloseSubPanels();
        UncoverStory();
    }

    public void pauseButtonOptions()
    {
        if (pauseOptionsPanel!.ActiveSelf)
        {
            pauseOptionsPanel.SetActive(false);
            isPausedOptions = false;
        }
        else
        {
            pauseOptionsPanel.SetActive(true);
            isPausedOptions = true;
            optionRows?.Refresh();
            sliderMusicVolume!.Get<UiSlider>()!.Value = Settings.GetFloat(SettingKeys.MusicVolume);
            sliderSoundVolume!.Get<UiSlider>()!.Value = Settings.GetFloat(SettingKeys.SoundVolume);
        }
        HideMainMenuQuestion();
        HideExitQuestion();
    }

    public void pauseButtonMainMenu()
    {
        pauseMainMenuPanel!.SetActive(!pauseMainMenuPanel.ActiveSelf);
        isPausedMainMenu = !isPausedMainMenu;
        HideOptions();
        HideExitQuestion();
    }

    public void pauseButtonExitGame()
    {
        pauseExitGamePanel!.SetActive(!pauseExitGamePanel.ActiveSelf);
        isPausedExitGame = !isPausedExitGame;
        HideOptions();
        HideMainMenuQuestion();
    }

    public void pauseButtonControls() => controlsPanel?.Open();

    public void pauseButtonAssists() => assistsPanel?.Open();

    public void buttonPauseMainMenuYes()
    {
        Time.TimeScale = 1f;
        Engine.LoadScene(0);
    }

    public void buttonPauseMainMenuNo()
    {
        pauseMainMenuPanel!.SetActive(false);
        isPausedMainMenu = false;
    }

    public void buttonPauseExitGameYes() => Engine.Quit();

    public void buttonPauseExitGameNo()
    {
        pauseExitGamePanel!.SetActive(false);
        isPausedExitGame = false;
    }

    // ---- helpers ----

    /// <summary>
    /// The game-over panel hides the pause button, so it cannot be paused (a resume would unfreeze it); a story can,
    /// since leaving through the pause menu is how a player leaves it for later.
    /// </summary>
    public bool CanPause() => pauseButton != null && pauseButton.ActiveInHierarchy;

    // A story under the pause steps aside for the pause panel; on resume it comes back and keeps the level frozen.
    private StoryController? storyUnderPause;

    private void CoverStory()
    {
        var story = FindBehaviour<StoryController>();
        storyUnderPause = story != null && story.IsShowing ? story : null;
        storyUnderPause?.Cover(true);
    }

    private void UncoverStory()
    {
        var story = storyUnderPause;
        storyUnderPause = null;
        if (story == null || !story.IsShowing) return;
        story.Cover(false);
        // Where the story holds the level: frozen, the hero without control, the touch controls away.
        Time.TimeScale = 0f;
        SetHeroControl(false);
        if (Global.isAndroid) touchControllPanel?.SetActive(false);
    }

    /// <summary>The level has been completed: the hero has stopped on a win point for good.</summary>
    public bool IsLevelComplete()
    {
        winPoints.Clear();
        Scene.FindAll(winPoints);
        foreach (var w in winPoints) if (w.isCheckWinPoint) return true;
        return false;
    }

    // At a completed win point the hero stays stopped and the touch controls stay away.
    private void GiveControlBack()
    {
        if (IsLevelComplete()) return;
        SetHeroControl(true);
        if (Global.isAndroid) touchControllPanel?.SetActive(true);
    }

    private void SetHeroControl(bool on)
    {
        var hero = Find("Hero")?.Get<HeroBehaviour>();
        if (hero != null) hero.isControll = on;
    }

    private void CloseSubPanels()
    {
        controlsPanel?.Close();
        assistsPanel?.Close();
        if (isPausedOptions) { pauseOptionsPanel?.SetActive(false); isPausedOptions = false; }
        if (isPausedMainMenu) { pauseMainMenuPanel?.SetActive(false); isPausedMainMenu = false; }
        if (isPausedExitGame) { pauseExitGamePanel?.SetActive(false); isPausedExitGame = false; }
    }

    private void HideOptions()
    {
        if (pauseOptionsPanel!.ActiveSelf) pauseOptionsPanel.SetActive(false);
        isPausedOptions = false;
    }

    private void HideMainMenuQuestion()
    {
        if (pauseMainMenuPanel!.ActiveSelf) pauseMainMenuPanel.SetActive(false);
        isPausedMainMenu = false;
    }

    private void HideExitQuestion()
    {
        if (pauseExitGamePanel!.ActiveSelf) pauseExitGamePanel.SetActive(false);
        isPausedExitGame = false;
    }
}
