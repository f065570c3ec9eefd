namespace MeadowHop.ContentGen;

// The story pictures (no words): level 1-1's five panels, level 1-2's one, and the demo end. Laid out on 320x180,
// made at 480x270 (see ZoomCanvas); what matters stands clear of the caption box along the bottom.
public static class Story
{
    const int W = 320, H = 180;
    // The whole scene stands this much higher than laid out, so the caption box along the bottom covers no feet.
    const int Lift = -16;

    static void Ground(ZoomCanvas z, int y, byte top, byte body, int seed)
    {
        // Drawn at the picture's full size, so the grass edge is even.
        var c = z.C;
        var rng = new Random(seed);
        double k = z.Zoom;
        for (int x = 0; x < c.W; x++)
        {
            int gy = (int)Math.Round(z.Row(y) + Math.Sin(x / (37.0 * k) + seed) * 3 * k);
            for (int j = gy; j < c.H; j++) c.Set(x, j, j < gy + 3 ? top : body);
        }
        for (int n = 0; n < 200; n++) { int x = rng.Next(c.W), yy = rng.Next(z.Row(y + 6), c.H); c.Set(x, yy, top); c.Set(x, yy - 1, top); }
    }

    static void Figure(ZoomCanvas c, Canvas pic, int x, int footY, int scale, bool flip = false)
    {
        // x is the figure's centre and footY its bottom edge. A 20x24 picture at scale 2 with x
        // 150 and footY 152 is placed at 130, 104.
        c.BlitScaled(flip ? Flip(pic) : pic, x - pic.W * scale / 2.0, footY - pic.H * scale, scale);
    }

    /// <summary>
    /// Draws into a new canvas, so the picture passed in stays unmirrored.
    /// </summary>
    static Canvas Flip(Canvas p) { var n = new Canvas(p.W, p.H); n.Blit(p, 0, 0, true); return n; }

    static void Dandelion(ZoomCanvas c, double x, double baseY, double topY, double r, double bend, bool seeds, byte stem = P.Green, int spokes = 40)
    {
        for (int k = 0; k <= 40; k++)
        {
            double t = k / 40.0;
            c.Circle(x + bend * t * t, baseY + (topY - baseY) * t, 2.6, stem);
        }
        double hx = x + bend, hy = topY;
        if (seeds)
        {
            c.Circle(hx, hy, r, P.SkyPale);
            for (int k = 0; k < spokes; k++)
            {
                double a = k * Math.PI * 2 / spokes;
                c.LineF(hx, hy, hx + Math.Cos(a) * r * 0.95, hy + Math.Sin(a) * r * 0.95, P.White);
                c.Circle(hx + Math.Cos(a) * r, hy + Math.Sin(a) * r, 1.5, P.White);
            }
        }
        c.Circle(hx, hy, r * 0.18 + 2, seeds ? P.Tan : P.BrownLight);
        // Big toothed leaves at the root.
        c.Poly(new[] { (x, baseY), (x - 34, baseY - 14), (x - 26, baseY - 6), (x - 40, baseY - 4), (x - 6, baseY + 2) }, P.Green);
        c.Poly(new[] { (x, baseY), (x + 30, baseY - 16), (x + 24, baseY - 6), (x + 38, baseY - 5), (x + 6, baseY + 2) }, P.GreenLight);
    }

    static void Seed(ZoomCanvas c, double x, double y, byte col = P.White)
    {
        // Where the picture is drawn coarser than its layout, the seed keeps its shape in the picture's own pixels.
        Action<int, int, byte> set = c.Zoom < 1
            ? (dx, dy, k) => c.C.Set((int)(x * c.Zoom) + dx, c.Row(y) + dy, k)
            : (dx, dy, k) => c.Set((int)x + dx, (int)y + dy, k);
        set(0, 0, P.Tan); set(0, -1, P.Tan);
        set(-1, -2, col); set(1, -2, col); set(0, -3, col);
        set(-2, -3, col); set(2, -3, col);
    }

