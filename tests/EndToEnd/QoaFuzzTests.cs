/*
 * Damages QOA files and holds QoaLayout.Problem against what raylib then does with the bytes.
 * Mutate makes one damaged copy per round; a copy with a problem is counted or skipped, and one
 * without goes on to raylib, either decoded whole by Decode or streamed with seeks on an audio
 * device. Both random generators have fixed seeds, so a failing round comes up again on the next
 * run. Two further tests cover shipped files and single chosen header changes.
 */
using System.Buffers.Binary;
using MeadowHop.Platform;
using Raylib_cs;
using Xunit.Abstractions;
using Rl = Raylib_cs.Raylib;

namespace MeadowHop.EndToEnd;

/// <summary>
/// Thousands of damaged QOA files against the layout check and raylib's own decoder: whatever the check lets through,
/// the decoder takes without a crash and decodes to the length the header gives. A crash ends this test process.
/// </summary>
public class QoaFuzzTests(ITestOutputHelper output)
{
    private const int Rounds = 20000;

    [Fact]
    public void Every_shipped_sound_and_track_passes_the_check_at_the_length_raylib_decodes()
    {
        var files = Directory.GetFiles(Path.Combine(Game.AssetsFolder, "Sounds"), "*.qoa")
            .Concat(Directory.GetFiles(Path.Combine(Game.AssetsFolder, "Music"), "*.qoa")).ToList();
        // Without a minimum, an empty folder would let the loop below pass having checked nothing.
        Assert.True(files.Count >= 16, $"only {files.Count} shipped QOA files found");
        foreach (var f in files)
        {
            var bytes = File.ReadAllBytes(f);
            Assert.Null(QoaLayout.Problem(bytes, out var info));
            // Samples counts per channel, which is why it is compared with the left channel alone.
            Assert.Equal((int)info.Samples, SoundFile.Read(f).Left.Length);
        }
    }

    [Fact]
    public void Damaged_files_that_pass_the_check_decode_safely_and_the_rest_are_refused()
    {
        var samples = new short[2 * 12345];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(9000 * Math.Sin(i * 0.013) + 3000 * Math.Sin(i * 0.31));
        var made = Path.Combine(Game.TempFolder(), "stereo.qoa");
        SoundFile.WriteQoa(made, samples, 32000, channels: 2);
        var originals = new[] { File.ReadAllBytes(made), File.ReadAllBytes(Path.Combine(Game.AssetsFolder, "Sounds", "jump.qoa")) };

        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        var rng = new Random(20270102);
        int accepted = 0, refused = 0, acceptedHeaderChanges = 0;
        var reasons = new Dictionary<string, int>();
        for (int round = 0; round < Rounds; round++)
        {
            var original = originals[round % originals.Length];
            var (bytes, headerTouched) = Mutate(original, rng);
            var problem = QoaLayout.Problem(bytes, out var info);
            if (problem != null)
            {
                refused++;
                // Keeps the first 12 letters only, so messages that differ just in their numbers
                // are tallied as one reason: "frame 3 is" and "frame 7 is" would both become
                // "frameis".
                var kind = new string(problem.Where(char.IsLetter).Take(12).ToArray());
                reasons[kind] = reasons.GetValueOrDefault(kind) + 1;
                continue;
            }
            accepted++;
            if (headerTouched) acceptedHeaderChanges++;
            var (count, channels) = Decode(bytes);
            // Not crashing is not enough: the decoded length and channel count must also match
            // what the check read from the header.
            Assert.Equal(((int)info.Samples, info.Channels), (count, channels));
        }
        output.WriteLine($"{accepted} accepted, {refused} refused ({acceptedHeaderChanges} accepted with a header byte rewritten to the same value or a harmless one)");
        foreach (var (k, n) in reasons.OrderByDescending(r => r.Value)) output.WriteLine($"  {n,5} {k}");
        // Both sides are exercised in earnest: body damage mostly passes, header damage mostly does not.
        Assert.True(accepted > Rounds / 5, $"only {accepted} of {Rounds} damaged files passed the check");
        Assert.True(refused > Rounds / 5, $"only {refused} of {Rounds} damaged files were refused");
    }

