/*
 * Checks recording and playback by running the real game as separate processes and comparing what
 * they print. A test records an attempt with --record, plays the file with --replay, and uses Ends
 * to strip the leading word from the "attempt" and "replay" lines so that the rest can be compared
 * as text. ReplayDisplay holds the X display for the whole collection and makes one shared
 * recording on first use, which tests read or copy but must not alter. The refusal cases each put
 * one unplayable file, or one conflicting option, before the game and expect exit code 1 with a
 * single line of explanation.
 */
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using Xunit.Abstractions;

namespace MeadowHop.EndToEnd;

/// <summary>An X server of its own for the replay runs, and one short recorded attempt the refusals are made from.</summary>
public sealed class ReplayDisplay : IDisposable
{
    public XDisplay X { get; } = new(230, 260);
    /// <summary>
    /// Path of the shared recording, null until one has succeeded; read and written under the gate.
    /// </summary>
    private string? recorded;
    private readonly object gate = new();

    /// <summary>A real attempt at level 1-1 by the random player, recorded in the window.</summary>
    public string Recorded
    {
        get
        {
            // The first caller records while any other waits, so the game runs once for all who
            // ask. A failure throws before the field is set, so the next caller tries again.
            lock (gate)
            {
                if (recorded != null) return recorded;
                var dir = Game.TempFolder();
                var file = Path.Combine(dir, "attempt.mhr");
                var (code, _, stderr) = Game.RunToEnd(X.Name,
                    ["--scene", "Level1-1", "--settings-dir", dir, "--record", file, "--random-player", "3", "--frames", "240", "--uncapped", "--size", "640x360"],
                    timeoutMs: 120_000);
                // Both signs are needed: a clean exit without a file would otherwise hand every
                // later test a path to nothing.
                if (code != 0 || !File.Exists(file)) throw new InvalidOperationException($"the attempt was not recorded ({code}): {stderr}");
                return recorded = file;
            }
        }
    }

    public void Dispose() => X.Dispose();
}

/// <summary>
/// Test classes marked with this collection name share one ReplayDisplay, and xUnit runs them one
/// after another, so their windows do not compete on the display.
/// </summary>
[CollectionDefinition("Replays")]
public sealed class ReplayCollection : ICollectionFixture<ReplayDisplay> { }

