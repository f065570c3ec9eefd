namespace MeadowHop.Platform;

/// <summary>Draws a sprite at its object's position in the world.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    /// <summary>Mirrored horizontally about the pivot.</summary>
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Higher orders are drawn in front.</summary>
    public int SortingOrder { get; set; }
    public Colour Colour { get; set; } = Colour.White;
    /// <summary>How much the object follows the camera: 0 moves with the world, 1 stays fixed on screen.</summary>
    public float Parallax { get; set; }
    /// <summary>Repeat the sprite sideways across the whole view (backdrops).</summary>
    public bool RepeatX { get; set; }
    public float Scale { get; set; } = 1f;
}
