using System.Diagnostics;
using System.Text.Json.Nodes;

namespace MeadowHop.EndToEnd;

/// <summary>
/// A player's map played with --level in the real window, saved again while it is played, as Tiled and other
/// editors save: the level is rebuilt for a good save, a damaged one is refused over the running level.
/// </summary>
[Collection("Window")]
public class LevelMakingTests(XDisplay x)
{
    private static string NewMap(string folder, string name = "mine.tmj")
    {
        var path = Path.Combine(folder, name);
        File.Copy(Path.Combine(Game.AssetsFolder, "Levels", "TestMechanic.tmj"), path);
        return path;
    }

    private static bool Within(Func<bool> test, int timeoutMs = 20000)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            if (test()) return true;
            Thread.Sleep(30);
        }
        return test();
    }

    private static int Count(string text, string line) => text.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));

    // As Tiled saves: the whole file written beside it, then renamed over it.
    private static void SaveAtomically(string path, string text)
    {
        File.WriteAllText(path + ".part", text);
        File.Move(path + ".part", path, overwrite: true);
    }

    [WindowFact]
    public void A_map_played_with_level_is_rebuilt_on_each_save_and_a_damaged_save_keeps_the_level_running()
    {
        var folder = Game.TempFolder();
        var map = NewMap(folder);
        using var g = new RunningGame(x, "--level", map, "--size", "1440x810");
        var good = File.ReadAllText(map);
        var changed = JsonNode.Parse(good)!.AsObject();
        changed["properties"] = new JsonArray(new JsonObject { ["name"] = "title", ["type"] = "string", ["value"] = "Mine" });

        SaveAtomically(map, changed.ToJsonString());
        Assert.True(Within(() => Count(g.Errors, "level reloaded: " + map) == 1), g.Errors);
        g.Save(Path.Combine(MenuFlowTests.ShotFolder, "level-reloaded-1440.png"));

        // Half a file, written in place as a plain editor does.
        File.WriteAllText(map, good[..(good.Length / 2)]);
        Assert.True(Within(() => g.Errors.Contains("Level refused: mine.tmj: ", StringComparison.Ordinal)), g.Errors);
        g.Save(Path.Combine(MenuFlowTests.ShotFolder, "level-refused-1440.png"));
        Assert.False(g.HasExited);

        SaveAtomically(map, good);
        Assert.True(Within(() => Count(g.Errors, "level reloaded: " + map) == 2), g.Errors);
        Assert.False(g.HasExited);
        Assert.DoesNotContain("failed", g.Errors, StringComparison.OrdinalIgnoreCase);
        var stored = g.StoredText();
        Assert.DoesNotContain("\"lives\"", stored);
        Assert.DoesNotContain("\"level\"", stored);
    }

    [Fact]
    public void Level_names_a_missing_map_and_help_names_the_levels_folder()
    {
        var folder = Game.TempFolder();
        var (code, _, stderr) = Game.RunToEnd(null, ["--level", Path.Combine(folder, "none.tmj"), "--settings-dir", folder]);
        Assert.Equal(2, code);
        Assert.Contains("none.tmj", stderr);
        var (help, stdout, _) = Game.RunToEnd(null, ["--help", "--settings-dir", folder]);
        Assert.Equal(0, help);
        Assert.Contains("--level PATH.tmj", stdout);
        Assert.Contains(Path.Combine(Path.GetFullPath(folder), "levels"), stdout);
    }
}
