using MeadowHop.Game.Autoplay;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Hero;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.State;
using MeadowHop.Game.Tests.Levels;
using MeadowHop.Platform;
using Xunit.Abstractions;

namespace MeadowHop.Game.Tests.Diagnostics;

/// <summary>The scripted player takes the whole game headless, from the main menu round to the main menu.</summary>
[Collection("Game state")]
public sealed class AutoPlayerTests(ITestOutputHelper output)
{
    private static readonly string[] Round = ShippedLevels.WonRound();

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(1234)]
    public void From_the_main_menu_it_plays_every_level_and_the_story_and_comes_back(int seed)
    {
        MeadowHopGame.ResetProcessState();
        var host = new HeadlessHost(MeadowHopGame.CreateScenes(), seed: seed);
        MeadowHopGame.Configure(host.Engine);
        var player = new AutoPlayer(host.Engine) { QuitWhenDone = true };
        var shots = new List<string>();
        player.Snapshot = label => shots.Add(host.Engine.ActiveScene!.Name + ":" + label);
        host.Engine.Input.Source = player;
        host.Engine.Start();

        var scenes = new List<string>();
        Scene? last = null;
        // About three minutes of game at 60 frames a second is far more than a round needs.
        Hero.Hero? hero = null;
        int livesInPlay = -1;
        for (int frame = 0; frame < 60 * 240 && !host.Engine.QuitRequested; frame++)
        {
            if (host.Engine.ActiveScene != last)
            {
                last = host.Engine.ActiveScene;
                scenes.Add(last!.Name);
                hero = last.FindComponent<Hero.Hero>();
            }
            host.Frame();
            if (hero != null) livesInPlay = hero.livesCurrent;
        }
        output.WriteLine(string.Join(" → ", scenes));
        output.WriteLine(string.Join(", ", shots));

        Assert.True(player.Done, "the round did not end in the main menu: " + string.Join(" → ", scenes));
        Assert.True(host.Engine.QuitRequested);
        Assert.Equal(Round, scenes);
        // Every page of each level's story, each paged on with Next, and each level completed.
        foreach (var level in LevelTable.Run)
        {
            Assert.Equal(level.Story?.Pages ?? 0, shots.Count(s => s.StartsWith(level.SceneName + ":story-", StringComparison.Ordinal)));
            Assert.Contains(level.SceneName + ":complete", shots);
        }
        Assert.DoesNotContain(shots, s => s.EndsWith(":game-over", StringComparison.Ordinal));
        Assert.Equal(0, player.Hurts);
        // The lives of the last level's end are what the round keeps, the first level's life item among them.
        Assert.Equal(livesInPlay, host.Engine.Settings.GetInt(SettingKeys.Lives));
        Assert.True(livesInPlay > new Hero.Hero().livesCurrent, $"{livesInPlay} lives at the end");
        Assert.Equal(LevelTable.DemoIndex, host.Engine.Settings.GetInt(SettingKeys.Level));
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_button_hidden_under_a_panel_is_not_clicked()
    {
        MeadowHopGame.ResetProcessState();
        var host = new HeadlessHost(MeadowHopGame.CreateScenes());
        MeadowHopGame.Configure(host.Engine);
        var player = new AutoPlayer(host.Engine);
        host.Engine.Input.Source = player;
        host.Engine.Start();
        // The whole menu lies under a pointer-blocking cover: a player could not reach Play.
        var canvas = host.Scene.FindAny("Canvas")!;
        var cover = UiKit.Group(canvas, "Cover", UiRect.Fill());
        cover.Add(new UiImage { Colour = Colour.Black, BlocksPointer = true });
        host.Seconds(AutoPlayer.Settle * 3);
        Assert.Equal(0, player.Clicks);
        Assert.Equal("MainMenu", host.Scene.Name);

        host.Scene.Destroy(cover);
        Assert.True(host.RunUntil(() => host.Scene.Name != "MainMenu", 60));
        Assert.Equal("LevelLoader", host.Scene.Name);
        Assert.Equal(1, player.Clicks);
    }
}
