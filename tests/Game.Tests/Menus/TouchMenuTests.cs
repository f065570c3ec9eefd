using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Menus;

/// <summary>
/// The touch build's menus offer what a finger can use: no key rebinding, and no keyboard ring until a key or a
/// pad button is pressed (a touch puts it away again); the desktop keeps both.
/// </summary>
[Collection("Game state")]
public sealed class TouchMenuTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Key_rebinding_is_offered_only_where_there_are_keys(bool touchBuild)
    {
        using var run = new MenuRun(touchBuild: touchBuild);
        run.Click("ButtonOptions");
        Assert.Equal(!touchBuild, run.Host.Engine.ActiveScene!.FindAny("ButtonControls") != null);
        Assert.True(run.Shown("ButtonAssists") && run.Shown("ButtonOptionsBack"));
        // The row stays inside the panel and its buttons apart.
        var a = run.Object("ButtonAssists").Get<UiRect>()!.Rect;
        var b = run.Object("ButtonOptionsBack").Get<UiRect>()!.Rect;
        Assert.True(a.Right <= b.X, $"{a} and {b} overlap");

        var level = new LevelKit("Level1-1", touchBuild: touchBuild);
        Assert.Equal(!touchBuild, level.Scene.FindAny("ButtonPauseControls") != null);
        Assert.NotNull(level.Scene.FindAny("ButtonPauseAssists"));
    }

    [Fact]
    public void The_touch_build_shows_the_keyboard_ring_only_after_a_key()
    {
        using var run = new MenuRun(touchBuild: true);
        var focus = run.Host.Engine.Ui.Focus;
        Assert.NotNull(focus.Focused);
        Assert.False(focus.RingShown);
        run.Tap(Key.Down);
        Assert.True(focus.RingShown);
        run.Click("ButtonOptions");
        Assert.False(focus.RingShown);
        run.Tap(PadButton.DpadDown);
        Assert.True(focus.RingShown);

        using var desktop = new MenuRun();
        Assert.True(desktop.Host.Engine.Ui.Focus.RingShown);
        desktop.Click("ButtonOptions");
        Assert.True(desktop.Host.Engine.Ui.Focus.RingShown);
    }
}
