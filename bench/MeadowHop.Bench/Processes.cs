using System.Diagnostics;
using System.Globalization;
using MeadowHop.Game;
using MeadowHop.Platform;
using MeadowHop.Platform.Raylib;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace MeadowHop.Bench;

/// <summary>
/// Figures that need a fresh process: start-up (the real game executable against a bare Raylib-cs window) and
/// peak resident memory (the game in its busiest level against a bare loop holding the same pictures and sounds).
/// </summary>
internal static class Processes
{
    public const string BareFirstFrameMode = "--bare-first-frame";
    public const string BareMemoryMode = "--bare-memory";
    private const string Size = "1280x720";
    private const int Runs = 5;

    // ---- the parent side ----

    internal static string GameExecutable()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "MeadowHop.slnx"))) continue;
            var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
            var exe = Path.Combine(dir.FullName, "src", "MeadowHop", "bin", configuration, "net10.0", OperatingSystem.IsWindows() ? "MeadowHop.exe" : "MeadowHop");
            if (File.Exists(exe)) return exe;
        }
        throw new FileNotFoundException("The game executable was not found; build src/MeadowHop first.");
    }

    /// <summary>Runs a program and returns the milliseconds until it printed the line, and everything it printed.</summary>
    internal static (double Ms, List<string> Lines) Spawn(string exe, IEnumerable<string> args, string? waitFor)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var lines = new List<string>();
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double at = double.NaN;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (waitFor != null && double.IsNaN(at) && line.Contains(waitFor)) at = sw.Elapsed.TotalMilliseconds;
            lines.Add(line);
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} {string.Join(' ', args)} ended with code {p.ExitCode}");
        return (at, lines);
    }

    internal static string Self => Environment.ProcessPath ?? throw new InvalidOperationException("No path of this executable.");

    private static double Median(List<double> xs)
    {
        xs.Sort();
        return xs.Count % 2 == 1 ? xs[xs.Count / 2] : (xs[xs.Count / 2 - 1] + xs[xs.Count / 2]) / 2;
    }

    /// <summary>
    /// Process start to the first presented main-menu frame, against a bare window's first frame; medians of five
    /// runs each, alternating. With the native download given, it runs in the same rounds.
    /// </summary>
    public static void StartUp(string? native = null)
    {
        var game = GameExecutable();
        var settings = Directory.CreateTempSubdirectory("meadowhop-bench-").FullName;
        string[] args = ["--size", Size, "--frames", "1", "--stats", "--settings-dir", settings];
        var gameMs = new List<double>();
        var bareMs = new List<double>();
        var nativeMs = new List<double>();
        // One run of each first, unmeasured, so each finds its files in the disk cache.
        Spawn(game, args, null);
        Spawn(Self, [BareFirstFrameMode], null);
        if (native != null) Spawn(native, args, null);
        for (int i = 0; i < Runs; i++)
        {
            gameMs.Add(Spawn(game, args, "first frame presented").Ms);
            bareMs.Add(Spawn(Self, [BareFirstFrameMode], "first frame presented").Ms);
            if (native != null) nativeMs.Add(Spawn(native, args, "first frame presented").Ms);
        }
        double g = Median(gameMs), b = Median(bareMs);
        Program.Note($"start-up medians of {Runs}: game to its first main-menu frame {g:0} ms, bare Raylib-cs window to its first frame {b:0} ms");
        Program.Report("start-up vs bare window", (g / b).ToString("0.00") + " x", "<= 1.5 x");
        if (native != null)
        {
            double n = Median(nativeMs);
            Program.Note($"start-up median of {Runs}: the native download to its first main-menu frame {n:0} ms");
            Program.Report("start-up of the native download vs bare window", (n / b).ToString("0.00") + " x", "<= 1.0 x");
        }
        try { Directory.Delete(settings, true); } catch (IOException) { }
    }

    /// <summary>
    /// Peak resident memory of the game in the level against a bare loop holding the same pictures and sounds;
    /// with the native download given, its peak in the same level too.
    /// </summary>
    public static void Memory(string level, string? native = null)
    {
        var game = GameExecutable();
        var work = Directory.CreateTempSubdirectory("meadowhop-bench-").FullName;
        const string frames = "1200";
        string[] args = ["--scene", level, "--size", Size, "--frames", frames, "--uncapped", "--stats", "--settings-dir", work];
        var (_, gameLines) = Spawn(game, args, null);
        long gameKb = PeakOf(gameLines);

        // What the level's scene loads: found from a headless build, handed to the bare loop as a list of files.
        var list = Path.Combine(work, "files.txt");
        var (pictures, sounds) = LevelFiles(level, work);
        File.WriteAllLines(list, pictures.Select(p => "picture " + p).Concat(sounds.Select(s => "sound " + s)));
        var (_, bareLines) = Spawn(Self, [BareMemoryMode, list, frames], null);
        long bareKb = PeakOf(bareLines);
        Program.Note($"peak resident memory: game in {level} {gameKb / 1024.0:0.0} MB, bare loop with its {pictures.Count} pictures and {sounds.Count} sounds {bareKb / 1024.0:0.0} MB");
        Program.Report($"{level} peak memory vs bare loop", ((double)gameKb / bareKb).ToString("0.00") + " x", "<= 1.5 x");
        if (native != null)
        {
            long nativeKb = PeakOf(Spawn(native, args, null).Lines);
            Program.Note($"peak resident memory: the native download in {level} {nativeKb / 1024.0:0.0} MB");
            Program.Report($"{level} peak memory of the native download vs bare loop", ((double)nativeKb / bareKb).ToString("0.00") + " x", "<= 1.2 x");
        }
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    /// <summary>One map of the scale table in a window of its own process.</summary>
    public static Scale.WindowFigures ScaleWindow(string assetsRoot, int frames) =>
        Bench.ScaleWindow.Parse(Spawn(Self, [Scale.WindowMode, assetsRoot, frames.ToString(CultureInfo.InvariantCulture)], null).Lines);

    private static long PeakOf(List<string> lines)
    {
        foreach (var l in lines)
            if (l.StartsWith("peak resident memory ", StringComparison.Ordinal))
                return long.Parse(l["peak resident memory ".Length..].Split(' ')[0], CultureInfo.InvariantCulture);
        throw new InvalidOperationException("The run printed no peak memory.");
    }

    private static (List<string> Pictures, List<string> Sounds) LevelFiles(string level, string work)
    {
        var host = new HeadlessHost(MeadowHopGame.CreateScenes());
        MeadowHopGame.Configure(host.Engine);
        var scene = host.Engine.StartWith(level, s => Program.BuildLevel(s, level));
        var pictures = new HashSet<string>(StringComparer.Ordinal);
        var clips = new HashSet<AudioClip>();
        foreach (var o in scene.Objects)
            foreach (var c in o.Components)
                switch (c)
                {
                    case SpriteRenderer sr when sr.Sprite != null: pictures.Add(sr.Sprite.Texture.Path); break;
                    case TileMapRenderer tm: pictures.Add(tm.Tileset.Path); break;
                    case UiImage img when img.Sprite != null: pictures.Add(img.Sprite.Texture.Path); break;
                    case AnimationPlayer a:
                        foreach (var clip in a.States.Values)
                            foreach (var f in clip.Frames) pictures.Add(f.Texture.Path);
                        break;
                    case AudioSource s when s.Clip != null: clips.Add(s.Clip); break;
                }
        pictures.Add(host.Engine.Assets.Font("meadow").Texture.Path);
        var sounds = new List<string>();
        int n = 0;
        foreach (var clip in clips)
        {
            if (clip.FilePath != null) { sounds.Add(clip.FilePath); continue; }
            if (clip.Samples == null) continue;
            // Clips the game makes in memory are written out so the bare loop holds the same samples.
            var path = Path.Combine(work, $"clip{n++}.wav");
            File.WriteAllBytes(path, RaylibAudioDevice.ToWav(clip));
            sounds.Add(path);
        }
        return (pictures.ToList(), sounds);
    }

    // ---- the child side: bare Raylib-cs programs ----

    /// <summary>A bare window: open, clear, present one frame, say so, close.</summary>
    public static int BareFirstFrame()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        Rl.InitWindow(1280, 720, "bare");
        Rl.BeginDrawing();
        Rl.ClearBackground(Color.Black);
        Rl.EndDrawing();
        Console.WriteLine("first frame presented");
        Rl.CloseWindow();
        return 0;
    }

    /// <summary>A bare loop that loads the listed pictures and sounds and draws every picture each frame.</summary>
    public static int BareMemory(string[] args)
    {
        var lines = File.ReadAllLines(args[1]);
        int frames = int.Parse(args[2], CultureInfo.InvariantCulture);
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        Rl.InitWindow(1280, 720, "bare");
        Rl.InitAudioDevice();
        bool audio = Rl.IsAudioDeviceReady();
        var textures = new List<Texture2D>();
        var waves = new List<Wave>();
        var sounds = new List<Sound>();
        foreach (var line in lines)
        {
            var path = line[(line.IndexOf(' ') + 1)..];
            if (line.StartsWith("picture ", StringComparison.Ordinal)) textures.Add(Rl.LoadTexture(path));
            // Without a sound card the samples are still held in memory, as the game's clips are.
            else if (audio) sounds.Add(Rl.LoadSound(path));
            else waves.Add(Rl.LoadWave(path));
        }
        for (int i = 0; i < frames; i++)
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(Color.Black);
            int x = 0;
            foreach (var t in textures) { Rl.DrawTexture(t, x, 0, Color.White); x += 40; }
            Rl.DrawText("bare loop", 10, 10, 20, Color.White);
            Rl.EndDrawing();
        }
        using var self = Process.GetCurrentProcess();
        Console.WriteLine(FormattableString.Invariant($"peak resident memory {self.PeakWorkingSet64 / 1024} KB"));
        foreach (var t in textures) Rl.UnloadTexture(t);
        foreach (var s in sounds) Rl.UnloadSound(s);
        foreach (var w in waves) Rl.UnloadWave(w);
        if (audio) Rl.CloseAudioDevice();
        Rl.CloseWindow();
        return 0;
    }
}
