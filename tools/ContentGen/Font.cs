/*
 * Turns glyph shapes written as text into a pixel font: a sprite sheet, a JSON table of where each
 * glyph lies, and text drawn straight into pictures. Glyphs builds its table on first use from
 * Defs, then adds the shared shapes of Same and the accented letters of Marked, in that order
 * because the later stages look up letters made before. Build checks the table against
 * RequiredSet, packs it and writes meadow.png and meadow.json. Text uses the same table but reads
 * the ink and not the sheet positions, so it works whether or not Build has run.
 */
using System.Text;

namespace MeadowHop.ContentGen;

// The game's own pixel font: Latin, Cyrillic (Russian and Ukrainian and the rest of U+0400-U+045F),
// digits and punctuation. 12-pixel line, caps 7 pixels tall on rows 2-8, baseline at row 9.
public static class Font
{
    /// <summary>
    /// LineHeight is also the height of the Ink arrays, so a definition with ink below row 11 fails
    /// with an index error in Parse. The space has a width here because it has no glyph of its own.
    /// </summary>
    public const int LineHeight = 12, Baseline = 9, SpaceAdvance = 4;

    // Each entry: optional first row, then the rows of the glyph ('#' = ink). Default first row 2 (cap top).
    static readonly Dictionary<string, string> Defs = new()
    {
        ["A"] = ".###. #...# #...# ##### #...# #...# #...#",
        ["B"] = "####. #...# #...# ####. #...# #...# ####.",
        ["C"] = ".###. #...# #.... #.... #.... #...# .###.",
        ["D"] = "####. #...# #...# #...# #...# #...# ####.",
        ["E"] = "##### #.... #.... ####. #.... #.... #####",
        ["F"] = "##### #.... #.... ####. #.... #.... #....",
        ["G"] = ".###. #...# #.... #.### #...# #...# .####",
        ["H"] = "#...# #...# #...# ##### #...# #...# #...#",
        ["I"] = "### .#. .#. .#. .#. .#. ###",
        ["J"] = "..### ...#. ...#. ...#. #..#. #..#. .##..",
        ["K"] = "#...# #..#. #.#.. ##... #.#.. #..#. #...#",
        ["L"] = "#.... #.... #.... #.... #.... #.... #####",
        ["M"] = "#...# ##.## #.#.# #.#.# #...# #...# #...#",
        ["N"] = "#...# ##..# #.#.# #..## #...# #...# #...#",
        ["O"] = ".###. #...# #...# #...# #...# #...# .###.",
        ["P"] = "####. #...# #...# ####. #.... #.... #....",
        ["Q"] = ".###. #...# #...# #...# #.#.# #..#. .##.#",
        ["R"] = "####. #...# #...# ####. #.#.. #..#. #...#",
        ["S"] = ".###. #...# #.... .###. ....# #...# .###.",
        ["T"] = "##### ..#.. ..#.. ..#.. ..#.. ..#.. ..#..",
        ["U"] = "#...# #...# #...# #...# #...# #...# .###.",
        ["V"] = "#...# #...# #...# #...# #...# .#.#. ..#..",
        ["W"] = "#...# #...# #...# #.#.# #.#.# ##.## #...#",
        ["X"] = "#...# #...# .#.#. ..#.. .#.#. #...# #...#",
        ["Y"] = "#...# #...# .#.#. ..#.. ..#.. ..#.. ..#..",
        ["Z"] = "##### ....# ...#. ..#.. .#... #.... #####",
        ["a"] = "4 .###. ....# .#### #...# .####",
        ["b"] = "#.... #.... ####. #...# #...# #...# ####.",
        ["c"] = "4 .### #... #... #... .###",
        ["d"] = "....# ....# .#### #...# #...# #...# .####",
        ["e"] = "4 .###. #...# ##### #.... .###.",
        ["f"] = "..## .#.. ###. .#.. .#.. .#.. .#..",
        ["g"] = "4 .#### #...# #...# #...# .#### ....# .###.",
        ["h"] = "#.... #.... ####. #...# #...# #...# #...#",
        ["i"] = "# . # # # # #",
        ["j"] = "..# ... ..# ..# ..# ..# ..# #.# .#.",
        ["k"] = "#... #... #..# #.#. ##.. #.#. #..#",
        ["l"] = "#. #. #. #. #. #. .#",
        ["m"] = "4 ##.#. #.#.# #.#.# #.#.# #.#.#",
        ["n"] = "4 ####. #...# #...# #...# #...#",
        ["o"] = "4 .###. #...# #...# #...# .###.",
        ["p"] = "4 ####. #...# #...# #...# ####. #.... #....",
        ["q"] = "4 .#### #...# #...# #...# .#### ....# ....#",
        ["r"] = "4 #.## ##.. #... #... #...",
        ["s"] = "4 .#### #.... .###. ....# ####.",
        ["t"] = "3 .#.. ###. .#.. .#.. .#.. ..##",
        ["u"] = "4 #...# #...# #...# #...# .####",
        ["v"] = "4 #...# #...# #...# .#.#. ..#..",
        ["w"] = "4 #...# #...# #.#.# #.#.# .#.#.",
        ["x"] = "4 #...# .#.#. ..#.. .#.#. #...#",
        ["y"] = "4 #...# #...# #...# #...# .#### ....# .###.",
        ["z"] = "4 ##### ...#. ..#.. .#... #####",
        ["0"] = ".###. #...# #..## #.#.# ##..# #...# .###.",
        ["1"] = "..#.. .##.. ..#.. ..#.. ..#.. ..#.. .###.",
        ["2"] = ".###. #...# ....# ...#. ..#.. .#... #####",
        ["3"] = "####. ....# ....# .###. ....# ....# ####.",
        ["4"] = "...#. ..##. .#.#. #..#. ##### ...#. ...#.",
        ["5"] = "##### #.... ####. ....# ....# #...# .###.",
        ["6"] = ".###. #.... #.... ####. #...# #...# .###.",
        ["7"] = "##### ....# ...#. ..#.. .#... .#... .#...",
        ["8"] = ".###. #...# #...# .###. #...# #...# .###.",
        ["9"] = ".###. #...# #...# .#### ....# ....# .###.",
        ["«"] = "4 ..#.# .#.#. #.#.. .#.#. ..#.#",
        ["»"] = "4 #.#.. .#.#. ..#.# .#.#. #.#..",
        ["—"] = "6 ######",
        ["–"] = "6 ####",
        ["-"] = "6 ###",
        ["…"] = "8 #.#.#",
        ["№"] = "#..#.### ##.#.#.# #.##.### #..#.... #..#.### #..#.... #..#....",
        ["’"] = ".# .# #.",
        ["ʼ"] = ".# .# #.",
        ["‘"] = ".# #. #.",
        ["'"] = "# # #",
        ["\""] = "#.# #.# #.#",
        ["“"] = ".#.# #.#. #.#.",
        ["”"] = ".#.# .#.# #.#.",
        ["„"] = "8 .#.# .#.# #.#.",
        ["!"] = "# # # # # . #",
        ["?"] = ".###. #...# ....# ...#. ..#.. ..... ..#..",
        [":"] = "5 # . . #",
        [";"] = "5 .# .. .. .# #.",
        [","] = "8 .# #.",
        ["."] = "8 #",
        ["("] = "1 .# #. #. #. #. #. #. #. .#",
        [")"] = "1 #. .# .# .# .# .# .# .# #.",
        ["["] = "1 ## #. #. #. #. #. #. #. ##",
        ["]"] = "1 ## .# .# .# .# .# .# .# ##",
        ["%"] = "##..# ##..# ...#. ..#.. .#... #..## #..##",
        ["+"] = "4 ..#.. ..#.. ##### ..#.. ..#..",
        ["="] = "5 #### .... ####",
        ["*"] = "3 #.#.# .###. #.#.#",
        ["/"] = "....# ...#. ...#. ..#.. .#... .#... #....",
        ["\\"] = "#.... .#... .#... ..#.. ...#. ...#. ....#",
        ["_"] = "9 #####",
        ["<"] = "3 ...# ..#. .#.. #... .#.. ..#. ...#",
        [">"] = "3 #... .#.. ..#. ...# ..#. .#.. #...",
        ["#"] = "3 .#.#. ##### .#.#. ##### .#.#.",
        ["&"] = ".##.. #..#. #.#.. .#... #.#.# #..#. .##.#",
        ["@"] = ".###. #...# #.### #.#.# #.### #.... .####",
        ["·"] = "6 #",
        ["×"] = "4 #...# .#.#. ..#.. .#.#. #...#",
        ["©"] = ".####. #....# #.##.# #.#..# #.##.# #....# .####.",
        ["\u00a0"] = "...",
        // Arrow keys and D-pad directions are named by their arrows; the outlined cross is the D-pad.
        ["←"] = "4 ..#.... .#..... ####### .#..... ..#....",
        ["→"] = "4 ....#.. .....#. ####### .....#. ....#..",
        ["↑"] = "..#.. .###. #.#.# ..#.. ..#.. ..#.. ..#..",
        ["↓"] = "..#.. ..#.. ..#.. ..#.. #.#.# .###. ..#..",
        ["✚"] = "..###.. ..#.#.. ###.### #.....# ###.### ..#.#.. ..###..",
        // Cyrillic capitals.
        ["Б"] = "##### #.... #.... ####. #...# #...# ####.",
        ["Г"] = "##### #.... #.... #.... #.... #.... #....",
        ["Д"] = ".###. .#.#. .#.#. .#.#. .#.#. ##### #...#",
        ["Ж"] = "#..#..# #..#..# .#.#.#. ..###.. .#.#.#. #..#..# #..#..#",
        ["З"] = ".###. #...# ....# ..##. ....# #...# .###.",
        ["И"] = "#...# #...# #..## #.#.# ##..# #...# #...#",
        ["Л"] = "..### .#..# .#..# .#..# .#..# .#..# #...#",
        ["П"] = "##### #...# #...# #...# #...# #...# #...#",
        ["У"] = "#...# #...# #...# .#### ....# #...# .###.",
        ["Ф"] = "..#.. .###. #.#.# #.#.# #.#.# .###. ..#..",
        ["Ц"] = "#..#. #..#. #..#. #..#. #..#. #..#. ##### ....#",
        ["Ч"] = "#...# #...# #...# .#### ....# ....# ....#",
        ["Ш"] = "#.#.# #.#.# #.#.# #.#.# #.#.# #.#.# #####",
        ["Щ"] = "#.#.#. #.#.#. #.#.#. #.#.#. #.#.#. #.#.#. ###### .....#",
        ["Ъ"] = "##... .#... .#... .###. .#..# .#..# .###.",
        ["Ы"] = "#...# #...# #...# ###.# #.#.# #.#.# ###.#",
        ["Ь"] = "#.... #.... #.... ####. #...# #...# ####.",
        ["Э"] = ".###. #...# ....# .#### ....# #...# .###.",
        ["Ю"] = "#..##. #.#..# #.#..# ###..# #.#..# #.#..# #..##.",
        ["Я"] = ".#### #...# #...# .#### ..#.# .#..# #...#",
        ["Є"] = ".###. #...# #.... ####. #.... #...# .###.",
        ["Ђ"] = "###.. .#... .#... .###. .#..# .#..# .#.#.",
        ["Ћ"] = "###.. .#... .#... .###. .#..# .#..# .#..#",
        ["Љ"] = "..##... .#.#... .#.#... .#.###. .#.#..# .#.#..# #..###.",
        ["Њ"] = "#..#... #..#... #..###. ####..# #..#..# #..#..# #..###.",
        ["Џ"] = "#...# #...# #...# #...# #...# #...# ##### ..#..",
        ["Ґ"] = "1 ....# ##### #.... #.... #.... #.... #.... #....",
        // Cyrillic small letters.
        ["б"] = ".#### #.... ####. #...# #...# #...# .###.",
        ["в"] = "4 ####. #...# ####. #...# ####.",
        ["г"] = "4 #### #... #... #... #...",
        ["д"] = "4 .###. .#.#. .#.#. .#.#. ##### #...#",
        ["ж"] = "4 #.#.# #.#.# .###. #.#.# #.#.#",
        ["з"] = "4 ####. ....# .###. ....# ####.",
        ["и"] = "4 #...# #..## #.#.# ##..# #...#",
        ["к"] = "4 #..# #.#. ##.. #.#. #..#",
        ["л"] = "4 ..### .#..# .#..# .#..# #...#",
        ["м"] = "4 #...# ##.## #.#.# #...# #...#",
        ["н"] = "4 #...# #...# ##### #...# #...#",
        ["п"] = "4 ##### #...# #...# #...# #...#",
        ["т"] = "4 ##### ..#.. ..#.. ..#.. ..#..",
        ["ф"] = "..#.. ..#.. .###. #.#.# #.#.# #.#.# .###. ..#.. ..#..",
        ["ц"] = "4 #..#. #..#. #..#. #..#. ##### ....#",
        ["ч"] = "4 #...# #...# .#### ....# ....#",
        ["ш"] = "4 #.#.# #.#.# #.#.# #.#.# #####",
        ["щ"] = "4 #.#.#. #.#.#. #.#.#. #.#.#. ###### .....#",
        ["ъ"] = "4 ##... .###. .#..# .#..# .###.",
        ["ы"] = "4 #...# ###.# #.#.# #.#.# ###.#",
        ["ь"] = "4 #... ###. #..# #..# ###.",
        ["э"] = "4 ###. ...# .### ...# ###.",
        ["ю"] = "4 #..##. #.#..# ###..# #.#..# #..##.",
        ["я"] = "4 .#### #...# .#### .#..# #...#",
        ["є"] = "4 .### #... ###. #... .###",
        ["ђ"] = ".#... ####. .#... .###. .#..# .#..# .#..# ....# ...#.",
        ["ћ"] = ".#... ####. .#... .###. .#..# .#..# .#..#",
        ["љ"] = "4 .##... .#.#.. .#.##. .#.#.# #..##.",
        ["њ"] = "4 #..#.. #..#.. #####. #..#.# #..##.",
        ["џ"] = "4 #...# #...# #...# #...# ##### ..#..",
        ["ґ"] = "3 ...# #### #... #... #... #...",
        ["ї"] = "#.# ... .#. .#. .#. .#. .#.",
        ["Ї"] = "0 #.# ... ### .#. .#. .#. .#. .#. ###",
    };

