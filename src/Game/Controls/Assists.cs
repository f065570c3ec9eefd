using MeadowHop.Platform;

namespace MeadowHop.Game.Controls;

/// <summary>
/// The assist options, stored beside the bindings and off by default: forgiving jumps, and a slower game.
/// </summary>
public static class Assists
{
    public const string ForgivingJumpsKey = "assistForgivingJumps";
    public const string GameSpeedKey = "assistGameSpeed";

    /// <summary>The speeds offered, in percent of the game's own.</summary>
    public static readonly int[] Speeds = [100, 90, 80, 70];

    public static bool ForgivingJumps(SettingsStore settings) => settings.GetInt(ForgivingJumpsKey) == 1;

    public static void SetForgivingJumps(SettingsStore settings, bool on) => settings.SetInt(ForgivingJumpsKey, on ? 1 : 0);

    /// <summary>The stored speed in percent; anything but one of the offered speeds is the game's own.</summary>
    public static int GameSpeedPercent(SettingsStore settings)
    {
        int stored = settings.GetInt(GameSpeedKey);
        return Array.IndexOf(Speeds, stored) >= 0 ? stored : 100;
    }

    public static void SetGameSpeedPercent(SettingsStore settings, int percent) =>
        settings.SetInt(GameSpeedKey, Array.IndexOf(Speeds, percent) >= 0 ? percent : 100);
}

/// <summary>Runs the level at the stored game speed; pause, story and game over still freeze it as ever.</summary>
public sealed class LevelSpeed : Behaviour
{
    public override void OnCreate() => Apply();

    public void Apply() => Time.Speed = Assists.GameSpeedPercent(Settings) / 100f;
}
