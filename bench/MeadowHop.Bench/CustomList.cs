using System.Diagnostics;
using System.Text.Json.Nodes;
using MeadowHop.Game;
using MeadowHop.Game.LevelMaking;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;

namespace MeadowHop.Bench;

/// <summary>
/// The main menu's Custom levels list over a levels folder of many large maps (Level1-2, each with a title of its
/// own), headless on 1/60 s frames: the longest frame and the frames until every row is read, on the first
/// opening, on an opening after that, while it stays open (it looks at the folder once a second), after one map
/// was saved again, and on the way back from a level.
/// </summary>
internal static class CustomList
{
    private const float Frame = 1f / 60f;

    public static void Run(int maps)
    {
        var settings = Directory.CreateTempSubdirectory("meadow-list-bench-").FullName;
        try
        {
            var levels = Directory.CreateDirectory(Path.Combine(settings, LevelsFolder.Name)).FullName;
            var shipped = File.ReadAllText(Path.Combine(Assets.DefaultRoot, "Levels", Scale.Level + ".tmj"));
            for (int i = 0; i < maps; i++)
                File.WriteAllText(Path.Combine(levels, $"map-{i:D4}.tmj"), Titled(shipped, $"Meadow {i:D4}"));
            Program.Note($"{maps} maps of {new FileInfo(Path.Combine(levels, "map-0000.tmj")).Length / 1024} KB each");

            MeadowHopGame.ResetProcessState();
            var host = new HeadlessHost(MeadowHopGame.CreateScenes(), frameTime: Frame, settings: new SettingsStore(new Log(), settings));
            MeadowHopGame.Configure(host.Engine);
            host.Engine.Start();
            host.Frames(10);

            Measure(host, maps, "first opening", p => p.Open());
            Measure(host, maps, "opening again", p => { p.Close(); p.Open(); });
            // The open list looks at the folder once a second for maps saved meanwhile.
            double idle = 0;
            for (int i = 0; i < 180; i++)
            {
                long t = Stopwatch.GetTimestamp();
                host.Frame();
                idle = Math.Max(idle, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            Program.Report("custom list: open for 180 frames: longest frame", $"{idle:F1} ms", "<= 16.7 ms (one frame time)");
            var saved = Path.Combine(levels, "map-0007.tmj");
            File.WriteAllText(saved, Titled(shipped, "Meadow saved again"));
            File.SetLastWriteTimeUtc(saved, DateTime.UtcNow.AddSeconds(5));
            Measure(host, maps, "opening after one map was saved", p => { p.Close(); p.Open(); });
            // The way back from a level: the main menu built again with the list open.
            Measure(host, maps, "back from a level", _ => host.Engine.LoadScene(CustomLevelsMenu.SceneName), newScene: true);
        }
        finally { Directory.Delete(settings, recursive: true); }
    }

    private static string Titled(string json, string title)
    {
        var map = JsonNode.Parse(json)!.AsObject();
        map["properties"] = new JsonArray(new JsonObject { ["name"] = "title", ["type"] = "string", ["value"] = title });
        return map.ToJsonString();
    }

    private static CustomLevelsPanel? Panel(HeadlessHost host) => host.Scene.FindComponent<CustomLevelsPanel>();

    private static void Measure(HeadlessHost host, int maps, string what, Action<CustomLevelsPanel> open, bool newScene = false)
    {
        var total = Stopwatch.StartNew();
        var before = host.Scene;
        var times = new List<double>();
        long t0 = Stopwatch.GetTimestamp();
        open(Panel(host)!);
        times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        int frames = 0;
        // A scene loaded anew counts once it has replaced the one the list was opened in.
        bool Read() => (!newScene || host.Scene != before) && Panel(host) is { IsOpen: true, Reading: false } p && p.Entries.Count == maps;
        while (!Read() && frames < 100_000)
        {
            t0 = Stopwatch.GetTimestamp();
            host.Frame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            frames++;
        }
        // A few frames more with the list read, as the player looks at it.
        for (int i = 0; i < 10; i++)
        {
            t0 = Stopwatch.GetTimestamp();
            host.Frame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        double longest = times.Max();
        int worst = times.IndexOf(longest);
        times.Sort();
        Program.Note($"{what}: the longest frame is frame {worst} (0 is the opening itself), then {times[^2]:F1} ms");
        Program.Note($"{what}: frames median {times[times.Count / 2]:F1} ms, 95th {times[(int)(times.Count * 0.95)]:F1} ms, of {times.Count}");
        Program.Report($"custom list: {what}: longest frame", $"{longest:F1} ms", "<= 50 ms (3 frame times)");
        Program.Report($"custom list: {what}: all rows read", $"{frames} frames, {total.Elapsed.TotalSeconds:F2} s", "");
    }
}
