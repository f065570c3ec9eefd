using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace MeadowHop.LevelGen;

// Turns the ASCII level layouts in tools/LevelGen/Levels/*.txt into Tiled maps under src/Game/Assets/Levels/.
//   dotnet run --project tools/LevelGen            # every layout
//   dotnet run --project tools/LevelGen -- Level1-1
// The layout format is described in tools/LevelGen/README.md.
public static class Program
{
    public static int Main(string[] args)
    {
        string root = FindRoot();
        string layouts = Path.Combine(root, "tools", "LevelGen", "Levels");
        string output = Path.Combine(root, "src", "Game", "Assets", "Levels");
        var files = Directory.GetFiles(layouts, "*.txt").Order(StringComparer.Ordinal)
            .Where(f => args.Length == 0 || args.Contains(Path.GetFileNameWithoutExtension(f)))
            .ToList();
        if (files.Count == 0) { Console.Error.WriteLine("no layout matches"); return 1; }
        int failed = 0;
        foreach (var file in files)
        {
            try
            {
                var layout = Surround.Apply(Layout.Parse(file));
                var json = Tmj.Write(layout);
                string target = Path.Combine(output, layout.Name + ".tmj");
                File.WriteAllText(target, json);
                Console.WriteLine($"{Path.GetFileName(file)} -> {Path.GetRelativePath(root, target)} ({layout.Width}x{layout.Height}, {layout.ObjectCount} objects)");
            }
            catch (LayoutException e)
            {
                Console.Error.WriteLine(e.Message);
                failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "MeadowHop.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("run from inside the repository");
    }
}

public sealed class LayoutException(string message) : Exception(message);

/// <summary>A map object to place: its class, where it sits (in grid cells) and its typed properties.</summary>
public sealed record Placed(char Symbol, string Class, int Col, int Row, Anchor Anchor, List<Prop> Props, string Name)
{
    public int Id { get; set; }
    /// <summary>Width in cells for rectangles (death lines), 0 for points.</summary>
    public int Span { get; init; }
    public int Rows { get; init; } = 1;
}

public enum Anchor { Foot, Centre, Rect }

public sealed record Prop(string Name, string Type, string Value);

/// <summary>What a symbol of the grid stands for.</summary>
public sealed record Meaning(string? Tile = null, string? Deco = null, string? Class = null, Anchor Anchor = Anchor.Foot, List<Prop>? Props = null, string Name = "");

public sealed class Layout
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public required string[] Grid { get; init; }
    public int Width => Grid[0].Length;
    public int Height => Grid.Length;
    /// <summary>The row whose open cells are pits with a death line (the layout's own bottom row).</summary>
    public int PitRow { get; init; } = -1;
    public List<Prop> MapProps { get; } = new();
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
        var blocks = new List<List<string>> { new() };
        var mapProps = new List<Prop>();
        var legend = new List<(int Line, char Symbol, string Text)>();
        var scenery = new List<(int Line, string[] Words)>();
        string section = "";
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i];
            if (section == "grid")
            {
                string row = raw.Trim();
                if (row == "end") { section = "done"; continue; }
                if (row.StartsWith("--", StringComparison.Ordinal)) { blocks.Add(new()); continue; }
                if (row.Length == 0 || row.StartsWith("//", StringComparison.Ordinal)) continue;
                if (row.Length < 2 || row[0] != '|' || row[^1] != '|') throw new LayoutException($"{path}:{i + 1}: a grid row is written between two '|'");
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
        blocks.RemoveAll(b => b.Count == 0);
        if (blocks.Count == 0) throw new LayoutException($"{path}: no grid");
        int height = blocks[0].Count;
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
                if (p.Name == "name") objName = p.Value;
                else props.Add(p);
            }
            layout.Legend[symbol] = new Meaning(Class: cls, Anchor: anchor, Props: props, Name: objName);
        }
        return layout;
    }

    // name=value or name:type=value; the type is guessed from the value when not given.
    private static Prop ParseProp(string path, int line, string text)
    {
        int eq = text.IndexOf('=');
        if (eq <= 0) throw new LayoutException($"{path}:{line}: \"{text}\" is not name=value");
        string left = text[..eq], value = text[(eq + 1)..];
        string type;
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

    public char At(int col, int row) => row < 0 || row >= Height || col < 0 || col >= Width ? ' ' : Grid[row][col];

    public Meaning? MeaningAt(int col, int row) => Legend.TryGetValue(At(col, row), out var m) ? m : null;
}

