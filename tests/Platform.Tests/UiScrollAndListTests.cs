/*
 * Checks which control gets a click when controls overlap or are clipped, and how a scroll bar
 * places its content. Each test builds its scene inside the Kit.Host callback and keeps controls
 * and counters in captured locals. It then clicks at screen points and runs two frames before
 * reading the counters. The points follow from the layout: anchor 0.5 with offset 0 lands on x
 * 640.
 */
using System.Numerics;
using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

public class UiScrollAndListTests
{
    [Fact]
    public void An_open_list_takes_the_click_over_a_button_built_after_its_drop_down()
    {
        UiDropdown dd = null!;
        int buttonClicks = 0;
        var host = Kit.Host(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<Canvas>();
            var o = s.Create("dd", canvas);
            o.Add(UiRect.At(0.5f, 0f, 0, 100, 300, 50));
            dd = o.Add(new UiDropdown());
            dd.Options.AddRange(["a", "b", "c"]);
            // A button right under the list, later in the hierarchy.
            var b = s.Create("button", canvas);
            // Centred on y 230 and 80 high, so it covers 190 to 270 and shares that area with the
            // third list row.
            b.Add(UiRect.At(0.5f, 0f, 0, 230, 300, 80));
            b.Add(new UiButton()).Click.Add(() => buttonClicks++);
        });
        host.Input.Click(new Vector2(640, 100));
        host.Frames(2);
        // The closed control ends at 125 and rows are 48 high, so this is y 245, the middle of row
        // 2, counting from 0, and also inside the button.
        host.Input.Click(new Vector2(640, 125 + 2 * 48 + 24));
        host.Frames(2);

        Assert.Equal(2, dd.Value);
        Assert.Equal(0, buttonClicks);

        // Closed again, the button is reachable.
        host.Input.Click(new Vector2(640, 230));
        host.Frames(2);
        Assert.Equal(1, buttonClicks);
    }

    [Fact]
    public void A_scroll_bar_moves_its_content_up_as_its_value_falls_and_a_mask_hides_what_left_the_view()
    {
        UiScrollBar bar = null!;
        UiRect content = null!;
        int clicks = 0;
        var host = Kit.Host(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<Canvas>();
            var view = s.Create("view", canvas);
            view.Add(UiRect.At(0f, 0f, 200, 200, 200, 200));
            view.Add(new UiMask());
            var c = s.Create("content", view);
            // Anchored to the view's top edge and 600 high in a view of 200, which leaves the 400
            // of travel given to the bar.
            content = c.Add(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), OffsetMin = Vector2.Zero, OffsetMax = new Vector2(0, 600) });
            var b = s.Create("button", c);
            b.Add(UiRect.At(0.5f, 0f, 0, 520, 100, 40));
            b.Add(new UiButton()).Click.Add(() => clicks++);
            bar = s.Create("bar", canvas).Add(new UiScrollBar { Content = c, ContentTravel = 400 });
            bar.Object.Add(UiRect.At(0f, 0f, 320, 200, 20, 200));
        });
        float top = content.Rect.Y;

        // The shift is (1 - value) * travel: 0.75 * 400 = 300 upwards, with the height unchanged.
        bar.Value = 0.25f;
        Assert.Equal(top - 300f, content.Rect.Y, 0.001f);
        Assert.Equal(600f, content.Rect.Height, 0.001f);

        // At the top the button lies below the view: a click on it there misses.
        bar.Value = 1f;
        Assert.Equal(top, content.Rect.Y, 0.001f);
        host.Input.Click(new Vector2(200, 620));
        host.Frames(2);
        Assert.Equal(0, clicks);

        // Scrolled to the end it sits inside the view and takes the click.
        bar.Value = 0f;
        // The button's centre moved from 620 to 220, and the view spans 100 to 300.
        host.Input.Click(new Vector2(200, 220));
        host.Frames(2);
        Assert.Equal(1, clicks);
    }
}
