namespace MeadowHop.Game.Tests.Content;

/// <summary>
/// The far landmarks (the stone arch, the ant hills) are solid: drawn opaque in hazed copies of the ground's tiles,
/// so the hills behind never show through them, and paler than the ground the hero walks on, so they read as far.
/// </summary>
public sealed class LandmarkLookTests
{
    [Theory]
    [InlineData("Level1-1")]
    [InlineData("Level1-2")]
    public void Landmarks_are_opaque_hazed_copies_of_the_ground(string level)
    {
        using var map = new PitLookTests.TileNames(level);
        var layer = map.Root.GetProperty("layers").EnumerateArray().Single(l => l.GetProperty("name").GetString() == "Landmarks");
        Assert.Equal(1.0, layer.GetProperty("opacity").GetDouble());
        var data = map.Layer("Landmarks");
        var names = new HashSet<string>();
        for (int i = 0; i < data.Length; i++)
            if (data[i] != 0) names.Add(map.Name(data, i % map.Width, i / map.Width));
        Assert.NotEmpty(names);
        var tiles = ContentFiles.Png(ContentFiles.Art("tiles.png"));
        foreach (var far in names)
        {
            Assert.StartsWith("far_", far);
            var (farPx, nearPx) = (Pixels(tiles, map.Id(far)), Pixels(tiles, map.Id(far[4..])));
            // Opaque exactly where the near tile is, and lighter.
            Assert.Equal(nearPx.Select(p => p & 0xff), farPx.Select(p => p & 0xff));
            Assert.DoesNotContain(farPx, p => (p & 0xff) is not (0 or 0xff));
            Assert.True(Light(farPx) > Light(nearPx) + 20, $"{far}: {Light(farPx):F0} is not paler than {Light(nearPx):F0}");
        }
    }

    private static uint[] Pixels(ContentFiles.Image sheet, int id)
    {
        int columns = sheet.W / 16;
        return [.. Enumerable.Range(0, 256).Select(i => sheet.At(id % columns * 16 + i % 16, id / columns * 16 + i / 16))];
    }

    // Mean brightness of the opaque pixels, 0 to 255.
    private static double Light(uint[] px) =>
        px.Where(p => (p & 0xff) != 0).Average(p => ((p >> 24) + ((p >> 16) & 0xff) + ((p >> 8) & 0xff)) / 3.0);
}