/// <summary>Writes the Tiled JSON map: a decoration layer, the ground layer and one object layer.</summary>
public static class Tmj
{
    // Local tile ids of meadow.tsj (see src/Game/Assets/Art/README.md).
    internal static readonly Dictionary<string, int> Ids = new()
    {
        ["grass_top"] = 0, ["grass_top_left"] = 1, ["grass_top_right"] = 2, ["edge_left"] = 3, ["edge_right"] = 4,
        ["fill"] = 5, ["fill_pebbles"] = 6, ["fill_roots"] = 7, ["bottom"] = 8, ["bottom_left"] = 9, ["bottom_right"] = 10,
        ["inner_corner_left"] = 11, ["inner_corner_right"] = 12, ["edge_left_foot"] = 13, ["edge_right_foot"] = 14,
        ["pillar_top"] = 15, ["slope_up1"] = 16, ["slope_down1"] = 17, ["slope_up2a"] = 18, ["slope_up2b"] = 19,
        ["slope_down2a"] = 20, ["slope_down2b"] = 21, ["pillar"] = 22, ["pillar_bottom"] = 23,
        ["under_slope_up1"] = 24, ["under_slope_down1"] = 25, ["under_slope_up2a"] = 26, ["under_slope_up2b"] = 27,
        ["under_slope_down2a"] = 28, ["under_slope_down2b"] = 29, ["single_block"] = 30, ["grass_top_thin"] = 31,
        ["plank_left"] = 32, ["plank_middle"] = 33, ["plank_right"] = 34, ["leaf_pad"] = 35, ["stone"] = 36, ["stone_mossy"] = 37,
        ["deco_pebbles"] = 38, ["deco_poppy"] = 39, ["deco_buttercup"] = 40, ["deco_bluebell"] = 41, ["deco_mushroom_red"] = 42,
        ["deco_mushrooms_brown"] = 43, ["deco_fence_left"] = 44, ["deco_fence_middle"] = 45, ["deco_fence_right"] = 46,
        ["deco_clover"] = 47, ["deco_daisy"] = 48, ["deco_acorn"] = 49,
    };

