namespace MeadowHop.Game.Settings;

/// <summary>
/// One stored setting: its key, the kind of value, the value written when it is missing, the values it may
/// hold and what a stored value outside them reads as. Declared once, in <see cref="StoredSettings"/>.
/// </summary>
internal abstract class StoredSetting(string key, string meaning)
{
    public string Key { get; } = key;
    /// <summary>What the value means to the player, one line.</summary>
    public string Meaning { get; } = meaning;
    public abstract SettingKind Kind { get; }

    /// <summary>Writes the default when the key is missing (the value of the table before anything relies on it).</summary>
    public void EnsureStored(SettingsStore store)
    {
        if (!store.HasKey(Key)) WriteDefault(store);
    }

    public abstract void WriteDefault(SettingsStore store);

    /// <summary>Whether the stored value (a missing one counts) is one the setting allows.</summary>
    public abstract bool HoldsAllowed(SettingsStore store);
}

internal enum SettingKind { Int, Float, String }

/// <summary>What a stored value outside the allowed ones reads as.</summary>
internal enum BadValue
{
    /// <summary>Taken as it is stored: the rules that read it act on it unchanged.</summary>
    Kept,
    /// <summary>Read as the default.</summary>
    Default,
    /// <summary>Read as the nearest allowed value (ranges only).</summary>
    Clamped,
    /// <summary>Read as 0, off (a switch that is on exactly when it holds 1).</summary>
    Off,
}

/// <summary>An integer setting: a range or a list of allowed values.</summary>
internal sealed class IntSetting(string key, string meaning, int fallback, int[]? allowed = null, BadValue bad = BadValue.Default)
    : StoredSetting(key, meaning)
{
    public override SettingKind Kind => SettingKind.Int;
    public int Default { get; } = fallback;
    /// <summary>The values the setting may hold; null when any integer is allowed.</summary>
    public IReadOnlyList<int>? Allowed { get; } = allowed;
    public BadValue Bad { get; } = bad;

    public bool Allows(int value) => Allowed == null || Allowed.Contains(value);

    /// <summary>The value's place among the allowed ones (the value itself when any is allowed); -1 when it is not one.</summary>
    public int PlaceOf(int value)
    {
        if (Allowed == null) return value;
        for (int i = 0; i < Allowed.Count; i++) if (Allowed[i] == value) return i;
        return -1;
    }

    /// <summary>The stored value, a missing one as the default, a bad one as <see cref="Bad"/> says.</summary>
    public int Read(SettingsStore store)
    {
        if (!store.HasKey(Key)) return Default;
        int v = store.GetInt(Key);
        if (Allows(v) || Bad == BadValue.Kept) return v;
        return Bad == BadValue.Off ? 0 : Default;
    }

    /// <summary>Stores the value; one the setting does not allow is stored as the default.</summary>
    public void Write(SettingsStore store, int value) => store.SetInt(Key, Allows(value) ? value : Default);

    /// <summary>An on/off setting stored as 1 and 0: on exactly when it reads 1.</summary>
    public bool IsOn(SettingsStore store) => Read(store) == 1;

    public void SetOn(SettingsStore store, bool on) => Write(store, on ? 1 : 0);

    public override void WriteDefault(SettingsStore store) => store.SetInt(Key, Default);

    public override bool HoldsAllowed(SettingsStore store) => !store.HasKey(Key) || Allows(store.GetInt(Key));
}

/// <summary>A fraction or another float within a range.</summary>
internal sealed class FloatSetting(string key, string meaning, float fallback, float min, float max, BadValue bad = BadValue.Clamped)
    : StoredSetting(key, meaning)
{
    public override SettingKind Kind => SettingKind.Float;
    public float Default { get; } = fallback;
    public float Min { get; } = min;
    public float Max { get; } = max;
    public BadValue Bad { get; } = bad;

    public bool Allows(float value) => float.IsFinite(value) && value >= Min && value <= Max;

    public float Read(SettingsStore store)
    {
        if (!store.HasKey(Key)) return Default;
        float v = store.GetFloat(Key);
        if (Allows(v) || Bad == BadValue.Kept) return v;
        return Bad == BadValue.Clamped && float.IsFinite(v) ? Math.Clamp(v, Min, Max) : Default;
    }

    public void Write(SettingsStore store, float value) => store.SetFloat(Key, value);

    public override void WriteDefault(SettingsStore store) => store.SetFloat(Key, Default);

    public override bool HoldsAllowed(SettingsStore store) => !store.HasKey(Key) || Allows(store.GetFloat(Key));
}

