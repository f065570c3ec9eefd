/*
 * Checks pits in two ways: the level tests walk a map's cells by tile name, and the two picture
 * tests count the pixels of the tiles those cells use. TileNames joins a map with the tileset,
 * turning the numbers in a layer into names, and has to stay undisposed while its Root is being
 * read. The level tests gather their faults in a list and assert once at the end, so a single run
 * shows up to 20 wrong cells.
 */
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
        using var map = new TileNames(level);
        var root = map.Root;
        int width = map.Width;
        // Each layer is one flat array, row after row, fetched once here because Layer searches
        // and parses the JSON on each call.
        int[] ground = map.Layer("Ground"), deco = map.Layer("Decoration");
        string Name(int[] layer, int col, int row) => map.Name(layer, col, row);
        // Planks and leaf pads are ground only from above: a pit's wall is earth or stone.
        bool Wall(int col, int row) => Name(ground, col, row) is { Length: > 0 } n && !n.StartsWith("plank") && n != "leaf_pad";
        // Only object layers have "objects"; the tile layers are passed over by TryGetProperty,
        // where GetProperty would throw.
        var lines = root.GetProperty("layers").EnumerateArray().Where(l => l.TryGetProperty("objects", out _))
            .SelectMany(l => l.GetProperty("objects").EnumerateArray()).Where(o => o.GetProperty("type").GetString() == "DeathLine").ToList();
        // A map without death lines would otherwise pass with nothing checked.
        Assert.NotEmpty(lines);
        var wrong = new List<string>();
        foreach (var line in lines)
        {
            // Objects are placed in pixels, 16 to a cell, and both ends are inclusive: x 160 and
            // width 48 give columns 10 to 12. The cells at left - 1 and right + 1 are read as the
            // pit's walls, so the map needs a column on either side.
            int left = (int)line.GetProperty("x").GetDouble() / 16, right = left + (int)line.GetProperty("width").GetDouble() / 16 - 1;
            int thorns = (int)line.GetProperty("y").GetDouble() / 16;
            for (int col = left; col <= right; col++)
            {
                if (Name(deco, col, thorns) != "pit_thorns") wrong.Add($"column {col}: {Name(deco, col, thorns)} at the death line, no thorns");
                int shaded = 0;
                // Climbs from the row over the thorns for as long as both side walls stand; the
                // first row where either is missing is above the rim. All columns of a line use
                // the same two walls, so they share one rim.
                for (int row = thorns - 1; row >= 0 && Wall(left - 1, row) && Wall(right + 1, row); row--)
                {
                    // Earth or stone inside the pit needs no shade. Planks and leaf pads are not
                    // walls here, so the cell behind them must still be shaded.
                    if (Wall(col, row)) continue;
                    if (Name(deco, col, row).StartsWith("pit_shade")) shaded++;
                    else wrong.Add($"column {col}, row {row}: the pit's air shows \"{Name(deco, col, row)}\", not its shade");
                }
                // Also catches a pit with no wall right above its thorns, where the climb ends
                // before its first step and reports nothing.
                if (shaded == 0) wrong.Add($"column {col}: no shade over the thorns");
            }
        }
        Assert.True(wrong.Count == 0, level + ":\n" + string.Join("\n", wrong.Take(20)));
    }

    [Theory]
    [InlineData("Level1-1")]
    [InlineData("Level1-2")]
    [InlineData("TestMechanic")]
    public void Under_the_pits_floors_the_earth_is_dark_and_the_brambles_go_on_down(string level)
    {
        using var map = new TileNames(level);
        var root = map.Root;
        int width = map.Width, height = root.GetProperty("height").GetInt32();
        int[] ground = map.Layer("Ground"), deco = map.Layer("Decoration"), deep = map.Layer("Deep");
        string Name(int[] layer, int col, int row) => map.Name(layer, col, row);
        // The deep lies over the ground and what is buried in it: after them in the map, under the objects.
        var order = root.GetProperty("layers").EnumerateArray().Select(l => l.GetProperty("name").GetString()).ToList();
        // Exactly one layer may follow: of five layers, Deep must have index 3.
        Assert.Equal(order.Count - 2, order.IndexOf("Deep"));

        var pits = new HashSet<int>();
        // The deepest floor of all the pits, as the row of its first ground tile. The dark is
        // checked from this one row down across the whole map, so rows beneath a shallower pit's
        // own floor but above this one are not looked at.
        int floor = 0;
        for (int col = 0; col < width; col++)
            for (int row = 0; row < height; row++)
                if (Name(deco, col, row) == "pit_thorns")
                {
                    pits.Add(col);
                    // Goes down from the thorns to the first cell with ground: thorns in row 20
                    // over ground in row 22 give 22. Only the topmost thorns of a column are used.
                    int r = row;
                    while (r < height && Name(ground, col, r) == "") r++;
                    floor = Math.Max(floor, r);
                    break;
                }
        Assert.NotEmpty(pits);
        var wrong = new List<string>();
        for (int col = 0; col < width; col++)
        {
            bool pit = pits.Contains(col);
            for (int row = floor; row < height; row++)
                if (Name(deep, col, row) != (pit ? "pit_dark" : "deep_dark"))
                    wrong.Add($"column {col}, row {row}: \"{Name(deep, col, row)}\" under the pits' floors");
            // Earth fades into the dark over the rows above the floors, lighter higher up.
            if (!pit && !Name(deep, col, floor - 1).StartsWith("pit_shade", StringComparison.Ordinal))
                wrong.Add($"column {col}: the earth goes dark at once, without its fade");
        }
        Assert.True(wrong.Count == 0, level + ":\n" + string.Join("\n", wrong.Take(20)));
    }

    // The dark of the deep is the brambles' own, with the dirt's specks in the outline colour.
    [Fact]
    public void The_deep_is_drawn_in_the_brambles_dark()
    {
        using var tileset = ContentFiles.Json(Path.Combine(ContentFiles.Assets, "Levels", "meadow.tsj"));
        int columns = tileset.RootElement.GetProperty("columns").GetInt32();
        // Single makes the test fail if no tile or more than one carries the value.
        int id = tileset.RootElement.GetProperty("tiles").EnumerateArray()
            .Single(t => t.GetProperty("properties").EnumerateArray().Any(p => p.GetProperty("value").GetString() == "deep_dark")).GetProperty("id").GetInt32();
        var tiles = ContentFiles.Png(ContentFiles.Art("tiles.png"));
        var counts = new Dictionary<uint, int>();
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                // The tile's id gives its cell in the picture: with 20 columns, id 35 is column
                // 15, row 1, so its pixels start at x 240, y 16.
                uint c = tiles.At(id % columns * 16 + x, id / columns * 16 + y);
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        const uint antBody = 0x3d3049ff, outline = 0x2b1d2eff;
        // Sorted downwards, the keys must be exactly these two, the larger value first; any third
        // colour or a transparent pixel fails.
        Assert.Equal([antBody, outline], counts.Keys.Order().Reverse().ToArray());
        Assert.True(counts[antBody] > 200, $"{counts[antBody]} of 256 pixels in the brambles' dark");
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
        // Starting from zero, even the lightest shade must have at least one dark pixel.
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
                    // Any pixel not fully transparent counts as dark. Its alpha stays part of the
                    // colour, so a half-transparent one would add a second entry to the set and
                    // fail the last check.
                    if ((c & 0xff) == 0) continue;
                    dark++;
                    colours.Add(c);
                }
            // Strictly more each time: 40, 100, 180 would pass, 40, 40, 180 would not.
            Assert.True(dark > previous, $"{name} has {dark} dark pixels, the row above it {previous}");
            previous = dark;
        }
        Assert.Single(colours);
    }

    /// <summary>A shipped map with its tiles' names: the tileset names each tile by a property.</summary>
    internal sealed class TileNames : IDisposable
    {
        private readonly JsonDocument map;
        /// <summary>
        /// Keyed by the number a map stores, which is the tileset's local id plus one, because 0 in
        /// a layer means an empty cell.
        /// </summary>
        private readonly Dictionary<int, string> names = new();

        public TileNames(string level)
        {
            map = ContentFiles.Json(Path.Combine(ContentFiles.Assets, "Levels", level + ".tmj"));
            using var tileset = ContentFiles.Json(Path.Combine(ContentFiles.Assets, "Levels", "meadow.tsj"));
            foreach (var t in tileset.RootElement.GetProperty("tiles").EnumerateArray())
                foreach (var p in t.GetProperty("properties").EnumerateArray())
                    if (p.GetProperty("name").GetString() == "name") names[t.GetProperty("id").GetInt32() + 1] = p.GetProperty("value").GetString()!;
        }

        public JsonElement Root => map.RootElement;
        public int Width => Root.GetProperty("width").GetInt32();

        /// <summary>
        /// Throws if the map has no layer of that name or has two, and for an object layer, which
        /// holds no "data".
        /// </summary>
        public int[] Layer(string name) => Root.GetProperty("layers").EnumerateArray().Single(l => l.GetProperty("name").GetString() == name)
            .GetProperty("data").EnumerateArray().Select(e => e.GetInt32()).ToArray();

        /// <summary>
        /// In a map 100 wide, column 3 of row 2 is index 203. Empty cells and unnamed tiles both
        /// give "". The column is not checked against the width: -1 would read the end of the row
        /// above.
        /// </summary>
        public string Name(int[] layer, int col, int row) => names.GetValueOrDefault(layer[row * Width + col], "");

        /// <summary>The tileset's local id of a tile name.</summary>
        public int Id(string name) => names.Single(n => n.Value == name).Key - 1;

        public void Dispose() => map.Dispose();
    }
}
