/*
 * Paints the bug, beetle, ant and flower enemies frame by frame and gathers them into three sprite
 * sheets. Build drives it: it asks BugPic, Ant or Flower for one canvas per frame, passes the
 * walkers through Left, and hands each named picture to a Sheet that is saved once its clips are
 * listed. The painters keep no state between frames; frame or sway sets the motion, and mood picks
 * walk or idle (0), hit (1) or death (2). Later shapes cover earlier ones, so the order of the
 * drawing calls is part of the picture.
 */
namespace MeadowHop.ContentGen;

// The bugs (violet "Bug" and spotted orange "Beetle"), the black ant and the snapping flower, all facing right.
public static class Enemies
{
    /// <summary>
    /// Spots decides more than the pattern: BugPic also takes the head colour from it, and gives a
    /// shell without spots a light stripe.
    /// </summary>
    sealed record Shell(byte Base, byte Light, byte Dark, bool Spots);

    static readonly Shell BugShell = new(P.Violet, P.VioletLight, P.VioletDark, false);
    static readonly Shell BeetleShell = new(P.Orange, P.Yellow, P.OrangeDark, true);

    public static Canvas Beetle(int frame) => BugPic(BeetleShell, frame, 0);

    static Canvas BugPic(Shell s, int frame, int mood) // mood 0 walk, 1 hit, 2 dead
    {
        var c = new Canvas(20, 16);
        // Odd walking frames lift the body one pixel. The feet are drawn to a fixed row 14, so
        // they stay on the ground while the body bounces.
        int bob = mood == 0 && frame % 2 == 1 ? -1 : 0;
        // The round shell.
        byte b = mood == 1 && frame == 0 ? s.Light : s.Base;
        c.Ellipse(9, 8.6 + bob, 7.2, 6.4, b);
        // Cuts the lower part off the ellipse, leaving a flat-bottomed dome. It has to come before
        // the underside and the legs, which are drawn in the same rows and would be wiped out.
        c.Rect(1, 11 + bob, 16, 4, P.Clear);
        c.Ellipse(9, 10.2 + bob, 6.8, 2.0, s.Dark, true);
        c.Ellipse(7, 5.2 + bob, 3.6, 1.8, s.Light, true);
        c.Set(5, 4 + bob, P.White); c.Set(6, 4 + bob, P.White);
        if (s.Spots)
        {
            foreach (var (x, y) in new[] { (9, 5), (12, 7), (5, 8), (9, 9), (14, 9) })
            {
                c.Shade(x, y + bob, P.Outline); c.Shade(x + 1, y + bob, P.Outline);
            }
        }
        else
        {
            c.Line(4, 7 + bob, 13, 7 + bob, s.Light);
        }
        c.Line(2, 11 + bob, 16, 11 + bob, s.Dark);
        // Six little legs: the far three darker, the near three swing opposite.
        for (int i = 0; i < 3; i++)
        {
            int lx = 5 + i * 4;
            // Neighbouring legs swing opposite ways and swap on the next frame: walking frame 0
            // gives 1, -1, 1 and frame 1 gives -1, 1, -1. Death uses the same pattern with the
            // signs turned round, so the legs kick, and a hit keeps them straight.
            int swing = mood == 2 ? (frame + i) % 2 * 2 - 1 : mood == 0 ? ((frame + i) % 2 == 0 ? 1 : -1) : 0;
            c.Line(lx + 2, 11 + bob, lx + 2 - swing, 14, P.AntBody);
            c.Line(lx, 11 + bob, lx + swing, 14, P.AntShine);
            c.Set(lx + swing + 1, 14, P.AntShine);
        }

        // Head with a big eye under an angry brow, so it reads as a foe.
        byte headCol = s.Spots ? P.BrownDark : P.VioletDark;
        c.Circle(15.8, 8.8 + bob, 3.4, headCol);
        c.Ellipse(16.6, 8.2 + bob, 1.9, 2.1, P.White);
        if (mood == 0) { c.Rect(17, 8 + bob, 1, 2, P.Outline); c.Line(14, 5 + bob, 18, 7 + bob, P.Outline); }
        else { c.Line(15, 7 + bob, 17, 9 + bob, P.Outline); c.Line(17, 7 + bob, 15, 9 + bob, P.Outline); }
        c.Set(19, 10 + bob, P.White); c.Set(19, 11 + bob, P.White);
        // Antennae.
        c.Line(15, 5 + bob, 17, 2 + bob, headCol); c.Set(18, 1 + bob, headCol);
        c.Outline(P.Outline);
        // The first death frame is still upright; from frame 1 on the bug lies on its back.
        return mood == 2 && frame >= 1 ? c.FlipY() : c;
    }

