
namespace MeadowHop.Game.Level;

/// <summary>A Tiled map as read from disk, checked and converted to world units (16 pixels = 1 unit, y up).</summary>
internal sealed class MapData
{
    /// <summary>Path under the assets folder, as messages name it.</summary>
    public required string File { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public int TileSize { get; init; } = 16;
    public required MapTileset Tileset { get; init; }
    public List<MapTileLayer> TileLayers { get; } = new();
    /// <summary>Every object of every object layer, in the map's order.</summary>
    public List<MapObject> Objects { get; } = new();
    public Dictionary<string, object> Properties { get; } = new(StringComparer.Ordinal);
    /// <summary>What the map does that plays but is likely a level maker's mistake, one line each.</summary>
    public List<string> Warnings { get; } = new();
    /// <summary>SHA-256 of the map's text and its tileset's, in hex: a replay of another map is told apart by it.</summary>
    public string ContentHash { get; init; } = "";

    public static string HashOf(string mapText, string tilesetText) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(mapText + "\u0000" + tilesetText)));

    /// <summary>Size of the map in world units.</summary>
    public float WorldWidth => Width * TileSize / 16f;
    public float WorldHeight => Height * TileSize / 16f;
}

/// <summary>The one tileset a map uses: its picture and the collider kind of each tile.</summary>
internal sealed class MapTileset
{
    public required string Name { get; init; }
    /// <summary>Path of the picture under the assets folder.</summary>
    public required string Image { get; init; }
    /// <summary>The picture's file on disk.</summary>
    public required string ImagePath { get; init; }
    /// <summary>The tileset's own file on disk; null when the map holds the tileset.</summary>
    public string? SourcePath { get; init; }
    public int FirstGid { get; init; } = 1;
    public int TileCount { get; init; }
    public int Columns { get; init; }
    public required TileShape[] Shapes { get; init; }
}

/// <summary>One tile layer: local tile ids row by row from the top (-1 empty) and how it is drawn.</summary>
internal sealed class MapTileLayer
{
    public required string Name { get; init; }
    public int Index { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public required int[] Tiles { get; init; }
    public bool Visible { get; init; } = true;
    public float Opacity { get; init; } = 1f;
    /// <summary>Offset of the layer in world units (x right, y up).</summary>
    public System.Numerics.Vector2 Offset { get; init; }
    /// <summary>Whether its solid tiles become terrain colliders.</summary>
    public bool Collides { get; init; }
    public int? SortingOrder { get; init; }
    /// <summary>0 moves with the world, 1 stays fixed on screen.</summary>
    public float Parallax { get; init; }
}

/// <summary>How a tile is solid, from its "collider" property.</summary>
internal enum TileShape { None, Full, SlopeUp1, SlopeDown1, SlopeUp2a, SlopeUp2b, SlopeDown2a, SlopeDown2b, Top }
