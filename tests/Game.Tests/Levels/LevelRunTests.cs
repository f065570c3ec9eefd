/*
 * Plays every shipped level with LevelBot and checks the map files on their own. The run test sets
 * a time limit from the map's width, builds the level, plays it, and then looks at hurts, lives
 * and the log. The file test only reads the map, so a missing start or win point shows without a
 * run.
 */
using MeadowHop.Game.Level;
using MeadowHop.Game.Menus;
using MeadowHop.Game.Scenes;
using MeadowHop.Game.State;
using MeadowHop.Platform;
using Xunit.Abstractions;

namespace MeadowHop.Game.Tests.Levels;

/// <summary>Each shipped level, built as the game builds it, played from the hero's start to its win point.</summary>
[Collection("Game state")]
public sealed class LevelRunTests(ITestOutputHelper output)
{
    // Game time a player who runs and hops may take per tile of the level's width before the bot counts as stuck.
    private const float SecondsPerTile = 0.5f;

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void A_player_who_runs_right_and_hops_finishes_the_level_without_a_scratch(string level)
    {
        // A level 200 tiles wide gets 30 + 0.5 * 200 = 130 seconds of game time. The bot gives up
        // sooner if it makes no progress for over 8 seconds.
        float maxSeconds = 30f + SecondsPerTile * MapReader.Read(new Assets(Assets.DefaultRoot), "Levels/" + level + ".tmj").Width;
        var kit = new LevelKit(level);
        Assert.DoesNotContain(kit.Host.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        var win = kit.Scene.FindComponent<WinLevel>();
        Assert.NotNull(win);
        int lives = kit.Hero.livesCurrent;

        var bot = new LevelBot(kit);
        bool won = bot.Play(win, maxSeconds);
        output.WriteLine($"{level}: {(won ? "won" : "not won")} after {bot.GameSeconds:F1} s of game time, {bot.Jumps} jumps, {bot.Hurts} hurts");
        // Written before the assertions, so a failed run still leaves its trace.
        output.WriteLine(bot.Trace);

        Assert.True(won, $"the bot did not reach the win point of {level}; last at x={kit.Position.X:F1}, y={kit.Position.Y:F1}");
        Assert.Equal(0, bot.Hurts);
        // Lives may grow during the run but must not drop.
        Assert.True(kit.Hero.livesCurrent >= lives, $"lives went from {lives} to {kit.Hero.livesCurrent}");
        // After the run warnings fail the test too, not just errors as before it.
        Assert.DoesNotContain(kit.Host.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal) || l.StartsWith("warn:", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void Every_level_file_reads_without_a_format_problem(string level)
    {
        var map = MapReader.Read(new Assets(Assets.DefaultRoot), "Levels/" + level + ".tmj");
        Assert.Contains(map.TileLayers, l => l.Name == "Ground" && l.Collides);
        // Exactly one of each: Single fails on a second start or win point as well as on none.
        Assert.Single(map.Objects, o => o.Class == LevelScene.HeroStartClass);
        Assert.Single(map.Objects, o => o.Class == "WinPoint");
    }
}
