using System.Diagnostics;
using System.Text;
using MeadowHop.Game;
using MeadowHop.Game.LevelMaking;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;

namespace MeadowHop.Bench;

/// <summary>
/// Live reload of a player's map (Level1-2 copied into a folder of its own), headless on 1/60 s frames: how many
/// frames from a complete save to the rebuilt level's first frame and how long the frames of a rebuild take, 200
/// damaged saves while the level plays, and 500 reloads against the heap and the scenes left alive.
/// </summary>
internal static class Reload
{
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("meadow-reload-bench-").FullName;
        try
        {
            var map = Path.Combine(folder, Scale.Level + ".tmj");
            var good = File.ReadAllBytes(Path.Combine(Assets.DefaultRoot, "Levels", Scale.Level + ".tmj"));
            File.WriteAllBytes(map, good);
            Latency(map, good);
            Damage(map, good);
            Leaks(map, good);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static (HeadlessHost Host, CustomLevel Level) Start(string map)
    {
        MeadowHopGame.ResetProcessState();
        var scenes = MeadowHopGame.CreateScenes();
        var level = new CustomLevel(map);
        var name = CustomLevelScene.Register(scenes, level);
        var host = new HeadlessHost(scenes, frameTime: Frame);
        MeadowHopGame.Configure(host.Engine);
        Program.EndlessLives(host.Engine);
        host.Engine.Start(name);
        return (host, level);
    }

    private static long stamp = DateTime.UtcNow.Ticks;

    // A save as Tiled makes it: the whole file beside the map, renamed over it; each with a later time.
    private static void Save(string map, byte[] bytes)
    {
        File.WriteAllBytes(map + ".part", bytes);
        stamp += TimeSpan.TicksPerSecond;
        File.SetLastWriteTimeUtc(map + ".part", new DateTime(stamp, DateTimeKind.Utc));
        File.Move(map + ".part", map, overwrite: true);
    }

    // The same map with a different run of trailing spaces: a new save of the same level, as an editor makes one.
    private static byte[] Changed(byte[] good, int i) => [.. good, .. Encoding.UTF8.GetBytes(new string(' ', 1 + i % 7))];

    /// <summary>Runs frames until the scene is replaced and has had its first frame; the frames it took and the longest one.</summary>
    private static (int Frames, double LongestMs) UntilRebuilt(HeadlessHost host, int max = 60)
    {
        var before = host.Scene;
        double longest = 0;
        for (int i = 1; i <= max; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // The frame that ran the new scene's first frame counts: it is the first frame of the rebuilt level.
            if (host.Scene != before && host.Scene.Engine.Time.FrameCount > 0 && FirstFrameRan(host.Scene)) return (i, longest);
        }
        return (-1, longest);
    }

    private static bool FirstFrameRan(Scene scene) => scene.FindComponent<LevelWatcher>() is { } w && w.Refreshed;

    private static void Latency(string map, byte[] good)
    {
        var (host, _) = Start(map);
        for (int i = 0; i < 120; i++) { Program.Drive(host.Input, i); host.Frame(); }
        // Unmeasured rebuilds first, so the code is warm as in a long editing session.
        for (int i = 0; i < 5; i++) { Save(map, Changed(good, i)); UntilRebuilt(host); }
        var frames = new List<int>();
        var longest = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            for (int k = 0; k < 30; k++) { Program.Drive(host.Input, k); host.Frame(); }
            Save(map, Changed(good, 100 + i));
            var (n, ms) = UntilRebuilt(host);
            frames.Add(n);
            longest.Add(ms);
        }
        frames.Sort();
        longest.Sort();
        Split(host, map);
        Program.Report("reload: frames from save to rebuilt Level1-2", $"{frames[frames.Count / 2]} (max {frames[^1]})", "<= 10 at 60 fps");
        Program.Report("reload: longest frame / frame time", (longest[^1] / (Frame * 1000)).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " x",
            "<= 3 x (median " + (longest[longest.Count / 2] / (Frame * 1000)).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " x)");
    }

    // Where a rebuild's time goes: the pieces the level's builder yields between, timed over 20 builds, medians.
    private static void Split(HeadlessHost host, string map)
    {
        var pieces = new List<List<double>>();
        for (int i = 0; i < 20; i++)
        {
            var level = new CustomLevel(map) { Rebuilding = true };
            int k = 0;
            host.Engine.BuildScene(level.SceneName, s => Timed(CustomLevelScene.Build(s, level), ms =>
            {
                if (pieces.Count <= k) pieces.Add(new List<double>());
                pieces[k++].Add(ms);
            }));
        }
        var medians = pieces.Select(p => p.Order().ElementAt(p.Count / 2)).ToList();
        Program.Note("a rebuild's pieces (ms, medians of 20): " + string.Join(" + ",
            medians.Select(m => m.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))) +
            " = " + medians.Sum().ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
    }

