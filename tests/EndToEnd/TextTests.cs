/*
 * Lays text out with the real font file and inspects the resulting glyph quads, with no window
 * open. The first tests call the static line layout directly, where the caller passes the quad
 * list and a running count of missing characters. The later ones use a TextLayout object, which
 * wraps and aligns text in a box and, through Laid, keeps its last result until the text or clip
 * changes. Positions are in screen pixels, and the scale is a whole multiple of the font's own
 * pixels.
 */
using System.Numerics;
using MeadowHop.Platform;
using MeadowHop.Platform.Raylib;

namespace MeadowHop.EndToEnd;

/// <summary>The game's font laid out without a window: every letter of the three languages has its own glyph.</summary>
public class TextTests
{
    private static readonly BitmapFont font = BitmapFont.Load(Path.Combine(Game.AssetsFolder, "Fonts", "meadow.json"));

    [Theory]
    [InlineData("Привіт, ґанок")]
    [InlineData("Hello, meadow! 0123456789")]
    [InlineData("Привет, луг! Съешь же ещё этих мягких булок. Ё ё")]
    [InlineData("Їжак з’їв яблуко; Єва, Ґанна, Іван — і все.")]
    [InlineData("«Рівень №2» … — ’")]
    public void Every_letter_finds_its_own_glyph(string text)
    {
        // The line starts at (10, 20) at scale 2, so the quads must all have Y 20 and the width
        // must be twice the font's unscaled measure.
        var quads = new List<GlyphQuad>();
        int missing = 0;
        float width = TextLayout.LayLine(font, text, 2, 10, 20, quads, ref missing);
        Assert.Equal(0, missing);
        // Spaces move the pen but give no quad, so they are left out before letters and quads are
        // paired by index.
        var letters = text.EnumerateRunes().Where(r => r.Value != ' ').ToList();
        Assert.Equal(letters.Count, quads.Count);
        Assert.True(font.TryGet('?', out var question));
        for (int i = 0; i < letters.Count; i++)
        {
            Assert.Equal(letters[i].Value, quads[i].Codepoint);
            // Compares places in the font image, which catches a letter silently drawn with the
            // fallback glyph even if it was not counted as missing.
            if (letters[i].Value != '?') Assert.False(quads[i].SrcX == question.X && quads[i].SrcY == question.Y, $"{letters[i]} drew as '?'");
        }
        Assert.Equal(font.Measure(text) * 2, width);
        Assert.All(quads, q => Assert.Equal(20f, q.Y));
        Assert.True(quads.Zip(quads.Skip(1)).All(p => p.Second.X > p.First.X), "glyphs must advance left to right");
    }

    [Fact]
    public void A_character_the_font_lacks_is_counted_and_drawn_as_a_question_mark()
    {
        var quads = new List<GlyphQuad>();
        int missing = 0;
        TextLayout.LayLine(font, "a☃b", 1, 0, 0, quads, ref missing);
        Assert.Equal(1, missing);
        Assert.True(font.TryGet('?', out var q));
        Assert.Equal((q.X, q.Y), (quads[1].SrcX, quads[1].SrcY));
    }

    [Fact]
    public void Laying_out_the_same_text_again_makes_no_garbage()
    {
        var layout = new TextLayout(font);
        var quads = new List<GlyphQuad>(256);
        const string text = "Рівень 1-2\nЛуг";
        // Both calls run once before measuring, so one-time costs such as compiling the methods
        // and growing buffers stay out of the count.
        layout.WidestLine(text);
        layout.LayBox(text, 2, 0, 0, 300, 100, TextAlign.Right, TextVAlign.Middle, true, quads);
        // The counter covers this thread alone, so tests running on other threads cannot disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Clear keeps the list's capacity, so refilling it needs no new array.
            quads.Clear();
            layout.LayBox(text, 2, 0, 0, 300, 100, TextAlign.Right, TextVAlign.Middle, true, quads);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(TextAlign.Left)]
    [InlineData(TextAlign.Centre)]
    [InlineData(TextAlign.Right)]
    public void Wrapped_text_stays_inside_its_box_on_whole_pixels(TextAlign align)
    {
        var layout = new TextLayout(font);
        var quads = new List<GlyphQuad>();
        const string text = "Прыгай по лугу, собирай цветы и не попадайся муравьям";
        int missing = layout.LayBox(text, 3, 100, 50, 300, 400, align, TextVAlign.Top, true, quads);
        Assert.Equal(0, missing);
        // Distinct keeps the order of first appearance, so rows run in the order the lines were
        // laid.
        var rows = quads.Select(q => q.Y).Distinct().ToList();
        Assert.True(rows.Count >= 3, "the text should wrap onto several lines");
        Assert.Equal(50f, rows[0]);
        Assert.All(rows.Zip(rows.Skip(1)), p => Assert.Equal(font.LineHeight * 3, p.Second - p.First));
        Assert.All(quads, q =>
        {
            // The box spans x from 100 to 100 + 300 = 400, and a glyph's right edge may touch 400
            // but not pass it.
            Assert.InRange(q.X, 100f, 400f - q.Width);
            Assert.Equal(MathF.Round(q.X), q.X);
        });
        // At scale 3, each row's last glyph must end within 8 font pixels, or 24 screen pixels, of
        // the right edge.
        if (align == TextAlign.Right) Assert.All(rows, y => Assert.True(quads.Where(q => q.Y == y).Max(q => q.X + q.Width) > 400 - 3 * 8));
    }

    [Fact]
    public void A_long_text_is_laid_out_once_per_change_and_only_where_it_can_be_seen()
    {
        var layout = new TextLayout(font);
        var text = string.Concat(Enumerable.Repeat("луг и цветы ", 100_000));
        // The clip is left, top, right and bottom, not a position with a size; here it matches the
        // box exactly.
        var clip = new Vector4(100, 50, 400, 150);
        IReadOnlyList<GlyphQuad> Lay(string t, Vector4 c) => layout.Laid(t, 2, 100, 50, 300, 100, TextAlign.Left, TextVAlign.Top, true, c);
        var quads = Lay(text, clip);
        // A million glyphs in the text, a screenful at most laid out: each one at least touches the clip.
        Assert.InRange(quads.Count, 20, 2000);
        Assert.All(quads, q => Assert.True(q.X + q.Width + q.Scale >= clip.X && q.X <= clip.Z && q.Y + q.Height + q.Scale >= clip.Y && q.Y <= clip.W, $"{q} is outside"));
        float firstRow = quads[0].Y;
        for (int frame = 0; frame < 10; frame++) Lay(text, clip);
        Assert.Equal(1, layout.BoxesLaid);
        // Scrolled: the lines further down come into the clip.
        var lower = Lay(text, clip + new Vector4(0, 200, 0, 200));
        Assert.Equal(2, layout.BoxesLaid);
        Assert.True(lower[0].Y > firstRow);
        // Equal characters in a new string instance, with the clip back at its first place, count
        // as a change and are laid out again.
        Lay(new string(text.AsSpan()), clip);
        Assert.Equal(3, layout.BoxesLaid);
    }

    /// <summary>
    /// If 48 pixels round to scale 4, the font's own height lies between about 10.7 and 13.7. 3
    /// pixels would then round to 0, so the last case shows that the scale stops at 1.
    /// </summary>
    [Theory]
    [InlineData(12f, 1)]
    [InlineData(32f, 3)]
    [InlineData(48f, 4)]
    [InlineData(3f, 1)]
    public void The_scale_is_the_whole_number_nearest_the_asked_height(float pixels, int scale) =>
        Assert.Equal(scale, TextLayout.ScaleFor(font, pixels));
}