    static ZoomCanvas Panel1()
    {
        var c = new ZoomCanvas(W, H, lift: Lift);
        Sky(c, P.Sky, P.YellowPale, 50, 140);
        c.Circle(262, 40, 18, P.YellowPale); c.Circle(262, 40, 13, P.Yellow);
        // Hills are made at 480x270, the size of the finished picture, instead of the 320x180
        // layout.
        var hills = Backgrounds.Hills(W * 3 / 2, H * 3 / 2); c.BlitFull(hills, 0, -10);
        Ground(c, 148, P.GreenLight, P.Green, 1);
        Dandelion(c, 96, 150, 46, 34, 4, true);
        // Pip's home: a round door between the roots.
        c.Ellipse(96, 146, 8, 9, P.BrownDark); c.Rect(88, 146, 17, 6, P.Green); c.Ellipse(96, 146, 6, 7, P.Brown); c.Set(100, 145, P.Yellow);
        Figure(c, Hero.Draw(new Pose(ArmAngle: 30, Scarf: true), Hero.Grandma), 150, 152, 2);
        // Mirrored, so the two figures face opposite ways.
        Figure(c, Hero.Draw(new Pose(Bob: 0, ArmsUp: true, HappyEyes: true, Mouth: 1, Scarf: false), Hero.Pip), 196, 146, 2, true);
        foreach (var (x, y, col) in new[] { (30, 156, P.Red), (230, 160, P.Yellow), (280, 154, P.White), (60, 166, P.Pink) })
        { c.Line(x, y + 6, x, y, P.GreenDark); c.Circle(x, y, 2.2, col); }
        return c;
    }

    static ZoomCanvas Panel2()
    {
        var c = new ZoomCanvas(W, H, lift: Lift);
        Sky(c, P.Outline, P.BlueDeep, 50, 150);
        // The bolt, seeds and rain draw from this one generator in turn, so adding or removing a
        // call moves everything random that follows.
        var rng = new Random(2);
        // Lightning.
        int lx = 250, ly = 0;
        // Each step falls 8 to 15 units and strays up to 8 sideways, so the bolt ends between 90
        // and 104. The second line, one unit to the right, thickens it.
        while (ly < 90) { int nx = lx + rng.Next(-8, 9), ny = ly + rng.Next(8, 16); c.Line(lx, ly, nx, ny, P.YellowPale); c.Line(lx + 1, ly, nx + 1, ny, P.Yellow); lx = nx; ly = ny; }
        Ground(c, 150, P.Green, P.GreenDark, 2);
        Dandelion(c, 70, 152, 60, 22, 34, false);
        // Sits on the bent stem's head, at 70 + 34 = 104. Move the dandelion or change its bend
        // and this must follow.
        c.Circle(104, 60, 14, P.SkyPale);
        // The wind tears the seeds away over the garden.
        for (int k = 0; k < 70; k++)
        {
            double t = k / 70.0;
            // The seeds start beside the head, arch about 30 units higher near the middle and run
            // past the right edge, with random scatter hiding the curve.
            double x = 110 + t * 220 + rng.Next(-10, 10), y = 60 - Math.Sin(t * 3) * 30 + rng.Next(-14, 14);
            Seed(c, x, y);
            c.Line((int)x - 8, (int)y - 1, (int)x - 4, (int)y - 1, P.Blue);
        }
        // Rain slants left, so starting points go up to 40 units past the right edge to keep that
        // side covered.
        for (int k = 0; k < 120; k++) { int x = rng.Next(W + 40), y = rng.Next(H); c.Line(x, y, x - 6, y + 9, P.Blue); }
        for (int k = 0; k < 5; k++) { int y = 30 + k * 24; c.Line(0, y, 60 + k * 30, y + 4, P.StoneLight); }
        return c;
    }

