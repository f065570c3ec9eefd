/*
 * Checks the mapping between canvas and window coordinates when the window's shape differs from
 * the canvas and bars fill the rest. One test goes to the window and back, the other compares with
 * worked numbers.
 */
using System.Numerics;

namespace MeadowHop.Platform.Tests;

public class ScreenTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)] // letterbox above and below
    [InlineData(2560, 900)] // pillarbox left and right
    public void A_canvas_point_taken_to_the_window_comes_back_where_it_was(int width, int height)
    {
        var screen = new Screen();
        screen.SetWindowSize(width, height);
        var reference = Canvas.DefaultReference;
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(640, 360), new Vector2(1100, 650), new Vector2(37, 700) })
        {
            var window = screen.CanvasToScreen(p, reference);
            // Viewport holds the left and top edge in X and Y, and the width and height in Z and
            // W.
            Assert.InRange(window.X, screen.Viewport.X, screen.Viewport.X + screen.Viewport.Z);
            Assert.InRange(window.Y, screen.Viewport.Y, screen.Viewport.Y + screen.Viewport.W);
            var back = screen.ScreenToCanvas(window, reference);
            Assert.Equal(p.X, back.X, 2);
            Assert.Equal(p.Y, back.Y, 2);
        }
    }

    [Fact]
    public void The_middle_of_the_canvas_is_the_middle_of_a_letterboxed_window()
    {
        var screen = new Screen();
        screen.SetWindowSize(1000, 1000);
        Assert.Equal(new Vector2(500, 500), screen.CanvasToScreen(new Vector2(640, 360), Canvas.DefaultReference));
        // The scale is 1000 / 1280 = 0.78125, so 720 canvas units take 562.5 pixels and the bar
        // above is 218.75 pixels high.
        Assert.Equal(new Vector2(0, (1000 - 562.5f) / 2f), screen.CanvasToScreen(Vector2.Zero, Canvas.DefaultReference));
    }
}