    [Theory]
    [InlineData("255 channels", 8, 0xFF)]
    [InlineData("no channels", 8, 0x00)]
    [InlineData("nine channels", 8, 0x09)]
    [InlineData("a sample rate of zero", -1, 0)]
    [InlineData("more samples than the file holds", 4, 0x7F)]
    [InlineData("fewer samples than its frames", 6, 0x00)]
    [InlineData("a frame's size changed", 14, 0x7F)]
    [InlineData("a later frame's channel count changed", -2, 2)]
    public void A_header_the_decoder_would_trust_wrongly_is_refused(string damage, int offset, int value)
    {
        // At QOA's 5120 samples a frame, 11000 samples make frames of 5120, 5120 and 760, so there
        // is a second frame for the later-frame case to damage.
        var samples = new short[11000];
        var path = Path.Combine(Game.TempFolder(), "tone.qoa");
        SoundFile.WriteQoa(path, samples, 22050);
        var bytes = File.ReadAllBytes(path);
        // The undamaged file must pass first, or a refusal below would say nothing about the
        // damage.
        Assert.Null(QoaLayout.Problem(bytes, out _));
        // Negative offsets mark special cases. The sample rate spans three bytes, 9 to 11, and is
        // zero only when all are cleared; -2 finds the second frame's first byte, its channel
        // count. Other offsets change one byte: 11000 is 0x2AF8, so clearing byte 6 leaves 0xF8,
        // or 248 samples.
        if (offset == -1) bytes[9] = bytes[10] = bytes[11] = 0;
        else if (offset == -2) bytes[8 + QoaLayout.FrameBytes(QoaLayout.FrameSamples, 1)] = (byte)value;
        else bytes[offset] = (byte)value;
        Assert.True(QoaLayout.Problem(bytes, out _) != null, $"a file with {damage} passed the check");
    }

    /// <summary>The game decodes a track whole before it streams it; raylib's own QOA stream holds under the check too.</summary>
    [AudioFact]
    public unsafe void Damaged_files_that_pass_the_check_stream_and_seek_as_qoa_on_a_real_audio_device()
    {
        var samples = new short[3 * 7000];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(7000 * Math.Sin(i * 0.02));
        var made = Path.Combine(Game.TempFolder(), "three.qoa");
        SoundFile.WriteQoa(made, samples, 22050, channels: 3);
        var originals = new[] { File.ReadAllBytes(made), File.ReadAllBytes(Path.Combine(Game.AssetsFolder, "Music", "menu_old_dandelion.qoa")) };
        // Disposed when the method ends, after the finally block has closed the device that plays
        // into it.
        using var sink = new PulseSink();
        // The device library reads the server's address from the process's own environment.
        foreach (var (k, v) in sink.Environment) Assert.Equal(0, NativeEnv.setenv(k, v, 1));
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        Rl.InitAudioDevice();
        Assert.True(Rl.IsAudioDeviceReady(), "no audio device on the null sink");
        var rng = new Random(8);
        int streamed = 0;
        // raylib reads the file type as a C string, so the closing zero byte is needed.
        var type = System.Text.Encoding.ASCII.GetBytes(".qoa\0");
        try
        {
            // Only accepted files count towards the 300; the 5000 rounds stop an endless search,
            // and the last assertion fails if they run out first.
            for (int round = 0; streamed < 300 && round < 5000; round++)
            {
                var (bytes, _) = Mutate(originals[round % originals.Length], rng);
                if (QoaLayout.Problem(bytes, out var info) != null) continue;
                streamed++;
                // Both arrays stay pinned until the stream is unloaded, so the collector cannot
                // move them while raylib may hold their addresses.
                fixed (byte* data = bytes)
                fixed (byte* t = type)
                {
                    var music = Rl.LoadMusicStreamFromMemory((sbyte*)t, data, bytes.Length);
                    Assert.True(Rl.IsMusicValid(music), "a file that passed the check did not open as a stream");
                    Rl.PlayMusicStream(music);
                    // Length in seconds; the cast avoids whole-number division. 7000 samples at
                    // 22050 give about 0.317, and NextDouble stays below 1, so seeks aim inside
                    // the track.
                    float length = info.Samples / (float)info.SampleRate;
                    for (int i = 0; i < 4; i++)
                    {
                        Rl.SeekMusicStream(music, (float)rng.NextDouble() * length);
                        Rl.UpdateMusicStream(music);
                    }
                    Rl.StopMusicStream(music);
                    Rl.UnloadMusicStream(music);
                }
            }
        }
        finally { Rl.CloseAudioDevice(); }
        output.WriteLine($"{streamed} damaged files streamed and sought");
        Assert.Equal(300, streamed);
    }

