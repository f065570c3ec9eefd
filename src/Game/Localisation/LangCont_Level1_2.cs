namespace MeadowHop.Game.Localisation;

/// <summary>Fills level 1-2's words (pause, game over, level complete, story) from Languages/Level1-2/&lt;code&gt;.json.</summary>
// Runs its creation hook after the scene's other behaviours, so texts they build at creation are there to find.
[HookOrder(50)]
public sealed partial class LangCont_Level1_2() : LanguageGroup<LangCont_Level1_2.Lang_Level1_2>("Languages/Level1-2/")
{
    public UiText? nameOfLevel;
    public UiText? menuPause;
    public UiText? resumeButton;
    public UiText? optionsButton;
    public UiText? mainMenuButton;
    public UiText? exitGameButton;
    public UiText? optionsMusic;
    public UiText? optionsSounds;
    public UiText? mainMenuQuestion;
    public UiText? mainMenuYesButton;
    public UiText? mainMenuNoButton;
    public UiText? exitQuestion;
    public UiText? exitYesButton;
    public UiText? exitNoButton;
    public UiText? gameOver;
    public UiText? gameOverMainMenuButton;
    public UiText? gameOverExitGameButton;
    public UiText? levelComplete;
    public UiText? levCompleteMainMenuButton;
    public UiText? levCompleteNextLevel;
    public UiText? levCompleteExitGame;
    public UiText? levCompleteRestartLevel;
    public UiText? winPanelMainMenu;
    public UiText? winPanelMainMenuYesButton;
    public UiText? winPanelMainMenuNoButton;
    public UiText? winPanelRestartLevel;
    public UiText? winPanelRestartLevelYesButton;
    public UiText? winPanelRestartLevelNoButton;
    public UiText? winPanelExitGame;
    public UiText? winPanelExitGameYesButton;
    public UiText? winPanelExitGameNoButton;
    public UiText? storyPanelButtonNext;
    public UiText? storyPanelButtonSkip;
    public UiText? storyPanelPicture1;

    protected override void TextInitialization(Lang_Level1_2 lng)
    {
        LanguageFiles.Set(nameOfLevel, lng.textNameOfLevel);
        LanguageFiles.Set(menuPause, lng.textMenuPause);
        LanguageFiles.Set(resumeButton, lng.textResumeButton);
        LanguageFiles.Set(optionsButton, lng.textOptionsButton);
        LanguageFiles.Set(mainMenuButton, lng.textMainMenuButton);
        LanguageFiles.Set(exitGameButton, lng.textExitGameButton);
        LanguageFiles.Set(optionsMusic, lng.textOptionsMusic);
        LanguageFiles.Set(optionsSounds, lng.textOptionsSounds);
        LanguageFiles.Set(mainMenuQuestion, lng.textMainMenuQuestion);
        LanguageFiles.Set(mainMenuYesButton, lng.textYesButton);
        LanguageFiles.Set(mainMenuNoButton, lng.textNoButton);
        LanguageFiles.Set(exitQuestion, lng.textExitQuestion);
        LanguageFiles.Set(exitYesButton, lng.textYesButton);
        LanguageFiles.Set(exitNoButton, lng.textNoButton);
        LanguageFiles.Set(gameOver, lng.textGameOver);
        LanguageFiles.Set(gameOverMainMenuButton, lng.textMainMenuButton);
        LanguageFiles.Set(gameOverExitGameButton, lng.textExitGameButton);
        LanguageFiles.Set(levelComplete, lng.textLevelComplete);
        LanguageFiles.Set(levCompleteMainMenuButton, lng.textLevCompleteMainMenuButton);
        LanguageFiles.Set(levCompleteNextLevel, lng.textLevCompleteNextLevel);
        LanguageFiles.Set(levCompleteExitGame, lng.textLevCompleteExitGame);
        LanguageFiles.Set(levCompleteRestartLevel, lng.textLevCompleteRestartLevel);
        LanguageFiles.Set(winPanelMainMenu, lng.textWinPanelMainMenu);
        LanguageFiles.Set(winPanelMainMenuYesButton, lng.textYesButton);
        LanguageFiles.Set(winPanelMainMenuNoButton, lng.textNoButton);
        LanguageFiles.Set(winPanelRestartLevel, lng.textWinPanelRestartLevel);
        LanguageFiles.Set(winPanelRestartLevelYesButton, lng.textYesButton);
        LanguageFiles.Set(winPanelRestartLevelNoButton, lng.textNoButton);
        LanguageFiles.Set(winPanelExitGame, lng.textWinPanelExitGame);
        LanguageFiles.Set(winPanelExitGameYesButton, lng.textYesButton);
        LanguageFiles.Set(winPanelExitGameNoButton, lng.textNoButton);
        LanguageFiles.Set(storyPanelButtonNext, lng.textStoryPanelButtonNext);
        LanguageFiles.Set(storyPanelButtonSkip, lng.textStoryPanelButtonSkip);
        LanguageFiles.Set(storyPanelPicture1, lng.textStoryPanelPicture1);
    }
}
