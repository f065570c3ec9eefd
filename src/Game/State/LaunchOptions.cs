namespace MeadowHop.Game.State;

/// <summary>What the executable was started with, for the game to read (set once, before the first scene).</summary>
public static class LaunchOptions
{
    /// <summary>Started with --touch: the on-screen touch controls stand in for the keyboard.</summary>
    public static bool Touch { get; set; }
}
