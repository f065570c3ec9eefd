/*
 * Turns one text level into a Layout: a rectangular grid of characters plus a legend that gives a
 * character a tile, a decoration or an object class. Parse reads the lines section by section,
 * joins the grid's blocks side by side, and only then lays the level's own legend over a fresh set
 * of defaults. Properties from either section go through ParseProp, and malformed text ends in a
 * LayoutException naming the path. Later steps read cells through At and MeaningAt, which also
 * answer for positions outside the grid, so neighbour checks need no bounds tests.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace MeadowHop.LevelGen;

/// <summary>
/// Program catches this type per layout, so one bad level is reported and the others are still
/// written; another exception type ends the run.
/// </summary>
public sealed class LayoutException(string message) : Exception(message);

/// <summary>A map object to place: its class, where it sits (in grid cells) and its typed properties.</summary>
public sealed record Placed(char Symbol, string Class, int Col, int Row, Anchor Anchor, List<Prop> Props, string Name)
{
    /// <summary>
    /// Stays 0 until Tmj.Write has collected all objects and numbers them from 1 in list order.
    /// </summary>
    public int Id { get; set; }
    /// <summary>Width in cells for rectangles (death lines), 0 for points.</summary>
    public int Span { get; init; }
    /// <summary>
    /// Height in cells, used for rectangles only; the death lines added for pits take 2.
    /// </summary>
    public int Rows { get; init; } = 1;
}

/// <summary>
/// Chooses which point of the cell becomes the object's position: bottom middle, middle, or the top
/// left corner of a rectangle with a size.
/// </summary>
public enum Anchor { Foot, Centre, Rect }

/// <summary>
/// Value stays text here; Tmj.Properties converts it by Type when the map is written.
/// </summary>
public sealed record Prop(string Name, string Type, string Value);

/// <summary>What a symbol of the grid stands for.</summary>
public sealed record Meaning(string? Tile = null, string? Deco = null, string? Class = null, Anchor Anchor = Anchor.Foot, List<Prop>? Props = null, string Name = "");

public sealed class Layout
{
    public required string Name { get; init; }
    public required string File { get; init; }
    /// <summary>
    /// Needs at least one row and equal widths, because Width is read from the first row alone;
    /// Parse enforces both.
    /// </summary>
    public required string[] Grid { get; init; }
    public int Width => Grid[0].Length;
    public int Height => Grid.Length;
    /// <summary>The row whose open cells are pits with a death line (the layout's own bottom row).</summary>
    public int PitRow { get; init; } = -1;
    public List<Prop> MapProps { get; } = new();
    /// <summary>
    /// Defaults builds a new dictionary on each call, so a symbol redefined in one level does not
    /// leak into the next.
    /// </summary>
    public Dictionary<char, Meaning> Legend { get; } = Defaults();
    public int ObjectCount { get; set; }
    /// <summary>Lines of the "scenery" section: the soil theme and the landmarks, each with its file line.</summary>
    public List<(int Line, string[] Words)> Scenery { get; } = new();

    // Symbols every layout knows; a layout's own legend may add or replace any of them.
    public static Dictionary<char, Meaning> Defaults() => new()
    {
        ['#'] = new(Tile: "earth"),
        ['/'] = new(Tile: "slope_up1"), ['\\'] = new(Tile: "slope_down1"),
        ['u'] = new(Tile: "slope_up2a"), ['U'] = new(Tile: "slope_up2b"),
        ['D'] = new(Tile: "slope_down2a"), ['d'] = new(Tile: "slope_down2b"),
        ['='] = new(Tile: "plank"), ['o'] = new(Tile: "leaf_pad"),
        ['S'] = new(Tile: "stone"), ['M'] = new(Tile: "stone_mossy"),
        ['.'] = new(Deco: "deco_pebbles"), ['p'] = new(Deco: "deco_poppy"), ['y'] = new(Deco: "deco_buttercup"),
        ['l'] = new(Deco: "deco_bluebell"), ['m'] = new(Deco: "deco_mushroom_red"), ['n'] = new(Deco: "deco_mushrooms_brown"),
        ['f'] = new(Deco: "fence"), ['c'] = new(Deco: "deco_clover"), ['z'] = new(Deco: "deco_daisy"), ['k'] = new(Deco: "deco_acorn"),
        ['H'] = new(Class: "HeroStart"),
        ['C'] = new(Class: "CheckPoint"),
        ['+'] = new(Class: "LifeItem", Anchor: Anchor.Centre),
        ['B'] = new(Class: "Bug", Props: [new("enemyName", "string", "Bug"), new("direction", "bool", "true")]),
        ['b'] = new(Class: "Bug", Props: [new("enemyName", "string", "Bug"), new("direction", "bool", "false")]),
        ['E'] = new(Class: "Bug", Props: [new("enemyName", "string", "Beetle"), new("direction", "bool", "true")]),
        ['e'] = new(Class: "Bug", Props: [new("enemyName", "string", "Beetle"), new("direction", "bool", "false")]),
        ['A'] = new(Class: "BlackAnt", Props: [new("direction", "bool", "true")]),
        ['a'] = new(Class: "BlackAnt", Props: [new("direction", "bool", "false")]),
        ['F'] = new(Class: "Flower"),
        ['W'] = new(Class: "WinPoint"),
        ['g'] = new(Class: "Grass"),
        ['Q'] = new(Class: "Cloud", Anchor: Anchor.Centre),
        ['~'] = new(Class: "DeathLine", Anchor: Anchor.Rect),
    };

    public static Layout Parse(string path)
    {
        var lines = System.IO.File.ReadAllLines(path);
        string name = Path.GetFileNameWithoutExtension(path);
        // The last block is the one being filled; a line starting with "--" opens another.
        var blocks = new List<List<string>> { new() };
        var mapProps = new List<Prop>();
        var legend = new List<(int Line, char Symbol, string Text)>();
        var scenery = new List<(int Line, string[] Words)>();
        string section = "";
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i];
            // Grid lines are handled before the section keywords are tested, so only "end" leaves
            // this section. Trimming cannot eat open cells at a row's ends, because the bars
            // enclose them.
            if (section == "grid")
            {
                string row = raw.Trim();
                if (row == "end") { section = "done"; continue; }
                if (row.StartsWith("--", StringComparison.Ordinal)) { blocks.Add(new()); continue; }
                if (row.Length == 0 || row.StartsWith("//", StringComparison.Ordinal)) continue;
                if (row.Length < 2 || row[0] != '|' || row[^1] != '|') throw new LayoutException($"{path}:{i + 1}: a grid row is written between two '|'");
                // Widths are compared within one block only, since blocks are joined sideways and
                // may differ. The bars do not count: "|ab#|" is 3 wide.
                if (blocks[^1].Count > 0 && blocks[^1][0].Length != row.Length - 2)
                    throw new LayoutException($"{path}:{i + 1}: this row is {row.Length - 2} wide, the rows above it {blocks[^1][0].Length}");
                blocks[^1].Add(row[1..^1]);
                continue;
            }
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            if (line is "legend" or "grid" or "properties" or "scenery") { section = line; continue; }
            switch (section)
            {
                case "properties":
                    mapProps.Add(ParseProp(path, i + 1, line));
                    break;
                case "legend":
                    // Entries wait in a list because the Layout whose legend they change can only
                    // be built once the grid is complete; the line number is kept for errors found
                    // then.
                    legend.Add((i + 1, line[0], line[1..].Trim()));
                    break;
                case "scenery":
                    scenery.Add((i + 1, line.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
                    break;
                case "done":
                    throw new LayoutException($"{path}:{i + 1}: text after the grid's end");
                default:
                    throw new LayoutException($"{path}:{i + 1}: expected \"properties\", \"legend\", \"scenery\" or \"grid\"");
            }
        }
        // A "--" before the first row or after the last leaves an empty block, which would
        // otherwise fail the height test below.
        blocks.RemoveAll(b => b.Count == 0);
        if (blocks.Count == 0) throw new LayoutException($"{path}: no grid");
        int height = blocks[0].Count;
        // Row r of the result takes row r of each block, so heights must agree: blocks of 40 and
        // 30 columns, both 10 rows high, give 10 rows of 70.
        if (blocks.Any(b => b.Count != height)) throw new LayoutException($"{path}: every block of the grid must have {height} rows");
        // Blocks stand side by side, left to right, so long levels stay readable in short lines.
        var grid = Enumerable.Range(0, height).Select(r => string.Concat(blocks.Select(b => b[r]))).ToArray();
        var layout = new Layout { Name = name, File = path, Grid = grid };
        layout.MapProps.AddRange(mapProps);
        layout.Scenery.AddRange(scenery);
        foreach (var (line, symbol, rest) in legend)
        {
            var words = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) throw new LayoutException($"{path}:{line}: symbol '{symbol}' means nothing");
            string cls = words[0];
            var props = new List<Prop>();
            string objName = "";
            var anchor = cls is "LifeItem" or "Cloud" ? Anchor.Centre : Anchor.Foot;
            foreach (var w in words.Skip(1))
            {
                var p = ParseProp(path, line, w);
                // "name" becomes the object's own name in the map instead of one of its
                // properties.
                if (p.Name == "name") objName = p.Value;
                else props.Add(p);
            }
            // The whole meaning is replaced, not merged: giving '#' a class here would drop its
            // earth tile. When a symbol is listed twice, the later entry stands.
            layout.Legend[symbol] = new Meaning(Class: cls, Anchor: anchor, Props: props, Name: objName);
        }
        return layout;
    }

    // name=value or name:type=value; the type is guessed from the value when not given.
    private static Prop ParseProp(string path, int line, string text)
    {
        // The first '=' splits the text, so a value may contain more of them; an index of 0 means
        // an empty name and is refused as well.
        int eq = text.IndexOf('=');
        if (eq <= 0) throw new LayoutException($"{path}:{line}: \"{text}\" is not name=value");
        string left = text[..eq], value = text[(eq + 1)..];
        string type;
        // Only the part left of '=' is searched, so a colon inside the value survives.
        // "to:object=C" gives the name to, type object and value C, while "speed=1.5" fails as a
        // long, parses as a double and becomes float.
        int colon = left.IndexOf(':');
        if (colon >= 0) { type = left[(colon + 1)..]; left = left[..colon]; }
        else if (value is "true" or "false") type = "bool";
        else if (long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) type = "int";
        else if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _)) type = "float";
        else type = "string";
        if (type is not ("string" or "int" or "float" or "bool" or "object"))
            throw new LayoutException($"{path}:{line}: unknown property type {type}");
        return new Prop(left, type, value);
    }

    /// <summary>
    /// Outside the grid reads as a space, the same as open air.
    /// </summary>
    public char At(int col, int row) => row < 0 || row >= Height || col < 0 || col >= Width ? ' ' : Grid[row][col];

    /// <summary>
    /// Null for a space, which has no legend entry, and for an unknown symbol; Tmj.Write skips
    /// spaces first, so there null can only mean unknown.
    /// </summary>
    public Meaning? MeaningAt(int col, int row) => Legend.TryGetValue(At(col, row), out var m) ? m : null;
}