    static ZoomCanvas Panel3()
    {
        var c = new ZoomCanvas(W, H, lift: Lift);
        Sky(c, P.StoneLight, P.SkyPale, 50, 150);
        var hills = Backgrounds.Hills(W * 3 / 2, H * 3 / 2);
        // Greys the hills by mapping the Hill colour to Stone and other painted pixels to
        // StoneLight. Clear pixels are skipped so the sky still shows.
        for (int i = 0; i < hills.Px.Length; i++) if (hills.Px[i] != P.Clear) hills.Px[i] = hills.Px[i] == P.Hill ? P.Stone : P.StoneLight;
        c.BlitFull(hills, 0, -6);
        Ground(c, 148, P.Tan, P.BrownLight, 3);
        Dandelion(c, 160, 150, 50, 12, 0, false, P.Hill);
        // Wilted flowers and a silent meadow.
        foreach (var x in new[] { 40, 80, 240, 286 })
        {
            // The stem rises to 150, then droops right and down to a head at 155.
            c.Line(x, 160, x, 150, P.BrownLight); c.Line(x, 150, x + 4, 153, P.BrownLight); c.Circle(x + 5, 155, 2, P.Brown);
        }
        Figure(c, Hero.Draw(new Pose(Mouth: 2, ArmAngle: 80, Scarf: false), Hero.Pip), 206, 152, 2, true);
        // A lone tear.
        c.Set(194, 128, P.Sky); c.Set(194, 129, P.Blue);
        return c;
    }

    static ZoomCanvas Panel4()
    {
        var c = new ZoomCanvas(W, H, lift: Lift);
        // Inside the root house, warm light through a round window.
        Sky(c, P.BrownLight, P.Brown, 20, 150);
        // The bars run 26 units either side of the centre (250, 56), exactly the pane's radius, so
        // they meet the frame.
        c.Circle(250, 56, 30, P.BrownDark); c.Circle(250, 56, 26, P.YellowPale); c.Line(224, 56, 276, 56, P.BrownDark); c.Line(250, 30, 250, 82, P.BrownDark);
        c.Rect(0, 150, W, 30, P.BrownDark); c.Line(0, 150, W, 150, P.Tan);
        for (int x = 0; x < W; x += 40) c.Line(x, 151, x, 180, P.Brown);
        // Scale 4 here, against 2 in the other scenes, brings the two figures close.
        Figure(c, Hero.Draw(new Pose(ArmsUp: true, Scarf: false, HappyEyes: true), Hero.Grandma), 120, 152, 4);
        Figure(c, Hero.Draw(new Pose(Mouth: 1, ScarfWave: 1, ArmAngle: 60), Hero.Pip), 196, 152, 4, true);
        // A heart floats between them.
        var heart = new Canvas(12, 12);
        heart.Circle(3.8, 4.5, 2.7, P.Red); heart.Circle(8.2, 4.5, 2.7, P.Red); heart.Poly(new[] { (1.2, 5.2), (10.8, 5.2), (6.0, 10.5) }, P.Red);
        heart.Outline(P.Outline);
        // Twelve pixels doubled make 24 units, so the heart is centred on 158, midway between the
        // figures at 120 and 196.
        c.BlitScaled(heart, 146, 24, 2);
        return c;
    }

