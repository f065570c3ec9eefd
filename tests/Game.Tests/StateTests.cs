using System.Reflection;
using System.Runtime.Loader;
using MeadowHop.Game.State;

namespace MeadowHop.Game.Tests;

[Collection("Game state")]
public class StateTests
{
    [Fact]
    public void The_eight_stored_keys_are_spelled_as_the_save_file_has_them()
    {
        Assert.Equal(["language", "musicVolume", "soundVolume", "lives", "level", "story", "storyLevel1-1", "storyLevel1-2"], SettingKeys.All);
    }

    // Every field in declared order with its start value.
    private static readonly (string Field, object Value)[] StartValues =
    [
        ("isAndroid", false), ("isTutorial", true), ("isStory", false), ("level", 0), ("musicVolume", 0f), ("soundsVolume", 0f),
        ("isPressedJump", false), ("isPressedLeft", false), ("isPressedRight", false),
    ];

    private static object?[] ValuesOf(Type global) =>
        StartValues.Select(f => global.GetField(f.Field, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)).ToArray();

    [Fact]
    public void A_fresh_process_starts_with_tutorials_on_and_everything_else_zero()
    {
        // The game's assembly loaded afresh, so its own initialisers give the values, untouched by other tests.
        var fresh = new AssemblyLoadContext("fresh process", isCollectible: true);
        try
        {
            var global = fresh.LoadFromAssemblyPath(typeof(Global).Assembly.Location).GetType(typeof(Global).FullName!)!;
            Assert.NotSame(typeof(Global), global);
            Assert.Equal(StartValues.Select(f => f.Field), global.GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => f.Name));
            Assert.Equal(StartValues.Select(f => f.Value), ValuesOf(global));
        }
        finally { fresh.Unload(); }
        // The reset that lets tests run many games in one process gives the same values.
        Global.isTutorial = false;
        Global.level = 5;
        Global.ResetForNewProcess();
        Assert.Equal(StartValues.Select(f => f.Value), ValuesOf(typeof(Global)));
    }

    [Fact]
    public void The_scene_list_starts_with_the_main_menu_and_keeps_loader_and_test_level_outside_the_run()
    {
        var scenes = MeadowHopGame.CreateScenes();
        Assert.Equal(SceneNames.MainMenu, scenes.NameOf(0));
        Assert.Equal(-1, scenes.IndexOf(SceneNames.LevelLoader));
        Assert.Equal(-1, scenes.IndexOf(SceneNames.TestMechanic));
        Assert.True(scenes.Contains(SceneNames.LevelLoader) && scenes.Contains(SceneNames.TestMechanic));
    }
}
