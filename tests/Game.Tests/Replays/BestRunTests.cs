using MeadowHop.Game.Menus;
using MeadowHop.Game.Replays;
using MeadowHop.Game.Settings;
using MeadowHop.Game.State;
using MeadowHop.Game.Tests.Levels;
using MeadowHop.Platform;
using Xunit.Abstractions;

namespace MeadowHop.Game.Tests.Replays;

/// <summary>
/// The test level won by the level bot on frames of varying length, with the settings in a real folder: the run in
/// a new best time is kept in replays/ and the panel says so, a slower one leaves it be, the kept run plays back
/// to the same end, the ghost follows it, and a reset of the progress forgets it.
/// </summary>
[Collection("Game state")]
public sealed class BestRunTests(ITestOutputHelper output)
{
    private const string Level = SceneNames.TestMechanic;

    private static SettingsStore Folder(string dir) => new(new Log(TextWriter.Null), dir);

    // Frames of the real clock's kind: whole 65536ths of a second around a sixtieth, never the same twice running.
    private static (bool Won, LevelKit Kit) Win(SettingsStore settings, int seed, float idleFirst = 0f)
    {
        MeadowHopGame.ResetProcessState();
        var kit = new LevelKit(Level, settings: settings);
        var random = new Random(seed);
        void Vary() => kit.Host.FrameTime = GameTime.OnClockGrid(1.0 / 60 + (random.NextDouble() - 0.5) * 0.008, out _);
        Vary();
        if (idleFirst > 0f) kit.Host.Seconds(idleFirst);
        var bot = new LevelBot(kit) { AfterFrame = Vary };
        bool won = bot.Play(kit.Scene.FindComponent<WinLevel>()!, 90f);
        // The recorder ends the attempt in the frame the clock stops.
        kit.Host.RunUntil(() => kit.Scene.FindComponent<ReplayRecorder>()!.Ended, 600);
        ReplayDesk.Of(kit.Engine).WaitForWrites();
        return (won, kit);
    }

    private static string KeptFile(string dir) => Path.Combine(dir, BestRuns.FolderName, BestRuns.FileName(Level));

    private static UiText KeptLine(LevelKit kit) => kit.Scene.FindAny("TextBestRunKept")!.Get<UiText>()!;