    static ZoomCanvas Panel5()
    {
        var c = new ZoomCanvas(W, H, lift: Lift);
        Sky(c, P.Sky, P.SkyPale, 50, 150);
        // The big garden ahead: tall tulips and a fence.
        for (int k = 0; k < 8; k++)
        {
            int x = 180 + k * 20; byte col = k % 3 == 0 ? P.Red : k % 3 == 1 ? P.Pink : P.Yellow;
            // k % 3 also sets the height, giving tops at 70, 82 and 94. The cup below uses the
            // same offset, so the stem always ends inside it.
            c.Thick(x, 150, x, 70 + k % 3 * 12, 1, P.Hill);
            // Each tulip cup on its own layer, cut flat on top with three petal tips.
            var cup = new ZoomCanvas(16, 20);
            // Clearing the top rows directly on the scene would cut a hole in the sky, hence the
            // layer. The three tips go back on the last cleared row.
            cup.Ellipse(8, 10, 7, 9, col); cup.Rect(0, 0, 16, 5, P.Clear);
            cup.Set(4, 4, col); cup.Set(8, 4, col); cup.Set(12, 4, col);
            c.Blit(cup, x - 8, 56 + k % 3 * 12);
        }
        for (int x = 150; x < W; x += 14) c.Rect(x, 110, 4, 40, P.Tan);
        c.Rect(150, 118, W - 150, 3, P.Tan); c.Rect(150, 134, W - 150, 3, P.Tan);
        // Painted after the tulips and fence so that it buries their lower ends.
        Ground(c, 150, P.GreenLight, P.Green, 5);
        // The first stone.
        var stone = new ZoomCanvas(70, 40);
        // The bottom strip is cleared before outlining, so the outline follows the flat base too.
        stone.Ellipse(35, 26, 33, 18, P.Stone); stone.Ellipse(28, 18, 18, 8, P.StoneLight); stone.Rect(0, 38, 70, 2, P.Clear);
        stone.Outline(P.Outline);
        c.Blit(stone, 90, 118);
        // The stone's top lies near 118 + 8 = 126, so feet at 104 put Pip in mid-air above it.
        Figure(c, Hero.Draw(new Pose(Bob: -1, FrontFootX: 13, BackFootX: 8, BackLift: 1, ArmsUp: true, Mouth: 1, ScarfWave: 2), Hero.Pip), 130, 104, 2);
        // Seeds drift ahead, showing the way.
        for (int k = 0; k < 7; k++) Seed(c, 200 + k * 16, 30 + (k % 3) * 8);
        for (int k = 0; k < 3; k++) { c.Line(40 + k * 10, 90 + k * 6, 90 + k * 8, 94 + k * 5, P.White); }
        return c;
    }

    static ZoomCanvas Panel12()
    {
        var c = new ZoomCanvas(W, H, lift: Lift);
        Sky(c, P.Orange, P.YellowPale, 50, 140);
        Ground(c, 150, P.BrownLight, P.Brown, 6);
        // The ant hill with its dark tunnels.
        c.Ellipse(230, 176, 100, 100, P.Outline);
        // Two units smaller than the ellipse beneath, which leaves a dark rim around the hill.
        c.Ellipse(230, 176, 98, 98, P.Brown);
        c.Ellipse(214, 150, 70, 60, P.BrownLight, true);
        var rng = new Random(9);
        for (int k = 0; k < 90; k++) { int x = rng.Next(130, 330), y = rng.Next(80, 180); c.Shade(x, y, P.BrownDark); c.Shade(x + 1, y, P.Tan); }
        // The inner ellipse sits one unit lower, making the rim three units thick above and one
        // below, so the hole looks deep.
        foreach (var (x, y) in new[] { (226, 96), (186, 128), (270, 124), (232, 156) }) { c.Ellipse(x, y, 10, 8, P.BrownDark); c.Ellipse(x, y + 1, 8, 6, P.Outline); }
        // A column of ants carrying shining seeds into the hill.
        for (int k = 0; k < 4; k++)
        {
            var ant = Enemies.Ant(k % 4, 0);
            // Each ant is 44 units further right and 9 higher, so the column climbs. The seed's
            // position is counted from the same x and y and stays with its ant.
            int x = 60 + k * 44, y = 160 - k * 9;
            c.BlitScaled(ant, x, y - 32, 2);
            c.Circle(x + 40, y - 36, 5, P.YellowPale); c.Circle(x + 40, y - 36, 3, P.Yellow); c.Set(x + 39, y - 38, P.White);
        }
        // Pip peeks from behind a grass tuft.
        Figure(c, Hero.Draw(new Pose(Mouth: 2, ArmAngle: 20), Hero.Pip), 26, 162, 2);
        // Comes after the figure so the blades cover it. Bases advance by 6 but tips by 5, so
        // later blades lean further left.
        for (int k = 0; k < 9; k++) c.Poly(new[] { (4.0 + k * 6, 180.0), (12.0 + k * 6, 180.0), (10.0 + k * 5, 120.0 + k % 3 * 8) }, k % 2 == 0 ? P.Green : P.GreenLight);
        return c;
    }