    private static IEnumerable<float> Timed(IEnumerable<float> steps, Action<double> piece)
    {
        long t0 = Stopwatch.GetTimestamp();
        foreach (var p in steps)
        {
            piece(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            yield return p;
            t0 = Stopwatch.GetTimestamp();
        }
        piece(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }

    private static void Damage(string map, byte[] good)
    {
        Save(map, good);
        var (host, level) = Start(map);
        for (int i = 0; i < 60; i++) { Program.Drive(host.Input, i); host.Frame(); }
        var playing = host.Scene;
        var rnd = new Random(29);
        int refused = 0, missed = 0, frames = 0;
        for (int i = 0; i < 200; i++)
        {
            Save(map, Damaged(good, rnd, i % 3));
            int before = host.Engine.Log.ErrorCount;
            bool seen = false;
            for (int k = 0; k < 30 && !seen; k++)
            {
                Program.Drive(host.Input, frames++);
                host.Frame();
                seen = host.Engine.Log.ErrorCount > before;
            }
            if (seen) refused++;
            else missed++;
        }
        var watcher = host.Scene.FindComponent<LevelWatcher>();
        bool stillPlaying = host.Scene == playing && host.Scene.FindAny("Hero") != null && watcher?.RefusalShown != null;
        Program.Report("reload: damaged saves refused with a message", $"{refused} of 200", "200 of 200, no crash or hang");
        Program.Report("reload: last good level still playing", stillPlaying ? $"yes ({missed} unseen, {host.Engine.Log.HookFailures.Count} hook failures)" : "no", "yes");
        Save(map, good);
        var (n, _) = UntilRebuilt(host);
        Program.Note($"the next good save rebuilt the level in {n} frames; {level.Reloads} rebuilds in all");
    }

    // Cut short, a byte turned into one that is no UTF-8, or an object's class renamed to one the game lacks.
    private static byte[] Damaged(byte[] good, Random rnd, int kind)
    {
        switch (kind)
        {
            case 0: return good[..rnd.Next(1, good.Length - 16)];
            case 1:
                var flipped = (byte[])good.Clone();
                for (int n = 1 + rnd.Next(4); n > 0; n--) flipped[rnd.Next(flipped.Length)] |= 0x80;
                return flipped;
            default:
                var text = Encoding.UTF8.GetString(good);
                var classAt = new List<int>();
                for (int at = text.IndexOf("\"class\":\"", StringComparison.Ordinal); at >= 0; at = text.IndexOf("\"class\":\"", at + 1, StringComparison.Ordinal)) classAt.Add(at);
                var pick = classAt.Count > 0 ? classAt[rnd.Next(classAt.Count)] + "\"class\":\"".Length : -1;
                if (pick < 0) return good[..(good.Length / 2)];
                return Encoding.UTF8.GetBytes(text[..pick] + "Zz" + text[pick..]);
        }
    }

    private static void Leaks(string map, byte[] good)
    {
        Save(map, good);
        var (host, _) = Start(map);
        var old = new List<WeakReference<Scene>>();
        long heapAt50 = 0;
        int objectsAt50 = 0;
        for (int i = 0; i < 500; i++)
        {
            old.Add(new WeakReference<Scene>(host.Scene));
            Save(map, Changed(good, i));
            UntilRebuilt(host);
            // The headless sound device remembers the sources it played for the tests; the window's frees them with their scene.
            host.Audio.Played.Clear();
            if (i == 49)
            {
                heapAt50 = Heap();
                objectsAt50 = host.Scene.ObjectCount;
            }
        }
        long heapAt500 = Heap();
        int alive = old.Count(w => w.TryGetTarget(out var s) && s != host.Scene);
        Program.Report("reload: heap after 50 / 500 reloads",
            $"{heapAt50 / 1024} / {heapAt500 / 1024} KB", "flat (" + ((heapAt500 - heapAt50) / 1024) + " KB apart)");
        Program.Report("reload: replaced scenes alive after 500", $"{alive}", "not growing (objects " + objectsAt50 + " -> " + host.Scene.ObjectCount + ")");
    }

    private static long Heap()
    {
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
