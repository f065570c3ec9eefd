/*
 * Plays the story panels of levels 1-1 and 1-2 through their buttons and the Escape key, and
 * checks the pictures, the time scale, the hero's control and the stored flag. Level starts a
 * FlowLevel with chosen settings and runs a frame; PicturesShown and AssertEnded read the state
 * back. While a story is up the time scale is 0, the hero is not controllable and the flag stays
 * 1; its end, by Next or by Skip, reverses all three. Pausing covers the story without ending it,
 * and leaving for the main menu keeps the flag at 1.
 */
using MeadowHop.Game.Frame;
using MeadowHop.Game.State;
using MeadowHop.Game.Story;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Story;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// the state reset in the constructor belongs to the process.
/// </summary>
[Collection("Game state")]
public class StoryPanelTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the reset runs before each row of a theory
    /// too.
    /// </summary>
    public StoryPanelTests() => MeadowHopGame.ResetProcessState();

    /// <summary>
    /// A null story or flag is not written at all, so the level starts with that key missing. A
    /// name other than Level1-1 takes the flag key of level 1-2.
    /// </summary>
    private static FlowLevel Level(string name, int? story, int? flag, bool touchBuild = false)
    {
        var key = name == "Level1-1" ? SettingKeys.StoryLevel1_1 : SettingKeys.StoryLevel1_2;
        var level = new FlowLevel { WinPoint = null, TouchBuild = touchBuild }.Start(name, host =>
        {
            if (story is int s) host.Engine.Settings.SetInt(SettingKeys.Story, s);
            if (flag is int f) host.Engine.Settings.SetInt(key, f);
        });
        level.Host.Frame();
        return level;
    }

    /// <summary>
    /// The result is in page order with StoryPicture1 at index 0: on the second of five pages it
    /// reads false, true, false, false, false.
    /// </summary>
    private static bool[] PicturesShown(FlowLevel level, int count) =>
        Enumerable.Range(1, count).Select(i => level.Obj("StoryPicture" + i).ActiveSelf).ToArray();

    /// <summary>
    /// The caller must pass the level's full picture count, 5 or 1, or a picture left open beyond
    /// it would go unchecked.
    /// </summary>
    private static void AssertEnded(FlowLevel level, string flagKey, int pictures)
    {
        Assert.Equal(0, level.Engine.Settings.GetInt(flagKey));
        Assert.Equal(1f, level.Engine.Time.TimeScale);
        Assert.True(level.Hero.isControll);
        Assert.False(level.Shown("StoryPanelButtons"));
        Assert.All(PicturesShown(level, pictures), Assert.False);
    }

    /// <summary>
    /// Only a story setting of exactly 1 counts as on, so 2 and a missing key show nothing. A
    /// missing flag works the other way: it counts as 1 and the story shows.
    /// </summary>
    [Theory]
    [InlineData("Level1-1", 1, 1, true)]
    [InlineData("Level1-1", 0, 1, false)]
    [InlineData("Level1-1", null, 1, false)]
    [InlineData("Level1-1", 1, 0, false)]
    [InlineData("Level1-1", 1, null, true)]
    [InlineData("Level1-1", 2, 1, false)]
    [InlineData("Level1-2", 1, 1, true)]
    [InlineData("Level1-2", 0, 1, false)]
    [InlineData("Level1-2", 1, 0, false)]
    public void A_story_shows_only_when_stories_are_on_and_it_is_still_to_be_seen(string name, int? story, int? flag, bool shows)
    {
        var level = Level(name, story, flag);
        var key = name == "Level1-1" ? SettingKeys.StoryLevel1_1 : SettingKeys.StoryLevel1_2;
        Assert.Equal(shows, level.Shown("StoryPanelButtons"));
        Assert.Equal(shows, level.Shown("StoryPicture1"));
        Assert.Equal(shows ? 0f : 1f, level.Engine.Time.TimeScale);
        Assert.Equal(!shows, level.Hero.isControll);
        // Showing nothing leaves the flag as it was; a missing one is stored as still to be seen.
        Assert.Equal(flag ?? 1, level.Engine.Settings.GetInt(key));
    }

    [Fact]
    public void Next_walks_through_the_five_pictures_of_level_1_1_and_the_fifth_press_ends_the_story()
    {
        var level = Level("Level1-1", 1, 1);
        Assert.Equal([true, false, false, false, false], PicturesShown(level, 5));
        // i is the zero-based index of the page open after the press, so i = 1 expects the second
        // picture. Four presses reach the fifth picture with the flag still 1: opening the last
        // page does not yet count as having seen the story.
        for (int i = 1; i < 5; i++)
        {
            level.Click("ButtonStoryNext");
            level.Host.Frame();
            Assert.Equal(Enumerable.Range(0, 5).Select(k => k == i).ToArray(), PicturesShown(level, 5));
            Assert.Equal(0f, level.Engine.Time.TimeScale);
            Assert.Equal(1, level.Engine.Settings.GetInt(SettingKeys.StoryLevel1_1));
        }
        level.Click("ButtonStoryNext");
        AssertEnded(level, SettingKeys.StoryLevel1_1, 5);
    }

    [Fact]
    public void Skip_on_the_third_picture_ends_the_story_of_level_1_1()
    {
        var level = Level("Level1-1", 1, 1);
        level.Click("ButtonStoryNext");
        level.Click("ButtonStoryNext");
        Assert.True(level.Shown("StoryPicture3"));
        // Skipping counts as having seen the story: the flag must become 0 although two pictures
        // were never opened.
        level.Click("ButtonStorySkip");
        AssertEnded(level, SettingKeys.StoryLevel1_1, 5);
    }

    [Theory]
    [InlineData("ButtonStoryNext")]
    [InlineData("ButtonStorySkip")]
    public void Next_and_skip_both_end_the_single_picture_story_of_level_1_2(string button)
    {
        var level = Level("Level1-2", 1, 1);
        Assert.True(level.Shown("StoryPicture1"));
        // Null means the picture does not exist, which is more than being hidden, so a single Next
        // has nowhere to go but the end.
        Assert.Null(level.Scene.FindAny("StoryPicture2"));
        level.Click(button);
        AssertEnded(level, SettingKeys.StoryLevel1_2, 1);
        // Level wrote only the flag of level 1-2, so the other level's key must still be absent
        // after the story ends.
        Assert.False(level.Engine.Settings.HasKey(SettingKeys.StoryLevel1_1));
    }

    // Nexts pressed before Skip (Skip is left out when the Nexts alone end the story).
    [Theory]
    [InlineData("Level1-1", true, 0)]
    [InlineData("Level1-1", false, 0)]
    [InlineData("Level1-2", true, 0)]
    [InlineData("Level1-1", true, 2)]
    [InlineData("Level1-1", true, 5)]
    [InlineData("Level1-1", false, 5)]
    [InlineData("Level1-2", true, 1)]
    public void A_touch_build_hides_the_touch_controls_for_the_whole_story(string name, bool touchBuild, int nexts)
    {
        var level = Level(name, 1, 1, touchBuild);
        // The pause menu shows them at the level's start; the story's hiding comes after it.
        Assert.False(level.Obj("TouchControll").ActiveSelf);
        int pictures = name == "Level1-1" ? 5 : 1;
        for (int i = 0; i < nexts; i++)
        {
            // Checked before the press, because the last press may end the story and bring the
            // controls back.
            Assert.False(level.Obj("TouchControll").ActiveSelf);
            level.Click("ButtonStoryNext");
        }
        if (nexts < pictures) level.Click("ButtonStorySkip");
        Assert.False(level.Shown("StoryPanelButtons"));
        // The end of a story gives the controls back only in a touch build; otherwise they must
        // stay hidden.
        Assert.Equal(touchBuild, level.Obj("TouchControll").ActiveSelf);
    }

    [Fact]
    public void Escape_does_not_unfreeze_a_story()
    {
        var level = Level("Level1-1", 1, 1);
        level.Host.Input.Tap(Key.Escape);
        level.Host.Frame();
        // The first tap opens the pause and this one closes it. Resuming must not set the time
        // scale to 1, because the story still holds the level frozen.
        level.Host.Input.Tap(Key.Escape);
        level.Host.Frame();
        Assert.Equal(0f, level.Engine.Time.TimeScale);
        Assert.False(level.Hero.isControll);
        Assert.True(level.Shown("StoryPicture1"));
    }

    /// <summary>
    /// The ways out of the pause in the test below: two resume the story, the third abandons it.
    /// </summary>
    public enum Leave { Escape, ResumeButton, MainMenu }

    [Theory]
    [InlineData("Level1-1", 0, false, false, Leave.Escape)]
    [InlineData("Level1-1", 2, true, false, Leave.ResumeButton)]
    [InlineData("Level1-1", 4, false, true, Leave.Escape)]
    [InlineData("Level1-1", 1, true, true, Leave.ResumeButton)]
    [InlineData("Level1-2", 0, false, false, Leave.ResumeButton)]
    [InlineData("Level1-1", 2, false, false, Leave.MainMenu)]
    [InlineData("Level1-2", 0, true, true, Leave.MainMenu)]
    public void A_story_can_be_paused_and_resumes_frozen_on_its_page_or_is_left_for_later(string name, int nexts, bool byButton, bool touchBuild, Leave leave)
    {
        var level = Level(name, 1, 1, touchBuild);
        var key = name == "Level1-1" ? SettingKeys.StoryLevel1_1 : SettingKeys.StoryLevel1_2;
        int pictures = name == "Level1-1" ? 5 : 1;
        for (int i = 0; i < nexts; i++) level.Click("ButtonStoryNext");
        // Pages count from 1, so after 2 presses the open one is StoryPicture3. The rows keep
        // nexts below the picture count, so the story is still open when the pause begins.
        string page = "StoryPicture" + (nexts + 1);

        if (byButton) level.Click(FrameNames.ButtonPauseName);
        else { level.Host.Input.Tap(Key.Escape); level.Host.Frame(); }
        Assert.True(level.Pause.isPaused);
        Assert.True(level.Shown("PausePanel"));
        // The pause panel stands in the story's place: no story button can be pressed under it.
        Assert.False(level.Shown("StoryPanelButtons"));
        Assert.False(level.Shown(page));
        // The pause and the story both want a scale of 0, so only the same check after resuming
        // shows that the story keeps its own freeze.
        Assert.Equal(0f, level.Engine.Time.TimeScale);

        if (leave == Leave.MainMenu)
        {
            level.Click("ButtonPauseMainMenu");
            level.Click("ButtonPauseMainMenuYes");
            level.Host.Frame();
            Assert.Equal(SceneNames.MainMenu, level.Scene.Name);
            // The freeze must not carry over into the main menu.
            Assert.Equal(1f, level.Engine.Time.TimeScale);
            // Left before its end, the story shows again next time.
            Assert.Equal(1, level.Engine.Settings.GetInt(key));
            return;
        }
        if (leave == Leave.Escape) { level.Host.Input.Tap(Key.Escape); level.Host.Frame(); }
        else level.Click("ButtonPauseResume");
        // Back on the same page, the level still frozen by the story.
        Assert.False(level.Pause.isPaused);
        Assert.False(level.Shown("PausePanel"));
        Assert.True(level.Shown("StoryPanelButtons"));
        Assert.True(level.Shown(page));
        Assert.Equal(0f, level.Engine.Time.TimeScale);
        Assert.False(level.Hero.isControll);
        Assert.False(level.Obj("TouchControll").ActiveSelf);
        // Catches a late change: something that restarts time or writes the flag some frames after
        // the resume would slip past the checks above.
        level.Host.Frames(30);
        Assert.Equal(0f, level.Engine.Time.TimeScale);
        Assert.Equal(1, level.Engine.Settings.GetInt(key));

        // The story then ends as ever.
        for (int i = nexts; i < pictures; i++) level.Click("ButtonStoryNext");
        AssertEnded(level, key, pictures);
        Assert.Equal(touchBuild, level.Obj("TouchControll").ActiveSelf);
    }

    [Fact]
    public void Only_the_two_story_levels_carry_a_story()
    {
        // TestMechanic has neither the controller nor the buttons panel, so no story can freeze it
        // at the start.
        var level = new FlowLevel { WinPoint = null }.Start("TestMechanic");
        Assert.Null(level.Scene.FindComponent<StoryController>());
        Assert.Null(level.Scene.FindAny("StoryPanelButtons"));
    }
}
