/*
 * Locates the asset folder in the source tree and decodes PNG and QOA files into plain arrays that
 * the content tests can measure. Both decoders read the whole file into memory, walk it with a
 * byte offset and rebuild each value from ones already decoded, so the order of their steps
 * matters. Signature, format or length mismatches end in a failed assertion or an exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;

namespace MeadowHop.Game.Tests.Content;

// Finds the committed content and reads the two file kinds it is made of (PNG, QOA).
internal static class ContentFiles
{
    public static string Assets { get; } = FindAssets();

    /// <summary>
    /// Climbs from the test's output folder towards the root until a parent contains
    /// src/Game/Assets, so it works at any build depth. It runs once, when the class is
    /// initialised.
    /// </summary>
    static string FindAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "src", "Game", "Assets");
            if (Directory.Exists(p)) return p;
        }
        throw new DirectoryNotFoundException("src/Game/Assets not found above " + AppContext.BaseDirectory);
    }

    public static string Art(string file) => Path.Combine(Assets, "Art", file);

    public static JsonDocument Json(string path) => JsonDocument.Parse(File.ReadAllText(path));

    /// <summary>
    /// Pixels lie row by row, each packed with red in the top byte and alpha in the lowest.
    /// </summary>
    public sealed record Image(int W, int H, uint[] Rgba)
    {
        public uint At(int x, int y) => Rgba[y * W + x];
        /// <summary>
        /// Any alpha above 0 counts, so partly transparent pixels do too.
        /// </summary>
        public bool Opaque(int x, int y) => (At(x, y) & 0xff) != 0;
    }

    // Decodes 8-bit RGBA or RGB PNGs with any row filter.
    public static Image Png(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.True(b.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), path + " is not a PNG");
        int p = 8, w = 0, h = 0, type = 0;
        using var idat = new MemoryStream();
        while (p < b.Length)
        {
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum. Hence the
            // step of 12 plus the length below; the checksum is passed over unread.
            int len = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(p));
            string t = System.Text.Encoding.ASCII.GetString(b, p + 4, 4);
            var data = b.AsSpan(p + 8, len);
            if (t == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data); h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                type = data[9];
            }
            else if (t == "IDAT") idat.Write(data);
            else if (t == "IEND") break;
            p += 12 + len;
        }
        int bpp = type == 6 ? 4 : type == 2 ? 3 : throw new InvalidDataException($"{path}: colour type {type}");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var r = raw.ToArray();
        int stride = w * bpp;
        // prev starts as zeros, which is what the filters expect above the first row.
        var cur = new byte[stride]; var prev = new byte[stride];
        var px = new uint[w * h];
        for (int y = 0; y < h; y++)
        {
            // Each row is preceded by its filter number, so rows lie stride + 1 bytes apart. At 16
            // RGBA pixels the stride is 64 and row 2 starts at byte 130.
            int f = r[y * (stride + 1)];
            Array.Copy(r, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The left, upper and upper-left bytes, already decoded. The left ones count as 0
                // within the first pixel.
                int a = i >= bpp ? cur[i - bpp] : 0, up = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int add = f switch
                {
                    0 => 0, 1 => a, 2 => up, 3 => (a + up) / 2,
                    4 => Paeth(a, up, c),
                    _ => throw new InvalidDataException("filter " + f),
                };
                // The cast wraps modulo 256 as the filters require: 250 + 10 gives 4.
                cur[i] = (byte)(cur[i] + add);
            }
            for (int x = 0; x < w; x++)
            {
                int o = x * bpp;
                px[y * w + x] = (uint)(cur[o] << 24 | cur[o + 1] << 16 | cur[o + 2] << 8 | (bpp == 4 ? cur[o + 3] : 255));
            }
            (prev, cur) = (cur, prev);
        }
        return new Image(w, h, px);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, so b wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Samples are interleaved, so the length is divided by rate times channels. Peak and Rms throw
    /// on an empty array.
    /// </summary>
    public sealed record Pcm(int Rate, int Channels, float[] Samples)
    {
        public double Seconds => Samples.Length / (double)(Rate * Channels);
        public double Peak => Samples.Max(x => Math.Abs(x));
        public double Rms => Math.Sqrt(Samples.Average(x => (double)x * x));
    }

    // Decodes a QOA file (the format the shipped sounds are in) to samples from -1 to 1, interleaved by channel.
    public static Pcm ReadQoa(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("qoaf", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // Counts samples per channel, not the total across channels.
        int total = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(4));
        int p = 8, rate = 0, channels = 0, done = 0;
        var s = new List<float>(total);
        // Four past samples and four weights for each of up to eight channels, reloaded at every
        // frame's start.
        var history = new int[8, 4];
        var weights = new int[8, 4];
        while (done < total)
        {
            // From the top: 8 bits of channels, 24 of rate, 16 of samples per channel; the lowest
            // 16 are not used.
            ulong head = BinaryPrimitives.ReadUInt64BigEndian(b.AsSpan(p)); p += 8;
            channels = (int)(head >> 56);
            rate = (int)(head >> 32 & 0xffffff);
            int frameSamples = (int)(head >> 16 & 0xffff);
            for (int c = 0; c < channels; c++)
            {
                ulong h = BinaryPrimitives.ReadUInt64BigEndian(b.AsSpan(p)), w = BinaryPrimitives.ReadUInt64BigEndian(b.AsSpan(p + 8));
                p += 16;
                // Takes 16 bits at a time from the top, and the cast to short restores the sign.
                for (int i = 0; i < 4; i++) { history[c, i] = (short)(h >> (48 - 16 * i)); weights[c, i] = (short)(w >> (48 - 16 * i)); }
            }
            var frame = new float[frameSamples * channels];
            // A slice holds 20 samples of one channel, and the channels take turns slice by slice.
            for (int start = 0; start < frameSamples; start += 20)
                for (int c = 0; c < channels; c++)
                {
                    ulong slice = BinaryPrimitives.ReadUInt64BigEndian(b.AsSpan(p)); p += 8;
                    int scale = (int)(slice >> 60);
                    // Scale 0 gives 1, and scale 1 gives 7 (6.73 rounded).
                    double factor = Math.Round(Math.Pow(scale + 1, 2.75));
                    // The second condition stops early in a last slice that is only partly filled.
                    for (int k = 0; k < 20 && start + k < frameSamples; k++)
                    {
                        int predicted = 0;
                        for (int i = 0; i < 4; i++) predicted += weights[c, i] * history[c, i];
                        predicted >>= 13;
                        // Codes are 3 bits each under the 4-bit scale, so the shift runs from 57
                        // for the first down to 0 for the twentieth.
                        int q = (int)(slice >> (57 - 3 * k) & 7);
                        // Halves must round away from zero: factor 1 with step 2.5 gives 3, where
                        // the default rounding gives 2. A difference here would spread through the
                        // predictor into later samples.
                        int dequantized = (int)Math.Round(factor * Steps[q], MidpointRounding.AwayFromZero);
                        int value = Math.Clamp(predicted + dequantized, -32768, 32767);
                        frame[(start + k) * channels + c] = value / 32768f;
                        int delta = dequantized >> 4;
                        // Weights are adjusted with the history that made the prediction, so this
                        // has to come before the shift below.
                        for (int i = 0; i < 4; i++) weights[c, i] += history[c, i] < 0 ? -delta : delta;
                        for (int i = 0; i < 3; i++) history[c, i] = history[c, i + 1];
                        history[c, 3] = value;
                    }
                }
            s.AddRange(frame);
            done += frameSamples;
        }
        Assert.Equal(total, done);
        return new Pcm(rate, channels, s.ToArray());
    }

    /// <summary>
    /// Indexed by the 3-bit code; the codes come in pairs whose lowest bit is the sign.
    /// </summary>
    static readonly double[] Steps = [0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7];
}