    static ZoomCanvas DemoEnd()
    {
        var c = new ZoomCanvas(W, H, lift: Lift);
        Sky(c, P.Sky, P.YellowPale, 50, 140);
        // The glow goes in before the hills and ground, which cover its lower part and leave a
        // dome of light.
        c.Circle(160, 150, 60, P.YellowPale);
        var hills = Backgrounds.Hills(W * 3 / 2, H * 3 / 2); c.BlitFull(hills, 0, -8);
        Ground(c, 146, P.GreenLight, P.Green, 7);
        // The first new sprout, glowing.
        c.Ellipse(160, 148, 16, 5, P.BrownLight);
        c.Thick(160, 148, 160, 118, 1.3, P.Green);
        c.Poly(new[] { (160.0, 122.0), (140.0, 110.0), (146.0, 124.0) }, P.GreenLight);
        c.Poly(new[] { (160.0, 118.0), (182.0, 104.0), (176.0, 120.0) }, P.GreenLight);
        // The stars zigzag over the sprout: x runs 130, 146, 154, 170, 178, 194 while the height
        // cycles through three rows.
        for (int k = 0; k < 6; k++) Star(c, 130 + k * 12 + (k % 2) * 4, 96 + (k % 3) * 8, k % 2 == 0 ? P.Yellow : P.White);
        Figure(c, Hero.Draw(new Pose(ArmsUp: true, HappyEyes: true, Mouth: 1), Hero.Pip), 104, 150, 2);
        Figure(c, Hero.Draw(new Pose(HappyEyes: true, Scarf: false, ArmAngle: 40), Hero.Grandma), 224, 150, 2, true);
        for (int k = 0; k < 4; k++) Seed(c, 60 + k * 70, 40 + (k % 2) * 14);
        return c;
    }

