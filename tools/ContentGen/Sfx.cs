/*
 * Builds each effect by layering synthesizer notes into a fresh one-shot buffer, then passes it to
 * Save, which fades, levels, writes and registers it. Because Save rescales the finished mix, the
 * gains given to notes set only the balance between layers, not the final loudness. Buffers do not
 * wrap, so each must be long enough for its last note plus that note's release, or the tail is
 * cut.
 */
namespace MeadowHop.ContentGen;

// The game's sound effects, each short and levelled; peaks stay below -3 dBFS once compressed (the codec adds a little).
public static class Sfx
{
    const int Rate = 44100;
    /// <summary>
    /// Turns decibels into a linear factor: 0 gives 1, -20 gives 0.1.
    /// </summary>
    static double Db(double db) => Math.Pow(10, db / 20);

    // Levels by loudness (RMS) but never lets a peak pass the cap.
    static void Save(string dir, string name, Buffer b, double rmsDb, double peakCapDb = -3.5)
    {
        // The fade comes before measuring, so the levels describe the samples that are written.
        b.EdgeFade();
        double peak = b.S.Max(x => Math.Abs(x)), rms = Math.Sqrt(b.S.Average(x => (double)x * x));
        // The smaller gain wins. With RMS 0.1 and peak 0.8, a -16 dB target asks for 1.58 but the
        // -3.5 dB cap allows only 0.84, so the sound ends up quieter than its target.
        double g = Math.Min(Db(rmsDb) / rms, Db(peakCapDb) / peak);
        // Scales in place, so the buffer registered below holds the levelled samples that Main
        // measures.
        for (int i = 0; i < b.S.Length; i++) b.S[i] = (float)(b.S[i] * g);
        b.Save(Path.Combine(dir, name + ".qoa"));
        Program.Sounds.Add((name, b));
    }