    public static Canvas Ant(int frame, int mood)
    {
        var c = new Canvas(28, 16);
        double t = frame * Math.PI / 2;
        // Long thin legs from the thorax: a tripod gait.
        for (int i = 0; i < 3; i++)
        {
            double hx = 13 + i * 2.5, hy = 10;
            // The outer two legs share a phase and the middle one runs half a turn behind, so they
            // are never raised together. In walking frame 1 the outer feet have a sine of 1 and
            // rise 1.5 pixels, while the middle one has -1, which Max turns into no lift.
            double ph = t + (i % 2 == 0 ? 0 : Math.PI);
            double fx = hx + (i - 1) * 3 + (mood == 0 ? Math.Cos(ph) * 2 : 0);
            double lift = mood == 0 ? Math.Max(0, Math.Sin(ph)) * 1.5 : 0;
            double kx = (hx + fx) / 2 + (i == 0 ? -1.5 : 1.5), ky = 8.5;
            c.LineF(hx, hy, kx, ky, P.AntShine);
            c.LineF(kx, ky, fx, 14.5 - lift, P.AntShine);
        }
        int bob = mood == 0 && frame % 2 == 1 ? -1 : 0;
        byte shine = mood == 1 && frame == 0 ? P.StoneLight : P.AntShine;
        // Gaster, waist, thorax, head.
        c.Ellipse(6, 8.5 + bob, 5, 3.6, P.AntBody);
        c.Ellipse(5.5, 7 + bob, 3, 1.3, shine, true);
        c.Set(4, 6 + bob, P.White);
        c.Circle(11.5, 9.5 + bob, 1.2, P.AntBody);
        c.Ellipse(15, 8.8 + bob, 3.4, 2.2, P.AntBody);
        c.Ellipse(15, 7.8 + bob, 2, 0.8, shine, true);
        c.Circle(21, 7.8 + bob, 3.4, P.AntBody);
        c.Ellipse(20.3, 6.4 + bob, 1.8, 1, shine, true);
        // Red eyes.
        if (mood == 2) { c.Line(21, 6 + bob, 23, 8 + bob, P.Red); c.Line(23, 6 + bob, 21, 8 + bob, P.Red); }
        else { c.Rect(22, 6 + bob, 2, 2, P.Red); c.Set(23, 6 + bob, P.Yellow); c.Line(21, 5 + bob, 24, 6 + bob, P.Outline); }
        // Mandibles and elbowed antennae.
        c.Line(24, 10 + bob, 25, 11 + bob, P.AntShine); c.Set(24, 11 + bob, P.AntBody);
        c.Line(20, 5 + bob, 21, 1 + bob, P.AntShine); c.Line(21, 1 + bob, 24, 0 + bob, P.AntShine);
        c.Line(22, 5 + bob, 24, 2 + bob, P.AntShine); c.Line(24, 2 + bob, 26, 2 + bob, P.AntShine);
        c.Outline(P.Outline);
        return mood == 2 && frame >= 1 ? c.FlipY() : c;
    }

