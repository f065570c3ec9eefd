namespace MeadowHop.ContentGen;

// The music: each track is a chord progression in a scale with a composed-by-rule melody built from
// a repeated motif, bass, arpeggio and soft drums. Rendered into a wrapping buffer so the end flows
// into the start without a seam.
public static class Music
{
    const int Rate = 22050;
    public const double RmsDb = -21, CeilingDb = -8;

    public sealed record Track(string Name, int Bpm, int Beats, int Root, int[] Scale, int[][] Progression, int Seed,
        double Duty, bool Snare, bool Sixteenths, double Swing, string Mood);

    static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };
    static readonly int[] Dorian = { 0, 2, 3, 5, 7, 9, 10 };

    // Progressions as scale degrees (0 = tonic), one chord per bar; each part is eight bars and the
    // last bar leads back to the first.
    public static readonly Track[] Tracks =
    {
        new("level_meadow_morning", 128, 4, 60, Major, new[] { new[] { 0, 4, 5, 3, 0, 4, 3, 4 }, new[] { 5, 3, 0, 4, 5, 3, 1, 4 } }, 11, 0.25, true, false, 0, "bright"),
        new("level_ant_hill_march", 112, 4, 57, Minor, new[] { new[] { 0, 5, 2, 6, 0, 5, 3, 4 }, new[] { 3, 0, 5, 4, 3, 0, 1, 4 } }, 23, 0.5, true, true, 0, "march"),
        new("level_dewdrop_waltz", 156, 3, 55, Major, new[] { new[] { 0, 0, 3, 3, 4, 4, 0, 4 }, new[] { 5, 5, 1, 1, 4, 4, 3, 4 } }, 37, 0.25, false, false, 0, "waltz"),
        new("level_busy_bees", 148, 4, 62, Dorian, new[] { new[] { 0, 3, 0, 6, 0, 3, 6, 4 }, new[] { 2, 3, 6, 0, 2, 3, 4, 4 } }, 41, 0.125, true, true, 0, "busy"),
        new("level_twilight_garden", 92, 4, 53, Major, new[] { new[] { 0, 2, 3, 4, 0, 2, 3, 4 }, new[] { 5, 2, 3, 0, 5, 1, 3, 4 } }, 53, 0.5, false, false, 0.12, "calm"),
        new("menu_old_dandelion", 104, 4, 63, Major, new[] { new[] { 0, 5, 1, 4, 0, 5, 1, 4 }, new[] { 3, 4, 2, 5, 3, 4, 1, 4 } }, 67, 0.25, false, false, 0.1, "gentle"),
        new("demo_end_first_sprout", 84, 4, 60, Major, new[] { new[] { 3, 4, 2, 5, 1, 4, 0, 0 }, new[] { 3, 4, 2, 5, 1, 4, 3, 4 } }, 79, 0.5, false, false, 0.1, "tender"),
    };

    static int Deg(Track t, int degree, int octave = 0)
    {
        int n = t.Scale.Length;
        int o = (int)Math.Floor(degree / (double)n);
        int d = ((degree % n) + n) % n;
        return t.Root + t.Scale[d] + 12 * (o + octave);
    }

    // Rhythms for a two-bar phrase in eighth notes: 'x' starts a note, '-' holds, '.' rests.
    static readonly string[] Rhythms4 =
    {
        "x-x-x.x-x---x.x.", "x.xxx-x.x-x-x---", "x--xx-x.x--xx-x.", "x-x.x-xxx---x-x.", "xx-x-x-.x-x-x---",
    };
    static readonly string[] Rhythms3 = { "x-x-x-x---x.", "x--x-xx-x-x.", "x-xxx-x-----" };

    public static void Build(string dir)
    {
        foreach (var t in Tracks) Render(t).Save(Path.Combine(dir, t.Name + ".qoa"));
    }

    static Buffer Render(Track t)
    {
        double beat = 60.0 / t.Bpm, bar = beat * t.Beats, eighth = beat / 2;
        int partBars = 8, parts = 2;
        // Enough repeats of the two parts to pass 45 seconds.
        int rounds = (int)Math.Ceiling(45.0 / (bar * partBars * parts));
        int totalBars = partBars * parts * rounds;
        var b = new Buffer(totalBars * bar, Rate, true);
        var rng = new Random(t.Seed);
        string[] rhythms = t.Beats == 3 ? Rhythms3 : Rhythms4;
        // One motif per part; the later rounds vary it slightly.
        var motifs = new List<(string R, int[] Steps)>();
        for (int p = 0; p < parts; p++)
        {
            string r = rhythms[rng.Next(rhythms.Length)];
            var steps = Enumerable.Range(0, r.Length).Select(_ => rng.Next(-2, 3)).ToArray();
            motifs.Add((r, steps));
        }
        var lead = new Voice(Wave.Pulse, t.Duty, 0.01, 0.1, 0.65, 0.08, Vibrato: 0.005, VibratoRate: 5.2);
        var bass = new Voice(Wave.Triangle, Attack: 0.006, Decay: 0.1, Sustain: 0.75, Release: 0.05);
        var arp = new Voice(Wave.Pulse, 0.5, 0.004, 0.06, 0.3, 0.04, LowPass: 0.35);
        var pad = new Voice(Wave.Triangle, Attack: 0.15, Decay: 0.2, Sustain: 0.8, Release: 0.2);
        int eighthsPerBar = t.Beats * 2;
        int seedN = 100;
        for (int barIx = 0; barIx < totalBars; barIx++)
        {
            int part = (barIx / partBars) % parts;
            int inPart = barIx % partBars;
            int round = barIx / (partBars * parts);
            int chord = t.Progression[part][inPart];
            double t0 = barIx * bar;
            int[] tones = { Deg(t, chord), Deg(t, chord + 2), Deg(t, chord + 4) };

            // Bass: root and fifth, walking in the march and busy tracks.
            for (int k = 0; k < t.Beats; k++)
            {
                int m = k == 0 ? tones[0] - 24 : (k % 2 == 1 && t.Beats == 4) ? tones[2] - 24 : tones[0] - 12 - (t.Beats == 3 ? 12 : 0);
                if (t.Beats == 3 && k > 0) m = tones[k] - 12;
                Synth.Note(b, bass, t0 + k * beat, beat * 0.8, Synth.Hz(m), 0.42);
            }
            // Chord bed for the slow tracks, arpeggio for the rest.
            if (t.Mood is "calm" or "tender" or "gentle")
                foreach (var m in tones) Synth.Note(b, pad, t0, bar * 0.95, Synth.Hz(m), 0.07);
            int steps = t.Sixteenths ? eighthsPerBar * 2 : eighthsPerBar;
            double stepLen = bar / steps;
            for (int k = 0; k < steps; k++)
            {
                int m = tones[(k % 4 == 3) ? 1 : k % 3] + 12;
                Synth.Note(b, arp, t0 + k * stepLen + (k % 2 == 1 ? t.Swing * stepLen : 0), stepLen * 0.6, Synth.Hz(m), t.Sixteenths ? 0.06 : 0.08);
            }
            // Drums: kick on the strong beats, soft snare on the back beats, hats on the eighths.
            for (int k = 0; k < t.Beats; k++)
            {
                double bt = t0 + k * beat;
                if (k == 0 || (t.Beats == 4 && k == 2) || (t.Mood == "march" && k == 3 && inPart % 2 == 1)) Synth.Kick(b, bt, t.Mood is "calm" or "tender" ? 0.25 : 0.45);
                if (t.Snare && (k == 1 || k == 3)) Synth.Snare(b, bt, 0.16, seedN++);
                if (t.Mood != "tender") { Synth.Hat(b, bt, 0.05, seedN++); Synth.Hat(b, bt + eighth + t.Swing * eighth, 0.035, seedN++); }
            }

            // Melody: a two-bar motif, stepped through the scale, pulled to chord tones on strong beats;
            // the last bar of each part lands on a chord tone and rests.
            if (inPart % 2 == 1) continue;
            var (rhythm, stepsM) = motifs[part];
            int nextChord = t.Progression[part][inPart + 1];
            int degree = chord + 7; // one octave up
            if (inPart == 4) degree += 2; // the answer phrase sits a third higher
            var notes = new List<(int Start, int Len, int Midi)>();
            for (int k = 0; k < rhythm.Length; k++)
            {
                if (rhythm[k] != 'x') continue;
                int len = 1;
                while (k + len < rhythm.Length && rhythm[k + len] == '-') len++;
                int step = stepsM[k] + (round > 0 && k % 5 == 4 ? 1 : 0);
                degree += step;
                int barChord = k < eighthsPerBar ? chord : nextChord;
                bool strong = k % (t.Beats == 3 ? 6 : 4) == 0;
                if (strong)
                {
                    // Snap to the nearest chord tone of the bar.
                    int best = degree, bestD = 99;
                    for (int d = degree - 3; d <= degree + 3; d++)
                        if (((d - barChord) % 7 + 7) % 7 is 0 or 2 or 4 && Math.Abs(d - degree) < bestD) { best = d; bestD = Math.Abs(d - degree); }
                    degree = best;
                }
                degree = Math.Clamp(degree, 4, 14);
                notes.Add((k, len, Deg(t, degree)));
            }
            if (inPart == 6)
            {
                // Cadence: hold a tone of the leading chord at the end of the part.
                var last = notes[^1];
                notes[^1] = (last.Start, rhythm.Length - last.Start, Deg(t, nextChord + 7 + (t.Seed % 2 == 0 ? 2 : 0)));
            }
            foreach (var (s, l, m) in notes)
            {
                double st = t0 + s * eighth + (s % 2 == 1 ? t.Swing * eighth : 0);
                Synth.Note(b, lead, st, l * eighth * 0.9, Synth.Hz(m), 0.2);
                // A quiet echo an eighth later gives the garden some air.
                Synth.Note(b, lead with { Duty = 0.5, LowPass = 0.2 }, st + eighth * 1.5, l * eighth * 0.8, Synth.Hz(m), 0.05);
            }
        }
        // Every track equally loud, a few dB under the effects (the hero's and the event sounds, all at the effects
        // volume) at the default volumes; the rare peaks are rounded off below the ceiling rather than the whole track
        // turned down.
        Mastering.Loudness(b, RmsDb, CeilingDb, CeilingDb - 4);
        Program.Sounds.Add((t.Name, b));
        return b;
    }
}
