namespace MeadowHop.ContentGen;

// Level objects: checkpoint twig, heart berry, mushroom-ring gates, leaf sign, and the props sheet
// (tutorial board, win-point dandelion seed flashes, clouds, grass tufts).
public static class Objects
{
    /// <summary>
    /// f counts quarter turns of a sine, so the lit frames 0 to 3 make one whole wave and a frame 4
    /// would equal frame 0.
    /// </summary>
    static Canvas CheckPoint(bool lit, int f)
    {
        var c = new Canvas(16, 32);
        // The twig post with a little knot and a root clump.
        c.Thick(7, 31, 7.5, 6, 0.9, P.Brown);
        c.Line(8, 28, 8, 10, P.BrownLight);
        c.Thick(7.5, 18, 4, 15, 0.5, P.Brown);
        c.Set(3, 14, P.GreenLight); c.Set(4, 14, P.GreenLight);
        c.Ellipse(7.5, 30.5, 4, 1.5, P.Green);
        double wave = Math.Sin(f * Math.PI / 2);
        if (lit)
        {
            // A red flag flying, and a glowing firefly lamp on the tip.
            for (int x = 0; x < 7; x++)
            {
                // The phase grows by 0.9 radians per column, so the ripple runs along the cloth,
                // at most one pixel up or down. The 4 - x / 3 lifts the lower edge by one every
                // three columns, which tapers the flag from 4 at the pole to 2 at x = 6.
                int y0 = 7 + (int)Math.Round(Math.Sin(f * Math.PI / 2 + x * 0.9) * 0.8);
                c.Line(9 + x, y0, 9 + x, y0 + 4 - x / 3, x % 3 == 2 ? P.Orange : P.Red);
            }
            // The glow's radius goes 3, 3.4, 3, 3.4 over the four frames, a flicker; the smaller
            // lamp must be painted after it or it would be hidden.
            c.Circle(7.5, 4, 3 + (f % 2) * 0.4, P.YellowPale);
            c.Circle(7.5, 4, 1.6, P.Yellow);
            c.Set(7, 3, P.White);
        }
        else
        {
            // A limp pale flag and a sleeping bud.
            for (int x = 0; x < 4; x++) c.Line(9 + x / 2, 7 + x, 9 + x / 2, 11 + x - (int)Math.Round(wave * 0.5), P.StoneLight);
            c.Circle(7.5, 4.5, 2.2, P.Green);
            c.Set(7, 3, P.GreenLight);
        }
        c.Outline(P.Outline);
        return c;
    }

    static Canvas Heart(int f)
    {
        var c = new Canvas(16, 16);
        // Only frame 2 swells: the lobes grow from 3.4 to 3.8 and the tip drops from 14.3 to 14.7,
        // giving one beat per loop of six frames.
        double pulse = f == 2 ? 0.4 : 0;
        c.Circle(5.2, 6.5, 3.4 + pulse, P.Red);
        c.Circle(10.8, 6.5, 3.4 + pulse, P.Red);
        c.Poly(new[] { (1.9, 7.6), (14.1, 7.6), (8.0, 14.3 + pulse) }, P.Red);
        c.Ellipse(10, 10, 3, 2.2, P.RedDark, true);
        c.Ellipse(8, 12.5, 2, 1, P.RedDark, true);
        // Berry seeds and a shine that slides across.
        foreach (var (x, y) in new[] { (5, 9), (8, 8), (11, 9), (7, 11), (9, 12) }) c.Shade(x, y, P.Pink);
        // The shine moves one pixel right per frame, from x = 3 in frame 0 to x = 8 in frame 5.
        int sx = 3 + f;
        c.Shade(sx, 5, P.White); c.Shade(sx + 1, 4, P.White); c.Shade(sx, 6, P.YellowPale);
        // Leaf cap.
        c.Poly(new[] { (8.0, 4.0), (11.0, 0.5), (13.0, 1.5), (9.5, 4.5) }, P.GreenLight);
        c.Set(8, 3, P.GreenDark); c.Set(8, 2, P.GreenDark);
        c.Outline(P.Outline);
        return c;
    }

