/*
 * Checks how a crash report is made: WithoutHome replaces the home folder in a text, Compose
 * builds the report from the version, the error and the log lines, and Write saves it. Compose
 * takes the home folder and the time as arguments, so the tested header and paths do not depend on
 * the machine or the clock. Write touches the disk, so its test works in a temporary folder and
 * deletes it at the end.
 */
namespace MeadowHop.Platform.Tests;

/// <summary>The crash report's text: everything a bug report needs, and the home folder only as ~.</summary>
public class CrashReportTests
{
    /// <summary>
    /// The folder is replaced only where the match ends a path part: /home/pipe and /home/pip2 stay
    /// whole. A trailing slash on the home is ignored. A home of /, empty or null leaves the text
    /// unchanged; replacing / would put tildes into ordinary paths.
    /// </summary>
    [Theory]
    [InlineData("/home/pip", "at /home/pip/.local/share/meadow-hop/settings.json", "at ~/.local/share/meadow-hop/settings.json")]
    [InlineData("/home/pip/", "\"/home/pip\" and /home/pip, and (/home/pip)", "\"~\" and ~, and (~)")]
    [InlineData("/home/pip", "/home/pipe/other and /home/pip2", "/home/pipe/other and /home/pip2")]
    [InlineData("/home/pip", "line one /home/pip\nline two", "line one ~\nline two")]
    [InlineData("/", "/usr/lib and /home", "/usr/lib and /home")]
    [InlineData("", "/home/pip", "/home/pip")]
    [InlineData(null, "/home/pip", "/home/pip")]
    public void The_home_folder_is_written_as_a_tilde_where_it_starts_a_path(string? home, string text, string expected) =>
        Assert.Equal(expected, CrashReport.WithoutHome(text, home));

    [Fact]
    public void A_report_has_the_version_the_platform_the_error_with_its_stack_and_the_last_log_lines()
    {
        Exception error;
        // Thrown and caught because an exception that is only constructed has no stack trace, and
        // the stack is checked below.
        try { throw new InvalidOperationException("at /home/pip/game the frame failed"); }
        catch (InvalidOperationException e) { error = e; }
        var lines = Enumerable.Range(1, 100).Select(i => $"info: line {i} in /home/pip/x").ToList();
        var text = CrashReport.Compose("1.2.3", error, lines, "/home/pip", new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        Assert.StartsWith("Meadow Hop 1.2.3 crash report, 2027-01-02 03:04:05 UTC", text);
        Assert.Contains("platform: ", text);
        Assert.Contains("System.InvalidOperationException: at ~/game the frame failed", text);
        Assert.Contains("   at MeadowHop.Platform.Tests.CrashReportTests", text);
        Assert.Contains($"last {CrashReport.LogLines} log lines:", text);
        Assert.Contains("info: line 100 in ~/x", text);
        Assert.Contains($"info: line {101 - CrashReport.LogLines} in", text);
        Assert.DoesNotContain($"info: line {100 - CrashReport.LogLines} in", text);
        Assert.DoesNotContain("/home/pip", text);
    }

    [Fact]
    public void A_report_never_writes_over_an_earlier_one()
    {
        var folder = Directory.CreateTempSubdirectory("meadow-crash-").FullName;
        try
        {
            // Both reports get the same time, so a file name built from the time alone would
            // collide.
            var at = new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc);
            var first = CrashReport.Write(folder, "first", at, out _);
            var second = CrashReport.Write(folder, "second", at, out _);
            Assert.NotNull(first);
            Assert.NotNull(second);
            Assert.NotEqual(first, second);
            Assert.Equal("first", File.ReadAllText(first));
            Assert.Equal("second", File.ReadAllText(second));
            // A folder that cannot be made gives the reason instead of a path.
            var blocked = Path.Combine(folder, "file");
            // A file now stands where a folder is needed, so creating a folder inside it fails.
            File.WriteAllText(blocked, "");
            Assert.Null(CrashReport.Write(Path.Combine(blocked, "inside"), "x", at, out var problem));
            Assert.False(string.IsNullOrEmpty(problem));
        }
        finally { Directory.Delete(folder, true); }
    }
}
