/*
 * Connects a level scene's shared texts to the words of its language file. On creation the base
 * class fills the unset public text fields by object name, loads the file, and calls the level's
 * TextInitialization, which is expected to call SetFrameWords. The words are read by name from the
 * Words property, which the base class sets before that call. When the file has members that are
 * not text, the same table runs twice, first with marks in place of words.
 */
using System.Diagnostics.CodeAnalysis;

namespace MeadowHop.Game.Localisation;

/// <summary>
/// What the level language behaviours share: the texts every level has (its name, and the frame's) and the table of
/// which frame text takes which word, read by member name so every level's file serves, whatever its record. Each level
/// writes its name and the texts only it has around that table.
/// </summary>
internal abstract class LevelLanguageGroup<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] TWords>(string folder)
    : LanguageGroup<TWords>(folder) where TWords : class, new()
{
    /// <summary>
    /// The field names here are lookup keys: the base class looks for a scene object named exactly
    /// like the field, so renaming one without the object leaves it null. A field the scene has
    /// already set is kept.
    /// </summary>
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

    /// <summary>The frame's words, from the pause panel's title to the first story caption.</summary>
    protected void SetFrameWords()
    {
        // Look words up through Words at each call and keep no copies, since the base class swaps
        // it between passes. If the file holds "textGameOver": 5, the first pass puts a mark on
        // gameOver, which tells the base class to give that text its built words back.
        LanguageFiles.Set(menuPause, Words["textMenuPause"]);
        LanguageFiles.Set(resumeButton, Words["textResumeButton"]);
        LanguageFiles.Set(optionsButton, Words["textOptionsButton"]);
        LanguageFiles.Set(mainMenuButton, Words["textMainMenuButton"]);
        LanguageFiles.Set(exitGameButton, Words["textExitGameButton"]);
        LanguageFiles.Set(optionsMusic, Words["textOptionsMusic"]);
        LanguageFiles.Set(optionsSounds, Words["textOptionsSounds"]);
        // One textYesButton and one textNoButton serve all five questions, so changing either word
        // changes five buttons.
        LanguageFiles.SetQuestion(mainMenuQuestion, Words["textMainMenuQuestion"], mainMenuYesButton, Words["textYesButton"], mainMenuNoButton, Words["textNoButton"]);
        LanguageFiles.SetQuestion(exitQuestion, Words["textExitQuestion"], exitYesButton, Words["textYesButton"], exitNoButton, Words["textNoButton"]);
        LanguageFiles.Set(gameOver, Words["textGameOver"]);
        // The game-over panel's two buttons reuse the pause panel's members, so one word in the
        // file changes both panels.
        LanguageFiles.Set(gameOverMainMenuButton, Words["textMainMenuButton"]);
        LanguageFiles.Set(gameOverExitGameButton, Words["textExitGameButton"]);
        LanguageFiles.Set(levelComplete, Words["textLevelComplete"]);
        // The level-complete buttons have members of their own, so textMainMenuButton and
        // textExitGameButton do not reach them.
        LanguageFiles.Set(levCompleteMainMenuButton, Words["textLevCompleteMainMenuButton"]);
        LanguageFiles.Set(levCompleteNextLevel, Words["textLevCompleteNextLevel"]);
        LanguageFiles.Set(levCompleteExitGame, Words["textLevCompleteExitGame"]);
        LanguageFiles.Set(levCompleteRestartLevel, Words["textLevCompleteRestartLevel"]);
        LanguageFiles.SetQuestion(winPanelMainMenu, Words["textWinPanelMainMenu"], winPanelMainMenuYesButton, Words["textYesButton"], winPanelMainMenuNoButton, Words["textNoButton"]);
        LanguageFiles.SetQuestion(winPanelRestartLevel, Words["textWinPanelRestartLevel"], winPanelRestartLevelYesButton, Words["textYesButton"], winPanelRestartLevelNoButton, Words["textNoButton"]);
        LanguageFiles.SetQuestion(winPanelExitGame, Words["textWinPanelExitGame"], winPanelExitGameYesButton, Words["textYesButton"], winPanelExitGameNoButton, Words["textNoButton"]);
        LanguageFiles.Set(storyPanelButtonNext, Words["textStoryPanelButtonNext"]);
        LanguageFiles.Set(storyPanelButtonSkip, Words["textStoryPanelButtonSkip"]);
        LanguageFiles.Set(storyPanelPicture1, Words["textStoryPanelPicture1"]);
    }
}
