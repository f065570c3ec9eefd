using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using MeadowHop.Game;
using MeadowHop.Game.LevelMaking;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;

namespace MeadowHop.Bench;

/// <summary>
/// A player's map with thousands of bugs pasted onto one spot: what one physics step costs there (headless, a step
/// a frame, after the pile has spread), and the real game's frames in its window on the real clock, uncapped.
/// </summary>
internal static class Pile
{
    public static void Run(int bugs, int frames, bool window)
    {
        var dir = Path.Combine(Path.GetTempPath(), "meadowhop-pile-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        try
        {
            var map = PileMap.Write(Path.Combine(Assets.DefaultRoot, "Levels"), dir, bugs);
            Program.Note($"TestMechanic with its bug copied {bugs} times onto its spot");
            Steps(map, frames);
            // As many again and ten times more, spread along a level 160 times as long: about one to a tile.
            var crowd = Path.Combine(dir, "crowd.tmj");
            File.WriteAllText(crowd, Crowd(File.ReadAllText(Path.Combine(Assets.DefaultRoot, "Levels", "TestMechanic.tmj")), 160, 10 * bugs));
            Program.Note($"TestMechanic laid out 160 times with {10 * bugs} bugs spread along it");
            // A crowd has nowhere to spread to: ten steps start it.
            Steps(crowd, Math.Max(frames / 10, 10), "crowd", spread: 10);
            if (window) InTheWindow(map, dir, frames);
            else Program.Note("the game in its window: skipped (no display, or --headless)");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The map in <paramref name="json"/> laid out <paramref name="copies"/> times along x (see <see cref="StressMap"/>)
    /// with <paramref name="bugs"/> more of its first bug spread evenly over the whole length: a crowd, no pile.
    /// </summary>
    public static string Crowd(string json, int copies, int bugs)
    {
        var map = JsonNode.Parse(StressMap.Repeat(json, copies))!;
        int next = (int)map["nextobjectid"]!;
        int pixels = (int)map["width"]! * (int)map["tilewidth"]!;
        var objects = map["layers"]!.AsArray().First(l => (string?)l!["type"] == "objectgroup")!["objects"]!.AsArray();
        var bug = objects.First(o => (string?)o!["type"] == "Bug")!;
        for (int i = 0; i < bugs; i++)
        {
            var copy = bug.DeepClone();
            copy["id"] = next++;
            copy["x"] = 200 + (long)i * (pixels - 400) / bugs;
            objects.Add(copy);
        }
        map["nextobjectid"] = next;
        return map.ToJsonString();
    }

    // The pile needs a few seconds to spread into the crowd it stays (its contacts grow for about 100 steps).
    private const int Spread = 150;

    private static void Steps(string map, int frames, string what = "pile", int spread = Spread)
    {
        MeadowHopGame.ResetProcessState();
        var scenes = MeadowHopGame.CreateScenes();
        var name = CustomLevelScene.Register(scenes, new CustomLevel(map));
        var host = new HeadlessHost(scenes, frameTime: 0.02f);
        MeadowHopGame.Configure(host.Engine);
        host.Engine.Start(name);
        for (int i = 0; i < spread; i++) host.Engine.RunFrame(0.02f);
        var physics = host.Scene.Physics;
        long world = physics.WorldStepTicks, steps = host.Engine.Time.PhysicsStepCount;
        var each = new List<double>();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Engine.RunFrame(0.02f);
            each.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        steps = host.Engine.Time.PhysicsStepCount - steps;
        double worldMs = (physics.WorldStepTicks - world) * 1000.0 / Stopwatch.Frequency / Math.Max(steps, 1);
        each.Sort();
        Program.Report($"{what} headless frame of one step (mean)", $"{each.Average():0.0} ms", what == "pile" ? "< 20 ms, the step's own time" : "-");
        Program.Note($"median {each[each.Count / 2]:0.0} ms, 95th percentile {each[(int)(each.Count * 0.95)]:0.0} ms; " +
            $"the library's world step {worldMs:0.0} ms of it; {steps} steps over {frames} frames after the first {spread}");
    }

    private static void InTheWindow(string map, string dir, int frames)
    {
        var settings = Path.Combine(dir, "settings");
        var (_, lines) = Processes.Spawn(Processes.GameExecutable(),
            ["--level", map, "--settings-dir", settings, "--uncapped", "--stats", "--frames", (frames + Spread).ToString(CultureInfo.InvariantCulture), "--size", "1280x720"], null);
        var stats = lines.FirstOrDefault(l => l.StartsWith("frames ", StringComparison.Ordinal)) ?? "no frame figures";
        Program.Report("pile in the window (uncapped): frames", stats, "mean <= 50 ms");
    }
}
