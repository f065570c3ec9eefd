using System.Buffers.Binary;
using System.Diagnostics;
using MeadowHop.Platform;
using MeadowHop.Platform.Raylib;
using Raylib_cs;
using Xunit.Abstractions;
using Rl = Raylib_cs.Raylib;

namespace MeadowHop.EndToEnd;

/// <summary>
/// What the game really plays, heard: a private PulseAudio daemon with a null sink stands in for a sound card,
/// and everything the game sends to it is recorded from the sink's monitor and measured.
/// </summary>
[Collection("Window")]
public class AudioTests(XDisplay x, ITestOutputHelper output)
{
    // raylib mixes a centred voice into each stereo channel at 0.6875 of its level (its pan law).
    private const double CentrePan = 0.6875;

    [AudioFact]
    public void The_menu_theme_plays_at_the_stored_half_volume_unclipped_and_stops_when_the_game_exits()
    {
        using var sink = new PulseSink();
        using var rec = sink.Record();
        using (var g = new RunningGame(x, sink.Environment, "--scene", "MainMenu", "--frames", "240"))
            Assert.True(g.WaitForExit(60000), "the game did not end after its frames");
        double exitedAt = rec.Elapsed;
        rec.WaitRecorded(exitedAt + 0.9);
        var left = rec.Stop();

        int onset = FirstLoud(left, 0, 200);
        Assert.True(onset >= 0, $"the recording of {left.Length / (double)PulseSink.Rate:F1} s is silent: no menu music reached the sound device");
        // Three seconds of the theme from its start, against the same stretch of the file at the stored volume 0.5.
        var heard = Level(left, onset + PulseSink.Rate / 4, 3 * PulseSink.Rate);
        var theme = SoundFile.Read(Path.Combine(Game.AssetsFolder, "Music", "menu_old_dandelion.qoa"));
        var meant = Level(theme.Left, theme.Rate / 4, 3 * theme.Rate, 0.5 * CentrePan);
        output.WriteLine($"menu theme: {heard.PeakDb:F2} dBFS peak, {heard.RmsDb:F2} dBFS RMS (from the file at 0.5: {meant.PeakDb:F2}, {meant.RmsDb:F2})");
        Assert.True(Math.Abs(heard.RmsDb - meant.RmsDb) < 1.5,
            $"the menu music sounds at {heard.RmsDb:F1} dBFS RMS; the theme at volume 0.5 should give {meant.RmsDb:F1}");
        Assert.True(heard.PeakDb < -3.0, $"the menu music peaks at {heard.PeakDb:F1} dBFS: too close to clipping");
        Assert.True(Math.Abs(heard.PeakDb - meant.PeakDb) < 1.5, $"peak {heard.PeakDb:F1} dBFS, expected {meant.PeakDb:F1}");

        // Once the process is gone nothing plays: the last half second is digital silence.
        int from = (int)((exitedAt + 0.35) * PulseSink.Rate);
        Assert.True(left.Length - from > PulseSink.Rate / 3, "the recording stopped too early to hear the end");
        Assert.True(FirstLoud(left, from, 2) < 0, "sound went on after the game had exited");
    }