    /// <summary>One to a few changes of one kind: header bytes, frame headers, the body, the length.</summary>
    private static (byte[] Bytes, bool HeaderTouched) Mutate(byte[] original, Random rng)
    {
        var b = (byte[])original.Clone();
        int channels = original[8];
        int frame = QoaLayout.FrameBytes(QoaLayout.FrameSamples, channels);
        // Rounds up so that a short last frame counts: a mono body of 4472 bytes with 2072-byte
        // frames gives 6543 / 2072 = 3.
        int frames = (original.Length - 8 + frame - 1) / frame;
        int FrameStart(int f) => 8 + f * frame;
        bool header = false;
        switch (rng.Next(9))
        {
            case 0: // the file header and the first frame's header
                b[rng.Next(16)] = (byte)rng.Next(256);
                header = true;
                break;
            case 1: // any frame's header
                b[FrameStart(rng.Next(frames)) + rng.Next(8)] = (byte)rng.Next(256);
                header = true;
                break;
            case 2: // the sample count
                // One time in three a wholly random count, otherwise the old one moved by -6000 to
                // 5999. Going below zero wraps to a huge count: 100 - 200 becomes 4294967196.
                BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(4), rng.Next(3) == 0 ? (uint)rng.Next() : (uint)(BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(4)) + rng.Next(-6000, 6000)));
                header = true;
                break;
            case 3: // a frame's predictor state
                {
                    // The state follows the frame's 8-byte header and takes 16 bytes per channel;
                    // about a third of them are rewritten.
                    int at = FrameStart(rng.Next(frames)) + 8;
                    for (int i = 0; i < 16 * channels && at + i < b.Length; i++) if (rng.Next(3) == 0) b[at + i] = (byte)rng.Next(256);
                    break;
                }
            case 4: // one body byte
                // Starts past the file header and the first frame's header, but can still land in
                // a later frame's header.
                b[16 + rng.Next(b.Length - 16)] = (byte)rng.Next(256);
                break;
            case 5: // a burst of body bytes
                {
                    int at = 16 + rng.Next(b.Length - 16);
                    for (int i = 0; i < 64 && at + i < b.Length; i++) b[at + i] = (byte)rng.Next(256);
                    break;
                }
            case 6: // every byte of the body at random
                rng.NextBytes(b.AsSpan(16));
                // Puts the 8-byte frame headers back, so the layout stays intact and the noise
                // gets as far as the decoder.
                for (int f = 0; f < frames; f++) original.AsSpan(FrameStart(f), 8).CopyTo(b.AsSpan(FrameStart(f)));
                break;
            case 7: // cut short
                // The kept length runs from 0 to one byte less than the whole, so an empty file is
                // possible.
                return (b[..rng.Next(b.Length)], true);
            default: // bytes after the end
                {
                    // Adds at least one byte and at most three full frames of noise.
                    var longer = new byte[b.Length + 1 + rng.Next(3 * frame)];
                    b.CopyTo(longer, 0);
                    rng.NextBytes(longer.AsSpan(b.Length));
                    return (longer, true);
                }
        }
        return (b, header);
    }

    private static unsafe (int Count, int Channels) Decode(byte[] bytes)
    {
        var wave = Rl.LoadWaveFromMemory(".qoa", bytes);
        // The counts are read before the finally block frees the wave.
        try { return ((int)wave.SampleCount, (int)wave.Channels); }
        finally { Rl.UnloadWave(wave); }
    }
}

internal static partial class NativeEnv
{
    /// <summary>
    /// On Unix, Environment.SetEnvironmentVariable changes only .NET's own copy, which native
    /// getenv does not see; hence libc directly. It returns 0 on success, and a nonzero overwrite
    /// replaces an existing value.
    /// </summary>
    [System.Runtime.InteropServices.LibraryImport("libc", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    internal static partial int setenv(string name, string value, int overwrite);
}
