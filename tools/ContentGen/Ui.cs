namespace MeadowHop.ContentGen;

// The UI skin: panels and controls (9-slice friendly), HUD icons, touch buttons, loader seed-head,
// logo, window icon and the level-complete backdrop.
public static class Ui
{
    // A rounded box: outline, rim, face and a lighter top edge; corners stay inside the border.
    static Canvas Box(int w, int h, byte rim, byte face, byte light, byte shadow, int rimW = 2, bool pressed = false)
    {
        // Two crossing rectangles leave the four corner pixels clear, and the outline pixels set
        // at the end round the inside to match.
        var c = new Canvas(w, h);
        c.Rect(1, 0, w - 2, h, P.Outline); c.Rect(0, 1, w, h - 2, P.Outline);
        c.Rect(1, 1, w - 2, h - 2, rim);
        // The face starts at rimW on both axes. A 48x16 box with rimW 2 has its light line on row
        // 2, its face down to row 12 and its shadow on row 13; when pressed, the face takes row 13
        // too and no shadow is drawn. With rimW 1 the inside covers the whole rim, so the rim
        // colour doesn't show.
        c.Rect(1 + rimW - 1, 1 + rimW - 1, w - 2 * rimW, h - 2 * rimW - (pressed ? 0 : 1), face);
        if (!pressed) c.Line(rimW, h - rimW - 1, w - rimW - 1, h - rimW - 1, shadow);
        c.Line(rimW, rimW, w - rimW - 1, rimW, light);
        c.Set(1, 1, P.Outline); c.Set(w - 2, 1, P.Outline); c.Set(1, h - 2, P.Outline); c.Set(w - 2, h - 2, P.Outline);
        return c;
    }

    static Canvas Panel()
    {
        var c = new Canvas(48, 48);
        c.Rect(1, 0, 46, 48, P.Outline); c.Rect(0, 1, 48, 46, P.Outline);
        c.Rect(1, 1, 46, 46, P.Brown);
        c.Rect(2, 2, 44, 1, P.BrownLight);
        c.Rect(2, 45, 44, 1, P.BrownDark);
        c.Rect(5, 5, 38, 38, P.BrownDark);
        c.Rect(6, 6, 36, 36, P.YellowPale);
        c.Line(6, 6, 41, 6, P.White);
        // Wood grain specks on the rim.
        for (int i = 4; i < 44; i += 6) { c.Set(i, 3, P.BrownDark); c.Set(i + 3, 44, P.BrownLight); c.Set(3, i, P.BrownLight); c.Set(44, i + 2, P.BrownDark); }
        // Little leaves on the corners.
        foreach (var (x, y) in new[] { (1, 1), (41, 1), (1, 41), (41, 41) })
        {
            // Each leaf covers 4x4 pixels, at 2 to 5 or 42 to 45 on each axis, so it stays within
            // the 6 pixel border and won't stretch with the middle of a 9-slice. It also hides the
            // grain specks that fall in the corners.
            c.Rect(x + 1, y + 1, 4, 4, P.Green);
            c.Set(x + 1, y + 1, P.GreenLight); c.Set(x + 2, y + 1, P.GreenLight); c.Set(x + 1, y + 2, P.GreenLight);
            c.Set(x + 4, y + 4, P.GreenDark);
        }
        return c;
    }

    static Canvas Arrow(int size, int dir, byte face, byte light) // dir 0 left, 1 right, 2 up
    {
        var c = new Canvas(size, size);
        c.Circle(size / 2.0, size / 2.0, size / 2.0 - 1, face);
        c.Ellipse(size / 2.0, size / 2.0 - 3, size / 2.0 - 4, size / 4.0, light, true);
        // The triangle's tip is r from the centre and its back 0.8 r. At size 56, r is 13.44, so
        // the left arrow runs from x = 14.56 to about 38.75. Any dir other than 0 or 1 points up.
        double m = size / 2.0, r = size * 0.24;
        (double, double)[] tri = dir switch
        {
            0 => new[] { (m - r, m), (m + r * 0.8, m - r), (m + r * 0.8, m + r) },
            1 => new[] { (m + r, m), (m - r * 0.8, m - r), (m - r * 0.8, m + r) },
            _ => new[] { (m, m - r), (m - r, m + r * 0.8), (m + r, m + r * 0.8) },
        };
        c.Poly(tri, P.White);
        c.Outline(P.Outline);
        return c;
    }

    /// <summary>How many drawn steps the loader's seed-head takes through a quarter turn (15 degrees each).</summary>
    public const int SeedTurnFrames = 6;

