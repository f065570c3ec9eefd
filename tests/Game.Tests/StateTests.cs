using MeadowHop.Game.State;

namespace MeadowHop.Game.Tests;

public class StateTests
{
    [Fact]
    public void The_eight_stored_keys_are_spelled_as_the_save_file_has_them()
    {
        Assert.Equal(["language", "musicVolume", "soundVolume", "lives", "level", "story", "storyLevel1-1", "storyLevel1-2"], SettingKeys.All);
    }

    [Fact]
    public void A_fresh_process_starts_with_tutorials_on_and_everything_else_zero()
    {
        Global.ResetForNewProcess();
        Assert.True(Global.isTutorial);
        Assert.False(Global.isStory || Global.isAndroid || Global.isPressedLeft || Global.isPressedRight || Global.isPressedJump);
        Assert.Equal(0, Global.level);
        Assert.Equal(0f, Global.musicVolume + Global.soundsVolume);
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