    [Fact]
    public void A_new_best_is_kept_and_said_on_the_panel_a_slower_run_leaves_it_and_a_reset_forgets_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "meadowhop-best-" + Guid.NewGuid().ToString("N"));
        var settings = Folder(dir);

        var (won, kit) = Win(settings, 1);
        Assert.True(won);
        var clock = kit.Scene.FindComponent<LevelClock>()!;
        Assert.True(clock.NewBest);
        Assert.True(File.Exists(KeptFile(dir)));
        var kept = ReplayFile.Read(KeptFile(dir));
        Assert.Equal(ReplayEndKind.Completed, kept.End.Kind);
        Assert.Equal(BitConverter.SingleToInt32Bits(clock.elapsed), BitConverter.SingleToInt32Bits(kept.End.LevelTime));
        Assert.Equal(Level, kept.Scene);
        // The panel's buttons come up after the win's flashing; the line comes up with them.
        Assert.True(kit.Host.RunUntil(() => KeptLine(kit).Object.ActiveInHierarchy, 1200));
        Assert.StartsWith("New best run kept", KeptLine(kit).Text);
        var firstBytes = File.ReadAllBytes(KeptFile(dir));
        output.WriteLine($"kept {firstBytes.Length} bytes for a run of {LevelClock.Format(clock.elapsed)} over {kept.FrameCount} frames");

        // Two seconds standing at the start: slower, so the kept run stays as it was and the panel says nothing of it.
        var (wonAgain, slower) = Win(settings, 2, idleFirst: 2f);
        Assert.True(wonAgain);
        Assert.False(slower.Scene.FindComponent<LevelClock>()!.NewBest);
        Assert.Equal(firstBytes, File.ReadAllBytes(KeptFile(dir)));
        Assert.True(slower.Host.RunUntil(() => slower.Scene.FindAny("ButtonNextLevel")!.ActiveInHierarchy, 1200));
        Assert.False(KeptLine(slower).Object.ActiveInHierarchy);

        // The main menu's reset of the progress forgets the kept runs with the best times.
        MeadowHopGame.ResetProcessState();
        var menuHost = new HeadlessHost(MeadowHopGame.CreateScenes(), settings: settings);
        menuHost.Engine.Start();
        menuHost.Frame();
        foreach (var button in new[] { "ButtonOptions", "ButtonResetProgress", "ButtonResetYes" })
        {
            var b = menuHost.Scene.FindAny(button)!.Get<UiButton>()!;
            Assert.True(b.IsActiveAndEnabled, button + " is not shown");
            b.PerformClick();
            menuHost.Frame();
        }
        Assert.False(File.Exists(KeptFile(dir)));
        Assert.False(settings.HasKey(LevelClock.BestKey(Level)));
    }

    [Fact]
    public void The_kept_run_played_back_on_another_engine_ends_with_the_same_time_and_place_to_the_bit()
    {
        var dir = Path.Combine(Path.GetTempPath(), "meadowhop-best-" + Guid.NewGuid().ToString("N"));
        var (won, _) = Win(Folder(dir), 3);
        Assert.True(won);
        var kept = ReplayFile.Read(KeptFile(dir));
        var (end, frames) = ReplayKit.PlayBack(kept, seed: 99);
        ReplayKit.AssertSameEnd(kept, end, frames);
    }

    [Fact]
    public void With_race_your_best_on_the_ghost_runs_the_kept_run_by_level_time_untouchable_and_times_each_checkpoint()
    {
        var dir = Path.Combine(Path.GetTempPath(), "meadowhop-best-" + Guid.NewGuid().ToString("N"));
        var settings = Folder(dir);
        Assert.True(Win(settings, 4).Won);
        var kept = ReplayFile.Read(KeptFile(dir));
        Assert.NotEmpty(kept.Ghost.CheckpointTimes);

        settings.SetInt(StoredSettings.RaceYourBest.Key, 1);
        MeadowHopGame.ResetProcessState();
        var kit = new LevelKit(Level, settings: settings);
        var ghost = kit.Scene.FindAny("RaceGhost")!;
        var clock = kit.Scene.FindComponent<LevelClock>()!;
        var difference = kit.Scene.FindAny("TextGhostDifference")!.Get<UiText>()!;
        // Only a picture: nothing of it takes part in the physics.
        Assert.Null(ghost.Get<RigidBody>());
        Assert.Null(ghost.Get<Collider>());
        var bot = new LevelBot(kit);
        int checked_ = 0;
        bool sawDifference = false;
        bot.AfterFrame = () =>
        {
            if (clock.Stopped) return;
            var (x, y, _) = kept.Ghost.At(clock.elapsed);
            Assert.True(ghost.ActiveInHierarchy);
            Assert.Equal(x, ghost.Position.X);
            Assert.Equal(y, ghost.Position.Y);
            checked_++;
            if (difference.Object.ActiveInHierarchy)
            {
                Assert.Matches(@"^[+-]\d+\.\d\d$", difference.Text);
                sawDifference = true;
            }
        };
        Assert.True(bot.Play(kit.Scene.FindComponent<WinLevel>()!, 90f));
        Assert.True(checked_ > 600, $"{checked_} frames checked");
        Assert.True(sawDifference);

        // Off again: no ghost.
        settings.SetInt(StoredSettings.RaceYourBest.Key, 0);
        MeadowHopGame.ResetProcessState();
        var plain = new LevelKit(Level, settings: settings);
        plain.Host.Frames(3);
        Assert.False(plain.Scene.FindAny("RaceGhost")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(-0.42f, "-0.42")]
    [InlineData(1.05f, "+1.05")]
    [InlineData(0f, "+0.00")]
    [InlineData(-12.349f, "-12.35")]
    public void The_checkpoint_difference_reads_in_hundredths_with_its_sign(float seconds, string shown) =>
        Assert.Equal(shown, RaceGhost.Difference(seconds));
}
