namespace MeadowHop.ContentGen;

/// <summary>
/// A canvas drawn in the coordinates of a smaller one: the story pictures are laid out on 320x180 and made at
/// 480x270, the tallest view, so the game draws them at its whole-number pixel scale like the world. Shapes are
/// drawn at the full size; single pixels become blocks; pictures blitted at an even scale stay crisp.
/// </summary>
public sealed class ZoomCanvas
{
    public const double StoryZoom = 1.5;
    public readonly double Zoom;
    public readonly Canvas C;
    /// <summary>Added to every y before zooming: a picture lifted clear of the caption box (negative is up).</summary>
    public readonly int Lift;
    private readonly int height;

    public ZoomCanvas(int w, int h, byte fill = P.Clear, int lift = 0, double zoom = StoryZoom)
    {
        Zoom = zoom;
        C = new Canvas(X(w), X(h), fill);
        Lift = lift;
        height = h;
    }

    private int X(double v) => (int)Math.Floor(v * Zoom);
    private int Y(double v) => (int)Math.Floor((v + Lift) * Zoom);
    private double Yf(double v) => (v + Lift) * Zoom;

    /// <summary>The rows a lift left bare at the bottom take the commonest colour of the last row drawn.</summary>
    public Canvas Finish()
    {
        int last = Y(height) - 1;
        if (last < 0 || last >= C.H - 1) return C;
        byte fill = Enumerable.Range(0, C.W).Select(x => C.Get(x, last)).GroupBy(b => b).OrderByDescending(g => g.Count()).First().Key;
        C.Rect(0, last + 1, C.W, C.H - last - 1, fill);
        return C;
    }

    // A layout pixel is never lost where the zoom is under one.
    public void Set(int x, int y, byte c) => C.Rect(X(x), Y(y), Math.Max(1, X(x + 1) - X(x)), Math.Max(1, Y(y + 1) - Y(y)), c);

    public void Shade(int x, int y, byte c)
    {
        for (int j = Y(y); j < Y(y + 1); j++)
            for (int i = X(x); i < X(x + 1); i++) C.Shade(i, j, c);
    }

    public void Rect(int x, int y, int w, int h, byte c) => C.Rect(X(x), Y(y), w > 0 ? Math.Max(1, X(x + w) - X(x)) : 0, h > 0 ? Math.Max(1, Y(y + h) - Y(y)) : 0, c);

    public void Ellipse(double cx, double cy, double rx, double ry, byte c, bool shadeOnly = false) =>
        C.Ellipse(cx * Zoom, Yf(cy), rx * Zoom, ry * Zoom, c, shadeOnly);

    public void Circle(double cx, double cy, double r, byte c) => Ellipse(cx, cy, r, r, c);

    public void Line(int x0, int y0, int x1, int y1, byte c) => LineF(x0, y0, x1, y1, c);

    public void LineF(double x0, double y0, double x1, double y1, byte c) =>
        C.LineF(x0 * Zoom + 0.5, Yf(y0) + 0.5, x1 * Zoom + 0.5, Yf(y1) + 0.5, c);

    public void Thick(double x0, double y0, double x1, double y1, double r, byte c) =>
        C.Thick(x0 * Zoom, Yf(y0), x1 * Zoom, Yf(y1), r * Zoom, c);

    public void Poly(IReadOnlyList<(double X, double Y)> pts, byte c) => C.Poly(pts.Select(p => (p.X * Zoom, Yf(p.Y))).ToList(), c);

    public void Outline(byte c) => C.Outline(c);

    public void Blit(ZoomCanvas src, int x, int y) => C.Blit(src.C, X(x), Y(y));

    /// <summary>A picture made at the full size, placed at a point of the small layout.</summary>
    public void BlitFull(Canvas src, int x, int y) => C.Blit(src, X(x), Y(y));

    /// <summary>A y of the small layout in the full picture's rows.</summary>
    public int Row(double y) => Y(y);

    /// <summary>A picture of ordinary pixels at an even scale: 2 becomes 3, 4 becomes 6.</summary>
    public void BlitScaled(Canvas src, double x, double y, int scale, bool flipX = false) =>
        C.BlitScaled(src, (int)Math.Round(x * Zoom), (int)Math.Round(Yf(y)), (int)Math.Round(scale * Zoom), flipX);
}
