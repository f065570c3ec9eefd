/*
 * Checks that a SettingsStore keeps typed values across restarts and copes with cut, broken,
 * missing and unwritable files. xUnit builds a new instance for each test case, so each gets a
 * folder with a fresh GUID in its name, and Dispose removes it afterwards. A restart is played by
 * calling Open again on the same folder: the second store sees just what is on disk, so changes
 * must be flushed, directly or by an engine frame, before a reopened store can show them.
 */
using System.Text;
using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mh-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so a test
        // that created nothing still cleans up quietly.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private SettingsStore Open(Log? log = null) => new(log ?? new Log(), dir);

    [Fact]
    public void Missing_keys_read_as_zero_and_values_survive_a_restart_with_their_kinds()
    {
        var s = Open();
        Assert.False(s.HasKey("lives"));
        Assert.Equal(0, s.GetInt("lives"));
        Assert.Equal(0f, s.GetFloat("musicVolume"));
        Assert.Equal("", s.GetString("language"));
        s.SetInt("lives", 2);
        s.SetFloat("musicVolume", 0.37f);
        s.SetString("language", "uk_UK");
        s.SetInt("level", 3);
        // Deleted before the first flush, so the key has to be absent after the restart too.
        s.DeleteKey("level");
        Assert.True(s.Flush());
        var again = Open();
        Assert.Equal(2, again.GetInt("lives"));
        // Compared without a tolerance: the file must give back the very same single-precision
        // value, not a rounded one.
        Assert.Equal(0.37f, again.GetFloat("musicVolume"));
        Assert.Equal("uk_UK", again.GetString("language"));
        Assert.False(again.HasKey("level"));
        Assert.Equal(0, again.GetInt("musicVolume"));
    }

    [Fact]
    public void A_write_cut_off_at_any_byte_leaves_the_old_values_or_the_new_ones()
    {
        var s = Open();
        s.SetInt("lives", 3);
        s.SetString("language", "ru_RU");
        s.Flush();
        // The loop lays out both files by hand from these old bytes and the serialized new ones,
        // so a reopened store has to answer with lives 3, not 1.
        var oldBytes = File.ReadAllBytes(s.FilePath!);
        s.SetInt("lives", 1);
        s.SetFloat("soundVolume", 0.25f);
        var newBytes = s.Serialize();
        // Tries lengths 0, 7, 14 and so on, from an empty temporary file to a nearly or wholly
        // written one.
        for (int cut = 0; cut <= newBytes.Length; cut += 7)
        {
            // The process died while the temporary file was being written: the real file is untouched.
            File.WriteAllBytes(s.FilePath!, oldBytes);
            File.WriteAllBytes(s.FilePath! + ".tmp", newBytes[..cut]);
            var reopened = Open();
            Assert.Equal(3, reopened.GetInt("lives"));
            Assert.Equal("ru_RU", reopened.GetString("language"));
        }
        // The last pass left the old bytes in the real file, while s still holds its unflushed
        // changes; this flush is what brings in lives 1.
        s.Flush();
        var after = Open();
        Assert.Equal(1, after.GetInt("lives"));
        Assert.Equal(0.25f, after.GetFloat("soundVolume"));
    }

    /// <summary>
    /// The rows cover an empty file, a cut one, unusable versions (0, -2, 1.5 and a string), roots
    /// that are not objects, a format that is wrong, absent or not a string, and values that are
    /// absent or not an object. Several carry a lives entry of 3, so a count of 0 shows that
    /// nothing is salvaged from a rejected file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"format\":\"meadow-hop-settings\",\"version\":1,\"values\":{\"lives\":{\"int\":")]
    [InlineData("{\"format\":\"meadow-hop-settings\",\"version\":0,\"values\":{}}")]
    [InlineData("{\"format\":\"meadow-hop-settings\",\"version\":-2,\"values\":{}}")]
    [InlineData("{\"format\":\"meadow-hop-settings\",\"version\":1.5,\"values\":{}}")]
    [InlineData("{\"format\":\"meadow-hop-settings\",\"version\":\"2\",\"values\":{}}")]
    [InlineData("[1,2,3]")]
    [InlineData("\u00ff\u00fe garbage")]
    [InlineData("{\"format\":\"other-game-settings\",\"version\":1,\"values\":{\"lives\":{\"int\":3}}}")]
    [InlineData("{\"version\":1,\"values\":{\"lives\":{\"int\":3}}}")]
    [InlineData("{\"format\":7,\"version\":1,\"values\":{\"lives\":{\"int\":3}}}")]
    [InlineData("{\"format\":\"meadow-hop-settings\",\"version\":1}")]
    [InlineData("{\"format\":\"meadow-hop-settings\",\"version\":1,\"values\":[]}")]
    [InlineData("{\"format\":\"meadow-hop-settings\",\"version\":1,\"values\":\"lives=3\"}")]
    [InlineData("{\"format\":\"meadow-hop-settings\",\"version\":1,\"values\":null}")]
    [InlineData("\"meadow-hop-settings\"")]
    public void A_broken_file_is_set_aside_with_a_log_line_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, SettingsStore.FileName);
        File.WriteAllBytes(path, Encoding.Latin1.GetBytes(content));
        var log = new Log();
        var s = Open(log);
        Assert.Equal(0, s.Count);
        Assert.False(File.Exists(path));
        var aside = Directory.GetFiles(dir, SettingsStore.FileName + ".broken-*");
        Assert.Single(aside);
        Assert.Equal(content, Encoding.Latin1.GetString(File.ReadAllBytes(aside[0])));
        Assert.Contains(log.Lines, l => l.Contains("unusable"));
        // Rejecting the file must not leave the store read-only: a new value is flushed under the
        // normal name and read back.
        s.SetInt("lives", 3);
        Assert.True(s.Flush());
        Assert.Equal(3, Open().GetInt("lives"));
    }

    [Fact]
    public void Deleting_a_stored_key_alone_is_written_to_the_file()
    {
        var s = Open();
        s.SetInt("lives", 2);
        s.SetInt("level", 3);
        Assert.True(s.Flush());
        s.DeleteKey("level");
        Assert.True(s.Flush());
        var again = Open();
        Assert.False(again.HasKey("level"));
        Assert.Equal(2, again.GetInt("lives"));
        // Deleting a key that is not there has nothing to write.
        int writes = s.WriteCount;
        s.DeleteKey("level");
        s.Flush();
        Assert.Equal(writes, s.WriteCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_run_without_a_file_starts_empty_and_says_nothing(bool folderExists)
    {
        // Without the folder, the flush below has to succeed all the same, so the store cannot
        // rely on its caller to create it.
        if (folderExists) Directory.CreateDirectory(dir);
        var log = new Log();
        var s = Open(log);
        Assert.Equal(0, s.Count);
        Assert.Empty(log.Lines);
        s.SetInt("level", 1);
        Assert.True(s.Flush());
        Assert.Empty(log.Lines);
        Assert.Equal(1, Open().GetInt("level"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_values_in_memory_with_one_log_line()
    {
        Directory.CreateDirectory(dir);
        var blocker = Path.Combine(dir, "not-a-folder");
        // An ordinary file stands where the store expects its folder, so writing fails without any
        // change of permissions.
        File.WriteAllText(blocker, "x");
        var log = new Log();
        var s = new SettingsStore(log, blocker);
        s.SetInt("lives", 4);
        Assert.False(s.Flush());
        s.SetInt("lives", 5);
        Assert.False(s.Flush());
        Assert.Equal(5, s.GetInt("lives"));
        // Counts just the lines that match, after two failed flushes: the second failure must not
        // repeat the message.
        Assert.Single(log.Lines, l => l.Contains("cannot be written"));
    }

    [Fact]
    public void The_engine_writes_changed_settings_at_the_end_of_the_frame()
    {
        var store = Open();
        var host = new HeadlessHost(settings: store);
        host.Engine.StartWith("Test", s => s.Create("x"));
        store.SetInt("level", 2);
        // Setting a value changes memory alone; the file appears once the frame has run.
        Assert.False(File.Exists(store.FilePath));
        host.Frame();
        Assert.Equal(2, Open().GetInt("level"));
        int writes = store.WriteCount;
        host.Frames(10);
        Assert.Equal(writes, store.WriteCount);
    }
}
