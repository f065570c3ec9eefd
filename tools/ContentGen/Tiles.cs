using System.Text;

namespace MeadowHop.ContentGen;

// The meadow tileset: each terrain tile is painted from a 3x3 neighbourhood of solid shapes,
// so edges, corners, slopes and the fill under them always match.
public static class Tiles
{
    /// <summary>
    /// Build uses Around when it isn't null and otherwise calls Paint, so an entry needs one of the
    /// two. Around holds three rows of three shape characters with the tile itself in the middle,
    /// and an optional fourth row whose first digit picks an Extra. A null Collider leaves that
    /// property out of the tileset.
    /// </summary>
    public sealed record TileDef(string Name, string? Collider, string[]? Around, Action<Canvas>? Paint = null);

    /// <summary>
    /// Tests the pixel's centre, hence the + 0.5, against the shape's surface line; y grows
    /// downwards, so solid means on or below it. 'a' with 'b' and 'c' with 'e' each spread one
    /// gentle slope over two tiles. For 'a' the first solid row goes from 15 at x = 1 to 8 at x =
    /// 15, and 'b' carries on from row 8 at x = 0 to row 0 at x = 15.
    /// </summary>
    static bool Solid(char t, int x, int y) => t switch
    {
        '#' => true,
        'u' => y + 0.5 >= 16 - (x + 0.5),
        'd' => y + 0.5 >= x + 0.5,
        'a' => y + 0.5 >= 16 - (x + 0.5) / 2,
        'b' => y + 0.5 >= 8 - (x + 0.5) / 2,
        'c' => y + 0.5 >= (x + 0.5) / 2,
        'e' => y + 0.5 >= 8 + (x + 0.5) / 2,
        _ => false,
    };

    // A well-mixed hash of tile-local coordinates: every tile shares one 16x16 torus of dirt, so neighbours
    // always continue each other and the specks show no rows or diagonals.
    static uint Mix(int x, int y, int salt)
    {
        // The & 15 wraps the coordinates, so x = 16 hashes like x = 0; Stone relies on this when a
        // stone runs past the right edge.
        uint h = (uint)(x & 15) * 0x8da6b343u ^ (uint)(y & 15) * 0xd8163841u ^ (uint)salt * 0xcb1ab31fu;
        h ^= h >> 13; h *= 0x5bd1e995u; h ^= h >> 15; h *= 0x27d4eb2du; h ^= h >> 16;
        return h;
    }

    /// <summary>
    /// Gives 0 to 999, so callers compare with a share in thousandths: h &lt; 28 is about 2.8
    /// percent of pixels. A separate salt for dirt, stone, grass and moss keeps their patterns from
    /// repeating one another.
    /// </summary>
    static int Hash(int x, int y, int salt = 0) => (int)(Mix(x, y, salt) % 1000u);

    // The dirt everything is cut from: brown with sparse soft specks and a few lit crumbs (light on top, shade below).
    static readonly byte[] Dirt = MakeDirt();

