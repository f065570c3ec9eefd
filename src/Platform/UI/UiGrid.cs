using System.Numerics;

namespace MeadowHop.Platform;

/// <summary>
/// Where a canvas lands in the window: its reference size fitted to the picture, every edge on the grid of the
/// UI's whole-number art pixel counted from the picture's corner (the picture's far edges kept where they are).
/// </summary>
public readonly struct UiGrid
{
    /// <summary>The picture in whole window pixels: left, top, width, height.</summary>
    public Vector4 View { get; }
    /// <summary>Window pixels per canvas pixel.</summary>
    public float Scale { get; }
    /// <summary>Window pixels per UI art pixel.</summary>
    public int ArtPixel { get; }
    private readonly float ox, oy;

    public UiGrid(Vector4 view, Vector2 reference, int artPixel)
    {
        View = view;
        ArtPixel = Math.Max(1, artPixel);
        Scale = Math.Min(view.Z / reference.X, view.W / reference.Y);
        ox = view.X + (view.Z - reference.X * Scale) / 2f;
        oy = view.Y + (view.W - reference.Y * Scale) / 2f;
    }

    /// <summary>The grid of a screen: its picture rounded to whole pixels, as the window draws it.</summary>
    public static UiGrid Of(Screen screen, Vector2 reference)
    {
        var v = screen.Viewport;
        float x = MathF.Round(v.X), y = MathF.Round(v.Y);
        return new UiGrid(new Vector4(x, y, MathF.Round(v.X + v.Z) - x, MathF.Round(v.Y + v.W) - y), reference, screen.UiPixelScale);
    }

    /// <summary>Window pixels to canvas pixels.</summary>
    public Vector2 ToCanvas(Vector2 window) => new((window.X - ox) / Scale, (window.Y - oy) / Scale);

    /// <summary>A canvas rectangle in window pixels, its edges on the grid.</summary>
    public Rect ToWindow(Rect r)
    {
        float x0 = Snap(View.X, View.Z, r.X * Scale + ox - View.X), y0 = Snap(View.Y, View.W, r.Y * Scale + oy - View.Y);
        float x1 = Snap(View.X, View.Z, r.Right * Scale + ox - View.X), y1 = Snap(View.Y, View.W, r.Bottom * Scale + oy - View.Y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    // An edge at or past the picture's far side never stops short of it, so what fills the picture reaches its last pixel.
    private float Snap(float origin, float extent, float offset)
    {
        float snapped = MathF.Round(offset / ArtPixel) * ArtPixel;
        return origin + (offset >= extent - 0.5f && snapped < extent ? extent : snapped);
    }

    /// <summary>UI art pixels kept clear between a text and each side of its box, so no word reaches an edge.</summary>
    public const int TextMargin = 2;

    /// <summary>Where a text's lines may go in its box (window pixels): the box less the margin at each side.</summary>
    public Rect TextArea(Rect box)
    {
        float m = TextMargin * ArtPixel;
        return box.Width > 4f * m ? new Rect(box.X + m, box.Y, box.Width - 2f * m, box.Height) : box;
    }

    /// <summary>
    /// Window pixels per font pixel for a text in a box of window pixels: the size it asks for, stepped down a
    /// whole art pixel at a time while it overflows, never finer than one art pixel (where it may still overflow).
    /// </summary>
    public int FontPixelToFit(BitmapFont font, string text, float size, float boxWidth, float boxHeight, bool wrap, List<string> scratch) =>
        FontPixelToFit(font, text, size, boxWidth, boxHeight, wrap, scratch, ArtPixel);

    /// <summary>The same in letters of another whole pixel: the world's, for the words of a board beside the world's own.</summary>
    public int FontPixelToFit(BitmapFont font, string text, float size, float boxWidth, float boxHeight, bool wrap, List<string> scratch, int artPixel)
    {
        int k = UiText.FontPixel(size, font.LineHeight, artPixel);
        while (k > artPixel && !Fits(font, text, k, boxWidth, boxHeight, wrap, scratch)) k -= artPixel;
        return k;
    }

    /// <summary>Whether the text at this font pixel stays inside the box.</summary>
    public static bool Fits(BitmapFont font, string text, int k, float boxWidth, float boxHeight, bool wrap, List<string> scratch)
    {
        font.Wrap(text, wrap ? Math.Max(1, (int)(boxWidth / k)) : 0, scratch);
        int widest = 0;
        foreach (var line in scratch) widest = Math.Max(widest, font.Measure(line));
        return scratch.Count * font.LineHeight * k <= boxHeight + 0.5f && widest * k <= boxWidth + 0.5f;
    }

    /// <summary>
    /// What of a text is drawn at this font pixel in a box: all of it when it fits or may not be shortened, else as
    /// much as fits ending (or, shortened at the start, beginning) in an ellipsis; wrapped text keeps the lines that
    /// fit, the last of them ending in one.
    /// </summary>
    public static string Shortened(BitmapFont font, string text, int k, float boxWidth, float boxHeight, bool wrap, TextShorten how, List<string> scratch)
    {
        if (how == TextShorten.None || Fits(font, text, k, boxWidth, boxHeight, wrap, scratch)) return text;
        int width = Math.Max(1, (int)(boxWidth / k));
        if (!wrap) return Cut(font, text.Replace('\n', ' '), width, how == TextShorten.Start);
        int room = Math.Max(1, (int)((boxHeight + 0.5f) / (font.LineHeight * k)));
        font.Wrap(text, width, scratch);
        if (scratch.Count <= room) return text;
        var kept = new System.Text.StringBuilder();
        for (int i = 0; i < room - 1; i++) kept.Append(scratch[i]).Append('\n');
        // The last line that shows runs into what is cut, so it ends in the ellipsis even when it was short.
        return kept.Append(Cut(font, scratch[room - 1] + " " + scratch[room], width, false, always: true)).ToString();
    }

    private const string Ellipsis = "\u2026";

    // The longest end (or start) of one line that fits the width with the ellipsis beside it.
    private static string Cut(BitmapFont font, string line, int width, bool atStart, bool always = false)
    {
        if (!always && font.Measure(line) <= width) return line;
        int room = width - font.Measure(Ellipsis);
        int lo = 0, hi = line.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            var part = atStart ? line.AsSpan(line.Length - mid) : line.AsSpan(0, mid);
            if (font.Measure(part) <= room) lo = mid; else hi = mid - 1;
        }
        // A cut never splits a pair of UTF-16 units, and the space it lands beside is dropped.
        if (lo > 0 && lo < line.Length && char.IsSurrogatePair(line[atStart ? line.Length - lo - 1 : lo - 1], line[atStart ? line.Length - lo : lo])) lo--;
        return atStart ? Ellipsis + line[(line.Length - lo)..].TrimStart() : line[..lo].TrimEnd() + Ellipsis;
    }
}