    /// <summary>
    /// The colours are parameters so that one drawing serves both the teal and the violet gate in
    /// Build.
    /// </summary>
    static Canvas Gate(int f, byte glow, byte glowLight, byte cap)
    {
        var c = new Canvas(32, 32);
        // A swirl of light inside a fairy ring of mushrooms.
        c.Ellipse(16, 16, 10, 12, glow);
        c.Ellipse(16, 16, 7.5, 9.5, glowLight);
        c.Ellipse(16, 16, 4.5, 6.5, P.White);
        for (int k = 0; k < 6; k++)
        {
            // Six dots 60 degrees apart turn 15 degrees per frame. The second set below starts 30
            // degrees off, sits on a smaller ellipse and turns the other way by 20 degrees, so the
            // light seems to swirl.
            double a = (f * 15 + k * 60) * Math.PI / 180;
            c.Set(16 + (int)Math.Round(Math.Cos(a) * 6.5), 16 + (int)Math.Round(Math.Sin(a) * 8.5), glow);
            double b = -(f * 20 + k * 60 + 30) * Math.PI / 180;
            c.Shade(16 + (int)Math.Round(Math.Cos(b) * 3), 16 + (int)Math.Round(Math.Sin(b) * 4.5), glowLight);
        }
        // The mushrooms get a canvas of their own so that the dark outline goes round them alone;
        // outlining c would also put a dark edge on the light.
        var ring = new Canvas(32, 32);
        (double X, double Y, double S)[] shrooms = { (5, 26, 1.0), (27, 26, 1.0), (3, 16, 0.8), (29, 16, 0.8), (8, 6, 0.7), (24, 6, 0.7), (16, 29, 0.9) };
        foreach (var (x, y, sc) in shrooms)
        {
            // With the sizes used here, 0.7 to 1.0, the stalk height comes to 4 each time (0.7
            // gives ceil(2.1) + 1); what shrinks with the size is the cap.
            ring.Rect((int)x - 1, (int)(y - 1), 2, (int)Math.Ceiling(3 * sc) + 1, P.Tan);
            ring.Ellipse(x, y - 1.5, 3.4 * sc, 2.3 * sc, cap);
            ring.Shade((int)x - 1, (int)(y - 2.5), P.White);
            ring.Shade((int)x + 1, (int)(y - 1.5), P.White);
        }
        ring.Outline(P.Outline);
        c.Blit(ring, 0, 0);
        // Floating sparks that rise and loop.
        for (int k = 0; k < 3; k++)
        {
            // The remainder keeps y between 28 and 3. Spark 2 shows the wrap: in frame 1 it is at
            // 28 - 22 = 6, in frame 2 the sum reaches 26, the remainder is 0 and it starts again
            // at 28.
            int y = 28 - ((f * 4 + k * 9) % 26);
            c.Set(10 + k * 6, y, P.YellowPale);
        }
        return c;
    }

    /// <summary>
    /// open runs from 0 (rolled up) to 1 (flat). Anything below 0.05 gets the separate rolled
    /// drawing, so a frame meant to show the leaf ajar must pass more than that.
    /// </summary>
    static Canvas Leaf(double open)
    {
        var c = new Canvas(24, 24);
        c.Thick(11.5, 23, 11.5, 12, 0.8, P.Brown);
        c.Line(12, 22, 12, 13, P.BrownLight);
        c.Ellipse(11.5, 23, 4, 1.2, P.Green);
        if (open < 0.05)
        {
            // Rolled-up leaf resting on the stick.
            c.Ellipse(11.5, 9, 3, 5.5, P.Green);
            c.Line(11, 5, 11, 13, P.GreenDark);
            c.Ellipse(12.5, 7, 1, 3, P.GreenLight, true);
            c.Set(13, 3, P.GreenDark); c.Set(14, 2, P.GreenDark);
        }
        else
        {
            // Half the leaf's width: 4.125 at open = 0.15 and 10.5 at open = 1. The height stays
            // fixed, so the leaf unfolds sideways only.
            double rx = 3 + 7.5 * open;
            c.Ellipse(11.5, 9, rx, 6.5, P.GreenLight);
            c.Ellipse(11.5, 10.5, rx * 0.9, 4.5, P.Green, true);
            c.Line(11, 3, 11, 15, P.GreenDark);
            for (int k = 1; k <= 3; k++)
            {
                // Vein length follows the width, so the veins spread with the leaf: at full width
                // rx is 10.5 and the three reach 3, 5 and 8 pixels to either side.
                int d = (int)Math.Round(rx * 0.25 * k);
                c.Line(11, 5 + k * 2, 11 - d, 4 + k * 2, P.GreenDark);
                c.Line(11, 5 + k * 2, 11 + d, 4 + k * 2, P.GreenDark);
            }
            // Of the openings Build asks for, only 1.0 passes this test; 0.85 does not, so the
            // mark appears with the last opening frame.
            if (open > 0.9)
            {
                // A glowing "!" tells the hero there is something to read.
                c.Rect(19, 2, 2, 4, P.Yellow); c.Rect(19, 7, 2, 2, P.Yellow);
            }
        }
        c.Outline(P.Outline);
        return c;
    }

