using MeadowHop.Platform;

namespace MeadowHop.Game.Menus;

/// <summary>
/// Sizes the about text to its wrapped lines whenever its words change (a language pick), so the scroll bar
/// travels exactly from the first line to the last.
/// </summary>
internal sealed class MainMenuAboutLayout : Behaviour
{
    private readonly List<string> lines = new();
    private string? laidOut;

    public UiText? body;
    public UiScrollBar? scrollbar;
    public string fontName = "meadow";

    public override void OnFirstFrame() => Relayout();

    public override void OnFrame()
    {
        if (body != null && !ReferenceEquals(body.Text, laidOut)) Relayout();
    }

    private void Relayout()
    {
        if (body == null || scrollbar == null) return;
        laidOut = body.Text;
        var rect = body.Object.Get<UiRect>();
        var view = body.Object.Parent?.Get<UiRect>();
        if (rect == null || view == null) return;
        var font = Engine.Assets.Font(fontName);
        // The text is drawn at a whole multiple of the font's pixels, as the renderer does.
        int scale = Math.Max(1, (int)MathF.Round(body.Size / font.LineHeight));
        var viewRect = view.Rect;
        font.Wrap(body.Text, Math.Max(1, (int)(viewRect.Width / scale)), lines);
        float height = lines.Count * font.LineHeight * scale;
        rect.OffsetMax = new System.Numerics.Vector2(rect.OffsetMax.X, rect.OffsetMin.Y + height);
        scrollbar.ContentTravel = Math.Max(0f, height - viewRect.Height);
        scrollbar.HandleSize = height > 0f ? Math.Clamp(viewRect.Height / height, 0.1f, 1f) : 1f;
    }
}
