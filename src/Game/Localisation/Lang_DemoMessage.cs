namespace MeadowHop.Game.Localisation;

// Words of the demo end scene; field names are the member names of Languages/LevelDemoMessage/<code>.json.
internal sealed class Lang_DemoMessage
{
    public string? textDemoMessage;
    public string? textMainMenuButton;
    public string? textExitGameButton;
    public string? textExitGameQuestion;
    public string? textYesButton;
    public string? textNoButton;
}