    // A dandelion clock seen from the front, turned clockwise by the given degrees: rays of seeds with fluffy tips
    // and a gap where three have blown away, so its turn reads. Every shape is placed about the picture's middle
    // corner and filled by pixel centres, so the frame turned a quarter is the frame drawn a quarter further.
    public static Canvas SeedHead(int size, double turn = 0)
    {
        var c = new Canvas(size, size);
        double m = size / 2.0, r = m - 4;
        for (int k = 0; k < 16; k++)
        {
            double a = (k * 22.5 + turn) * Math.PI / 180;
            double cos = Math.Cos(a), sin = Math.Sin(a);
            // Three seeds gone: only the spots where they sat are left on the head.
            if (k >= 13) { c.Circle(m + cos * (size / 8.0 + 1.5), m + sin * (size / 8.0 + 1.5), 1.1, P.BrownLight); continue; }
            Filament(c, m + cos * 4, m + sin * 4, m + cos * (r - 2), m + sin * (r - 2), P.SkyPale);
            c.Circle(m + cos * (r - 1), m + sin * (r - 1), 2.2, P.White);
        }
        c.Circle(m, m, size / 8.0, P.Tan);
        c.Circle(m, m, size / 16.0, P.BrownLight);
        c.Outline(P.Stone);
        return c;
    }

