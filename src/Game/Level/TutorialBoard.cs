namespace MeadowHop.Game.Level;

/// <summary>
/// Marks a tutorial point's board and names the language text it shows, so the level's language work can
/// fill <see cref="Text"/> from the entry named <see cref="TextKey"/> (for example "textTutorialCheckpoint").
/// </summary>
internal sealed class TutorialBoard : Component
{
    public string TextKey { get; set; } = "";
    public WorldText? Text { get; set; }
}
