using System.Buffers.Binary;

namespace MeadowHop.Platform;

/// <summary>
/// The layout of a QOA file checked against its own length before a native decoder trusts any of it: the decoder
/// sizes its buffers and walks its frames by the header's word alone.
/// </summary>
public static class QoaLayout
{
    /// <summary>More channels than this overrun the decoder's fixed state.</summary>
    public const int MaxChannels = 8;
    /// <summary>No sound of ours, nor any playback device, comes near this rate.</summary>
    public const int MaxSampleRate = 384_000;
    /// <summary>Samples per channel in a full frame: 256 slices of 20.</summary>
    public const int FrameSamples = 256 * SliceSamples;
    private const int SliceSamples = 20, FileHeader = 8, FrameHeader = 8, LmsBytes = 16, SliceBytes = 8;

    public readonly record struct Info(uint Samples, int Channels, int SampleRate);

    /// <summary>Bytes of a frame holding the given samples per channel.</summary>
    public static int FrameBytes(int samples, int channels) =>
        FrameHeader + LmsBytes * channels + SliceBytes * channels * ((samples + SliceSamples - 1) / SliceSamples);

    /// <summary>What is wrong with the file, or null when every frame is where its header says and holds what it says.</summary>
    public static string? Problem(ReadOnlySpan<byte> b, out Info info)
    {
        info = default;
        if (b.Length < FileHeader + FrameHeader || !b[..4].SequenceEqual("qoaf"u8)) return "not a QOA file";
        uint samples = BinaryPrimitives.ReadUInt32BigEndian(b[4..]);
        // A zero count marks a stream of unknown length, which a clip cannot be.
        if (samples == 0) return "no sample count";
        int channels = b[8], rate = b[9] << 16 | b[10] << 8 | b[11];
        if (channels is < 1 or > MaxChannels) return $"{channels} channels (1 to {MaxChannels} can be played)";
        if (rate is < 1 or > MaxSampleRate) return $"a sample rate of {rate}";
        long frames = (samples + (long)FrameSamples - 1) / FrameSamples;
        // Each frame takes at least its header and state: a count the file cannot hold is refused before the walk.
        if (frames * (FrameHeader + LmsBytes * channels) > b.Length - FileHeader)
            return $"{samples} samples, more than its {b.Length} bytes can hold";
        int pos = FileHeader;
        for (long f = 0; f < frames; f++)
        {
            if (pos + FrameHeader > b.Length) return $"frame {f} lies past the end of the file";
            var h = b[pos..];
            int fc = h[0], fr = h[1] << 16 | h[2] << 8 | h[3];
            int fs = BinaryPrimitives.ReadUInt16BigEndian(h[4..]), size = BinaryPrimitives.ReadUInt16BigEndian(h[6..]);
            int meant = (int)Math.Min(FrameSamples, samples - f * FrameSamples);
            if (fc != channels) return $"frame {f} has {fc} channels where the file has {channels}";
            if (fr != rate) return $"frame {f} has a sample rate of {fr} where the file has {rate}";
            if (fs != meant) return $"frame {f} holds {fs} samples where {meant} belong";
            if (size != FrameBytes(fs, channels)) return $"frame {f} claims {size} bytes where its samples take {FrameBytes(fs, channels)}";
            if (pos + size > b.Length) return $"frame {f} runs past the end of the file";
            pos += size;
        }
        if (pos != b.Length) return $"{b.Length - pos} bytes after the last frame";
        info = new Info(samples, channels, rate);
        return null;
    }
}