    public static void Build(string dir)
    {
        // Walk: two soft footfalls on grass, loops every 0.4 s.
        var walk = new Buffer(0.4, Rate, false);
        for (int k = 0; k < 2; k++)
        {
            // Steps start at 0.01 and 0.21 s, an even 0.2 s apart across the loop point too. The
            // changing seed gives each step different noise, and the low LowPass value dulls it.
            Synth.Note(walk, new Voice(Wave.Noise, Attack: 0.004, Decay: 0.06, Sustain: 0, Release: 0.02, LowPass: 0.08), k * 0.2 + 0.01, 0.07, 2200, 0.8, -1, 3 + k);
            Synth.Note(walk, new Voice(Wave.Sine, Attack: 0.004, Decay: 0.05, Sustain: 0, Release: 0.02), k * 0.2 + 0.01, 0.05, k == 0 ? 180 : 165, 0.5, 90);
        }
        // Ten decibels under the other effects.
        Save(dir, "walk", walk, -26);

        // Jump: a springy rising chirp.
        var jump = new Buffer(0.3, Rate, false);
        Synth.Note(jump, new Voice(Wave.Pulse, 0.25, 0.004, 0.1, 0.5, 0.06), 0, 0.16, 330, 0.6, 880);
        // Starts an octave above the pulse (660 over 330) and ends a fifth above it (1320 over
        // 880).
        Synth.Note(jump, new Voice(Wave.Sine, Attack: 0.004, Decay: 0.1, Sustain: 0.3, Release: 0.06), 0, 0.16, 660, 0.3, 1320);
        Save(dir, "jump", jump, -16);

        // Land: a soft thud.
        var land = new Buffer(0.2, Rate, false);
        // The falling sine gives the weight, and the short noise burst below adds the contact.
        Synth.Note(land, new Voice(Wave.Sine, Attack: 0.003, Decay: 0.1, Sustain: 0, Release: 0.03), 0, 0.1, 140, 0.8, 55);
        Synth.Note(land, new Voice(Wave.Noise, Attack: 0.002, Decay: 0.05, Sustain: 0, Release: 0.02, LowPass: 0.12), 0, 0.05, 4000, 0.4, -1, 9);
        Save(dir, "land", land, -16);

        // Stomp: a squashy pop and a bounce.
        var stomp = new Buffer(0.35, Rate, false);
        Synth.Note(stomp, new Voice(Wave.Noise, Attack: 0.002, Decay: 0.05, Sustain: 0, Release: 0.02, LowPass: 0.3), 0, 0.05, 6000, 0.6, -1, 4);
        Synth.Note(stomp, new Voice(Wave.Pulse, 0.5, 0.003, 0.06, 0.4, 0.04), 0, 0.09, 520, 0.5, 160);
        // The bounce starts at 0.1 s, while the pop is still in its release until 0.13 s, so the
        // two join without a gap.
        Synth.Note(stomp, new Voice(Wave.Pulse, 0.25, 0.004, 0.05, 0.5, 0.05), 0.1, 0.12, 440, 0.4, 990);
        Save(dir, "stomp", stomp, -16);

        // Hurt: a wobbly fall.
        var hurt = new Buffer(0.6, Rate, false);
        Synth.Note(hurt, new Voice(Wave.Pulse, 0.5, 0.005, 0.1, 0.7, 0.1, Vibrato: 0.06, VibratoRate: 14), 0, 0.42, 620, 0.6, 180);
        // Both ends of this glide are half the pulse's, so it stays an octave below. It has no
        // vibrato, and only the upper voice wobbles.
        Synth.Note(hurt, new Voice(Wave.Triangle, Attack: 0.005, Decay: 0.1, Sustain: 0.6, Release: 0.1), 0, 0.42, 310, 0.5, 90);
        Save(dir, "hurt", hurt, -16);

        // Life item: a quick sparkling arpeggio.
        var life = new Buffer(0.75, Rate, false);
        // MIDI note numbers of a C major chord climbing from C5 to E6.
        int[] up = { 72, 76, 79, 84, 88 };
        for (int k = 0; k < up.Length; k++)
            Synth.Note(life, new Voice(Wave.Pulse, 0.25, 0.003, 0.06, 0.5, 0.12), k * 0.06, 0.08 + (k == up.Length - 1 ? 0.25 : 0), Synth.Hz(up[k]), 0.5);
        // k % 2 * 3 alternates notes 96 and 99, a quiet trill over the held last note.
        for (int k = 0; k < 4; k++) Synth.Note(life, new Voice(Wave.Sine, Attack: 0.003, Decay: 0.1, Sustain: 0, Release: 0.05), 0.3 + k * 0.07, 0.1, Synth.Hz(96 + k % 2 * 3), 0.2);
        Save(dir, "life_item", life, -16);

        // Checkpoint: a bright two-note chime.
        var cp = new Buffer(0.8, Rate, false);
        Synth.Note(cp, new Voice(Wave.Triangle, Attack: 0.003, Decay: 0.2, Sustain: 0.4, Release: 0.3), 0, 0.12, Synth.Hz(79), 0.6);
        Synth.Note(cp, new Voice(Wave.Triangle, Attack: 0.003, Decay: 0.2, Sustain: 0.4, Release: 0.35), 0.12, 0.3, Synth.Hz(84), 0.6);
        // Doubles the second note an octave higher (96 over 84) for brightness.
        Synth.Note(cp, new Voice(Wave.Sine, Attack: 0.003, Decay: 0.3, Sustain: 0.2, Release: 0.3), 0.12, 0.3, Synth.Hz(96), 0.25);
        Save(dir, "checkpoint", cp, -16);

        // Level won: a short fanfare in C.
        var win = new Buffer(2.6, Rate, false);
        var lead = new Voice(Wave.Pulse, 0.25, 0.005, 0.08, 0.7, 0.12, Vibrato: 0.004);
        (double T, double L, int M)[] tune = { (0, 0.12, 67), (0.14, 0.12, 72), (0.28, 0.12, 76), (0.42, 0.3, 79), (0.78, 0.12, 76), (0.92, 0.9, 84) };
        foreach (var (t, l, m) in tune) Synth.Note(win, lead, t, l, Synth.Hz(m), 0.5);
        var harm = new Voice(Wave.Pulse, 0.5, 0.01, 0.2, 0.5, 0.3);
        foreach (var m in new[] { 64, 67, 72 }) Synth.Note(win, harm, 0.92, 1.2, Synth.Hz(m), 0.15);
        Synth.Note(win, new Voice(Wave.Triangle, Attack: 0.005, Decay: 0.1, Sustain: 0.8, Release: 0.3), 0.92, 1.2, Synth.Hz(48), 0.5);
        // Six snares 0.14 s apart grow from gain 0.15 to 0.30 and stop at 0.70 s, leading into the
        // kick.
        for (int k = 0; k < 6; k++) Synth.Snare(win, k * 0.14, 0.15 + k * 0.03, 20 + k);
        Synth.Kick(win, 0.92, 0.6);
        Save(dir, "win_level", win, -16);

        // Game over: a slow, sad falling line that settles on a minor chord.
        var over = new Buffer(2.8, Rate, false);
        var sad = new Voice(Wave.Pulse, 0.5, 0.02, 0.1, 0.7, 0.2, Vibrato: 0.012, VibratoRate: 5);
        (double T, double L, int M)[] fall = { (0, 0.3, 67), (0.35, 0.3, 66), (0.7, 0.3, 65), (1.05, 1.3, 63) };
        foreach (var (t, l, m) in fall) Synth.Note(over, sad, t, l, Synth.Hz(m), 0.4);
        foreach (var m in new[] { 48, 55, 60, 63 }) Synth.Note(over, new Voice(Wave.Triangle, Attack: 0.05, Decay: 0.3, Sustain: 0.6, Release: 0.4), 1.05, 1.2, Synth.Hz(m), 0.25);
        Save(dir, "game_over", over, -16);
    }
}
