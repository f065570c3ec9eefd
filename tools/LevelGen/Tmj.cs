using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace MeadowHop.LevelGen;

/// <summary>Writes the Tiled JSON map: a decoration layer, the ground layer and one object layer.</summary>
public static class Tmj
{
    /// <summary>Local tile ids of the tileset, by the name each tile carries in meadow.tsj.</summary>
    internal static IReadOnlyDictionary<string, int> Ids => ids ??= TileIds.Read(Path.Combine(Program.FindRoot(), "src", "Game", "Assets", "Levels", "meadow.tsj"));
    /// <summary>
    /// Filled on first use and kept for the whole run, so the tileset is read once however many
    /// layouts are written.
    /// </summary>
    private static IReadOnlyDictionary<string, int>? ids;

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
        AddPitBrambles(layout, deco);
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
            ["nextlayerid"] = dress.Behind.Count + dress.Front.Count + (DeepLayer(layout) != null ? 5 : 4),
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
        if (DeepLayer(l) is { } deep) layers.Add(TileLayer(id++, deep, w, h));
        layers.Add(ObjectLayer(id, "Objects", l, objects));
        return layers;
    }

    /// <summary>
    /// Adds 1 because the tileset's firstgid is 1 and 0 is kept for an empty cell: local tile 0 is
    /// stored as 1.
    /// </summary>
    private static int Gid(string tile) => Ids.TryGetValue(tile, out var id) ? id + 1 : throw new LayoutException($"no tile named {tile}");

    /// <summary>
    /// Narrower than IsSolid: slopes and stones do not count.
    /// </summary>
    private static bool IsEarth(Layout l, int col, int row) => l.MeaningAt(col, row)?.Tile is "earth";

    /// <summary>Earth, slopes and stones: what terrain tiles join up with.</summary>
    private static bool IsSolid(Layout l, int col, int row) => l.MeaningAt(col, row)?.Tile is { } t && t is not ("plank" or "leaf_pad");

    private static string TileFor(Layout l, int col, int row, string tile)
    {
        switch (tile)
        {
            case "plank":
                // A neighbour on one side makes this the opposite end: with a plank only to the
                // left, it is the right end. A lone plank uses the middle piece.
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
            // The floor a pit drops to is brambles, not grass: it reads as the death it is.
            if (l.PitRow >= 0 && row == l.PitRow + 1 + Surround.PitDepth) return "pit_floor";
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
        // Only fences join up with their neighbours. The end pieces follow the rule of planks: a
        // neighbour only on the left makes this the right end.
        if (deco != "fence") return deco;
        bool left = l.MeaningAt(col - 1, row)?.Deco == "fence", right = l.MeaningAt(col + 1, row)?.Deco == "fence";
        return left && right ? "deco_fence_middle" : left ? "deco_fence_right" : right ? "deco_fence_left" : "deco_fence_middle";
    }

    // Every pit that opens through the bottom of the map gets a death line across its floor.
    private static void AddPitLines(Layout l, List<Placed> objects)
    {
        // After Surround the pits have a floor further down and the map's last row is solid, so
        // the gaps must be looked for in the layout's own bottom row. Without a PitRow, the last
        // row of the map serves.
        int bottom = l.PitRow >= 0 ? l.PitRow : l.Height - 1;
        for (int col = 0; col < l.Width; col++)
        {
            if (IsSolid(l, col, bottom)) continue;
            int span = 1;
            while (col + span < l.Width && !IsSolid(l, col + span, bottom)) span++;
            // A death line drawn by hand suppresses this one only if it spans the whole gap by
            // itself; just its columns are compared, not its row.
            bool covered = objects.Any(o => o.Class == "DeathLine" && o.Col <= col && o.Col + o.Span >= col + span);
            // The line starts one row above the pit row and is 2 high: with bottom at 10 it fills
            // rows 9 and 10.
            if (!covered) objects.Add(new Placed('~', "DeathLine", col, bottom - 1, Anchor.Rect, [], "") { Span = span, Rows = 2 });
            // Jumps to the gap's last column, and the loop's own step goes past it. A gap from 5
            // to 8 has span 4, so col becomes 8 and the search resumes at 9.
            col += span - 1;
        }
    }

    // Brambles fill every pit from its death line to its floor, thorns on top, and the pit's air darkens down to
    // them: a pit looks as deadly as it is.
    private static void AddPitBrambles(Layout l, int[] deco)
    {
        if (l.PitRow < 0) return;
        int floor = l.PitRow + 1 + Surround.PitDepth;
        for (int col = 0; col < l.Width; col++)
        {
            if (IsSolid(l, col, l.PitRow)) continue;
            for (int row = l.PitRow - 1; row < floor; row++)
                if (deco[row * l.Width + col] == 0 && !IsSolid(l, col, row))
                    deco[row * l.Width + col] = Gid(row == l.PitRow - 1 ? "pit_thorns" : "pit_dark");
            // Over the thorns, while both walls of the pit still stand beside the row, its air darkens downwards.
            int left = col, right = col;
            while (left > 0 && !IsSolid(l, left - 1, l.PitRow)) left--;
            while (right < l.Width - 1 && !IsSolid(l, right + 1, l.PitRow)) right++;
            for (int row = l.PitRow - 2; row >= 0 && IsSolid(l, left - 1, row) && IsSolid(l, right + 1, row); row--)
            {
                int above = l.PitRow - 1 - row;
                if (deco[row * l.Width + col] == 0 && !IsSolid(l, col, row))
                    deco[row * l.Width + col] = Gid(above == 1 ? "pit_shade_3" : above == 2 ? "pit_shade_2" : "pit_shade_1");
            }
        }
    }

    // Under the layout's bottom rows the earth darkens as a pit's mouth does, and the pits' brambles go on down through
    // the dark past their floors: a hero fallen into a pit (and the game over over him) is seen in a deep bramble pit,
    // not in plain dirt. In front of the ground and what is buried in it, behind the hero.
    public static DecoLayer? DeepLayer(Layout l)
    {
        if (l.PitRow < 0) return null;
        var data = new int[l.Width * l.Height];
        int floor = l.PitRow + 1 + Surround.PitDepth;
        // From the second row under the layout, which a hero standing on its lowest ground hardly sees.
        for (int row = l.PitRow + 2; row < l.Height; row++)
        {
            int below = row - l.PitRow - 1;
            int tile = Gid(below switch { 1 => "pit_shade_1", 2 => "pit_shade_2", 3 => "pit_shade_3", _ => "deep_dark" });
            for (int col = 0; col < l.Width; col++)
                if (IsSolid(l, col, l.PitRow)) data[row * l.Width + col] = tile;
                else if (row >= floor) data[row * l.Width + col] = Gid("pit_dark");
        }
        return new DecoLayer("Deep", data);
    }

    private static void Check(Layout l, List<Placed> objects)
    {
        int starts = objects.Count(o => o.Class == "HeroStart");
        if (starts != 1) throw new LayoutException($"{l.File}: needs exactly one HeroStart (H), has {starts}");
        if (!objects.Any(o => o.Class == "WinPoint")) throw new LayoutException($"{l.File}: has no WinPoint (W)");
        // Objects anchored at the foot need a tile directly beneath, and planks and leaf pads
        // count. Centred objects and rectangles may hang in the air. In the map's last row the
        // cell below reads as a space, so a foot object there is refused.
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
        // Offsets are in pixels and are written only when they differ from 0.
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
            // Cells become pixels at 16 to a tile. Column 3, row 5 gives (56, 96) for a foot
            // object, the bottom middle of its cell, (56, 88) for a centred one and (48, 80) for a
            // rectangle's corner.
            switch (o.Anchor)
            {
                case Anchor.Centre: x = (o.Col + 0.5) * 16; y = (o.Row + 0.5) * 16; break;
                case Anchor.Rect: x = o.Col * 16; y = o.Row * 16; width = o.Span * 16; height = o.Rows * 16; point = false; break;
                default: x = (o.Col + 0.5) * 16; y = (o.Row + 1) * 16; break;
            }
            // Works on a copy, so the defaults added for clouds do not end up in the placed
            // object's own list.
            var props = new List<Prop>(o.Props);
            if (o.Class == "Cloud")
            {
                // A bound set in the legend is kept. Otherwise the range reaches 4 cells past each
                // side of the map: -4 to 64 when it is 60 wide.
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
        // Sorting by name keeps the output independent of the order in which the layout lists
        // properties.
        foreach (var p in props.OrderBy(p => p.Name, StringComparer.Ordinal))
        {
            // An object property is stored as the id of the object its symbol stands for; types
            // without a case of their own stay text.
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
        // Zero or several matches are refused, since the reference could not tell which object is
        // meant.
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
        // Repeats Write's count of objects without having its list, so a change to which cells
        // become objects must be made in both places. With 'H', "~~~" and 'C' in grid order, 'C'
        // is 3.
        long id = 0;
        for (int r = 0; r < l.Height; r++)
            for (int c = 0; c < l.Width; c++)
            {
                char ch = l.At(c, r);
                var m = l.MeaningAt(c, r);
                if (m?.Class == null) continue;
                // Later cells of a death line run made no object in Write, so they must not be
                // counted here.
                if (m.Class == "DeathLine" && l.At(c - 1, r) == ch) continue;
                id++;
                if (r == row && c == col) return id;
            }
        // Reached when the symbol stands for a tile or a decoration, which has no id.
        throw new LayoutException($"{l.File}: no object at row {row + 1}, column {col + 1}");
    }

    // Tiled's own layout: one property per line, tile data kept on one line per map row.
    private static string Format(JsonObject map)
    {
        // Indented output puts each array element on its own line, so a tile layer would take one
        // line per cell.
        var text = map.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        var sb = new StringBuilder();
        int width = (int)map["width"]!;
        // Collapse the long data arrays into rows of the map's width.
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // Lines are trimmed at the end before the test and again when copied, so a carriage
            // return from the platform's line ending neither hides a match nor reaches the output.
            if (line.TrimEnd().EndsWith("\"data\": [", StringComparison.Ordinal))
            {
                sb.Append(line.TrimEnd()).Append('\n');
                string indent = line[..(line.Length - line.TrimStart().Length)] + "  ";
                var values = new List<string>();
                // Moves past the opening line and gathers numbers up to the closing bracket.
                // Afterwards i stands on that bracket, which is written below before the outer
                // loop moves on.
                i++;
                while (!lines[i].TrimStart().StartsWith(']')) values.Add(lines[i++].Trim().TrimEnd(','));
                // Takes one map row at a time. With width 3, the values 1 to 6 become "1,2,3," and
                // "4,5,6"; the last row gets no comma, which JSON would reject.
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