    // Letters that share a shape with another glyph.
    static readonly Dictionary<char, char> Same = new()
    {
        ['А'] = 'A', ['В'] = 'B', ['Е'] = 'E', ['К'] = 'K', ['М'] = 'M', ['Н'] = 'H', ['О'] = 'O', ['Р'] = 'P',
        ['С'] = 'C', ['Т'] = 'T', ['Х'] = 'X', ['Ѕ'] = 'S', ['І'] = 'I', ['Ј'] = 'J',
        ['а'] = 'a', ['е'] = 'e', ['о'] = 'o', ['р'] = 'p', ['с'] = 'c', ['у'] = 'y', ['х'] = 'x', ['ѕ'] = 's',
        ['і'] = 'i', ['ј'] = 'j',
    };

    // Letters made of a base letter and a mark above it.
    static readonly Dictionary<char, (char Base, string Mark)> Marked = new()
    {
        ['Ѐ'] = ('E', "grave"), ['Ё'] = ('E', "dots"), ['Ѓ'] = ('Г', "acute"), ['Ќ'] = ('K', "acute"),
        ['Ѝ'] = ('И', "grave"), ['Ў'] = ('У', "breve"), ['Й'] = ('И', "breve"),
        ['ѐ'] = ('e', "grave"), ['ё'] = ('e', "dots"), ['ѓ'] = ('г', "acute"), ['ќ'] = ('к', "acute"),
        ['ѝ'] = ('и', "grave"), ['ў'] = ('y', "breve"), ['й'] = ('и', "breve"),
    };

