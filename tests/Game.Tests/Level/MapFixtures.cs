using System.Text.Json;
using System.Text.Json.Nodes;

namespace MeadowHop.Game.Tests.MapLoading;

/// <summary>Small Tiled maps written in code: a ground layer from rows of characters and a list of objects.</summary>
internal static class MapFixtures
{
    // Characters of a ground row: '#' full, '/' and '\' 1:1 slopes, 'a' 'b' the 1:2 rise, 'c' 'd' the 1:2 fall, '=' a top strip.
    public static int TileOf(char c) => c switch
    {
        '#' => 0, '/' => 16, '\\' => 17, 'a' => 18, 'b' => 19, 'c' => 20, 'd' => 21, '=' => 33, _ => -1,
    };

    public static JsonObject Map(string[] rows, params JsonObject[] objects)
    {
        int w = rows[0].Length, h = rows.Length;
        var data = new JsonArray();
        foreach (var r in rows) foreach (var ch in r) data.Add(TileOf(ch) + 1);
        var objs = new JsonArray();
        foreach (var o in objects) objs.Add(o);
        return new JsonObject
        {
            ["type"] = "map", ["orientation"] = "orthogonal", ["width"] = w, ["height"] = h,
            ["tilewidth"] = 16, ["tileheight"] = 16, ["infinite"] = false,
            ["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = "meadow.tsj" }),
            ["layers"] = new JsonArray(
                new JsonObject { ["type"] = "tilelayer", ["name"] = "Ground", ["width"] = w, ["height"] = h, ["data"] = data },
                new JsonObject { ["type"] = "objectgroup", ["name"] = "Objects", ["objects"] = objs }),
        };
    }

    /// <summary>A point object at a tile's bottom-left corner, counted from the map's top-left.</summary>
    public static JsonObject Point(int id, string cls, float tileX, float tileY, params (string Name, string Type, JsonNode Value)[] props)
    {
        var o = new JsonObject { ["id"] = id, ["name"] = "", ["type"] = cls, ["x"] = tileX * 16, ["y"] = tileY * 16, ["point"] = true };
        if (props.Length > 0)
        {
            var list = new JsonArray();
            foreach (var (n, t, v) in props) list.Add(new JsonObject { ["name"] = n, ["type"] = t, ["value"] = v });
            o["properties"] = list;
        }
        return o;
    }

    public static readonly string[] Flat =
    [
        "..........",
        "..........",
        "..........",
        "##########",
        "##########",
    ];

    public static string Text(JsonObject map) => map.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
}
