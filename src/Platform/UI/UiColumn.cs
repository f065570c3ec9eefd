using System.Numerics;

namespace MeadowHop.Platform;

/// <summary>
/// Lays its shown children out top to bottom, each as tall as it was built: a child stretched across its parent
/// spans the column less the padding, one of a fixed width keeps it, centred; a hidden child takes no room. With
/// <see cref="FitsContent"/> the column's own height follows its rows. Arranged when built, and again after every
/// frame's hooks, so a row shown or hidden by a click is in place before the frame is drawn.
/// </summary>
[HookOrder(40)]
public sealed class UiColumn : Behaviour
{
    /// <summary>Room between two rows, in canvas pixels.</summary>
    public float Spacing { get; set; } = 8f;
    /// <summary>Room above the first row and below the last one.</summary>
    public float PaddingY { get; set; } = 24f;
    /// <summary>Room left and right of every row.</summary>
    public float PaddingX { get; set; } = 24f;
    public bool FitsContent { get; set; }
    /// <summary>When fitting, the top edge stays where it is and the column grows downwards (else about its centre).</summary>
    public bool KeepsTop { get; set; }
    /// <summary>When fitting, the lowest the column's bottom edge may come in its parent (0: no limit); past it the column moves up.</summary>
    public float BottomLimit { get; set; }

    /// <summary>
    /// When fitting, the least height the column takes; rows that need less leave the room above the last one, which
    /// keeps to the bottom, so a panel whose rows come and go keeps its size and its bottom buttons their place.
    /// </summary>
    public float MinHeight { get; set; }
    /// <summary>Children placed by hand over the rows (a question, a notice), which take no room in the column.</summary>
    public List<SceneObject> Free { get; } = new();

    // Where a column that keeps its top was built to start, so moving up past the limit is undone when it shrinks.
    private float? wantedTop;

    public override void OnFrame() => Arrange();

    /// <summary>Places every shown child; returns the height the rows take, padding included.</summary>
    public float Arrange()
    {
        float y = PaddingY;
        bool first = true;
        UiRect? last = null;
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.Get<UiRect>() is not { } r || Free.Contains(child)) continue;
            float height = r.OffsetMax.Y - r.OffsetMin.Y;
            if (!first) y += Spacing;
            first = false;
            if (r.AnchorMin.X != r.AnchorMax.X)
            {
                r.AnchorMin = Vector2.Zero;
                r.AnchorMax = new Vector2(1f, 0f);
                r.OffsetMin = new Vector2(PaddingX, y);
                r.OffsetMax = new Vector2(-PaddingX, y + height);
            }
            else
            {
                float half = (r.OffsetMax.X - r.OffsetMin.X) / 2f;
                r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
                r.OffsetMin = new Vector2(-half, y);
                r.OffsetMax = new Vector2(half, y + height);
            }
            y += height;
            last = r;
        }
        float total = y + PaddingY;
        if (FitsContent && total < MinHeight && last != null)
        {
            last.Shift(new Vector2(0f, MinHeight - total));
            total = MinHeight;
        }
        if (FitsContent && Get<UiRect>() is { } own)
        {
            float top = KeepsTop ? own.OffsetMin.Y : MathF.Round((own.OffsetMin.Y + own.OffsetMax.Y - total) / 2f);
            if (KeepsTop && wantedTop == null) wantedTop = top;
            if (KeepsTop) top = wantedTop!.Value;
            if (BottomLimit > 0f && top + total > BottomLimit) top = Math.Max(0f, BottomLimit - total);
            own.OffsetMin = new Vector2(own.OffsetMin.X, top);
            own.OffsetMax = new Vector2(own.OffsetMax.X, top + total);
        }
        return total;
    }
}