    /// <summary>
    /// Ink is indexed column first, [x, y], and spans W by LineHeight, so a glyph carries its own
    /// vertical place in the line and is drawn without an offset.
    /// </summary>
    public sealed record Glyph(char Ch, int W, bool[,] Ink)
    {
        /// <summary>
        /// Top left corner in the sheet, filled in by Build; both are 0 until then.
        /// </summary>
        public int X, Y;
        /// <summary>
        /// One blank column follows the ink, which keeps neighbouring letters apart.
        /// </summary>
        public int Advance => W + 1;
    }

    /// <summary>
    /// Filled on first use and kept, so Build and Text share the same Glyph objects and the
    /// positions Build sets stay in them.
    /// </summary>
    static Dictionary<char, Glyph>? glyphs;
    public static Dictionary<char, Glyph> Glyphs => glyphs ??= BuildGlyphs();

    static Glyph Parse(char ch, string def)
    {
        var tok = def.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        int top = 2;
        // A leading number is the first row, not a row of ink; rows hold '#' and '.', so they
        // never parse as a number. "4 .###. ....# .#### #...# .####" therefore starts at row 4 and
        // ends at row 8, just above the baseline.
        if (int.TryParse(tok[0], out int t)) { top = t; tok.RemoveAt(0); }
        // The widest row sets the width, so a shorter row simply leaves blank columns on its
        // right.
        int w = tok.Max(r => r.Length);
        var ink = new bool[w, LineHeight];
        for (int r = 0; r < tok.Count; r++)
            for (int x = 0; x < tok[r].Length; x++)
                if (tok[r][x] == '#') ink[x, top + r] = true;
        return new Glyph(ch, w, ink);
    }