/// <summary>A string setting, one of a list of allowed values.</summary>
internal sealed class StringSetting(string key, string meaning, string fallback, string[] allowed, BadValue bad)
    : StoredSetting(key, meaning)
{
    public override SettingKind Kind => SettingKind.String;
    public string Default { get; } = fallback;
    public IReadOnlyList<string> Allowed { get; } = allowed;
    public BadValue Bad { get; } = bad;

    public string Read(SettingsStore store)
    {
        if (!store.HasKey(Key)) return Default;
        var v = store.GetString(Key);
        return Allowed.Contains(v) || Bad == BadValue.Kept ? v : Default;
    }

    public override void WriteDefault(SettingsStore store) => store.SetString(Key, Default);

    public override bool HoldsAllowed(SettingsStore store) => !store.HasKey(Key) || Allowed.Contains(store.GetString(Key));
}

/// <summary>A family of settings under one prefix, a key per member (an action's binding, a level's best time).</summary>
internal sealed record SettingFamily(string Prefix, SettingKind Kind, string Meaning)
{
    public string KeyOf(string member) => Prefix + member;
}

/// <summary>
/// Every setting the game stores. The first eight are the game's own keys, letter for letter as the save file has
/// them; the rest are the options we added beside them. A new option declares its setting here.
/// </summary>
internal static class StoredSettings
{
    private static readonly int[] OnOff = [0, 1];

    // The first run writes the system's language instead of the default (LanguageFiles.ChooseOnFirstRun); an
    // unknown code is kept: the menu's list stays where it was and the words stay those the scene was built with.
    public static readonly StringSetting Language = new(SettingKeys.Language, "language of every text", "en_US",
        ["en_US", "ru_RU", "uk_UK"], BadValue.Kept);
    public static readonly FloatSetting MusicVolume = new(SettingKeys.MusicVolume, "music volume, as the music slider sets it", 0.5f, 0f, 1f);
    public static readonly FloatSetting SoundVolume = new(SettingKeys.SoundVolume, "effects volume, as the sound slider sets it", 0.5f, 0f, 1f);
    // The hero's own count when missing; the count and the level are taken as stored, the rules never test them.
    public static readonly IntSetting Lives = new(SettingKeys.Lives, "lives the hero brings into the next level", 3, bad: BadValue.Kept);
    public static readonly IntSetting Level = new(SettingKeys.Level, "scene index of the next level to play", 1, bad: BadValue.Kept);
    // On exactly when 1: any other stored value reads as off.
    public static readonly IntSetting Story = new(SettingKeys.Story, "story pictures shown at all (1) or not (0)", 1, OnOff, BadValue.Off);
    public static readonly IntSetting StoryLevel1_1 = new(SettingKeys.StoryLevel1_1, "story of level 1-1 still to be shown", 1, OnOff, BadValue.Off);
    public static readonly IntSetting StoryLevel1_2 = new(SettingKeys.StoryLevel1_2, "story of level 1-2 still to be shown", 1, OnOff, BadValue.Off);

    public static readonly IntSetting ForgivingJumps = new("assistForgivingJumps", "forgiving jumps on (1) or off (0)", 0, OnOff);
    public static readonly IntSetting SteadyCamera = new("assistSteadyCamera", "steady camera on (1) or off (0)", 0, OnOff);
    public static readonly IntSetting GameSpeed = new("assistGameSpeed", "game speed in percent of the game's own", 100, [100, 90, 80, 70]);

    // The ghost of the level's kept best run, off unless the player asks for it.
    public static readonly IntSetting RaceYourBest = new("raceYourBest", "the ghost of the level's best run shown (1) or not (0)", 0, OnOff);

    public static readonly SettingFamily Bindings = new("binding", SettingKind.String, "the keys and pad button of an action");
    public static readonly SettingFamily BestTimes = new("bestTime-", SettingKind.Float, "the best time through a level, in seconds");

    /// <summary>The game's eight keys, in the order of the save file's table.</summary>
    public static readonly StoredSetting[] Core = [Language, MusicVolume, SoundVolume, Lives, Level, Story, StoryLevel1_1, StoryLevel1_2];

    /// <summary>Every single-key setting, the game's own first.</summary>
    public static readonly StoredSetting[] All = [.. Core, ForgivingJumps, GameSpeed, SteadyCamera, RaceYourBest];

    public static readonly SettingFamily[] Families = [Bindings, BestTimes];
}
