/*
 * Checks the values a game keeps in static fields, the names it stores settings under, and the
 * tables that list its scenes and levels. The process state is tested twice: against a second copy
 * of the assembly, whose initialisers have not been disturbed, and by dirtying the fields and
 * resetting them. The scene and level tests compare the tables with each other and with the files
 * on disk.
 */
using System.Reflection;
using System.Runtime.Loader;
using MeadowHop.Game.Hero;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.State;

namespace MeadowHop.Game.Tests;

/// <summary>
/// Tests of one xUnit collection run one after another, which these need because they write static
/// fields that other tests of the collection use too.
/// </summary>
[Collection("Game state")]
public class StateTests
{
    [Fact]
    public void The_eight_stored_keys_are_spelled_as_the_save_file_has_them()
    {
        // The order counts as well as the spelling, so a key added, renamed or moved fails here.
        Assert.Equal(["language", "musicVolume", "soundVolume", "lives", "level", "story", "storyLevel1-1", "storyLevel1-2"], SettingKeys.All);
    }

    // Every field in declared order with its start value.
    private static readonly (string Field, object Value)[] StartValues =
    [
        ("isAndroid", false), ("isTutorial", true), ("isStory", false), ("level", 0), ("musicVolume", 0f), ("soundsVolume", 0f),
        ("isPressedJump", false), ("isPressedLeft", false), ("isPressedRight", false),
    ];

    /// <summary>
    /// Looks fields up by name on the type it is given, so it reads this process's Global and the
    /// freshly loaded copy alike.
    /// </summary>
    private static object?[] ValuesOf(Type global) =>
        StartValues.Select(f => global.GetField(f.Field, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)).ToArray();

    [Fact]
    public void A_fresh_process_starts_with_tutorials_on_and_everything_else_zero()
    {
        // The game's assembly loaded afresh, so its own initialisers give the values, untouched by other tests.
        var fresh = new AssemblyLoadContext("fresh process", isCollectible: true);
        try
        {
            // The same file loaded into another context gives a different type with static fields
            // of its own, so it can be reached only by reflection.
            var global = fresh.LoadFromAssemblyPath(typeof(Global).Assembly.Location).GetType(typeof(Global).FullName!)!;
            Assert.NotSame(typeof(Global), global);
            // Compares the full list of names, so a new public static field fails until
            // StartValues has a row for it.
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
    public void Resetting_the_process_state_brings_every_process_wide_value_back_to_its_start()
    {
        // Everything a game can leave behind in the process, as a played round leaves it.
        Global.isAndroid = Global.isStory = Global.isPressedLeft = Global.isPressedRight = Global.isPressedJump = true;
        Global.isTutorial = false;
        Global.level = 2;
        Global.musicVolume = Global.soundsVolume = 0.5f;
        ScriptHeroCheckGround.heroCheckGround = ScriptHeroCheckGround.heroHitEnemy = true;
        // Keeps the old word objects: the reset must put new ones in their place, which a
        // comparison of their text could not show.
        var words = (LangCont_MainMenu.lng, LangCont_Level1_1.lng, LangCont_Level1_2.lng, LangCont_LevelDemoMessage.lng);

        MeadowHopGame.ResetProcessState();

        Assert.True(Global.isTutorial);
        Assert.False(Global.isStory || Global.isAndroid || Global.isPressedLeft || Global.isPressedRight || Global.isPressedJump);
        Assert.Equal(0, Global.level);
        Assert.Equal(0f, Global.musicVolume + Global.soundsVolume);
        Assert.False(ScriptHeroCheckGround.heroCheckGround || ScriptHeroCheckGround.heroHitEnemy);
        Assert.NotSame(words.Item1, LangCont_MainMenu.lng);
        Assert.NotSame(words.Item2, LangCont_Level1_1.lng);
        Assert.NotSame(words.Item3, LangCont_Level1_2.lng);
        Assert.NotSame(words.Item4, LangCont_LevelDemoMessage.lng);
    }

    [Fact]
    public void The_scene_list_starts_with_the_main_menu_and_keeps_loader_and_test_level_outside_the_run()
    {
        var scenes = MeadowHopGame.CreateScenes();
        Assert.Equal(SceneNames.MainMenu, scenes.NameOf(0));
        // No index, yet Contains finds them below: these scenes are reached by name only.
        Assert.Equal(-1, scenes.IndexOf(SceneNames.LevelLoader));
        Assert.Equal(-1, scenes.IndexOf(SceneNames.TestMechanic));
        Assert.True(scenes.Contains(SceneNames.LevelLoader) && scenes.Contains(SceneNames.TestMechanic));
    }

    [Fact]
    public void Every_level_of_the_table_sits_at_its_index_and_the_demo_end_follows_the_last()
    {
        var scenes = MeadowHopGame.CreateScenes();
        foreach (var level in LevelTable.Run) Assert.Equal(level.Index, scenes.IndexOf(level.SceneName));
        foreach (var level in LevelTable.ByName) Assert.Equal(-1, scenes.IndexOf(level.SceneName));
        // The menu takes 0 and the demo end comes after the run: with two levels in the run it
        // sits at 3 and the count is 4.
        Assert.Equal(SceneNames.LevelDemo, scenes.NameOf(LevelTable.Run.Length + 1));
        Assert.Equal(LevelTable.Run.Length + 2, scenes.Count);
    }

    [Fact]
    public void Every_file_a_row_of_the_level_table_names_ships_with_the_game()
    {
        var root = Content.ContentFiles.Assets;
        foreach (var level in LevelTable.All)
        {
            Assert.True(File.Exists(Path.Combine(root, level.MapFile)), level.MapFile);
            Assert.All(level.Tracks, t => Assert.True(File.Exists(Path.Combine(root, t)), t));
            if (level.LanguageGroup != null)
                foreach (var code in LanguageFiles.Codes)
                    Assert.True(File.Exists(Path.Combine(root, "Languages", level.LanguageGroup, code + ".json")), level.LanguageGroup + "/" + code);
            // Levels without a story stop here, so checks meant for every level belong above this
            // line.
            if (level.Story is not { } story) continue;
            // Pictures are numbered from 1 up to and including the page count.
            for (int i = 1; i <= story.Pages; i++)
                Assert.True(File.Exists(Path.Combine(root, "Art", story.PicturePrefix + i + ".png")), story.PicturePrefix + i);
            Assert.Equal("story" + level.SceneName, level.StoryFlag);
        }
    }
}
