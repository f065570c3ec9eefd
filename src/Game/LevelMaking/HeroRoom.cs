using MeadowHop.Game.Level;

namespace MeadowHop.Game.LevelMaking;

/// <summary>Whether the hero's body fits at a spot of a map: inside it, and clear of its solid tiles.</summary>
internal static class HeroRoom
{
    // The hero's body above its feet, a little narrower than its colliders so a hero against a wall still fits.
    private const float HalfWidth = 0.3f, Bottom = 0.1f, Top = 1.2f;

    public static bool IsFree(MapData map, Vector2 feet)
    {
        if (!float.IsFinite(feet.X) || !float.IsFinite(feet.Y)) return false;
        if (feet.X - HalfWidth < 0f || feet.X + HalfWidth > map.WorldWidth || feet.Y + Bottom < 0f || feet.Y + Top > map.WorldHeight) return false;
        foreach (var layer in map.TileLayers)
        {
            if (!layer.Collides) continue;
            float x0 = feet.X - HalfWidth - layer.Offset.X, x1 = feet.X + HalfWidth - layer.Offset.X;
            float y0 = feet.Y + Bottom - layer.Offset.Y, y1 = feet.Y + Top - layer.Offset.Y;
            for (int c = (int)MathF.Floor(x0); c <= (int)MathF.Floor(x1); c++)
                for (int yUp = (int)MathF.Floor(y0); yUp <= (int)MathF.Floor(y1); yUp++)
                {
                    int row = layer.Height - 1 - yUp;
                    if (c < 0 || c >= layer.Width || row < 0 || row >= layer.Height) continue;
                    int tile = layer.Tiles[row * layer.Width + c];
                    if (tile >= 0 && map.Tileset.Shapes[tile] == TileShape.Full) return false;
                }
        }
        return true;
    }
}
