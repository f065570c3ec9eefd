using System.Buffers.Binary;

namespace MeadowHop.ContentGen;

// The downloads' icons: Pip's face in a round frame, the sprite always drawn at a whole-pixel scale. The small sizes
// are drawn at their own size; the large ones are a small one with each pixel repeated, so no size is ever resampled.
public static class AppIcons
{
    // Every hicolor size a desktop looks up, each made from the largest drawn size it is a whole multiple of.
    static readonly int[] Drawn = [16, 22, 24, 32, 36, 48, 64];
    static readonly int[] Sizes = [16, 22, 24, 32, 36, 48, 64, 72, 96, 128, 192, 256, 512];

    // The hero sprite's scale at each drawn size, and the point of its 24 px cell put in the middle: the whole
    // hero where he fits, his face at 16 px, and at 64 px the window icon's framing.
    static (int Scale, double X, double Y) Framing(int size) => size switch
    {
        16 => (1, 13, 9.5),
        <= 36 => (1, 12, 12.5),
        48 => (2, 12, 12.5),
        _ => (3, 32 / 3.0, 38 / 3.0),
    };

    /// <summary>The icon drawn at <paramref name="size"/> pixels (one of the drawn sizes).</summary>
    public static Canvas Draw(int size)
    {
        double f = size / 64.0, mid = size / 2.0;
        double outer = mid - Math.Max(0.25, f), ring = Math.Max(1.0, 1.5 * f);
        var c = new Canvas(size, size);
        c.Circle(mid, mid, outer, P.Outline);
        c.Circle(mid, mid, outer - ring, P.Sky);
        c.Ellipse(mid, 58 * f, 30 * f, 12 * f, P.GreenLight);
        var (k, fx, fy) = Framing(size);
        var pip = Hero.Draw(new Pose(ArmAngle: 70), Hero.Pip);
        c.BlitScaled(pip, (int)Math.Round(mid - k * fx), (int)Math.Round(mid - k * fy), k);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                double d = Math.Sqrt((x + 0.5 - mid) * (x + 0.5 - mid) + (y + 0.5 - mid) * (y + 0.5 - mid));
                if (d > outer) c.Set(x, y, P.Clear);
                else if (d > outer - ring) c.Set(x, y, P.Outline);
            }
        return c;
    }

    /// <summary>The icon at any hicolor size: the largest drawn size that divides it, each pixel repeated.</summary>
    public static Canvas At(int size)
    {
        int drawn = Drawn.Last(d => size % d == 0);
        var small = Draw(drawn);
        if (drawn == size) return small;
        var big = new Canvas(size, size);
        big.BlitScaled(small, 0, 0, size / drawn);
        return big;
    }

    public static void Build(Canvas icon, string releaseDir)
    {
        string id = File.ReadAllText(Path.Combine(releaseDir, "app-id")).Trim();
        foreach (int size in Sizes)
        {
            var dir = Path.Combine(releaseDir, "icons", "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            At(size).Save(Path.Combine(dir, id + ".png"));
        }

        // Windows and macOS get the 256 px icon, the 64 px one four times over.
        var big = new Canvas(icon.W * 4, icon.H * 4);
        big.BlitScaled(icon, 0, 0, 4);
        var tmp = Path.Combine(Path.GetTempPath(), "meadow-hop-icon-" + Environment.ProcessId + ".png");
        big.Save(tmp);
        var png = File.ReadAllBytes(tmp);
        File.Delete(tmp);

        // ICONDIR with one entry; width and height 0 mean 256.
        var ico = new byte[6 + 16 + png.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(ico.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(ico.AsSpan(4), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(ico.AsSpan(6 + 4), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(ico.AsSpan(6 + 6), 32);
        BinaryPrimitives.WriteUInt32LittleEndian(ico.AsSpan(6 + 8), (uint)png.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(ico.AsSpan(6 + 12), 6 + 16);
        png.CopyTo(ico.AsSpan(6 + 16));
        File.WriteAllBytes(Path.Combine(releaseDir, "meadow-hop.ico"), ico);

        // "icns", its length, then one "ic08" (256x256 PNG) element.
        var icns = new byte[8 + 8 + png.Length];
        "icns"u8.CopyTo(icns);
        BinaryPrimitives.WriteUInt32BigEndian(icns.AsSpan(4), (uint)icns.Length);
        "ic08"u8.CopyTo(icns.AsSpan(8));
        BinaryPrimitives.WriteUInt32BigEndian(icns.AsSpan(12), (uint)(8 + png.Length));
        png.CopyTo(icns.AsSpan(16));
        File.WriteAllBytes(Path.Combine(releaseDir, "meadow-hop.icns"), icns);
    }
}
