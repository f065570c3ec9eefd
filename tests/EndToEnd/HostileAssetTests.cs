/*
 * Runs the real game on assets or a player's map that cannot be read as they should, and checks
 * that it exits with 0 and names each refused file once on stderr. AssetsWith builds a folder of
 * links to the shipped assets and calls a plant action for the files to replace. The tables
 * Plants, Starts and Damage hold the variants under readable keys; the theories receive only the
 * keys and look the rest up. The sound tests also start a PulseSink and pass its environment to
 * the game, so that the audio path is really taken.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;

namespace MeadowHop.EndToEnd;

/// <summary>
/// The real game started on an assets folder where files are replaced by what no game file should be: a pipe that
/// never gets a writer, a link to an endless device, a sound whose header lies.
/// </summary>
[Collection("Window")]
public sealed class HostileAssetTests(XDisplay x)
{
    /// <summary>The shipped assets as links, with each named file replaced by what <paramref name="plant"/> puts there.</summary>
    private static string AssetsWith(IEnumerable<string> files, Action<string> plant)
    {
        // Names are crossed off as they are planted. One left at the end matches no shipped asset,
        // and the assertion below fails rather than letting a test pass with nothing replaced.
        var replaced = files.ToHashSet(StringComparer.Ordinal);
        var root = Game.TempFolder();
        foreach (var f in Directory.GetFiles(Game.AssetsFolder, "*", SearchOption.AllDirectories))
        {
            // Forward slashes, to match the names written in the tables.
            var rel = Path.GetRelativePath(Game.AssetsFolder, f).Replace('\\', '/');
            var to = Path.Combine(root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // Remove is both the test and the crossing off. No link is made for a planted file, so
            // writing to its path creates a new file instead of changing the shipped asset through
            // a link.
            if (replaced.Remove(rel)) plant(to);
            else File.CreateSymbolicLink(to, f);
        }
        Assert.Empty(replaced);
        return root;
    }

    /// <summary>
    /// Opening a pipe for reading blocks until a writer comes, so a game that simply opened it
    /// would hang into RunToEnd's time limit. The wait ensures the pipe exists before the game
    /// starts.
    /// </summary>
    private static void Mkfifo(string path)
    {
        using var p = Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    private static readonly Dictionary<string, Action<string>> Plants = new()
    {
        ["a pipe"] = Mkfifo,
        ["a link to /dev/zero"] = path => File.CreateSymbolicLink(path, "/dev/zero"),
    };

    /// <summary>Which files each start reads: the main menu's, a level's, and a level's map and tileset on their own.</summary>
    private static readonly Dictionary<string, (string Scene, string[] Files)> Starts = new()
    {
        ["the main menu"] = ("MainMenu", ["Music/menu_old_dandelion.qoa", "Art/hero.png", "Art/ui.json", "Fonts/meadow.json", "Languages/MainMenu/en_US.json"]),
        ["a level"] = ("Level1-1", ["Sounds/jump.qoa", "Art/bg_sky.png", "Art/tiles.png", "Languages/Common/en_US.json"]),
        ["a level's map"] = ("Level1-1", ["Levels/Level1-1.tmj"]),
        ["a level's tileset"] = ("Level1-1", ["Levels/meadow.tsj"]),
    };

    /// <summary>
    /// Pairs each start with each plant: 4 * 2 = 8 cases. Strings are passed because xUnit can
    /// serialize them, unlike the delegates in Plants.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var start in Starts.Keys)
            foreach (var plant in Plants.Keys) data.Add(start, plant);
        return data;
    }

    /// <summary>
    /// All files of a start are replaced in the same run, so the game must get past each of them,
    /// not just the first.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void A_game_file_replaced_by_what_is_no_file_is_named_once_and_the_game_runs_on_in_bounded_memory(string start, string plant)
    {
        var (scene, files) = Starts[start];
        var assets = AssetsWith(files, Plants[plant]);
        // LANG is fixed because the planted language files are the en_US ones; the machine's own
        // locale must not decide whether they are read.
        var (code, stdout, stderr) = Game.RunToEnd(x.Name, ["--scene", scene, "--frames", "90", "--uncapped", "--log-scenes", "--stats",
            "--size", "640x360", "--assets", assets, "--settings-dir", Game.TempFolder()], timeoutMs: 90000, env: new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8" });
        Assert.True(code == 0, $"exit code {code}: {stderr}");
        Assert.Contains($"scene {scene} at frame ", stdout);
        var lines = stderr.Split('\n');
        // Only the file name is matched, so the files of one start must have different names.
        // Silence fails here just as a repeated message does.
        foreach (var f in files)
            Assert.True(lines.Count(l => l.Contains(Path.GetFileName(f), StringComparison.Ordinal)) == 1, $"{f} is not named exactly once:\n{stderr}");
        var peak = stdout.Split('\n').Single(l => l.StartsWith("peak resident memory ", StringComparison.Ordinal));
        // Cuts the number out from between label and unit: "peak resident memory 204800 KB" gives
        // 204800.
        long kb = long.Parse(peak["peak resident memory ".Length..^" KB".Length], CultureInfo.InvariantCulture);
        // The limit is 1024 * 1024 KB, one gigabyte. Reading /dev/zero to its end would never
        // finish and would grow past it.
        Assert.True(kb < 1024 * 1024, $"the game grew to {kb / 1024} MB");
    }

    public static TheoryData<string> PlantCases() => new(Plants.Keys);

    [WindowTheory]
    [MemberData(nameof(PlantCases))]
    public void A_players_map_that_is_no_file_is_refused_by_name_and_the_game_runs_on(string plant)
    {
        var folder = Game.TempFolder();
        var map = Path.Combine(folder, "mine.tmj");
        // Planted directly, without AssetsWith: the map lies outside the assets, and the game runs
        // on the shipped ones.
        Plants[plant](map);
        var (code, stdout, stderr) = Game.RunToEnd(x.Name, ["--level", map, "--frames", "30", "--log-scenes", "--size", "640x360",
            "--settings-dir", Path.Combine(folder, "settings")], timeoutMs: 90000);
        Assert.True(code == 0, $"exit code {code}: {stderr}");
        Assert.Contains("scene Custom:", stdout);
        // Both phrases must stand in the same line, and in one line only, so the reason is tied to
        // the map's name.
        Assert.Single(stderr.Split('\n'), l => l.Contains("Level refused: mine.tmj", StringComparison.Ordinal) && l.Contains("not a regular file", StringComparison.Ordinal));
    }

    private const string Theme = "Music/menu_old_dandelion.qoa";

    /// <summary>Damage to the menu theme's headers that reaches raylib's decoder unchecked.</summary>
    private static readonly Dictionary<string, Action<byte[]>> Damage = new()
    {
        ["one byte of the header: 255 channels"] = b => b[8] = 0xFF,
        ["a sample count larger than the file"] = b => BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(4), 0x7FFF_FFFF),
        ["a frame in the middle claims another size"] = b => b[8 + 100 * 2072 + 6] ^= 0x40,
    };

    public static TheoryData<string> DamageCases() => new(Damage.Keys);

    [AudioTheory]
    [MemberData(nameof(DamageCases))]
    public void A_menu_theme_with_a_damaged_header_is_named_once_and_the_menu_plays_on_in_silence(string damage)
    {
        var assets = AssetsWith([Theme], path =>
        {
            var bytes = File.ReadAllBytes(Path.Combine(Game.AssetsFolder, Theme));
            // Changes the bytes in place. The entry for a middle frame flips a bit at 8 + 100 *
            // 2072 + 6 = 207214, so the theme must be longer than that or the index throws.
            Damage[damage](bytes);
            File.WriteAllBytes(path, bytes);
        });
        using var sink = new PulseSink();
        var (code, stdout, stderr) = Game.RunToEnd(x.Name, ["--scene", "MainMenu", "--frames", "120", "--log-scenes", "--size", "640x360",
            "--assets", assets, "--settings-dir", Game.TempFolder()], timeoutMs: 90000, env: sink.Environment);
        Assert.True(code == 0, $"exit code {code}: {stderr}");
        Assert.Contains("scene MainMenu at frame 1", stdout);
        // Without a device the menu would be silent anyway, and the test would say nothing about
        // the damaged file.
        Assert.DoesNotContain("No audio device", stderr);
        var named = stderr.Split('\n').Where(l => l.Contains("menu_old_dandelion.qoa", StringComparison.Ordinal)).ToList();
        Assert.True(named.Count == 1, $"the theme is named {named.Count} times:\n{stderr}");
        Assert.Contains("stays silent", named[0]);
    }

    /// <summary>
    /// Unset, not a number, zero or negative: all give 4 runs.
    /// </summary>
    private static int SoundFuzzRuns => int.TryParse(Environment.GetEnvironmentVariable("MEADOW_SOUND_FUZZ_RUNS"), out int n) && n > 0 ? n : 4;

    /// <summary>
    /// The real game on a real audio device, each run with one to three of a level's sounds and tracks damaged at
    /// random in their headers or bodies: it never crashes, and each file the check refuses is named once.
    /// MEADOW_SOUND_FUZZ_RUNS=80 runs the long version.
    /// </summary>
    [AudioFact]
    public void A_level_with_randomly_damaged_sounds_plays_on_a_real_audio_device_without_a_crash()
    {
        var candidates = Directory.GetFiles(Path.Combine(Game.AssetsFolder, "Sounds"), "*.qoa")
            .Select(f => "Sounds/" + Path.GetFileName(f))
            .Concat(["Music/level_meadow_morning.qoa", "Music/level_busy_bees.qoa", "Music/level_dewdrop_waltz.qoa",
                "Music/level_twilight_garden.qoa", "Music/level_ant_hill_march.qoa"]).ToArray();
        // The fixed seed repeats the same draws for the same candidates in the same order, so a
        // failing run can be repeated and a longer series begins with the runs of a shorter one.
        // An extra draw anywhere in the loop changes everything after it.
        var rng = new Random(1234);
        using var sink = new PulseSink();
        for (int run = 0; run < SoundFuzzRuns; run++)
        {
            // Sorting by random keys shuffles the list; taking 1 to 3 from the front gives
            // different files, never the same one twice.
            var damaged = candidates.OrderBy(_ => rng.Next()).Take(1 + rng.Next(3)).ToArray();
            // Filled by the action below while AssetsWith runs, so it is complete before the game
            // starts.
            var refused = new List<string>();
            var assets = AssetsWith(damaged, path =>
            {
                // The action gets only the full target path; its ending tells which candidate it
                // is.
                var rel = damaged.Single(d => path.EndsWith(d, StringComparison.Ordinal));
                var bytes = File.ReadAllBytes(Path.Combine(Game.AssetsFolder, rel));
                // The file header and first frame's header, a later frame's header, or bytes anywhere.
                int changes = 1 + rng.Next(4);
                for (int i = 0; i < changes; i++)
                {
                    // With 5000 bytes, case 0 picks 0 to 15; case 1 has 5000 / 2072 = 2 frames to
                    // choose from, so 8 to 15 or 2080 to 2087; the last case picks any byte. Max
                    // keeps one frame to choose for a file shorter than 2072.
                    int at = rng.Next(3) switch { 0 => rng.Next(16), 1 => 8 + 2072 * rng.Next(Math.Max(1, bytes.Length / 2072)) + rng.Next(8), _ => rng.Next(bytes.Length) };
                    bytes[Math.Min(at, bytes.Length - 1)] = (byte)rng.Next(256);
                }
                // Asks the check itself about the damaged bytes. A change it accepts, or one that
                // wrote the same value back, need not be reported; the game must only survive it.
                if (MeadowHop.Platform.QoaLayout.Problem(bytes, out _) != null) refused.Add(rel);
                File.WriteAllBytes(path, bytes);
            });
            var (code, stdout, stderr) = Game.RunToEnd(x.Name, ["--scene", "Level1-1", "--frames", "120", "--log-scenes", "--size", "640x360",
                "--assets", assets, "--settings-dir", Game.TempFolder()], timeoutMs: 90000, env: sink.Environment);
            // Names the run and its files, since the seed alone does not show which were damaged.
            Assert.True(code == 0, $"run {run}, {string.Join(", ", damaged)} damaged: exit code {code}: {stderr}");
            Assert.Contains("scene Level1-1 at frame ", stdout);
            Assert.DoesNotContain("No audio device", stderr);
            foreach (var f in refused)
                Assert.True(stderr.Split('\n').Count(l => l.Contains(f, StringComparison.Ordinal)) == 1, $"run {run}: {f} is not named once:\n{stderr}");
        }
    }
}
