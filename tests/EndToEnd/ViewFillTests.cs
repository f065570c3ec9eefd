namespace MeadowHop.EndToEnd;

/// <summary>
/// The main menu at window sizes that are no whole multiple of its art, at 16:9, 4:3, 16:10 and 21:9: the picture
/// is filled to its last pixel (no sky left bare around a smaller backdrop, no black seam), and only the
/// letterbox outside it is black.
/// </summary>
[Collection("Window")]
public class ViewFillTests(XDisplay x)
{
    // What the window clears to behind the menu's pictures: seen only where a backdrop falls short.
    private static readonly (int, int, int) BareSky = (140, 204, 242);

    [WindowTheory]
    [InlineData(640, 360, "en_US")]
    [InlineData(1000, 900, "ru_RU")]
    [InlineData(1024, 768, "uk_UK")]
    [InlineData(1280, 720, "en_US")]
    [InlineData(1536, 864, "uk_UK")]
    [InlineData(1600, 900, "ru_RU")]
    [InlineData(1200, 675, "ru_RU")]
    [InlineData(1680, 1050, "en_US")]
    [InlineData(1920, 823, "uk_UK")]
    public void The_menu_fills_its_picture_with_no_seam_at_any_window_size(int width, int height, string language)
    {
        var settings = Game.TempFolder();
        File.WriteAllText(Path.Combine(settings, "settings.json"),
            $$"""{ "format": "meadow-hop-settings", "version": 1, "values": { "language": { "string": "{{language}}" } } }""");
        var shot = Path.Combine(Game.TempFolder(), "menu.png");
        var (code, _, err) = Game.RunToEnd(x.Name, ["--size", $"{width}x{height}", "--frames", "20", "--screenshot", shot, "--settings-dir", settings]);
        Assert.True(code == 0, err);
        var p = Picture.FromPng(x.Name, shot);
        Assert.Equal((width, height), (p.Width, p.Height));
        AssertFills(p);
    }

    // The window opens at the size that suits the monitor: its very first picture already fills it.
    [WindowFact]
    public void The_first_picture_of_a_window_sized_to_the_monitor_fills_it()
    {
        var shot = Path.Combine(Game.TempFolder(), "first.png");
        var (code, _, err) = Game.RunToEnd(x.Name, ["--frames", "1", "--screenshot", shot, "--settings-dir", Game.TempFolder()]);
        Assert.True(code == 0, err);
        var p = Picture.FromPng(x.Name, shot);
        Assert.NotEqual((1280, 720), (p.Width, p.Height));
        AssertFills(p);
    }

    private static void AssertFills(Picture p)
    {
        int width = p.Width, height = p.Height;

        // The 16:9 picture, centred, in whole pixels as the window draws it.
        float vw = width, vh = height, vx = 0, vy = 0;
        if (vw / vh > 16f / 9f) { vw = vh * 16f / 9f; vx = (width - vw) / 2f; }
        else { vh = vw * 9f / 16f; vy = (height - vh) / 2f; }
        int x0 = (int)MathF.Round(vx), y0 = (int)MathF.Round(vy), x1 = (int)MathF.Round(vx + vw), y1 = (int)MathF.Round(vy + vh);

        bool Inside(int px, int py) => px >= x0 && px < x1 && py >= y0 && py < y1;
        int bare = 0, black = 0, spilled = 0;
        for (int py = 0; py < height; py++)
            for (int px = 0; px < width; px++)
            {
                var c = p[px, py];
                if (!Inside(px, py)) { if (c != (0, 0, 0)) spilled++; continue; }
                if (c == BareSky) bare++;
                if (c == (0, 0, 0)) black++;
            }
        Assert.True(bare == 0, $"{bare} pixels of bare sky around the backdrop at {width}x{height}");
        Assert.True(black == 0, $"{black} black pixels inside the picture at {width}x{height}");
        Assert.True(spilled == 0, $"{spilled} pixels drawn in the letterbox at {width}x{height}");
        // Every row and column of the picture carries the menu, to its last pixel.
        for (int px = x0; px < x1; px += Math.Max(1, (x1 - x0) / 64)) Assert.NotEqual((0, 0, 0), p[px, y1 - 1]);
        Assert.NotEqual((0, 0, 0), p[x1 - 1, y1 - 1]);
    }

    // The loader's seed shows its drawn steps of a turn, turned by whole quarter turns at whole texels: every art
    // pixel around it is one square of colour, and a few frames later it has turned to another drawn step.
    [WindowTheory]
    [InlineData(1280, 720, 3)]
    [InlineData(1920, 1080, 4)]
    public void The_loaders_turning_seed_keeps_the_pixel_grid(int width, int height, int artPixel)
    {
        // The round's loader is on screen from frame 63 to 75: by frame 66 the seed has turned a few degrees, by 69
        // about twenty, both short of the nearest quarter turn.
        var early = LoaderAt(66, width, height);
        var later = LoaderAt(69, width, height);
        int cx = width / 2, cy = height * 4 / 9, reach = height / 7;
        int changed = 0;
        foreach (var p in new[] { early, later })
        {
            int mixed = 0, cells = 0;
            for (int y = (cy - reach) / artPixel * artPixel; y + artPixel <= cy + reach; y += artPixel)
                for (int x0 = (cx - reach) / artPixel * artPixel; x0 + artPixel <= cx + reach; x0 += artPixel)
                {
                    cells++;
                    var c = p[x0, y];
                    if (ReferenceEquals(p, later) && early[x0, y] != c) changed++;
                    for (int dy = 0; dy < artPixel; dy++)
                        for (int dx = 0; dx < artPixel; dx++)
                            if (p[x0 + dx, y + dy] != c) { mixed++; dy = artPixel; break; }
                }
            Assert.True(p.Count(cx - reach, cy - reach, cx + reach, cy + reach, c => c.R > 240 && c.G > 230 && c.B > 200) > 50, "the seed is not there");
            Assert.True(mixed == 0, $"{mixed} of {cells} art pixels around the seed are cut by its turn");
        }
        Assert.True(changed > 100, $"only {changed} art pixels of the seed changed as it turned");
    }

    private Picture LoaderAt(int frame, int width, int height)
    {
        var shot = Path.Combine(Game.TempFolder(), "loader.png");
        var (code, stdout, err) = Game.RunToEnd(x.Name, ["--autoplay", "--uncapped", "--frame-time", "0.016666668", "--size", $"{width}x{height}",
            "--frames", frame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--log-scenes",
            "--settings-dir", Game.TempFolder()], timeoutMs: 60000);
        Assert.True(code == 0, err);
        Assert.Contains("scene LevelLoader at frame 63", stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("scene Level1-1", stdout, StringComparison.Ordinal);
        return Picture.FromPng(x.Name, shot);
    }
}