    public static Canvas Flower(double open, double sway, int mood, int wilt = 0)
    {
        var c = new Canvas(24, 28);
        // Wilting overrides mood and goes in stages: the head pales at 1, the petals at 2, head,
        // stem and leaves turn brown at 3, and the petals are gone at 4.
        byte head = wilt >= 3 ? P.Brown : wilt >= 1 ? P.Pink : mood == 1 ? P.Pink : P.Magenta;
        byte headLight = wilt >= 3 ? P.BrownLight : P.Pink;
        byte petal = wilt >= 2 ? P.Tan : P.Yellow;
        byte stem = wilt >= 3 ? P.BrownLight : P.Green;
        double droop = wilt * 2.2;
        // Being hit throws the head 1.5 pixels back, and wilting sinks it forward. At wilt 4 droop
        // is 8.8, so with no sway the head centre moves from (12, 9) to about (17.3, 17.8).
        double hx = 12 + sway - (mood == 1 ? 1.5 : 0) + droop * 0.6, hy = 9 + droop;
        // Stem and leaves rooted in the ground.
        c.Thick(11.5, 27, 11.5 + sway * 0.4, 20, 0.7, stem);
        c.Thick(11.5 + sway * 0.4, 20, hx - 1, hy + 4, 0.7, stem);
        c.Poly(new[] { (11.0, 25.0), (5.0, 21.0 + wilt), (3.0, 22.0 + wilt), (6.0, 25.0) }, wilt >= 3 ? P.Brown : P.GreenLight);
        c.Poly(new[] { (12.0, 24.0), (18.0, 20.0 + wilt), (21.0, 21.0 + wilt), (17.0, 24.5) }, wilt >= 3 ? P.Brown : P.Green);
        c.Line(6, 24, 10, 25, P.GreenDark);
        // Petal ring behind the head.
        if (wilt < 4)
            for (int i = 0; i < 7; i++)
            {
                double a = i * Math.PI * 2 / 7 + sway * 0.2 + wilt * 0.4;
                // The i % 3 factor makes wilting petals sag unevenly: at wilt 3 they hang 0, 2.1
                // or 4.2 pixels below their place in the ring.
                c.Circle(hx - 1 + Math.Cos(a) * 5.6, hy + Math.Sin(a) * 5.6 + wilt * (i % 3) * 0.7, 2.3, petal);
            }
        // The snapping head: a bulb whose jaws open to the right, rimmed with teeth.
        c.Circle(hx, hy, 6.2, head);
        c.Ellipse(hx - 2, hy - 2.5, 2.6, 1.6, headLight, true);
        double gap = open * 4.2;
        // Cuts the mouth as a wedge out of the head and of the petals behind it, so it must follow
        // both and come before the throat and teeth that fill it.
        c.Poly(new[] { (hx - 1, hy + 1), (hx + 7.5, hy - gap - 0.5), (hx + 7.5, hy + gap + 1.5) }, P.Clear);
        // Below one pixel of gap there is no room for teeth rows, so a closed lip line is drawn.
        // Idle frame 0 (0.2 * 4.2 = 0.84) is closed, while the death frames (0.3 * 4.2 = 1.26)
        // still show an open mouth.
        if (gap >= 1)
        {
            c.Ellipse(hx + 1.5, hy + 1, 2.8, Math.Max(0.6, gap * 0.6), P.RedDark);
            for (int k = 0; k < 3; k++)
            {
                int tx = (int)Math.Round(hx + 2 + k * 1.4);
                int ty = (int)Math.Round(hy - gap * (0.45 + k * 0.18));
                c.Shade(tx, ty, P.White); c.Set(tx, ty + 1, P.White);
                int by = (int)Math.Round(hy + gap * (0.45 + k * 0.18));
                c.Shade(tx, by, P.White); c.Set(tx, by - 1, P.White);
            }
        }
        else
        {
            c.LineF(hx + 1, hy, hx + 5, hy, P.RedDark);
            c.Set((int)(hx + 3), (int)hy - 1, P.White); c.Set((int)(hx + 4), (int)hy + 1, P.White);
        }
        // One angry eye on top.
        int ex = (int)Math.Round(hx - 0.5), ey = (int)Math.Round(hy - 3.5);
        c.Circle(ex + 0.5, ey + 0.5, 1.7, P.White);
        if (mood == 0) { c.Set(ex + 1, ey, P.Outline); c.Set(ex + 1, ey + 1, P.Outline); c.Line(ex - 1, ey - 2, ex + 2, ey - 1, P.Outline); }
        else { c.Line(ex - 1, ey, ex + 1, ey, P.Outline); }
        c.Outline(P.Outline);
        return c;
    }

    // Walking enemies face left in their sheets: the game mirrors them while they walk right.
    static Canvas Left(Canvas pic) => pic.FlipX();

    public static void Build(string art)
    {
        var s = new Sheet("bugs", 200);
        foreach (var (name, shell) in new[] { ("Bug", BugShell), ("Beetle", BeetleShell) })
        {
            string low = name.ToLowerInvariant();
            s.Row();
            // Select is lazy, so a frame is drawn and added only when Animate walks through the
            // sequence. Walking through it twice would add the frames twice.
            s.Animate(name + "Walk", Enumerable.Range(0, 4).Select(i => s.Add($"{low}_walk_{i}", Left(BugPic(shell, i, 0)))), 8, true);
            s.Animate(name + "Hit", Enumerable.Range(0, 2).Select(i => s.Add($"{low}_hit_{i}", Left(BugPic(shell, i, 1)))), 10, true);
            s.Animate(name + "Death", Enumerable.Range(0, 4).Select(i => s.Add($"{low}_death_{i}", Left(BugPic(shell, i, 2)))), 8, false);
        }
        s.Save(art);

        var a = new Sheet("ant", 240);
        a.Animate("Walk", Enumerable.Range(0, 4).Select(i => a.Add($"ant_walk_{i}", Left(Ant(i, 0)))), 12, true);
        a.Row();
        a.Animate("Hit", Enumerable.Range(0, 2).Select(i => a.Add($"ant_hit_{i}", Left(Ant(i, 1)))), 10, true);
        a.Animate("Death", Enumerable.Range(0, 4).Select(i => a.Add($"ant_death_{i}", Left(Ant(i, 2)))), 8, false);
        a.Save(art);

        var f = new Sheet("flower", 240);
        double[] open = { 0.2, 0.6, 1.0, 0.6 };
        double[] sway = { 0, 0.5, 1, 0.5 };
        f.Animate("EnemyFlowerIdle", Enumerable.Range(0, 4).Select(i => f.Add($"flower_idle_{i}", Flower(open[i], sway[i], 0))), 6, true);
        f.Row();
        f.Animate("EnemyFlowerHit", Enumerable.Range(0, 2).Select(i => f.Add($"flower_hit_{i}", Flower(0, -1 - i, 1))), 10, true);
        f.Row();
        // The frame number is passed as wilt here, so the five frames run through all the stages
        // from 0 to 4.
        f.Animate("EnemyFlowerDeath", Enumerable.Range(0, 5).Select(i => f.Add($"flower_death_{i}", Flower(0.3, 0, 2, i))), 8, false);
        f.Save(art);
    }
}