    static byte[] MakeDirt()
    {
        var d = new byte[256];
        Array.Fill(d, P.Brown);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                int h = Hash(x, y, 1);
                if (h < 28) d[y * 16 + x] = P.BrownDark;
                else if (h < 70) d[y * 16 + x] = P.BrownLight;
            }
        // Crumbs: two pixels wide, lit on top, a dark pixel under them; wrapped so they may cross tile edges.
        (int X, int Y)[] crumbs = { (2, 3), (12, 6), (6, 12) };
        foreach (var (cx, cy) in crumbs)
        {
            d[cy * 16 + cx] = P.BrownLight; d[cy * 16 + (cx + 1) % 16] = P.Tan;
            d[(cy + 1) % 16 * 16 + (cx + 1) % 16] = P.BrownDark;
        }
        return d;
    }

    // Small pebbles and a root kept inside the tile, so the variant tiles sit in a run of fill without a seam.
    static byte Extra(int extra, int x, int y, byte col)
    {
        if (extra == 1)
        {
            (int X, int Y, int W)[] pebbles = { (3, 3, 4), (10, 9, 3), (4, 11, 2) };
            foreach (var (px, py, pw) in pebbles)
            {
                // A pebble is three rows high and loses its end pixels in the top and bottom rows.
                // For (3, 3, 4) that gives x = 4 and 5 in row 3, x = 3 to 6 in row 4, and x = 4
                // and 5 in row 5. A width of 2 is nothing but ends, so just its middle row
                // appears.
                bool inX = x >= px && x < px + pw, endX = x == px || x == px + pw - 1;
                if (y == py && inX && !endX) return P.StoneLight;
                if (y == py + 1 && inX) return x == px ? P.StoneLight : P.Stone;
                if (y == py + 2 && inX && !endX) return P.BrownDark;
            }
        }
        if (extra == 2)
        {
            // A thin pale root wandering down and to the right, with a small side shoot.
            int[] rootX = { 4, 4, 5, 5, 6, 7, 7, 8, 9, 9 };
            int ry = y - 3;
            if (ry >= 0 && ry < rootX.Length && x == rootX[ry]) return P.BrownLight;
            if ((x == 6 && y == 8) || (x == 5 && y == 9)) return P.BrownLight;
        }
        return col;
    }

    /// <summary>
    /// Colours the centre tile of the pattern pixel by pixel. Later steps override earlier ones:
    /// dirt with its extras, then the shading at the edges, then grass. Pixels that aren't solid
    /// are skipped and stay as the new canvas has them.
    /// </summary>
    static Canvas Terrain(string[] around, int extra)
    {
        // Works in the 48x48 pixels of the whole neighbourhood, where the tile itself covers 16 to
        // 31 on both axes. The loops below look at most eight pixels up and two sideways or down,
        // so a fourth pattern row is not reached here.
        bool S(int gx, int gy)
        {
            if (gx < 0 || gy < 0 || gx >= 48 || gy >= 48) return false;
            return Solid(around[gy / 16][gx / 16], gx % 16, gy % 16);
        }
        var c = new Canvas(16, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                int gx = x + 16, gy = y + 16;
                // The depth counted next can run up into the tile above, which is how grass goes
                // on below a slope. In under_slope_up1 the 'u' above has one solid pixel in column
                // 0, so row 0 of this tile has depth 1 there, while column 15 already reaches the
                // cap of 8 and gets no grass.
                if (!S(gx, gy)) continue;
                // Depth below the grass line, counted far enough to cover the longest fringe.
                int d = 0;
                while (d < 8 && S(gx, gy - d - 1)) d++;
                byte col = Extra(extra, x, y, Dirt[y * 16 + x]);
                bool airL = !S(gx - 1, gy), airR = !S(gx + 1, gy), airB = !S(gx, gy + 1);
                // Pixels touching air at the left, right or bottom form a dark rim, and one pixel
                // further in the light specks are toned down to plain brown. Air above isn't
                // tested, because grass covers that side.
                if (airL || airR || airB) col = P.BrownDark;
                else if (!S(gx - 2, gy) || !S(gx + 2, gy) || !S(gx, gy + 2)) col = col is P.BrownLight or P.Tan ? P.Brown : col;
                // The hashes add 0 or 1 and 0 or 2, so a fringe is 4 to 7 pixels long. It depends
                // on x alone, so a column's grass has the same length in a slope and in the fill
                // under it. A fringe longer than the depth cap of 8 would turn the deep fill
                // green.
                int fringe = 4 + (Hash(x, 0, 7) % 3 == 0 ? 1 : 0) + (Hash(x, 1, 7) % 4 == 0 ? 2 : 0);
                if (d < fringe)
                {
                    col = d == 0 ? P.GreenLight : d == fringe - 1 ? P.GreenDark : P.Green;
                    if (d == 0 && Hash(x, 2, 7) % 4 == 0) col = P.GreenPale;
                    if (d == 1 && Hash(x, 3, 7) % 5 == 0) col = P.GreenLight;
                }
                c.Set(x, y, col);
            }
        return c;
    }

    /// <summary>
    /// The body is rows 1 to 5 with a dark line above and below. End tiles add an end face and a
    /// support down to row 11; the middle tile has neither, so it can be repeated between two ends.
    /// </summary>
    static void Plank(Canvas c, bool left, bool right)
    {
        c.Rect(0, 1, 16, 5, P.BrownLight);
        c.Line(0, 1, 15, 1, P.Tan);
        c.Line(0, 5, 15, 5, P.Brown);
        c.Line(0, 6, 15, 6, P.BrownDark);
        c.Set(3, 3, P.Brown); c.Set(4, 3, P.Brown); c.Set(11, 4, P.Brown);
        c.Set(8, 2, P.BrownDark); c.Set(8, 4, P.BrownDark);
        if (left) { c.Rect(0, 1, 1, 6, P.BrownDark); c.Rect(2, 7, 2, 5, P.Brown); c.Line(2, 11, 3, 11, P.BrownDark); }
        if (right) { c.Rect(15, 1, 1, 6, P.BrownDark); c.Rect(12, 7, 2, 5, P.Brown); c.Line(12, 11, 13, 11, P.BrownDark); }
        c.Line(0, 0, 15, 0, P.BrownDark);
        if (left) c.Set(0, 0, P.Clear);
        if (right) c.Set(15, 0, P.Clear);
    }

    static void LeafPad(Canvas c)
    {
        c.Ellipse(8, 3.5, 8, 3.5, P.GreenLight);
        c.Ellipse(8, 4.5, 7, 2.2, P.Green, true);
        c.Line(1, 3, 14, 3, P.GreenDark);
        c.Line(8, 6, 8, 12, P.GreenDark);
        c.Outline(P.GreenDark);
    }

    // Dry-stone wall in running bond: joints fall at different places in each course and never on the tile's
    // edges, and stones wrap across them, so a wall of these tiles reads as one wall, not a grid.
    static void Stone(Canvas c, bool moss)
    {
        // Each course: top row, height, and where its vertical joints sit (stones wrap around x = 16).
        (int Y, int H, int[] Joints)[] courses = { (0, 6, new[] { 4, 12 }), (6, 5, new[] { 1, 8 }), (11, 5, new[] { 5, 13 }) };
        // The tile starts in the joint colour and the joints are what the stones leave uncovered.
        // The course heights add up to 16, and each stone stops one row short of its course, which
        // leaves rows 5, 10 and 15 as joints.
        c.Rect(0, 0, 16, 16, P.AntShine);
        foreach (var (cy, ch, joints) in courses)
        {
            for (int j = 0; j < joints.Length; j++)
            {
                // A stone fills the columns strictly between two joints, and the last one adds 16
                // to reach the first joint of the next tile. Joints 4 and 12 give stones at 5 to
                // 11 and 13 to 19; the & 15 below folds the second to 13 to 15 and 0 to 3. Joints
                // must be listed in rising order.
                int x0 = joints[j] + 1, x1 = joints[(j + 1) % joints.Length] + (j + 1 == joints.Length ? 16 : 0);
                for (int yy = cy; yy < cy + ch - 1; yy++)
                    for (int xx = x0; xx < x1; xx++)
                    {
                        bool top = yy == cy, bottom = yy == cy + ch - 2, left = xx == x0, right = xx == x1 - 1;
                        if ((top || bottom) && (left || right)) continue; // rounded corners
                        byte col = top || (left && !bottom) ? P.StoneLight : bottom || right ? P.Stone : P.Stone;
                        if (!top && !bottom && !left && !right && Hash(xx, yy, 3) < 110) col = P.StoneLight;
                        if (!top && !left && Hash(xx, yy, 4) < 70) col = P.AntShine;
                        c.Set(xx & 15, yy, col);
                    }
            }
        }
        if (moss)
        {
            for (int x = 0; x < 16; x++)
            {
                int len = 2 + (Hash(x, 0, 9) % 3 == 0 ? 1 : 0) + (Hash(x, 1, 9) % 5 == 0 ? 2 : 0);
                for (int y = 0; y < len; y++) c.Set(x, y, y == 0 ? P.GreenLight : y == len - 1 ? P.GreenDark : P.Green);
                if (Hash(x, 2, 9) % 4 == 0) c.Set(x, 0, P.GreenPale);
            }
        }
    }

    static void Deco(Canvas c, int kind)
    {
        switch (kind)
        {
            case 0: // pebbles
                c.Ellipse(5, 13.5, 3, 2, P.Stone); c.Ellipse(11, 14, 2, 1.5, P.StoneLight); c.Set(4, 12, P.StoneLight);
                break;
            case 1: case 2: case 3: // flowers: red poppy, yellow buttercup, bluebell
            {
                byte petal = kind == 1 ? P.Red : kind == 2 ? P.Yellow : P.Blue;
                c.Line(8, 15, 8, 7, P.Green);
                c.Line(8, 12, 11, 10, P.GreenLight);
                if (kind == 3) { c.Ellipse(9, 6, 2.5, 2.5, petal); c.Set(8, 8, P.BlueDeep); c.Set(10, 8, P.BlueDeep); c.Set(9, 5, P.SkyPale); }
                else { for (int k = 0; k < 5; k++) { double a = k * Math.PI * 2 / 5; c.Circle(8 + Math.Cos(a) * 2.2, 5 + Math.Sin(a) * 2.2, 1.4, petal); } c.Set(8, 5, kind == 1 ? P.Outline : P.Orange); }
                break;
            }
            case 4: // red mushroom
                c.Rect(6, 10, 4, 6, P.White); c.Line(9, 10, 9, 15, P.Tan);
                c.Ellipse(8, 9, 6, 4, P.Red); c.Rect(2, 10, 12, 3, P.Clear); c.Line(3, 10, 12, 10, P.RedDark);
                c.Set(5, 7, P.White); c.Set(6, 7, P.White); c.Set(10, 6, P.White); c.Set(9, 8, P.White);
                break;
            case 5: // brown mushrooms pair
                c.Rect(4, 11, 2, 5, P.Tan); c.Ellipse(5, 10.5, 3.5, 2.2, P.Brown); c.Set(4, 9, P.BrownLight);
                c.Rect(11, 12, 2, 4, P.Tan); c.Ellipse(12, 11.5, 2.8, 1.8, P.BrownLight); c.Set(11, 10, P.Tan);
                break;
            case 6: case 7: case 8: // fence posts and rails
                if (kind != 8) c.Rect(kind == 6 ? 3 : 7, 3, 3, 13, P.BrownLight);
                if (kind == 8) c.Rect(10, 3, 3, 13, P.BrownLight);
                // Rails are drawn across the full width so they join from tile to tile, then the
                // end tiles clear the part beyond their post. The clearing wipes whatever is
                // there, so it has to follow the rails.
                c.Rect(0, 6, 16, 2, P.Tan); c.Rect(0, 11, 16, 2, P.Tan);
                if (kind == 6) { c.Rect(0, 6, 3, 2, P.Clear); c.Rect(0, 11, 3, 2, P.Clear); }
                if (kind == 8) { c.Rect(13, 6, 3, 2, P.Clear); c.Rect(13, 11, 3, 2, P.Clear); }
                break;
            case 9: // clover
                c.Line(8, 15, 8, 10, P.Green);
                c.Circle(6.5, 9, 1.8, P.GreenLight); c.Circle(9.5, 9, 1.8, P.GreenLight); c.Circle(8, 6.5, 1.8, P.Green);
                break;
            case 10: // tall daisy
                c.Line(8, 15, 8, 5, P.Green); c.Line(8, 11, 5, 9, P.GreenLight);
                // Rounding puts the eight petals on a 5x5 square ring around (8, 3): 2.4 becomes
                // 2, and on the diagonals 1.7 becomes 2 as well. The lowest petal lands on (8, 5)
                // and hides the top of the stem.
                for (int k = 0; k < 8; k++) { double a = k * Math.PI / 4; c.Set(8 + (int)Math.Round(Math.Cos(a) * 2.4), 3 + (int)Math.Round(Math.Sin(a) * 2.4), P.White); }
                c.Set(8, 3, P.Yellow); c.Set(7, 3, P.Yellow); c.Set(8, 2, P.Orange);
                break;
            case 11: // acorn
                c.Ellipse(8, 12, 3, 3.5, P.BrownLight); c.Ellipse(8, 9.5, 3.5, 1.8, P.BrownDark); c.Set(8, 7, P.BrownDark); c.Set(7, 12, P.Tan);
                break;
        }
        if (kind is >= 6 and <= 8) { var o = c.Clone(); c.Outline(P.BrownDark); _ = o; }
        else c.Outline(P.Outline);
    }

    public static List<TileDef> Defs()
    {
        var defs = Near();
        // Appended after every other tile, so no tile's id moves.
        foreach (var name in FarOff)
        {
            var near = defs.Single(d => d.Name == name);
            defs.Add(new("far_" + name, null, null, c => Far(c, near)));
        }
        return defs;
    }

    // The tiles the landmarks are built from, as seen far off behind the play.
    static readonly string[] FarOff = ["stone", "stone_mossy", "slope_up1", "slope_down1", "under_slope_up1", "under_slope_down1", "fill"];

    // Each colour steps to a paler, cooler one of the palette, so a far landmark is solid but sits back in the haze
    // of the hills behind it instead of letting them show through.
    static readonly Dictionary<byte, byte> Haze = new()
    {
        [P.Outline] = P.Stone, [P.AntBody] = P.Stone, [P.AntShine] = P.Stone,
        [P.BrownDark] = P.Brown, [P.Brown] = P.BrownLight, [P.BrownLight] = P.Tan,
        [P.Stone] = P.StoneLight, [P.StoneLight] = P.SkyPale,
        [P.GreenDark] = P.Green, [P.Green] = P.Hill, [P.GreenLight] = P.HillPale, [P.GreenPale] = P.HillPale,
    };

    static Canvas Paint(TileDef d)
    {
        if (d.Around != null) return Terrain(d.Around, d.Around.Length > 3 ? d.Around[3][0] - '0' : 0);
        var t = new Canvas(16, 16);
        d.Paint!(t);
        return t;
    }

    static void Far(Canvas c, TileDef near)
    {
        var t = Paint(near);
        for (int i = 0; i < t.Px.Length; i++) c.Px[i] = Haze.TryGetValue(t.Px[i], out var far) ? far : t.Px[i];
    }

    static List<TileDef> Near() => new()
    {
        new("grass_top", "full", new[] { "...", "###", "###" }),
        new("grass_top_left", "full", new[] { "...", ".##", ".##" }),
        new("grass_top_right", "full", new[] { "...", "##.", "##." }),
        new("edge_left", "full", new[] { ".##", ".##", ".##" }),
        new("edge_right", "full", new[] { "##.", "##.", "##." }),
        new("fill", "full", new[] { "###", "###", "###" }),
        new("fill_pebbles", "full", new[] { "###", "###", "###", "1" }),
        new("fill_roots", "full", new[] { "###", "###", "###", "2" }),
        new("bottom", "full", new[] { "###", "###", "..." }),
        new("bottom_left", "full", new[] { ".##", ".##", "..." }),
        new("bottom_right", "full", new[] { "##.", "##.", "..." }),
        new("inner_corner_left", "full", new[] { "#..", "###", "###" }),
        new("inner_corner_right", "full", new[] { "..#", "###", "###" }),
        new("edge_left_foot", "full", new[] { ".##", ".##", "###" }),
        new("edge_right_foot", "full", new[] { "##.", "##.", "###" }),
        new("pillar_top", "full", new[] { "...", ".#.", ".#." }),
        new("slope_up1", "slope_up1", new[] { "...", ".u#", "###" }),
        new("slope_down1", "slope_down1", new[] { "...", "#d.", "###" }),
        new("slope_up2a", "slope_up2a", new[] { "...", ".ab", "###" }),
        new("slope_up2b", "slope_up2b", new[] { "...", "ab#", "###" }),
        new("slope_down2a", "slope_down2a", new[] { "...", "#ce", "###" }),
        new("slope_down2b", "slope_down2b", new[] { "...", "ce.", "###" }),
        new("pillar", "full", new[] { ".#.", ".#.", ".#." }),
        new("pillar_bottom", "full", new[] { ".#.", ".#.", "..." }),
        new("under_slope_up1", "full", new[] { ".u#", "###", "###" }),
        new("under_slope_down1", "full", new[] { "#d.", "###", "###" }),
        new("under_slope_up2a", "full", new[] { ".ab", "###", "###" }),
        new("under_slope_up2b", "full", new[] { "ab#", "###", "###" }),
        new("under_slope_down2a", "full", new[] { "#ce", "###", "###" }),
        new("under_slope_down2b", "full", new[] { "ce.", "###", "###" }),
        new("single_block", "full", new[] { "...", ".#.", "..." }),
        new("grass_top_thin", "full", new[] { "...", "###", "..." }),
        new("plank_left", "top", null, c => Plank(c, true, false)),
        new("plank_middle", "top", null, c => Plank(c, false, false)),
        new("plank_right", "top", null, c => Plank(c, false, true)),
        new("leaf_pad", "top", null, LeafPad),
        new("stone", "full", null, c => Stone(c, false)),
        new("stone_mossy", "full", null, c => Stone(c, true)),
        new("deco_pebbles", null, null, c => Deco(c, 0)),
        new("deco_poppy", null, null, c => Deco(c, 1)),
        new("deco_buttercup", null, null, c => Deco(c, 2)),
        new("deco_bluebell", null, null, c => Deco(c, 3)),
        new("deco_mushroom_red", null, null, c => Deco(c, 4)),
        new("deco_mushrooms_brown", null, null, c => Deco(c, 5)),
        new("deco_fence_left", null, null, c => Deco(c, 6)),
        new("deco_fence_middle", null, null, c => Deco(c, 7)),
        new("deco_fence_right", null, null, c => Deco(c, 8)),
        new("deco_clover", null, null, c => Deco(c, 9)),
        new("deco_daisy", null, null, c => Deco(c, 10)),
        new("deco_acorn", null, null, c => Deco(c, 11)),
        new("pit_floor", "full", null, PitFloor),
        new("pit_thorns", null, null, c => PitBrambles(c, true)),
        new("pit_dark", null, null, c => PitBrambles(c, false)),
        new("pit_shade_1", null, null, c => PitShade(c, 0)),
        new("pit_shade_2", null, null, c => PitShade(c, 1)),
        new("pit_shade_3", null, null, c => PitShade(c, 2)),
        new("deep_dark", null, null, DeepDark),
    };

    // The pit's darkness in the three rows over its thorns, from a tenth at the top to nine tenths at the thorns.
    static double PitDarkness(int tile, int y) => 0.1 + 0.8 * (tile * 16 + y + 0.5) / 48.0;

    static void Shade(Canvas c, int x, int y, double darkness)
    {
        if (Canvas.Ordered(x, y, darkness)) c.Set(x, y, P.AntBody);
    }

    // The air of a pit darkens towards the brambles, so its mouth reads as a hole and never as a floor.
    static void PitShade(Canvas c, int tile)
    {
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++) Shade(c, x, y, PitDarkness(tile, y));
    }

    // The earth under the pits' floors, past the pit shade that fades the dirt into it: the brambles' dark, with the
    // dirt's own specks still in it, so a fall ends in the deep and never on a plain brown screen.
    static void DeepDark(Canvas c)
    {
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++) c.Set(x, y, Dirt[y * 16 + x] == P.BrownDark ? P.Outline : P.AntBody);
    }

    // What fills a pit from its death line down: a thicket of brambles whose top row bristles with thorns.
    static void PitBrambles(Canvas c, bool top)
    {
        int from = top ? 8 : 0;
        for (int x = 0; x < 16; x++)
        {
            int edge = top ? from + Hash(x, 5, 7) % 2 : 0;
            // Between the thorns the shade of the rows above goes on, nearly dark.
            for (int y = 0; y < edge; y++) Shade(c, x, y, 0.92);
            for (int y = edge; y < 16; y++) c.Set(x, y, top && y == edge ? P.Outline : P.AntBody);
            // Tangled stems, darker and redder the deeper they go.
            for (int k = 0; k < 2; k++)
            {
                int y = (top ? 11 : 3 + 8 * k) + (int)Math.Round(Math.Sin((x + 5 * k) * Math.PI / 4) * 1.5);
                if (y >= edge + 1 && y < 16) c.Set(x, y, k == 0 ? P.RedDark : P.VioletDark);
            }
        }
        if (!top) return;
        for (int x = 2; x < 16; x += 4)
        {
            int tip = (x / 4) % 2 == 0 ? 1 : 4;
            for (int y = tip; y <= from; y++)
            {
                int half = (y - tip) / 2;
                for (int dx = -half; dx <= half; dx++) c.Set(x + dx, y, dx == 0 ? P.StoneLight : P.Outline);
            }
            c.Set(x, tip, P.White);
        }
    }

    // The floor at the bottom of a pit: earth under a thick mat of brambles bristling with long pale thorns, so a
    // pit reads as the death it is.
    static void PitFloor(Canvas c)
    {
        c.Blit(Terrain(new[] { "###", "###", "###" }, 0), 0, 0);
        for (int x = 0; x < 16; x++)
        {
            int top = 6 + Hash(x, 4, 7) % 2;
            for (int y = 0; y < top; y++) c.Set(x, y, P.AntBody);
            for (int y = top; y < 12; y++) c.Set(x, y, y == top ? P.Outline : y < 10 ? P.AntBody : P.BrownDark);
            // Tangled stems run through the mat.
            c.Set(x, 8 + (int)Math.Round(Math.Sin(x * Math.PI / 4) * 1.5), P.RedDark);
            c.Set(x, 9 + (int)Math.Round(Math.Cos(x * Math.PI / 3) * 1.2), P.VioletDark);
        }
        // Thorns stand up out of the mat, tall and short in turn: dark flanks, a pale edge, a white point.
        for (int x = 2; x < 16; x += 4)
        {
            bool tall = (x / 4) % 2 == 0;
            int tip = tall ? 0 : 2;
            for (int y = tip; y <= 6; y++)
            {
                int half = (y - tip) / 2;
                for (int dx = -half; dx <= half; dx++) c.Set(x + dx, y, dx == 0 ? P.StoneLight : P.Outline);
            }
            c.Set(x, tip, P.White);
        }
    }

    public static void Build(string art, string levels)
    {
        var defs = Defs();
        const int cols = 8;
        int rows = (defs.Count + cols - 1) / cols;
        var sheet = new Canvas(cols * 16, rows * 16);
        for (int i = 0; i < defs.Count; i++)
        {
            sheet.Blit(Paint(defs[i]), (i % cols) * 16, (i / cols) * 16);
        }
        Program.SavePicture(Path.Combine(art, "tiles.png"), sheet);
        var sb = new StringBuilder();
        sb.Append("{\n  \"type\": \"tileset\",\n  \"version\": \"1.10\",\n  \"tiledversion\": \"1.10.2\",\n  \"name\": \"meadow\",\n");
        sb.Append($"  \"tilewidth\": 16,\n  \"tileheight\": 16,\n  \"tilecount\": {defs.Count},\n  \"columns\": {cols},\n");
        sb.Append($"  \"image\": \"../Art/tiles.png\",\n  \"imagewidth\": {cols * 16},\n  \"imageheight\": {rows * 16},\n  \"margin\": 0,\n  \"spacing\": 0,\n  \"tiles\": [\n");
        var entries = new List<string>();
        for (int i = 0; i < defs.Count; i++)
        {
            var d = defs[i];
            var props = new List<string> { $"{{ \"name\": \"name\", \"type\": \"string\", \"value\": \"{d.Name}\" }}" };
            if (d.Collider != null) props.Insert(0, $"{{ \"name\": \"collider\", \"type\": \"string\", \"value\": \"{d.Collider}\" }}");
            entries.Add($"    {{ \"id\": {i}, \"properties\": [ {string.Join(", ", props)} ] }}");
        }
        sb.Append(string.Join(",\n", entries)).Append("\n  ]\n}\n");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "meadow.tsj"), sb.ToString());
        // The id table for the art README.
        var md = new StringBuilder("| id | tile | collider |\n|---|---|---|\n");
        for (int i = 0; i < defs.Count; i++) md.Append($"| {i} | {defs[i].Name} | {defs[i].Collider ?? "(decoration)"} |\n");
        File.WriteAllText(Path.Combine(Program.Root, "tools", "ContentGen", "preview", "tile_table.md"), md.ToString());
    }

    // A small test scene that uses every terrain piece together, to judge seams.
    public static Canvas Demo()
    {
        var defs = Defs();
        // FindIndex answers -1 for an unknown name, so each name in key has to exist in Defs for
        // the crop below to make sense.
        int Id(string n) => defs.FindIndex(d => d.Name == n);
        string[] map =
        {
            "MM......................................",
            "SS........................<==>..........",
            "SS......................................",
            "SS............................AGGB......",
            "SS............................LF7R......",
            "SS..uGGGd..Q..abGGGce..q.[-]..lF6r..Qy..",
            "SSGGUF7FDGGGGG12F7F34GGGGGGGGjF7F6iGGGGG",
            "SSF7F7F7F7F7F7F7F7F7F7F7F7F7F7F7F7F7F7F7",
            "SS6F6F6F6F6F6F6F6F6F6F6F6F6F6F6F6F6F6F6F",
        };
        var tiles = Program.Pictures.First(p => p.Name == "tiles").Pic;
        var c = new Canvas(map[0].Length * 16, map.Length * 16, P.Sky);
        var key = new Dictionary<char, string>
        {
            ['G'] = "grass_top", ['A'] = "grass_top_left", ['B'] = "grass_top_right", ['L'] = "edge_left", ['R'] = "edge_right",
            ['F'] = "fill", ['u'] = "slope_up1", ['d'] = "slope_down1", ['U'] = "under_slope_up1", ['D'] = "under_slope_down1",
            ['a'] = "slope_up2a", ['b'] = "slope_up2b", ['c'] = "slope_down2a", ['e'] = "slope_down2b",
            ['1'] = "under_slope_up2a", ['2'] = "under_slope_up2b", ['3'] = "under_slope_down2a", ['4'] = "under_slope_down2b",
            ['l'] = "edge_left_foot", ['r'] = "edge_right_foot", ['i'] = "inner_corner_left", ['j'] = "inner_corner_right",
            ['<'] = "plank_left", ['='] = "plank_middle", ['>'] = "plank_right", ['Q'] = "deco_poppy", ['q'] = "deco_mushroom_red",
            ['['] = "deco_fence_left", ['-'] = "deco_fence_middle", [']'] = "deco_fence_right", ['y'] = "deco_daisy",
            ['6'] = "fill_pebbles", ['7'] = "fill_roots", ['S'] = "stone", ['M'] = "stone_mossy",
        };
        // Characters missing from key, such as '.', leave the sky showing. A slope needs its own
        // under-slope tile straight below it, as 'U' below 'u', or its grass would stop at the
        // tile border.
        for (int y = 0; y < map.Length; y++)
            for (int x = 0; x < map[y].Length; x++)
                if (key.TryGetValue(map[y][x], out var n))
                {
                    // The 8 is the column count from Build and has to change with it.
                    int id = Id(n);
                    c.Blit(tiles.Crop((id % 8) * 16, (id / 8) * 16, 16, 16), x * 16, y * 16);
                }
        return c;
    }
}
