using System.Numerics;
using MeadowHop.Platform;

namespace MeadowHop.Game.Menus;

/// <summary>
/// Sizes the about text to its wrapped lines whenever its words change (a language pick), so the scroll bar
/// travels exactly from the first line to the last, and the text moves a whole line at a time.
/// </summary>
internal sealed class MainMenuAboutLayout : Behaviour
{
    private readonly List<string> lines = new();
    private string? laidOut;

    public UiText? body;
    public UiScrollBar? scrollbar;
    public string fontName = "meadow";

    private float laidHeight = -1f, viewHeight = -1f;

    public override void OnFirstFrame() => Relayout();

    public override void OnFrame()
    {
        if (body != null && (!ReferenceEquals(body.Text, laidOut) || Engine.Screen.Viewport.W != laidHeight)) Relayout();
    }

    private void Relayout()
    {
        if (body == null || scrollbar == null) return;
        laidOut = body.Text;
        laidHeight = Engine.Screen.Viewport.W;
        var rect = body.Object.Get<UiRect>();
        var view = body.Object.Parent?.Get<UiRect>();
        if (rect == null || view == null) return;
        var font = Engine.Assets.Font(fontName);
        // The text is drawn at the renderer's whole multiple of the UI's art pixel; one line in canvas pixels.
        var grid = UiGrid.Of(Engine.Screen, Canvas.DefaultReference);
        float canvasScale = grid.Scale;
        int fontPixel = UiText.FontPixel(body.Size, font.LineHeight, grid.ArtPixel);
        float line = font.LineHeight * fontPixel / canvasScale;
        // The view shows whole lines only, as many as its room holds, so none is cut through at rest.
        if (viewHeight < 0f) viewHeight = view.OffsetMax.Y - view.OffsetMin.Y;
        view.OffsetMax = new Vector2(view.OffsetMax.X, view.OffsetMin.Y + Math.Max(1f, MathF.Floor(viewHeight / line + 1e-3f)) * line);
        var viewRect = view.Rect;
        // Wrapped to the width the view has on screen, edges on the grid, as the renderer wraps it.
        font.Wrap(body.Text, Math.Max(1, (int)(grid.TextArea(grid.ToWindow(viewRect)).Width / fontPixel)), lines);
        float height = lines.Count * line;
        rect.OffsetMax = new Vector2(rect.OffsetMax.X, rect.OffsetMin.Y + height);
        scrollbar.ContentTravel = Math.Max(0f, height - viewRect.Height);
        // It moves a whole line at a time by itself, three at a time (as desktops scroll) by a notch of the wheel or a press of a key.
        scrollbar.Line = line;
        if (view.Object.Get<UiScrollArea>() is { } area) area.Step = 3f * line;
        scrollbar.HandleSize = height > 0f ? Math.Clamp(viewRect.Height / height, 0.1f, 1f) : 1f;
    }
}
