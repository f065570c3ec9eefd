using System.Text.Json;
using System.Text.Json.Nodes;

namespace MeadowHop.Bench;

/// <summary>
/// Makes a longer level out of a Tiled map by laying copies of it side by side: every tile layer and every object
/// repeated along x, so n copies hold n times the enemies, clouds, grass, checkpoints, teleports and life items.
/// The hero starts in the first copy and the win point stays only in the last; the walls at the map's two ends are
/// opened where copies meet, down to the floor beside them, so the long level can be walked through.
/// The result is a map as Tiled writes it, for the game's own map reader and level loader.
/// </summary>
internal static class StressMap
{
    private const int TilePixels = 16;

    /// <summary>The map in <paramref name="json"/> repeated <paramref name="copies"/> times along x.</summary>
    public static string Repeat(string json, int copies)
    {
        if (copies < 1) throw new ArgumentOutOfRangeException(nameof(copies), "at least one copy");
        var root = JsonNode.Parse(json)!.AsObject();
        int width = (int)root["width"]!, height = (int)root["height"]!;
        // Object ids stay unique: copy k adds k times the map's id range.
        int idStride = Math.Max((int)(root["nextobjectid"] ?? 1), 1);
        root["width"] = width * copies;
        root["nextobjectid"] = idStride * copies;
        foreach (var layer in Layers(root["layers"]!.AsArray()))
        {
            string type = (string)layer["type"]!;
            if (type == "tilelayer") RepeatTiles(layer, width, height, copies);
            else if (type == "objectgroup") RepeatObjects(layer, width, idStride, copies);
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
    }

    // Tile and object layers, also those inside groups.
    private static IEnumerable<JsonObject> Layers(JsonArray layers)
    {
        foreach (var node in layers)
        {
            var layer = node!.AsObject();
            if ((string?)layer["type"] == "group" && layer["layers"] is JsonArray inner)
                foreach (var l in Layers(inner)) yield return l;
            else yield return layer;
        }
    }

    private static void RepeatTiles(JsonObject layer, int width, int height, int copies)
    {
        if (layer["data"] is not JsonArray data || data.Count != width * height)
            throw new InvalidDataException($"layer \"{layer["name"]}\": only CSV tile layers of the map's size can be repeated");
        var tiles = data.Select(t => (uint)t!).ToArray();
        bool ground = (string?)layer["name"] == "Ground";
        var (leftWall, leftFloor) = Wall(tiles, width, height, fromLeft: true);
        var (rightWall, rightFloor) = Wall(tiles, width, height, fromLeft: false);
        var result = new JsonArray();
        for (int row = 0; row < height; row++)
            for (int k = 0; k < copies; k++)
                for (int col = 0; col < width; col++)
                {
                    uint t = tiles[row * width + col];
                    // Where two copies meet, the end walls give way to the floor of the column beside them.
                    bool openLeft = k > 0 && col < leftWall && row < leftFloor;
                    bool openRight = k < copies - 1 && col >= width - rightWall && row < rightFloor;
                    if (ground && (openLeft || openRight)) t = 0;
                    result.Add(t);
                }
        layer["data"] = result;
        layer["width"] = width * copies;
    }

    /// <summary>
    /// The wall at one end of the ground: how many columns stand as high as the end column, and the top row of the
    /// first column beside them (the rows above it are the wall). No wall: 0 columns.
    /// </summary>
    private static (int Columns, int FloorRow) Wall(uint[] tiles, int width, int height, bool fromLeft)
    {
        int Top(int col)
        {
            for (int row = 0; row < height; row++) if (tiles[row * width + col] != 0) return row;
            return height;
        }
        int Col(int i) => fromLeft ? i : width - 1 - i;
        int edge = Top(Col(0));
        int n = 1;
        while (n < width && Top(Col(n)) == edge) n++;
        if (n == width) return (0, 0);
        int floor = Top(Col(n));
        return floor > edge ? (n, floor) : (0, 0);
    }

    private static void RepeatObjects(JsonObject layer, int width, int idStride, int copies)
    {
        if (layer["objects"] is not JsonArray objects) return;
        var originals = objects.Select(o => o!.AsObject()).ToList();
        var result = new JsonArray();
        for (int k = 0; k < copies; k++)
            foreach (var original in originals)
            {
                string cls = (string?)original["class"] is { Length: > 0 } c ? c : (string?)original["type"] ?? "";
                // One hero start, in the first copy; one win point, at the end of the last.
                if (cls == "HeroStart" && k > 0) continue;
                if (cls == "WinPoint" && k < copies - 1) continue;
                var o = original.DeepClone().AsObject();
                o["id"] = (int)original["id"]! + k * idStride;
                o["x"] = (double)original["x"]! + k * width * TilePixels;
                if (o["properties"] is JsonArray props)
                    foreach (var p in props.Select(p => p!.AsObject()))
                    {
                        string name = (string)p["name"]!, type = (string?)p["type"] ?? "string";
                        // References to other objects point into the same copy.
                        if (type == "object" && (long)p["value"]! != 0) p["value"] = (long)p["value"]! + k * idStride;
                        // A cloud's drift ends are world x in tiles.
                        else if (cls == "Cloud" && name is "startX" or "endX") p["value"] = (double)p["value"]! + k * width;
                    }
                result.Add(o);
            }
        layer["objects"] = result;
    }
}
