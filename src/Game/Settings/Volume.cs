namespace MeadowHop.Game.Settings;

/// <summary>
/// The one handler of both volume sliders, in the main menu and in a level: the new volume is stored at once and,
/// where the scene has the source it governs, applied to it at once.
/// </summary>
internal static class Volume
{
    public static void Set(SettingsStore settings, FloatSetting volume, AudioSource? source, float value)
    {
        volume.Write(settings, value);
        if (source != null) source.Volume = value;
    }

    /// <summary>Stores the default volumes where none is stored yet.</summary>
    public static void EnsureStored(SettingsStore settings)
    {
        StoredSettings.MusicVolume.EnsureStored(settings);
        StoredSettings.SoundVolume.EnsureStored(settings);
    }
}
