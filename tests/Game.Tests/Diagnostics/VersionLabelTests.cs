using MeadowHop.Game.Diagnostics;
using MeadowHop.Game.Tests.Menus;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Diagnostics;

/// <summary>
/// The version shows where a player looks for it, in the main menu and in About, with room to spare at the window's
/// edges and never cut by a panel; nothing of it is drawn over play.
/// </summary>
[Collection("Game state")]
public sealed class VersionLabelTests
{
    private static readonly (int W, int H)[] Windows = [(640, 360), (1024, 768), (1280, 720), (1600, 900), (1920, 1080), (2560, 1080), (3840, 2160)];

    [Fact]
    public void The_main_menu_and_about_show_the_version_clear_of_the_window_edges()
    {
        using var run = new MenuRun();
        run.Click("ButtonAbout");
        var labels = new[] { "TextVersion", "TextVersionAbout" }.Select(n => run.Object(n).Get<UiText>()!).ToList();
        Assert.All(labels, l => Assert.Equal("V. test", l.Text));
        Assert.True(run.Shown("TextVersionAbout"));
        // The screen's own steps aside while a panel is open, so none cuts it; About has its own.
        Assert.False(labels[0].Enabled);
        var font = run.Host.Engine.Assets.Font("meadow");
        var screen = run.Host.Engine.Screen;
        var near = new List<string>();
        foreach (var (w, h) in Windows)
        {
            screen.SetWindowSize(w, h);
            run.Host.Frame();
            var grid = UiGrid.Of(screen, Canvas.DefaultReference);
            foreach (var label in labels)
            {
                var box = grid.TextArea(grid.ToWindow(label.Object.Get<UiRect>()!.Rect));
                int k = grid.FontPixelToFit(font, label.Text, label.Size, box.Width, box.Height, false, []);
                float textTop = box.Y + (box.Height - font.LineHeight * k) / 2f, textBottom = textTop + font.LineHeight * k;
                // Right-aligned: its last letter ends at the text area's right side.
                float clear = Math.Min(Math.Min(grid.View.X + grid.View.Z - box.Right, box.Right - font.Measure(label.Text) * k - grid.View.X),
                    Math.Min(textTop - grid.View.Y, grid.View.Y + grid.View.W - textBottom));
                if (clear < 3 * grid.ArtPixel) near.Add($"{w}x{h} {label.Object.Name}: {clear} px from an edge");
            }
        }
        Assert.Empty(near);
        run.Host.Input.Tap(Key.Escape);
        run.Host.Frames(2);
        Assert.False(run.Shown("TextVersionAbout"));
        Assert.True(labels[0].Enabled);
    }

    [Fact]
    public void A_level_carries_no_version_label()
    {
        var kit = new LevelKit("Level1-1");
        kit.Host.Frame();
        Assert.Null(kit.Scene.FindComponent<Canvas_VersionInfo>());
        Assert.NotNull(kit.Scene.FindComponent<FPS_Controller>());
    }
}
