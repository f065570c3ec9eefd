using System.Text.Json;

namespace MeadowHop.EndToEnd;

/// <summary>The real game stopping on an error: a report for a bug report lands in the settings folder, named in the last line.</summary>
[Collection("Window")]
public sealed class CrashReportTests(XDisplay x)
{
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crash_writes_a_report_into_the_settings_folder_and_names_it_in_the_last_line(bool settingsDir)
    {
        var home = Game.TempFolder();
        var folder = settingsDir ? Path.Combine(home, "games", "meadow") : Path.Combine(home, ".local", "share", "meadow-hop");
        try
        {
            // A broken settings file puts a line naming a path under the home folder into the log the report ends with.
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "settings.json"), "not a settings file");
            var (_, help, _) = Game.RunToEnd(null, ["--help"]);
            var version = help.Split('\n')[0].Trim();
            string[] args = ["--crash-test", "--scene", "TestMechanic", "--frames", "600", "--size", "320x180"];
            var (code, _, err) = Game.RunToEnd(x.Name, settingsDir ? [.. args, "--settings-dir", folder] : args, 60000,
                new Dictionary<string, string> { ["HOME"] = home }, unset: ["XDG_DATA_HOME"]);

            Assert.True(code == 1, $"exit {code}: {err}");
            var last = err.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
            const string said = "MeadowHop: the game stopped on an error; a crash report is in ";
            Assert.StartsWith(said, last);
            var path = last[said.Length..last.IndexOf(" (please attach", StringComparison.Ordinal)];
            Assert.Equal(folder, Path.GetDirectoryName(path));
            Assert.StartsWith("crash-", Path.GetFileName(path));
            var report = File.ReadAllText(path);
            Assert.StartsWith(version + " crash report, ", report);
            Assert.Contains("platform: ", report);
            Assert.Contains("System.InvalidOperationException: A deliberate error", report);
            Assert.Contains("   at MeadowHop.", report);
            Assert.Contains("log lines:", report);
            Assert.Contains("settings.json is unusable", report);
            Assert.Contains("error: The game stopped", report);
            // No path of the player's but as ~.
            Assert.DoesNotContain(home, report);
            Assert.Contains(settingsDir ? "~/games/meadow/settings.json" : "~/.local/share/meadow-hop/settings.json", report);
            // The settings reached the disk all the same.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "settings.json")));
            Assert.Equal("meadow-hop-settings", doc.RootElement.GetProperty("format").GetString());
        }
        finally { Directory.Delete(home, true); }
    }
}
