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
        for (int i = 0; i < count; i++) samples[i] = (short)(i * 37 % 20000 - 10000);
        var clip = AudioClip.FromSamples("tone", samples, rate, channels);
        var path = Path.Combine(Game.TempFolder(), "tone.wav");
        File.WriteAllBytes(path, RaylibAudioDevice.ToWav(clip));
        var back = AudioClip.FromFile(path);
        Assert.Equal(clip.Duration, back.Duration, 4);
        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(channels, back.Channels);
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(samples[5], BitConverter.ToInt16(bytes, 44 + 10));
    }
}
