/*
 * Checks the interface controls from both sides: values set from code, and mouse and touch input
 * fed through a headless host. Most tests build a small canvas, change the input, run frames so
 * that the interface handles it, and compare the recorded events or values. The positions assume a
 * screen of 1280 by 720, and UiRect.At places a control by its middle, relative to an anchor. The
 * turn test needs no host, as UiImage.TurnStep works out the drawn step and the quarter from an
 * angle and a step count.
 */
using System.Numerics;
using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

public class UiTests
{
    // An object turns counter-clockwise; on screen its picture turns clockwise through the drawn steps of a
    // quarter, then the same steps a quarter further, all the way round.
    [Theory]
    [InlineData(0f, 6, 0, 0)]
    [InlineData(-14.9f, 6, 0, 0)]
    [InlineData(-15f, 6, 1, 0)]
    [InlineData(-89f, 6, 5, 0)]
    [InlineData(-90f, 6, 0, 1)]
    [InlineData(-100f, 6, 0, 1)]
    [InlineData(-359f, 6, 5, 3)]
    [InlineData(-720f, 6, 0, 0)]
    [InlineData(20f, 6, 4, 3)]
    [InlineData(-7f * 13f, 6, 0, 1)]
    [InlineData(-45f, 1, 0, 0)]
    public void A_turned_picture_shows_the_drawn_step_its_turn_has_reached(float degrees, int frames, int frame, int quarters) =>
        Assert.Equal((frame, quarters), UiImage.TurnStep(degrees, frames));

    [Fact]
    public void Setting_a_control_from_code_raises_its_change_event_only_on_a_real_change()
    {
        UiSlider slider = null!;
        UiToggle toggle = null!;
        UiScrollBar bar = null!;
        var host = Kit.Host(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<Canvas>();
            slider = s.Create("slider", canvas).Add(new UiSlider());
            toggle = s.Create("toggle", canvas).Add(new UiToggle());
            bar = s.Create("bar", canvas).Add(new UiScrollBar());
        });
        var values = new List<float>();
        slider.Changed.Add(values.Add);
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        // Clamped to 1, which is also the value the event reports.
        slider.Value = 7f;
        Assert.Equal([0.5f, 1f], values);
        int toggles = 0;
        toggle.Changed.Add(_ => toggles++);
        // The toggle starts off, so this raises nothing; of the three settings only the first true
        // counts.
        toggle.IsOn = false;
        toggle.IsOn = true;
        toggle.IsOn = true;
        Assert.Equal(1, toggles);
        // Values outside 0 to 1 are held at the nearer end.
        bar.Value = -3f;
        Assert.Equal(0f, bar.Value);
        bar.Value = 2f;
        Assert.Equal(1f, bar.Value);
    }

    [Fact]
    public void The_pointer_enters_presses_and_clicks_the_topmost_button_and_drags_a_slider()
    {
        var log = new List<string>();
        UiSlider slider = null!;
        var host = Kit.Host(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<Canvas>();
            var back = s.Create("back", canvas);
            back.Add(UiRect.At(0.5f, 0.5f, 0, 0, 400, 400));
            var under = back.Add(new UiButton());
            under.Click.Add(() => log.Add("under"));
            // A child of the other button and centred on it, so the pointer at (640, 360) lies
            // within both; "under" must not reach the log.
            var front = s.Create("front", back);
            front.Add(UiRect.At(0.5f, 0.5f, 0, 0, 100, 100));
            var b = front.Add(new UiButton());
            b.Click.Add(() => log.Add("click"));
            b.PointerEnter.Add(() => log.Add("enter"));
            b.PointerExit.Add(() => log.Add("exit"));
            var sl = s.Create("slider", canvas);
            // Centred on x 200 and 200 wide, the slider runs from x 100 to 300.
            sl.Add(UiRect.At(0f, 0f, 200, 600, 200, 20));
            slider = sl.Add(new UiSlider());
        });
        // The mouse rests there for a frame before the click, so the enter event comes first.
        host.Input.Mouse = new Vector2(640, 360);
        host.Frame();
        host.Input.Click(new Vector2(640, 360));
        host.Frames(2);
        host.Input.Mouse = new Vector2(10, 10);
        host.Frame();
        Assert.Equal(["enter", "click", "exit"], log);
        host.Input.Mouse = new Vector2(100, 600);
        host.Input.MouseHeld = true;
        host.Frame();
        // (250 - 100) / 200 = 0.75.
        host.Input.Mouse = new Vector2(250, 600);
        host.Frame();
        Assert.Equal(0.75f, slider.Value, 3);
        // Far beyond the right end with the button still held: the drag goes on, and the value
        // stops at 1.
        host.Input.Mouse = new Vector2(900, 600);
        host.Frame();
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void A_finger_sliding_onto_a_button_presses_it_and_lifting_releases_it()
    {
        var log = new List<string>();
        var host = Kit.Host(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<Canvas>();
            var left = s.Create("left", canvas);
            // Anchored to the bottom left corner: the middle is at (100, 720 - 100), or (100,
            // 620).
            left.Add(UiRect.At(0f, 1f, 100, -100, 100, 100));
            var b = left.Add(new UiButton());
            b.Press.Add(() => log.Add("press"));
            b.Release.Add(() => log.Add("release"));
        });
        // Lands well to the right of the button, which ends at x 150, so nothing is pressed yet.
        host.Input.Touches.Add(new Pointer { Id = 1, Position = new Vector2(400, 620), Down = true });
        host.Frame();
        // The same Id makes this the same finger moved, not a second one put down.
        host.Input.Touches[0] = new Pointer { Id = 1, Position = new Vector2(100, 620), Down = true };
        host.Frame();
        Assert.Equal(["press"], log);
        // An emptied list means that the finger has been lifted.
        host.Input.Touches.Clear();
        host.Frame();
        Assert.Equal(["press", "release"], log);
    }

    [Fact]
    public void A_drop_down_opens_on_a_click_and_picks_the_entry_clicked()
    {
        UiDropdown dd = null!;
        var host = Kit.Host(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<Canvas>();
            var o = s.Create("dd", canvas);
            o.Add(UiRect.At(0.5f, 0f, 0, 100, 300, 50));
            dd = o.Add(new UiDropdown());
            dd.Options.AddRange(["English", "Русский", "Українська"]);
        });
        var picked = new List<int>();
        dd.Changed.Add(picked.Add);
        // The closed control is centred at (640, 100) and 50 high, so its lower edge is at y 125.
        host.Input.Click(new Vector2(640, 100));
        host.Frames(2);
        Assert.True(dd.IsOpen);
        // The entries hang below that edge, 48 high each: two are skipped and 24 more reach the
        // middle of the third, at y 245, which is index 2.
        host.Input.Click(new Vector2(640, 125 + 2 * 48 + 24));
        host.Frames(2);
        Assert.False(dd.IsOpen);
        Assert.Equal([2], picked);
        Assert.Equal("Українська", dd.Caption);
    }
}
