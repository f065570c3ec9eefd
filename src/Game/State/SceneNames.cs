namespace MeadowHop.Game.State;

/// <summary>Names of the scenes the code loads or recognises; the levels' names are in the level table.</summary>
internal static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string LevelLoader = "LevelLoader";
    public const string LevelDemo = "LevelDemo";
    public const string TestMechanic = "TestMechanic";
}
