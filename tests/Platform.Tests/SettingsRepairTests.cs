/*
 * Checks that the settings store keeps each readable value when its file is damaged, comes from a
 * newer version or cannot be written. A test puts a file into its own temporary folder, opens a
 * SettingsStore on it, which reads the file at once, and then looks at the values, the log and the
 * files in the folder. After a Flush it often opens a second store on the same folder to see what
 * the next start would find. The retry test passes in its own clock, so no real time has to go by.
 */
using System.Text;

namespace MeadowHop.Platform.Tests;

/// <summary>A settings file with one bad entry, and a disk that refuses writes for a while: nothing good is lost.</summary>
public sealed class SettingsRepairTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each data row, so each gets its own folder.
    /// Only the name is made here; the tests create the folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mh-repair-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, SettingsStore.FileName);

    public void Dispose()
    {
        // A folder that was never created also ends up here, since DirectoryNotFoundException is
        // an IOException.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// These are entries without the braces around them, so a test can add a comma and one more
    /// entry. AssertGoodValuesKept expects exactly these values.
    /// </summary>
    private const string Good = """
        "language":{"string":"uk_UK"},"level":{"int":2},"lives":{"int":1},"musicVolume":{"float":0.25},"soundVolume":{"float":0.75}
        """;

    /// <summary>
    /// This method hides System.IO.File inside the class, which is why the file calls below are
    /// written with their full name.
    /// </summary>
    private static string File(string entries) => "{\"format\":\"meadow-hop-settings\",\"version\":1,\"values\":{" + entries + "}}";

    /// <summary>
    /// 0.25 and 0.75 are exact in binary, so the floats can be compared without a tolerance.
    /// </summary>
    private void AssertGoodValuesKept(SettingsStore s)
    {
        Assert.Equal("uk_UK", s.GetString("language"));
        Assert.Equal(2, s.GetInt("level"));
        Assert.Equal(1, s.GetInt("lives"));
        Assert.Equal(0.25f, s.GetFloat("musicVolume"));
        Assert.Equal(0.75f, s.GetFloat("soundVolume"));
    }

    /// <summary>
    /// Each row is well-formed JSON, so only the entry's meaning is wrong: a value of another type,
    /// a number out of range (1e10 for an int, 1e39 for a float, whose largest is about 3.4e38), an
    /// unknown type name, or no typed value at all.
    /// </summary>
    [Theory]
    [InlineData("\"story\":{\"int\":\"yes\"}")]
    [InlineData("\"story\":{\"int\":1e10}")]
    [InlineData("\"story\":{\"int\":1.5}")]
    [InlineData("\"story\":{\"float\":1e39}")]
    [InlineData("\"story\":{\"float\":\"NaN\"}")]
    [InlineData("\"story\":{\"string\":7}")]
    [InlineData("\"story\":{\"bool\":true}")]
    [InlineData("\"story\":{}")]
    [InlineData("\"story\":\"1\"")]
    [InlineData("\"story\":null")]
    public void One_bad_entry_is_dropped_alone_and_a_copy_of_the_file_is_kept(string bad)
    {
        Directory.CreateDirectory(dir);
        var content = File(Good + "," + bad);
        System.IO.File.WriteAllText(FilePath, content);
        var log = new Log();
        var s = new SettingsStore(log, dir);
        AssertGoodValuesKept(s);
        Assert.False(s.HasKey("story"));
        Assert.Single(log.Lines, l => l.Contains("\"story\"", StringComparison.Ordinal) && l.Contains("every other setting is kept", StringComparison.Ordinal));
        // Exactly one copy may be made, and it must hold the text as it was before the repair.
        var copy = Assert.Single(Directory.GetFiles(dir, SettingsStore.FileName + ".broken-*"));
        Assert.Equal(content, System.IO.File.ReadAllText(copy));
        // The next write leaves the bad entry out, so the next start is clean.
        Assert.True(s.Flush());
        // No setting was changed by the test, yet the flush has to rewrite the file; otherwise the
        // second store would meet the bad entry again and log it.
        var log2 = new Log();
        AssertGoodValuesKept(new SettingsStore(log2, dir));
        Assert.Empty(log2.Lines);
    }

    // Text that is not valid in one entry, as bytes: the entry's name as the log gives it, null when the name itself is spoilt.
    public static TheoryData<byte[], string?> InvalidText => new()
    {
        { Encoding.ASCII.GetBytes("\"story\":{\"string\":\"a\\ud83db\"}"), "\"story\"" },
        { Encoding.ASCII.GetBytes("\"story\":{\"string\":\"\\udc00\"}"), "\"story\"" },
        { [.. Encoding.ASCII.GetBytes("\"story\":{\"string\":\"a"), 0xFF, 0xC3, .. Encoding.ASCII.GetBytes("b\"}")], "\"story\"" },
        { [.. Encoding.ASCII.GetBytes("\"story\":{\"string\":\""), 0xE2, 0x82, .. Encoding.ASCII.GetBytes("\"}")], "\"story\"" },
        { [.. Encoding.ASCII.GetBytes("\"sto"), 0xC0, 0xAF, .. Encoding.ASCII.GetBytes("ry\":{\"int\":1}")], null },
        { Encoding.ASCII.GetBytes("\"st\\ud800ory\":{\"int\":1}"), null },
    };

    [Theory]
    [MemberData(nameof(InvalidText))]
    public void Invalid_text_in_one_entry_drops_that_entry_alone(byte[] bad, string? named)
    {
        Directory.CreateDirectory(dir);
        var content = Encoding.ASCII.GetBytes(File(Good + ",")).ToList();
        // The text ends in two closing braces, so this index lies just before them, after the
        // comma and still inside "values". The file is built from bytes because a string could not
        // carry the invalid sequences unchanged.
        int end = content.Count - 2;
        content.InsertRange(end, bad);
        System.IO.File.WriteAllBytes(FilePath, [.. content]);
        var log = new Log();
        var s = new SettingsStore(log, dir);
        AssertGoodValuesKept(s);
        // The five good entries and nothing else: the bad one must not survive under a mended name
        // or with a mended text.
        Assert.Equal(5, s.Count);
        var line = Assert.Single(log.Lines);
        // A null in the data means that the name itself could not be read, so the log has to say
        // so instead of quoting it.
        Assert.Contains(named ?? "without a readable name", line);
        Assert.Contains("every other setting is kept", line);
        // The copy is compared as bytes, because decoding it would replace the invalid ones and
        // hide a difference.
        Assert.Equal(content, System.IO.File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, SettingsStore.FileName + ".broken-*"))));
        Assert.True(s.Flush());
        var log2 = new Log();
        AssertGoodValuesKept(new SettingsStore(log2, dir));
        Assert.Empty(log2.Lines);
    }

    /// <summary>
    /// The file this version writes to when the main one belongs to a newer version.
    /// </summary>
    private string OwnFile => Path.Combine(dir, SettingsStore.OwnVersionFileName);

    // A newer game's file: entries this version knows, one it does not, and members of its own around them.
    private static readonly string Newer = "{\"format\":\"meadow-hop-settings\",\"version\":2,\"profile\":{\"name\":\"Pip\"},\"values\":{" + Good +
        ",\"hatColour\":{\"colour\":[1,0,0]}}}";

    [Fact]
    public void A_newer_versions_file_is_read_as_far_as_understood_and_never_written_over()
    {
        Directory.CreateDirectory(dir);
        System.IO.File.WriteAllText(FilePath, Newer);
        var log = new Log();
        var s = new SettingsStore(log, dir);
        AssertGoodValuesKept(s);
        var line = Assert.Single(log.Lines);
        Assert.Contains("newer version of the game (version 2)", line);
        // The one entry is hatColour, whose type name this version does not know; the "profile"
        // member outside "values" is not counted.
        Assert.Contains("1 entries this version does not understand", line);
        Assert.Contains(OwnFile, line);
        // The store's own path has moved to the second file, so later writes cannot reach the
        // newer one.
        Assert.Equal(OwnFile, s.FilePath);

        // This version's changes go beside it; the newer file stays byte for byte, and nothing is set aside.
        s.SetInt("level", 3);
        // One value is changed and one removed, because a removal could be undone at the next
        // start if lives were filled in again from the newer file.
        s.DeleteKey("lives");
        Assert.True(s.Flush());
        Assert.Equal(Newer, System.IO.File.ReadAllText(FilePath));
        Assert.Empty(Directory.GetFiles(dir, "*.broken-*"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        // The next start of this version takes up where it left off.
        var log2 = new Log();
        var again = new SettingsStore(log2, dir);
        // Both files exist now, and the one written last, this version's own, is the one read.
        Assert.Equal(3, again.GetInt("level"));
        Assert.False(again.HasKey("lives"));
        Assert.Equal("uk_UK", again.GetString("language"));
        Assert.Contains(OwnFile, Assert.Single(log2.Lines));

        // Once the newer game has played since, its file is the one read.
        System.IO.File.SetLastWriteTimeUtc(FilePath, System.IO.File.GetLastWriteTimeUtc(OwnFile).AddMinutes(1));
        // The newer file now has the later write time, so level is 2 and lives is back, and this
        // version's own changes no longer show.
        AssertGoodValuesKept(new SettingsStore(new Log(), dir));
        Assert.Equal(Newer, System.IO.File.ReadAllText(FilePath));
    }

    /// <summary>
    /// In the first row "values" is a list instead of an object, and in the second it is missing,
    /// so there is nothing to read from either.
    /// </summary>
    [Theory]
    [InlineData("\"values\":[1,2]")]
    [InlineData("\"entries\":{}")]
    public void A_newer_versions_file_this_version_understands_nothing_of_is_still_left_alone(string body)
    {
        Directory.CreateDirectory(dir);
        var content = "{\"format\":\"meadow-hop-settings\",\"version\":7," + body + "}";
        System.IO.File.WriteAllText(FilePath, content);
        var s = new SettingsStore(new Log(), dir);
        // The store starts empty instead of failing, and can still take and save settings.
        Assert.Equal(0, s.Count);
        s.SetInt("level", 1);
        Assert.True(s.Flush());
        Assert.Equal(content, System.IO.File.ReadAllText(FilePath));
        Assert.Equal(1, new SettingsStore(new Log(), dir).GetInt("level"));
    }

    [Fact]
    public void A_byte_order_mark_before_the_file_is_read_past()
    {
        Directory.CreateDirectory(dir);
        // The three leading bytes are the UTF-8 byte order mark. The file counts as sound, so
        // there is neither a log line nor a copy set aside.
        System.IO.File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(File(Good))]);
        var log = new Log();
        AssertGoodValuesKept(new SettingsStore(log, dir));
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(dir, SettingsStore.FileName + ".broken-*"));
    }

    [Fact]
    public void A_failed_write_stays_pending_and_is_tried_again_about_once_a_second_and_at_shutdown()
    {
        // The store reads this variable through the delegate, so time moves only when the test
        // adds to it.
        long now = 0;
        var log = new Log();
        var s = new SettingsStore(log, dir, () => now);
        // A folder at the temporary name: the write fails until it is gone.
        var blocker = Directory.CreateDirectory(FilePath + ".tmp");
        // With a file inside, the folder cannot be removed by a plain delete either, so it stays
        // in the way until the recursive delete below.
        System.IO.File.WriteAllText(Path.Combine(blocker.FullName, "x"), "x");
        s.SetInt("level", 2);
        s.FlushIfDue();
        // The change must still be marked as unsaved after the failure, or no later call would try
        // it again.
        Assert.True(s.IsDirty);
        Assert.Equal(0, s.WriteCount);
        blocker.Delete(true);
        // Within the second nothing is tried, so nothing is written yet.
        now += SettingsStore.RetryMs / 2;
        s.FlushIfDue();
        Assert.False(System.IO.File.Exists(FilePath));
        // Together with the half above, one and a half retry intervals have now passed since the
        // failure, so this call may write.
        now += SettingsStore.RetryMs;
        s.FlushIfDue();
        Assert.False(s.IsDirty);
        Assert.Equal(2, new SettingsStore(new Log(), dir).GetInt("level"));
        // The failed attempt is logged once; the call that came too early adds no line.
        Assert.Single(log.Lines, l => l.Contains("cannot be written", StringComparison.Ordinal));

        // Blocked again; the shutdown write does not wait for the second.
        blocker.Create();
        s.SetInt("level", 3);
        s.FlushIfDue();
        Assert.True(s.IsDirty);
        blocker.Delete();
        // The clock has not moved since the failure, so Flush has to write without regard to the
        // retry interval.
        Assert.True(s.Flush());
        Assert.Equal(3, new SettingsStore(new Log(), dir).GetInt("level"));
    }
}
