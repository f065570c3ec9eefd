using MeadowHop.Game.Autoplay;
using MeadowHop.Game.Hero;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.State;
using MeadowHop.Platform;
using Xunit.Abstractions;

namespace MeadowHop.Game.Tests.Reliability;

/// <summary>
/// Whole rounds in one process (main menu, loader, level 1-1, level 1-2, demo end, main menu), again and again:
/// every level is won and the loader taken each time, and nothing grows from round to round.
/// MEADOW_SOAK_ROUNDS=50 runs the long version.
/// </summary>
[Collection("Game state")]
public sealed class RoundSoakTests(ITestOutputHelper output)
{
    private static int Rounds => int.TryParse(Environment.GetEnvironmentVariable("MEADOW_SOAK_ROUNDS"), out int n) && n > 0 ? n : 3;

    private readonly record struct Mark(int Objects, long Heap, int Sheets, int Clips, int Frames);

    [Fact]
    public void Rounds_from_the_main_menu_through_every_level_and_back_leave_objects_heap_and_assets_flat()
    {
        MeadowHopGame.ResetProcessState();
        var host = new HeadlessHost(MeadowHopGame.CreateScenes(), seed: 77);
        MeadowHopGame.Configure(host.Engine);
        host.Engine.Start();
        var settings = host.Engine.Settings;
        var marks = new List<Mark>();
        for (int round = 0; round < Rounds; round++)
        {
            // Each round starts afresh, as after a reset of progress: level 1, the hero's own lives, both stories.
            settings.DeleteKey(SettingKeys.Level);
            settings.DeleteKey(SettingKeys.Lives);
            foreach (var level in LevelTable.Run)
                if (level.StoryFlag is { } flag) settings.SetInt(flag, 1);
            var player = new AutoPlayer(host.Engine);
            host.Engine.Input.Source = player;
            var scenes = new List<string>();
            Scene? last = null;
            int frames = 0;
            for (; frames < 60 * 240 && !player.Done; frames++)
            {
                if (host.Engine.ActiveScene != last) { last = host.Engine.ActiveScene; scenes.Add(last!.Name); }
                host.Frame();
            }
            Assert.True(player.Done, $"round {round} did not come back to the main menu: {string.Join(" → ", scenes)}");
            // Every round wins every level: the next-level path and the loader, end to end.
            Assert.Equal(Levels.ShippedLevels.WonRound(), scenes);
            Assert.Equal(LevelTable.DemoIndex, settings.GetInt(SettingKeys.Level));
            // The headless sound device remembers its latest plays, and with them the sources of earlier scenes.
            host.Audio.Played.Clear();
            marks.Add(new Mark(host.Scene.ObjectCount, Heap(), host.Engine.Assets.LoadedSheets.Count(), host.Engine.Assets.LoadedClips.Count(), frames));
        }
        output.WriteLine(string.Join("\n", marks.Select((m, i) => $"round {i}: {m}")));
        Assert.Equal(0, host.Engine.Log.ErrorCount);
        // From the second round on (the first loads everything once) nothing grows.
        var first = marks[Math.Min(1, marks.Count - 1)];
        foreach (var m in marks.Skip(1))
        {
            Assert.Equal(first.Objects, m.Objects);
            Assert.Equal(first.Sheets, m.Sheets);
            Assert.Equal(first.Clips, m.Clips);
            Assert.True(m.Heap - first.Heap < 4 * 1024 * 1024, $"the heap grew from {first.Heap / 1024} KB to {m.Heap / 1024} KB");
        }
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
