using MeadowHop.Game.State;
using MeadowHop.Game.Controls;
using MeadowHop.Platform;
using Xunit.Abstractions;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Tests.Reliability;

/// <summary>
/// A random player plays each level for thousands of frames: nothing fails, nothing piles up, and the hero still
/// answers the keys at the end. MEADOW_SOAK_FRAMES=100000 runs the long version.
/// </summary>
[Collection("Game state")]
public sealed class SoakTests(ITestOutputHelper output)
{
    private static int Frames => int.TryParse(Environment.GetEnvironmentVariable("MEADOW_SOAK_FRAMES"), out int n) && n > 0 ? n : 10000;

    /// <summary>The levels whose maps exist in this checkout (the test level always does).</summary>
    public static TheoryData<string, bool> Levels()
    {
        var data = new TheoryData<string, bool> { { SceneNames.TestMechanic, false }, { SceneNames.TestMechanic, true } };
        foreach (var l in LevelTable.Run)
            if (File.Exists(Path.Combine(Assets.DefaultRoot, l.MapFile))) data.Add(l.SceneName, false);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_random_player_plays_for_thousands_of_frames_without_a_failure_a_leak_or_a_dead_hero(string level, bool touchBuild)
    {
        using var player = new SoakPlayer(level, seed: level.Sum(c => c) * 31 + (touchBuild ? 7 : 0), touchBuild);
        var report = player.Run(Frames);
        output.WriteLine(report.ToString());

        Assert.Empty(report.Failures);
        Assert.Equal(0, player.Host.Engine.Log.ErrorCount);
        // The run really played: it entered the level again and again and used the menus.
        Assert.True(report.LevelStarts >= 1 && report.UiClicks > 20, report.ToString());
        // Game overs came and the player found the way back into the level after each.
        Assert.True(report.GameOvers >= 1 && report.LevelStarts > report.GameOvers, report.ToString());
        // Nothing piles up: per scene the objects stay within a few of the first count, old scenes are gone, the heap is flat.
        foreach (var (scene, (first, max)) in report.Objects)
            Assert.True(max <= first + 12, $"{scene}: {first} objects at first, {max} later");
        Assert.True(report.OldScenesAlive <= 1, report.ToString());
        Assert.True(report.HeapAtEnd - report.HeapAfterWarmUp < 6 * 1024 * 1024, report.ToString());

        // Still playable: back in the level, the hero walks and jumps on the keys (tried again if an enemy hurts it meanwhile).
        var host = player.Host;
        bool walked = false;
        for (int attempt = 0; attempt < 5 && !walked; attempt++)
        {
            Assert.Null(player.ReturnToLevel());
            var who = host.Scene.FindAny("Hero")!;
            var from = who.Position;
            // The random player may have rebound the keys in the Controls panel: the stick always walks.
            foreach (var stick in (PadButton[])[PadButton.StickRight, PadButton.StickLeft])
            {
                host.Input.Hold(stick);
                host.Frames(40);
                host.Input.Release(stick);
                walked |= Math.Abs(who.Position.X - from.X) > 0.3f;
            }
        }
        Assert.True(walked, "the hero did not walk");
        var hero = host.Scene.FindAny("Hero")!;
        // Standing still on the ground first (on a slope the foot leaves the ground for a frame now and then).
        var body = hero.Get<RigidBody>()!;
        int still = 0;
        Assert.True(host.RunUntil(() => (still = hero.Get<HeroBehaviour>()!.isGrounded && body.Velocity.Y == 0f ? still + 1 : 0) >= 10, 600));
        float ground = hero.Position.Y;
        // Whatever jump is bound to now (a rebinding may have moved every key; the pad button stays).
        var jump = PlayerControls.Of(host.Engine.Settings, host.Engine.Log);
        var key = Enumerable.Range(0, Bindings.KeySlots).Select(slot => jump.KeyAt(GameAction.Jump, slot)).FirstOrDefault(k => k != Key.None);
        if (key != Key.None) host.Input.Tap(key);
        else host.Input.Tap(jump.PadOf(GameAction.Jump));
        float top = ground;
        for (int i = 0; i < 30; i++) { host.Frame(); top = Math.Max(top, hero.Position.Y); }
        Assert.True(top > ground + 0.3f, $"the hero did not jump (from {ground} to at most {top})");
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }
}
