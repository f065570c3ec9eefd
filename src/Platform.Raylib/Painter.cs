using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace MeadowHop.Platform.Raylib;

/// <summary>One drawing call as the window received it: a textured quad, or a plain rectangle.</summary>
public readonly record struct DrawnQuad(Texture2D Texture, bool Textured, Rectangle Source, Rectangle Dest, Vector2 Origin, float Rotation, Color Colour);

/// <summary>The drawing calls the world and the UI share: sprites, rectangles and bitmap text, in window pixels.</summary>
public sealed class Painter
{
    private readonly List<GlyphQuad> glyphs = new();

    public Painter(GpuTextures textures) => Textures = textures;

    public GpuTextures Textures { get; }

    /// <summary>When set, every quad drawn is also written here; the window sets it for one frame when asked to.</summary>
    internal List<DrawnQuad>? Recording { get; set; }

    /// <summary>Textured quads drawn since start (the window's statistics tell the most in one frame).</summary>
    public static long QuadsDrawn { get; private set; }

    /// <summary>Every textured quad of the game goes through here.</summary>
    public void Quad(Texture2D tex, Rectangle src, Rectangle dest, Vector2 origin, float rotationDeg, Color c)
    {
        Rl.DrawTexturePro(tex, src, dest, origin, rotationDeg, c);
        QuadsDrawn++;
        Recording?.Add(new DrawnQuad(tex, true, src, dest, origin, rotationDeg, c));
    }

    /// <summary>Every plain rectangle of the game goes through here.</summary>
    public void Fill(Rectangle dest, Vector2 origin, float rotationDeg, Color c)
    {
        Rl.DrawRectanglePro(dest, origin, rotationDeg, c);
        Recording?.Add(new DrawnQuad(default, false, default, dest, origin, rotationDeg, c));
    }

    public static Color ToColor(Colour c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public static Colour Times(Colour a, Colour b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>A part of a sprite's region stretched over a rectangle; negative source sizes mirror it.</summary>
    public void Sprite(Sprite s, float srcX, float srcY, float srcW, float srcH, Rectangle dest, Colour tint, float rotationDeg = 0f, Vector2 origin = default)
    {
        if (tint.A <= 0f || dest.Width == 0 || dest.Height == 0) return;
        if (!Textures.TryGet(s.Texture, out var tex)) return;
        Quad(tex, new Rectangle(s.X + srcX, s.Y + srcY, srcW, srcH), dest, origin, rotationDeg, ToColor(tint));
    }

    /// <summary>A whole sprite over a rectangle.</summary>
    public void Sprite(Sprite s, Rectangle dest, Colour tint, bool flipX = false, bool flipY = false, float rotationDeg = 0f, Vector2 origin = default)
    {
        if (tint.A <= 0f || dest.Width == 0 || dest.Height == 0) return;
        if (!Textures.TryGet(s.Texture, out var tex)) return;
        var src = new Rectangle(s.X, s.Y, flipX ? -s.Width : s.Width, flipY ? -s.Height : s.Height);
        Quad(tex, src, dest, origin, rotationDeg, ToColor(tint));
    }

    public void Rect(float x, float y, float w, float h, Colour c)
    {
        if (c.A <= 0f || w <= 0 || h <= 0) return;
        Fill(new Rectangle(x, y, w, h), Vector2.Zero, 0f, ToColor(c));
    }

    public void Rect(Rectangle r, Colour c) => Rect(r.X, r.Y, r.Width, r.Height, c);

    /// <summary>A rectangle turned about its centre by degrees, clockwise on screen.</summary>
    public void RectTurned(Rectangle r, float rotationDeg, Colour c)
    {
        if (c.A <= 0f) return;
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Fill(new Rectangle(centre.X, centre.Y, r.Width, r.Height), new Vector2(r.Width / 2f, r.Height / 2f), rotationDeg, ToColor(c));
    }

    /// <summary>An outline of a thickness inside the rectangle.</summary>
    public void Frame(Rectangle r, float t, Colour c)
    {
        Rect(r.X, r.Y, r.Width, t, c);
        Rect(r.X, r.Y + r.Height - t, r.Width, t, c);
        Rect(r.X, r.Y + t, t, r.Height - 2 * t, c);
        Rect(r.X + r.Width - t, r.Y + t, t, r.Height - 2 * t, c);
    }

    /// <summary>Draws text in a box with the bitmap font; the shadow falls one font pixel down and right.</summary>
    /// <summary>Only what falls inside the clip (left, top, right, bottom) is drawn; the layout is kept until the text or its box changes.</summary>
    public void Text(TextLayout layout, string text, int scale, Rectangle box, TextAlign align, TextVAlign valign, bool wrap,
        Colour colour, Colour? shadow, Vector4 clip)
    {
        if (string.IsNullOrEmpty(text)) return;
        DrawGlyphs(layout.Font, layout.Laid(text, scale, box.X, box.Y, box.Width, box.Height, align, valign, wrap, clip), shadow, colour);
    }

    /// <summary>Draws glyphs already laid out (world text).</summary>
    public List<GlyphQuad> Scratch()
    {
        glyphs.Clear();
        return glyphs;
    }

    public void DrawGlyphs(BitmapFont font, Colour? shadow, Colour colour) => DrawGlyphs(font, glyphs, shadow, colour);

    private void DrawGlyphs(BitmapFont font, IReadOnlyList<GlyphQuad> glyphs, Colour? shadow, Colour colour)
    {
        if (glyphs.Count == 0 || !Textures.TryGet(font.Texture, out var tex)) return;
        if (shadow is { } sh && sh.A > 0f)
        {
            var sc = ToColor(sh);
            for (int i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                Quad(tex, new Rectangle(g.SrcX, g.SrcY, g.SrcW, g.SrcH),
                    new Rectangle(g.X + g.Scale, g.Y + g.Scale, g.Width, g.Height), Vector2.Zero, 0f, sc);
            }
        }
        var c = ToColor(colour);
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            Quad(tex, new Rectangle(g.SrcX, g.SrcY, g.SrcW, g.SrcH),
                new Rectangle(g.X, g.Y, g.Width, g.Height), Vector2.Zero, 0f, c);
        }
    }
}
