namespace MeadowHop.Game.State;

/// <summary>A level's opening story: its pages' English captions (shown when no language file can be read), its pictures and its stored flag.</summary>
internal sealed class LevelStory
{
    /// <summary>One caption per page, in showing order.</summary>
    public required string[] Captions { get; init; }
    /// <summary>Art/&lt;prefix&gt;&lt;page&gt;.png are the pages' pictures, counted from 1.</summary>
    public required string PicturePrefix { get; init; }
    /// <summary>The stored flag that says the story is still to be shown; "story" and the scene name unless the row says otherwise.</summary>
    public string? Flag { get; init; }

    public int Pages => Captions.Length;
}

/// <summary>What makes one level itself; the frame every level shares is built the same for all.</summary>
internal sealed class LevelDescriptor
{
    /// <summary>The scene's name, which is also the map's file name under Levels/.</summary>
    public required string SceneName { get; init; }
    /// <summary>Place in the scene list (the main menu is 0), counted from the row's place in the run; -1 for a level reached only by its name.</summary>
    public int Index { get; internal set; } = -1;
    public string MapFile => MapPath ?? "Levels/" + SceneName + ".tmj";
    /// <summary>The map's path as its source names it, when it is not the scene's name under Levels/.</summary>
    public string? MapPath { get; init; }
    /// <summary>The folder under Languages/ the level's words come from; null for a level without words of its own.</summary>
    public string? LanguageGroup { get; init; }
    /// <summary>The opening story, if the level has one.</summary>
    public LevelStory? Story { get; init; }
    /// <summary>The stored flag of the story, null without one.</summary>
    public string? StoryFlag => Story == null ? null : Story.Flag ?? "story" + SceneName;
    /// <summary>The name the banner shows as the level starts, until the language file replaces it; null shows no banner.</summary>
    public string? Banner { get; init; }
    /// <summary>The music the level picks from.</summary>
    public string[] Tracks { get; init; } = LevelTable.MeadowTracks;

    /// <summary>A level made of its map alone (fixture maps in tests): no words, no story, no banner.</summary>
    public static LevelDescriptor MapOnly(string sceneName) => new() { SceneName = sceneName };
}

/// <summary>
/// Every level of the game, in play order: the scene list, the loader, the main menu's reset, the autoplay round, the
/// tests and the bench all read it. A new level is one row here plus its map and its word files.
/// </summary>
internal static class LevelTable
{
    /// <summary>The five level tracks the music picks from.</summary>
    public static readonly string[] MeadowTracks =
    [
        "Music/level_meadow_morning.qoa", "Music/level_busy_bees.qoa", "Music/level_dewdrop_waltz.qoa",
        "Music/level_twilight_garden.qoa", "Music/level_ant_hill_march.qoa",
    ];

    /// <summary>The levels of the numbered run, after the main menu and before the demo end.</summary>
    public static readonly LevelDescriptor[] Run = Numbered(
    [
        new()
        {
            SceneName = "Level1-1", LanguageGroup = "Level1-1",
            Banner = "Level 1-1: The Meadow's Edge",
            Story = new()
            {
                Flag = SettingKeys.StoryLevel1_1, PicturePrefix = "Story/story_1_1_",
                Captions =
                [
                    "Morning in the meadow. Pip lives under the great old dandelion with Grandma Cricket.",
                    "A night storm! The wind tears every seed from the dandelion and blows them far over the garden.",
                    "Without its seeds no dandelion will grow in spring, and the meadow will fall silent.",
                    "Grandma Cricket ties her red scarf around Pip's neck: \"Follow the wind, little hopper.\"",
                    "Pip leaps over the first stone into the big garden. The journey begins!",
                ],
            },
        },
        new()
        {
            SceneName = "Level1-2", LanguageGroup = "Level1-2",
            Banner = "Level 1-2: Ant Hill Pass",
            Story = new()
            {
                Flag = SettingKeys.StoryLevel1_2, PicturePrefix = "Story/story_1_2_",
                Captions =
                [
                    "Beyond the flower beds lies the kingdom of the black ants. The ants have carried the shining seeds into their tunnels, and Pip must pass through.",
                ],
            },
        },
    ]);

    /// <summary>Levels outside the run, loaded by name: the test level of the main menu.</summary>
    public static readonly LevelDescriptor[] ByName =
    [
        new() { SceneName = SceneNames.TestMechanic, LanguageGroup = "Level1-1" },
    ];

    /// <summary>The run, then the levels loaded by name.</summary>
    public static IEnumerable<LevelDescriptor> All => Run.Concat(ByName);

    /// <summary>The index of the demo end, which follows the last level of the run.</summary>
    public static int DemoIndex => Run.Length + 1;

    /// <summary>The row of a scene; a name not in the table is a level of its map alone.</summary>
    public static LevelDescriptor Find(string sceneName)
    {
        foreach (var level in All)
            if (level.SceneName == sceneName) return level;
        return LevelDescriptor.MapOnly(sceneName);
    }

    private static LevelDescriptor[] Numbered(LevelDescriptor[] run)
    {
        for (int i = 0; i < run.Length; i++) run[i].Index = i + 1;
        return run;
    }
}