/// <summary>
/// Attempts recorded in the real window by a random player on the real clock, played back in a fresh process at
/// another window size: the same end, to the last bit. And every kind of file a playback must refuse.
/// </summary>
[Collection("Replays")]
public sealed class ReplayTests(ReplayDisplay display, ITestOutputHelper output)
{
    /// <summary>How many attempts the check plays; the suite plays a few, MEADOW_REPLAY_ATTEMPTS=100 the reliability check.</summary>
    private static int Attempts =>
        int.TryParse(Environment.GetEnvironmentVariable("MEADOW_REPLAY_ATTEMPTS"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 3;

    /// <summary>
    /// The playback is told neither the level nor the seed, so both the place and the moves must
    /// come from the file. The different window size shows that the outcome does not hang on the
    /// picture's size.
    /// </summary>
    [WindowFact]
    public void Random_attempts_on_the_real_clock_play_back_in_a_fresh_process_to_the_same_end()
    {
        int same = 0;
        var levels = new[] { "Level1-1", "Level1-2", "TestMechanic" };
        for (int i = 0; i < Attempts; i++)
        {
            var dir = Game.TempFolder();
            var file = Path.Combine(dir, "attempt.mhr");
            // Levels take turns: attempts 0, 1 and 2 use one each, and attempt 3 is back at
            // Level1-1 with seed 104.
            string level = levels[i % levels.Length];
            int seed = 101 + i;
            // Frames vary from attempt to attempt so the ends fall in every kind of moment.
            int frames = 600 + 97 * i % 900;
            var recording = Game.RunToEnd(display.X.Name,
                ["--scene", level, "--settings-dir", dir, "--record", file, "--random-player", seed.ToString(CultureInfo.InvariantCulture),
                 "--frames", frames.ToString(CultureInfo.InvariantCulture), "--uncapped", "--size", "640x360", "--log-state"], timeoutMs: 180_000);
            Assert.True(recording.Code == 0, recording.Err);
            var recorded = Ends(recording.Out, "attempt");
            // With --log-state a run must print two lines. Checking the count here keeps the
            // comparison below from passing on two empty arrays.
            Assert.Equal(2, recorded.Length);

            var playback = Game.RunToEnd(display.X.Name, ["--replay", file, "--uncapped", "--size", "960x540", "--log-state"], timeoutMs: 180_000);
            Assert.True(playback.Code == 0, playback.Err);
            var played = Ends(playback.Out, "replay");
            output.WriteLine($"{level} seed {seed}, {frames} frames, {new FileInfo(file).Length} bytes: {played[0]}");
            // Compares the lines as text and in order, so a difference in the last printed digit
            // fails.
            Assert.Equal(recorded, played);
            same++;
        }
        output.WriteLine($"{same} of {Attempts} attempts ended the same in playback");
    }

    [WindowFact]
    public void A_replay_ends_by_saying_the_level_the_time_as_the_panel_shows_it_and_where_the_hero_stands()
    {
        var (code, stdout, stderr) = Game.RunToEnd(display.X.Name, ["--replay", display.Recorded, "--uncapped", "--size", "640x360"], timeoutMs: 120_000);
        Assert.True(code == 0, stderr);
        // Single throws unless exactly one line starts this way, so a result that is absent or
        // printed twice fails here.
        var line = stdout.Split('\n').Single(l => l.StartsWith("replay ", StringComparison.Ordinal));
        // Minutes may have any number of digits, seconds and hundredths exactly two, so "0:04.25"
        // fits and "0:4.25" does not. The coordinates are taken as any unbroken text and checked
        // as numbers below.
        var m = System.Text.RegularExpressions.Regex.Match(line, @"^replay Level1-1: time (\d+):(\d\d)\.(\d\d), hero at (\S+) (\S+)$");
        Assert.True(m.Success, line);
        // The coordinates read back as floats, in the invariant culture.
        Assert.True(float.TryParse(m.Groups[4].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out _), line);
        Assert.True(float.TryParse(m.Groups[5].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out _), line);
    }

    // Paused, then four times as fast: the same frames, so the same end; the title tells which.
    [WindowFact]
    public void A_playback_paused_and_sped_up_in_the_window_ends_as_recorded()
    {
        var dir = Game.TempFolder();
        var file = Path.Combine(dir, "steady.mhr");
        // A fixed frame time, unlike the random attempts above: 900 frames of 0.016666668 s come
        // to about 15 s of play.
        var recording = Game.RunToEnd(display.X.Name,
            ["--scene", "Level1-2", "--settings-dir", dir, "--record", file, "--random-player", "21", "--frames", "900",
             "--frame-time", "0.016666668", "--uncapped", "--size", "640x360"], timeoutMs: 120_000);
        Assert.True(recording.Code == 0, recording.Err);
        var recorded = Ends(recording.Out, "attempt");

        // Started without --uncapped, unlike the recording, to leave time for the key presses
        // below while the attempt still plays.
        using var game = new RunningGame(display.X, "--replay", file, "--size", "640x360");
        game.WaitFrames(5);
        Assert.EndsWith("▶ ×1", game.Title);
        // Hold waits for frames after the press and again after the release, so the title is read
        // once the game has had time to act on the key.
        game.Hold("4");
        Assert.EndsWith("▶ ×4", game.Title);
        game.Hold("space");
        Assert.EndsWith("❚❚", game.Title);
        // Frames must go on being drawn during the pause, or this wait would time out. The pause
        // therefore stops the attempt and not the window.
        game.WaitFrames(30);
        game.Hold("space");
        // Leaving the pause returns to the speed chosen before it, not to ×1.
        Assert.EndsWith("▶ ×4", game.Title);
        // The exit has to come before the next line, since a process has no exit code while it
        // runs.
        Assert.True(game.WaitForExit(60_000), "the playback did not end");
        Assert.True(game.ExitCode == 0, game.Errors);
        Assert.Equal(recorded[0], Assert.Single(Ends(game.Output, "replay")));
    }

    // Thirty bugs on one spot: the plain library pairs every one with every other, the game's own broad phase caps
    // the pairs, so the bugs part otherwise; a playback on the wrong physics would go another way.
    [WindowFact]
    public void An_attempt_on_the_plain_physics_library_plays_back_on_it_unasked()
    {
        var dir = Game.TempFolder();
        // Writes a map of 30 bugs into the test's own folder; the result is handed to both runs as
        // their --level.
        var level = MeadowHop.Bench.PileMap.Write(Path.Combine(Game.AssetsFolder, "Levels"), dir, 30);
        var file = Path.Combine(dir, "plain.mhr");
        var recording = Game.RunToEnd(display.X.Name,
            ["--level", level, "--plain-physics", "--settings-dir", dir, "--record", file, "--frames", "200", "--uncapped", "--size", "640x360", "--log-state"], timeoutMs: 120_000);
        Assert.True(recording.Code == 0, recording.Err);
        var recorded = Ends(recording.Out, "attempt");
        Assert.Equal(2, recorded.Length);
        // The level is given again but --plain-physics is not, so the choice of physics has to
        // come from the recording.
        var playback = Game.RunToEnd(display.X.Name, ["--replay", file, "--level", level, "--uncapped", "--size", "640x360", "--log-state"], timeoutMs: 120_000);
        Assert.True(playback.Code == 0, playback.Err);
        Assert.Equal(recorded, Ends(playback.Out, "replay"));
    }

    /// <summary>
    /// The shared attempt was recorded for 240 frames, so a limit of 5 ends well inside it. No
    /// result line may appear on standard output, because the attempt's end was not reached.
    /// </summary>
    [WindowFact]
    public void A_playback_cut_short_by_its_frame_limit_says_where_it_stopped_and_fails()
    {
        var (code, stdout, stderr) = Game.RunToEnd(display.X.Name, ["--replay", display.Recorded, "--frames", "5", "--uncapped", "--size", "640x360"], timeoutMs: 120_000);
        Assert.Equal(1, code);
        Assert.DoesNotContain("replay Level", stdout);
        Assert.Contains($"replay {display.Recorded} stopped at frame 5 of ", stderr);
    }

    [WindowFact]
    public void A_recording_asked_into_a_link_is_written_where_the_link_leads_and_the_link_stays()
    {
        var dir = Game.TempFolder();
        var target = Path.Combine(dir, "kept", "run.mhr");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // The target's folder exists but the target does not, so the link leads nowhere until the
        // game has written through it.
        var link = File.CreateSymbolicLink(Path.Combine(dir, "latest.mhr"), target).FullName;
        var recording = Game.RunToEnd(display.X.Name, ["--scene", "Level1-1", "--settings-dir", dir, "--record", link, "--frames", "60", "--uncapped", "--size", "640x360"], timeoutMs: 120_000);
        Assert.True(recording.Code == 0, recording.Err);
        // Had the game put a regular file in the link's place, LinkTarget would be null here.
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.True(File.Exists(target), "the replay did not reach the link's file");
        var playback = Game.RunToEnd(display.X.Name, ["--replay", link, "--uncapped", "--size", "640x360"], timeoutMs: 120_000);
        Assert.True(playback.Code == 0, playback.Err);
        Assert.Equal(Ends(recording.Out, "attempt"), Ends(playback.Out, "replay"));
    }

    /// <summary>What is done to a good recording (or put in its place) and what the refusal must say.</summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "cut short", "is cut short" },
        { "a byte changed", "is damaged" },
        { "garbage", "is not a Meadow Hop replay" },
        { "empty", "is empty" },
        { "another game revision", "plays differently" },
        { "another map", "map's content differs" },
        { "100 MB", "far more than any replay" },
        { "a folder", "is a folder" },
        { "missing", "does not exist" },
        { "a pipe", "is not a regular file" },
        { "a link to /dev/zero", "is not a regular file" },
        { "--plain-physics", "recorded on the game's own physics" },
    };

    /// <summary>
    /// A plain Theory and not a window one, so that refusals which need no recording are still
    /// checked where no window can open.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_replay_that_cannot_be_played_is_refused_in_one_line_naming_the_file_and_why(string kind, string why)
    {
        // The kinds listed build their file without display.Recorded, which needs a working
        // window. A new kind that reads the recording must stay out of this list.
        if (XDisplay.SkipReason != null && kind is not ("garbage" or "empty" or "100 MB" or "a folder" or "missing" or "a pipe" or "a link to /dev/zero")) return;
        var dir = Game.TempFolder();
        var file = Path.Combine(dir, "run.mhr");
        var args = new List<string> { "--replay", file, "--size", "640x360" };
        switch (kind)
        {
            case "cut short":
                var whole = File.ReadAllBytes(display.Recorded);
                // Keeps the front two thirds, header included. Of 3000 bytes 2000 remain, so the
                // header promises 2959 bytes of payload and 1959 follow.
                File.WriteAllBytes(file, whole[..(whole.Length * 2 / 3)]);
                break;
            case "a byte changed":
                var bytes = File.ReadAllBytes(display.Recorded);
                // Flipping one bit is sure to change the byte while the length stays right, so the
                // stored hash is what gives the damage away.
                bytes[bytes.Length / 2] ^= 0x20;
                File.WriteAllBytes(file, bytes);
                break;
            case "garbage":
                var noise = new byte[5000];
                // The fixed seed gives the same noise on every run, so a failure can be repeated.
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(file, noise);
                break;
            case "empty":
                File.WriteAllBytes(file, []);
                break;
            case "another game revision":
                // Revision 1: the game before the hero's upper body was raised clear of the slopes.
                File.WriteAllBytes(file, WithRevision(File.ReadAllBytes(display.Recorded), 1));
                break;
            case "another map":
                File.Copy(display.Recorded, file);
                // The recording is a good one; what differs is the map the game is pointed at.
                args.AddRange(["--assets", AssetsWithMovedBug(dir)]);
                break;
            case "100 MB":
                // Setting the length gives a file of 104,857,600 bytes without writing them one by
                // one.
                using (var big = File.Create(file)) big.SetLength(100L << 20);
                break;
            case "a folder":
                Directory.CreateDirectory(file);
                break;
            case "a pipe":
                // Nobody writes to this pipe, so a game that simply opened it for reading would
                // wait without end. Waiting for mkfifo makes sure the pipe stands before the game
                // starts.
                System.Diagnostics.Process.Start("mkfifo", [file])!.WaitForExit();
                break;
            case "a link to /dev/zero":
                // This device has no end, so reading the file whole would not finish.
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            case "--plain-physics":
                File.Copy(display.Recorded, file);
                args.Add("--plain-physics");
                break;
        }
        var (code, stdout, stderr) = Game.RunToEnd(display.X.Name, args, timeoutMs: 60_000);
        Assert.Equal(1, code);
        Assert.DoesNotContain("replay Level", stdout);
        // A machine without sound adds its own warning, which has nothing to do with the refusal
        // and would spoil the count of one line.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("warn: No audio", StringComparison.Ordinal)).ToArray();
        var line = Assert.Single(lines);
        Assert.StartsWith($"MeadowHop: replay {file} ", line);
        Assert.Contains(why, line);
        Assert.DoesNotContain("Exception", line);
    }

    /// <summary>
    /// Turns "attempt Level1-1: ..." and "replay Level1-1: ..." both into "Level1-1: ...", in
    /// printed order, so the two can be compared directly. No matching line gives an empty array,
    /// so callers that need a line check the count.
    /// </summary>
    internal static string[] Ends(string stdout, string prefix) =>
        stdout.Split('\n').Where(l => l.StartsWith(prefix + " ", StringComparison.Ordinal)).Select(l => l[(prefix.Length + 1)..].Trim()).ToArray();

    // The body's first four bytes, once unpacked, are the revision of the game's rules that recorded it.
    private static byte[] WithRevision(byte[] file, int revision)
    {
        // The header is 41 bytes: five that are carried over unchanged, the payload's length at 5
        // to 8, and the SHA-256 of the packed payload at 9 to 40. The payload starts at 41.
        const int header = 4 + 1 + 4 + 32;
        int length = BitConverter.ToInt32(file, 5);
        using var unpacked = new MemoryStream();
        using (var z = new DeflateStream(new MemoryStream(file, header, length), CompressionMode.Decompress)) z.CopyTo(unpacked);
        var body = unpacked.ToArray();
        BitConverter.TryWriteBytes(body.AsSpan(0, 4), revision);
        using var packed = new MemoryStream();
        // The stream must be closed before the packed bytes are taken, because Deflate writes its
        // final block on closing.
        using (var z = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(body);
        var payload = packed.ToArray();
        // Packing again may give another length, so the array is sized anew, and both length and
        // hash are rewritten. With either left old, the file would be refused as cut or damaged
        // before its revision mattered.
        var result = new byte[header + payload.Length];
        file.AsSpan(0, 5).CopyTo(result);
        BitConverter.TryWriteBytes(result.AsSpan(5, 4), payload.Length);
        SHA256.HashData(payload).CopyTo(result, 9);
        payload.CopyTo(result, header);
        return result;
    }

    // The shipped files with level 1-1's first bug a tile further on.
    private static string AssetsWithMovedBug(string dir)
    {
        var assets = Path.Combine(dir, "Assets");
        // Rebuilds the folder tree under the test's fresh folder, so the copy can be edited
        // without touching the assets that other tests use.
        foreach (var f in Directory.EnumerateFiles(Game.AssetsFolder, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(assets, Path.GetRelativePath(Game.AssetsFolder, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        var map = Path.Combine(assets, "Levels", "Level1-1.tmj");
        var text = File.ReadAllText(map);
        int bug = text.IndexOf("\"Bug\"", StringComparison.Ordinal);
        Assert.True(bug > 0, "level 1-1 has a bug");
        // Relies on the bug's "x" key following its "Bug" text in the map. Editing the text in
        // place leaves everything but this one number as it was.
        int x = text.IndexOf("\"x\":", bug, StringComparison.Ordinal);
        int end = text.IndexOfAny([',', '\n', '}'], x);
        // The key with its colon is four characters long, so the number starts at x + 4 and ends
        // before the comma, line break or brace. A value of 112 becomes 128.
        var value = double.Parse(text[(x + 4)..end], CultureInfo.InvariantCulture);
        File.WriteAllText(map, text[..(x + 4)] + (value + 16).ToString(CultureInfo.InvariantCulture) + text[end..]);
        return assets;
    }
}
