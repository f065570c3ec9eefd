namespace MeadowHop.ContentGen;

// Sky and parallax layers in soft colours; every layer repeats horizontally without a seam.
public static class Backgrounds
{
    static double Wave(double x, double w, params (double Amp, int Cycles, double Phase)[] parts) =>
        parts.Sum(p => p.Amp * Math.Sin(2 * Math.PI * p.Cycles * x / w + p.Phase));

    // Flat bands instead of a dither, so the sky stays calm at any scale: the transition is cut into equal
    // periods and the lower colour's stripe at the foot of each period thickens from one to the next.
    public static void SkyGradient(Canvas c, byte top, byte bottom, int y0, int y1, int periods = 4)
    {
        double len = (y1 - y0) / (double)periods;
        // Rows above y0 take the top colour and rows past y1 the bottom one, so nothing stays transparent.
        for (int y = 0; y < c.H; y++)
        {
            byte col = y < y0 ? top : bottom;
            if (y >= y0 && y < y1)
            {
                int k = Math.Min(periods - 1, (int)((y - y0) / len));
                double start = y0 + k * len, stripe = Math.Round(len * (k + 1) / (periods + 1));
                col = y >= start + len - stripe ? bottom : top;
            }
            for (int x = 0; x < c.W; x++) c.Set(x, y, col);
        }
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
        // No fence here: seen through a pit it would pass for a railing to walk on.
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
        // Two small seed clocks: spokes and tips, no filled disc.
        foreach (var (x, top) in new[] { (90.0, 40.0), (330.0, 56.0) })
            Wrapped(c, x, xx =>
            {
                c.Thick(xx, h, xx + 4, top + 8, 0.8, P.HillPale);
                for (int r = 0; r < 14; r++)
                {
                    double a = r * Math.PI / 7 + 0.2;
                    c.LineF(xx + 4, top, xx + 4 + Math.Cos(a) * 6, top + Math.Sin(a) * 6, P.SkyPale);
                    c.Set((int)Math.Round(xx + 4 + Math.Cos(a) * 7), (int)Math.Round(top + Math.Sin(a) * 7), P.White);
                }
                c.Circle(xx + 4, top, 1.6, P.HillPale);
            });
        // The great dandelion in flower, standing over the grass.
        Wrapped(c, 60, xx => BigDandelion(c, xx, h, 20));
        return c;
    }

    static void BigDandelion(Canvas c, double x, int foot, double headY)
    {
        c.Thick(x, foot, x - 4, headY + 30, 1.4, P.Hill);
        c.Thick(x - 4, headY + 30, x + 2, headY + 6, 1.4, P.Hill);
        // Toothed leaves at the foot.
        foreach (int side in new[] { -1, 1 })
            for (int k = 0; k < 3; k++)
            {
                double lx = x + side * (6 + k * 7), ly = foot - 6 - k * 4;
                c.Poly(new[] { (x, (double)foot), (lx + side * 6, ly), (lx, ly + 3), (lx - side * 2, ly - 3), (x + side * 2, (double)foot) }, k % 2 == 0 ? P.Hill : P.HillPale);
            }
        // A sepal cup, then the head: a ring of pale petals around a yellow heart.
        c.Ellipse(x + 2, headY + 11, 8, 3.5, P.Hill);
        for (int k = 0; k < 22; k++)
        {
            double a = k * Math.PI * 2 / 22;
            c.Thick(x + 2 + Math.Cos(a) * 4, headY + Math.Sin(a) * 3, x + 2 + Math.Cos(a) * 17, headY + Math.Sin(a) * 12, 1.3, P.YellowPale);
        }
        for (int k = 0; k < 16; k++)
        {
            double a = k * Math.PI * 2 / 16 + 0.2;
            c.Thick(x + 2 + Math.Cos(a) * 2, headY + Math.Sin(a) * 1.5, x + 2 + Math.Cos(a) * 8, headY + Math.Sin(a) * 5.5, 1.1, P.Yellow);
        }
        c.Ellipse(x + 2, headY, 5, 3, P.Yellow);
        c.Ellipse(x + 1, headY - 1, 2.5, 1.2, P.YellowPale);
    }

    public static void Build(string art)
    {
        var sky = new Canvas(320, 180);
        SkyGradient(sky, P.Sky, P.SkyPale, 50, 160, 3);
        // A few far clouds painted into the sky itself, wrapping around its edge.
        foreach (var (x, y, w, h, seed) in new[] { (244, 54, 72, 22, 901), (150, 58, 36, 12, 902), (18, 22, 46, 16, 903) })
        {
            Objects.PaintCloud(sky, x, y, w, h, seed);
            if (x + w > sky.W) Objects.PaintCloud(sky, x - sky.W, y, w, h, seed);
        }
        Program.SavePicture(Path.Combine(art, "bg_sky.png"), sky);
        Program.SavePicture(Path.Combine(art, "bg_hills.png"), Hills());
        Program.SavePicture(Path.Combine(art, "bg_bushes.png"), Bushes());
        Program.SavePicture(Path.Combine(art, "bg_stalks.png"), Stalks());
    }
}
