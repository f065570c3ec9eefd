/*
 * Carries level 1-1's words in one language to LangCont_Level1_1, which sets the level's name, the
 * tutorial signs and the later story pages itself and calls SetFrameWords in between.
 */
namespace MeadowHop.Game.Localisation;

// Words of level 1-1; field names are the member names of Languages/Level1-1/<code>.json.
internal sealed class Lang_Level1_1
{
    public string? textNameOfLevel;
    /// <summary>
    /// The three tutorial words go to WorldText signs standing in the level, not to UiText.
    /// </summary>
    public string? textTutorialCheckpoint;
    public string? textTutorialLifeItem;
    public string? textTutorialEndLevel;
    public string? textMenuPause;
    public string? textResumeButton;
    public string? textOptionsButton;
    public string? textMainMenuButton;
    public string? textExitGameButton;
    public string? textOptionsMusic;
    public string? textOptionsSounds;
    public string? textMainMenuQuestion;
    public string? textYesButton;
    public string? textNoButton;
    public string? textExitQuestion;
    public string? textGameOver;
    public string? textLevelComplete;
    public string? textLevCompleteMainMenuButton;
    public string? textLevCompleteNextLevel;
    public string? textLevCompleteExitGame;
    public string? textLevCompleteRestartLevel;
    public string? textWinPanelMainMenu;
    public string? textWinPanelRestartLevel;
    public string? textWinPanelExitGame;
    public string? textStoryPanelButtonNext;
    public string? textStoryPanelButtonSkip;
    public string? textStoryPanelPicture1;
    /// <summary>
    /// Pages 2 to 5 are copied one by one, so a further page needs a field here, a UiText in
    /// LangCont_Level1_1 and a line in its TextInitialization.
    /// </summary>
    public string? textStoryPanelPicture2;
    public string? textStoryPanelPicture3;
    public string? textStoryPanelPicture4;
    public string? textStoryPanelPicture5;
}
