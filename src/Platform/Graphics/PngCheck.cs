/*
 * Walks a PNG held in memory chunk by chunk, gathering the IDAT bodies into one stream, then
 * inflates that stream just to count it. Check drives it all: Rows turns the header's values into
 * the row layout, and CheckRows measures the inflated bytes against that layout. The header has to
 * come first, because the later chunk cases and the row sizes rest on its values. Refusals are
 * thrown as InvalidDataException through Bad, with wording that reads on from "it" or "its". The
 * static tables are only read once built, so calls share no changing state.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace MeadowHop.Platform;

/// <summary>
/// Reads a PNG file through to its last pixel row without keeping the pixels: every chunk's checksum, the header's
/// values, and pixel data that inflates to exactly the rows the size calls for. A picture an editor is still
/// writing, or one made to hurt, is refused here with the reason, before anything tries to draw it.
/// </summary>
public static class PngCheck
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The picture's size; an InvalidDataException says why the bytes are no whole PNG picture of at most that many pixels a side.</summary>
    public static (int Width, int Height) Check(ReadOnlySpan<byte> png, int maxSide)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature)) throw Bad("it is not a PNG file");
        int at = Signature.Length;
        int width = 0, height = 0, depth = 0, colour = 0, interlace = 0;
        bool header = false, palette = false, end = false, dataDone = false;
        var data = new MemoryStream();
        while (!end)
        {
            // A chunk takes at least 12 bytes: 4 of length, 4 of type and 4 of checksum. This also
            // keeps the subtraction on the body length below from going negative.
            if (png.Length - at < 12) throw Bad("it is cut short");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            // Past this test the length fits an int and the body and checksum lie inside the span,
            // so the casts and slices below hold.
            if (length > int.MaxValue || length > png.Length - at - 12) throw Bad("it is cut short");
            var type = png.Slice(at + 4, 4);
            var body = png.Slice(at + 8, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]);
            // The checksum covers type and body but not the length field, hence 4 + length bytes
            // starting at the type.
            if (Crc(png.Slice(at + 4, 4 + (int)length)) != crc) throw Bad($"its {Name(type)} chunk is damaged (its checksum does not match)");
            at += 12 + (int)length;
            string name = Name(type);
            if (!header && name != "IHDR") throw Bad("it does not begin with its header");
            switch (name)
            {
                case "IHDR":
                    if (header || length != 13) throw Bad("its header is malformed");
                    header = true;
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    depth = body[8];
                    colour = body[9];
                    interlace = body[12];
                    // A side stored above int.MaxValue reads as negative and is refused here too.
                    if (width <= 0 || height <= 0) throw Bad("it has no pixels");
                    if (width > maxSide || height > maxSide) throw Bad($"it is {(uint)width}x{(uint)height} pixels; the most a side may have is {maxSide}");
                    if (!DepthFits(colour, depth)) throw Bad($"its colour type {colour} with {depth} bits is not a PNG kind");
                    if (body[10] != 0 || body[11] != 0 || interlace > 1) throw Bad("its header names an unknown compression, filter or interlace");
                    break;
                case "PLTE":
                    if (length == 0 || length % 3 != 0 || length / 3 > 256) throw Bad("its palette is malformed");
                    palette = true;
                    break;
                case "IDAT":
                    if (dataDone) throw Bad("its pixel data is split by other chunks");
                    if (colour == 3 && !palette) throw Bad("it has no palette for its colours");
                    data.Write(body);
                    break;
                case "IEND":
                    end = true;
                    break;
                default:
                    // Lower case first letter: a chunk a reader may skip; upper case: one it must understand.
                    if ((type[0] & 0x20) == 0) throw Bad($"it has a chunk {name} no reader knows");
                    break;
            }
            // The first other chunk after pixel data closes the data, so IDAT, tEXt, IDAT is
            // refused at the second IDAT.
            if (name != "IDAT" && data.Length > 0) dataDone = true;
        }
        if (data.Length == 0) throw Bad("it has no pixel data");
        // Writing left the position at the end; without the rewind the inflater would find nothing
        // to read.
        data.Position = 0;
        CheckRows(data, Rows(width, height, depth, colour, interlace));
        return (width, height);
    }

    // Each pass's rows (one pass unless interlaced), each row a filter byte and its pixels.
    private static List<(long Rows, long RowBytes)> Rows(int width, int height, int depth, int colour, int interlace)
    {
        // DepthFits has already limited the colour type, so the default arm is type 6 with its
        // four channels.
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // Bits round up to whole bytes, plus the filter byte: 10 pixels of 1 bit give 1 + 17 / 8 =
        // 3. Long arithmetic keeps wide rows from overflowing.
        long Bytes(long w) => 1 + (w * channels * depth + 7) / 8;
        var rows = new List<(long, long)>();
        if (interlace == 0) { rows.Add((height, Bytes(width))); return rows; }
        // Adam7: start and step of each pass across and down.
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], dx = [8, 8, 4, 4, 2, 2, 1], y0 = [0, 0, 4, 0, 2, 0, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        for (int p = 0; p < 7; p++)
        {
            // Division rounding up: at width 5 the second pass has (5 - 4 + 7) / 8 = 1 column, at
            // width 4 it has none and is left out. The first pass has at least one pixel, so the
            // list is never empty.
            long w = (width - x0[p] + dx[p] - 1) / dx[p], h = (height - y0[p] + dy[p] - 1) / dy[p];
            if (w > 0 && h > 0) rows.Add((h, Bytes(w)));
        }
        return rows;
    }

    private static void CheckRows(Stream compressed, List<(long Rows, long RowBytes)> passes)
    {
        long expected = 0;
        foreach (var (rows, rowBytes) in passes) expected += rows * rowBytes;
        var buffer = new byte[64 * 1024];
        long got = 0;
        int pass = 0;
        // These counters outlive a buffer, since a row may begin in one read and end in a later
        // one.
        long rowLeft = 0, rowsLeft = passes[0].Rows;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        int n;
        while ((n = Inflate(inflate, buffer)) > 0)
        {
            // Tested before the bytes are walked, so the pass index cannot run off the list, and a
            // tiny stream that inflates enormously stops within one buffer of the expected size.
            if (got + n > expected) throw Bad("its pixel data is longer than its size");
            got += n;
            for (int i = 0; i < n;)
            {
                if (rowLeft == 0)
                {
                    while (rowsLeft == 0) rowsLeft = passes[++pass].Rows;
                    if (buffer[i] > 4) throw Bad("a row of its pixels names an unknown filter");
                    rowLeft = passes[pass].RowBytes;
                    rowsLeft--;
                }
                long take = Math.Min(rowLeft, n - i);
                rowLeft -= take;
                i += (int)take;
            }
        }
        if (got < expected) throw Bad("its pixel data ends early");
    }

    private static int Inflate(Stream inflate, byte[] buffer)
    {
        try { return inflate.Read(buffer, 0, buffer.Length); }
        catch (InvalidDataException e) { throw Bad("its pixel data is damaged (" + e.Message + ")"); }
    }

    private static bool DepthFits(int colour, int depth) => colour switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    private static string Name(ReadOnlySpan<byte> type)
    {
        Span<char> c = stackalloc char[4];
        // Bytes that are not letters become '?', so the name can go into a message and cannot
        // match a known chunk.
        for (int i = 0; i < 4; i++) c[i] = type[i] is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z' ? (char)type[i] : '?';
        return new string(c);
    }

    private static InvalidDataException Bad(string why) => new(why);

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts per entry, one for each bit: 128 shifts down to 1 in seven, and the
            // eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The CRC-32 a PNG chunk ends with, of its type and data.</summary>
    public static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
