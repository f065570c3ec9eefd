/*
 * Gathers the keys of the stored settings, so that code reading and writing a value shares one
 * spelling.
 */
namespace MeadowHop.Game.State;

/// <summary>The stored-settings keys, letter for letter as the save file has them.</summary>
public static class SettingKeys
{
    public const string Language = "language";
    public const string MusicVolume = "musicVolume";
    public const string SoundVolume = "soundVolume";
    public const string Lives = "lives";
    public const string Level = "level";
    public const string Story = "story";
    public const string StoryLevel1_1 = "storyLevel1-1";
    public const string StoryLevel1_2 = "storyLevel1-2";

    /// <summary>
    /// Listed by hand: a key added above is missing here until it is added too.
    /// </summary>
    public static readonly string[] All = [Language, MusicVolume, SoundVolume, Lives, Level, Story, StoryLevel1_1, StoryLevel1_2];
}
