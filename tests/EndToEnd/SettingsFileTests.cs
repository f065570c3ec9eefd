/*
 * Starts the real game on a settings folder prepared beforehand, then judges it by its exit code,
 * its error output and what is left on disk. Most hostile cases live in the Attacks table, where
 * each name has a Plant step that runs before the game and a Check step that runs after a normal
 * exit. Further tests cover stored values that parse but make no sense, a file the player may not
 * read, and a home folder that is not absolute. UnprivilegedWindowFactAttribute skips the
 * unreadable-file test where the machine cannot stage it.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace MeadowHop.EndToEnd;

/// <summary>The real game started on a settings folder that a hostile user (or a broken disk) has prepared.</summary>
[Collection("Window")]
public sealed class SettingsFileTests(XDisplay x)
{
    /// <summary>
    /// Tests derive their variants by replacing text in this string, so its spacing, the single
    /// "int":2 and the three closing braces must stay as they are. Replacing "}}}" closes the level
    /// entry and adds another after it.
    /// </summary>
    private const string Stored = """{"format":"meadow-hop-settings","version":1,"values":{"language":{"string":"uk_UK"},"level":{"int":2}}}""";

    /// <summary>
    /// Version 2, with an entry of a shape that Stored does not use. The language and level match
    /// those in Stored, so the check can look for them in the version 1 file.
    /// </summary>
    private const string Newer = """{"format":"meadow-hop-settings","version":2,"values":{"language":{"string":"uk_UK"},"level":{"int":2},"hat":{"colour":"red"}}}""";

    /// <summary>
    /// Five frames are enough to load the settings, start and end. A launcher, if given, is the
    /// command that starts the game, such as setpriv.
    /// </summary>
    private (int Code, string Err) Run(string dir, IReadOnlyList<string>? launcher = null, IDictionary<string, string>? env = null)
    {
        var (code, _, err) = Game.RunToEnd(x.Name, ["--frames", "5", "--size", "320x180", "--settings-dir", dir], timeoutMs: 60000,
            env: env, launcher: launcher);
        return (code, err);
    }

    private static string Settings(string dir) => Path.Combine(dir, "settings.json");

    /// <summary>
    /// Proves that the game wrote a new file in place of what was planted: it exists, is no link,
    /// parses as JSON and carries the game's format name.
    /// </summary>
    private static void AssertFreshRegularFile(string dir)
    {
        var info = new FileInfo(Settings(dir));
        Assert.True(info.Exists && info.LinkTarget == null, "settings.json is not a regular file of the game's");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(info.FullName));
        Assert.Equal("meadow-hop-settings", doc.RootElement.GetProperty("format").GetString());
    }

    /// <summary>
    /// Waits for the command to end, so that the pipe is there before the game looks.
    /// </summary>
    private static void Mkfifo(string path) => Process.Start("mkfifo", [path])!.WaitForExit();

    /// <summary>What stands at (or beside) settings.json, and what must hold after a run.</summary>
    private static readonly Dictionary<string, (Action<string> Plant, Action<string, string> Check)> Attacks = new()
    {
        ["a pipe"] = (dir => Mkfifo(Settings(dir)), (dir, err) =>
        {
            AssertFreshRegularFile(dir);
            // The pipe is moved aside under a new name, once, and not deleted.
            Assert.Single(Directory.GetFileSystemEntries(dir, "settings.json.broken-*"));
            Assert.Single(err.Split('\n'), l => l.Contains("not a regular file", StringComparison.Ordinal));
        }),
        ["a link to /dev/zero"] = (dir => File.CreateSymbolicLink(Settings(dir), "/dev/zero"), (dir, err) =>
        {
            AssertFreshRegularFile(dir);
            // The link itself was renamed, so it still leads to the device; its content was not
            // copied.
            Assert.Equal("/dev/zero", new FileInfo(Directory.GetFileSystemEntries(dir, "settings.json.broken-*").Single()).LinkTarget);
            Assert.DoesNotContain("memory", err, StringComparison.OrdinalIgnoreCase);
        }),
        ["a file of two mebibytes"] = (dir => File.WriteAllBytes(Settings(dir), new byte[2 << 20]), (dir, err) =>
        {
            AssertFreshRegularFile(dir);
            // All 2,097,152 bytes survive in the set-aside file, so it was not shortened on the
            // way.
            Assert.Equal(2 << 20, new FileInfo(Directory.GetFiles(dir, "settings.json.broken-*").Single()).Length);
        }),
        ["a folder"] = (dir => Directory.CreateDirectory(Path.Combine(Settings(dir), "inside")), (dir, err) =>
        {
            // The folder keeps its name and its content, so no fresh settings file can stand there
            // and none is asked for. One line about it is expected.
            Assert.True(Directory.Exists(Path.Combine(Settings(dir), "inside")));
            Assert.Single(err.Split('\n'), l => l.Contains("settings.json", StringComparison.Ordinal));
        }),
        ["a link at the temporary name"] = (dir =>
        {
            // A game that wrote its temporary file through this link would overwrite the precious
            // file.
            File.WriteAllText(Path.Combine(dir, "precious"), "keep me");
            File.CreateSymbolicLink(Settings(dir) + ".tmp", Path.Combine(dir, "precious"));
        }, (dir, err) =>
        {
            Assert.Equal("keep me", File.ReadAllText(Path.Combine(dir, "precious")));
            AssertFreshRegularFile(dir);
            // File.Exists follows links and the precious file still exists, so false here means
            // that the link is gone.
            Assert.False(File.Exists(Settings(dir) + ".tmp"));
        }),
        ["a byte-order mark"] = (dir => File.WriteAllBytes(Settings(dir), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Stored)]), (dir, err) =>
        {
            // The mark is accepted as part of a good file: nothing is set aside and no line
            // mentions the settings.
            Assert.Empty(Directory.GetFiles(dir, "settings.json.broken-*"));
            Assert.DoesNotContain("settings", err, StringComparison.OrdinalIgnoreCase);
        }),
        ["a lone surrogate in one entry"] = (dir => File.WriteAllText(Settings(dir), Stored.Replace("}}}", "},\"story\":{\"string\":\"\\ud83d\"}}}")),
            AssertOneEntryDropped),
        ["bytes that are not UTF-8 in one entry"] = (dir => File.WriteAllBytes(Settings(dir),
            [.. Encoding.UTF8.GetBytes(Stored[..^2] + ",\"story\":{\"string\":\""), 0xFF, 0xFE, .. "\"}}}"u8]), AssertOneEntryDropped),
        ["a newer version's file"] = (dir => File.WriteAllText(Settings(dir), Newer), (dir, err) =>
        {
            // The newer file must stay the same to the letter, since this version could not write
            // back the entry it does not know. Its own settings go to settings.v1.json, with the
            // language and level carried over.
            Assert.Equal(Newer, File.ReadAllText(Settings(dir)));
            Assert.Empty(Directory.GetFiles(dir, "settings.json.broken-*"));
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "settings.v1.json")));
            var values = doc.RootElement.GetProperty("values");
            Assert.Equal("uk_UK", values.GetProperty("language").GetProperty("string").GetString());
            Assert.Equal(2, values.GetProperty("level").GetProperty("int").GetInt32());
            Assert.Single(err.Split('\n'), l => l.Contains("newer version of the game", StringComparison.Ordinal));
        }),
    };

    // The level and the language outlive the spoilt entry, which is named once and kept in a copy.
    private static void AssertOneEntryDropped(string dir, string err)
    {
        // Both callers add a third entry, "story", whose text cannot be read. One bad entry must
        // not cost the player the two good ones.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Settings(dir)));
        var values = doc.RootElement.GetProperty("values");
        Assert.Equal("uk_UK", values.GetProperty("language").GetProperty("string").GetString());
        Assert.Equal(2, values.GetProperty("level").GetProperty("int").GetInt32());
        Assert.Single(Directory.GetFiles(dir, "settings.json.broken-*"));
        Assert.Single(err.Split('\n'), l => l.Contains("dropped \"story\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Passes names and not the table's delegates, which xUnit cannot serialise as test data. A new
    /// entry in Attacks becomes a test case by itself, but needs a name of its own, since a
    /// repeated one would replace the earlier entry.
    /// </summary>
    public static TheoryData<string> AttackNames => new(Attacks.Keys);

    [WindowTheory]
    [MemberData(nameof(AttackNames))]
    public void The_game_starts_and_ends_normally_whatever_stands_at_its_settings_file(string attack)
    {
        var dir = Game.TempFolder();
        try
        {
            Attacks[attack].Plant(dir);
            var (code, err) = Run(dir);
            // Checked before the files, so that a crash is reported with the game's own error
            // output and not as a puzzling file mismatch.
            Assert.True(code == 0, $"exit {code}: {err}");
            Attacks[attack].Check(dir, err);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The values stand for zero, a negative number and one far too large. The rest of the file is
    /// valid, so nothing but the level can cause the message.
    /// </summary>
    [WindowTheory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(999)]
    public void Play_with_a_stored_level_that_names_no_level_starts_the_first_level_and_says_so_once(int level)
    {
        using var settings = new SettingsFolder();
        File.WriteAllText(Settings(settings.Path), Stored.Replace("\"int\":2", $"\"int\":{level}"));
        // The scripted player presses Play in the main menu; the scene log shows where that leads.
        var (code, stdout, err) = Game.RunToEnd(x.Name, ["--autoplay", "--uncapped", "--frame-time", "0.016666668", "--log-scenes",
            "--frames", "150", "--size", "640x360", "--settings-dir", settings.Path], timeoutMs: 60000);
        Assert.True(code == 0, $"exit {code}: {err}");
        // Takes the second word of each line as the scene's name. A line without a space would
        // throw, so this run must print nothing else on standard output.
        var scenes = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')[1]).ToArray();
        // The whole path is compared in order, so a detour or a second load would fail as well.
        Assert.Equal(["MainMenu", "LevelLoader", "Level1-1"], scenes);
        Assert.Single(err.Split('\n'), l => l.Contains($"stored level {level} names no level", StringComparison.Ordinal));
    }

    // Level1-1 shows the keys on a board before the hero reads them.
    [WindowTheory]
    [InlineData("TestMechanic")]
    [InlineData("Level1-1")]
    public void Stored_bindings_that_share_a_key_are_checked_and_the_fallback_is_named_once(string scene)
    {
        using var settings = new SettingsFolder();
        // Space walks right and jumps, which the Controls panel never allows.
        File.WriteAllText(Settings(settings.Path), Stored.Replace("}}}",
            "},\"bindingWalkRight\":{\"string\":\"Right,D,Space;DpadRight\"},\"bindingJump\":{\"string\":\"Space,K,None;South\"}}}"));
        var (code, _, err) = Game.RunToEnd(x.Name, ["--scene", scene, "--frames", "30", "--size", "320x180", "--settings-dir", settings.Path],
            timeoutMs: 60000);
        Assert.True(code == 0, $"exit {code}: {err}");
        // Two bindings share Space, yet one line is expected, and it has to name the jump binding
        // and the key.
        var line = Assert.Single(err.Split('\n'), l => l.Contains("binding", StringComparison.Ordinal));
        Assert.Contains("bindingJump", line);
        Assert.Contains("Space", line);
    }

    [UnprivilegedWindowFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_settings_file_the_player_cannot_read_is_never_written_over()
    {
        // Root reads a file of mode 000, so the game runs as "nobody", in a folder it may write in (and so could replace the file).
        var dir = Game.TempFolder();
        try
        {
            // Read, write and pass for everyone, so that the unprivileged user can create and
            // rename files here. That leaves the file's own mode as the obstacle.
            File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
            File.WriteAllText(Settings(dir), Stored);
            File.SetUnixFileMode(Settings(dir), UnixFileMode.None);
            // Drops to user and group 65534 without further groups. HOME points at the test's
            // folder, because root's home would not suit this user.
            var (code, err) = Run(dir, ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"], new Dictionary<string, string> { ["HOME"] = dir });
            Assert.True(code == 0, $"exit {code}: {err}");
            // The test still runs as root and can read the file despite its mode.
            Assert.Equal(Stored, File.ReadAllText(Settings(dir)));
            // A file written anew would come with some permissions, so an unchanged mode is a
            // second sign that it was not replaced.
            Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(Settings(dir)));
            Assert.Single(err.Split('\n'), l => l.Contains("cannot be read", StringComparison.Ordinal) && l.Contains("nothing is saved", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// All four homes are relative; "~" is one too, as no shell expands it. The last row also makes
    /// XDG_DATA_HOME relative.
    /// </summary>
    [WindowTheory]
    [InlineData("rel", "")]
    [InlineData("./here", "")]
    [InlineData("../up", "")]
    [InlineData("~", "data")]
    public void Without_an_absolute_home_folder_the_settings_live_in_memory_and_the_game_says_so_once(string home, string xdgData)
    {
        // The game starts one folder down, so that "../up" would land in the outer folder, where
        // the test can see it, and "rel" in the inner one.
        var cwd = Game.TempFolder();
        var inner = Directory.CreateDirectory(Path.Combine(cwd, "start")).FullName;
        try
        {
            var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdgData };
            // env -C starts the game in a folder of the test's, where a relative home would put the settings.
            var (code, _, err) = Game.RunToEnd(x.Name, ["--frames", "5", "--size", "320x180"], env: env, launcher: ["env", "-C", inner]);
            Assert.True(code == 0, $"exit {code}: {err}");
            Assert.Empty(Directory.GetFileSystemEntries(inner));
            Assert.Equal(["start"], Directory.GetFileSystemEntries(cwd).Select(Path.GetFileName));
            Assert.Single(err.Split('\n'), l => l.Contains("No home folder", StringComparison.Ordinal));
            // Help is asked for without a display, and must tell the same story about where the
            // settings are kept.
            var (_, help, _) = Game.RunToEnd(null, ["--help"], env: env, launcher: ["env", "-C", inner]);
            Assert.Contains("kept only in memory", help);
        }
        finally { Directory.Delete(cwd, true); }
    }
}

/// <summary>A window test that runs the game as the unprivileged user "nobody", which needs root and setpriv.</summary>
public sealed class UnprivilegedWindowFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reads Skip when it finds the test, so the conditions are examined here and the first
    /// that applies gives the reason shown.
    /// </summary>
    public UnprivilegedWindowFactAttribute()
    {
        if (XDisplay.SkipReason is { } noWindow) Skip = noWindow;
        else if (Environment.UserName != "root") Skip = "the tests do not run as root, so they cannot make a file the game cannot read (root reads any)";
        else if (!File.Exists("/usr/bin/setpriv")) Skip = "setpriv is not installed, so the game cannot be run as an unprivileged user";
        else if ((Hidden(Game.Dll) ?? Hidden(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory())) is { } folder)
            Skip = $"{folder} is closed to other users, so \"nobody\" cannot start the game from this checkout";
    }

    // The first folder on the way to the path that other users may not pass through, if any.
    private static string? Hidden(string path)
    {
        // Unix file modes cannot be read on Windows, so the path itself is returned and counts as
        // closed.
        if (OperatingSystem.IsWindows()) return path;
        // Climbs from the folder that holds the path up to the root. For /root/game/a.dll it looks
        // at /root/game, /root and /, and returns /root if others may not pass through that one.
        // One closed folder anywhere on the way is enough to keep the user out.
        for (var dir = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            if (!File.GetUnixFileMode(dir).HasFlag(UnixFileMode.OtherExecute)) return dir;
        return null;
    }
}
