/*
 * Checks that sound clips keep their length, rate and channel count on the way through a file. One
 * test takes samples from memory through the WAV writer and back, the others write QOA files and
 * read them from the header. Sample counts cover the channels together, so a stereo clip lasts
 * count / 2 / rate seconds.
 */
using MeadowHop.Platform;
using MeadowHop.Platform.Raylib;

namespace MeadowHop.EndToEnd;

public class SoundTests
{
    [Theory]
    [InlineData(44100, 1, 22050)]
    [InlineData(22050, 2, 44100)]
    public void Samples_made_in_memory_become_a_wav_file_of_the_same_length(int rate, int channels, int count)
    {
        var samples = new short[count];
        // Gives values from -10000 to 9999, which fit a short; sample 5 is 185 - 10000 = -9815.
        for (int i = 0; i < count; i++) samples[i] = (short)(i * 37 % 20000 - 10000);
        var clip = AudioClip.FromSamples("tone", samples, rate, channels);
        var path = Path.Combine(Game.TempFolder(), "tone.wav");
        File.WriteAllBytes(path, RaylibAudioDevice.ToWav(clip));
        var back = AudioClip.FromFile(path);
        Assert.Equal(clip.Duration, back.Duration, 4);
        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(channels, back.Channels);
        var bytes = File.ReadAllBytes(path);
        // Skips the 44-byte WAV header, then five 16-bit samples of 2 bytes.
        Assert.Equal(samples[5], BitConverter.ToInt16(bytes, 44 + 10));
    }

    /// <summary>
    /// 5121 is one sample more than a full QOA frame of 5120, so its length spans two frames.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 22050)]
    [InlineData(22050, 2, 44100)]
    [InlineData(48000, 1, 7)]
    [InlineData(22050, 1, 5121)]
    public void A_qoa_file_tells_its_length_rate_and_channels_from_its_header(int rate, int channels, int count)
    {
        var samples = new short[count];
        for (int i = 0; i < count; i++) samples[i] = (short)(8000 * Math.Sin(i * 0.05));
        var path = Path.Combine(Game.TempFolder(), "tone.qoa");
        SoundFile.WriteQoa(path, samples, rate, channels);
        var clip = AudioClip.FromFile(path);
        Assert.Equal(count / channels / (double)rate, clip.Duration, 5);
        Assert.Equal((rate, channels), (clip.SampleRate, clip.Channels));
        // The same length as raylib decodes it for playing.
        Assert.Equal(count / channels, SoundFile.Read(path).Left.Length);
    }

    [Fact]
    public void A_qoa_stream_of_unknown_length_or_another_format_is_refused()
    {
        var path = Path.Combine(Game.TempFolder(), "tone.qoa");
        SoundFile.WriteQoa(path, new short[4000], 22050);
        var bytes = File.ReadAllBytes(path);
        // Bytes 4 to 7 hold the sample count after the magic; zero there means a stream of unknown
        // length.
        bytes[4] = bytes[5] = bytes[6] = bytes[7] = 0;
        File.WriteAllBytes(path, bytes);
        Assert.Throws<InvalidDataException>(() => AudioClip.FromFile(path));
        // The name still ends in .qoa, so the refusal has to come from the content.
        File.WriteAllBytes(path, "RIFF....WAVE"u8.ToArray());
        Assert.Throws<InvalidDataException>(() => AudioClip.FromFile(path));
    }
}
