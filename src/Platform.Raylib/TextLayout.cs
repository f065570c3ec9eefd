using System.Numerics;

namespace MeadowHop.Platform.Raylib;

/// <summary>One glyph of laid-out text: where it comes from in the font picture and where it lands, in pixels.</summary>
public readonly record struct GlyphQuad(int Codepoint, int SrcX, int SrcY, int SrcW, int SrcH, float X, float Y, int Scale)
{
    public float Width => SrcW * Scale;
    public float Height => SrcH * Scale;
}

/// <summary>
/// Lays text out in a bitmap font at a whole-number scale: lines wrapped to a width, aligned in a box. Runs
/// without a window, so the character coverage is tested headless.
/// </summary>
public sealed class TextLayout
{
    // What the last box was laid out for: the glyphs are kept until any of it changes.
    private readonly record struct BoxKey(int Scale, float X, float Y, float W, float H, TextAlign Align, TextVAlign VAlign, bool Wrap, Vector4 Clip);

    private readonly List<string> lines = new();
    private readonly List<int> widths = new();
    private string? text;
    private int wrapWidth = -1;
    private readonly List<GlyphQuad> laid = new();
    private string? laidText;
    private BoxKey laidKey;

    /// <summary>Everywhere: no clip.</summary>
    public static readonly Vector4 NoClip = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    public BitmapFont Font { get; }

    public TextLayout(BitmapFont font) => Font = font;

    /// <summary>The lines of the text wrapped to the width in font pixels (0 = only at line breaks); cached.</summary>
    public IReadOnlyList<string> Lines(string value, int maxWidth)
    {
        if (!ReferenceEquals(value, text) || maxWidth != wrapWidth)
        {
            text = value;
            wrapWidth = maxWidth;
            Font.Wrap(value, maxWidth, lines);
            widths.Clear();
            for (int i = 0; i < lines.Count; i++) widths.Add(Font.Measure(lines[i]));
        }
        return lines;
    }

    /// <summary>How many times a box has been laid out: once per change of its text, scale, place or clip.</summary>
    public int BoxesLaid { get; private set; }

    /// <summary>
    /// The glyphs of the text in its box that fall inside the clip (left, top, right, bottom in screen pixels),
    /// laid out again only when something changed, so a long text costs what it shows, not what it holds.
    /// </summary>
    public IReadOnlyList<GlyphQuad> Laid(string value, int scale, float boxX, float boxY, float boxW, float boxH, TextAlign align,
        TextVAlign valign, bool wrap, Vector4 clip)
    {
        var key = new BoxKey(scale, boxX, boxY, boxW, boxH, align, valign, wrap, clip);
        if (ReferenceEquals(value, laidText) && key == laidKey) return laid;
        laid.Clear();
        LayBox(value, scale, boxX, boxY, boxW, boxH, align, valign, wrap, laid, clip);
        laidText = value;
        laidKey = key;
        BoxesLaid++;
        return laid;
    }

    /// <summary>The integer scale whose line height comes closest to a height in screen pixels (at least 1).</summary>
    public static int ScaleFor(BitmapFont font, float lineHeightPixels) =>
        Math.Max(1, (int)MathF.Round(lineHeightPixels / font.LineHeight));

    /// <summary>
    /// Adds the glyphs of one line starting at (x, y), the top of the line, and returns its width in pixels.
    /// Characters the font lacks are drawn as '?' and counted in <paramref name="missing"/>.
    /// </summary>
    public static float LayLine(BitmapFont font, ReadOnlySpan<char> line, int scale, float x, float y, List<GlyphQuad> into, ref int missing) =>
        LayLine(font, line, scale, x, y, into, ref missing, float.NegativeInfinity, float.PositiveInfinity);

    // Glyphs wholly left of the clip are passed over and the line stops at its right edge (with the shadow's pixel).
    private static float LayLine(BitmapFont font, ReadOnlySpan<char> line, int scale, float x, float y, List<GlyphQuad> into, ref int missing,
        float clipLeft, float clipRight)
    {
        float start = x;
        foreach (var r in line.EnumerateRunes())
        {
            if (x > clipRight) break;
            int cp = r.Value;
            if (cp == ' ') { x += font.SpaceAdvance * scale; continue; }
            if (!font.Has(cp)) missing++;
            if (!font.TryGet(cp, out var g)) continue;
            if (x + (g.W + 1) * scale >= clipLeft) into.Add(new GlyphQuad(cp, g.X, g.Y, g.W, g.H, x, y, scale));
            x += g.Advance * scale;
        }
        return x - start;
    }

    /// <summary>Lays the text inside a box (screen pixels), aligned, wrapped when asked; whole pixels throughout.</summary>
    public int LayBox(string value, int scale, float boxX, float boxY, float boxW, float boxH, TextAlign align, TextVAlign valign,
        bool wrap, List<GlyphQuad> into) => LayBox(value, scale, boxX, boxY, boxW, boxH, align, valign, wrap, into, NoClip);

    private int LayBox(string value, int scale, float boxX, float boxY, float boxW, float boxH, TextAlign align, TextVAlign valign,
        bool wrap, List<GlyphQuad> into, Vector4 clip)
    {
        int missing = 0;
        var ls = Lines(value, wrap ? Math.Max(1, (int)(boxW / scale)) : 0);
        float lineH = Font.LineHeight * scale;
        float blockH = ls.Count * lineH;
        float y = valign switch
        {
            TextVAlign.Top => boxY,
            TextVAlign.Bottom => boxY + boxH - blockH,
            _ => boxY + (boxH - blockH) / 2f,
        };
        y = MathF.Round(y);
        // By index: a foreach over the read-only list would box its enumerator on every draw.
        for (int i = 0; i < ls.Count; i++, y += lineH)
        {
            // Lines above or below the clip lay nothing; the glyph's shadow reaches one font pixel further.
            if (y + lineH + scale < clip.Y) continue;
            if (y > clip.W) break;
            var line = ls[i];
            float w = widths[i] * scale;
            float x = align switch
            {
                TextAlign.Left => boxX,
                TextAlign.Right => boxX + boxW - w,
                _ => boxX + (boxW - w) / 2f,
            };
            LayLine(Font, line, scale, MathF.Round(x), y, into, ref missing, clip.X, clip.Z);
        }
        return missing;
    }

    /// <summary>The width in font pixels of the widest line, breaking only at line breaks.</summary>
    public int WidestLine(string value)
    {
        int w = 0;
        var ls = Lines(value, 0);
        for (int i = 0; i < ls.Count; i++) w = Math.Max(w, widths[i]);
        return w;
    }

    /// <summary>The height in pixels the text takes in a box of the given width.</summary>
    public float BlockHeight(string value, int scale, float boxW, bool wrap) =>
        Lines(value, wrap ? Math.Max(1, (int)(boxW / scale)) : 0).Count * Font.LineHeight * scale;
}
