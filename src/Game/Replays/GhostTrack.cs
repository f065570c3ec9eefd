namespace MeadowHop.Game.Replays;

/// <summary>
/// Where the hero was through a run, by level time: a position every thirtieth of a second of the level's clock
/// (so a pause, a story or another frame rate leaves the ghost where it should be), its facing, and the level
/// time at which each checkpoint was reached. Room is made once; a sample costs no allocation.
/// </summary>
internal sealed class GhostTrack
{
    public const float SamplesPerSecond = 30f;
    /// <summary>Positions are kept to a 128th of a unit: a pixel of the art is a 16th.</summary>
    private const float Quantum = 1f / 128f;

    private float[] xs = new float[4096];
    private float[] ys = new float[4096];
    private bool[] flips = new bool[4096];
    private readonly List<float> checkpoints = new(16);

    public int Count { get; private set; }
    public IReadOnlyList<float> CheckpointTimes => checkpoints;

    public void Clear()
    {
        Count = 0;
        checkpoints.Clear();
    }

    /// <summary>The hero at this level time: every sample up to it not yet taken is filled with this place.</summary>
    public void Sample(float levelTime, float x, float y, bool flip)
    {
        int upTo = (int)(levelTime * SamplesPerSecond);
        if (upTo > 1_000_000) return;
        while (Count <= upTo)
        {
            if (Count == xs.Length)
            {
                Array.Resize(ref xs, xs.Length * 2);
                Array.Resize(ref ys, ys.Length * 2);
                Array.Resize(ref flips, flips.Length * 2);
            }
            xs[Count] = x;
            ys[Count] = y;
            flips[Count] = flip;
            Count++;
        }
    }

    public void Checkpoint(float levelTime) => checkpoints.Add(levelTime);

    /// <summary>Where the ghost stands at the level time, between the two samples around it.</summary>
    public (float X, float Y, bool Flip) At(float levelTime)
    {
        if (Count == 0) return (0f, 0f, false);
        float f = Math.Max(0f, levelTime * SamplesPerSecond);
        int i = (int)f;
        if (i >= Count - 1) return (xs[Count - 1], ys[Count - 1], flips[Count - 1]);
        float t = f - i;
        return (xs[i] + (xs[i + 1] - xs[i]) * t, ys[i] + (ys[i + 1] - ys[i]) * t, flips[i]);
    }

    public void Write(BinaryWriter w)
    {
        w.Write7BitEncodedInt(Count);
        int px = 0, py = 0;
        for (int i = 0; i < Count; i++)
        {
            int qx = Quantise(xs[i]), qy = Quantise(ys[i]);
            w.Write7BitEncodedInt((int)ZigZag.Encode(qx - px));
            w.Write7BitEncodedInt((int)ZigZag.Encode(qy - py));
            px = qx;
            py = qy;
        }
        for (int i = 0; i < Count; i += 8)
        {
            byte b = 0;
            for (int k = 0; k < 8 && i + k < Count; k++) if (flips[i + k]) b |= (byte)(1 << k);
            w.Write(b);
        }
        w.Write7BitEncodedInt(checkpoints.Count);
        foreach (var c in checkpoints) w.Write(c);
    }

    public static GhostTrack Read(BinaryReader r)
    {
        var g = new GhostTrack();
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > 1_000_001) throw new InvalidDataException($"a ghost of {n} samples");
        g.xs = new float[Math.Max(n, 1)];
        g.ys = new float[Math.Max(n, 1)];
        g.flips = new bool[Math.Max(n, 1)];
        int px = 0, py = 0;
        for (int i = 0; i < n; i++)
        {
            px += ZigZag.Decode((uint)r.Read7BitEncodedInt());
            py += ZigZag.Decode((uint)r.Read7BitEncodedInt());
            g.xs[i] = px * Quantum;
            g.ys[i] = py * Quantum;
        }
        for (int i = 0; i < n; i += 8)
        {
            byte b = r.ReadByte();
            for (int k = 0; k < 8 && i + k < n; k++) g.flips[i + k] = (b & (1 << k)) != 0;
        }
        g.Count = n;
        int c = r.Read7BitEncodedInt();
        if (c < 0 || c > 10_000) throw new InvalidDataException($"{c} checkpoint times");
        for (int i = 0; i < c; i++) g.checkpoints.Add(r.ReadSingle());
        return g;
    }

    private static int Quantise(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Round(v / Quantum), -1e8f, 1e8f) : 0;
}
