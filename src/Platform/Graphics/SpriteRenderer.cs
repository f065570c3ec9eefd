namespace MeadowHop.Platform;

/// <summary>Draws a sprite at its object's position in the world.</summary>
public sealed class SpriteRenderer : Component
{
    private Sprite? sprite;
    private float parallax, scale = 1f;
    private bool repeatX;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            // Animations swap frames all the time; only a picture too big for its column, or one that was, moves it in the draw index.
            bool wide = Wide(sprite) || Wide(value);
            sprite = value;
            if (wide) DrawPlacementChanged();
        }
    }

    private bool Wide(Sprite? s) => s != null && DrawIndex.ReachOf(s, scale) > DrawIndex.Reach;

    /// <summary>Mirrored horizontally about the pivot.</summary>
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Higher orders are drawn in front.</summary>
    public int SortingOrder { get; set; }
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>How much the object follows the camera: 0 moves with the world, 1 stays fixed on screen.</summary>
    public float Parallax { get => parallax; set => SetPlacing(ref parallax, value); }

    /// <summary>Repeat the sprite sideways across the whole view (backdrops).</summary>
    public bool RepeatX { get => repeatX; set => SetPlacing(ref repeatX, value); }

    public float Scale { get => scale; set => SetPlacing(ref scale, value); }
}
