using MeadowHop.Game.State;

namespace MeadowHop.Game.Tests.Levels;

/// <summary>The game's levels as test tables, read from the level table so a new level is tested without an edit here.</summary>
internal static class ShippedLevels
{
    /// <summary>Every level: the run, then the levels loaded by name.</summary>
    public static TheoryData<string> All()
    {
        var data = new TheoryData<string>();
        foreach (var level in LevelTable.All) data.Add(level.SceneName);
        return data;
    }

    /// <summary>The scenes of a round that wins every level: the menu, each level behind the loader, the demo end, the menu.</summary>
    public static string[] WonRound() =>
        [SceneNames.MainMenu, .. LevelTable.Run.SelectMany(l => (string[])[SceneNames.LevelLoader, l.SceneName]), SceneNames.LevelLoader, SceneNames.LevelDemo, SceneNames.MainMenu];
}
