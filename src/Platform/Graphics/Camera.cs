using System.Numerics;

namespace MeadowHop.Platform;

/// <summary>An orthographic camera looking at the world from its object's position.</summary>
public sealed class Camera : Component
{
    /// <summary>Half of the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 8.4375f;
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
