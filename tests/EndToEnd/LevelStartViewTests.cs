namespace MeadowHop.EndToEnd;

/// <summary>
/// What a level shows in its first pictures, in the real window: the keys board of level 1-1 whole and clear of the
/// hero and the level's name from the very first picture, at every shape of window; the life bar's plate fitted to
/// the hearts it holds.
/// </summary>
[Collection("Window")]
public class LevelStartViewTests(XDisplay x)
{
    // The life bar's plate, drawn opaque so nothing of the level shows through it.
    private static readonly (int, int, int) Plate = (0x1a, 0x14, 0x26);

    private static string Settings(string language, int lives)
    {
        var folder = Game.TempFolder();
        File.WriteAllText(Path.Combine(folder, "settings.json"),
            $$"""{ "format": "meadow-hop-settings", "version": 1, "values": { "language": { "string": "{{language}}" }, "story": { "int": 0 }, "lives": { "int": {{lives}} } } }""");
        return folder;
    }

    private Picture Shot(string level, int width, int height, string settings, int frames = 20)
    {
        var shot = Path.Combine(Game.TempFolder(), "start.png");
        var (code, _, err) = Game.RunToEnd(x.Name, ["--scene", level, "--size", $"{width}x{height}", "--frames", frames.ToString(),
            "--screenshot", shot, "--settings-dir", settings]);
        Assert.True(code == 0, err);
        var p = Picture.FromPng(x.Name, shot);
        Assert.Equal((width, height), (p.Width, p.Height));
        return p;
    }

    // The keys board's planks inside its twig frame, in art pixels (its picture is 138 wide, the board 60 tall above
    // its posts, and the planks start 5 pixels in from each side).
    private const int PlanksWide = 128, PlanksTall = 50, Frame = 5;
    private static readonly (int, int, int) Tan = (0xe6, 0xc0, 0x8a), BrownLight = (0xc0, 0x8a, 0x5a), Words = (0x2b, 0x21, 0x40), Brown = (0x8c, 0x5a, 0x3a);

    [WindowTheory]
    [InlineData(640, 360, "uk_UK")]
    [InlineData(976, 549, "ru_RU")]
    [InlineData(1024, 768, "uk_UK")]
    [InlineData(1280, 720, "en_US")]
    [InlineData(1280, 960, "ru_RU")]
    [InlineData(1680, 1050, "uk_UK")]
    [InlineData(1920, 1080, "ru_RU")]
    [InlineData(1920, 823, "uk_UK")]
    public void The_keys_board_shows_whole_beside_the_hero_in_the_first_picture(int width, int height, string language)
    {
        var p = Shot("Level1-1", width, height, Settings(language, 3), frames: 1);
        int vh = Math.Min(height, width * 9 / 16), vw = vh * 16 / 9, vx = (width - vw) / 2, vy = (height - vh) / 2;
        int k = (int)Math.Ceiling(vh / 270.0 - 1e-3);
        bool Plank((int, int, int) c) => c == Tan || c == BrownLight || c == Words;
        // The hero stands in the middle of the first picture; the board's planks, above the ground, run from one
        // side of its frame to the other in a row and from its top to its bottom in a column, each a whole run.
        (int From, int Length) Longest(int count, Func<int, (int, int, int)> at)
        {
            (int, int) best = (0, 0);
            for (int i = 0; i < count;)
            {
                if (!Plank(at(i))) { i++; continue; }
                int j = i;
                while (j < count && Plank(at(j))) j++;
                bool framed = i > 0 && j < count && at(i - 1) == Brown && at(j) == Brown;
                if (framed && j - i > best.Item2) best = (i, j - i);
                i = j;
            }
            return best;
        }
        (int From, int Length) row = (0, 0);
        int rowY = 0;
        for (int y = vy; y < vy + vh / 2; y++)
        {
            var r = Longest(vw, i => p[vx + i, y]);
            if (r.Length > row.Length) { row = r; rowY = y; }
        }
        Assert.True(Math.Abs(row.Length - PlanksWide * k) <= 1,
            $"{width}x{height}: the widest run of the board's planks is {row.Length} window pixels, the board's are {PlanksWide * k}");
        var column = Longest(vh, i => p[vx + row.From + row.Length / 2, vy + i]);
        Assert.True(Math.Abs(column.Length - PlanksTall * k) <= 1,
            $"{width}x{height}: the board's planks run {column.Length} window pixels down its middle, the board's are {PlanksTall * k}");
        // Its frame too, five art pixels round the planks, inside the picture.
        Assert.True(row.From >= Frame * k && row.From + row.Length + Frame * k <= vw, $"{width}x{height}: the board's frame leaves the picture's side");
        Assert.True(column.From >= Frame * k && column.From + column.Length + Frame * k <= vh, $"{width}x{height}: the board's frame leaves the picture's top");
        // Clear of the hero, who stands in the middle of the picture (half a tile of him each side).
        Assert.True(row.From - Frame * k > vw / 2 + 10 * k, $"{width}x{height}: the board begins at {row.From - Frame * k}, by the hero at {vw / 2}");
    }

    [WindowTheory]
    [InlineData("Level1-1", 1280, 720, 3)]
    [InlineData("Level1-1", 1920, 1080, 1)]
    [InlineData("Level1-2", 1280, 720, 7)]
    [InlineData("Level1-2", 1920, 1080, 4)]
    [InlineData("Level1-1", 1024, 768, 5)]
    public void The_life_plate_fits_the_hearts_it_holds_with_an_even_margin(string level, int width, int height, int lives)
    {
        var p = Shot(level, width, height, Settings("en_US", lives));
        // The plate: every pixel of its colour in the picture's top-left corner.
        int top = (height - width * 9 / 16) / 2;
        int x0 = int.MaxValue, x1 = -1, y0 = int.MaxValue, y1 = -1;
        for (int py = top; py < top + height / 5; py++)
            for (int px = 0; px < width / 2; px++)
                if (p[px, py] == Plate) { x0 = Math.Min(x0, px); x1 = Math.Max(x1, px); y0 = Math.Min(y0, py); y1 = Math.Max(y1, py); }
        Assert.True(x1 > x0, $"no life plate at {width}x{height}");
        // The hearts: what is not the plate inside it, counted by the runs of columns they fill.
        int i0 = int.MaxValue, i1 = -1, j0 = int.MaxValue, j1 = -1, hearts = 0;
        bool inHeart = false;
        for (int px = x0; px <= x1; px++)
        {
            bool any = false;
            for (int py = y0; py <= y1; py++)
                if (p[px, py] != Plate) { any = true; i0 = Math.Min(i0, px); i1 = Math.Max(i1, px); j0 = Math.Min(j0, py); j1 = Math.Max(j1, py); }
            if (any && !inHeart) hearts++;
            inHeart = any;
        }
        Assert.Equal(lives, hearts);
        int left = i0 - x0, right = x1 - i1, above = j0 - y0, below = y1 - j1;
        Assert.True(left > 0 && left == right && right == above && above == below,
            $"{lives} hearts at {width}x{height}: margins left {left}, right {right}, above {above}, below {below} window pixels");
    }
}
