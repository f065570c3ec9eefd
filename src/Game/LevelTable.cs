using MeadowHop.Game.Localisation;
using MeadowHop.Game.State;
using MeadowHop.Game.Story;
using MeadowHop.Platform;

namespace MeadowHop.Game;

/// <summary>A level's opening story: its controller, its pictures and the captions shown when no language file can be read.</summary>
public sealed record LevelStory(string Flag, Func<StoryController> Controller, string PicturePrefix, string[] Captions);

/// <summary>What makes one level itself; the frame every level shares is built the same for all.</summary>
public sealed class LevelDescriptor
{
    /// <summary>The scene's name, which is also the map's file name under Levels/.</summary>
    public required string SceneName { get; init; }
    /// <summary>Place in the scene list (the main menu is 0); -1 for a level reached only by its name.</summary>
    public int Index { get; init; } = -1;
    public string MapFile => "Levels/" + SceneName + ".tmj";
    /// <summary>The folder under Languages/ the level's words come from; null for a level without words of its own.</summary>
    public string? LanguageGroup { get; init; }
    /// <summary>Makes the behaviour that fills the level's words from its language group.</summary>
    public Func<Behaviour>? Language { get; init; }
    public LevelStory? Story { get; init; }
    /// <summary>The name the banner shows as the level starts, until the language file replaces it; null shows no banner.</summary>
    public string? Banner { get; init; }
    /// <summary>The music the level picks from.</summary>
    public string[] Tracks { get; init; } = LevelTable.MeadowTracks;

    /// <summary>A level made of its map alone (fixture maps in tests): no words, no story, no banner.</summary>
    public static LevelDescriptor MapOnly(string sceneName) => new() { SceneName = sceneName };
}

/// <summary>Every level of the game, in play order. A new level is one row here plus its files.</summary>
public static class LevelTable
{
    /// <summary>The five level tracks the music picks from.</summary>
    public static readonly string[] MeadowTracks =
    [
        "Music/level_meadow_morning.qoa", "Music/level_busy_bees.qoa", "Music/level_dewdrop_waltz.qoa",
        "Music/level_twilight_garden.qoa", "Music/level_ant_hill_march.qoa",
    ];

    /// <summary>The levels of the numbered run, after the main menu and before the demo end.</summary>
    public static readonly LevelDescriptor[] Run =
    [
        new()
        {
            SceneName = "Level1-1", Index = 1,
            LanguageGroup = "Level1-1", Language = () => new LangCont_Level1_1(),
            Banner = "Level 1-1: The Meadow's Edge",
            Story = new(SettingKeys.StoryLevel1_1, () => new StoryController_Level1_1(), "Story/story_1_1_",
            [
                "Morning in the meadow. Pip lives under the great old dandelion with Grandma Cricket.",
                "A night storm! The wind tears every seed from the dandelion and blows them far over the garden.",
                "Without its seeds no dandelion will grow in spring, and the meadow will fall silent.",
                "Grandma Cricket ties her red scarf around Pip's neck: \"Follow the wind, little hopper.\"",
                "Pip leaps over the first stone into the big garden. The journey begins!",
            ]),
        },
        new()
        {
            SceneName = "Level1-2", Index = 2,
            LanguageGroup = "Level1-2", Language = () => new LangCont_Level1_2(),
            Banner = "Level 1-2: Ant Hill Pass",
            Story = new(SettingKeys.StoryLevel1_2, () => new StoryController_Level1_2(), "Story/story_1_2_",
            [
                "Beyond the flower beds lies the kingdom of the black ants. The ants have carried the shining seeds into their tunnels, and Pip must pass through.",
            ]),
        },
    ];

    /// <summary>Levels outside the run, loaded by name: the test level of the main menu.</summary>
    public static readonly LevelDescriptor[] ByName =
    [
        new() { SceneName = SceneNames.TestMechanic, LanguageGroup = "Level1-1", Language = () => new LangCont_Level1_1() },
    ];

    public static IEnumerable<LevelDescriptor> All => Run.Concat(ByName);

    /// <summary>The row of a scene; a name not in the table is a level of its map alone.</summary>
    public static LevelDescriptor Find(string sceneName)
    {
        foreach (var level in All)
            if (level.SceneName == sceneName) return level;
        return LevelDescriptor.MapOnly(sceneName);
    }
}