    [AudioFact]
    public void Level_tracks_play_to_their_last_sample_one_after_another_and_a_jump_is_heard_above_them()
    {
        // The level's five tracks become short quiet tones, so many track endings fall within seconds.
        const double toneSeconds = 0.5, toneLevel = 0.1;
        var assets = AssetsWithToneTracks(toneSeconds, toneLevel);
        using var sink = new PulseSink();
        using var rec = sink.Record();
        int onset;
        double jumpAt;
        using (var g = new RunningGame(x, sink.Environment, "--scene", "TestMechanic", "--size", "1280x720", "--assets", assets))
        {
            var sw = Stopwatch.StartNew();
            while ((onset = FirstLoud(rec.Snapshot(), 0, 200)) < 0 && sw.ElapsedMilliseconds < 60000) Thread.Sleep(50);
            Assert.True(onset >= 0, "no level music reached the sound device");
            // Three and a half seconds of music recorded, the hero landed long before.
            rec.WaitRecorded(onset / (double)PulseSink.Rate + 3.5);
            g.WaitSecondsOfFrames(1);
            jumpAt = rec.Elapsed;
            g.Hold("space", 7);
            rec.WaitRecorded(jumpAt + 1.5);
        }
        var left = rec.Stop();

        // A second after the level starts (past the hero's first touch of the ground) until just before the jump:
        // music only, track after track, with no stretch of silence between them worth hearing.
        int from = onset + PulseSink.Rate, jump = (int)(jumpAt * PulseSink.Rate), to = jump - PulseSink.Rate / 20;
        int windows = 0, quiet = 0, slice = PulseSink.Rate / 100;
        for (int i = from; i + slice <= to; i += slice, windows++)
            if (Level(left, i, slice).PeakDb < -50) quiet++;
        double quietShare = quiet / (double)windows;
        Assert.True(windows > 150, $"only {windows * 10} ms of music were heard before the jump");
        // Cut track endings left about a quarter of each track silent; the start of the next track costs under a frame.
        Assert.True(quietShare < 0.08, $"{quietShare:P0} of the music stretch is silent: the tracks' endings are cut or the next one starts late");
        var music = Level(left, from, to - from);
        double musicMeant = Db(toneLevel * 0.5 * CentrePan);
        Assert.True(Math.Abs(music.PeakDb - musicMeant) < 1.5, $"the tracks peak at {music.PeakDb:F1} dBFS, expected {musicMeant:F1} (volume 0.5)");

        // The hero's jump sound, at the stored effects volume 0.5, stands well above the music.
        var after = Level(left, jump, PulseSink.Rate * 6 / 10);
        var clip = SoundFile.Read(Path.Combine(assets, "Sounds", "jump.qoa"));
        var meant = Level(clip.Left, 0, clip.Left.Length, 0.5 * CentrePan);
        output.WriteLine($"tracks: {quietShare:P1} silent, {music.PeakDb:F2} dBFS peak; jump: {after.PeakDb:F2} dBFS peak (clip at 0.5: {meant.PeakDb:F2})");
        Assert.True(after.PeakDb > meant.PeakDb - 2, $"no jump sound after the key: peak {after.PeakDb:F1} dBFS, the clip gives {meant.PeakDb:F1}");
        Assert.True(after.PeakDb - music.PeakDb > 12, $"the jump is only {after.PeakDb - music.PeakDb:F1} dB above the music");
    }

    [AudioFact]
    public void At_the_default_volumes_the_menu_music_sits_a_few_dB_under_a_jump_and_is_clearly_heard()
    {
        // The theme as a first-time player hears it (no stored volumes: the menu stores 0.5 for both).
        Loudness music;
        using (var sink = new PulseSink())
        using (var rec = sink.Record())
        {
            using (var g = new RunningGame(x, sink.Environment, "--scene", "MainMenu", "--frames", "300"))
                Assert.True(g.WaitForExit(60000), "the game did not end after its frames");
            var left = rec.Stop();
            int onset = FirstLoud(left, 0, 200);
            Assert.True(onset >= 0, "no menu music reached the sound device");
            music = Level(left, onset + PulseSink.Rate / 4, 3 * PulseSink.Rate);
        }

        // A jump in the test level at the default effects volume, with the level's tracks silent so it is heard alone.
        Loudness jump;
        var assets = AssetsWithToneTracks(0.5, 0);
        using (var sink = new PulseSink())
        using (var rec = sink.Record())
        {
            double jumpAt;
            using (var g = new RunningGame(x, sink.Environment, "--scene", "TestMechanic", "--size", "1280x720", "--assets", assets))
            {
                // Past the level's start and the hero's first landing.
                g.WaitSecondsOfFrames(3.5);
                jumpAt = rec.Elapsed;
                g.Hold("space", 7);
                rec.WaitRecorded(jumpAt + 1.2);
            }
            var left = rec.Stop();
            int onset = FirstLoud(left, (int)((jumpAt - 0.05) * PulseSink.Rate), 200);
            Assert.True(onset >= 0, "no jump sound after the key");
            var clip = SoundFile.Read(Path.Combine(assets, "Sounds", "jump.qoa"));
            jump = Level(left, onset, clip.Left.Length * PulseSink.Rate / clip.Rate);
        }

        double peakGap = jump.PeakDb - music.PeakDb, rmsGap = jump.RmsDb - music.RmsDb;
        output.WriteLine($"menu music: peak {Lin(music.PeakDb):F3} ({music.PeakDb:F1} dBFS), RMS {Lin(music.RmsDb):F3} ({music.RmsDb:F1} dBFS); " +
            $"jump: peak {Lin(jump.PeakDb):F3} ({jump.PeakDb:F1} dBFS), RMS {Lin(jump.RmsDb):F3} ({jump.RmsDb:F1} dBFS); " +
            $"the music is {peakGap:F1} dB under in peak, {rmsGap:F1} dB in RMS");
        Assert.True(peakGap is > 3 and < 9, $"the music peaks {peakGap:F1} dB under the jump; a few dB (3 to 9) keeps both heard");
        Assert.True(rmsGap is > 3 and < 9, $"the music is {rmsGap:F1} dB under the jump in RMS; a few dB (3 to 9) keeps both heard");
    }

