/*
 * Runs the demo's closing scene in a headless host and checks its cursor, music, picture and
 * buttons, plus its place in the scene list. Process-wide game state is reset before each test,
 * and a shared helper starts the scene and runs one frame. Tests then click buttons by object name
 * and read the result from the host.
 */
using MeadowHop.Game.Menus;
using MeadowHop.Game.Scenes;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Menus;

[Collection("Game state")]
public class DemoSceneTests
{
    public DemoSceneTests() => MeadowHopGame.ResetProcessState();

    private static HeadlessHost Demo(float musicVolume = 0.35f)
    {
        var host = new HeadlessHost(MeadowHopGame.CreateScenes());
        MeadowHopGame.Configure(host.Engine);
        // Volume and a hidden cursor are set before the scene starts, so a cursor visible
        // afterwards must come from the scene's own start.
        host.Engine.Settings.SetFloat(SettingKeys.MusicVolume, musicVolume);
        host.Engine.Input.CursorVisible = false;
        // The build yields its steps lazily, so the empty loop is what makes it create the
        // objects.
        host.Engine.StartWith("LevelDemo", s => { foreach (var _ in DemoScene.Build(s)) { } });
        host.Frame();
        return host;
    }

    /// <summary>
    /// Presses the button directly, without checking that it is on screen; visibility needs its own
    /// assertion.
    /// </summary>
    private static void Click(HeadlessHost host, string name) => host.Scene.FindAny(name)!.Get<UiButton>()!.PerformClick();
    private static bool Shown(HeadlessHost host, string name) => host.Scene.FindAny(name)!.ActiveInHierarchy;

    [Fact]
    public void The_demo_end_shows_the_cursor_and_plays_its_theme_at_the_stored_music_volume()
    {
        var host = Demo(0.35f);
        Assert.True(host.Engine.Input.CursorVisible);
        var music = host.Scene.FindComponent<DemoSceneController>()!.Object.Get<AudioSource>()!;
        Assert.Equal(0.35f, music.Volume);
        Assert.True(music.IsPlaying);
        Assert.StartsWith("demo", host.Audio.LastPlayed!.Name);
        Assert.NotNull(host.Scene.FindAny("DemoPicture")!.Get<UiImage>()!.Sprite);
    }

    [Fact]
    public void Exit_asks_first_and_no_brings_the_two_buttons_back()
    {
        var host = Demo();
        Assert.False(Shown(host, "PanelExitGameQuestion"));
        Click(host, "ButtonExitGame");
        Assert.True(Shown(host, "PanelExitGameQuestion"));
        // Fails if even one of the two buttons is still shown.
        Assert.False(Shown(host, "ButtonMainMenu") || Shown(host, "ButtonExitGame"));
        Click(host, "ButtonExitGameNo");
        Assert.False(Shown(host, "PanelExitGameQuestion"));
        Assert.True(Shown(host, "ButtonMainMenu") && Shown(host, "ButtonExitGame"));
        Assert.False(host.Engine.QuitRequested);
        Click(host, "ButtonExitGame");
        Click(host, "ButtonExitGameYes");
        Assert.True(host.Engine.QuitRequested);
    }

    [Fact]
    public void Main_menu_loads_the_main_menu_by_name_and_stores_nothing()
    {
        var host = Demo();
        var settings = host.Engine.Settings;
        // Taken before the click, because only a change in the keys' presence matters, not whether
        // they exist.
        bool lives = settings.HasKey(SettingKeys.Lives), level = settings.HasKey(SettingKeys.Level);
        Click(host, "ButtonMainMenu");
        host.Frame();
        Assert.Equal(SceneNames.MainMenu, host.Scene.Name);
        // The main menu itself may store its defaults; the demo end stores no progress.
        Assert.Equal(lives, settings.HasKey(SettingKeys.Lives));
        Assert.Equal(level, settings.HasKey(SettingKeys.Level));
    }

    [Fact]
    public void The_demo_end_follows_the_last_level_in_the_scene_list()
    {
        var scenes = MeadowHopGame.CreateScenes();
        // With the last level at index 7, for example, index 8 must be the demo end.
        Assert.Equal("LevelDemo", scenes.NameOf(scenes.IndexOf(LevelTable.Run[^1].SceneName) + 1));
    }
}
