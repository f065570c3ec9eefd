namespace MeadowHop.Game.Controls;

/// <summary>
/// The assist options, stored beside the bindings and off by default: forgiving jumps, and a slower game.
/// </summary>
internal static class Assists
{
    public static string ForgivingJumpsKey => StoredSettings.ForgivingJumps.Key;
    public static string GameSpeedKey => StoredSettings.GameSpeed.Key;

    /// <summary>The speeds offered, in percent of the game's own.</summary>
    public static readonly int[] Speeds = [.. StoredSettings.GameSpeed.Allowed!];

    public static bool ForgivingJumps(SettingsStore settings) => StoredSettings.ForgivingJumps.IsOn(settings);

    public static void SetForgivingJumps(SettingsStore settings, bool on) => StoredSettings.ForgivingJumps.SetOn(settings, on);

    /// <summary>The stored speed in percent; anything but one of the offered speeds is the game's own.</summary>
    public static int GameSpeedPercent(SettingsStore settings) => StoredSettings.GameSpeed.Read(settings);

    public static void SetGameSpeedPercent(SettingsStore settings, int percent) => StoredSettings.GameSpeed.Write(settings, percent);
}

/// <summary>Runs the level at the stored game speed; pause, story and game over still freeze it as ever.</summary>
internal sealed class LevelSpeed : Behaviour
{
    public override void OnCreate() => Apply();

    public void Apply() => Time.Speed = Assists.GameSpeedPercent(Settings) / 100f;
}