    public static string Write(Layout layout)
    {
        int w = layout.Width, h = layout.Height;
        var ground = new int[w * h];
        var deco = new int[w * h];
        var objects = new List<Placed>();
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
            {
                char ch = layout.At(col, row);
                if (ch == ' ') continue;
                var m = layout.MeaningAt(col, row) ?? throw new LayoutException($"{layout.File}: grid row {row + 1}, column {col + 1}: unknown symbol '{ch}'");
                if (m.Tile != null) ground[row * w + col] = Gid(TileFor(layout, col, row, m.Tile));
                else if (m.Deco != null) deco[row * w + col] = Gid(DecoFor(layout, col, row, m.Deco));
                else if (m.Class == "DeathLine")
                {
                    if (layout.At(col - 1, row) == ch) continue;
                    int span = 1;
                    while (layout.At(col + span, row) == ch) span++;
                    objects.Add(new Placed(ch, m.Class, col, row, Anchor.Rect, m.Props ?? [], m.Name) { Span = span });
                }
                else if (m.Class != null) objects.Add(new Placed(ch, m.Class, col, row, m.Anchor, [.. m.Props ?? []], m.Name));
            }
        AddPitLines(layout, objects);
        Check(layout, objects);
        // Dressing comes after the layout's own objects, so their ids (and the pairs that name them) stay put.
        var dress = Scenery.Dress(layout, ground, deco, objects, Gid);

        int nextId = 1;
        foreach (var o in objects) o.Id = nextId++;
        layout.ObjectCount = objects.Count;

        var map = new JsonObject
        {
            ["compressionlevel"] = -1,
            ["height"] = h,
            ["infinite"] = false,
            ["layers"] = Layers(layout, dress, deco, ground, objects),
            ["nextlayerid"] = dress.Behind.Count + dress.Front.Count + 4,
            ["nextobjectid"] = nextId,
            ["orientation"] = "orthogonal",
            ["properties"] = Properties(layout, layout.MapProps, objects),
            ["renderorder"] = "right-down",
            ["tiledversion"] = "1.10.2",
            ["tileheight"] = 16,
            ["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = "meadow.tsj" }),
            ["tilewidth"] = 16,
            ["type"] = "map",
            ["version"] = "1.10",
            ["width"] = w,
        };
        if (layout.MapProps.Count == 0) map.Remove("properties");
        return Format(map);
    }

    // Tiled's stacking from the back: backdrop landmarks, surface decoration, the ground, what is buried in it, objects.
    private static JsonArray Layers(Layout l, Dressing dress, int[] deco, int[] ground, List<Placed> objects)
    {
        int w = l.Width, h = l.Height, id = 1;
        var layers = new JsonArray();
        foreach (var d in dress.Behind) layers.Add(TileLayer(id++, d, w, h));
        layers.Add(TileLayer(id++, new DecoLayer("Decoration", deco), w, h));
        layers.Add(TileLayer(id++, new DecoLayer("Ground", ground), w, h));
        foreach (var d in dress.Front) layers.Add(TileLayer(id++, d, w, h));
        layers.Add(ObjectLayer(id, "Objects", l, objects));
        return layers;
    }

    private static int Gid(string tile) => Ids.TryGetValue(tile, out var id) ? id + 1 : throw new LayoutException($"no tile named {tile}");

    private static bool IsEarth(Layout l, int col, int row) => l.MeaningAt(col, row)?.Tile is "earth";

    /// <summary>Earth, slopes and stones: what terrain tiles join up with.</summary>
    private static bool IsSolid(Layout l, int col, int row) => l.MeaningAt(col, row)?.Tile is { } t && t is not ("plank" or "leaf_pad");

    private static string TileFor(Layout l, int col, int row, string tile)
    {
        switch (tile)
        {
            case "plank":
                bool left = l.MeaningAt(col - 1, row)?.Tile == "plank", right = l.MeaningAt(col + 1, row)?.Tile == "plank";
                return left && right ? "plank_middle" : left ? "plank_right" : right ? "plank_left" : "plank_middle";
            case "earth":
                return Earth(l, col, row);
            default:
                return tile;
        }
    }

    // The painted terrain tiles read their neighbourhood: grass where the sky is above, walls where air is beside.
    private static string Earth(Layout l, int col, int row)
    {
        bool up = IsSolid(l, col, row - 1), down = IsSolid(l, col, row + 1) || row == l.Height - 1;
        bool left = IsSolid(l, col - 1, row) || col == 0, right = IsSolid(l, col + 1, row) || col == l.Width - 1;
        string? above = l.MeaningAt(col, row - 1)?.Tile;
        if (above is not null && above.StartsWith("slope_", StringComparison.Ordinal)) return "under_" + above;
        if (!up)
        {
            if (!left && !right) return down ? "pillar_top" : "single_block";
            if (!left) return "grass_top_left";
            if (!right) return "grass_top_right";
            if (IsEarth(l, col - 1, row - 1)) return "inner_corner_left";
            if (IsEarth(l, col + 1, row - 1)) return "inner_corner_right";
            return down ? "grass_top" : "grass_top_thin";
        }
        if (!down)
        {
            if (!left && !right) return "pillar_bottom";
            if (!left) return "bottom_left";
            if (!right) return "bottom_right";
            return "bottom";
        }
        if (!left && !right) return "pillar";
        if (!left) return IsSolid(l, col - 1, row + 1) ? "edge_left_foot" : "edge_left";
        if (!right) return IsSolid(l, col + 1, row + 1) ? "edge_right_foot" : "edge_right";
        // Roots and pebbles are strewn in by the scenery, denser under the grass.
        return "fill";
    }

    private static string DecoFor(Layout l, int col, int row, string deco)
    {
        if (deco != "fence") return deco;
        bool left = l.MeaningAt(col - 1, row)?.Deco == "fence", right = l.MeaningAt(col + 1, row)?.Deco == "fence";
        return left && right ? "deco_fence_middle" : left ? "deco_fence_right" : right ? "deco_fence_left" : "deco_fence_middle";
    }

    // Every pit that opens through the bottom of the map gets a death line across its floor.
    private static void AddPitLines(Layout l, List<Placed> objects)
    {
        int bottom = l.PitRow >= 0 ? l.PitRow : l.Height - 1;
        for (int col = 0; col < l.Width; col++)
        {
            if (IsSolid(l, col, bottom)) continue;
            int span = 1;
            while (col + span < l.Width && !IsSolid(l, col + span, bottom)) span++;
            bool covered = objects.Any(o => o.Class == "DeathLine" && o.Col <= col && o.Col + o.Span >= col + span);
            if (!covered) objects.Add(new Placed('~', "DeathLine", col, bottom - 1, Anchor.Rect, [], "") { Span = span, Rows = 2 });
            col += span - 1;
        }
    }

    private static void Check(Layout l, List<Placed> objects)
    {
        int starts = objects.Count(o => o.Class == "HeroStart");
        if (starts != 1) throw new LayoutException($"{l.File}: needs exactly one HeroStart (H), has {starts}");
        if (!objects.Any(o => o.Class == "WinPoint")) throw new LayoutException($"{l.File}: has no WinPoint (W)");
        foreach (var o in objects)
            if (o.Anchor == Anchor.Foot && l.MeaningAt(o.Col, o.Row + 1)?.Tile is null)
                throw new LayoutException($"{l.File}: grid row {o.Row + 1}, column {o.Col + 1}: {o.Class} '{o.Symbol}' stands on nothing");
    }

    private static JsonObject TileLayer(int id, DecoLayer layer, int w, int h)
    {
        var o = new JsonObject
        {
            ["data"] = new JsonArray(layer.Data.Select(v => (JsonNode)v).ToArray()),
            ["height"] = h,
            ["id"] = id,
            ["name"] = layer.Name,
        };
        if (layer.OffsetX != 0) o["offsetx"] = layer.OffsetX;
        if (layer.OffsetY != 0) o["offsety"] = layer.OffsetY;
        o["opacity"] = layer.Opacity;
        o["type"] = "tilelayer";
        o["visible"] = true;
        o["width"] = w;
        o["x"] = 0;
        o["y"] = 0;
        return o;
    }

    private static JsonObject ObjectLayer(int id, string name, Layout l, List<Placed> objects)
    {
        var list = new JsonArray();
        foreach (var o in objects)
        {
            double x, y, width = 0, height = 0;
            bool point = true;
            switch (o.Anchor)
            {
                case Anchor.Centre: x = (o.Col + 0.5) * 16; y = (o.Row + 0.5) * 16; break;
                case Anchor.Rect: x = o.Col * 16; y = o.Row * 16; width = o.Span * 16; height = o.Rows * 16; point = false; break;
                default: x = (o.Col + 0.5) * 16; y = (o.Row + 1) * 16; break;
            }
            var props = new List<Prop>(o.Props);
            if (o.Class == "Cloud")
            {
                if (!props.Any(p => p.Name == "startX")) props.Add(new Prop("startX", "float", "-4"));
                if (!props.Any(p => p.Name == "endX")) props.Add(new Prop("endX", "float", (l.Width + 4).ToString(CultureInfo.InvariantCulture)));
            }
            var obj = new JsonObject
            {
                ["class"] = o.Class,
                ["height"] = height,
                ["id"] = o.Id,
                ["name"] = o.Name,
            };
            if (point) obj["point"] = true;
            if (props.Count > 0) obj["properties"] = Properties(l, props, null);
            obj["rotation"] = 0;
            // Tiled 1.10 reads the class from "type"; older readers and ours take "class".
            obj["type"] = o.Class;
            obj["visible"] = true;
            obj["width"] = width;
            obj["x"] = x;
            obj["y"] = y;
            list.Add(obj);
        }
        return new JsonObject
        {
            ["draworder"] = "topdown",
            ["id"] = id,
            ["name"] = name,
            ["objects"] = list,
            ["opacity"] = 1,
            ["type"] = "objectgroup",
            ["visible"] = true,
            ["x"] = 0,
            ["y"] = 0,
        };
    }

    private static JsonArray Properties(Layout l, List<Prop> props, List<Placed>? _)
    {
        var arr = new JsonArray();
        foreach (var p in props.OrderBy(p => p.Name, StringComparer.Ordinal))
        {
            JsonNode value = p.Type switch
            {
                "int" => long.Parse(p.Value, CultureInfo.InvariantCulture),
                "float" => double.Parse(p.Value, CultureInfo.InvariantCulture),
                "bool" => p.Value == "true",
                "object" => ObjectRef(l, p.Value),
                _ => p.Value,
            };
            arr.Add(new JsonObject { ["name"] = p.Name, ["type"] = p.Type, ["value"] = value });
        }
        return arr;
    }

    // An object property names another symbol of the legend; it must stand exactly once in the grid.
    private static long ObjectRef(Layout l, string symbol)
    {
        if (symbol.Length != 1) throw new LayoutException($"{l.File}: object property value \"{symbol}\" must be one grid symbol");
        var found = new List<(int Col, int Row)>();
        for (int row = 0; row < l.Height; row++)
            for (int col = 0; col < l.Width; col++)
                if (l.At(col, row) == symbol[0]) found.Add((col, row));
        if (found.Count != 1) throw new LayoutException($"{l.File}: symbol '{symbol}' must stand once in the grid to be named, it stands {found.Count} times");
        return Resolve(l, found[0].Col, found[0].Row);
    }

    // Ids are given in grid order (row by row), the order Write collects the objects in; pit lines come last.
    private static long Resolve(Layout l, int col, int row)
    {
        long id = 0;
        for (int r = 0; r < l.Height; r++)
            for (int c = 0; c < l.Width; c++)
            {
                char ch = l.At(c, r);
                var m = l.MeaningAt(c, r);
                if (m?.Class == null) continue;
                if (m.Class == "DeathLine" && l.At(c - 1, r) == ch) continue;
                id++;
                if (r == row && c == col) return id;
            }
        throw new LayoutException($"{l.File}: no object at row {row + 1}, column {col + 1}");
    }

    // Tiled's own layout: one property per line, tile data kept on one line per map row.
    private static string Format(JsonObject map)
    {
        var text = map.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        var sb = new StringBuilder();
        int width = (int)map["width"]!;
        // Collapse the long data arrays into rows of the map's width.
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.TrimEnd().EndsWith("\"data\": [", StringComparison.Ordinal))
            {
                sb.Append(line.TrimEnd()).Append('\n');
                string indent = line[..(line.Length - line.TrimStart().Length)] + "  ";
                var values = new List<string>();
                i++;
                while (!lines[i].TrimStart().StartsWith(']')) values.Add(lines[i++].Trim().TrimEnd(','));
                for (int v = 0; v < values.Count; v += width)
                {
                    sb.Append(indent).Append(string.Join(",", values.Skip(v).Take(width)));
                    sb.Append(v + width < values.Count ? ",\n" : "\n");
                }
                sb.Append(lines[i].TrimEnd()).Append('\n');
                continue;
            }
            sb.Append(line.TrimEnd()).Append('\n');
        }
        return sb.ToString();
    }
}
