namespace MeadowHop.Game.Diagnostics;

/// <summary>Writes the game's version into its label, so a screenshot tells which build it came from.</summary>
internal sealed class Canvas_VersionInfo : Behaviour
{
    public UiText? text_versionInfo;

    public override void OnFirstFrame() => text_versionInfo!.Text = "V. " + Engine.Version;
}