    // The level-complete picture, faded in over the level after a win and left behind its panel: a meadow fête at
    // sunrise. The sun and its rays stand in the middle (the panel comes to cover the sun, the rays reach past it),
    // the great dandelion with its seeds home on the left, Pip jumping for joy on the right, bunting along the top
    // and flowers along the bottom, the strips a window shows around the panel (the dandelion and Pip stand just
    // clear of it at 1280x720 and 1920x1080).
    static Canvas LevelComplete()
    {
        // Laid out like the story pictures but drawn at half the picture's size and doubled, so Pip (one sprite
        // pixel to each of its pixels) and every shape round him stand on one pixel scale.
        var c = new ZoomCanvas(W, H, zoom: ZoomCanvas.StoryZoom / 2);
        Sky(c, P.Sky, P.SkyPale, 10, 110);
        // Sixteen rays, every other one lit, turning from the sun's middle out to the picture's edge.
        const double cx = 160, cy = 90;
        for (int k = 0; k < 16; k += 2)
        {
            double a0 = (k - 0.5) * Math.PI / 8, a1 = (k + 0.5) * Math.PI / 8;
            c.Poly(new[] { (cx, cy), (cx + Math.Cos(a0) * 400, cy + Math.Sin(a0) * 400), (cx + Math.Cos(a1) * 400, cy + Math.Sin(a1) * 400) }, P.YellowPale);
        }
        // The sun rising behind the far hills: a round disc in a rim of light, its middle the picture's middle.
        c.Circle(cx, cy, 34, P.YellowPale);
        c.Circle(cx, cy, 28, P.Yellow);
        c.Circle(cx - 13, cy - 13, 7, P.YellowPale);
        var hills = Backgrounds.Hills(c.C.W * 2, c.C.H * 2).Half(); c.BlitFull(hills, 0, 34);
        Ground(c, 150, P.GreenLight, P.Green, 11);

        // Bunting sagging along the top, flags of every flower's colour.
        byte[] flags = { P.Red, P.Yellow, P.Blue, P.GreenLight, P.Pink, P.Orange, P.Violet };
        double Rope(double x) => 6 + 7 * Math.Sin(Math.PI * (x % 80) / 80);
        for (double x = 0; x < W; x += 0.5) c.Set((int)x, (int)Rope(x), P.BrownDark);
        for (int k = 0; k * 10 + 3 < W; k++)
        {
            double x = k * 10 + 3, y = Rope(x);
            c.Poly(new[] { (x - 3.5, y), (x + 3.5, y), (x, y + 8) }, flags[k % flags.Length]);
            c.Set((int)x - 2, (int)y + 1, P.White);
        }

        // Left: the great dandelion, its head full of seeds again, and the last of them drifting home to it.
        // Fewer spokes, each one clear in the coarser pixels.
        Dandelion(c, 50, 152, 74, 22, 6, true, spokes: 16);
        for (int k = 0; k < 5; k++) Seed(c, 80 + k * 7 + (k % 2) * 3, 54 + k * 9 - (k % 2) * 5);
        // Right: Pip in mid-jump over his shadow, arms up and facing the sun, with sparkles round him.
        c.Ellipse(268, 152, 12, 2.5, P.Green);
        var pip = Flip(Hero.Draw(new Pose(Bob: -1, FrontFootX: 15, FrontLift: 2, BackFootX: 8, BackLift: 3, ArmsUp: true, HappyEyes: true, Mouth: 1, ScarfWave: 2), Hero.Pip));
        c.BlitScaled(pip, 268 - pip.W / c.Zoom / 2, 140 - pip.H / c.Zoom, 1);
        foreach (var (x, y, col) in new[] { (252, 86, P.Yellow), (298, 94, P.White), (262, 66, P.White), (294, 122, P.Yellow), (20, 104, P.White), (72, 34, P.Yellow) })
            Star(c, x, y, col);

        // Confetti over the sky, and flowers in the grass.
        var rng = new Random(31);
        byte[] bits = { P.Red, P.Yellow, P.Pink, P.Blue, P.Orange, P.White, P.Violet };
        for (int k = 0; k < 70; k++)
        {
            int x = rng.Next(4, W - 4), y = rng.Next(18, 138);
            // Keep the sun's face clear.
            if (Math.Abs(x - cx) < 40 && Math.Abs(y - cy) < 40) continue;
            byte col = bits[rng.Next(bits.Length)];
            if (rng.Next(2) == 0) c.Rect(x, y, 2, 1, col); else c.Rect(x, y, 1, 2, col);
        }
        // Only at the sides: the middle of the grass stays plain under the line of words beneath the panel.
        foreach (var (x, col) in new[] { (8, P.Red), (22, P.Yellow), (36, P.White), (48, P.Pink), (276, P.Red), (290, P.White), (304, P.Yellow), (316, P.Pink) })
        {
            int y = 160 + (x * 7) % 6;
            c.Line(x, y + 6, x, y, P.GreenDark); c.Circle(x, y, 2.2, col); c.Set(x, y, P.Orange);
        }
        var whole = new Canvas(c.C.W * 2, c.C.H * 2);
        whole.BlitScaled(c.Finish(), 0, 0, 2);
        return whole;
    }

    // The sky of a picture goes from one colour to the other in an ordered dither of the picture's own pixels, so
    // a night or a dusk never breaks into wide flat bands.
    static void Sky(ZoomCanvas c, byte top, byte bottom, int y0, int y1)
    {
        int r0 = c.Row(y0), r1 = c.Row(y1);
        for (int y = 0; y < c.C.H; y++)
        {
            double t = Math.Clamp((y - r0 + 0.5) / (r1 - r0), 0, 1);
            for (int x = 0; x < c.C.W; x++) c.C.Set(x, y, Canvas.Ordered(x, y, t) ? bottom : top);
        }
    }

    static void Star(ZoomCanvas c, int x, int y, byte col) => Hero.Star(c.C, (int)(x * c.Zoom), c.Row(y), col);

    public static void Build(string art)
    {
        string dir = Path.Combine(art, "Story");
        var list = new (string, Func<ZoomCanvas>)[]
        {
            ("story_1_1_1", Panel1), ("story_1_1_2", Panel2), ("story_1_1_3", Panel3), ("story_1_1_4", Panel4),
            ("story_1_1_5", Panel5), ("story_1_2_1", Panel12), ("demo_end", DemoEnd),
        };
        foreach (var (n, f) in list) Program.SavePicture(Path.Combine(dir, n + ".png"), f().Finish());
        Program.SavePicture(Path.Combine(art, "level_complete_bg.png"), LevelComplete());
    }
}