    // Wide enough for the longest hint line in any language at one font pixel per art pixel. A board with legs
    // stands on two posts this many pixels tall, under the board's h - legs.
    public static Canvas Board(int w = 192, int h = 64, int legs = 0)
    {
        var c = new Canvas(w, h);
        if (legs > 0)
        {
            // Two posts sunk in the grass, a quarter of the way in from each end, under the board's own picture.
            foreach (int x in new[] { w / 4 - 2, w - w / 4 - 2 })
            {
                c.Rect(x, h - legs - 2, 4, legs + 2, P.Brown);
                c.Line(x + 3, h - legs - 2, x + 3, h - 1, P.BrownDark);
            }
            c.Blit(Board(w, h - legs), 0, 0);
            c.Outline(P.Outline);
            return c;
        }
        // A wooden board framed by twigs with leaf corners; the inside is left plain for the hint text.
        c.Rect(2, 2, w - 4, h - 4, P.Brown);
        c.Rect(5, 5, w - 10, h - 10, P.Tan);
        for (int y = 8; y < h - 6; y += 7) c.Line(6, y, w - 7, y, P.BrownLight);
        c.Rect(7, 7, w - 14, h - 14, P.Tan);
        var rng = new Random(7);
        for (int i = 0; i < w * h / 205; i++) c.Set(rng.Next(8, w - 8), rng.Next(8, h - 8), P.BrownLight);
        for (int x = 2; x < w - 2; x += 9) { c.Set(x, 3, P.BrownLight); c.Set(x + 4, h - 4, P.BrownDark); }
        c.Line(2, h - 3, w - 3, h - 3, P.BrownDark);
        c.Line(w - 3, 2, w - 3, h - 3, P.BrownDark);
        foreach (var (x, y, fx) in new[] { (0, 0, false), (w - 12, 0, true), (0, h - 10, false), (w - 12, h - 10, true) })
        {
            var leaf = new Canvas(12, 10);
            leaf.Ellipse(6, 5, 5.5, 3.5, P.Green);
            leaf.Line(1, 8, 10, 2, P.GreenDark);
            leaf.Ellipse(4, 3, 2, 1, P.GreenLight, true);
            c.Blit(leaf, x, y, fx);
        }
        c.Outline(P.Outline);
        return c;
    }

    // The win-point marker: a dandelion seed standing in a tuft, glowing; flashes add sparkles around it.
    static Canvas WinSeed(int variant)
    {
        var c = new Canvas(24, 32);
        var rng = new Random(1000 + variant);
        // Variant 0 is the resting seed, with no glow and no sparkles; higher numbers are flashes
        // that differ in their sparkles.
        bool lit = variant > 0;
        c.Line(12, 30, 12, 14, P.Tan);
        c.Ellipse(12, 31, 5, 1.5, P.Green);
        c.Poly(new[] { (12.0, 31.0), (7.0, 24.0), (9.0, 31.0) }, P.GreenLight);
        c.Poly(new[] { (12.0, 31.0), (17.0, 25.0), (15.0, 31.0) }, P.Green);
        if (lit) c.Circle(12, 10, 8.5, P.YellowPale);
        for (int k = 0; k < 12; k++)
        {
            double a = k * Math.PI / 6;
            // The twelve rays start at (12, 11) but end on a circle round (12, 10), so the fluff
            // sits slightly above the point it grows from.
            c.LineF(12, 11, 12 + Math.Cos(a) * 7, 10 + Math.Sin(a) * 7, P.White);
        }
        c.Circle(12, 10.5, 1.8, lit ? P.Yellow : P.Tan);
        // The outline goes on a copy while c stays without one, because the loop below takes the
        // original pixels back from c for rows 0 to 18; i / 24 is the row, so 24 must match the
        // canvas width.
        var o = new Canvas(24, 32);
        o.Blit(c, 0, 0);
        o.Outline(P.Outline);
        // The outline stays off the fluffy seed so it glows; only the stem and tuft get it.
        for (int i = 0; i < o.Px.Length; i++)
            if (o.Px[i] == P.Outline && i / 24 < 19) o.Px[i] = c.Px[i];
        if (lit)
        {
            // Gives 2 to 4 sparkles: variant 3 has 2, variant 4 has 3 and variant 5 has 4. They
            // are painted after the outline step, so they get no dark edge.
            int n = 2 + variant % 3;
            for (int k = 0; k < n; k++)
            {
                // Both run from 2 to 21, so the two-by-two block below ends at 22 at most and
                // stays on the canvas. Adding or moving a draw from rng would change the sparkles
                // that follow.
                int sx = rng.Next(2, 22), sy = rng.Next(2, 22);
                byte col = (k + variant) % 3 == 0 ? P.Yellow : (k + variant) % 3 == 1 ? P.White : P.Teal;
                if (rng.Next(2) == 0) Hero.Star(o, sx, sy, col);
                else { o.Set(sx, sy, col); o.Set(sx + 1, sy, col); o.Set(sx, sy + 1, col); o.Set(sx + 1, sy + 1, col); }
            }
        }
        return o;
    }

