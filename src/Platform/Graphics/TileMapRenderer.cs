namespace MeadowHop.Platform;

/// <summary>A grid of tiles from one tileset, drawn as a layer of the world; the object sits at the grid's top-left corner.</summary>
public sealed class TileMapRenderer : Component
{
    public required Texture Tileset { get; init; }
    public int TileWidth { get; init; } = 16;
    public int TileHeight { get; init; } = 16;
    public int Columns { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Tile index per cell, row by row from the top; -1 is empty. Flip bits are cleared.</summary>
    public required int[] Tiles { get; init; }
    public float PixelsPerUnit { get; init; } = 16f;
    public int SortingOrder { get; set; }
    public Colour Colour { get; set; } = Colour.White;
    public float Parallax { get; set; }

    /// <summary>The tile at a cell, or -1 outside the grid.</summary>
    public int At(int column, int row) =>
        column < 0 || row < 0 || column >= Width || row >= Height ? -1 : Tiles[row * Width + column];
}
