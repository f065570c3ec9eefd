/*
 * Draws the hero and Grandma from a pose and a set of colours, and builds the hero's sprite
 * sheets. Draw turns one Pose and one Look into a canvas, with Leg bending each leg and Walk
 * working out the pose for a step of the walk cycle. Build strings such pictures into clips, saves
 * the main sheet, then makes a second one in which a dazed hero is turned step by step under
 * circling stars. Frames are added to a sheet in the order they are drawn.
 */
namespace MeadowHop.ContentGen;

// Pip the grasshopper (and Grandma Cricket, who shares his build) drawn from a pose, facing right.
public record struct Pose(
    int Bob = 0,
    double FrontFootX = 14, double FrontLift = 0,
    double BackFootX = 10, double BackLift = 0,
    double ArmAngle = 60, // degrees below horizontal, forward
    bool Blink = false, int Mouth = 0, // 0 smile, 1 open, 2 worried, 3 dazed
    int ScarfWave = 0, bool Scarf = true,
    bool HappyEyes = false, bool ArmsUp = false);

/// <summary>
/// The colours do not tell the two characters apart; the Grandma flag does, by adding the bun, the
/// spectacles and, when no scarf is worn, the shawl.
/// </summary>
public sealed record Look(byte Body, byte Light, byte Dark, byte Belly, byte Foot, bool Grandma);

public static class Hero
{
    public static readonly Look Pip = new(P.Green, P.GreenLight, P.GreenDark, P.GreenPale, P.GreenDark, false);
    public static readonly Look Grandma = new(P.Brown, P.BrownLight, P.BrownDark, P.Tan, P.BrownDark, true);

    /// <summary>
    /// Parts are painted from back to front, so moving a call changes what covers what. Give a Pose
    /// at least one argument: new Pose() is the zeroed struct, with feet at column 0 and no scarf,
    /// not the defaults in its declaration.
    /// </summary>
    public static Canvas Draw(Pose p, Look k, bool outline = true)
    {
        var c = new Canvas(24, 24);
        // A negative Bob moves the body up. The feet ignore it and are placed from row 22 and
        // their lift alone, so the legs stretch or fold as the body moves.
        int b = p.Bob;
        // Legs behind the body first: the far leg in the darker shade.
        Leg(c, 10, 18 + b, p.BackFootX, 22 - p.BackLift, k.Dark, k.Foot);
        // Big grasshopper thigh folded along the back, the shape that says "hopper".
        c.Ellipse(8.2, 17.2 + b, 3.6, 1.9, k.Body);
        c.Ellipse(7.6, 16.6 + b, 2.4, 0.9, k.Light);
        c.LineF(5, 18 + b, 6, 21 + b * 0.5, k.Dark);
        // Body.
        c.Ellipse(12, 15.6 + b, 3.6, 3.6, k.Body);
        c.Ellipse(13.6, 16.2 + b, 1.7, 2.6, k.Belly);
        Leg(c, 12, 18 + b, p.FrontFootX, 22 - p.FrontLift, k.Body, k.Foot);
        // Head.
        c.Ellipse(14, 7.2 + b, 5.6, 4.9, k.Body);
        c.Ellipse(13, 5.4 + b, 3.6, 2.2, k.Light, true);
        c.Ellipse(12.5, 10.6 + b, 3.4, 1.2, k.Dark, true);
        if (k.Grandma)
        {
            // A white bun of hair and a pair of round spectacles.
            c.Circle(9.5, 3.2 + b, 2.2, P.White);
            c.Set(10, 2 + b, P.SkyPale);
        }
        // Antennae swept back.
        c.Line(11, 3 + b, 8, 1 + b, k.Dark); c.Set(7, 1 + b, k.Dark); c.Set(6, 2 + b, k.Dark);
        c.Line(14, 2 + b, 12, 0 + b, k.Dark); c.Set(11, 0 + b, k.Dark); c.Set(10, 1 + b, k.Dark);
        // The big friendly eye.
        if (p.Blink)
        {
            // Blink wins over HappyEyes, and both win over the crossed-out eye of Mouth 3.
            c.Line(15, 7 + b, 18, 7 + b, P.Outline);
        }
        else if (p.HappyEyes)
        {
            c.Line(15, 7 + b, 16, 6 + b, P.Outline); c.Line(17, 6 + b, 18, 7 + b, P.Outline);
        }
        else if (p.Mouth == 3)
        {
            c.Ellipse(16.6, 6.6 + b, 2.3, 2.6, P.White);
            c.Line(15, 5 + b, 18, 8 + b, P.Outline); c.Line(18, 5 + b, 15, 8 + b, P.Outline);
        }
        else
        {
            c.Ellipse(16.6, 6.6 + b, 2.3, 2.8, P.White);
            c.Rect(17, 6 + b, 2, 3, P.Outline);
            c.Set(18, 6 + b, P.White);
        }
        if (k.Grandma)
        {
            c.Set(14, 5 + b, P.Outline); c.Set(14, 8 + b, P.Outline); c.Set(19, 5 + b, P.Outline); c.Set(19, 8 + b, P.Outline);
            c.Line(15, 4 + b, 18, 4 + b, P.Outline); c.Line(15, 9 + b, 18, 9 + b, P.Outline);
        }
        // Cheek and mouth.
        c.Set(15, 9 + b, P.Pink);
        switch (p.Mouth)
        {
            case 1: c.Rect(18, 9 + b, 1, 2, P.Outline); c.Set(17, 10 + b, P.Outline); c.Set(18, 10 + b, P.RedDark); break;
            case 2: c.Line(17, 10 + b, 18, 10 + b, P.Outline); c.Set(16, 11 + b, P.Outline); break;
            case 3: c.Set(17, 10 + b, P.Outline); c.Set(18, 11 + b, P.Outline); c.Set(16, 11 + b, P.Outline); break;
            default: c.Set(16, 10 + b, P.Outline); c.Line(17, 10 + b, 18, 9 + b, P.Outline); break;
        }
        // Front arm.
        if (p.ArmsUp)
        {
            // Raised arms ignore ArmAngle, and only this pose shows the far arm.
            c.Thick(14, 14 + b, 17, 10 + b, 0.6, k.Body); c.Set(17, 9 + b, k.Light);
            c.Thick(11, 14 + b, 9, 10 + b, 0.6, k.Dark);
        }
        else
        {
            // Rows count downwards, so a positive angle lowers the hand: 60 puts it about 1.8
            // right of and 3 below the shoulder, while -20 in the fall lifts it 1.2 above.
            double a = p.ArmAngle * Math.PI / 180;
            c.Thick(14, 14 + b, 14 + Math.Cos(a) * 3.5, 14 + b + Math.Sin(a) * 3.5, 0.6, k.Body);
        }
        if (p.Scarf)
        {
            // The red scarf: a knot at the neck and a tail that flutters behind.
            c.Rect(10, 11 + b, 7, 2, P.Red);
            c.Line(10, 12 + b, 16, 12 + b, P.RedDark);
            c.Set(16, 11 + b, P.Orange);
            int w = p.ScarfWave;
            c.Line(10, 12 + b, 5, 12 + b + w, P.Red);
            c.Line(10, 13 + b, 6, 13 + b + w, P.RedDark);
            // The tip trails one pixel above a tail that hangs down: a wave of 1 ends the line on
            // row 13 and sets the tip on 12, before Bob is added.
            c.Set(4, 12 + b + w - (w > 0 ? 1 : 0), P.Red);
        }
        else if (k.Grandma)
        {
            // Grandma's shawl when the scarf has been given away.
            c.Rect(10, 11 + b, 7, 2, P.Yellow);
            c.Line(10, 12 + b, 16, 12 + b, P.Orange);
        }
        if (outline) c.Outline(P.Outline);
        return c;
    }

