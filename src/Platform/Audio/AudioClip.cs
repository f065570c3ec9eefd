using System.Buffers.Binary;

namespace MeadowHop.Platform;

/// <summary>A sound: a file (WAV, QOA or OGG) or samples made in memory. Music is streamed rather than decoded whole.</summary>
public sealed class AudioClip
{
    private AudioClip(string name, float duration) { Name = name; Duration = duration; }

    public string Name { get; }
    /// <summary>Length in seconds.</summary>
    public float Duration { get; }
    public string? FilePath { get; private init; }
    /// <summary>16-bit samples, interleaved by channel, for clips made in memory.</summary>
    public short[]? Samples { get; private init; }
    public int SampleRate { get; private init; }
    public int Channels { get; private init; } = 1;
    /// <summary>Streamed from disk while it plays (music).</summary>
    public bool Streamed { get; init; }
    /// <summary>Whatever the backend keeps for it.</summary>
    public object? Handle { get; set; }

    public static AudioClip FromSamples(string name, short[] samples, int sampleRate, int channels = 1) =>
        new(name, samples.Length / (float)(sampleRate * channels))
        {
            Samples = samples, SampleRate = sampleRate, Channels = channels,
        };

    /// <summary>A short falling tone that stands in for a sound that could not be loaded; its pitch comes from the name.</summary>
    public static AudioClip StandIn(string name)
    {
        const int rate = 22050;
        int n = rate / 10;
        var samples = new short[n];
        int seed = 0;
        foreach (char c in name) seed = seed * 31 + c;
        float freq = 300f + (seed & 0xff) * 2f;
        for (int i = 0; i < n; i++)
            samples[i] = (short)(MathF.Sin(2f * MathF.PI * freq * i / rate) * 6000f * (1f - i / (float)n));
        return FromSamples(name, samples, rate);
    }

    /// <summary>A second of silence that takes the place of a damaged file, so the game goes on without it.</summary>
    public static AudioClip Silence(string name, bool streamed = false) =>
        new(name, 1f) { Samples = new short[22050], SampleRate = 22050, Streamed = streamed };

    /// <summary>Reads the header of a WAV, QOA or OGG Vorbis file for its length; the samples stay on disk.</summary>
    public static AudioClip FromFile(string path, bool streamed = false)
    {
        var (duration, rate, channels) = Check(ReadFile(path, streamed), path);
        return new AudioClip(Path.GetFileNameWithoutExtension(path), duration)
        {
            FilePath = path, SampleRate = rate, Channels = channels, Streamed = streamed,
        };
    }

    /// <summary>
    /// The bytes of the clip's file, read again and checked again, as a native decoder may take them: the file may
    /// have changed since its header was read. Throws <see cref="DamagedSoundException"/> or an IOException.
    /// </summary>
    public byte[] ReadFile()
    {
        var path = FilePath ?? throw new InvalidOperationException($"the clip \"{Name}\" has no file");
        var bytes = ReadFile(path, Streamed);
        Check(bytes, path);
        return bytes;
    }

    private static byte[] ReadFile(string path, bool streamed) => AssetKinds.Read(path, streamed ? AssetKind.Music : AssetKind.Sound);

    private static (float, int, int) Check(byte[] bytes, string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".wav" => WavInfo(bytes, path),
        ".qoa" => QoaInfo(bytes, path),
        ".ogg" => OggInfo(bytes, path),
        _ => throw new InvalidDataException($"{path}: only WAV, QOA and OGG sounds are supported."),
    };

    private static (float, int, int) WavInfo(byte[] b, string path)
    {
        if (b.Length < 12 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F' || b[8] != 'W' || b[9] != 'A' || b[10] != 'V' || b[11] != 'E')
            throw new InvalidDataException($"{path} is not a WAV file.");
        int pos = 12, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= b.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (size < 0) break;
            if (b[pos] == 'f' && b[pos + 1] == 'm' && b[pos + 2] == 't' && pos + 24 <= b.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 22));
            }
            else if (b[pos] == 'd' && b[pos + 1] == 'a' && b[pos + 2] == 't' && b[pos + 3] == 'a')
            {
                if (channels <= 0 || rate <= 0 || bits <= 0) break;
                long frames = Math.Min(size, b.Length - pos - 8) / (channels * (bits / 8));
                return (frames / (float)rate, rate, channels);
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no readable sound data.");
    }

    private static (float, int, int) QoaInfo(byte[] b, string path)
    {
        if (b.Length < 4 || !b.AsSpan(0, 4).SequenceEqual("qoaf"u8)) throw new InvalidDataException($"{path} is not a QOA file.");
        // A zero count marks a stream of unknown length, which a clip cannot be.
        if (b.Length >= 8 && BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(4)) == 0) throw new InvalidDataException($"{path} has no readable length.");
        if (QoaLayout.Problem(b, out var info) is { } problem) throw new DamagedSoundException($"{path} is damaged: {problem}");
        return (info.Samples / (float)info.SampleRate, info.SampleRate, info.Channels);
    }

    private static (float, int, int) OggInfo(byte[] b, string path)
    {
        // The identification header gives the rate; the last page's granule position gives the length in samples.
        int id = IndexOf(b, "\u0001vorbis"u8, 0);
        if (b.Length < 64 || b[0] != 'O' || b[1] != 'g' || b[2] != 'g' || b[3] != 'S' || id < 0 || id + 16 > b.Length)
            throw new InvalidDataException($"{path} is not an OGG Vorbis file.");
        int channels = b[id + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(id + 12));
        long granule = -1;
        for (int i = b.Length - 27; i >= 0; i--)
        {
            if (b[i] == 'O' && b[i + 1] == 'g' && b[i + 2] == 'g' && b[i + 3] == 'S')
            {
                granule = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(i + 6));
                if (granule >= 0) break;
            }
        }
        if (rate <= 0 || channels <= 0 || granule < 0) throw new InvalidDataException($"{path} has no readable length.");
        return (granule / (float)rate, rate, channels);
    }

    private static int IndexOf(byte[] haystack, ReadOnlySpan<byte> needle, int from)
    {
        int i = haystack.AsSpan(from).IndexOf(needle);
        return i < 0 ? -1 : i + from;
    }
}

/// <summary>A sound file whose header does not agree with its own bytes: no decoder may be given it.</summary>
public sealed class DamagedSoundException(string message) : IOException(message);
