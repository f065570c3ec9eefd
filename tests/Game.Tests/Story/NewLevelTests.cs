/*
 * Builds a level from data alone and plays its story, to show that a LevelDescriptor row and a
 * language file are enough. Start writes the words into an AssetsCopy, sets the settings, starts a
 * LevelKit on that copy and runs one frame; the tests then read the scene's texts and step through
 * the story. The page count given to Start sets how many captions the file holds, while the row
 * fixes the story at three pages, so the two can be made to disagree.
 */
using System.Text.Json;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.State;
using MeadowHop.Game.Story;
using MeadowHop.Game.Tests.Menus;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Story;

/// <summary>A level added as a row and its files, with no class of its own: its words are read by name and its story pages on.</summary>
[Collection("Game state")]
public class NewLevelTests
{
    private const string Group = "Level9-9";

    // A row as a new level's would be: the test map, its own word group, a story of three pages.
    private static readonly LevelDescriptor Row = new()
    {
        SceneName = "Level9-9", MapPath = "Levels/" + SceneNames.TestMechanic + ".tmj", LanguageGroup = Group, Banner = "Level 9-9",
        Story = new() { PicturePrefix = "Story/story_1_1_", Captions = ["one", "two", "three"] },
    };

    /// <summary>
    /// The caller owns the AssetsCopy and keeps it until its checks are done, since the kit is
    /// given its root folder.
    /// </summary>
    private static LevelKit Start(AssetsCopy assets, int pages)
    {
        // The frame's words as level 1-2 has them, the level's own name, and a caption per page.
        using var frame = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets.DefaultRoot, "Languages", "Level1-2", "en_US.json")));
        // The borrowed captions are dropped first; otherwise one from level 1-2 could stand in for
        // a caption the test leaves out on purpose.
        var words = frame.RootElement.EnumerateObject().Where(m => !m.Name.StartsWith("textStoryPanelPicture", StringComparison.Ordinal))
            .ToDictionary(m => m.Name, m => m.Value.GetString());
        words["textNameOfLevel"] = "The Ninth Garden";
        for (int i = 1; i <= pages; i++) words["textStoryPanelPicture" + i] = "page " + i;
        assets.Write($"Languages/{Group}/en_US.json", JsonSerializer.Serialize(words));
        var settings = new SettingsStore(new Log());
        settings.SetString(SettingKeys.Language, "en_US");
        // Stories are switched on, but no flag is written for this level; the paging test finds
        // storyLevel9-9 stored as 1 after the first frame.
        settings.SetInt(SettingKeys.Story, 1);
        var kit = new LevelKit(Row, assets.Root, settings);
        kit.Host.Frame();
        return kit;
    }

    /// <summary>
    /// The text may sit on the named object or on a descendant; a missing object or text throws
    /// here.
    /// </summary>
    private static string Text(LevelKit kit, string name) => kit.Scene.FindAny(name)!.GetOnSelfOrDescendant<UiText>()!.Text;

    [Fact]
    public void Its_words_come_by_member_name_and_its_story_pages_through_to_the_end()
    {
        using var assets = new AssetsCopy();
        var kit = Start(assets, 3);

        // IsType demands the exact class, so a subclass made for this level would fail.
        Assert.IsType<LangCont_Level>(kit.Scene.FindAny("Language")!.Components.Single(c => c is LangCont_Level));
        Assert.Equal("The Ninth Garden", Text(kit, "nameOfLevel"));
        Assert.Equal(["page 1", "page 2", "page 3"], Enumerable.Range(1, 3).Select(i => Text(kit, "storyPanelPicture" + i)));
        var story = kit.Scene.FindComponent<StoryController>();
        Assert.IsType<PagedStory>(story);
        Assert.Equal(0f, kit.Engine.Time.TimeScale);
        Assert.Equal(1, kit.Engine.Settings.GetInt("storyLevel9-9"));

        // Each pass checks before it presses: on page 2 the pattern is false, true, false. The
        // third press has no next page to open, so it ends the story.
        for (int page = 1; page <= 3; page++)
        {
            Assert.Equal(Enumerable.Range(1, 3).Select(i => i == page), Enumerable.Range(1, 3).Select(i => kit.Scene.FindAny("StoryPicture" + i)!.ActiveSelf));
            story!.ButtonNext();
        }
        Assert.All(Enumerable.Range(1, 3), i => Assert.False(kit.Scene.FindAny("StoryPicture" + i)!.ActiveSelf));
        Assert.Equal(1f, kit.Engine.Time.TimeScale);
        Assert.Equal(0, kit.Engine.Settings.GetInt("storyLevel9-9"));
    }

    [Fact]
    public void A_file_without_a_page_caption_leaves_that_caption_empty_and_the_others_filled()
    {
        using var assets = new AssetsCopy();
        var kit = Start(assets, 2);
        Assert.Equal(["page 1", "page 2", ""], Enumerable.Range(1, 3).Select(i => Text(kit, "storyPanelPicture" + i)));
    }
}
