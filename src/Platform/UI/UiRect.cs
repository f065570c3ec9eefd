using System.Numerics;

namespace MeadowHop.Platform;

/// <summary>An axis-aligned rectangle in canvas pixels, origin top-left, y down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Centre => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;
}

/// <summary>
/// Where a UI element sits inside its parent: anchors as fractions of the parent's rectangle (0,0 top-left),
/// plus offsets in canvas pixels for the two corners.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 OffsetMin { get; set; } = new(-50, -50);
    public Vector2 OffsetMax { get; set; } = new(50, 50);

    /// <summary>A fixed-size box whose centre sits at the anchor point plus an offset.</summary>
    public static UiRect At(float anchorX, float anchorY, float x, float y, float width, float height) => new()
    {
        AnchorMin = new(anchorX, anchorY),
        AnchorMax = new(anchorX, anchorY),
        OffsetMin = new(x - width / 2f, y - height / 2f),
        OffsetMax = new(x + width / 2f, y + height / 2f),
    };

    /// <summary>Fills the parent, inset by a margin on every side.</summary>
    public static UiRect Fill(float margin = 0f) => new()
    {
        AnchorMin = Vector2.Zero,
        AnchorMax = Vector2.One,
        OffsetMin = new(margin, margin),
        OffsetMax = new(-margin, -margin),
    };

    /// <summary>A shift on top of the layout, set by a scroll bar whose content this is.</summary>
    public Vector2 Scroll { get; set; }

    public Vector2 Size => OffsetMax - OffsetMin + (AnchorMax - AnchorMin) * ParentRect().Width;

    /// <summary>The rectangle in canvas pixels.</summary>
    public Rect Rect => RectIn(ParentRect());

    /// <summary>The rectangle laid out in a known parent rectangle (walkers of a whole tree pass it down).</summary>
    public Rect RectIn(Rect p)
    {
        float x0 = p.X + p.Width * AnchorMin.X + OffsetMin.X;
        float y0 = p.Y + p.Height * AnchorMin.Y + OffsetMin.Y;
        float x1 = p.X + p.Width * AnchorMax.X + OffsetMax.X;
        float y1 = p.Y + p.Height * AnchorMax.Y + OffsetMax.Y;
        return new Rect(x0 + Scroll.X, y0 + Scroll.Y, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    /// <summary>Moves the box by a number of canvas pixels.</summary>
    public void Shift(Vector2 by)
    {
        OffsetMin += by;
        OffsetMax += by;
    }

    private Rect ParentRect() => LayoutRectOf(Object.Parent);

    /// <summary>The rectangle an object lays its children out in: its own, its canvas's, or its parent's.</summary>
    public static Rect LayoutRectOf(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var r = o.Get<UiRect>();
            if (r != null) return r.Rect;
            var c = o.Get<Canvas>();
            if (c != null) return new Rect(0, 0, c.ReferenceSize.X, c.ReferenceSize.Y);
        }
        return new Rect(0, 0, Canvas.DefaultReference.X, Canvas.DefaultReference.Y);
    }
}

/// <summary>The root of a screen's UI, laid out on a 16:9 reference size and scaled to the picture.</summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReference = new(1280, 720);
    public Vector2 ReferenceSize { get; set; } = DefaultReference;
    /// <summary>Canvases with a higher order are drawn above and hit first.</summary>
    public int SortingOrder { get; set; }
    /// <summary>The arrow keys and Enter move through this canvas's controls at all times (menu screens).</summary>
    public bool KeyboardNavigation { get; set; }

    /// <summary>The scene's active canvases in drawing order: by sorting order, stable by creation among equal ones.</summary>
    public static void InDrawingOrder(Scene scene, List<Canvas> into)
    {
        into.Clear();
        scene.FindAll(into);
        // An insertion sort: stable, and no garbage for the few canvases a scene has.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortingOrder > c.SortingOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }
}
