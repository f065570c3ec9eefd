namespace MeadowHop.Game.Localisation;

/// <summary>
/// Words of replays and the ghost: the Race your best option and the level-complete panel's line about a kept run.
/// Field names are the member names of Languages/Replays/&lt;code&gt;.json, which <see cref="GroupWords"/> reads by name.
/// </summary>
public sealed class Lang_Replays
{
    public string? textRaceYourBest;
    public string? textRaceYourBestHint;
    public string? textBestRunKept;
}
