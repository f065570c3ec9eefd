/*
 * Checks when MouseController hides and shows the cursor during play. The tests move the headless
 * mouse, let frames or seconds pass, and read both the controller's own flags and the engine's
 * CursorVisible. A frame or more is run between a change and its check, because the controller
 * reacts only as the level runs.
 */
using System.Numerics;
using MeadowHop.Game.Hero;

namespace MeadowHop.Game.Tests.Controls;

[Collection("Game state")]
public class MouseControllerTests
{
    [Fact]
    public void The_cursor_hides_two_seconds_after_the_mouse_rests_and_shows_again_when_it_moves()
    {
        var k = new LevelKit();
        var input = k.Host.Engine.Input;
        var mouse = k.Scene.FindAny("Canvas")!.Get<MouseController>()!;
        k.Host.Frames(2);
        // With the mouse never moved, the cursor stays hidden from the start.
        Assert.False(input.CursorVisible);
        k.Host.Input.Mouse = new Vector2(300, 200);
        k.Host.Frames(2);
        Assert.True(input.CursorVisible);
        Assert.True(mouse.isCursor);
        k.Host.Seconds(1.9f);
        Assert.True(input.CursorVisible);
        // Moving within the two seconds starts them again.
        k.Host.Input.Mouse = new Vector2(301, 200);
        // By now 3.8 seconds have passed since the first movement, so the cursor is visible only
        // if the second one restarted the count. The next 0.2 seconds bring the rest to 2.1.
        k.Host.Seconds(1.9f);
        Assert.True(input.CursorVisible);
        k.Host.Seconds(0.2f);
        Assert.False(mouse.isCursor);
        k.Host.Frames(2);
        Assert.False(input.CursorVisible);
        k.Host.Input.Mouse = new Vector2(302, 201);
        k.Host.Frames(3);
        Assert.True(input.CursorVisible);
    }

    [Fact]
    public void Without_control_the_cursor_is_shown_and_stays_shown()
    {
        var k = new LevelKit();
        var input = k.Host.Engine.Input;
        k.Host.Frames(5);
        Assert.False(input.CursorVisible);
        k.Hero.isControll = false;
        k.Host.Frames(3);
        Assert.True(input.CursorVisible);
        // Well past the two seconds that would hide the cursor if the hero were under control.
        k.Host.Seconds(5f);
        Assert.True(input.CursorVisible);
    }

    [Fact]
    public void A_movement_below_a_hundred_thousandth_of_the_view_counts_as_resting()
    {
        var k = new LevelKit();
        var mouse = k.Scene.FindAny("Canvas")!.Get<MouseController>()!;
        k.Host.Frames(3);
        k.Host.Input.Mouse = new Vector2(500, 300);
        Assert.True(k.Host.RunUntil(() => mouse.isMovingCursor, 3));
        k.Host.Frames(3);
        Assert.False(mouse.isMovingCursor);
        // 1280 px across: 0.005 px is far below 0.00001 of the view.
        k.Host.Input.Mouse = new Vector2(500.005f, 300);
        k.Host.Frames(2);
        Assert.False(mouse.isMovingCursor);
    }
}
