/*
 * Paints pictures as a grid of palette indices, which stay indices until Save turns them into
 * colours and writes a PNG. Shapes, blits and ASCII grids end in Set, which drops pixels outside
 * the picture, so callers may draw across the edges. Paint order matters: a later shape overwrites
 * an earlier one, and Outline belongs after the shapes it should ring. The drawing methods and
 * Replace change the canvas in place, while Crop, Clone, Half, Rotate and the flips return a new
 * one.
 */
namespace MeadowHop.ContentGen;

// A picture of palette indices (P.Clear = transparent) with the few drawing tools the art needs.
public sealed class Canvas
{
    public readonly int W, H;
    /// <summary>
    /// Row-major, so pixel x, y sits at y * W + x. Code that indexes it directly goes without the
    /// bounds checks of Get and Set: x = W would land on the first pixel of the next row.
    /// </summary>
    public readonly byte[] Px;

    public Canvas(int w, int h, byte fill = P.Clear)
    {
        W = w; H = h; Px = new byte[w * h];
        Array.Fill(Px, fill);
    }

    /// <summary>
    /// Outside the picture reads as transparent, which lets Outline, Crop and Rotate look past the
    /// edge without checks of their own.
    /// </summary>
    public byte Get(int x, int y) => x < 0 || y < 0 || x >= W || y >= H ? P.Clear : Px[y * W + x];

    public void Set(int x, int y, byte c)
    {
        if (x < 0 || y < 0 || x >= W || y >= H) return;
        Px[y * W + x] = c;
    }

    // Paints only over pixels that already hold something (for shading inside a shape).
    public void Shade(int x, int y, byte c)
    {
        if (Get(x, y) != P.Clear) Set(x, y, c);
    }

    public void Rect(int x, int y, int w, int h, byte c)
    {
        for (int j = y; j < y + h; j++) for (int i = x; i < x + w; i++) Set(i, j, c);
    }

    public void Ellipse(double cx, double cy, double rx, double ry, byte c, bool shadeOnly = false)
    {
        for (int y = (int)Math.Floor(cy - ry); y <= (int)Math.Ceiling(cy + ry); y++)
            for (int x = (int)Math.Floor(cx - rx); x <= (int)Math.Ceiling(cx + rx); x++)
            {
                // Tests the pixel's centre, hence the 0.5, so where the middle falls decides the
                // shape: radius 1 about 5, 5 fills a 2x2 block, about 5.5, 5.5 a plus of five
                // pixels. A zero radius makes the quotient infinite or NaN, so nothing is drawn.
                double dx = (x + 0.5 - cx) / rx, dy = (y + 0.5 - cy) / ry;
                if (dx * dx + dy * dy <= 1.0)
                {
                    if (shadeOnly) Shade(x, y, c); else Set(x, y, c);
                }
            }
    }

    public void Circle(double cx, double cy, double r, byte c) => Ellipse(cx, cy, r, r, c);

    public void Line(int x0, int y0, int x1, int y1, byte c)
    {
        // Bresenham's line in whole numbers, with dy kept negative so one error term serves both
        // axes. Both ends are painted: 0, 0 to 3, 1 gives (0,0), (1,0), (2,1), (3,1).
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1, dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1, err = dx + dy;
        while (true)
        {
            Set(x0, y0, c);
            if (x0 == x1 && y0 == y1) break;
            // Taken once before both tests, so a single pass can step in x and y together and make
            // a diagonal move.
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    public void LineF(double x0, double y0, double x1, double y1, byte c) =>
        Line((int)Math.Round(x0), (int)Math.Round(y0), (int)Math.Round(x1), (int)Math.Round(y1), c);

    // A stroke of round dabs, for limbs and stems.
    public void Thick(double x0, double y0, double x1, double y1, double r, byte c)
    {
        // The minimum of 1 keeps steps at 2 or more, so a stroke of no length still paints a dab
        // and t never divides by zero. Two dabs per pixel of length leave no gaps.
        double len = Math.Max(1, Math.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0)));
        int steps = (int)Math.Ceiling(len * 2);
        for (int i = 0; i <= steps; i++)
        {
            double t = (double)i / steps;
            Ellipse(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t, r, r, c);
        }
    }

