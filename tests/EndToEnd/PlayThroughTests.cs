using System.Text.Json;
using MeadowHop.Game.State;
using Xunit.Abstractions;

namespace MeadowHop.EndToEnd;

/// <summary>An X server of its own for the whole-game run, on numbers the other window tests do not take.</summary>
public sealed class PlayThroughDisplay : IDisposable
{
    public XDisplay X { get; } = new(170, 200);
    public void Dispose() => X.Dispose();
}

[CollectionDefinition("Play-through")]
public sealed class PlayThroughCollection : ICollectionFixture<PlayThroughDisplay> { }

/// <summary>
/// The real executable in a real window, played by its scripted player from a fresh start: the main menu, both
/// levels with their stories, the demo end and back, told by the scene log and kept as pictures.
/// </summary>
[Collection("Play-through")]
public sealed class PlayThroughTests(PlayThroughDisplay display, ITestOutputHelper output)
{
    // The menu, each level of the run behind the loader, the demo end, the menu.
    private static readonly string[] Round =
        ["MainMenu", .. LevelTable.Run.SelectMany(l => (string[])["LevelLoader", l.SceneName]), "LevelLoader", "LevelDemo", "MainMenu"];

    // The moments the scripted player pictures in each scene, in order: in a level, its arrival, each story page, play, the win and the panel.
    private static readonly string[] Moments =
    [
        "MainMenu-shown",
        .. LevelTable.Run.SelectMany(l => (string[])
        [
            "LevelLoader-shown", l.SceneName + "-shown",
            .. Enumerable.Range(1, l.Story?.Pages ?? 0).Select(i => l.SceneName + "-story-" + i),
            l.SceneName + "-play-3s", l.SceneName + "-won", l.SceneName + "-complete",
        ]),
        "LevelLoader-shown", "LevelDemo-shown", "LevelDemo-end", "MainMenu-shown", "MainMenu-again",
    ];

    [WindowFact]
    public void Autoplay_takes_the_game_from_the_main_menu_through_both_levels_and_the_demo_end_back_to_the_menu()
    {
        var settings = Game.TempFolder();
        // Kept after the run (next to the test binaries) so the pictures can be looked at.
        var shots = Path.Combine(AppContext.BaseDirectory, "playthrough-shots");
        if (Directory.Exists(shots)) Directory.Delete(shots, true);

        // One game frame per drawn frame as fast as the window draws: the same run every time, in well under real time.
        var (code, stdout, stderr) = Game.RunToEnd(display.X.Name,
            ["--autoplay", "--uncapped", "--frame-time", "0.016666668", "--size", "960x540", "--log-scenes",
             "--shots", shots, "--settings-dir", settings], timeoutMs: 240_000);
        output.WriteLine(stdout);
        output.WriteLine(string.Join('\n', stderr.Split('\n').Where(l => !l.StartsWith("debug:", StringComparison.Ordinal))));
        output.WriteLine("pictures in " + shots);

        Assert.Equal(0, code);
        var scenes = stdout.Split('\n').Where(l => l.StartsWith("scene ", StringComparison.Ordinal))
            .Select(l => l.Split(' ')[1]).ToArray();
        Assert.Equal(Round, scenes);
        var lines = (stdout + "\n" + stderr).Split('\n');
        Assert.DoesNotContain(lines, l => l.StartsWith("error:", StringComparison.Ordinal) || l.Contains("failed", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(lines, l => l.StartsWith("info: autoplay: hurt", StringComparison.Ordinal));
        // Every story page was paged on with its Next button, and each level left by Next level.
        foreach (var level in LevelTable.Run)
        {
            Assert.Equal(level.Story?.Pages ?? 0, lines.Count(l => l.Trim() == "info: autoplay: ButtonStoryNext in " + level.SceneName));
            Assert.Equal(1, lines.Count(l => l.Trim() == "info: autoplay: ButtonNextLevel in " + level.SceneName));
        }

        // Progress reached the disk: the next level to play is the demo end.
        using (var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(settings, "settings.json"))))
            Assert.Equal(LevelTable.DemoIndex, json.RootElement.GetProperty("values").GetProperty("level").GetProperty("int").GetInt32());

        // Each moment was pictured in order, every picture a full frame of the scene rather than an empty window.
        var files = Directory.GetFiles(shots, "*.png").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray();
        var moments = files.Select(f => f![4..]).Where(m => !m.Contains("-play-", StringComparison.Ordinal) || m.EndsWith("-play-3s", StringComparison.Ordinal)).ToArray();
        Assert.Equal(Moments, moments);
        foreach (var f in files)
        {
            var picture = Picture.FromPng(display.X.Name, Path.Combine(shots, f + ".png"));
            Assert.Equal((960, 540), (picture.Width, picture.Height));
            // Flat pixel art: even the loading screen has nine colours, a cleared or black window one or two.
            Assert.True(picture.DistinctColours() > 5, $"{f} has only {picture.DistinctColours()} colours");
        }
    }
}
