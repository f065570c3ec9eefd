using System.Numerics;

namespace MeadowHop.Platform;

/// <summary>The window and the 16:9 picture inside it (letterboxed), in window pixels.</summary>
public sealed class Screen
{
    public const float Aspect = 16f / 9f;

    public int WindowWidth { get; private set; } = 1280;
    public int WindowHeight { get; private set; } = 720;
    /// <summary>The letterboxed picture: left, top, width, height in window pixels.</summary>
    public Vector4 Viewport { get; private set; } = new(0, 0, 1280, 720);

    public void SetWindowSize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
        float w = WindowWidth, h = WindowHeight;
        if (w / h > Aspect) { float vw = h * Aspect; Viewport = new Vector4((w - vw) / 2f, 0f, vw, h); }
        else { float vh = w / Aspect; Viewport = new Vector4(0f, (h - vh) / 2f, w, vh); }
    }

    /// <summary>The tallest view in art pixels: the picture shows at most this many rows of them.</summary>
    public const float TallestView = 270f;

    /// <summary>
    /// Window pixels per art pixel, the same whole number for the world, the pictures and the UI: the smallest
    /// that keeps the view at most 270 art pixels tall (3 at 1440x810 and at 1280x720, 4 at 1920x1080, 6 at
    /// 2560x1440, 8 at 3840x2160), so every art pixel is a square of whole window pixels.
    /// </summary>
    public int PixelScale => Math.Max(1, (int)MathF.Ceiling(Viewport.W / TallestView - 1e-3f));

    /// <summary>
    /// The fewest art rows the menus, panels and the level's frame fit in with their letters a whole art pixel:
    /// at 225 rows a font pixel is 3.2 canvas pixels where the 1280x720 design has 3, and every box holds its
    /// words with that much room (the text-fit test tries the heights on both sides of it).
    /// </summary>
    public const float UiDesignView = 225f;

    /// <summary>
    /// Window pixels per art pixel of the UI: the world's scale wherever the picture holds 225 rows of it (every
    /// 16:9 height but 541-674, 811-899 and 1081-1124), else one step finer (2 at 1024x768, 3 at 1536x864), so a
    /// panel never needs art or letters finer than its own pixels to fit.
    /// </summary>
    public int UiPixelScale => Math.Max(1, Math.Min(PixelScale, (int)MathF.Floor(Viewport.W / UiDesignView + 1e-3f)));

    /// <summary>The picture's height in art pixels at that scale (240 to 270 in the usual window sizes).</summary>
    public float ViewArtHeight => Viewport.W / PixelScale;

    /// <summary>Window pixels to viewport coordinates: 0 to 1 across the picture, y up.</summary>
    public Vector2 ScreenToViewport(Vector2 p) =>
        new((p.X - Viewport.X) / Viewport.Z, 1f - (p.Y - Viewport.Y) / Viewport.W);

    /// <summary>Window pixels to UI canvas pixels (the reference size, origin top-left).</summary>
    public Vector2 ScreenToCanvas(Vector2 p, Vector2 reference) =>
        new((p.X - Viewport.X) / Viewport.Z * reference.X, (p.Y - Viewport.Y) / Viewport.W * reference.Y);

    /// <summary>UI canvas pixels to window pixels: where a pointer must be to touch a point of the canvas.</summary>
    public Vector2 CanvasToScreen(Vector2 p, Vector2 reference) =>
        new(Viewport.X + p.X / reference.X * Viewport.Z, Viewport.Y + p.Y / reference.Y * Viewport.W);
}
