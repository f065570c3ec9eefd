using System.Globalization;
using System.Text.Json.Nodes;

namespace MeadowHop.EndToEnd;

/// <summary>The real window drawing language texts far longer than anything shipped.</summary>
[Collection("Window")]
public sealed class LongTextTests(XDisplay x)
{
    /// <summary>The shipped assets as links in a temp folder, with one language file replaced by the given text.</summary>
    internal static string AssetsWith(string relative, string contents)
    {
        var root = Game.TempFolder();
        foreach (var f in Directory.GetFiles(Game.AssetsFolder, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Game.AssetsFolder, f).Replace('\\', '/');
            var to = Path.Combine(root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            if (rel == relative) File.WriteAllText(to, contents);
            else File.CreateSymbolicLink(to, f);
        }
        return root;
    }

    [WindowFact]
    public void A_caption_of_a_million_letters_draws_no_more_glyphs_than_the_screen_holds()
    {
        const string file = "Languages/MainMenu/en_US.json";
        var words = JsonNode.Parse(File.ReadAllText(Path.Combine(Game.AssetsFolder, file)))!.AsObject();
        words["textPlayButton"] = new string('a', 1_000_000);
        words["textExitQuestion"] = string.Concat(Enumerable.Repeat("quit the meadow ", 60_000));
        var assets = AssetsWith(file, words.ToJsonString());
        var settings = Game.TempFolder();
        try
        {
            var (code, stdout, stderr) = Game.RunToEnd(x.Name, ["--frames", "20", "--stats", "--size", "1280x720", "--assets", assets,
                "--settings-dir", settings], timeoutMs: 120000);
            Assert.True(code == 0, stderr);
            var line = stdout.Split('\n').Single(l => l.StartsWith("most textured quads in one frame ", StringComparison.Ordinal));
            long quads = long.Parse(line["most textured quads in one frame ".Length..], CultureInfo.InvariantCulture);
            // The menu's art and a row of letters across the screen, not the million letters of the text.
            Assert.InRange(quads, 50, 5000);
        }
        finally
        {
            Directory.Delete(assets, true);
            Directory.Delete(settings, true);
        }
    }
}