    [AudioFact]
    public void The_effects_volume_governs_the_heros_own_jump_and_landing()
    {
        var assets = AssetsWithToneTracks(0.5, 0);
        var clip = SoundFile.Read(Path.Combine(assets, "Sounds", "jump.qoa"));
        var full = Level(clip.Left, 0, clip.Left.Length, CentrePan);
        foreach (var effects in new[] { 0.25f, 0f })
        {
            using var settings = new SettingsFolder();
            var store = new SettingsStore(new Log(), settings.Path);
            store.SetFloat("musicVolume", 0f);
            store.SetFloat("soundVolume", effects);
            Assert.True(store.Flush(), "the settings file could not be written");
            using var sink = new PulseSink();
            using var rec = sink.Record();
            double jumpAt;
            using (var g = new RunningGame(x, sink.Environment, settings, "--scene", "TestMechanic", "--size", "1280x720", "--assets", assets))
            {
                // Past the level's start and the hero's first landing.
                g.WaitSecondsOfFrames(3.5);
                jumpAt = rec.Elapsed;
                g.Hold("space", 7);
                rec.WaitRecorded(jumpAt + 1.5);
            }
            var left = rec.Stop();
            // From the start (the first landing) through the jump and its landing.
            var heard = Level(left, 0, left.Length);
            var jump = Level(left, (int)((jumpAt - 0.05) * PulseSink.Rate), PulseSink.Rate);
            output.WriteLine($"effects at {effects}: whole run peaks at {heard.PeakDb:F1} dBFS, the jump at {jump.PeakDb:F1} (the clip at 1.0: {full.PeakDb:F1})");
            if (effects == 0f) Assert.True(heard.PeakDb < -60, $"with both volumes at 0 the game is heard at {heard.PeakDb:F1} dBFS");
            else
            {
                double meant = full.PeakDb + Db(effects);
                Assert.True(Math.Abs(jump.PeakDb - meant) < 2, $"the jump peaks at {jump.PeakDb:F1} dBFS; at effects volume {effects} it should be {meant:F1}");
            }
        }
    }

    [Theory]
    [InlineData(22050, 1, 16)]
    [InlineData(44100, 2, 16)]
    [InlineData(11025, 1, 8)]
    public void Silence_put_behind_a_wav_keeps_its_sound_and_format(int rate, int channels, int bits)
    {
        int frames = 1000, block = channels * bits / 8;
        var data = new byte[frames * block];
        new Random(rate).NextBytes(data);
        var wav = new byte[44 + data.Length + 12];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], wav.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * block);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)block);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data.Length);
        data.CopyTo(s[44..]);
        // A chunk after the sound data must survive the move.
        "LIST"u8.CopyTo(s[(44 + data.Length)..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[(48 + data.Length)..], 4);
        "INFO"u8.CopyTo(s[(52 + data.Length)..]);

        int pad = RaylibAudioDevice.TailFrames(rate);
        var padded = RaylibAudioDevice.WithSilence(wav, pad);
        var path = Path.Combine(Game.TempFolder(), "padded.wav");
        File.WriteAllBytes(path, padded);
        var back = AudioClip.FromFile(path);
        Assert.Equal((frames + pad) / (double)rate, back.Duration, 4);
        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(channels, back.Channels);
        Assert.True(padded.AsSpan(44, data.Length).SequenceEqual(data), "the sound itself changed");
        byte quiet = bits == 8 ? (byte)0x80 : (byte)0;
        Assert.All(padded.AsSpan(44 + data.Length, pad * block).ToArray(), b => Assert.Equal(quiet, b));
        Assert.True(padded.AsSpan(44 + data.Length + pad * block).SequenceEqual(wav.AsSpan(44 + data.Length)), "the chunk after the data was lost");
        Assert.Equal(padded.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(padded.AsSpan(4)));
        Assert.True(pad >= rate / 15, "the silence must outlast raylib's two stream buffers");
    }

    [Fact]
    public void A_file_that_is_not_plain_pcm_wav_is_left_as_it_is()
    {
        var notWav = "OggS and then some bytes that are no wav at all"u8.ToArray();
        Assert.Same(notWav, RaylibAudioDevice.WithSilence(notWav, 100));
        var clip = AudioClip.FromSamples("tone", new short[300], 22050);
        var wav = RaylibAudioDevice.ToWav(clip);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 2); // ADPCM
        Assert.Same(wav, RaylibAudioDevice.WithSilence(wav, 100));
    }

    // ---- measuring ----

    private readonly record struct Loudness(double PeakDb, double RmsDb);

    private static double Db(double x) => x > 0 ? 20 * Math.Log10(x) : -200;

    private static double Lin(double db) => Math.Pow(10, db / 20);

    private static Loudness Level(short[] s, int from, int count, double gain = 1)
    {
        from = Math.Clamp(from, 0, s.Length);
        count = Math.Clamp(count, 0, s.Length - from);
        double peak = 0, sum = 0;
        for (int i = from; i < from + count; i++)
        {
            double v = s[i] / 32768.0 * gain;
            peak = Math.Max(peak, Math.Abs(v));
            sum += v * v;
        }
        return new Loudness(Db(peak), count == 0 ? -200 : Db(Math.Sqrt(sum / count)));
    }

    private static int FirstLoud(short[] s, int from, int threshold)
    {
        for (int i = Math.Max(0, from); i < s.Length; i++)
            if (Math.Abs((int)s[i]) > threshold) return i;
        return -1;
    }

    /// <summary>A copy of the shipped assets whose five level tracks are sine tones of the given length and level.</summary>
    private static string AssetsWithToneTracks(double seconds, double level)
    {
        var dir = Game.TempFolder();
        foreach (var file in Directory.EnumerateFiles(Game.AssetsFolder, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Game.AssetsFolder, file);
            if (rel.StartsWith("Music" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(dir, rel))!);
            File.Copy(file, Path.Combine(dir, rel));
        }
        Directory.CreateDirectory(Path.Combine(dir, "Music"));
        const int rate = 22050;
        var samples = new short[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(level * 32767 * Math.Sin(2 * Math.PI * 440 * i / rate));
        foreach (var name in new[] { "level_meadow_morning", "level_busy_bees", "level_dewdrop_waltz", "level_twilight_garden", "level_ant_hill_march" })
            SoundFile.WriteQoa(Path.Combine(dir, "Music", name + ".qoa"), samples, rate);
        return dir;
    }
}