    public void Poly(IReadOnlyList<(double X, double Y)> pts, byte c)
    {
        // Min and Max throw on an empty list, so at least one point is required.
        double minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
        for (int y = (int)Math.Floor(minY); y <= (int)Math.Ceiling(maxY); y++)
        {
            double sy = y + 0.5;
            var xs = new List<double>();
            for (int i = 0; i < pts.Count; i++)
            {
                var a = pts[i]; var b = pts[(i + 1) % pts.Count];
                // Half-open on purpose: a corner lying exactly on the scan line counts for one of
                // two edges that pass through it, not both, which keeps the crossings paired.
                // Level edges never match, so b.Y - a.Y is not zero below.
                if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                    xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            xs.Sort();
            // Fills between the 1st and 2nd crossing, the 3rd and 4th and so on, so doubly covered
            // areas stay empty. Pixels count by their centres: crossings at 2.0 and 5.0 fill
            // columns 2, 3 and 4.
            for (int k = 0; k + 1 < xs.Count; k += 2)
                for (int x = (int)Math.Ceiling(xs[k] - 0.5); x <= (int)Math.Floor(xs[k + 1] - 0.5); x++) Set(x, y, c);
        }
    }

    // Rings every shape with a one-pixel line where it meets transparency (4-neighbour).
    public void Outline(byte c, bool diagonal = false)
    {
        // Pixels are gathered first and painted afterwards; painted at once, they would count as
        // neighbours and the line would spread across the empty area.
        var add = new List<int>();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                if (Px[y * W + x] != P.Clear) continue;
                bool near = Get(x - 1, y) != P.Clear || Get(x + 1, y) != P.Clear || Get(x, y - 1) != P.Clear || Get(x, y + 1) != P.Clear;
                if (!near && diagonal)
                    near = Get(x - 1, y - 1) != P.Clear || Get(x + 1, y - 1) != P.Clear || Get(x - 1, y + 1) != P.Clear || Get(x + 1, y + 1) != P.Clear;
                if (near) add.Add(y * W + x);
            }
        foreach (var i in add) Px[i] = c;
    }

    public void Blit(Canvas src, int dx, int dy, bool flipX = false)
    {
        for (int y = 0; y < src.H; y++)
            for (int x = 0; x < src.W; x++)
            {
                byte c = src.Px[y * src.W + (flipX ? src.W - 1 - x : x)];
                if (c != P.Clear) Set(dx + x, dy + y, c);
            }
    }

    public void BlitScaled(Canvas src, int dx, int dy, int s, bool flipX = false)
    {
        for (int y = 0; y < src.H; y++)
            for (int x = 0; x < src.W; x++)
            {
                byte c = src.Px[y * src.W + (flipX ? src.W - 1 - x : x)];
                if (c != P.Clear) Rect(dx + x * s, dy + y * s, s, s, c);
            }
    }

    public Canvas Crop(int x, int y, int w, int h)
    {
        var r = new Canvas(w, h);
        for (int j = 0; j < h; j++) for (int i = 0; i < w; i++) r.Px[j * w + i] = Get(x + i, y + j);
        return r;
    }

    // Quarter turns clockwise, exact for pixel art.
    public Canvas Rotate90(int quarters)
    {
        // Brings negative turns into 0..3, so -1 becomes 3. With 0 the method returns this very
        // canvas, not a copy, and drawing on the result changes the source too.
        quarters = ((quarters % 4) + 4) % 4;
        var r = this;
        for (int q = 0; q < quarters; q++)
        {
            var n = new Canvas(r.H, r.W);
            // The old row counted from the bottom becomes the new column, so the top left pixel
            // ends up top right. Width and height swap with each turn.
            for (int y = 0; y < r.H; y++) for (int x = 0; x < r.W; x++) n.Px[x * n.W + (r.H - 1 - y)] = r.Px[y * r.W + x];
            r = n;
        }
        return r;
    }

