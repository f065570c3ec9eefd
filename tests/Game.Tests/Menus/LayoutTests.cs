using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Menus;

/// <summary>Where panels sit and what may overlap, by the rectangles the UI lays out.</summary>
[Collection("Game state")]
public sealed class LayoutTests
{
    // What a player sees as one thing: a control with its caption, or a text on its own.
    private static List<(string Name, Rect Rect)> VisibleItems(SceneObject root)
    {
        // The walk goes no deeper than the first control or text on a branch, so a button is not
        // reported as overlapping its own caption. An inactive object drops its whole subtree. The
        // root itself is not tested, only what lies under it.
        var items = new List<(string, Rect)>();
        void Walk(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            if (o.Get<UiControl>() != null || o.Get<UiText>() != null)
            {
                items.Add((o.Name, o.Get<UiRect>()!.Rect));
                return;
            }
            foreach (var c in o.Children) Walk(c);
        }
        foreach (var c in root.Children) Walk(c);
        return items;
    }

    /// <summary>
    /// The comparisons are strict, so items that only touch do not overlap: with a from 0 to 10 and
    /// b from 10 to 20, b.X &lt; a.Right is 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    // What a panel with a solid back drawn later lies over wholly is hidden by it, not overlapped.
    private static List<(string Name, Rect Rect)> UncoveredItems(SceneObject root)
    {
        var items = VisibleItems(root);
        var covers = new List<(int Order, Rect Rect)>();
        var order = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            order.Add(o);
            if (o != root && o.Get<UiImage>() is { BlocksPointer: true, Colour.A: >= 1f }) covers.Add((order.Count, o.Get<UiRect>()!.Rect));
            foreach (var c in o.Children) Walk(c);
        }
        Walk(root);
        int OrderOf(string name) => order.FindIndex(o => o.Name == name) + 1;
        return items.Where(i => !covers.Any(c => c.Order > OrderOf(i.Name) && Inside(i.Rect, c.Rect))).ToList();
    }

    private static bool Inside(Rect a, Rect b) => a.X >= b.X && a.Right <= b.Right && a.Y >= b.Y && a.Bottom <= b.Bottom;

    private static void AssertNothingOverlaps(SceneObject root, string state)
    {
        var items = UncoveredItems(root);
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
                Assert.False(Overlap(items[i].Rect, items[j].Rect), $"{state}: {items[i].Name} {items[i].Rect} overlaps {items[j].Name} {items[j].Rect}");
    }

    [Fact]
    public void Nothing_in_the_options_overlaps_through_a_reset_and_a_reopening()
    {
        using var run = new MenuRun();
        var panel = run.Object("OptionsPanel");
        run.Click("ButtonOptions");
        var size = panel.Get<UiRect>()!.Rect;
        // Clear of the logo's badge above it and of the buttons in the corner below it.
        var corner = run.Object("ButtonCustomLevels").Get<UiRect>()!.Rect;
        Assert.False(Overlap(size, corner), $"the options {size} cover the corner's button {corner}");
        Assert.False(Overlap(size, run.Object("DemoBadge").Get<UiRect>()!.Rect), "the options cover the badge");
        void Same(string state)
        {
            AssertNothingOverlaps(panel, state);
            Assert.Equal(size, panel.Get<UiRect>()!.Rect);
        }
        Same("open");
        run.Click("ButtonResetProgress");
        Same("asked");
        run.Click("ButtonResetYes");
        Same("answered");
        run.Click("ButtonOptions");
        run.Click("ButtonOptions");
        // The notice stays up until its OK; the reset button and the language are back, under it.
        Assert.True(run.Shown("ButtonResetOk") && run.Shown("ButtonResetProgress") && run.Shown("DropdownLanguage"));
        Same("reopened");
        run.Click("ButtonResetOk");
        Same("after OK");
    }

    [Fact]
    public void The_language_name_keeps_clear_of_the_drop_down_edge_and_arrow()
    {
        using var run = new MenuRun();
        var box = run.Object("DropdownLanguage").Get<UiRect>()!.Rect;
        var caption = UiDropdown.CaptionIn(box);
        // For a box 40 high, the caption has to start at least 10 in from the left edge and end at
        // least 24 before the right one.
        Assert.InRange(caption.X - box.X, 0.25f * box.Height, box.Width);
        // The arrow takes about half the height at the right.
        Assert.True(caption.Right <= box.Right - 0.6f * box.Height, $"{caption} runs into the arrow of {box}");
    }

    [Fact]
    public void The_pause_box_stays_put_while_its_side_panels_open_and_close_beside_it()
    {
        MeadowHopGame.ResetProcessState();
        var level = new FlowLevel { WinPoint = null }.Start();
        level.Host.Frames(2);
        var box = level.Obj("PauseMenuBox").Get<UiRect>()!;
        level.Host.Input.Tap(Key.Escape);
        level.Host.Frames(2);
        var alone = box.Rect;
        var screen = new Rect(0f, 0f, Canvas.DefaultReference.X, Canvas.DefaultReference.Y);

        foreach (var (button, side) in new[] { ("ButtonPauseOptions", "PauseOptionsPanel"), ("ButtonPauseMainMenu", "PauseMainMenuPanel"), ("ButtonPauseExitGame", "PauseExitGamePanel") })
        {
            level.Click(button);
            level.Host.Frames(2);
            var b = level.Obj(side).Get<UiRect>()!.Rect;
            Assert.True(level.Shown(side), side);
            // The button just pressed is where the pointer left it, and the panel opens beside the box, on the screen.
            Assert.Equal(alone, box.Rect);
            Assert.False(Overlap(alone, b), $"{side} overlaps the pause box");
            Assert.True(b.X >= screen.X && b.Right <= screen.Right && b.Y >= screen.Y && b.Bottom <= screen.Bottom, $"{side} {b} leaves the screen");
            // Closed again from the box's own buttons, or by going back to the plain pause.
            level.Host.Input.Tap(Key.Escape);
            level.Host.Frames(2);
            level.Host.Input.Tap(Key.Escape);
            level.Host.Frames(2);
            Assert.False(level.Shown(side), side + " still open");
            Assert.Equal(alone, box.Rect);
        }
    }
}