/// <summary>The left channel of a sound file as raylib decodes it for the game (WAV, QOA, OGG), and QOA written by raylib.</summary>
internal sealed record SoundFile(short[] Left, int Rate)
{
    public static unsafe SoundFile Read(string path)
    {
        var wave = Rl.LoadWave(path);
        if (wave.Data == null) throw new InvalidDataException(path + " has no sound data");
        try
        {
            if (wave.SampleSize != 16) Rl.WaveFormat(ref wave, (int)wave.SampleRate, 16, (int)wave.Channels);
            int channels = (int)wave.Channels;
            var all = new ReadOnlySpan<short>(wave.Data, (int)wave.SampleCount * channels);
            var left = new short[wave.SampleCount];
            for (int i = 0; i < left.Length; i++) left[i] = all[i * channels];
            return new SoundFile(left, (int)wave.SampleRate);
        }
        finally { Rl.UnloadWave(wave); }
    }

    /// <summary>Samples interleaved by channel, written as QOA by raylib's own encoder.</summary>
    public static unsafe void WriteQoa(string path, short[] samples, int rate, int channels = 1)
    {
        fixed (short* data = samples)
        {
            var wave = new Wave { SampleCount = (uint)(samples.Length / channels), SampleRate = (uint)rate, SampleSize = 16, Channels = (uint)channels, Data = data };
            if (!Rl.ExportWave(wave, path)) throw new IOException("could not write " + path);
        }
    }
}

/// <summary>
/// A private PulseAudio daemon with one null sink, in its own runtime folder; killed with its folder on dispose.
/// </summary>
public sealed class PulseSink : IDisposable
{
    public const int Rate = 44100;
    private readonly Process daemon;
    private readonly string runtime;

