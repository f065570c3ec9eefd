/*
 * Holds a colour as four floats, with no clamping to the 0 to 1 range, and reads one from hex
 * text.
 */
namespace MeadowHop.Platform;

/// <summary>An RGBA colour, each channel 0 to 1.</summary>
public record struct Colour(float R, float G, float B, float A = 1f)
{
    public static Colour White => new(1f, 1f, 1f, 1f);
    public static Colour Black => new(0f, 0f, 0f, 1f);
    public static Colour Clear => new(0f, 0f, 0f, 0f);

    /// <summary>From "#rrggbb" or "#rrggbbaa".</summary>
    public static Colour Hex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8)) throw new FormatException($"\"{hex}\" is not a colour.");
        // Two hex digits starting at i become a fraction of 255: "80" is 128, which gives about
        // 0.502.
        float C(int i) => Convert.ToInt32(h.Substring(i, 2), 16) / 255f;
        return new Colour(C(0), C(2), C(4), h.Length == 8 ? C(6) : 1f);
    }

    public Colour WithAlpha(float a) => this with { A = a };
}
