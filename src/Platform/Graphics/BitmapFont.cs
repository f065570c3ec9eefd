using System.Text.Json;

namespace MeadowHop.Platform;

/// <summary>A pixel font: glyph cells in a PNG, described by the JSON next to it.</summary>
public sealed class BitmapFont
{
    public readonly record struct Glyph(int X, int Y, int W, int H, int Advance);

    private readonly Dictionary<int, Glyph> glyphs;

    private BitmapFont(Texture texture, int lineHeight, int baseline, int spaceAdvance, Dictionary<int, Glyph> glyphs)
    {
        Texture = texture; LineHeight = lineHeight; Baseline = baseline; SpaceAdvance = spaceAdvance; this.glyphs = glyphs;
    }

    public Texture Texture { get; }
    /// <summary>Height of a line in font pixels.</summary>
    public int LineHeight { get; }
    public int Baseline { get; }
    public int SpaceAdvance { get; }
    public int GlyphCount => glyphs.Count;

    public bool Has(int codepoint) => codepoint == ' ' || codepoint == '\n' || glyphs.ContainsKey(codepoint);

    /// <summary>The glyph for a character; a missing one shows as '?'.</summary>
    public bool TryGet(int codepoint, out Glyph g)
    {
        if (glyphs.TryGetValue(codepoint, out g)) return true;
        return glyphs.TryGetValue('?', out g);
    }

    /// <summary>A font that draws every letter as the stand-in picture, a checkered box.</summary>
    public static BitmapFont StandIn(Texture picture)
    {
        int h = picture.Height;
        return new BitmapFont(picture, h, h, h / 2, new Dictionary<int, Glyph> { ['?'] = new Glyph(0, 0, h * 3 / 4, h, h * 3 / 4 + 1) });
    }

    public static BitmapFont Load(string jsonPath)
    {
        var png = Path.ChangeExtension(jsonPath, ".png");
        var texture = Texture.FromPng(png);
        using var doc = JsonDocument.Parse(AssetKinds.ReadText(jsonPath, AssetKind.Description));
        var root = doc.RootElement;
        int lineHeight = root.GetProperty("lineHeight").GetInt32();
        int baseline = root.TryGetProperty("baseline", out var b) ? b.GetInt32() : lineHeight;
        int space = root.TryGetProperty("spaceAdvance", out var s) ? s.GetInt32() : lineHeight / 3;
        var map = new Dictionary<int, Glyph>();
        foreach (var g in root.GetProperty("glyphs").EnumerateArray())
        {
            var ch = g.GetProperty("ch").GetString() ?? "";
            if (ch.Length == 0) continue;
            int cp = char.ConvertToUtf32(ch, 0);
            map[cp] = new Glyph(g.GetProperty("x").GetInt32(), g.GetProperty("y").GetInt32(), g.GetProperty("w").GetInt32(),
                g.TryGetProperty("h", out var h) ? h.GetInt32() : lineHeight, g.GetProperty("advance").GetInt32());
        }
        return new BitmapFont(texture, lineHeight, baseline, space, map);
    }

    /// <summary>Width of one line in font pixels.</summary>
    public int Measure(ReadOnlySpan<char> line)
    {
        int w = 0;
        foreach (var r in line.EnumerateRunes())
        {
            if (r.Value == ' ') w += SpaceAdvance;
            else if (TryGet(r.Value, out var g)) w += g.Advance;
        }
        return w;
    }

    /// <summary>Breaks text into lines no wider than maxWidth font pixels (0 = only at line breaks).</summary>
    public void Wrap(string text, int maxWidth, List<string> lines)
    {
        lines.Clear();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0 || Measure(paragraph) <= maxWidth) { lines.Add(paragraph); continue; }
            // Widths add up, so the line's width is kept as words join it instead of measured again.
            var words = JoinHangingWords(paragraph.Split(' '));
            var current = new System.Text.StringBuilder();
            int currentWidth = 0;
            foreach (var word in words)
            {
                int w = Measure(word);
                if (current.Length > 0 && currentWidth + SpaceAdvance + w > maxWidth)
                {
                    lines.Add(current.ToString());
                    current.Clear();
                    currentWidth = 0;
                }
                if (current.Length > 0) { current.Append(' '); currentWidth += SpaceAdvance; }
                current.Append(word);
                currentWidth += w;
            }
            lines.Add(current.ToString());
            KeepLastWordCompany(lines, maxWidth);
        }
    }

    // A one-letter Cyrillic word (в, с, к, у, и, і, й, з, а, о...) never ends a line: it goes down with the word after it.
    private static List<string> JoinHangingWords(string[] words)
    {
        var units = new List<string>(words.Length);
        string? pending = null;
        foreach (var word in words)
        {
            string unit = pending == null ? word : pending + " " + word;
            pending = IsHanging(word) ? unit : null;
            if (pending == null) units.Add(unit);
        }
        if (pending != null) units.Add(pending);
        return units;
    }

    /// <summary>Whether a word must not end a line: one Cyrillic letter.</summary>
    public static bool IsHanging(ReadOnlySpan<char> word) => word.Length == 1 && word[0] is >= '\u0400' and <= '\u04ff' && char.IsLetter(word[0]);

    // A paragraph does not end on one word alone: the word before it comes down too, when the last line holds both
    // and the line above keeps at least two words.
    private void KeepLastWordCompany(List<string> lines, int maxWidth)
    {
        if (lines.Count < 2) return;
        string last = lines[^1], above = lines[^2];
        if (last.Contains(' ')) return;
        int cut = above.LastIndexOf(' ');
        // The word that comes down takes its one-letter preposition with it.
        while (cut > 0)
        {
            int before = above.LastIndexOf(' ', cut - 1);
            if (!IsHanging(above.AsSpan(before + 1, cut - before - 1))) break;
            cut = before;
        }
        if (cut <= 0 || above.IndexOf(' ') == cut) return;
        string moved = above[(cut + 1)..] + " " + last;
        if (Measure(moved) > maxWidth) return;
        lines[^2] = above[..cut];
        lines[^1] = moved;
    }
}
