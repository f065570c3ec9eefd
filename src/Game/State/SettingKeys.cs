namespace MeadowHop.Game.State;

/// <summary>The stored-settings keys, letter for letter as the save file has them.</summary>
internal static class SettingKeys
{
    public const string Language = "language";
    public const string MusicVolume = "musicVolume";
    public const string SoundVolume = "soundVolume";
    public const string Lives = "lives";
    public const string Level = "level";
    public const string Story = "story";
    public const string StoryLevel1_1 = "storyLevel1-1";
    public const string StoryLevel1_2 = "storyLevel1-2";

    /// <summary>The eight keys in the order of the save file's table (their declarations are in <see cref="StoredSettings"/>).</summary>
    public static readonly string[] All = [.. StoredSettings.Core.Select(s => s.Key)];
}
