/*
 * Writes the words that levels have in common onto the pause, game over, level complete and story
 * texts. LanguageGroup.OnCreate first looks for unset texts by name, then loads the record and
 * calls the level's TextInitialization, which calls SetFrameWords for the shared part. ILevelWords
 * lets that one method read records of different types. The level's name has a field here, but
 * SetFrameWords does not write it, so each level must do so itself.
 */
using System.Diagnostics.CodeAnalysis;

namespace MeadowHop.Game.Localisation;

/// <summary>
/// The words of the frame all levels share (pause menu, game over, level complete, story), which every level's
/// language file holds. Each level record implements it over its own fields.
/// </summary>
public interface ILevelWords
{
    /// <summary>
    /// Members are read-only because the JSON goes into the record's public fields, not through
    /// this interface. A word added here needs a field and a getter in each implementing record,
    /// and a line in SetFrameWords to reach a text.
    /// </summary>
    string? textMenuPause { get; }
    string? textResumeButton { get; }
    string? textOptionsButton { get; }
    string? textMainMenuButton { get; }
    string? textExitGameButton { get; }
    string? textOptionsMusic { get; }
    string? textOptionsSounds { get; }
    string? textMainMenuQuestion { get; }
    string? textYesButton { get; }
    string? textNoButton { get; }
    string? textExitQuestion { get; }
    string? textGameOver { get; }
    string? textLevelComplete { get; }
    string? textLevCompleteMainMenuButton { get; }
    string? textLevCompleteNextLevel { get; }
    string? textLevCompleteExitGame { get; }
    string? textLevCompleteRestartLevel { get; }
    string? textWinPanelMainMenu { get; }
    string? textWinPanelRestartLevel { get; }
    string? textWinPanelExitGame { get; }
    string? textStoryPanelButtonNext { get; }
    string? textStoryPanelButtonSkip { get; }
    /// <summary>
    /// Only the first caption is shared, as levels differ in their number of story pages.
    /// </summary>
    string? textStoryPanelPicture1 { get; }
}

/// <summary>
/// What the level language behaviours share: the texts every level has (its name, and the frame's) and the table of
/// which frame text takes which word. Each level writes its name and the texts only it has around that table.
/// </summary>
public abstract class LevelLanguageGroup<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] TWords>(string folder)
    : LanguageGroup<TWords>(folder) where TWords : class, ILevelWords, new()
{
    /// <summary>
    /// These fields may stay null: LanguageFiles.Set skips a missing text and goes on with the
    /// rest. Since unset ones are looked up by name, renaming a field can part it from its text in
    /// the scene.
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
    /// <summary>
    /// Each question has its own pair of button texts, though the words on them are the same.
    /// </summary>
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
    /// <summary>
    /// Holds the question asked before leaving for the main menu; the button that belongs to the
    /// level complete panel is levCompleteMainMenuButton.
    /// </summary>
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
    protected void SetFrameWords(TWords lng)
    {
        // A null word does not keep the built text here: Set turns it into an empty string, so a
        // language file that lacks one of these words leaves that text blank. Only a file that
        // fails to load as a whole leaves the built words standing.
        LanguageFiles.Set(menuPause, lng.textMenuPause);
        LanguageFiles.Set(resumeButton, lng.textResumeButton);
        LanguageFiles.Set(optionsButton, lng.textOptionsButton);
        LanguageFiles.Set(mainMenuButton, lng.textMainMenuButton);
        LanguageFiles.Set(exitGameButton, lng.textExitGameButton);
        LanguageFiles.Set(optionsMusic, lng.textOptionsMusic);
        LanguageFiles.Set(optionsSounds, lng.textOptionsSounds);
        // The same textYesButton and textNoButton are written for all five questions in this
        // method, so changing either word in a language file changes five buttons.
        LanguageFiles.SetQuestion(mainMenuQuestion, lng.textMainMenuQuestion, mainMenuYesButton, lng.textYesButton, mainMenuNoButton, lng.textNoButton);
        LanguageFiles.SetQuestion(exitQuestion, lng.textExitQuestion, exitYesButton, lng.textYesButton, exitNoButton, lng.textNoButton);
        LanguageFiles.Set(gameOver, lng.textGameOver);
        // The game over panel has no button words of its own and repeats the two from the pause
        // menu, while the level complete panel below has separate ones.
        LanguageFiles.Set(gameOverMainMenuButton, lng.textMainMenuButton);
        LanguageFiles.Set(gameOverExitGameButton, lng.textExitGameButton);
        LanguageFiles.Set(levelComplete, lng.textLevelComplete);
        LanguageFiles.Set(levCompleteMainMenuButton, lng.textLevCompleteMainMenuButton);
        LanguageFiles.Set(levCompleteNextLevel, lng.textLevCompleteNextLevel);
        LanguageFiles.Set(levCompleteExitGame, lng.textLevCompleteExitGame);
        LanguageFiles.Set(levCompleteRestartLevel, lng.textLevCompleteRestartLevel);
        // From here the three level complete confirmations follow, each pairing its own question
        // with the shared yes and no.
        LanguageFiles.SetQuestion(winPanelMainMenu, lng.textWinPanelMainMenu, winPanelMainMenuYesButton, lng.textYesButton, winPanelMainMenuNoButton, lng.textNoButton);
        LanguageFiles.SetQuestion(winPanelRestartLevel, lng.textWinPanelRestartLevel, winPanelRestartLevelYesButton, lng.textYesButton, winPanelRestartLevelNoButton, lng.textNoButton);
        LanguageFiles.SetQuestion(winPanelExitGame, lng.textWinPanelExitGame, winPanelExitGameYesButton, lng.textYesButton, winPanelExitGameNoButton, lng.textNoButton);
        LanguageFiles.Set(storyPanelButtonNext, lng.textStoryPanelButtonNext);
        LanguageFiles.Set(storyPanelButtonSkip, lng.textStoryPanelButtonSkip);
        // Later captions are left to the level: LangCont_Level1_1 writes pages 2 to 5 after this
        // method returns.
        LanguageFiles.Set(storyPanelPicture1, lng.textStoryPanelPicture1);
    }
}
