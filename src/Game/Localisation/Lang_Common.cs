namespace MeadowHop.Game.Localisation;

/// <summary>
/// Words of every scene beyond the four screen records: the about panel, Back, the Controls and Assists panels,
/// key names and the level time. Field names are the member names of Languages/Common/&lt;code&gt;.json; a field
/// the file lacks leaves the English word the scene was built with.
/// </summary>
internal sealed class Lang_Common
{
    public string? textAboutBody;
    public string? textTestLevelButton;
    public string? textSiteButton;
    public string? textPrivacyButton;
    public string? textLinkFailed;
    public string? textBackButton;
    public string? textControlsButton;
    public string? textAssistsButton;
    public string? textWalkLeft;
    public string? textWalkRight;
    public string? textJump;
    public string? textPause;
    public string? textKeyboard;
    public string? textGamepad;
    public string? textPressKey;
    public string? textCancelHint;
    public string? textSwapped;
    public string? textTakenFrom;
    public string? textOnlyKey;
    public string? textResetDefaults;
    public string? textKeySpace;
    public string? textKeyLeft;
    public string? textKeyRight;
    public string? textKeyUp;
    public string? textKeyDown;
    public string? textPadLeft;
    public string? textPadRight;
    public string? textPadUp;
    public string? textPadDown;
    public string? textForgivingJumps;
    public string? textForgivingJumpsHint;
    public string? textGameSpeed;
    public string? textGameSpeedHint;
    public string? textLevelTime;
    public string? textBestTime;
    public string? textNewBest;
    public string? textTryAgainButton;
}
