namespace MeadowHop.Game.Localisation;

// The level 1-2 words live inside their language behaviour, whose behaviour half is another file of this class.
internal partial class LangCont_Level1_2
{
    // Field names are the member names of Languages/Level1-2/<code>.json.
    public sealed class Lang_Level1_2
    {
        public string? textNameOfLevel;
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
    }
}
