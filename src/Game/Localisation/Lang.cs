/*
 * Carries the main menu's words in one language to LangCont_MainMenu.TextInitialization, which
 * copies each onto its text on the screen.
 */
namespace MeadowHop.Game.Localisation;

// Words of the main menu; field names are the member names of Languages/MainMenu/<code>.json.
internal sealed class Lang
{
    public string? textNameOfGame;
    public string? textDemo;
    public string? textPlayButton;
    public string? textOptionsButton;
    public string? textAboutButton;
    public string? textExitButton;
    public string? textMusic;
    public string? textSounds;
    /// <summary>
    /// Goes to the text resetGameProgressButton, whose name is spelled differently.
    /// </summary>
    public string? textResetGameProcessButton;
    public string? textResetGameQuestion;
    /// <summary>
    /// One yes and one no word serve both the reset and the exit question.
    /// </summary>
    public string? textYesButton;
    public string? textNoButton;
    public string? textResetGameAnswer;
    public string? textOkayButton;
    public string? textLanguage;
    public string? textExitQuestion;
    public string? textOtherGames;
    public string? textStory;
}