    public PulseSink()
    {
        runtime = Game.TempFolder();
        Environment = new Dictionary<string, string>
        {
            ["XDG_RUNTIME_DIR"] = runtime,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(runtime, "pulse", "native"),
        };
        daemon = Start("pulseaudio", "--daemonize=no", "--exit-idle-time=-1", "-n", "--use-pid-file=no",
            "--load=module-native-protocol-unix", "--load=module-null-sink sink_name=rec", "--load=module-always-sink");
        var sw = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(runtime, "pulse", "native")) && !daemon.HasExited && sw.ElapsedMilliseconds < 8000) Thread.Sleep(20);
        if (daemon.HasExited || !File.Exists(Path.Combine(runtime, "pulse", "native")))
            throw new InvalidOperationException("the PulseAudio daemon did not start");
        using var set = Start("pactl", "set-default-sink", "rec");
        set.WaitForExit(5000);
    }

    /// <summary>What a process needs in its environment to play into this sink.</summary>
    public IDictionary<string, string> Environment { get; }

    /// <summary>pulseaudio and its command-line tools are installed.</summary>
    public static bool Available => new[] { "pulseaudio", "parec", "pacat", "pactl" }.All(OnPath);

    public static string? SkipReason =>
        Available || string.Equals(System.Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
            ? null
            : "PulseAudio is not installed (apt-get install pulseaudio pulseaudio-utils); the recorded-sound tests need it.";

    private static bool OnPath(string tool) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    internal Process Start(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in Environment) psi.Environment[k] = v;
        return Process.Start(psi)!;
    }

    /// <summary>Records the sink from now on; a stream of zeros keeps the sink running, so recording time is wall time.</summary>
    public Recording Record() => new(this);

    public void Dispose()
    {
        try { if (!daemon.HasExited) { daemon.Kill(); daemon.WaitForExit(3000); } } catch (InvalidOperationException) { }
        daemon.Dispose();
        try { Directory.Delete(runtime, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The sink's monitor recorded as 16-bit stereo at 44.1 kHz.</summary>
public sealed class Recording : IDisposable
{
    private readonly Process keepAlive, parec;
    private readonly MemoryStream bytes = new();
    private readonly Task reader;
    private readonly Stopwatch clock;

    internal Recording(PulseSink sink)
    {
        keepAlive = sink.Start("pacat", "-d", "rec", "--raw", "--format=s16le", $"--rate={PulseSink.Rate}", "--channels=2", "/dev/zero");
        parec = sink.Start("parec", "-d", "rec.monitor", "--raw", "--format=s16le", $"--rate={PulseSink.Rate}", "--channels=2", "--latency-msec=20");
        clock = Stopwatch.StartNew();
        reader = Task.Run(() =>
        {
            var stream = parec.StandardOutput.BaseStream;
            var chunk = new byte[16384];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
                lock (bytes) bytes.Write(chunk, 0, n);
        });
        // The first bytes mark the moment recording really runs.
        while (Length == 0 && clock.ElapsedMilliseconds < 5000 && !parec.HasExited) Thread.Sleep(5);
        clock.Restart();
    }

    private long Length { get { lock (bytes) return bytes.Length; } }

    /// <summary>Seconds recorded so far (by the clock, which the sink follows in real time).</summary>
    public double Elapsed => clock.Elapsed.TotalSeconds;

    /// <summary>Seconds of sound the recording holds so far.</summary>
    public double Recorded => Length / 4.0 / PulseSink.Rate;

    /// <summary>Waits until the recording holds sound up to the given second (the bound is only for a recorder that died).</summary>
    public void WaitRecorded(double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (Recorded < seconds)
        {
            if (parec.HasExited || sw.ElapsedMilliseconds > 60000 + seconds * 1000)
                throw new TimeoutException($"the recording stopped at {Recorded:F2} s, short of {seconds:F2} s");
            Thread.Sleep(10);
        }
    }

    /// <summary>The left channel recorded so far, while the recording goes on.</summary>
    public short[] Snapshot() { lock (bytes) return LeftOf(bytes.ToArray()); }

    /// <summary>Ends the recording and returns the left channel.</summary>
    public short[] Stop()
    {
        Kill(parec);
        reader.Wait(3000);
        lock (bytes) return LeftOf(bytes.ToArray());
    }

    private static short[] LeftOf(byte[] b)
    {
        var left = new short[b.Length / 4];
        for (int i = 0; i < left.Length; i++) left[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(i * 4));
        return left;
    }

    private static void Kill(Process p)
    {
        try { if (!p.HasExited) { p.Kill(); p.WaitForExit(3000); } } catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Kill(parec);
        Kill(keepAlive);
        parec.Dispose();
        keepAlive.Dispose();
    }
}

/// <summary>A test that records the game's sound; skipped with the reason when there is no X server or no PulseAudio.</summary>
public sealed class AudioFactAttribute : FactAttribute
{
    public AudioFactAttribute()
    {
        if ((XDisplay.SkipReason ?? PulseSink.SkipReason) is { } why) Skip = why;
    }
}

/// <summary>A table of cases that each run the game on an audio device; skipped as <see cref="AudioFactAttribute"/> is.</summary>
public sealed class AudioTheoryAttribute : TheoryAttribute
{
    public AudioTheoryAttribute()
    {
        if ((XDisplay.SkipReason ?? PulseSink.SkipReason) is { } why) Skip = why;
    }
}
