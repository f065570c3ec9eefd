namespace MeadowHop.ContentGen;

// Sky and parallax layers in soft colours; every layer repeats horizontally without a seam.
public static class Backgrounds
{
    static double Wave(double x, double w, params (double Amp, int Cycles, double Phase)[] parts) =>
        parts.Sum(p => p.Amp * Math.Sin(2 * Math.PI * p.Cycles * x / w + p.Phase));

    public static void SkyGradient(Canvas c, byte top, byte bottom, int y0, int y1)
    {
        // Rows past y1 keep the bottom colour, so nothing below stays transparent.
        for (int y = y0; y < c.H; y++)
            for (int x = 0; x < c.W; x++)
                c.Set(x, y, Canvas.Dither(x, y, Math.Clamp((y - y0) / (double)(y1 - y0) * 1.2 - 0.1, 0, 1), top, bottom));
    }

    // Draws a shape at x, x - w and x + w so it wraps around the layer's edge.
    static void Wrapped(Canvas c, double x, Action<double> draw)
    {
        draw(x); draw(x - c.W); draw(x + c.W);
    }

    public static Canvas Hills(int w = 640, int h = 180)
    {
        var c = new Canvas(w, h);
        for (int x = 0; x < w; x++)
        {
            int far = (int)(100 + Wave(x, w, (14, 2, 0), (8, 5, 1), (3, 11, 2)));
            int near = (int)(132 + Wave(x, w, (10, 3, 2), (5, 7, 0.5), (2, 13, 1)));
            for (int y = far; y < h; y++) c.Set(x, y, y == far ? P.GreenPale : P.HillPale);
            for (int y = near; y < h; y++) c.Set(x, y, y == near ? P.HillPale : P.Hill);
        }
        var rng = new Random(5);
        for (int k = 0; k < 14; k++)
        {
            double x = rng.Next(w);
            int y = (int)(100 + Wave(x, w, (14, 2, 0), (8, 5, 1), (3, 11, 2)));
            Wrapped(c, x, xx => { c.Rect((int)xx, y - 4, 1, 5, P.Hill); c.Circle(xx + 0.5, y - 6, 3 + k % 2, P.Hill); c.Set((int)xx - 1, y - 8, P.HillPale); });
        }
        return c;
    }

    public static Canvas Bushes(int w = 640, int h = 120)
    {
        var c = new Canvas(w, h);
        var rng = new Random(8);
        for (int k = 0; k < 26; k++)
        {
            double x = k * w / 26.0 + rng.Next(-6, 6);
            double r = 14 + rng.Next(10);
            Wrapped(c, x, xx => { c.Circle(xx, h - r * 0.9, r, P.Hill); c.Ellipse(xx - r * 0.3, h - r * 1.35, r * 0.5, r * 0.3, P.HillPale); });
        }
        c.Rect(0, h - 14, w, 14, P.Hill);
        for (int k = 0; k < 60; k++)
        {
            double x = rng.Next(w); int y = rng.Next(h - 30, h - 4);
            byte col = k % 3 == 0 ? P.Pink : k % 3 == 1 ? P.YellowPale : P.White;
            if (c.Get((int)x, y) == P.Hill) { c.Set((int)x, y, col); c.Set((int)x + 1, y, col); }
        }
        return c;
    }

    public static Canvas Stalks(int w = 640, int h = 160)
    {
        var c = new Canvas(w, h);
        var rng = new Random(12);
        for (int k = 0; k < 70; k++)
        {
            double x = rng.Next(w), top = rng.Next(20, 110), lean = rng.Next(-14, 15);
            byte col = k % 4 == 0 ? P.HillPale : P.Hill;
            Wrapped(c, x, xx =>
            {
                c.Poly(new[] { (xx - 3, (double)h), (xx + 3, (double)h), (xx + lean, top) }, col);
            });
        }
        // A few giant seed-heads on tall stems.
        for (int k = 0; k < 3; k++)
        {
            double x = 90 + k * 210, top = 24 + k * 9;
            Wrapped(c, x, xx =>
            {
                c.Thick(xx, h, xx + 6, top + 14, 1.2, P.HillPale);
                c.Circle(xx + 6, top, 16, P.SkyPale);
                for (int r = 0; r < 12; r++) { double a = r * Math.PI / 6; c.Set((int)(xx + 6 + Math.Cos(a) * 15), (int)(top + Math.Sin(a) * 15), P.White); }
                c.Circle(xx + 6, top, 3, P.HillPale);
            });
        }
        return c;
    }

    public static void Build(string art)
    {
        var sky = new Canvas(320, 180);
        SkyGradient(sky, P.Sky, P.SkyPale, 0, 180);
        Program.SavePicture(Path.Combine(art, "bg_sky.png"), sky);
        Program.SavePicture(Path.Combine(art, "bg_hills.png"), Hills());
        Program.SavePicture(Path.Combine(art, "bg_bushes.png"), Bushes());
        Program.SavePicture(Path.Combine(art, "bg_stalks.png"), Stalks());
    }
}
