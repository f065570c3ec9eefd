using MeadowHop.Game.Story;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Content;

/// <summary>
/// One whole-number pixel scale per window for the world, the full-screen pictures and the UI: every art pixel
/// is a square of whole window pixels of the same size, whatever is drawn.
/// </summary>
[Collection("Game state")]
public sealed class PixelScaleTests
{
    public static TheoryData<int, int, int> Windows => new()
    {
        { 1280, 720, 3 }, { 1440, 810, 3 }, { 1920, 1080, 4 }, { 2560, 1440, 6 }, { 3840, 2160, 8 },
        // Fewer than 240 rows, the panels still fit at the world's pixel.
        { 1200, 675, 3 }, { 1600, 900, 4 }, { 1680, 1050, 4 }, { 2000, 1125, 5 },
    };

    private static readonly string[] FullScreen =
    [
        "Story/story_1_1_1", "Story/story_1_1_2", "Story/story_1_1_3", "Story/story_1_1_4", "Story/story_1_1_5",
        "Story/story_1_2_1", "Story/demo_end", "level_complete_bg",
    ];

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_world_the_pictures_and_the_ui_share_one_whole_scale(int width, int height, int scale)
    {
        var kit = new LevelKit();
        var screen = kit.Host.Engine.Screen;
        screen.SetWindowSize(width, height);
        var viewport = screen.Viewport;
        Assert.Equal(scale, screen.PixelScale);
        Assert.Equal(scale, screen.UiPixelScale);

        // The world: 16 art pixels to the unit, each art pixel `scale` window pixels.
        var camera = kit.Camera.Get<Camera>()!;
        Assert.Equal(16f * scale, viewport.W / (2f * camera.OrthographicSize), 3);
        Assert.InRange(2f * camera.OrthographicSize * Camera.PixelsPerUnit, Screen.UiDesignView - 1e-3f, Screen.TallestView + 1e-3f);

        // The full-screen pictures: one texel per art pixel, covering the whole picture, none stretched.
        var box = new Rect(viewport.X, viewport.Y, viewport.Z, viewport.W);
        foreach (var name in FullScreen)
        {
            var sprite = Pictures.Whole(kit.Scene, name)!;
            var (dest, source, texel) = UiImage.PixelPlacement(box, sprite.Width, sprite.Height, false, scale);
            Assert.Equal(scale, texel);
            Assert.Equal(box, dest);
            Assert.True(source.Width <= sprite.Width && source.Height <= sprite.Height, $"{name} at {width}x{height} does not cover the window");
        }

        // Icons of the UI, whatever their box: texels of whole art pixels, centred in their box.
        foreach (var (w, h, bw, bh) in new[] { (16f, 16f, 64f, 64f), (24f, 24f, 150f, 150f), (12f, 10f, 40f, 40f) })
        {
            var icon = new Rect(100f, 50f, bw * viewport.Z / Canvas.DefaultReference.X, bh * viewport.W / Canvas.DefaultReference.Y);
            var (dest, _, texel) = UiImage.PixelPlacement(icon, w, h, true, scale);
            Assert.Equal(0f, texel % scale);
            Assert.InRange(dest.Centre.X - icon.Centre.X, -1f, 1f);
            // Wherever the box holds one texel per art pixel, the icon stays inside it.
            if (Math.Min(icon.Width / w, icon.Height / h) >= scale)
                Assert.True(dest.Width <= icon.Width + 0.5f && dest.Height <= icon.Height + 0.5f, $"{w}x{h} overflows {icon}");
        }
    }
}
