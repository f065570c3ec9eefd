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
    private static string TestMechanicWithWinPoint()
    {
        var map = JsonNode.Parse(File.ReadAllText(Path.Combine(Assets.DefaultRoot, "Levels", "TestMechanic.tmj")))!;
        var objects = map["layers"]!.AsArray().First(l => (string?)l!["type"] == "objectgroup")!["objects"]!.AsArray();
        var start = objects.First(o => (string?)o!["type"] == "HeroStart" || (string?)o!["class"] == "HeroStart")!;
        double x = (double)start["x"]!, y = (double)start["y"]!;
        objects.Add(new JsonObject
        {
            ["id"] = 900, ["name"] = "", ["type"] = "WinPoint", ["x"] = x - 24, ["y"] = y - 32,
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
