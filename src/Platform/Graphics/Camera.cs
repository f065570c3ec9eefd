using System.Numerics;

namespace MeadowHop.Platform;

/// <summary>An orthographic camera looking at the world from its object's position.</summary>
public sealed class Camera : Component
{
    /// <summary>Art pixels per world unit.</summary>
    public const float PixelsPerUnit = 16f;
    /// <summary>Half the tallest view in world units (the art a view may need to cover).</summary>
    public const float TallestHalfHeight = Screen.TallestView / (2f * PixelsPerUnit);

    private float? orthographicSize;

    /// <summary>
    /// Half of the view's height in world units. Unless set, it follows the screen's whole-number pixel scale,
    /// so a world unit is always 16 art pixels of the same size as the UI's and the pictures'.
    /// </summary>
    public float OrthographicSize
    {
        get => orthographicSize ?? (Object?.Scene?.Engine?.Screen is { } screen ? screen.ViewArtHeight / (2f * PixelsPerUnit) : TallestHalfHeight);
        set => orthographicSize = value;
    }
    public Colour Background { get; set; } = new(0.55f, 0.8f, 0.95f, 1f);

    public float HalfWidth => OrthographicSize * Screen.Aspect;

    /// <summary>World point to viewport coordinates (0 to 1 across the view, y up).</summary>
    public Vector2 WorldToViewport(Vector3 world)
    {
        var c = Object.Position;
        return new Vector2((world.X - c.X) / (2f * HalfWidth) + 0.5f, (world.Y - c.Y) / (2f * OrthographicSize) + 0.5f);
    }

    public Vector3 ViewportToWorld(Vector2 viewport)
    {
        var c = Object.Position;
        return new Vector3(c.X + (viewport.X - 0.5f) * 2f * HalfWidth, c.Y + (viewport.Y - 0.5f) * 2f * OrthographicSize, 0f);
    }

    /// <summary>Window pixels to world, through the letterboxed picture.</summary>
    public Vector3 ScreenToWorld(Vector2 screen) => ViewportToWorld(Scene.Engine.Screen.ScreenToViewport(screen));
}
