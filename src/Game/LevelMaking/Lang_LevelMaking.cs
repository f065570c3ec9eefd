namespace MeadowHop.Game.LevelMaking;

/// <summary>
/// The words of the level makers' parts: the custom levels list and the reload notice. Field names are the member
/// names of Languages/LevelMaking/&lt;code&gt;.json; a field the file lacks keeps the English word.
/// </summary>
internal sealed class Lang_LevelMaking
{
    public string? customLevelsButton;
    public string? customLevelsTitle;
    public string? customLevelsFolder;
    public string? customLevelsEmpty;
    public string? customLevelsUnreadable;
    public string? customLevelsBest;
    public string? customLevelsNoBest;
    public string? customLevelsRefused;
    public string? customLevelsWhy;
    public string? customLevelsPrevious;
    public string? customLevelsNext;
    public string? customLevelsReading;
    public string? customLevelsPage;
    public string? refusedBroken;
    public string? refusedXml;
    public string? refusedRule;
    public string? reloaded;
    public string? reloadRefused;
}
