/*
 * Checks the shipped art as plain data: every test loads its own PNG and JSON files through
 * ContentFiles and shares no state with the others. A pixel is one uint with red in the top byte
 * and alpha in the lowest, and Palette() brings the palette into that same form so that pixels can
 * be looked up in it directly. AllArt finds its pictures on disk, while the other tests name the
 * files they look at. The last test compares the tileset's description with the picture it points
 * to.
 */
using System.Text.Json;

namespace MeadowHop.Game.Tests.Content;

public class PictureTests
{
    /// <summary>
    /// An entry such as "#3d3049" loses its '#', is read as 0x3d3049, then shifted up a byte and
    /// given full alpha: 0x3d3049ff. This relies on six hex digits. Being a set, it counts a colour
    /// listed under two names once.
    /// </summary>
    static HashSet<uint> Palette()
    {
        using var doc = ContentFiles.Json(ContentFiles.Art("palette.json"));
        return doc.RootElement.GetProperty("colors").EnumerateObject()
            .Select(c => (Convert.ToUInt32(c.Value.GetString()!.TrimStart('#'), 16) << 8) | 0xffu).ToHashSet();
    }

    [Fact]
    public void The_palette_has_16_to_32_colours()
    {
        Assert.InRange(Palette().Count, 16, 32);
    }

    public static TheoryData<string> AllArt()
    {
        var d = new TheoryData<string>();
        // Sorted because the file system promises no order. The paths are made relative to Art,
        // since the test passes them back through ContentFiles.Art.
        foreach (var f in Directory.GetFiles(Path.Combine(ContentFiles.Assets, "Art"), "*.png", SearchOption.AllDirectories).Order())
            d.Add(Path.GetRelativePath(Path.Combine(ContentFiles.Assets, "Art"), f));
        return d;
    }

    [Theory]
    [MemberData(nameof(AllArt))]
    public void Every_picture_uses_only_palette_colours_or_full_transparency(string file)
    {
        var pal = Palette();
        var img = ContentFiles.Png(ContentFiles.Art(file));
        foreach (var c in img.Rgba)
        {
            // The cast keeps the lowest byte, the alpha. A pixel with alpha 0 passes whatever its
            // other bytes hold; one with alpha 128 fails even in a palette colour.
            byte a = (byte)c;
            Assert.True(a == 0 || (a == 255 && pal.Contains(c)), $"{file}: colour #{c:x8} is not in the palette");
        }
    }

    [Theory]
    [InlineData("Story/story_1_1_1.png")]
    [InlineData("Story/story_1_1_2.png")]
    [InlineData("Story/story_1_1_3.png")]
    [InlineData("Story/story_1_1_4.png")]
    [InlineData("Story/story_1_1_5.png")]
    [InlineData("Story/story_1_2_1.png")]
    [InlineData("Story/demo_end.png")]
    [InlineData("level_complete_bg.png")]
    public void Full_screen_pictures_are_16_by_9_and_opaque(string file)
    {
        var img = ContentFiles.Png(ContentFiles.Art(file));
        // Multiplied crosswise so no integer division hides a remainder: 320x180 gives 2880 on
        // both sides, 321x180 gives 2889 against 2880.
        Assert.Equal(img.W * 9, img.H * 16);
        Assert.All(img.Rgba, c => Assert.Equal(255u, c & 0xff));
    }