    static Canvas Cloud(int i)
    {
        // One width per cloud, so i must be 0 to 5; a further cloud needs an entry here as well as
        // a higher limit in Build.
        int[] ws = { 48, 64, 40, 56, 72, 32 };
        int w = ws[i], h = 24 + (i % 2) * 4;
        var c = new Canvas(w, h);
        PaintCloud(c, 0, 0, w, h, 50 + i);
        return c;
    }

    // A soft pixel cloud: a few round puffs on a flat base, big in the middle and small at the ends, with a
    // light top and a pale scalloped belly; a thin pale rim runs along its lower right. No outline.
    public static void PaintCloud(Canvas c, int ox, int oy, int w, int h, int seed, byte light = P.White, byte shade = P.SkyPale)
    {
        var rng = new Random(seed);
        int bottom = oy + h - 1;
        // The shape is built on a mask and only its filled pixels are copied to c, so whatever c
        // already holds shows round the cloud.
        var mask = new Canvas(w, h);
        mask.Ellipse(w / 2.0, h - 2.5, w / 2.0 - 0.5, 2.5, light);
        // Wider clouds get more puffs within 3 to 6: width 32 gives 3, 64 gives 5 and 72 gives 6.
        int puffs = Math.Clamp(w / 14 + 1, 3, 6);
        double spacing = (w - 2.0) / puffs;
        for (int k = 0; k < puffs; k++)
        {
            double t = (k + 0.5) / puffs;
            double dome = Math.Sin(Math.PI * t);
            // The dome factor makes the middle puff largest. With h = 24 and three puffs the
            // middle radius is about 13 to 14 and the outer ones about 7. The cap at w / 2 - 1
            // also keeps the limits of the clamp below in order, since Math.Clamp throws when the
            // minimum exceeds the maximum.
            double r = Math.Min(w / 2.0 - 1, (h - 3) / 1.5 * (0.25 + 0.75 * Math.Pow(dome, 1.5)) * (0.92 + rng.NextDouble() * 0.1));
            double x = 1 + spacing * (k + 0.5) + (rng.NextDouble() - 0.5) * 2;
            x = Math.Clamp(x, r + 0.5, w - r - 0.5);
            // The centre sits half a radius above the base, or lower if the top would be cut off:
            // with h = 24 and r = 14, 21 - 7 = 14 becomes 14.5.
            double y = Math.Max(r + 0.5, h - 3 - r * 0.5);
            mask.Circle(x, y, r, light);
        }
        double belly = h * 0.3, wave = Math.Max(5, spacing * 0.5);
        double phase = rng.NextDouble() * Math.PI;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (mask.Get(x, y) == P.Clear) continue;
                // && binds before ||, so the test for an empty right-hand neighbour counts only in
                // the lower half; the upper right edge stays light.
                bool rim = mask.Get(x, y + 1) == P.Clear || mask.Get(x + 1, y + 1) == P.Clear || mask.Get(x + 1, y) == P.Clear && y > h / 2;
                // The sine's absolute value makes arches wave pixels wide. At h = 24 the shade
                // begins between 15.8 and 18.2, depending on x.
                bool low = y > h - 1 - belly + 1.5 * Math.Abs(Math.Sin(Math.PI * x / wave + phase)) * 1.6;
                c.Set(ox + x, oy + y, rim || low ? shade : light);
            }
        _ = bottom;
    }

    static Canvas Grass(int i)
    {
        int w = i == 2 ? 24 : 16;
        var c = new Canvas(w, 16);
        int blades = i == 2 ? 7 : 5;
        var rng = new Random(300 + i);
        for (int k = 0; k < blades; k++)
        {
            // Spreads the roots evenly from 2 to w - 2: 2, 5, 8, 11 and 14 for a 16-wide tuft.
            double x0 = 2 + (w - 4) * k / (double)(blades - 1);
            // Blades lean away from the middle, more so near the ends, with up to half a pixel of
            // chance either way.
            double lean = (x0 - w / 2.0) * 0.35 + rng.NextDouble() - 0.5;
            // Drawn in front of the hero, so the tuft stays below his knees (a third of his height).
            double top = 9 + rng.NextDouble() * 2;
            byte col = k % 2 == 0 ? P.Green : P.GreenLight;
            // Two segments bend the blade: it covers 0.3 of the lean up to y = 12, then reaches
            // 0.6 at the tip.
            c.LineF(x0, 15, x0 + lean * 0.3, 12, col);
            c.LineF(x0 + lean * 0.3, 12, x0 + lean * 0.6, top, col);
        }
        if (i == 1) { c.Circle(w / 2.0 + 2, 9, 1.6, P.Yellow); c.Set(w / 2 + 2, 9, P.Orange); }
        c.Outline(P.GreenDark);
        return c;
    }

    public static void Build(string art)
    {
        var cp = new Sheet("checkpoint");
        cp.Animate("Waiting", Enumerable.Range(0, 2).Select(i => cp.Add($"checkpoint_wait_{i}", CheckPoint(false, i * 2))), 2, true);
        cp.Row();
        cp.Animate("ActiveCheckPoint", Enumerable.Range(0, 4).Select(i => cp.Add($"checkpoint_active_{i}", CheckPoint(true, i))), 8, true);
        cp.Save(art);

        var life = new Sheet("life_item");
        life.Animate("Idle", Enumerable.Range(0, 6).Select(i => life.Add($"life_{i}", Heart(i), 0.5, 0.5)), 8, true);
        life.Save(art);

        var tp = new Sheet("teleport", 300);
        tp.Animate("Idle", Enumerable.Range(0, 6).Select(i => tp.Add($"teleport_{i}", Gate(i, P.Teal, P.SkyPale, P.Red))), 10, true);
        tp.Row();
        tp.Animate("IdleViolet", Enumerable.Range(0, 6).Select(i => tp.Add($"teleport_violet_{i}", Gate(i, P.VioletLight, P.Pink, P.Violet))), 10, true);
        tp.Save(art);

        var tl = new Sheet("tutorial_leaf");
        tl.Animate("TutorialLeaf_Closed", new[] { tl.Add("leaf_closed", Leaf(0)) }, 1, true);
        double[] steps = { 0, 0.3, 0.6, 0.85, 1.0 };
        var opening = steps.Select((o, i) => tl.Add($"leaf_open_{i}", i == 0 ? Leaf(0.15) : Leaf(o))).ToArray();
        tl.Animate("TutorialLeaf_Opening", opening, 10, false, (opening.Length - 1, "ActivatingTutorialBoard"));
        var closing = new[] { "leaf_open_4", "leaf_open_3", "leaf_open_2", "leaf_open_1", "leaf_open_0", "leaf_closed" };
        tl.Animate("TutorialLeaf_Closing", closing, 10, false, (closing.Length - 1, "DectivatingTutorialBoard"));
        tl.Save(art);

        var pr = new Sheet("props", 256);
        pr.Add("tutorial_board", Board(), 0.5, 0.5);
        // The keys board stands beside the hero's start, where the narrowest view still shows it whole: its words
        // take four lines there, and it stands on posts.
        pr.Add("keys_board", Board(138, 64, 4), 0.5, 0.5);
        pr.Row();
        for (int i = 0; i <= 28; i++) pr.Add($"win_{i:00}", WinSeed(i));
        pr.Row();
        for (int i = 0; i < 6; i++) pr.Add($"cloud_{i}", Cloud(i), 0.5, 0.5);
        pr.Row();
        for (int i = 0; i < 3; i++) pr.Add($"grass_{i}", Grass(i));
        pr.Save(art);
    }
}