    static Dictionary<char, Glyph> BuildGlyphs()
    {
        var g = new Dictionary<char, Glyph>();
        // Just the first character of a key names the glyph, so keys must be single characters; a
        // longer one would overwrite the glyph of its first letter.
        foreach (var (k, v) in Defs) g[k[0]] = Parse(k[0], v);
        // The copy has its own Ch, X and Y but shares the Ink array with its source, so the letter
        // gets its own place in the sheet. The source must already be in g, or the lookup throws.
        foreach (var (k, v) in Same) g[k] = g[v] with { Ch = k };
        foreach (var (k, (b, mark)) in Marked)
        {
            var bg = g[b];
            // Cloned because the base letter still uses this array, perhaps along with a twin from
            // Same; drawing into it directly would put the mark on those letters too.
            var ink = (bool[,])bg.Ink.Clone();
            bool cap = char.IsUpper(k);
            // Marks sit in the two rows above the letter: rows 0 and 1 over capitals, which start
            // at row 2, and rows 2 and 3 over small letters, which start at row 4. For a 5-wide
            // base mid is 2, so a breve on a small letter inks columns 1 and 3 of row 2 and column
            // 2 of row 3.
            int row = cap ? 0 : 2, mid = bg.W / 2;
            // Clips sideways, because a mark does not widen the glyph: it keeps the base's width
            // and advance.
            void Dot(int x, int y) { if (x >= 0 && x < bg.W) ink[x, y] = true; }
            switch (mark)
            {
                case "dots": Dot(mid - 1, row); Dot(mid + 1, row); break;
                case "acute": Dot(mid + 1, row); Dot(mid, row + 1); break;
                case "grave": Dot(mid - 1, row); Dot(mid, row + 1); break;
                case "breve": Dot(mid - 1, row); Dot(mid + 1, row); Dot(mid, row + 1); break;
            }
            // Dots are left out because they fill row 0 alone and row 1 already parts them from
            // the letter. A breve reaches row 1 at mid, directly above the pixel cleared here; the
            // other marks pass -1, which changes nothing.
            if (cap && mark != "dots") ClearRow(ink, bg.W, 2, mark == "breve" ? mid : -1);
            g[k] = new Glyph(k, bg.W, ink);
        }
        return g;
    }