    static void Leg(Canvas c, double hipX, double hipY, double footX, double footY, byte col, byte foot)
    {
        // The knee sits at the midpoint, pushed 1.6 forward and 0.5 up, so the leg always bends.
        // From hip (12, 18) to foot (14, 22) it lands at (14.6, 19.5).
        double kneeX = (hipX + footX) / 2 + 1.6, kneeY = (hipY + footY) / 2 - 0.5;
        c.Thick(hipX, hipY, kneeX, kneeY, 0.7, col);
        c.Thick(kneeX, kneeY, footX, footY, 0.6, col);
        c.Line((int)Math.Round(footX), (int)Math.Round(footY), (int)Math.Round(footX) + 2, (int)Math.Round(footY), foot);
    }

    public static Pose Walk(int i, int n = 8)
    {
        // One full turn over n steps, with the feet half a turn apart. With n = 8, step 0 has them
        // at 14.7 and 8.3, both down; step 2 brings both to 11.5 with the front one raised 2.2.
        // The body is up in all steps but 0 and 4, since the sine of 45 degrees, 0.707, just
        // passes the 0.7 limit.
        double t = i * 2 * Math.PI / n;
        return new Pose(
            Bob: Math.Abs(Math.Sin(t)) > 0.7 ? -1 : 0,
            FrontFootX: 11.5 + 3.2 * Math.Cos(t), FrontLift: Math.Max(0, Math.Sin(t)) * 2.2,
            BackFootX: 11.5 - 3.2 * Math.Cos(t), BackLift: Math.Max(0, -Math.Sin(t)) * 2.2,
            ArmAngle: 60 + 35 * Math.Cos(t), ScarfWave: i % 2 == 0 ? 0 : 1);
    }

