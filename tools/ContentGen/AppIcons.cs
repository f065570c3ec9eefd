using System.Buffers.Binary;

namespace MeadowHop.ContentGen;

// The downloads' icons made from the window icon, each pixel four times over so it stays crisp at 256 px:
// a Windows .ico and a macOS .icns, both simply wrapping the PNG (as both formats allow).
public static class AppIcons
{
    public static void Build(Canvas icon, string releaseDir)
    {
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
