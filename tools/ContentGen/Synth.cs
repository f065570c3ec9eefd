/*
 * Turns note descriptions into samples. Synth.Note shapes a Voice with an envelope, glide, vibrato
 * and optional filter, and adds the result to a Buffer, so overlapping notes mix by summing.
 * Nothing limits the sum, so levelling is left to the caller before saving. Kick, Snare and Hat
 * are presets over Note.
 */
namespace MeadowHop.ContentGen;

// A tiny synthesizer: band-limited pulse, triangle, sine and noise voices with envelopes,
// written into a buffer that can wrap around so music loops without a seam.
public sealed class Buffer
{
    /// <summary>
    /// One channel of samples, and values may pass 1.0 while notes are being mixed.
    /// </summary>
    public readonly float[] S;
    public readonly int Rate;
    public readonly bool Wrap;

    public Buffer(double seconds, int rate, bool wrap)
    {
        Rate = rate; Wrap = wrap;
        S = new float[(int)Math.Round(seconds * rate)];
    }

    public void Add(long i, double v)
    {
        // The second remainder handles negative positions, which C# leaves negative: in a buffer
        // of 100, -3 lands on 97 and 105 on 5.
        if (Wrap) { S[(int)(((i % S.Length) + S.Length) % S.Length)] += (float)v; }
        else if (i >= 0 && i < S.Length) S[i] += (float)v;
    }

    // Fades the very ends of a one-shot so it never starts or stops on a click.
    public void EdgeFade(double seconds = 0.004)
    {
        // At 44100 Hz the default is 176 samples. Half the length is the limit, so the two fades
        // never overlap.
        int n = Math.Min(S.Length / 2, (int)(seconds * Rate));
        for (int i = 0; i < n; i++) { double g = (double)i / n; S[i] *= (float)g; S[S.Length - 1 - i] *= (float)g; }
    }

    public void Save(string path) => Mastering.SaveQoa(this, path);
}

public enum Wave { Pulse, Triangle, Sine, Noise }

/// <summary>
/// Attack, Decay and Release are seconds and Sustain is a level. Vibrato is a fraction of the
/// pitch, so 0.06 swings it 6% each way. LowPass is a per-sample factor: 0 turns the filter off,
/// and small values dull the most.
/// </summary>
public sealed record Voice(Wave Wave, double Duty = 0.5, double Attack = 0.005, double Decay = 0.08, double Sustain = 0.6,
    double Release = 0.06, double Vibrato = 0, double VibratoRate = 5.5, double LowPass = 0);

public static class Synth
{
    /// <summary>
    /// Note 69 is 440 Hz and twelve steps double it, so 81 is 880 Hz.
    /// </summary>
    public static double Hz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Smooths a saw's jump over one sample on each side, with t the phase and dt the phase step.
    /// At phase 0 the saw is -1 and this returns -1, so subtracting it gives 0, the middle of the
    /// jump.
    /// </summary>
    static double PolyBlep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    // Plays one note: start and length in seconds, frequency may glide from f0 to f1.
    public static void Note(Buffer b, Voice v, double start, double length, double f0, double gain, double f1 = -1, int seed = 1)
    {
        if (f1 < 0) f1 = f0;
        int rate = b.Rate;
        long i0 = (long)Math.Round(start * rate);
        // Sounds for the release beyond the given length, so a note takes more room than length
        // alone.
        int n = (int)((length + v.Release) * rate);
        double phase = 0, lp = 0;
        // The same seed repeats the same noise. The added constant keeps seed 0 off a zero state,
        // where the shifts below would stick.
        uint rng = (uint)(seed * 2654435761u + 12345u);
        double held = 0;
        for (int k = 0; k < n; k++)
        {
            double t = (double)k / rate;
            double env;
            if (t < v.Attack) env = t / v.Attack;
            else if (t < v.Attack + v.Decay) env = 1 - (1 - v.Sustain) * (t - v.Attack) / v.Decay;
            else env = v.Sustain;
            if (t >= length)
            {
                double r = (t - length) / v.Release;
                // Works out the level reached when the note is let go, even mid-decay, so the tail
                // starts there without a jump. Halfway through the release a quarter of it
                // remains.
                double atRelease = length < v.Attack ? length / v.Attack : length < v.Attack + v.Decay ? 1 - (1 - v.Sustain) * (length - v.Attack) / v.Decay : v.Sustain;
                env = atRelease * Math.Max(0, 1 - r) * Math.Max(0, 1 - r);
            }
            double glide = Math.Min(1, t / Math.Max(1e-6, length));
            // Moves evenly in hertz and then holds f1 through the release: 330 to 880 passes 605
            // at the midpoint.
            double f = f0 + (f1 - f0) * glide;
            // The last factor brings the vibrato in over the first 0.15 s.
            if (v.Vibrato > 0) f *= 1 + v.Vibrato * Math.Sin(2 * Math.PI * v.VibratoRate * t) * Math.Min(1, t / 0.15);
            double dt = f / rate;
            double s;
            switch (v.Wave)
            {
                case Wave.Pulse:
                {
                    // Two band-limited saws offset by the duty make a clean pulse.
                    double p2 = (phase + 1 - v.Duty) % 1;
                    double s1 = 2 * phase - 1 - PolyBlep(phase, dt), s2 = 2 * p2 - 1 - PolyBlep(p2, dt);
                    s = (s1 - s2) + (2 * v.Duty - 1);
                    break;
                }
                // Has corners but no jumps, so it needs no PolyBlep.
                case Wave.Triangle: s = 4 * Math.Abs(phase - 0.5) - 1; break;
                case Wave.Sine: s = Math.Sin(2 * Math.PI * phase); break;
                default:
                {
                    // Noise held at the note's frequency gives pitched "chip" noise; high f gives hiss.
                    if (phase + dt >= 1 || k == 0) { rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5; held = (rng / (double)uint.MaxValue) * 2 - 1; }
                    s = held;
                    break;
                }
            }
            // Adding up steps instead of computing phase from time keeps the wave continuous while
            // the pitch glides.
            phase += dt; if (phase >= 1) phase -= 1;
            if (v.LowPass > 0) { lp += (s - lp) * v.LowPass; s = lp; }
            b.Add(i0 + k, s * env * gain);
        }
    }

    /// <summary>
    /// The quick drop from 150 to 45 Hz makes the thump.
    /// </summary>
    public static void Kick(Buffer b, double t, double gain) =>
        Note(b, new Voice(Wave.Sine, Attack: 0.002, Decay: 0.12, Sustain: 0, Release: 0.03), t, 0.12, 150, gain, 45);

    public static void Snare(Buffer b, double t, double gain, int seed) =>
        Note(b, new Voice(Wave.Noise, Attack: 0.002, Decay: 0.1, Sustain: 0, Release: 0.03, LowPass: 0.5), t, 0.1, 9000, gain, -1, seed);

    /// <summary>
    /// Shorter than the snare, with faster noise and no filter, so it sounds thinner and brighter.
    /// </summary>
    public static void Hat(Buffer b, double t, double gain, int seed) =>
        Note(b, new Voice(Wave.Noise, Attack: 0.001, Decay: 0.035, Sustain: 0, Release: 0.01), t, 0.035, 16000, gain, -1, seed);
}
