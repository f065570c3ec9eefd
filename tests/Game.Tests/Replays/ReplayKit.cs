using MeadowHop.Game.Replays;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Replays;

/// <summary>Plays a replay on a fresh headless engine as --replay does in the window: its settings, its process state, its frames.</summary>
internal static class ReplayKit
{
    /// <summary>Where the playback ended (null when it never did) and how many frames it played.</summary>
    public static (ReplayEnd? End, int Frames) PlayBack(Replay kept, int seed = 1234)
    {
        MeadowHopGame.ResetProcessState();
        var host = new HeadlessHost(MeadowHopGame.CreateScenes(), settings: SettingsStore.FromSnapshot(new Log(TextWriter.Null), kept.Settings), seed: seed);
        MeadowHopGame.Configure(host.Engine);
        var desk = ReplayDesk.Of(host.Engine);
        desk.Playback = kept;
        kept.Start.Apply();
        var tape = kept.Player();
        tape.Prime(host.Engine);
        host.Engine.Start(kept.Scene);
        while (desk.PlaybackEnd == null && tape.PlayFrame(host.Engine)) { }
        return (desk.PlaybackEnd, tape.FramesPlayed);
    }

    /// <summary>Asserts the playback ended exactly where the attempt did, every frame played.</summary>
    public static void AssertSameEnd(Replay kept, ReplayEnd? end, int frames)
    {
        Assert.NotNull(end);
        Assert.Equal(kept.FrameCount, frames);
        Assert.Equal(kept.End.Line("replay", kept.Scene), end!.Line("replay", kept.Scene));
        Assert.True(end.SameAs(kept.End), end.StateLine("replay", kept.Scene) + "\n" + kept.End.StateLine("attempt", kept.Scene));
    }
}
