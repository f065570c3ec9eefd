using System.Text.Json;

namespace MeadowHop.Game.Tests.Content;

/// <summary>
/// A pit of a shipped level looks like the hole it is: thorns across its death line, and from its rim down to them
/// its air darkens, so no cell of it shows the bare backdrop's pale green, which reads as ground.
/// </summary>
public sealed class PitLookTests
{
    [Theory]
    [InlineData("Level1-1")]
    [InlineData("Level1-2")]
    [InlineData("TestMechanic")]
    public void Every_pit_darkens_from_its_rim_down_to_its_thorns(string level)
    {
        using var map = ContentFiles.Json(Path.Combine(ContentFiles.Assets, "Levels", level + ".tmj"));
        using var tileset = ContentFiles.Json(Path.Combine(ContentFiles.Assets, "Levels", "meadow.tsj"));
        var names = new Dictionary<int, string>();
        foreach (var t in tileset.RootElement.GetProperty("tiles").EnumerateArray())
            foreach (var p in t.GetProperty("properties").EnumerateArray())
                if (p.GetProperty("name").GetString() == "name") names[t.GetProperty("id").GetInt32() + 1] = p.GetProperty("value").GetString()!;
        var root = map.RootElement;
        int width = root.GetProperty("width").GetInt32();
        int[] Layer(string name) => root.GetProperty("layers").EnumerateArray().Single(l => l.GetProperty("name").GetString() == name)
            .GetProperty("data").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        int[] ground = Layer("Ground"), deco = Layer("Decoration");
        string Name(int[] layer, int col, int row) => names.GetValueOrDefault(layer[row * width + col], "");
        // Planks and leaf pads are ground only from above: a pit's wall is earth or stone.
        bool Wall(int col, int row) => Name(ground, col, row) is { Length: > 0 } n && !n.StartsWith("plank") && n != "leaf_pad";
        var lines = root.GetProperty("layers").EnumerateArray().Where(l => l.TryGetProperty("objects", out _))
            .SelectMany(l => l.GetProperty("objects").EnumerateArray()).Where(o => o.GetProperty("type").GetString() == "DeathLine").ToList();
        Assert.NotEmpty(lines);
        var wrong = new List<string>();
        foreach (var line in lines)
        {
            int left = (int)line.GetProperty("x").GetDouble() / 16, right = left + (int)line.GetProperty("width").GetDouble() / 16 - 1;
            int thorns = (int)line.GetProperty("y").GetDouble() / 16;
            for (int col = left; col <= right; col++)
            {
                if (Name(deco, col, thorns) != "pit_thorns") wrong.Add($"column {col}: {Name(deco, col, thorns)} at the death line, no thorns");
                int shaded = 0;
                for (int row = thorns - 1; row >= 0 && Wall(left - 1, row) && Wall(right + 1, row); row--)
                {
                    if (Wall(col, row)) continue;
                    if (Name(deco, col, row).StartsWith("pit_shade")) shaded++;
                    else wrong.Add($"column {col}, row {row}: the pit's air shows \"{Name(deco, col, row)}\", not its shade");
                }
                if (shaded == 0) wrong.Add($"column {col}: no shade over the thorns");
            }
        }
        Assert.True(wrong.Count == 0, level + ":\n" + string.Join("\n", wrong.Take(20)));
    }

    // The shade is drawn in whole palette pixels of the brambles' own dark, more of them the nearer the thorns.
    [Fact]
    public void The_pits_shade_darkens_downwards_in_the_brambles_colour()
    {
        using var tileset = ContentFiles.Json(Path.Combine(ContentFiles.Assets, "Levels", "meadow.tsj"));
        int columns = tileset.RootElement.GetProperty("columns").GetInt32();
        var ids = new Dictionary<string, int>();
        foreach (var t in tileset.RootElement.GetProperty("tiles").EnumerateArray())
            foreach (var p in t.GetProperty("properties").EnumerateArray())
                if (p.GetProperty("name").GetString() == "name") ids[p.GetProperty("value").GetString()!] = t.GetProperty("id").GetInt32();
        var tiles = ContentFiles.Png(ContentFiles.Art("tiles.png"));
        int previous = 0;
        var colours = new HashSet<uint>();
        foreach (var name in (string[])["pit_shade_1", "pit_shade_2", "pit_shade_3"])
        {
            int id = ids[name], x0 = id % columns * 16, y0 = id / columns * 16;
            int dark = 0;
            for (int y = 0; y < 16; y++)
                for (int x = 0; x < 16; x++)
                {
                    uint c = tiles.At(x0 + x, y0 + y);
                    if ((c & 0xff) == 0) continue;
                    dark++;
                    colours.Add(c);
                }
            Assert.True(dark > previous, $"{name} has {dark} dark pixels, the row above it {previous}");
            previous = dark;
        }
        Assert.Single(colours);
    }
}
