/*
 * Checks the life bar against the hero's lives, and the level's name against the plate and the
 * pause button. LifeBarTests builds an arena, with or without stored lives, and Shown reduces the
 * bar to the indices of its active icons, which each test compares with a list. Where the hero
 * must start level with the stored count, the test sets livesCurrent too, then changes it and
 * reads the bar again. LifeBarAndBannerTests loads a whole level and compares rectangles at
 * several window sizes.
 */
using MeadowHop.Game.Frame;
using MeadowHop.Game.Hero;
using MeadowHop.Game.Tests.Enemies;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.HeroDamage;

[Collection("Game state")]
public class LifeBarTests
{
    private static SceneObject Bar(Arena a) => a.Find(FrameNames.LifeBarName)!;

    /// <summary>
    /// Indices rather than a count, so a wrong icon shows up: three lives must give 0, 1, 2 and not
    /// 0, 1, 5.
    /// </summary>
    private static int[] Shown(Arena a)
    {
        var bar = Bar(a);
        return Enumerable.Range(0, bar.ChildCount).Where(i => bar.GetChild(i).ActiveSelf).ToArray();
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(12, 7)]   // more lives than icons: every icon
    [InlineData(-1, 0)]
    public void The_bar_shows_the_stored_lives_as_the_first_icons(int stored, int icons)
    {
        var a = new Arena(storedLives: stored);
        a.Host.Frame();
        // Icons are hidden, not removed, so the child count stays at livesMax whatever is stored.
        Assert.Equal(a.Hero.livesMax, Bar(a).ChildCount);
        Assert.Equal(Enumerable.Range(0, icons), Shown(a));
    }

    [Fact]
    public void Without_stored_lives_the_bar_shows_the_heros_own()
    {
        var a = new Arena();
        a.Host.Frame();
        Assert.Equal([0, 1, 2], Shown(a));
    }

    // Lives before, lives after (one step, as the hero changes them), icons shown afterwards.
    [Theory]
    [InlineData(3, 2, new[] { 0, 1 })]
    [InlineData(1, 0, new int[0])]
    [InlineData(0, -1, new int[0])]
    [InlineData(2, 3, new[] { 0, 1, 2 })]
    [InlineData(6, 7, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    public void A_refresh_changes_one_icon(int before, int after, int[] icons)
    {
        var a = new Arena(storedLives: before);
        a.Hero.livesCurrent = before;
        // This frame lets the bar settle on the old count, so Refresh has a single step to show:
        // from 3 to 2, icon 2 goes out.
        a.Host.Frame();
        a.Hero.livesCurrent = after;
        a.Scene.FindComponent<LifeBar>()!.Refresh();
        Assert.Equal(icons, Shown(a));
    }

    [Fact]
    public void Hurts_and_extra_lives_keep_the_bar_in_step()
    {
        var a = new Arena(storedLives: 2);
        a.Hero.livesCurrent = 2;
        a.Host.Frame();
        a.Hero.TakeLife();
        // No frame or Refresh comes between, so TakeLife and TakeDamage must update the bar
        // themselves.
        Assert.Equal([0, 1, 2], Shown(a));
        a.Hero.TakeDamage();
        Assert.Equal([0, 1], Shown(a));
        a.Hero.livesCurrent = a.Hero.livesMax;
        a.Scene.FindComponent<LifeBar>()!.Refresh();
        // What the bar shows at the maximum is the baseline; one more life must leave it
        // unchanged.
        int[] full = Shown(a);
        a.Hero.TakeLife();
        Assert.Equal(full, Shown(a));
    }

    [Fact]
    public void A_level_entered_with_no_life_left_shows_no_icon_and_is_still_played_until_the_next_hurt()
    {
        var a = new Arena(storedLives: 0);
        a.Hero.livesCurrent = 0;
        a.Host.Frames(3);
        Assert.Empty(Shown(a));
        Assert.NotEqual(MeadowHop.Game.Hero.Hero.HeroState.TakeDamage, a.Hero.state);
        a.Hero.TakeDamage();
        // The count goes below zero instead of stopping there: 0 lives is still playable, and the
        // hurt that makes it -1 ends the game.
        Assert.Equal(-1, a.Hero.livesCurrent);
        Assert.Empty(Shown(a));
        // The panel is looked for only after 2.6 simulated seconds, not right after the hurt.
        a.Host.Seconds(2.6f);
        Assert.True(a.Find(FrameNames.PanelGameOverName)!.ActiveInHierarchy);
    }
}

/// <summary>The level's name at the start keeps clear of the life bar, however many lives the bar holds.</summary>
[Collection("Game state")]
public class LifeBarAndBannerTests
{
    [Theory]
    [InlineData(1, 1280, 720)]
    [InlineData(7, 1280, 720)]
    [InlineData(7, 1600, 900)]
    [InlineData(7, 800, 450)]
    [InlineData(7, 2560, 1440)]
    public void The_levels_name_stands_clear_of_the_life_plate(int lives, int width, int height)
    {
        var settings = new SettingsStore(new Log());
        // Settings are filled before the kit is built, so the level starts with them.
        settings.SetInt(MeadowHop.Game.State.SettingKeys.Lives, lives);
        settings.SetInt(MeadowHop.Game.State.SettingKeys.Story, 0);
        var kit = new LevelKit("Level1-2", settings: settings);
        kit.Host.Engine.Screen.SetWindowSize(width, height);
        kit.Host.Frame();
        kit.Host.Frame();
        var plate = kit.Scene.FindAny("LifeBarPlate")!.Get<UiRect>()!.Rect;
        var banner = kit.Scene.FindAny(FrameNames.BannerName)!;
        Assert.True(banner.ActiveInHierarchy);
        var name = banner.Get<UiRect>()!.Rect;
        var pause = kit.Scene.FindAny(FrameNames.ButtonPauseName)!.Get<UiRect>()!.Rect;
        // Only horizontal edges are compared: the name must fit between the plate's right edge and
        // the pause button's left edge.
        Assert.True(name.X >= plate.Right, $"{lives} lives at {width}x{height}: the name begins at {name.X}, the plate ends at {plate.Right}");
        Assert.True(name.Right <= pause.X, $"the name runs to {name.Right}, the pause button begins at {pause.X}");
        // Centred when the plate leaves it room.
        if (lives == 1) Assert.Equal(640f, name.Centre.X, 0.5f);
    }
}
