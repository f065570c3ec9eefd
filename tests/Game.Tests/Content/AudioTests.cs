/*
 * Checks the shipped sound and music files by decoding each one and measuring its samples. Effects
 * are held to a length range, a peak limit, a minimum loudness and quiet ends. Music is held to a
 * minimum length, one common loudness and a seamless loop. The music list comes from the folder,
 * so an added track is tested without a change here.
 */
namespace MeadowHop.Game.Tests.Content;

public class AudioTests
{
    // -3 dBFS: every clip leaves headroom below full scale.
    const double PeakLimit = 0.7080;

    [Theory]
    [InlineData("walk", 0.2, 0.6)]
    [InlineData("jump", 0.1, 1.0)]
    [InlineData("land", 0.05, 1.0)]
    [InlineData("stomp", 0.1, 1.0)]
    [InlineData("hurt", 0.2, 1.5)]
    [InlineData("life_item", 0.2, 1.5)]
    [InlineData("checkpoint", 0.2, 1.5)]
    [InlineData("win_level", 2.0, 3.0)]
    [InlineData("game_over", 2.0, 3.0)]
    public void Sound_effects_are_short_audible_and_below_full_scale(string name, double minSeconds, double maxSeconds)
    {
        var w = ContentFiles.ReadQoa(Path.Combine(ContentFiles.Assets, "Sounds", name + ".qoa"));
        Assert.Equal((44100, 1), (w.Rate, w.Channels));
        Assert.InRange(w.Seconds, minSeconds, maxSeconds);
        Assert.True(w.Peak <= PeakLimit, $"{name} peak {w.Peak:F3}");
        // An RMS of 0.01 is -40 dBFS.
        Assert.True(w.Rms > 0.01, $"{name} is nearly silent (rms {w.Rms:F4})");
        // Fades at both ends: no click when the clip starts or stops.
        Assert.True(Math.Abs(w.Samples[0]) < 0.01 && Math.Abs(w.Samples[^1]) < 0.01, $"{name} starts or ends on a click");
    }

    /// <summary>
    /// Sorted, because the file system promises no order.
    /// </summary>
    static IEnumerable<string> TrackNames() =>
        Directory.GetFiles(Path.Combine(ContentFiles.Assets, "Music"), "*.qoa").Order().Select(f => Path.GetFileNameWithoutExtension(f)!);

    public static TheoryData<string> Tracks() => new(TrackNames());

    [Fact]
    public void There_are_five_level_tracks_a_menu_theme_and_a_demo_end_theme()
    {
        var names = TrackNames().ToList();
        Assert.Equal(5, names.Count(n => n.StartsWith("level_")));
        Assert.Single(names, n => n.StartsWith("menu_"));
        Assert.Single(names, n => n.StartsWith("demo_end_"));
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Music_is_long_audible_and_below_full_scale(string name)
    {
        var w = ContentFiles.ReadQoa(Path.Combine(ContentFiles.Assets, "Music", name + ".qoa"));
        Assert.Equal((22050, 1), (w.Rate, w.Channels));
        Assert.True(w.Seconds >= 45, $"{name} lasts {w.Seconds:F1}s");
        Assert.True(w.Peak <= PeakLimit, $"{name} peak {w.Peak:F3}");
        // Every track as loud as the next (RMS -21 dBFS), a few dB under the effects at the default volumes.
        double rmsDb = 20 * Math.Log10(w.Rms);
        // -21 dBFS is an RMS of about 0.089; half a decibel either way is allowed.
        Assert.True(Math.Abs(rmsDb - -21) < 0.5, $"{name} rms {rmsDb:F1} dBFS");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Music_loops_without_a_jump_at_the_seam(string name)
    {
        var s = ContentFiles.ReadQoa(Path.Combine(ContentFiles.Assets, "Music", name + ".qoa")).Samples;
        int n = s.Length;
        // step holds the differences between neighbours, and bend the change of that difference
        // over three samples.
        var step = new double[n - 1];
        var bend = new double[n - 2];
        for (int i = 0; i + 1 < n; i++) step[i] = Math.Abs(s[i + 1] - s[i]);
        for (int i = 0; i + 2 < n; i++) bend[i] = Math.Abs(s[i + 2] - 2 * s[i + 1] + s[i]);
        Array.Sort(step); Array.Sort(bend);
        // Taking the 99.9th percentile keeps a few sharp attacks from loosening the limit. In a 45
        // s track, about a thousand of 992,249 steps lie above it. The small addend keeps the
        // limit above zero in very quiet music.
        double stepLimit = step[(int)(step.Length * 0.999)] + 1e-4, bendLimit = bend[(int)(bend.Length * 0.999)] + 1e-4;
        // The wrap from the last sample to the first must look like any ordinary pair of neighbours:
        // the value and the slope both carry on.
        Assert.True(Math.Abs(s[0] - s[n - 1]) <= stepLimit, $"{name}: jump {Math.Abs(s[0] - s[n - 1]):F4} > {stepLimit:F4}");
        // The same three-sample formula as bend, laid across the seam: centred on the last sample
        // here and on the first one below.
        Assert.True(Math.Abs(s[0] - 2 * s[n - 1] + s[n - 2]) <= bendLimit, $"{name}: slope break at the end");
        Assert.True(Math.Abs(s[1] - 2 * s[0] + s[n - 1]) <= bendLimit, $"{name}: slope break at the start");
    }
}
