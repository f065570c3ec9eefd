/*
 * Writes an array of 0xRRGGBBAA pixels as a PNG file. Write sends the signature, then the header,
 * the compressed pixels and the end mark through Chunk, which frames them with a length and a
 * checksum from Crc.
 */
using System.IO.Compression;

namespace MeadowHop.ContentGen;

// Minimal PNG writer: RGBA8, one IDAT, no filters, so nothing outside the framework is needed.
public static class Png
{
    static readonly uint[] CrcTable = MakeTable();

    /// <summary>
    /// Precomputes the CRC-32 step for the 256 byte values, lowest bit first, so Crc can work a
    /// byte at a time.
    /// </summary>
    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Takes two spans as one run of bytes, since a chunk's checksum covers type and data but not
    /// the length.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        uint c = 0xffffffffu;
        foreach (var x in a) c = CrcTable[(c ^ x) & 0xff] ^ (c >> 8);
        foreach (var x in b) c = CrcTable[(c ^ x) & 0xff] ^ (c >> 8);
        return c ^ 0xffffffffu;
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
        s.Write(len);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(len, Crc(t, data));
        s.Write(len);
    }

    /// <summary>
    /// rgba holds rows from the top, at least w * h entries, and path needs a directory part.
    /// </summary>
    public static void Write(string path, int w, int h, uint[] rgba)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var f = File.Create(path);
        f.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var hdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(hdr.AsSpan(0), (uint)w);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(hdr.AsSpan(4), (uint)h);
        hdr[8] = 8; hdr[9] = 6; hdr[10] = 0; hdr[11] = 0; hdr[12] = 0;
        Chunk(f, "IHDR", hdr);
        // One extra byte per row for the filter type: a 2 by 2 picture takes 2 * 9 = 18 bytes.
        var raw = new byte[h * (w * 4 + 1)];
        int p = 0;
        for (int y = 0; y < h; y++)
        {
            raw[p++] = 0;
            for (int x = 0; x < w; x++)
            {
                uint c = rgba[y * w + x];
                raw[p++] = (byte)(c >> 24); raw[p++] = (byte)(c >> 16); raw[p++] = (byte)(c >> 8); raw[p++] = (byte)c;
            }
        }
        using var ms = new MemoryStream();
        // The compressor must be disposed before ms is read, because that writes its last bytes;
        // true keeps ms open.
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, true)) z.Write(raw);
        Chunk(f, "IDAT", ms.ToArray());
        Chunk(f, "IEND", Array.Empty<byte>());
    }
}
