/*
 * Checks the bitmap font's glyph table against its picture and against the text the game has to
 * show. Each test loads the table afresh as a dictionary keyed by character and keeps the JSON
 * document alive until its last glyph is read. One test inspects the cells pixel by pixel, another
 * demands a fixed character set, and the third gathers characters recursively from the language
 * files and looks each one up.
 */
using System.Text.Json;

namespace MeadowHop.Game.Tests.Content;

public class FontTests
{
    static (JsonDocument Doc, Dictionary<string, JsonElement> Glyphs) Load()
    {
        var doc = ContentFiles.Json(Path.Combine(ContentFiles.Assets, "Fonts", "meadow.json"));
        // A character listed twice makes ToDictionary throw, so a duplicate glyph fails each test
        // here.
        var g = doc.RootElement.GetProperty("glyphs").EnumerateArray().ToDictionary(e => e.GetProperty("ch").GetString()!, e => e);
        return (doc, g);
    }

    [Fact]
    public void Glyphs_are_full_line_cells_inside_the_picture_in_white()
    {
        var (doc, glyphs) = Load();
        using var _ = doc;
        int line = doc.RootElement.GetProperty("lineHeight").GetInt32();
        var img = ContentFiles.Png(Path.Combine(ContentFiles.Assets, "Fonts", "meadow.png"));
        foreach (var (ch, g) in glyphs)
        {
            int x = g.GetProperty("x").GetInt32(), y = g.GetProperty("y").GetInt32(), w = g.GetProperty("w").GetInt32();
            Assert.Equal(line, g.GetProperty("h").GetInt32());
            Assert.True(x >= 0 && y >= 0 && x + w <= img.W && y + line <= img.H, $"glyph {ch} outside the picture");
            // A glyph may leave extra room after itself but must not advance by less than its own
            // width.
            Assert.True(g.GetProperty("advance").GetInt32() >= w, $"glyph {ch} advance");
            int ink = 0;
            for (int j = y; j < y + line; j++)
                for (int i = x; i < x + w; i++)
                {
                    uint c = img.At(i, j);
                    // A fully transparent pixel may hold any colour; the rest must be opaque
                    // white, so 0xffffff80 fails.
                    Assert.True((c & 0xff) == 0 || c == 0xffffffffu, $"glyph {ch} has a non-white pixel");
                    if ((c & 0xff) != 0) ink++;
                }
            // Only the no-break space may be blank. An entry for the plain space would fail here,
            // and the language test does not ask for one.
            if (ch != "\u00a0") Assert.True(ink > 0, $"glyph {ch} is blank");
        }
    }

    [Fact]
    public void Font_covers_latin_cyrillic_digits_and_punctuation()
    {
        var (doc, glyphs) = Load();
        using var _ = doc;
        var need = new List<char>();
        for (char c = 'A'; c <= 'Z'; c++) need.Add(c);
        for (char c = 'a'; c <= 'z'; c++) need.Add(c);
        for (char c = '0'; c <= '9'; c++) need.Add(c);
        for (int c = 0x400; c <= 0x45f; c++) need.Add((char)c);
        // Ґ and ґ lie outside the range above; letters such as Ё are already in it, and repeating
        // them is harmless.
        need.AddRange("ҐґЁёІіЇїЄє«»—…№’!?:;,.()%+-/'\"");
        var missing = need.Where(c => !glyphs.ContainsKey(c.ToString())).ToList();
        Assert.True(missing.Count == 0, "missing glyphs: " + new string(missing.ToArray()));
    }

    [Fact]
    public void Every_character_of_every_language_file_has_a_glyph()
    {
        var (doc, glyphs) = Load();
        using var _ = doc;
        var dir = Path.Combine(ContentFiles.Assets, "Languages");
        var used = new Dictionary<char, string>();
        // Without a language folder nothing is collected and the test passes.
        if (Directory.Exists(dir))
            foreach (var f in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories))
            {
                using var lang = ContentFiles.Json(f);
                Collect(lang.RootElement, used, Path.GetRelativePath(dir, f));
            }
        var missing = used.Where(u => !char.IsControl(u.Key) && u.Key != ' ' && !glyphs.ContainsKey(u.Key.ToString()))
            .Select(u => $"'{u.Key}' (U+{(int)u.Key:X4}) in {u.Value}").ToList();
        Assert.True(missing.Count == 0, "no glyph for: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Walks values only, so property names need no glyphs, and numbers, booleans and nulls add
    /// nothing. TryAdd keeps the first file a character was met in, which is the one the failure
    /// message names.
    /// </summary>
    static void Collect(JsonElement e, Dictionary<char, string> used, string file)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: foreach (var c in e.GetString()!) used.TryAdd(c, file); break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Collect(p.Value, used, file); break;
            case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) Collect(x, used, file); break;
        }
    }
}
