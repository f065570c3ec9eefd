/*
 * Checks how a UiColumn lays out its child rows: first with the middle row hidden, then with it
 * shown again. The expected numbers are built from the paddings, the spacing and the row heights,
 * measured from the column's own top left corner.
 */
using System.Numerics;
using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

public class UiColumnTests
{
    [Fact]
    public void Rows_stack_top_to_bottom_a_hidden_row_takes_no_room_and_the_column_fits_them()
    {
        SceneObject column = null!, first = null!, hidden = null!, button = null!;
        var host = Kit.Host(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.Add<Canvas>();
            column = s.Create("column", canvas);
            // The height of 999 is a value the column must replace, since FitsContent is on.
            column.Add(UiRect.At(0.5f, 0f, 0f, 300f, 400f, 999f));
            column.Add(new UiColumn { PaddingX = 20f, PaddingY = 10f, Spacing = 5f, FitsContent = true, KeepsTop = true });
            first = Row(s, column, "first", 40f, stretched: true);
            hidden = Row(s, column, "hidden", 70f, stretched: true);
            button = Row(s, column, "button", 30f, stretched: false);
        });
        hidden.SetActive(false);
        host.Frame();

        var top = column.Get<UiRect>()!.Rect;
        // The stretched row gets the column's width less both paddings: 400 - 2 * 20 = 360.
        Assert.Equal(new Rect(top.X + 20f, top.Y + 10f, 360f, 40f), first.Get<UiRect>()!.Rect);
        // A button of its own width keeps it, centred; the hidden row left no gap.
        Assert.Equal(new Rect(top.X + 150f, top.Y + 55f, 100f, 30f), button.Get<UiRect>()!.Rect);
        Assert.Equal(10f + 40f + 5f + 30f + 10f, top.Height);

        // Shown again, it takes its place between the two, and the column grows downwards from the same top.
        hidden.SetActive(true);
        host.Frame();
        var grown = column.Get<UiRect>()!.Rect;
        Assert.Equal(top.Y, grown.Y);
        Assert.Equal(top.Y + 55f, hidden.Get<UiRect>()!.Rect.Y);
        // 10 + 40 + 5 + 70 + 5 = 130, against 55 while the middle row was hidden.
        Assert.Equal(top.Y + 130f, button.Get<UiRect>()!.Rect.Y);
        Assert.Equal(10f + 40f + 5f + 70f + 5f + 30f + 10f, grown.Height);
    }

    private static SceneObject Row(Scene s, SceneObject column, string name, float height, bool stretched)
    {
        var o = s.Create(name, column);
        // Anchors at 0 and 1 across tie the row's width to the column's; the other kind has a
        // fixed width of 100.
        o.Add(stretched
            ? new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1f, 0f), OffsetMin = Vector2.Zero, OffsetMax = new Vector2(0f, height) }
            : UiRect.At(0.5f, 0f, 0f, 0f, 100f, height));
        return o;
    }
}
