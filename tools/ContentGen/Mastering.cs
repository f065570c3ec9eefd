using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace MeadowHop.ContentGen;

// Levels a finished buffer and writes it compressed: QOA, which the game's backend streams and decodes itself.
public static class Mastering
{
    public static double Db(double db) => Math.Pow(10, db / 20);

    public static (double Peak, double Rms) Measure(Buffer b)
    {
        double peak = 0, sum = 0;
        foreach (var x in b.S) { peak = Math.Max(peak, Math.Abs(x)); sum += (double)x * x; }
        return (peak, Math.Sqrt(sum / Math.Max(1, b.S.Length)));
    }

    /// <summary>
    /// Brings the buffer to a loudness (RMS), then rounds off whatever peaks rise past the knee so none passes the
    /// ceiling. The curve has no memory, so a looping track stays seamless, and it is the identity below the knee.
    /// </summary>
    public static void Loudness(Buffer b, double rmsDb, double ceilingDb, double kneeDb)
    {
        var (_, rms) = Measure(b);
        if (rms <= 0) return;
        double g = Db(rmsDb) / rms, ceiling = Db(ceilingDb), knee = Db(kneeDb), room = ceiling - knee;
        for (int i = 0; i < b.S.Length; i++)
        {
            double x = b.S[i] * g, a = Math.Abs(x);
            if (a > knee) x = Math.Sign(x) * (knee + room * Math.Tanh((a - knee) / room));
            b.S[i] = (float)x;
        }
    }

    public static unsafe void SaveQoa(Buffer b, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var samples = new short[b.S.Length];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)Math.Clamp(Math.Round(b.S[i] * 32767), -32767, 32767);
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        fixed (short* data = samples)
        {
            var wave = new Raylib_cs.Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)b.Rate, SampleSize = 16, Channels = 1, Data = data };
            if (!Rl.ExportWave(wave, path)) throw new IOException($"could not write {path}");
        }
    }
}
