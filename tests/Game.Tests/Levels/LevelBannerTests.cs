/*
 * Checks when the banner with the level's name shows, when it goes, and how large its letters are.
 * Each test builds a LevelKit, finds the banner by the names in FrameNames and steps the host
 * before looking. Language and story settings are put in the store before the kit is built with
 * it, while time scale and window size are changed on the running level.
 */
using MeadowHop.Game.Frame;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Levels;

[Collection("Game state")]
public sealed class LevelBannerTests
{
    [Theory]
    [InlineData("Level1-1", "Level 1-1: The Meadow's Edge")]
    [InlineData("Level1-2", "Level 1-2: Ant Hill Pass")]
    public void The_level_opens_with_its_name_which_waits_while_time_stands_still_and_then_fades(string level, string name)
    {
        var run = new LevelKit(level);
        var banner = run.Scene.FindAny(FrameNames.BannerName)!;
        var text = banner.GetOnSelfOrDescendant<UiText>()!;
        // Reached through the banner and by its own name, the text must be one component, because
        // the other tests here look it up by name alone.
        Assert.Same(text, run.Scene.FindAny(FrameNames.BannerTextName)!.Get<UiText>());
        run.Host.Frame();
        Assert.Equal(name, text.Text);
        Assert.True(banner.ActiveInHierarchy);

        // As while a story shows: no game time passes, the name stays.
        run.Host.Engine.Time.TimeScale = 0f;
        // Six seconds is longer than the 4.3 seconds after which the banner is gone at normal
        // speed, so only the stopped time can have kept it.
        run.Host.Seconds(6f);
        Assert.True(banner.ActiveInHierarchy);
        Assert.Equal(1f, text.Colour.A);

        run.Host.Engine.Time.TimeScale = 1f;
        run.Host.Seconds(3.3f);
        Assert.True(banner.ActiveInHierarchy);
        // Strictly between clear and solid: at 3.3 seconds the fade must have begun and not ended.
        // One second later the whole object is inactive.
        Assert.InRange(text.Colour.A, 0.01f, 0.99f);
        run.Host.Seconds(1f);
        Assert.False(banner.ActiveInHierarchy);
    }

    [Fact]
    public void The_name_stays_out_of_the_story_pictures_and_shows_once_the_story_is_skipped()
    {
        var settings = new SettingsStore(new Log());
        settings.SetInt(SettingKeys.Story, 1);
        settings.SetInt(SettingKeys.StoryLevel1_1, 1);
        var run = new LevelKit("Level1-1", settings: settings);
        run.Host.Frames(2);
        var text = run.Scene.FindAny(FrameNames.BannerTextName)!.Get<UiText>()!;
        Assert.True(run.Scene.FindAny("StoryPanelButtons")!.ActiveInHierarchy);
        // Here the text component is switched off; after the skip both the component and its
        // object must be on for the name to show.
        Assert.False(text.Enabled);
        run.Scene.FindAny("ButtonStorySkip")!.Get<UiButton>()!.PerformClick();
        run.Host.Frames(2);
        Assert.True(text.Enabled);
        Assert.True(text.Object.ActiveInHierarchy);
    }

    // The name stands above the keys board, whose words are one font pixel per world art pixel: the name's letters
    // are drawn in the same pixel, also where the UI's own is finer (1024x768, 1000x900, 640x360), in every language.
    [Theory]
    [InlineData("en_US")]
    [InlineData("ru_RU")]
    [InlineData("uk_UK")]
    public void The_name_is_lettered_in_the_worlds_pixels_like_the_board_beside_it(string language)
    {
        var settings = new SettingsStore(new Log());
        settings.SetString(SettingKeys.Language, language);
        var run = new LevelKit("Level1-2", settings: settings);
        run.Host.Frame();
        var text = run.Scene.FindAny(FrameNames.BannerTextName)!.Get<UiText>()!;
        Assert.True(text.WorldPixels);
        var font = run.Host.Engine.Assets.Font("meadow");
        var screen = run.Host.Engine.Screen;
        foreach (var (w, h) in ((int, int)[])[(640, 360), (1000, 900), (1024, 768), (1280, 720), (1536, 864), (1920, 1080)])
        {
            screen.SetWindowSize(w, h);
            // A frame after each resize lets the layout take up the new window before the text's
            // box is measured.
            run.Host.Frame();
            var grid = UiGrid.Of(screen, Canvas.DefaultReference);
            var box = grid.TextArea(grid.ToWindow(text.Object.Get<UiRect>()!.Rect));
            // Works out the letter size from the same font, text and box. The size has to equal
            // the screen's pixel scale, and Fits then asks separately whether the words stay
            // inside the box at that size.
            int k = grid.FontPixelToFit(font, text.Text, text.Size, box.Width, box.Height, text.Wrap, [], screen.PixelScale);
            Assert.True(k == screen.PixelScale && UiGrid.Fits(font, text.Text, k, box.Width, box.Height, text.Wrap, []),
                $"{w}x{h}: \"{text.Text}\" at {k}, the board's pixel is {screen.PixelScale}");
        }
    }

    [Fact]
    public void The_test_level_has_no_name_banner()
    {
        // The lookup by name must find nothing at all, not merely a hidden banner.
        var run = new LevelKit(SceneNames.TestMechanic);
        Assert.Null(run.Scene.FindAny(FrameNames.BannerName));
    }
}
