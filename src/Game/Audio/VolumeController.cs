namespace MeadowHop.Game.Audio;

/// <summary>Applies the stored music and effects volumes to their sources and sliders, and stores what the sliders set.</summary>
internal sealed class VolumeController : Behaviour
{
    /// <summary>Object names the pause menu gives its two volume sliders.</summary>
    public const string MusicSliderName = "SliderMusicVolume", SoundSliderName = "SliderSoundVolume";

    public SceneObject? objectForMusic;
    public SceneObject? objectForSound;
    /// <summary>The hero, whose own source plays his sounds: the effects volume governs them too.</summary>
    public SceneObject? objectForHeroSound;
    public SceneObject? sliderMusicVolume;
    public SceneObject? sliderSoundVolume;

    public override void OnFirstFrame()
    {
        Volume.EnsureStored(Settings);
        float musicVolume = Settings.GetFloat(SettingKeys.MusicVolume);
        float soundVolume = Settings.GetFloat(SettingKeys.SoundVolume);
        var musicSource = objectForMusic?.Get<AudioSource>();
        if (musicSource != null) musicSource.Volume = musicVolume;
        HeroSounds(soundVolume);
        var soundSource = objectForSound?.Get<AudioSource>();
        if (soundSource != null) soundSource.Volume = soundVolume;

        // The pause menu is built after the audio, so its sliders are found here; hidden panels count.
        sliderMusicVolume ??= Scene.FindAny(MusicSliderName);
        sliderSoundVolume ??= Scene.FindAny(SoundSliderName);
        var musicSlider = sliderMusicVolume?.Get<UiSlider>();
        var soundSlider = sliderSoundVolume?.Get<UiSlider>();
        musicSlider?.Changed.Add(setMusic);
        soundSlider?.Changed.Add(setSounds);
        if (musicSlider != null) musicSlider.Value = musicVolume;
        if (soundSlider != null) soundSlider.Value = soundVolume;
    }

    public void setMusic(float value) => Volume.Set(Settings, StoredSettings.MusicVolume, objectForMusic?.Get<AudioSource>(), value);

    public void setSounds(float value)
    {
        Volume.Set(Settings, StoredSettings.SoundVolume, objectForSound?.Get<AudioSource>(), value);
        HeroSounds(value);
    }

    private void HeroSounds(float value)
    {
        var hero = objectForHeroSound?.Get<AudioSource>();
        if (hero != null) hero.Volume = value;
    }
}
