/*
 * Tracks a clip's playback on the engine's unscaled clock and passes starts, stops and volume
 * changes to the audio device. Play records the clip and start time that IsPlaying measures
 * against, so changing Clip has no effect until the next Play. Disabling the component stops
 * playback, and enabling it again does not resume it.
 */
namespace MeadowHop.Platform;

/// <summary>Plays one clip at a time. Whether it plays follows the clip's length, with or without a sound card.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private double startedAt;
    private bool playing;
    private AudioClip? playingClip;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            // Math.Clamp lets NaN through, so non-finite values become silence first; even
            // positive infinity gives 0, not 1.
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (playing && Object != null) Scene.Engine.Audio.SetVolume(this, volume);
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (!playing || playingClip == null) return false;
            if (Loop) return true;
            // A 2-second clip started at 10 reports false from 12 on, though the playing flag
            // stays set.
            return Scene.Engine.Time.UnscaledElapsed - startedAt < playingClip.Duration;
        }
    }

    /// <summary>Plays the clip from its start, replacing whatever this source played.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        var engine = Scene.Engine;
        if (playing) engine.Audio.Stop(this);
        playingClip = Clip;
        playing = true;
        startedAt = engine.Time.UnscaledElapsed;
        engine.Audio.Play(this, Clip, volume, Loop);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        if (Object != null) Scene.Engine.Audio.Stop(this);
    }

    public AudioClip? PlayingClip => IsPlaying ? playingClip : null;

    protected override void OnEnabledChanged()
    {
        if (!Enabled) Stop();
    }

    protected internal override void OnCopied()
    {
        // The memberwise copy inherits these fields, but the device was given only the source it
        // was cloned from.
        playing = false;
        playingClip = null;
    }
}
