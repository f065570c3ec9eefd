/*
 * Checks how UiGrid.Shortened cuts text, measuring the results with the bitmap font loaded from
 * the game's assets. The tests go through Cut, which turns a number of lines into a box height,
 * and then measure or wrap the returned string again. The scratch list is shared between Shortened
 * and the later Font.Wrap call, so its contents count only right after the call that filled it.
 */
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Content;

/// <summary>How a text too long for its box is cut with an ellipsis, in the game's own font.</summary>
public sealed class TextShortenTests
{
    private static readonly BitmapFont Font = BitmapFont.Load(Path.Combine(Assets.DefaultRoot, "Fonts", "meadow.json"));
    private readonly List<string> scratch = new();

    private string Cut(string text, int width, TextShorten how, bool wrap = false, int lines = 1) =>
        UiGrid.Shortened(Font, text, 1, width, lines * Font.LineHeight, wrap, how, scratch);

    [Theory]
    [InlineData("My very first long level name about the garden", TextShorten.End)]
    [InlineData("/home/someone/.local/share/meadow-hop/levels", TextShorten.Start)]
    [InlineData("Лужайка за старым садом у реки", TextShorten.End)]
    public void A_line_too_long_keeps_what_fits_beside_an_ellipsis(string text, TextShorten how)
    {
        // Half of the text's own width can never hold all of it, so each row is forced to be cut.
        int width = Font.Measure(text) / 2;
        string shown = Cut(text, width, how);
        Assert.True(Font.Measure(shown) <= width, $"\"{shown}\" is wider than {width}");
        if (how == TextShorten.End)
        {
            Assert.EndsWith("…", shown, StringComparison.Ordinal);
            // The ellipsis is a single char, so the range drops just that; trimming allows for a
            // space left beside it.
            Assert.StartsWith(shown[..^1].TrimEnd(), text, StringComparison.Ordinal);
        }
        else
        {
            Assert.StartsWith("…", shown, StringComparison.Ordinal);
            Assert.EndsWith(shown[1..].TrimStart(), text, StringComparison.Ordinal);
        }
        // What fits is left whole, and a text never shortened stays as it is.
        Assert.Equal(text, Cut(text, Font.Measure(text), how));
        Assert.Equal(text, Cut(text, width, TextShorten.None));
    }

    [Fact]
    public void A_cut_never_splits_a_letter_written_in_two_units()
    {
        string text = "aaaa😀tail and more";
        // Widening the box step by step moves the cut across the emoji's surrogate pair. A cut at
        // the end could only strand the high half, so that is what the inner loop looks for.
        for (int width = 4; width < Font.Measure(text); width++)
        {
            string shown = Cut(text, width, TextShorten.End);
            for (int i = 0; i < shown.Length; i++)
                Assert.False(char.IsHighSurrogate(shown[i]) && (i + 1 >= shown.Length || !char.IsLowSurrogate(shown[i + 1])), $"\"{shown}\" at {width}");
        }
    }

    [Fact]
    public void Wrapped_words_keep_the_lines_that_fit_and_the_last_ends_in_an_ellipsis()
    {
        string text = string.Join(' ', Enumerable.Repeat("a refusal that goes on", 12));
        int width = Font.Measure("a refusal that goes on a refusal");
        string shown = Cut(text, width, TextShorten.End, wrap: true, lines: 3);
        // Wrapping the shortened text again at the same width gives the lines to be judged.
        Font.Wrap(shown, width, scratch);
        Assert.Equal(3, scratch.Count);
        Assert.EndsWith("…", scratch[^1], StringComparison.Ordinal);
        Assert.All(scratch, line => Assert.True(Font.Measure(line) <= width, line));
    }
}