    // Caps with a two-row mark lose the middle of their top row so the mark stays apart.
    static void ClearRow(bool[,] ink, int w, int row, int x)
    {
        // Clears a single pixel of the row, and none when x falls outside the glyph.
        if (x >= 0 && x < w) ink[x, row] = false;
    }

    /// <summary>
    /// The least the font must cover, not the whole of it: Build stops if one of these is missing,
    /// while further glyphs in Defs are packed without being listed. The space is absent because
    /// text only advances over it.
    /// </summary>
    public static IEnumerable<char> RequiredSet()
    {
        for (char c = 'A'; c <= 'Z'; c++) yield return c;
        for (char c = 'a'; c <= 'z'; c++) yield return c;
        for (char c = '0'; c <= '9'; c++) yield return c;
        for (int c = 0x400; c <= 0x45f; c++) yield return (char)c;
        yield return 'Ґ'; yield return 'ґ';
        foreach (var c in "«»—…№’!?:;,.()%+-/'\"←→↑↓✚") yield return c;
    }

    public static void Build(string fontDir)
    {
        var g = Glyphs;
        // Checked before anything is written, so a gap in the font ends the build with the missing
        // characters named and leaves the earlier output files alone.
        var missing = RequiredSet().Where(c => !g.ContainsKey(c)).ToList();
        if (missing.Count > 0) throw new InvalidOperationException("font lacks: " + new string(missing.ToArray()));
        // Sorting by character code makes the sheet and the JSON come out in the same order
        // whatever the order of the tables above.
        var order = g.Values.OrderBy(x => x.Ch).ToList();
        const int sheetW = 256;
        int x = 0, y = 0;
        foreach (var gl in order)
        {
            // Fills rows from left to right, with a blank pixel between glyphs and between rows so
            // that neighbours do not touch. At x = 252 a 4-wide glyph still fits, ending exactly
            // at 256, while a 5-wide one starts a new row 13 pixels lower.
            if (x + gl.W > sheetW) { x = 0; y += LineHeight + 1; }
            gl.X = x; gl.Y = y;
            x += gl.W + 1;
        }
        // y is the top of the last row, so adding one line height closes the sheet without a gap
        // below it.
        int h = y + LineHeight;
        var px = new uint[sheetW * h];
        // A second pass, since the height of the sheet is known only once every glyph has its
        // place. Ink is written with all bits set, so the order of the colour channels makes no
        // difference.
        foreach (var gl in order)
            for (int j = 0; j < LineHeight; j++)
                for (int i = 0; i < gl.W; i++)
                    if (gl.Ink[i, j]) px[(gl.Y + j) * sheetW + gl.X + i] = 0xffffffffu;
        Png.Write(Path.Combine(fontDir, "meadow.png"), sheetW, h, px);
        var sb = new StringBuilder();
        sb.Append($"{{\n  \"lineHeight\": {LineHeight}, \"baseline\": {Baseline}, \"spaceAdvance\": {SpaceAdvance},\n  \"glyphs\": [\n");
        for (int i = 0; i < order.Count; i++)
        {
            var gl = order[i];
            string ch = System.Text.Json.JsonSerializer.Serialize(gl.Ch.ToString(), new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
            sb.Append($"    {{ \"ch\": {ch}, \"x\": {gl.X}, \"y\": {gl.Y}, \"w\": {gl.W}, \"h\": {LineHeight}, \"advance\": {gl.Advance} }}");
            // JSON allows no comma after the last element, so the last glyph gets a bare line
            // break.
            sb.Append(i + 1 < order.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        Directory.CreateDirectory(fontDir);
        File.WriteAllText(Path.Combine(fontDir, "meadow.json"), sb.ToString());
    }
}

// Draws text with the game font, for labels in previews and for lettering in pictures.
public static class Text
{
    /// <summary>
    /// Adds up the same steps that the pixel-array Draw takes, including 4 for an unknown
    /// character, so the two must change together. The blank column after the last glyph counts
    /// too: "Hi" is 6 + 2 = 8, though its ink is 7 wide. Scale and spacing of the canvas Draw are
    /// not included.
    /// </summary>
    public static int Width(string s)
    {
        int w = 0;
        foreach (var ch in s) w += ch == ' ' ? Font.SpaceAdvance : Font.Glyphs.TryGetValue(ch, out var g) ? g.Advance : 4;
        return w;
    }

    /// <summary>
    /// x, y is the top left of the 12-pixel line, not the baseline, so capitals begin at y + 2.
    /// Only inked pixels are written and the background shows through.
    /// </summary>
    public static void Draw(uint[] px, int stride, int x, int y, string s, uint col)
    {
        // The height follows from the array length, so stride must be the picture's true width and
        // not zero.
        int h = px.Length / stride;
        foreach (var ch in s)
        {
            if (ch == ' ') { x += Font.SpaceAdvance; continue; }
            if (!Font.Glyphs.TryGetValue(ch, out var g)) { x += 4; continue; }
            // Both axes are tested for each pixel; without the test on x, text running off the
            // right edge would reappear at the left of the next row.
            for (int j = 0; j < Font.LineHeight; j++)
                for (int i = 0; i < g.W; i++)
                    if (g.Ink[i, j] && x + i < stride && y + j < h && x + i >= 0 && y + j >= 0) px[(y + j) * stride + x + i] = col;
            x += g.Advance;
        }
    }

    /// <summary>
    /// Draws each font pixel as a square of scale by scale, and leaves clipping at the edges to the
    /// canvas.
    /// </summary>
    public static void Draw(Canvas c, int x, int y, string s, byte col, int scale = 1, int spacing = 0)
    {
        foreach (var ch in s)
        {
            if (ch == ' ') { x += Font.SpaceAdvance * scale; continue; }
            // Looked up directly, so a character without a glyph throws here; the pixel-array Draw
            // steps over it instead.
            var g = Font.Glyphs[ch];
            for (int j = 0; j < Font.LineHeight; j++)
                for (int i = 0; i < g.W; i++)
                    if (g.Ink[i, j]) c.Rect(x + i * scale, y + j * scale, scale, scale, col);
            // Spacing is in canvas pixels and is not scaled: at scale 2 and spacing 1, "i" moves
            // on by 2 * 2 + 1 = 5. It follows glyphs only, so a space stays 4 * scale wide.
            x += g.Advance * scale + spacing;
        }
    }
}
