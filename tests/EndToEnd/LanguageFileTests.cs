using System.Text.Json;

namespace MeadowHop.EndToEnd;

/// <summary>The real game with a language file whose values are not text: the menu's captions still show words.</summary>
[Collection("Window")]
public sealed class LanguageFileTests(XDisplay x)
{
    // The main menu after a fixed number of fixed-length frames, drawn from the given assets folder.
    private Picture Menu(string assets, string name, out string errors)
    {
        using var settings = new SettingsFolder();
        var shot = Path.Combine(settings.Path, name + ".png");
        var (code, _, err) = Game.RunToEnd(x.Name, ["--frames", "30", "--frame-time", "0.016666668", "--size", "960x540",
            "--screenshot", shot, "--assets", assets, "--settings-dir", settings.Path], timeoutMs: 60000);
        Assert.True(code == 0, $"exit {code}: {err}");
        errors = err;
        return Picture.FromPng(x.Name, shot);
    }

    [WindowTheory]
    [InlineData("7")]
    [InlineData("true")]
    [InlineData("[\"Play\"]")]
    public void Every_member_of_another_type_leaves_the_menu_as_the_english_file_draws_it(string value)
    {
        // The assets as shipped, linked file by file, but for the main menu's English file.
        var root = Game.TempFolder();
        try
        {
            foreach (var f in Directory.EnumerateFiles(Game.AssetsFolder, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(root, Path.GetRelativePath(Game.AssetsFolder, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.CreateSymbolicLink(to, f);
            }
            var file = Path.Combine(root, "Languages", "MainMenu", "en_US.json");
            var members = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
            File.Delete(file);
            File.WriteAllText(file, "{" + string.Join(",", members.Keys.Select(k => $"\"{k}\":{value}")) + "}");

            var shipped = Menu(Game.AssetsFolder, "shipped", out _);
            var broken = Menu(root, "broken", out var errors);
            int differing = 0;
            for (int yy = 0; yy < shipped.Height; yy++)
                for (int xx = 0; xx < shipped.Width; xx++)
                    if (!Picture.Near(shipped[xx, yy], broken[xx, yy], 8)) differing++;
            // Blank captions differ by over a thousand pixels here.
            Assert.True(differing < 50, $"{differing} pixels differ from the menu with the shipped words");
            var line = Assert.Single(errors.Split('\n'), l => l.Contains("en_US.json", StringComparison.Ordinal));
            Assert.Contains("textPlayButton", line);
        }
        finally { Directory.Delete(root, true); }
    }
}
