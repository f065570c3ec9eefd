/*
 * Builds the lookup from tile name to local id that Tmj and Scenery use to pick tiles by name.
 */
using System.Text.Json;

namespace MeadowHop.LevelGen;

/// <summary>Reads the tile names of a Tiled tileset: each tile's "name" property, by its local id.</summary>
public static class TileIds
{
    public static IReadOnlyDictionary<string, int> Read(string tilesetFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(tilesetFile));
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!doc.RootElement.TryGetProperty("tiles", out var tiles)) throw new LayoutException($"{tilesetFile}: no tiles");
        foreach (var tile in tiles.EnumerateArray())
        {
            int id = tile.GetProperty("id").GetInt32();
            // Tiles without properties have no name and are left out, so asking Tmj.Gid for one
            // fails.
            if (!tile.TryGetProperty("properties", out var props)) continue;
            foreach (var p in props.EnumerateArray())
            {
                if (p.GetProperty("name").GetString() != "name") continue;
                var name = p.GetProperty("value").GetString() ?? throw new LayoutException($"{tilesetFile}: tile {id} has an empty name");
                // Names must be unique, as a second tile of the same name would make the lookup
                // ambiguous; ids[name] still holds the first id here.
                if (!ids.TryAdd(name, id)) throw new LayoutException($"{tilesetFile}: tiles {ids[name]} and {id} are both named {name}");
            }
        }
        return ids;
    }
}
