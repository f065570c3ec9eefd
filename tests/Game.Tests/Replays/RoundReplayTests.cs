using MeadowHop.Game.Autoplay;
using MeadowHop.Game.Replays;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Replays;

/// <summary>
/// Attempts made in the middle of a whole round (the main menu, the loader, the stories paged on with the pointer,
/// one level after the other in one process) play back from a fresh engine to the same end: nothing a scene
/// leaves behind for the next one is missing from a replay.
/// </summary>
[Collection("Game state")]
public sealed class RoundReplayTests
{
    [Fact]
    public void Every_attempt_of_a_scripted_round_on_wandering_frame_times_plays_back_to_the_same_end()
    {
        MeadowHopGame.ResetProcessState();
        var host = new HeadlessHost(MeadowHopGame.CreateScenes(), seed: 5);
        MeadowHopGame.Configure(host.Engine);
        var attempts = new List<Replay>();
        ReplayDesk.Of(host.Engine).AttemptEnded += attempts.Add;
        host.Engine.Start();
        var player = new AutoPlayer(host.Engine);
        host.Engine.Input.Source = player;
        var random = new Random(11);
        for (int f = 0; f < 60 * 300 && !player.Done; f++)
        {
            host.FrameTime = GameTime.OnClockGrid(1.0 / 60 + (random.NextDouble() - 0.5) * 0.006, out _);
            host.Frame();
        }
        Assert.True(player.Done);
        Assert.Equal(["Level1-1", "Level1-2"], attempts.Select(a => a.Scene));
        Assert.All(attempts, a => Assert.Equal(ReplayEndKind.Completed, a.End.Kind));

        foreach (var attempt in attempts)
        {
            var kept = ReplayFile.Decode(ReplayFile.Encode(attempt), attempt.Scene);
            var (end, frames) = ReplayKit.PlayBack(kept);
            ReplayKit.AssertSameEnd(kept, end, frames);
        }
    }
}