    [Fact]
    public void The_level_complete_sun_is_round()
    {
        var img = ContentFiles.Png(ContentFiles.Art("level_complete_bg.png"));
        int cx = img.W / 2, cy = img.H / 2;
        // From the sun's middle outwards to its rim, across and up (below it the hills stand in front): the same
        // distance both ways.
        int Reach(int dx, int dy)
        {
            // The colour to follow is taken two pixels out, where the walk also starts, so the
            // result is the first distance at which the colour changes or the picture ends. The
            // bounds come before At in the condition and cover only the two directions used, right
            // and up.
            uint ray = img.At(cx + dx * 2, cy + dy * 2);
            int k = 2;
            while (cx + dx * k < img.W && cy + dy * k >= 0 && img.At(cx + dx * k, cy + dy * k) == ray) k++;
            return k;
        }
        int across = Reach(1, 0), up = Reach(0, -1);
        // Keeps the roundness check from passing on nothing: a walk that stopped at once both ways
        // would give equal distances, and one that ran off the top would end past half the height.
        Assert.True(across > 20 && up < img.H / 2, $"no rim found from the middle: {across} across, {up} up");
        Assert.InRange(across - up, -1, 1);
    }

    [Theory]
    [InlineData("bg_sky.png")]
    [InlineData("bg_hills.png")]
    [InlineData("bg_bushes.png")]
    [InlineData("bg_stalks.png")]
    public void Background_layers_repeat_without_a_seam(string file)
    {
        var img = ContentFiles.Png(ContentFiles.Art(file));
        // The last column must continue into the first as smoothly as any two neighbouring columns do.
        int Diff(int a, int b) => Enumerable.Range(0, img.H).Count(y => img.At(a, y) != img.At(b, y));
        int seam = Diff(img.W - 1, 0);
        var near = Enumerable.Range(0, img.W - 1).Select(x => Diff(x, x + 1)).Order().ToList();
        // With 320 columns there are 319 differences, and index 303 of the sorted list leaves only
        // 15 larger ones. The seam is so held to the picture's own detail, not to a fixed number.
        int usual = near[(int)(near.Count * 0.95)];
        Assert.True(seam <= usual, $"{file}: seam differs in {seam} rows, 95% of neighbouring columns in at most {usual}");
    }

    [Fact]
    public void Window_icon_is_64_square()
    {
        var img = ContentFiles.Png(ContentFiles.Art("icon.png"));
        Assert.Equal((64, 64), (img.W, img.H));
    }

    [Fact]
    public void Tileset_describes_its_picture_and_uses_known_colliders()
    {
        using var doc = ContentFiles.Json(Path.Combine(ContentFiles.Assets, "Levels", "meadow.tsj"));
        var r = doc.RootElement;
        Assert.Equal("../Art/tiles.png", r.GetProperty("image").GetString());
        // The image path is relative to the tileset's own folder, hence the join with Levels.
        var img = ContentFiles.Png(Path.Combine(ContentFiles.Assets, "Levels", r.GetProperty("image").GetString()!));
        Assert.Equal(img.W, r.GetProperty("imagewidth").GetInt32());
        Assert.Equal(img.H, r.GetProperty("imageheight").GetInt32());
        Assert.Equal(16, r.GetProperty("tilewidth").GetInt32());
        int cols = r.GetProperty("columns").GetInt32(), count = r.GetProperty("tilecount").GetInt32();
        Assert.Equal(img.W / 16, cols);
        // The last row of the picture may be partly unused, so the count may fall short of the
        // grid but not exceed it.
        Assert.True(count <= cols * (img.H / 16));
        var allowed = new HashSet<string> { "full", "slope_up1", "slope_down1", "slope_up2a", "slope_up2b", "slope_down2a", "slope_down2b", "top" };
        var seen = new HashSet<string>();
        foreach (var t in r.GetProperty("tiles").EnumerateArray())
        {
            Assert.InRange(t.GetProperty("id").GetInt32(), 0, count - 1);
            foreach (var p in t.GetProperty("properties").EnumerateArray())
                if (p.GetProperty("name").GetString() == "collider")
                {
                    var v = p.GetProperty("value").GetString()!;
                    Assert.Contains(v, allowed);
                    seen.Add(v);
                }
        }
        // Every value seen is already known to be allowed, so this fails only when an allowed
        // collider is used by no tile. A new collider must be added to the list and the tileset
        // together.
        Assert.Equal(allowed, seen);
    }
}
