using System.Text.Json.Nodes;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Menus;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Menus;

/// <summary>The flow on the real test level: its hero, canvas, audio and map, with a win point where the hero starts.</summary>
[Collection("Game state")]
public class RealLevelFlowTests
{
    /// <summary>The test level with a win point added at the hero's start, or this many pixels to the right of it.</summary>
    private static string TestMechanicWithWinPoint(double right = 0)
    {
        var map = JsonNode.Parse(File.ReadAllText(Path.Combine(Assets.DefaultRoot, "Levels", "TestMechanic.tmj")))!;
        var objects = map["layers"]!.AsArray().First(l => (string?)l!["type"] == "objectgroup")!["objects"]!.AsArray();
        var start = objects.First(o => (string?)o!["type"] == "HeroStart" || (string?)o!["class"] == "HeroStart")!;
        double x = (double)start["x"]!, y = (double)start["y"]!;
        objects.Add(new JsonObject
        {
            ["id"] = 900, ["name"] = "", ["type"] = "WinPoint", ["x"] = x - 24 + right, ["y"] = y - 32,
            ["width"] = 48, ["height"] = 32, ["rotation"] = 0, ["visible"] = true,
        });
        return LevelKit.AssetsWith(("TestMechanic", map.ToJsonString()));
    }

    [Fact]
    public void The_test_level_completes_fades_and_its_next_level_reloads_it_storing_nothing()
    {
        var kit = new LevelKit(SceneNames.TestMechanic, TestMechanicWithWinPoint());
        var settings = kit.Host.Engine.Settings;
        // The win point added beside the hero's start, not the one at the far end of the map.
        var wins = new List<WinLevel>();
        kit.Scene.FindAll(wins);
        var win = wins.OrderBy(w => Math.Abs(w.Object.Position.X - kit.Position.X)).First();
        Assert.NotNull(win.flashes[28]);
        Assert.True(kit.Host.RunUntil(() => win.isCheckWinPoint, 600));
        Assert.False(kit.Hero.isControll);
        Assert.Contains(kit.Host.Audio.Played, p => p.Clip.Name == "win_level");
        Assert.True(kit.Host.RunUntil(() => kit.Scene.FindAny(FrameNames.WinButtonsName)!.ActiveInHierarchy, 700));

        int lives = settings.GetInt(SettingKeys.Lives);
        bool hadLevel = settings.HasKey(SettingKeys.Level);
        Global.level = 2;
        var before = kit.Scene;
        kit.Scene.FindAny("ButtonNextLevel")!.Get<UiButton>()!.PerformClick();
        kit.Host.Frame();
        Assert.Equal(SceneNames.TestMechanic, kit.Scene.Name);
        Assert.NotSame(before, kit.Scene);
        Assert.Equal(2, Global.level);
        Assert.Equal(lives, settings.GetInt(SettingKeys.Lives));
        Assert.Equal(hadLevel, settings.HasKey(SettingKeys.Level));
    }

    [Fact]
    public void The_real_hero_walking_into_the_win_point_stops_there_and_jumps_for_joy()
    {
        var kit = new LevelKit(SceneNames.TestMechanic, TestMechanicWithWinPoint(right: 96));
        kit.Settle();
        var wins = new List<WinLevel>();
        kit.Scene.FindAll(wins);
        var win = wins.OrderBy(w => Math.Abs(w.Object.Position.X - kit.Position.X)).First();
        float start = kit.Position.X;
        kit.Host.Input.Hold(Key.Right);
        Assert.True(kit.Host.RunUntil(() => win.isCheckWinPoint, 300));
        // Won on the way in, at walking pace: the area is entered, not stood in from the start.
        Assert.True(kit.Position.X - start > 3f, $"won after {kit.Position.X - start} units");
        Assert.True(kit.Position.X < win.Object.Position.X + 1.5f);
        Assert.Equal(MeadowHop.Game.Hero.Hero.HeroState.WinJumping, kit.Hero.state);
        Assert.Equal(0f, kit.Hero.heroSpeed);
        Assert.False(kit.Hero.isControll);
        float x = kit.Position.X;
        kit.Host.Frames(60);
        // Still holding Right, the hero does not move on, and shows its win jump.
        Assert.Equal(x, kit.Position.X, 2);
        Assert.Equal("WinLevelJumping", kit.HeroObject.Get<AnimationPlayer>()!.CurrentState);
        Assert.Single(kit.Host.Audio.Played, p => p.Clip.Name == "win_level");
    }

    [Fact]
    public void The_real_levels_pause_sliders_set_and_store_both_volumes()
    {
        var kit = new LevelKit(SceneNames.TestMechanic);
        kit.Settle();
        var settings = kit.Host.Engine.Settings;
        var volumes = kit.Scene.FindComponent<MeadowHop.Game.Audio.VolumeController>()!;
        var music = volumes.objectForMusic!.Get<AudioSource>()!;
        var effects = volumes.objectForSound!.Get<AudioSource>()!;
        kit.Host.Input.Tap(Key.Escape);
        kit.Host.Frame();
        ClickAt(kit, "ButtonPauseOptions", 0.5f);
        Assert.True(kit.Scene.FindAny("PauseOptionsPanel")!.ActiveInHierarchy);

        ClickAt(kit, "SliderMusicVolume", 0.2f);
        ClickAt(kit, "SliderSoundVolume", 0.9f);

        float m = settings.GetFloat(SettingKeys.MusicVolume), e = settings.GetFloat(SettingKeys.SoundVolume);
        Assert.InRange(m, 0.1f, 0.3f);
        Assert.InRange(e, 0.8f, 1f);
        Assert.Equal(m, music.Volume);
        Assert.Equal(e, effects.Volume);
        Assert.Equal(m, kit.Scene.FindAny("SliderMusicVolume")!.Get<UiSlider>()!.Value);
    }

    /// <summary>Clicks a control with the mouse at a point this far along its width.</summary>
    private static void ClickAt(LevelKit kit, string name, float along)
    {
        var r = kit.Scene.FindAny(name)!.Get<UiRect>()!.Rect;
        kit.Host.Input.Click(new System.Numerics.Vector2(r.X + r.Width * along, r.Centre.Y));
        kit.Host.Frames(2);
    }

    [Fact]
    public void Escape_pauses_and_resumes_the_real_level()
    {
        var kit = new LevelKit(SceneNames.TestMechanic);
        kit.Settle();
        Assert.True(kit.Scene.FindAny("ButtonPause")!.ActiveInHierarchy);
        kit.Host.Input.Tap(Key.Escape);
        kit.Host.Frame();
        Assert.Equal(0f, kit.Host.Engine.Time.TimeScale);
        Assert.True(kit.Scene.FindAny("PausePanel")!.ActiveInHierarchy);
        Assert.False(kit.Hero.isControll);
        // The pause button of the level is the one the pause menu listens to.
        kit.Host.Input.Tap(Key.Escape);
        kit.Host.Frame();
        Assert.Equal(1f, kit.Host.Engine.Time.TimeScale);
        Assert.True(kit.Hero.isControll);
        kit.Scene.FindAny("ButtonPause")!.Get<UiButton>()!.PerformClick();
        Assert.True(kit.Scene.FindComponent<PauseMenuController>()!.isPaused);
        Assert.Equal(1, kit.Scene.Objects.Count(o => o.Name == "ButtonPause"));
    }
}