    // Nearest-neighbour rotation about the centre, for tumbling and turning figures.
    public Canvas Rotate(double degrees)
    {
        var n = new Canvas(W, H);
        double a = degrees * Math.PI / 180, ca = Math.Cos(a), sa = Math.Sin(a);
        double cx = W / 2.0, cy = H / 2.0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                double px = x + 0.5 - cx, py = y + 0.5 - cy;
                // Turns each target pixel back to its source, so the result has no holes. Positive
                // degrees turn clockwise on screen; the size stays the same, and corners that
                // swing outside are cut off.
                double sx = ca * px + sa * py + cx, sy = -sa * px + ca * py + cy;
                n.Px[y * W + x] = Get((int)Math.Floor(sx), (int)Math.Floor(sy));
            }
        return n;
    }

    public Canvas FlipX()
    {
        var n = new Canvas(W, H);
        for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) n.Px[y * W + (W - 1 - x)] = Px[y * W + x];
        return n;
    }

    public Canvas FlipY()
    {
        var n = new Canvas(W, H);
        for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) n.Px[(H - 1 - y) * W + x] = Px[y * W + x];
        return n;
    }

    /// <summary>Every other pixel of every other row: a picture made at twice the size wanted.</summary>
    public Canvas Half()
    {
        // An odd last row or column is dropped: width 5 gives 2, taken from columns 0 and 2.
        var n = new Canvas(W / 2, H / 2);
        for (int y = 0; y < n.H; y++)
            for (int x = 0; x < n.W; x++) n.Px[y * n.W + x] = Px[2 * y * W + 2 * x];
        return n;
    }

    public Canvas Clone()
    {
        var n = new Canvas(W, H);
        Array.Copy(Px, n.Px, Px.Length);
        return n;
    }

    public void Replace(byte from, byte to)
    {
        for (int i = 0; i < Px.Length; i++) if (Px[i] == from) Px[i] = to;
    }

    // Draws an ASCII pixel grid; each character maps to a palette colour, '.' and ' ' are skipped.
    public void Grid(int x0, int y0, string grid, IReadOnlyDictionary<char, byte> map)
    {
        // Dropping the carriage returns makes grids split alike under both line endings.
        // Characters without an entry in the map leave the pixel below untouched, and that alone
        // is what skips '.' and ' '.
        var rows = grid.Replace("\r", "").Split('\n');
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                if (map.TryGetValue(rows[y][x], out var c)) Set(x0 + x, y0 + y, c);
    }

    // Ordered dithering keeps a shade in whole palette pixels: 4x4, so a mix of two colours takes sixteen steps.
    static readonly int[,] Bayer = { { 0, 8, 2, 10 }, { 12, 4, 14, 6 }, { 3, 11, 1, 9 }, { 15, 7, 13, 5 } };

    /// <summary>Whether the pixel at x, y takes the second colour of a mix t (0..1) in the 4x4 order.</summary>
    public static bool Ordered(int x, int y, double t) => t > (Bayer[y & 3, x & 3] + 0.5) / 16.0;

    // Ordered 2x2 dither between two colours at a given mix (0..1).
    public static byte Dither(int x, int y, double t, byte a, byte b)
    {
        // Thresholds for one 2x2 tile, row by row. At t = 0.5 the two diagonal pixels 0.125 and
        // 0.375 take b, giving a checkerboard; at 0.125 or less the tile is all a.
        double[] m = { 0.125, 0.625, 0.875, 0.375 };
        return t > m[(y & 1) * 2 + (x & 1)] ? b : a;
    }

    public void Save(string path)
    {
        var rgba = new uint[W * H];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = P.Rgba(Px[i]);
        Png.Write(path, W, H, rgba);
    }
}
