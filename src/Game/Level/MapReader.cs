/*
 * Turns the JSON text of a tile map and its tileset into a MapData, refusing what the game cannot
 * play. Read fetches the text and Parse wraps ParseChecked, which checks the header, reads the
 * tileset, walks the layers and last looks for piled-up objects. The tileset has to come before
 * the layers, because tile ids are checked against it and stored relative to its first id. The
 * class keeps no state between calls: the MapData is handed down and filled as the layers are
 * read. Pixels with y down become world units of 16 pixels with y up, and refusals leave as
 * LevelFormatException.
 */
using System.IO.Compression;
using System.Text.Json;

namespace MeadowHop.Game.Level;

/// <summary>
/// Reads a Tiled map (.tmj, orthogonal, 16-pixel tiles) with its tileset (.tsj). Everything a level maker can get
/// wrong is refused with a <see cref="LevelFormatException"/> naming the file, the place and the problem.
/// </summary>
internal static class MapReader
{
    /// <summary>
    /// The top three bits of a tile id, where Tiled stores flips and rotation. They are tested, not
    /// masked off, so 0x80000005 is refused and not read as tile 5.
    /// </summary>
    private const uint FlipBits = 0xE0000000u;

    /// <summary>Reads "Levels/name.tmj" (or any path under the assets folder).</summary>
    public static MapData Read(Assets assets, string file) => Read(new AssetMapFiles(assets), file);

    /// <summary>Reads a map from the source's folder, with its tileset.</summary>
    public static MapData Read(IMapFiles files, string file)
    {
        // Kept outside the try so that the text is still in scope for Parse, and a failure to read
        // is reported apart from a failure to understand.
        string text;
        try { text = files.ReadText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Carries the default kind, Rule, since nothing is known yet about the file's
            // contents.
            throw new LevelFormatException($"{file}: the map file cannot be read ({e.Message})");
        }
        try { return Parse(files, file, text); }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
        {
            // A value of the wrong JSON type anywhere the checks above do not reach.
            throw new LevelFormatException($"{file}: a value has the wrong type ({e.Message})");
        }
    }

    /// <summary>
    /// For text already in hand; the file name still matters, as the tileset path is resolved
    /// against it and messages start with it.
    /// </summary>
    public static MapData Parse(Assets assets, string file, string json) => Parse(new AssetMapFiles(assets), file, json);

    public static MapData Parse(IMapFiles files, string file, string json)
    {
        // JsonElement throws InvalidOperationException when a property is looked up on something
        // that is not an object, as with "layers": [5]. LevelFormatException derives straight from
        // Exception, so the precise refusals raised deeper down pass this filter unchanged.
        try
        {
            return ParseChecked(files, file, json);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or IndexOutOfRangeException or KeyNotFoundException)
        {
            // A value of the wrong JSON kind where Tiled writes another (a list for an object, text for a number).
            throw Fail(file, $"the map is not laid out as Tiled writes it ({e.Message})");
        }
    }