    public static void Build(string artDir)
    {
        var s = new Sheet("hero", 240);
        var idle = new List<string>();
        int[] bobs = { 0, 0, 1, 1, 0, 0 };
        for (int i = 0; i < 6; i++)
            idle.Add(s.Add($"hero_idle_{i}", Draw(new Pose(Bob: bobs[i], Blink: i == 4, ScarfWave: i / 3, ArmAngle: 70), Pip)));
        s.Animate("Idle", idle, 6, true);
        s.Row();
        var walk = new List<string>();
        for (int i = 0; i < 8; i++) walk.Add(s.Add($"hero_walk_{i}", Draw(Walk(i), Pip)));
        s.Animate("Walk", walk, 14, true);
        s.Row();
        var jump = new[]
        {
            s.Add("hero_jump_0", Draw(new Pose(Bob: -1, FrontFootX: 13, FrontLift: 0, BackFootX: 8, BackLift: 1, ArmsUp: true, Mouth: 1, ScarfWave: 1), Pip)),
            s.Add("hero_jump_1", Draw(new Pose(Bob: -1, FrontFootX: 12, FrontLift: 0, BackFootX: 8, BackLift: 0, ArmsUp: true, Mouth: 1, ScarfWave: 2), Pip)),
        };
        s.Animate("Jump", jump, 8, true);
        var fall = new[]
        {
            s.Add("hero_fall_0", Draw(new Pose(Bob: -2, FrontFootX: 14, FrontLift: 2, BackFootX: 9, BackLift: 3, ArmAngle: -20, Mouth: 2, ScarfWave: -1), Pip)),
            s.Add("hero_fall_1", Draw(new Pose(Bob: -2, FrontFootX: 14, FrontLift: 3, BackFootX: 9, BackLift: 2, ArmAngle: -35, Mouth: 2, ScarfWave: -2), Pip)),
        };
        s.Animate("Fall", fall, 8, true);
        s.Row();
        var win = new List<string>();
        int[] hop = { 0, -2, -4, -5, -4, -2 };
        for (int i = 0; i < 6; i++)
        {
            var f = new Canvas(24, 30);
            var body = Draw(new Pose(Bob: 0, FrontFootX: 13, FrontLift: i == 0 ? 0 : 1, BackFootX: 9, BackLift: i == 0 ? 0 : 1,
                HappyEyes: true, ArmsUp: true, Mouth: 1, ScarfWave: i % 2), Pip);
            // The canvas is 6 rows taller than the body, which stands on its bottom edge at hop 0.
            // The highest hop, -5, puts it at row 1, so it is never cut off.
            f.Blit(body, 0, 6 + hop[i]);
            if (i >= 2) { Star(f, 3, 6 + (i % 2) * 2, P.Yellow); Star(f, 21, 4 + (i % 3), P.YellowPale); }
            win.Add(s.Add($"hero_win_{i}", f));
        }
        s.Animate("WinLevelJumping", win, 10, true);
        s.Save(artDir);

        // The dazed Pip that tumbles away after a hurt.
        var d = new Sheet("dead_hero", 240);
        var dead = new List<string>();
        // Left without an outline, because the border is added after turning and then stays an
        // even line at each angle.
        var dazed = Draw(new Pose(Mouth: 3, ArmsUp: true, FrontFootX: 15, FrontLift: 2, BackFootX: 8, BackLift: 2, ScarfWave: 2), Pip, false);
        for (int i = 0; i < 8; i++)
        {
            var f = new Canvas(32, 32);
            var spun = new Canvas(32, 32);
            spun.Blit(dazed, 4, 6);
            // Each frame turns the same upright picture again, so rounding errors do not build up.
            // Eight steps of 45 make a full turn and the loop closes.
            spun = spun.Rotate(-i * 45);
            spun.Outline(P.Outline);
            f.Blit(spun, 0, 0);
            // Stars circling the head.
            for (int k = 0; k < 3; k++)
            {
                // Three stars, 120 degrees apart, move 45 degrees per frame on a flat ellipse
                // around (16, 7). In frame 2 the yellow one is at (16, 10). They do not turn with
                // the body.
                double a = (i * 45 + k * 120) * Math.PI / 180;
                int sx = 16 + (int)Math.Round(Math.Cos(a) * 11), sy = 7 + (int)Math.Round(Math.Sin(a) * 3);
                Star(f, sx, sy, k == 0 ? P.Yellow : P.YellowPale);
            }
            dead.Add(d.Add($"dead_hero_{i}", f, 0.5, 0.8));
        }
        d.Animate("DeadHero", dead, 10, true);
        d.Save(artDir);
    }

    /// <summary>
    /// A plus of five pixels with its own dark rim, 5 by 5 in all, so it is meant to be drawn after
    /// the figure has been outlined.
    /// </summary>
    public static void Star(Canvas c, int x, int y, byte col)
    {
        c.Set(x, y, col); c.Set(x - 1, y, col); c.Set(x + 1, y, col); c.Set(x, y - 1, col); c.Set(x, y + 1, col);
        c.Set(x - 2, y, P.Outline); c.Set(x + 2, y, P.Outline); c.Set(x, y - 2, P.Outline); c.Set(x, y + 2, P.Outline);
        c.Set(x - 1, y - 1, P.Outline); c.Set(x + 1, y - 1, P.Outline); c.Set(x - 1, y + 1, P.Outline); c.Set(x + 1, y + 1, P.Outline);
    }
}
