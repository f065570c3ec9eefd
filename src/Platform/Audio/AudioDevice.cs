namespace MeadowHop.Platform;

/// <summary>The sound card as the engine sees it. Sources keep their own notion of what plays.</summary>
public interface IAudioDevice
{
    bool IsReady { get; }
    void Play(AudioSource source, AudioClip clip, float volume, bool loop);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    /// <summary>Loads a clip ahead of its first use (during scene loading).</summary>
    void Prepare(AudioClip clip);
    /// <summary>Keeps streamed music flowing; once per frame.</summary>
    void Update();
}

/// <summary>No sound card: nothing is heard, but it remembers what was asked to play.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsReady => false;
    private const int Remembered = 4096;

    /// <summary>The latest plays, oldest first; room for all of them is made once, so a long run allocates nothing.</summary>
    public List<(AudioSource Source, AudioClip Clip)> Played { get; } = new();
    public AudioClip? LastPlayed => Played.Count > 0 ? Played[^1].Clip : null;

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        if (Played.Capacity < Remembered) Played.Capacity = Remembered;
        if (Played.Count == Remembered) Played.RemoveRange(0, Remembered / 2);
        Played.Add((source, clip));
    }

    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    public void Prepare(AudioClip clip) { }
    public void Update() { }
}