    private static MapData ParseChecked(IMapFiles assets, string file, string json)
    {
        // The document is disposed on return, so nothing put into the MapData may hold a
        // JsonElement; the readers below copy values out as strings, numbers and booleans.
        using var doc = ParseJson(file, json, tileset: false);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw Fail(file, "the map is not a JSON object");
        // Str gives the fallback for a missing value, so a map without "type" or "orientation" is
        // accepted and a different text is refused.
        if (Str(root, "type", "map") != "map") throw Fail(file, "this is not a Tiled map (\"type\" is not \"map\")");
        if (Str(root, "orientation", "orthogonal") != "orthogonal") throw Fail(file, "only orthogonal maps are supported");
        if (root.TryGetProperty("infinite", out var inf) && inf.ValueKind == JsonValueKind.True)
            throw Fail(file, "infinite maps are not supported; switch \"Infinite\" off in the map properties");
        int width = Int(file, "map", root, "width"), height = Int(file, "map", root, "height");
        int tw = Int(file, "map", root, "tilewidth"), th = Int(file, "map", root, "tileheight");
        if (tw != 16 || th != 16) throw Fail(file, $"tiles must be 16x16 pixels, the map has {tw}x{th}");
        // The cast to long comes before the multiplication: 65536 x 65536 would wrap to 0 as an
        // int and pass. The cap also keeps width * height, and the four bytes per tile counted in
        // ReadData, within an int.
        if (width <= 0 || height <= 0 || (long)width * height > 4_000_000) throw Fail(file, $"a map of {width}x{height} tiles is not possible");

        // Also hands back the tileset file's text, so that the content hash below changes when
        // either file does. An embedded tileset is already covered by the map's own text.
        var tileset = ReadTileset(assets, file, root, out string tilesetText);
        var map = new MapData
        {
            File = file, Width = width, Height = height, TileSize = tw, Tileset = tileset,
            ContentHash = MapData.HashOf(json, tilesetText),
        };
        foreach (var (k, v) in ReadProperties(file, "map", root)) map.Properties[k] = v;
        if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array)
            throw Fail(file, "the map has no layers");
        // Counts tile and object layers in document order and is passed by reference, so numbering
        // runs on through nested groups. A tile layer, a group holding a tile and an object layer,
        // then another tile layer get 0, 1, 2 and 3.
        int index = 0;
        ReadLayers(map, layers, ref index, Vector2.Zero);
        WarnOfStacks(map);
        return map;
    }

    /// <summary>More objects than this standing in one tile are taken for a pile put there by mistake.</summary>
    public const int StackWarning = 8;

    // A pile of objects on one spot plays (the physics bounds its cost) but is hardly meant: one line per spot says where.
    private static void WarnOfStacks(MapData map)
    {
        var spots = new Dictionary<(int, int), List<MapObject>>();
        foreach (var o in map.Objects)
        {
            // Floor and not a plain cast, which rounds towards zero: feet at x -0.5 and 0.5 would
            // both land in column 0, while Floor gives -1 and 0. One world unit is one tile, and y
            // counts up from the map's bottom.
            var at = ((int)MathF.Floor(o.Foot.X), (int)MathF.Floor(o.Foot.Y));
            if (!spots.TryGetValue(at, out var here)) spots[at] = here = new List<MapObject>();
            here.Add(o);
        }
        foreach (var ((x, y), here) in spots)
        {
            // Eight objects on a tile pass in silence; the ninth brings the warning.
            if (here.Count <= StackWarning) continue;
            var classes = string.Join(", ", here.GroupBy(o => o.Class).Select(g => $"{g.Count()} {g.Key}"));
            // Lists at most ten ids to keep the line readable: 13 objects give ten ids "and 3
            // more".
            var ids = string.Join(", ", here.Take(10).Select(o => o.Id)) + (here.Count > 10 ? $" and {here.Count - 10} more" : "");
            map.Warnings.Add($"{map.File}: {here.Count} objects stand on one spot, the tile at ({x}, {y}): {classes} (objects {ids}); spread them out");
        }
    }

    // Whether the reader stopped at the very end of the text: a file saved while still being written, or cut.
    private static bool EndsShort(string json, long? line, long? position)
    {
        // Both numbers come from the JSON parser and count from zero; without them nothing can be
        // said about where it stopped.
        if (line is not long l || position is not long p) return false;
        int at = 0;
        // Steps over one newline per line, leaving the index where the failing line starts, or -1
        // if the text has fewer lines than reported.
        for (long n = 0; n < l && at >= 0; n++) at = json.IndexOf('\n', at) is int next and >= 0 ? next + 1 : -1;
        if (at < 0) return false;
        // Bytes and characters differ only past ASCII; the end is what counts, give or take a character.
        return at + p >= json.AsSpan().TrimEnd().Length - 1;
    }

    /// <summary>
    /// The XML test runs first because "&lt;" cannot begin JSON and would otherwise be reported as
    /// a broken file. The caller owns the returned document and must dispose it.
    /// </summary>
    private static JsonDocument ParseJson(string file, string json, bool tileset)
    {
        // Tiled saves new maps and tilesets as XML unless told otherwise; say how to get the JSON the game reads.
        if (json.AsSpan().TrimStart().StartsWith("<"))
            throw Fail(file, RefusalKind.Xml, tileset
                ? "this tileset is saved as XML (Tiled's .tsx); the game reads tilesets saved as JSON: open it in Tiled, use Export As with the type \"JSON tileset files (*.tsj *.json)\", and have the map use that .tsj (or the meadow.tsj of your levels folder)"
                : "this map is saved as XML (Tiled's .tmx); the game reads maps saved as JSON: in Tiled use Save As with the type \"JSON map files (*.tmj *.json)\" and play that .tmj");
        try
        {
            // Nesting deeper than 64 is a JsonException and so ends as Broken. The limit also
            // bounds the recursion of ReadLayers, since a nested group adds nesting to the JSON.
            return JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64, AllowTrailingCommas = false });
        }
        catch (JsonException e)
        {
            // The parser counts lines and bytes from zero, people from one, hence the + 1 on both.
            string where = e.LineNumber is long l ? $" at line {l + 1}, position {(e.BytePositionInLine ?? 0) + 1}" : "";
            bool cut = EndsShort(json, e.LineNumber, e.BytePositionInLine);
            throw Fail(file, RefusalKind.Broken, $"not valid JSON{where}" + (cut ? ": the file ends there, before it is complete (cut short, or read while still being written)" : ""));
        }
    }

    // ---- layers ----

    private static void ReadLayers(MapData map, JsonElement layers, ref int index, Vector2 parentOffset)
    {
        // Recurses into groups, with layers inside a group added to the same flat lists in
        // document order.
        foreach (var layer in layers.EnumerateArray())
        {
            string name = Str(layer, "name", "");
            string where = $"layer \"{name}\"";
            // Offsets add up through the groups, and y changes sign because Tiled counts it
            // downwards. A group at (16, 32) pixels gives (1, -2); a layer inside it at (8, 0)
            // ends at (1.5, -2).
            var offset = parentOffset + new Vector2(Num(map.File, where, layer, "offsetx", 0f) / 16f, -Num(map.File, where, layer, "offsety", 0f) / 16f);
            switch (Str(layer, "type", ""))
            {
                case "tilelayer":
                    map.TileLayers.Add(ReadTileLayer(map, layer, name, index++, offset));
                    break;
                case "objectgroup":
                    ReadObjects(map, layer, name, offset);
                    // Object layers use up a number too, so a tile layer's index keeps its place
                    // among them.
                    index++;
                    break;
                case "group":
                    // A group takes no number of its own, and one without a list of layers adds
                    // nothing.
                    if (layer.TryGetProperty("layers", out var inner) && inner.ValueKind == JsonValueKind.Array)
                        ReadLayers(map, inner, ref index, offset);
                    break;
                case "imagelayer":
                    throw Fail(map.File, $"{where}: image layers are not supported; place backdrops as tiles");
                // A layer with no type at all ends here too, as Str gives an empty text for it.
                default:
                    throw Fail(map.File, $"{where}: unknown layer type \"{Str(layer, "type", "")}\"");
            }
        }
    }

    private static MapTileLayer ReadTileLayer(MapData map, JsonElement layer, string name, int index, Vector2 offset)
    {
        string where = $"layer \"{name}\"";
        int w = Int(map.File, where, layer, "width"), h = Int(map.File, where, layer, "height");
        // Equal sizes let a cell be found as row * width + column with the map's own width, and
        // bring w * h under the cap checked in ParseChecked.
        if (w != map.Width || h != map.Height)
            throw Fail(map.File, $"{where}: is {w}x{h} tiles but the map is {map.Width}x{map.Height}");
        if (layer.TryGetProperty("chunks", out _)) throw Fail(map.File, $"{where}: chunked (infinite) layers are not supported");
        var gids = ReadData(map.File, where, layer, w * h);
        var tiles = new int[gids.Length];
        var ts = map.Tileset;
        for (int i = 0; i < gids.Length; i++)
        {
            uint gid = gids[i];
            // Id 0 marks an empty cell. It becomes -1 because 0 is a real tile once ids are
            // counted from the tileset's start; MapTerrain skips negative tiles.
            if (gid == 0) { tiles[i] = -1; continue; }
            string cell = $"{where}, cell ({i % w}, {i / w})";
            // Tested before the range check, since a flip bit makes the id huge and would give a
            // misleading "not in the tileset".
            if ((gid & FlipBits) != 0) throw Fail(map.File, $"{cell}: flipped or rotated tiles are not supported");
            // Worked out as long so that an id below the first one comes out negative. With a
            // first id of 1 and 100 tiles, id 1 becomes 0, id 100 becomes 99, and 101 is refused.
            long local = (long)gid - ts.FirstGid;
            if (local < 0 || local >= ts.TileCount)
                throw Fail(map.File, $"{cell}: tile id {gid} is not in the tileset {ts.Name} (ids {ts.FirstGid} to {ts.FirstGid + ts.TileCount - 1})");
            tiles[i] = (int)local;
        }
        var props = ReadProperties(map.File, where, layer);
        // The layer's name sets the default, matched exactly; a "collides" property overrides it
        // either way.
        bool collides = name == "Ground";
        if (props.TryGetValue("collides", out var c))
            collides = c as bool? ?? throw Fail(map.File, $"{where}: property \"collides\" must be true or false");
        // Stays null when the map gives no order, which keeps that apart from an order of 0.
        int? order = null;
        // Accepts -9999 to 9999. A property typed "float" arrives as a double and is refused even
        // when its value is whole.
        if (props.TryGetValue("sortingOrder", out var so))
            order = so is long l && l is > -10000 and < 10000 ? (int)l : throw Fail(map.File, $"{where}: property \"sortingOrder\" must be a whole number");
        // Tiled's factor is 1 for a layer that moves with the map; here that is 0, so parallaxx
        // 0.25 gives 0.75. The custom property below replaces the result as it stands, without
        // this inversion.
        float parallax = 1f - Num(map.File, where, layer, "parallaxx", 1f);
        if (props.TryGetValue("parallax", out var px))
            parallax = px switch
            {
                double d => (float)d,
                long l => l,
                _ => throw Fail(map.File, $"{where}: property \"parallax\" must be a number"),
            };
        // Checked after both sources, so a parallaxx outside 0 to 2 is refused as well, unless the
        // custom property replaces it.
        if (!float.IsFinite(parallax) || parallax < -1f || parallax > 1f)
            throw Fail(map.File, $"{where}: parallax must lie between -1 and 1");
        return new MapTileLayer
        {
            Name = name, Index = index, Width = w, Height = h, Tiles = tiles,
            Visible = !layer.TryGetProperty("visible", out var vis) || vis.ValueKind != JsonValueKind.False,
            Opacity = Math.Clamp(Num(map.File, where, layer, "opacity", 1f), 0f, 1f),
            Offset = offset, Collides = collides, SortingOrder = order, Parallax = parallax,
        };
    }

    /// <summary>
    /// Returns the raw ids, flip bits included, in rows from the top; ReadTileLayer judges them.
    /// Count is the number of cells and must match the data exactly.
    /// </summary>
    private static uint[] ReadData(string file, string where, JsonElement layer, int count)
    {
        if (!layer.TryGetProperty("data", out var data)) throw Fail(file, $"{where}: has no tile data");
        var gids = new uint[count];
        string encoding = Str(layer, "encoding", "csv");
        if (encoding == "csv" && data.ValueKind == JsonValueKind.Array)
        {
            // The length is settled before the loop, which keeps i inside gids.
            if (data.GetArrayLength() != count) throw Fail(file, $"{where}: has {data.GetArrayLength()} tiles, expected {count}");
            int i = 0;
            foreach (var g in data.EnumerateArray())
            {
                // Read as unsigned because a flipped id such as 2147483649 does not fit an int; it
                // has to get through here to be refused by name later. Negative and fractional
                // numbers fail.
                if (g.ValueKind != JsonValueKind.Number || !g.TryGetUInt32(out gids[i]))
                    throw Fail(file, $"{where}, cell ({i % Math.Max(1, count)}): \"{g}\" is not a tile id");
                i++;
            }
            return gids;
        }
        if (encoding != "base64" || data.ValueKind != JsonValueKind.String)
            throw Fail(file, $"{where}: tile data must be CSV or base64");
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(data.GetString()!);
            string compression = Str(layer, "compression", "");
            // The refusal of an unknown compression is thrown inside the try but is not one of the
            // types caught below, so its own message survives.
            bytes = compression switch
            {
                "" => bytes,
                "zlib" => Inflate(new ZLibStream(new MemoryStream(bytes), CompressionMode.Decompress), count * 4),
                "gzip" => Inflate(new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress), count * 4),
                _ => throw Fail(file, $"{where}: compression \"{compression}\" is not supported (use none, zlib or gzip)"),
            };
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            // Covers both text that is not base64 and a zlib or gzip stream that does not unpack.
            throw Fail(file, $"{where}: the base64 tile data is damaged");
        }
        // Catches layers that are too short and too long. Inflate stops early on an oversized one,
        // so the count shown is then how far it got, not the full size.
        if (bytes.Length != count * 4) throw Fail(file, $"{where}: has {bytes.Length / 4} tiles, expected {count}");
        // An id takes four bytes in the machine's byte order: 05 00 00 00 is 5 on a little-endian
        // one.
        for (int i = 0; i < count; i++) gids[i] = BitConverter.ToUInt32(bytes, i * 4);
        return gids;
    }

    /// <summary>
    /// Takes ownership of the stream and closes it. The result may be shorter or longer than
    /// expected, and the caller must compare the length.
    /// </summary>
    private static byte[] Inflate(Stream s, int expected)
    {
        using (s)
        {
            var ms = new MemoryStream(expected);
            var buf = new byte[8192];
            int n;
            // A bomb of a layer never grows past the size the map declares.
            while ((n = s.Read(buf, 0, buf.Length)) > 0)
            {
                ms.Write(buf, 0, n);
                // Strictly greater, so data of the right size runs to its natural end, while too
                // much leaves with at least one byte over and fails the caller's check. The
                // overshoot is at most one buffer.
                if (ms.Length > expected) break;
            }
            return ms.ToArray();
        }
    }

    // ---- objects ----

    private static void ReadObjects(MapData map, JsonElement layer, string layerName, Vector2 offset)
    {
        // An object layer without a list of objects is taken as empty, not refused.
        if (!layer.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array) return;
        // The map's height in world units; subtracting a Tiled y from it turns "down from the top"
        // into "up from the bottom".
        float mapTop = map.Height * map.TileSize / 16f;
        foreach (var o in objects.EnumerateArray())
        {
            // A missing or unreadable id becomes 0, which MapObject.ObjectRef does not accept as a
            // target.
            int id = o.TryGetProperty("id", out var idv) && idv.ValueKind == JsonValueKind.Number && idv.TryGetInt32(out var i) ? i : 0;
            string name = Str(o, "name", "");
            string where = $"layer \"{layerName}\", object {id}{(name.Length > 0 ? " \"" + name + "\"" : "")}";
            if (o.TryGetProperty("template", out _)) throw Fail(map.File, $"{where}: uses a template; embed the template (Tiled: Detach Template)");
            string cls = Str(o, "class", "");
            // "class" wins; "type" is the fallback when it is missing or empty.
            if (cls.Length == 0) cls = Str(o, "type", "");
            if (cls.Length == 0) throw Fail(map.File, $"{where}: has no class; set the object's Class to one of the level object classes");
            if (Num(map.File, where, o, "rotation", 0f) != 0f) throw Fail(map.File, $"{where}: rotated objects are not supported");
            float x = Num(map.File, where, o, "x", 0f) / 16f, y = Num(map.File, where, o, "y", 0f) / 16f;
            float w = Num(map.File, where, o, "width", 0f) / 16f, h = Num(map.File, where, o, "height", 0f) / 16f;
            if (w < 0f || h < 0f) throw Fail(map.File, $"{where}: has a negative size");
            // The presence of "gid" marks a tile object. In a map 20 tiles high, one placed at y
            // 10 with height 1 has its top at 20 - (10 - 1) = 11, while a rectangle at y 10 has it
            // at 10.
            bool tileObject = o.TryGetProperty("gid", out _);
            // Tiled anchors tile objects at their bottom-left corner and rectangles at their top-left one.
            var topLeft = offset + new Vector2(x, mapTop - (tileObject ? y - h : y));
            var size = new Vector2(w, h);
            var point = offset + new Vector2(x, mapTop - y);
            // The middle of the bottom edge, the same spot MapObject.Foot gives for an object with
            // a size.
            if (tileObject) point = topLeft + new Vector2(w / 2f, -h);
            var props = ReadProperties(map.File, where, o);
            var mo = new MapObject
            {
                File = map.File, Id = id, Name = name, Class = cls, TopLeft = topLeft, Size = size, Point = point,
            };
            foreach (var (k, v) in props) mo.Properties[k] = v;
            map.Objects.Add(mo);
        }
    }

    // ---- tileset ----

    private static MapTileset ReadTileset(IMapFiles assets, string file, JsonElement root, out string sourceText)
    {
        // Set first because an embedded tileset has no text of its own to return.
        sourceText = "";
        if (!root.TryGetProperty("tilesets", out var sets) || sets.ValueKind != JsonValueKind.Array || sets.GetArrayLength() == 0)
            throw Fail(file, "the map has no tileset; add meadow.tsj");
        if (sets.GetArrayLength() > 1) throw Fail(file, "the map uses more than one tileset; use only meadow.tsj");
        var entry = sets[0];
        // The first id belongs to the map's entry, not to the tileset file, so it is read here and
        // passed on.
        int firstGid = Int(file, "tileset", entry, "firstgid");
        string folder = DirectoryOf(file);
        if (entry.TryGetProperty("source", out var src))
        {
            string source = src.ValueKind == JsonValueKind.String ? src.GetString()! : throw Fail(file, "the tileset's \"source\" must be a file name");
            // The joined path goes through the file source, and the path it answers with is the
            // one read and the base for finding the picture.
            string tsFile = assets.Tileset(Combine(assets, file, folder, source, "tileset"));
            string text;
            try { text = assets.ReadText(tsFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                throw Fail(file, $"tileset \"{source}\" cannot be read ({e.GetType().Name})");
            }
            sourceText = text;
            // Stays open until TilesetFrom has copied what it needs out of the root element.
            using var doc = ParseJson(tsFile, text, tileset: true);
            return TilesetFrom(assets, tsFile, doc.RootElement, firstGid, assets.FullPath(tsFile));
        }
        // Embedded in the map: the picture is then found relative to the map, and there is no
        // source path.
        return TilesetFrom(assets, file, entry, firstGid, null);
    }

    /// <summary>
    /// The file is the tileset's own or, when embedded, the map's; it names the errors and its
    /// folder is where the picture path starts.
    /// </summary>
    private static MapTileset TilesetFrom(IMapFiles assets, string file, JsonElement ts, int firstGid, string? sourcePath)
    {
        string name = Str(ts, "name", Path.GetFileNameWithoutExtension(file));
        int tw = Int(file, "tileset", ts, "tilewidth"), th = Int(file, "tileset", ts, "tileheight");
        if (tw != 16 || th != 16) throw Fail(file, $"tileset \"{name}\": tiles must be 16x16 pixels");
        int count = Int(file, "tileset", ts, "tilecount"), columns = Int(file, "tileset", ts, "columns");
        if (count <= 0 || columns <= 0 || count > 65536) throw Fail(file, $"tileset \"{name}\": has no tiles");
        if (Num(file, "tileset", ts, "margin", 0f) != 0f || Num(file, "tileset", ts, "spacing", 0f) != 0f)
            throw Fail(file, $"tileset \"{name}\": margin and spacing must be 0");
        // A tileset without a single "image" is refused inside Combine, which does not take an
        // empty path.
        string image = Combine(assets, file, DirectoryOf(file), Str(ts, "image", ""), $"tileset \"{name}\" image");
        if (!assets.Exists(image)) throw Fail(file, $"tileset \"{name}\": its picture {image} is missing");
        // Indexed by local tile id, the same numbers ReadTileLayer stores. Tiles without a
        // collider keep the enum's zero value.
        var shapes = new TileShape[count];
        if (ts.TryGetProperty("tiles", out var tiles) && tiles.ValueKind == JsonValueKind.Array)
            foreach (var t in tiles.EnumerateArray())
            {
                int id = Int(file, "tileset", t, "id");
                if (id < 0 || id >= count) throw Fail(file, $"tileset \"{name}\": tile {id} lies outside its {count} tiles");
                var props = ReadProperties(file, $"tileset \"{name}\", tile {id}", t);
                if (!props.TryGetValue("collider", out var c)) continue;
                // The value is an untyped object, so a number or a boolean matches none of these
                // texts and is refused like an unknown name.
                shapes[id] = c switch
                {
                    "full" => TileShape.Full,
                    "slope_up1" => TileShape.SlopeUp1,
                    "slope_down1" => TileShape.SlopeDown1,
                    "slope_up2a" => TileShape.SlopeUp2a,
                    "slope_up2b" => TileShape.SlopeUp2b,
                    "slope_down2a" => TileShape.SlopeDown2a,
                    "slope_down2b" => TileShape.SlopeDown2b,
                    "top" => TileShape.Top,
                    _ => throw Fail(file, $"tileset \"{name}\", tile {id}: unknown collider \"{c}\""),
                };
            }
        return new MapTileset { Name = name, Image = image, ImagePath = assets.FullPath(image), SourcePath = sourcePath, FirstGid = firstGid, TileCount = count, Columns = columns, Shapes = shapes };
    }

    private static string DirectoryOf(string file)
    {
        int slash = file.LastIndexOf('/');
        // Keeps the trailing slash so a relative path can simply be appended: "Levels/name.tmj"
        // gives "Levels/".
        return slash < 0 ? "" : file[..(slash + 1)];
    }

    // Paths in a map are relative to it and must stay inside the folder it is read from.
    private static string Combine(IMapFiles files, string file, string folder, string relative, string what)
    {
        // Backslashes are refused because the split below knows just "/", and a "..\" would slip
        // through as part of a name.
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Contains('\\') || relative.Contains('\0'))
            throw Fail(file, $"{what} \"{relative}\" must be a relative path");
        var parts = new List<string>();
        foreach (var p in (folder + relative).Split('/'))
        {
            if (p is "" or ".") continue;
            if (p == "..")
            {
                // Judged at the moment of stepping up, so a path that leaves the folder and comes
                // back is refused too. From "Levels/", "../Art/./a.png" gives "Art/a.png", and
                // "../../a.png" fails at the second "..".
                if (parts.Count == 0) throw Fail(file, $"{what} \"{relative}\" leads outside {files.FolderName}");
                parts.RemoveAt(parts.Count - 1);
            }
            else parts.Add(p);
        }
        return string.Join('/', parts);
    }

    // ---- properties and values ----

    /// <summary>Tiled's custom properties, typed: text, whole numbers as long, numbers as double, true/false.</summary>
    private static Dictionary<string, object> ReadProperties(string file, string where, JsonElement owner)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!owner.TryGetProperty("properties", out var props)) return result;
        if (props.ValueKind != JsonValueKind.Array) throw Fail(file, $"{where}: \"properties\" must be a list");
        foreach (var p in props.EnumerateArray())
        {
            string name = Str(p, "name", "");
            // A property without a type is read as text.
            string type = Str(p, "type", "string");
            if (!p.TryGetProperty("value", out var v)) throw Fail(file, $"{where}: property \"{name}\" has no value");
            string bad = $"{where}: property \"{name}\" of type {type} has the value {Shorten(v)}";
            // The values keep their own types inside the object: 3 typed "int" is a long, typed
            // "float" a double. The getters of MapObject and the layer checks above rely on these
            // types. Object references are stored as long ids, and whether the target exists is
            // not checked here.
            object value = type switch
            {
                "string" or "file" or "color" => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(file, bad),
                "int" or "object" => v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : throw Fail(file, bad),
                "float" => v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? d : throw Fail(file, bad),
                "bool" => v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Fail(file, bad) },
                _ => throw Fail(file, $"{where}: property \"{name}\" has the unsupported type {type}"),
            };
            // A repeated name is refused so that neither value silently wins.
            if (!result.TryAdd(name, value)) throw Fail(file, $"{where}: property \"{name}\" is given twice");
        }
        return result;
    }

    private static string Shorten(JsonElement v)
    {
        // The raw JSON keeps its quotes, so the message shows whether a number was written as
        // text.
        var s = v.GetRawText();
        return s.Length > 40 ? s[..40] + "…" : s;
    }

    /// <summary>
    /// A value of the wrong kind gives the fallback just like a missing one; callers that must tell
    /// the two apart check the kind themselves.
    /// </summary>
    private static string Str(JsonElement e, string name, string fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    /// <summary>
    /// Has no fallback: missing, fractional and out-of-range values are refused alike.
    /// </summary>
    private static int Int(string file, string where, JsonElement e, string name)
    {
        if (e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
        throw Fail(file, $"{where}: \"{name}\" is missing or not a whole number");
    }

    /// <summary>
    /// Missing gives the fallback, but unlike Str a value of the wrong kind is refused. The bound
    /// of ten million also keeps infinities out.
    /// </summary>
    private static float Num(string file, string where, JsonElement e, string name, float fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && Math.Abs(d) < 1e7) return (float)d;
        throw Fail(file, $"{where}: \"{name}\" must be a number");
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it stand in switch arms and after
    /// "??". The kind is Rule unless the overload below is given another.
    /// </summary>
    private static LevelFormatException Fail(string file, string problem) => new($"{file}: {problem}");

    private static LevelFormatException Fail(string file, RefusalKind kind, string problem) => new($"{file}: {problem}", kind);
}
