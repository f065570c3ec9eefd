namespace MeadowHop.Game.Localisation;

/// <summary>
/// Words of replays and the ghost: the Race your best option and the level-complete panel's line about a kept run.
/// Field names are the member names of Languages/Replays/&lt;code&gt;.json, which <see cref="GroupWords"/> reads by name.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1812", Justification = "The members of the group's files, which the language tests check them against.")]
internal sealed class Lang_Replays
{
    public string? textRaceYourBest;
    public string? textRaceYourBestHint;
    public string? textBestRunKept;
}