    // A one-pixel stroke: every pixel the line passes through, taken at its centre-based grid.
    static void Filament(Canvas c, double x0, double y0, double x1, double y1, byte col)
    {
        int steps = (int)Math.Ceiling(Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0)) * 4);
        for (int i = 0; i <= steps; i++)
        {
            double t = (double)i / steps;
            c.Set((int)Math.Floor(x0 + (x1 - x0) * t), (int)Math.Floor(y0 + (y1 - y0) * t), col);
        }
    }

    static Canvas Logo()
    {
        const int W = 232, H = 48;
        var word = new Canvas(W, H);
        Text.Draw(word, 6, 2, "Meadow", P.GreenLight, 3, 3);
        Text.Draw(word, 6 + Text.Width("Meadow") * 3 + 6 * 3 + 12, 2, "Hop", P.Yellow, 3, 3);
        // Two-tone letters: the lower part of each stroke darker.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // The flat letter colours serve as the mask, so a new letter colour in the Draw
                // calls has to be changed in these tests too.
                byte p = word.Get(x, y);
                if (p == P.GreenLight && y > 19) word.Set(x, y, P.Green);
                if (p == P.Yellow && y > 19) word.Set(x, y, P.Orange);
            }
        word.Outline(P.Outline, true);
        var c = new Canvas(W + 3, H + 3);
        // The shadow is copied after the outline so that it includes it, and is laid down before
        // the word. Its offset of (2, 3) fits in the 3 pixels added to the canvas's width and
        // height.
        var sh = word.Clone(); for (int i = 0; i < sh.Px.Length; i++) if (sh.Px[i] != P.Clear) sh.Px[i] = P.GreenDark;
        c.Blit(sh, 2, 3);
        c.Blit(word, 0, 0);
        // A leaf sprouting from the "H" and a sparkle: the garden and the seeds.
        var leaf = new Canvas(16, 12);
        leaf.Ellipse(8, 6, 7, 4, P.GreenLight); leaf.Line(2, 9, 13, 3, P.GreenDark); leaf.Outline(P.Outline);
        // The same sum as the x where "Hop" is drawn above; keep the two in step, or the leaf
        // drifts off the H. The leaf is 16 wide, so moving it 8 left centres it on that x.
        int hx = 6 + Text.Width("Meadow") * 3 + 6 * 3 + 12;
        c.Blit(leaf, hx - 8, 0);
        Hero.Star(c, W - 4, 6, P.Yellow);
        return c;
    }

    public static void Build(string art)
    {
        var s = new Sheet("ui", 256);
        s.Add("panel", Panel(), 0.5, 0.5);
        s.Add("button_rest", Box(48, 16, P.Green, P.GreenLight, P.GreenPale, P.Green), 0.5, 0.5);
        s.Add("button_hover", Box(48, 16, P.Green, P.GreenPale, P.White, P.GreenLight), 0.5, 0.5);
        s.Add("button_pressed", Box(48, 16, P.GreenDark, P.Green, P.GreenLight, P.GreenDark, pressed: true), 0.5, 0.5);
        s.Add("button_disabled", Box(48, 16, P.Stone, P.StoneLight, P.White, P.Stone), 0.5, 0.5);
        s.Row();
        var track = Box(48, 6, P.BrownDark, P.Brown, P.BrownDark, P.Brown, 1, true);
        s.Add("slider_track", track, 0.5, 0.5);
        s.Add("slider_fill", Box(48, 6, P.Green, P.GreenLight, P.GreenPale, P.Green, 1, true), 0.5, 0.5);
        var knob = new Canvas(10, 12);
        knob.Ellipse(5, 7.5, 4, 4, P.BrownLight); knob.Ellipse(5, 4, 4.5, 2.2, P.BrownDark); knob.Set(5, 1, P.BrownDark); knob.Set(3, 7, P.Tan);
        knob.Outline(P.Outline);
        s.Add("slider_knob", knob, 0.5, 0.5);
        foreach (bool on in new[] { false, true })
        {
            var t = Box(24, 14, on ? P.Green : P.Stone, on ? P.GreenLight : P.StoneLight, on ? P.GreenPale : P.White, on ? P.Green : P.Stone);
            t.Circle(on ? 16.5 : 7.5, 7, 4.2, P.White);
            t.Circle(on ? 16.5 : 7.5, 7, 4.2 - 1, on ? P.YellowPale : P.SkyPale);
            t.Set(on ? 15 : 6, 5, P.White);
            var o = new Canvas(24, 14); o.Blit(t, 0, 0);
            s.Add(on ? "toggle_on" : "toggle_off", o, 0.5, 0.5);
        }
        s.Row();
        s.Add("dropdown_box", Box(64, 16, P.BrownDark, P.YellowPale, P.White, P.Tan), 0.5, 0.5);
        var arrow = new Canvas(9, 7);
        arrow.Poly(new[] { (0.5, 1.0), (8.5, 1.0), (4.5, 6.0) }, P.Brown); arrow.Outline(P.Outline);
        s.Add("dropdown_arrow", arrow, 0.5, 0.5);
        s.Add("dropdown_list", Box(64, 32, P.BrownDark, P.YellowPale, P.YellowPale, P.YellowPale, 2, true), 0.5, 0.5);
        s.Add("dropdown_item_hover", Box(60, 12, P.GreenLight, P.GreenPale, P.GreenPale, P.GreenPale, 1, true), 0.5, 0.5);
        s.Add("scroll_track", Box(8, 32, P.BrownDark, P.Brown, P.BrownDark, P.Brown, 1, true), 0.5, 0.5);
        s.Add("scroll_handle", Box(8, 16, P.Green, P.GreenLight, P.GreenPale, P.Green, 1), 0.5, 0.5);
        s.Row();
        var heart = new Canvas(12, 12);
        heart.Circle(3.8, 4.5, 2.7, P.Red); heart.Circle(8.2, 4.5, 2.7, P.Red);
        heart.Poly(new[] { (1.2, 5.2), (10.8, 5.2), (6.0, 10.5) }, P.Red);
        heart.Ellipse(7.5, 7, 2.2, 1.6, P.RedDark, true); heart.Set(3, 3, P.White); heart.Set(3, 4, P.Pink);
        heart.Outline(P.Outline);
        s.Add("life_icon", heart, 0.5, 0.5);
        // The on-screen buttons are made at their boxes' size in art pixels (a 64 box is 24 of them, 150 is 56,
        // 170 is 64), so the game draws them a texel to an art pixel.
        var pause = Box(24, 24, P.Green, P.GreenLight, P.GreenPale, P.Green);
        pause.Rect(8, 6, 3, 11, P.White); pause.Rect(13, 6, 3, 11, P.White);
        s.Add("pause_button", pause, 0.5, 0.5);
        s.Add("touch_left", Arrow(56, 0, P.Green, P.GreenLight), 0.5, 0.5);
        s.Add("touch_right", Arrow(56, 1, P.Green, P.GreenLight), 0.5, 0.5);
        s.Add("touch_jump", Arrow(64, 2, P.Orange, P.Yellow), 0.5, 0.5);
        s.Row();
        // The seed-head's turn through a quarter, drawn; the game turns these by whole quarters for the rest.
        for (int i = 0; i < SeedTurnFrames; i++) s.Add($"loader_seed_{i}", SeedHead(48, i * 90.0 / SeedTurnFrames), 0.5, 0.5);
        s.Row();
        s.Add("logo", Logo(), 0.5, 0.5);
        s.Save(art);
        var icon = AppIcons.Draw(64);
        Program.SavePicture(Path.Combine(art, "icon.png"), icon);
        AppIcons.Build(icon, Path.Combine(Program.Root, "tools", "release"));
    }
}
