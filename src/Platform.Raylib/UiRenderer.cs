using System.Numerics;
using Raylib_cs;

namespace MeadowHop.Platform.Raylib;

/// <summary>
/// Draws every active canvas over the world, its 1280x720 reference scaled to the letterboxed picture: images
/// (nine-slice when bordered), text in the game's font at a whole-number scale, buttons by state, sliders,
/// toggles, drop-downs (open lists on top) and scroll bars. Controls without art are drawn as outlined pixel shapes.
/// </summary>
public sealed class UiRenderer
{
    private sealed class TextFit
    {
        public required TextLayout Layout;
        public string? Text;
        public float W, H;
        public int Requested, Chosen;
        public string? Shown, ShownOf;
        public int ShownK;
        public (float, float) ShownBox;
    }

    private static readonly Colour Outline = Colour.Hex("#2b1d2e");
    private static readonly Colour Paper = Colour.Hex("#fff8e7");
    private static readonly Colour Highlight = Colour.Hex("#fff1a8");
    private static readonly Colour Accent = Colour.Hex("#ffd84a");
    private static readonly Colour Track = Colour.Hex("#4a2f7f");
    private static readonly Colour Check = Colour.Hex("#2f6b3a");
    private static readonly Colour Ink = Colour.Hex("#2b2140");

    // A check mark, seven art pixels square.
    private static readonly string[] checkMark =
    [
        "......#",
        ".....##",
        "#...##.",
        "##.##..",
        ".###...",
        "..#....",
        ".......",
    ];

    private static readonly string[] arrowDown = ["#####", ".###.", "..#.."];

    private readonly Painter painter;
    private readonly Func<BitmapFont?> font;
    private readonly List<Canvas> canvases = new();
    private readonly List<UiDropdown> openLists = new();
    private readonly Dictionary<Component, TextFit> fits = new();
    private Scene? fitScene;

    // Canvas to window, on the grid of u, one UI art pixel in window pixels; scale is window pixels per canvas pixel.
    private UiGrid grid;
    private float scale, u, worldU;
    private readonly List<string> fitLines = new();
    private Vector2 mouse;
    // What can be seen: the picture, narrowed by every mask being walked (left, top, right, bottom).
    private Vector4 clip;

    public UiRenderer(Painter painter, Func<BitmapFont?> font)
    {
        this.painter = painter;
        this.font = font;
    }

    /// <summary>Draws the canvases; the mouse (window pixels) lights up the entry of an open list under it.</summary>
    public void Draw(Scene scene, Vector4 viewport, Vector2 mouseWindow)
    {
        if (fitScene != scene) { fits.Clear(); fitScene = scene; }
        clip = new Vector4(viewport.X, viewport.Y, viewport.X + viewport.Z, viewport.Y + viewport.W);
        Canvas.InDrawingOrder(scene, canvases);
        foreach (var canvas in canvases)
        {
            if (!canvas.Enabled) continue;
            var reference = canvas.ReferenceSize;
            // One whole-number art pixel for the whole UI, and every edge on its grid.
            grid = new UiGrid(viewport, reference, scene.Engine.Screen.UiPixelScale);
            scale = grid.Scale;
            u = grid.ArtPixel;
            worldU = scene.Engine.Screen.PixelScale;
            mouse = grid.ToCanvas(mouseWindow);
            openLists.Clear();
            if (canvas.Object.ActiveInHierarchy) Walk(canvas.Object, UiRect.LayoutRectOf(canvas.Object.Parent));
            foreach (var d in openLists) DrawOpenList(d);
        }
    }

    private Rectangle ToWindow(Rect r)
    {
        var w = grid.ToWindow(r);
        return new Rectangle(w.X, w.Y, w.Width, w.Height);
    }

    // The parent's rectangle is passed down so each element is laid out once per frame.
    private void Walk(SceneObject o, Rect parentRect)
    {
        // Walked only from an active parent, so the object's own flag decides.
        if (!o.ActiveSelf) return;
        var rect = o.Get<UiRect>();
        Rect inner = parentRect;
        Rectangle r = default;
        if (rect != null)
        {
            inner = rect.RectIn(parentRect);
            r = ToWindow(inner);
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case UiImage img when img.Enabled: DrawImage(img, r); break;
                    case UiText t when t.Enabled: DrawText(t, r); break;
                    case UiSlider s when s.Enabled: DrawSlider(s, r); break;
                    case UiToggle t when t.Enabled: DrawToggle(t, r); break;
                    case UiDropdown d when d.Enabled:
                        DrawDropdown(d, r);
                        if (d.IsOpen) openLists.Add(d);
                        break;
                    case UiScrollBar b when b.Enabled: DrawScrollBar(b, r); break;
                }
            }
            var focused = o.Get<UiControl>();
            if (focused is { Focused: true, Enabled: true } && o.Scene.Engine.Ui.Focus.RingShown) DrawFocus(FocusBox(focused, r));
        }
        else if (o.Get<Canvas>() is { } canvas) inner = new Rect(0, 0, canvas.ReferenceSize.X, canvas.ReferenceSize.Y);
        // A mask clips what its children draw to its own rectangle (scrolling text panels).
        var mask = rect != null ? o.Get<UiMask>() : null;
        bool masked = mask != null && mask.Enabled;
        var seen = clip;
        if (masked)
        {
            Raylib_cs.Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
            clip = new Vector4(Math.Max(seen.X, r.X), Math.Max(seen.Y, r.Y), Math.Min(seen.Z, r.X + r.Width), Math.Min(seen.W, r.Y + r.Height));
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], inner);
        if (masked) Raylib_cs.Raylib.EndScissorMode();
        clip = seen;
    }

    // A toggle draws its box at the left of its rectangle, and the ring goes round the box, evenly on every side.
    private static Rectangle FocusBox(UiControl c, Rectangle r) => c is UiToggle ? ToggleBox(r) : r;

    private static Rectangle ToggleBox(Rectangle r)
    {
        float size = MathF.Round(Math.Min(r.Width, r.Height));
        return new Rectangle(r.X, MathF.Round(r.Y + (r.Height - size) / 2f), size, size);
    }

    // The keyboard's focus: a bright ring with a dark edge just outside the control, seen on any background.
    private void DrawFocus(Rectangle r)
    {
        var inner = new Rectangle(r.X - 2f * u, r.Y - 2f * u, r.Width + 4f * u, r.Height + 4f * u);
        var outer = new Rectangle(inner.X - u, inner.Y - u, inner.Width + 2f * u, inner.Height + 2f * u);
        painter.Frame(outer, u, Outline);
        painter.Frame(inner, u, Highlight);
        painter.Frame(new Rectangle(inner.X + u, inner.Y + u, inner.Width - 2f * u, inner.Height - 2f * u), u, Outline);
    }

    // ---- images and buttons ----

    private void DrawImage(UiImage img, Rectangle r)
    {
        var sprite = img.Sprite;
        var tint = img.Colour;
        var button = img.Object.Get<UiButton>();
        bool pressedLook = false;
        if (button != null && button.Enabled)
        {
            if (!button.Interactable) tint = new Colour(tint.R * 0.6f, tint.G * 0.6f, tint.B * 0.6f, tint.A * 0.8f);
            else if (button.Held)
            {
                pressedLook = true;
                if (button.PressedSprite != null) sprite = button.PressedSprite;
                else tint = new Colour(tint.R * 0.8f, tint.G * 0.8f, tint.B * 0.8f, tint.A);
            }
            // The pointer lights a button up; the keys' focus is the ring around it, so the two never look alike.
            else if (button.Hovered)
            {
                if (button.HoverSprite != null) sprite = button.HoverSprite;
                else tint = new Colour(MathF.Min(1f, tint.R * 1.12f + 0.04f), MathF.Min(1f, tint.G * 1.12f + 0.04f), MathF.Min(1f, tint.B * 1.12f + 0.04f), tint.A);
            }
            else if (button.NormalSprite != null && sprite == null) sprite = button.NormalSprite;
        }
        float rot = img.Object.Rotation;

        if (sprite == null)
        {
            if (rot != 0f) { painter.RectTurned(r, -rot, tint); return; }
            if (button == null) { painter.Rect(r, tint); return; }
            // A button without art: an outlined slab with a shaded lip; pressed, it sinks onto the lip.
            var shade = new Colour(tint.R * 0.7f, tint.G * 0.7f, tint.B * 0.7f, tint.A);
            if (pressedLook)
            {
                var sunk = new Rectangle(r.X, r.Y + u, r.Width, r.Height - u);
                painter.Rect(sunk, tint);
                painter.Frame(sunk, u, Outline.WithAlpha(tint.A));
            }
            else
            {
                painter.Rect(r, shade);
                painter.Rect(r.X, r.Y, r.Width, r.Height - 2f * u, tint);
                painter.Frame(r, u, Outline.WithAlpha(tint.A));
            }
            return;
        }

        if (rot != 0f)
        {
            // Pixel art turns by whole quarter turns only, at whole texels, so every turn keeps the art's grid; the
            // drawn steps of a quarter turn, where there are some, show the turn between.
            float clockwise = -MathF.Round(rot / 90f) * 90f;
            if (img.TurnFrames is { Count: > 0 } frames)
            {
                var (frame, quarters) = UiImage.TurnStep(rot, frames.Count);
                sprite = frames[frame];
                clockwise = quarters * 90f;
            }
            var (icon, _, _) = UiImage.PixelPlacement(new Rect(r.X, r.Y, r.Width, r.Height), sprite.Width, sprite.Height, true, u);
            var centre = new Vector2(icon.X + icon.Width / 2f, icon.Y + icon.Height / 2f);
            painter.Sprite(sprite, new Rectangle(centre.X, centre.Y, icon.Width, icon.Height), tint, false, false, clockwise,
                new Vector2(icon.Width / 2f, icon.Height / 2f));
            return;
        }
        if (img.Border > 0) { NineSlice(sprite, img.Border, img.BorderScale, r, tint); return; }
        if (sprite.Width <= 0 || sprite.Height <= 0) return;
        // Every texel a whole number of UI art pixels: an icon as near its box as that allows (centred), a picture
        // that fills its box covering it and cropped evenly, never stretched.
        // A picture that covers its box is one of the world's views (a story page, a backdrop): in the world's art
        // pixels, which cover the picture without the doubled texels the UI's finer ones would need.
        var (dest, src, _) = UiImage.PixelPlacement(new Rect(r.X, r.Y, r.Width, r.Height), sprite.Width, sprite.Height, img.PreserveAspect,
            img.PreserveAspect ? u : worldU);
        var d = new Rectangle(dest.X, dest.Y, dest.Width, dest.Height);
        if (img.PreserveAspect) painter.Sprite(sprite, d, tint);
        else painter.Sprite(sprite, src.X, src.Y, src.Width, src.Height, d, tint);
    }

    // Corners keep their size (border pixels times the border scale), edges and the middle stretch.
    private void NineSlice(Sprite s, int border, float borderScale, Rectangle r, Colour tint)
    {
        int b = Math.Min(border, Math.Min(s.Width, s.Height) / 2);
        // The border's texels are whole UI art pixels (a half rounds down, to the finer look).
        float px = Math.Max(1f, MathF.Round(borderScale * scale / u - 0.01f)) * u;
        float d = Math.Min(b * px, MathF.Floor(Math.Min(r.Width, r.Height) / 2f));
        Span<float> sx = [0, b, s.Width - b, s.Width];
        Span<float> sy = [0, b, s.Height - b, s.Height];
        Span<float> dx = [r.X, r.X + d, r.X + r.Width - d, r.X + r.Width];
        Span<float> dy = [r.Y, r.Y + d, r.Y + r.Height - d, r.Y + r.Height];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                float sw = sx[col + 1] - sx[col], sh = sy[row + 1] - sy[row];
                if (w <= 0 || h <= 0 || sw <= 0 || sh <= 0) continue;
                painter.Sprite(s, sx[col], sy[row], sw, sh, new Rectangle(dx[col], dy[row], w, h), tint);
            }
    }

    // ---- text ----

    private void DrawText(UiText t, Rectangle r)
    {
        var f = font();
        if (f == null || t.Text.Length == 0) return;
        var fit = FitOf(t, f);
        var area = grid.TextArea(new Rect(r.X, r.Y, r.Width, r.Height));
        var box = new Rectangle(area.X, area.Y, area.Width, area.Height);
        int k = ScaleToFit(fit, t.Text, t.Size, box, t.Wrap, t.WorldPixels ? (int)worldU : (int)u);
        painter.Text(fit.Layout, ShownOf(fit, t, k, box), k, box, t.Align, t.VAlign, t.Wrap, t.Colour, t.Shadow, clip);
    }

    // The words drawn: the text, or as much of it as fits with an ellipsis; worked out again only when the fit changed.
    private string ShownOf(TextFit fit, UiText t, int k, Rectangle box)
    {
        if (t.Shorten == TextShorten.None) return t.Text;
        if (fit.Shown == null || fit.ShownK != k || fit.ShownBox != (box.Width, box.Height) || !ReferenceEquals(fit.ShownOf, t.Text))
        {
            fit.Shown = UiGrid.Shortened(fit.Layout.Font, t.Text, k, box.Width, box.Height, t.Wrap, t.Shorten, fitLines);
            fit.ShownOf = t.Text;
            fit.ShownK = k;
            fit.ShownBox = (box.Width, box.Height);
        }
        return fit.Shown;
    }

    private TextFit FitOf(Component c, BitmapFont f)
    {
        if (!fits.TryGetValue(c, out var fit) || fit.Layout.Font != f) fits[c] = fit = new TextFit { Layout = new TextLayout(f) };
        return fit;
    }

    // The scale nearest the asked size, stepped down while the text would overflow its box.
    private int ScaleToFit(TextFit fit, string text, float size, Rectangle r, bool wrap, int artPixel = 0)
    {
        // Font pixels are always whole art pixels (the UI's unless asked otherwise), never finer, so letters sit on the art's grid.
        if (artPixel <= 0) artPixel = (int)u;
        int wanted = UiText.FontPixel(size, fit.Layout.Font.LineHeight, artPixel);
        if (ReferenceEquals(fit.Text, text) && fit.W == r.Width && fit.H == r.Height && fit.Requested == wanted) return fit.Chosen;
        int k = grid.FontPixelToFit(fit.Layout.Font, text, size, r.Width, r.Height, wrap, fitLines, artPixel);
        fit.Text = text; fit.W = r.Width; fit.H = r.Height; fit.Requested = wanted; fit.Chosen = k;
        return k;
    }

    // ---- controls without art ----

    private void DrawSlider(UiSlider s, Rectangle r)
    {
        float th = Math.Max(3f * u, MathF.Round(r.Height / 3f / u) * u);
        float ty = MathF.Round(r.Y + (r.Height - th) / 2f);
        float knobX = MathF.Round(r.X + s.Fraction * r.Width);
        painter.Rect(r.X, ty, r.Width, th, Track);
        painter.Rect(r.X, ty, knobX - r.X, th, Accent);
        painter.Frame(new Rectangle(r.X, ty, r.Width, th), u, Outline);
        float kw = Math.Max(4f * u, MathF.Round(r.Height * 0.45f / u) * u);
        var knob = new Rectangle(knobX - MathF.Round(kw / 2f), r.Y, kw, r.Height);
        painter.Rect(knob, s.Held || s.Hovered ? Highlight : Paper);
        painter.Rect(knob.X + u, knob.Y + knob.Height - 2 * u, knob.Width - 2 * u, u, Colour.Hex("#c08a5a"));
        painter.Frame(knob, u, Outline);
    }

    private void DrawToggle(UiToggle t, Rectangle r)
    {
        var box = ToggleBox(r);
        float size = box.Width;
        painter.Rect(box, t.Hovered ? Highlight : Paper);
        painter.Frame(box, u, Outline);
        if (!t.IsOn) return;
        float cell = MathF.Max(1f, MathF.Floor((size - 4f * u) / 7f));
        float x0 = MathF.Round(box.X + (size - cell * 7f) / 2f), y0 = MathF.Round(box.Y + (size - cell * 7f) / 2f);
        Pattern(checkMark, x0, y0, cell, Check);
    }

    private void DrawDropdown(UiDropdown d, Rectangle r)
    {
        painter.Rect(r, d.Hovered || d.IsOpen ? Highlight : Paper);
        painter.Frame(r, u, Outline);
        var f = font();
        float cell = Math.Max(1f, MathF.Round(r.Height / 12f));
        float arrowX = r.X + r.Width - 5f * cell - 3f * u;
        Pattern(arrowDown, arrowX, MathF.Round(r.Y + (r.Height - 3f * cell) / 2f), cell, Outline);
        if (f == null) return;
        var fit = FitOf(d, f);
        var box = Caption(r);
        int k = ScaleToFit(fit, d.Caption, r.Height / scale * 0.6f, box, false);
        painter.Text(fit.Layout, d.Caption, k, box, TextAlign.Left, TextVAlign.Middle, false, Ink, null, clip);
    }

    private static Rectangle Caption(Rectangle r)
    {
        var c = UiDropdown.CaptionIn(new Rect(r.X, r.Y, r.Width, r.Height));
        return new Rectangle(MathF.Round(c.X), c.Y, MathF.Round(c.Width), c.Height);
    }

    private void DrawOpenList(UiDropdown d)
    {
        var f = font();
        int n = d.Options.Count;
        if (n == 0) return;
        var first = ToWindow(d.ItemRect(0));
        var last = ToWindow(d.ItemRect(n - 1));
        var all = new Rectangle(first.X, first.Y, first.Width, last.Y + last.Height - first.Y);
        bool mouseInList = false;
        for (int i = 0; i < n; i++) mouseInList |= d.ItemRect(i).Contains(mouse);
        painter.Rect(all.X + u, all.Y + u, all.Width, all.Height, Outline.WithAlpha(0.35f));
        for (int i = 0; i < n; i++)
        {
            var ir = d.ItemRect(i);
            var wr = ToWindow(ir);
            bool over = mouseInList ? ir.Contains(mouse) : i == d.Highlighted;
            painter.Rect(wr, over ? Accent : i == d.Value ? Highlight : Paper);
            if (f == null) continue;
            var layout = ListLayout(d, i, f);
            var box = Caption(wr);
            int k = ScaleToFit(layout, d.Options[i], ir.Height * 0.6f, box, false);
            painter.Text(layout.Layout, d.Options[i], k, box, TextAlign.Left, TextVAlign.Middle, false, Ink, null, clip);
        }
        painter.Frame(all, u, Outline);
    }

    private readonly Dictionary<(UiDropdown, int), TextFit> listFits = new();

    private TextFit ListLayout(UiDropdown d, int i, BitmapFont f)
    {
        if (!listFits.TryGetValue((d, i), out var fit) || fit.Layout.Font != f)
        {
            if (listFits.Count > 512) listFits.Clear();
            listFits[(d, i)] = fit = new TextFit { Layout = new TextLayout(f) };
        }
        return fit;
    }

    private void DrawScrollBar(UiScrollBar b, Rectangle r)
    {
        painter.Rect(r, Track);
        float hh = MathF.Round(Math.Max(r.Width, Math.Clamp(b.HandleSize, 0f, 1f) * r.Height));
        float hy = MathF.Round(r.Y + (1f - b.Value) * (r.Height - hh));
        var handle = new Rectangle(r.X, hy, r.Width, hh);
        painter.Rect(handle, b.Held || b.Hovered ? Highlight : Accent);
        painter.Frame(handle, u, Outline);
        painter.Frame(r, u, Outline);
    }

    private void Pattern(string[] rows, float x0, float y0, float cell, Colour c)
    {
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                if (rows[y][x] == '#') painter.Rect(x0 + x * cell, y0 + y * cell, cell, cell, c);
    }
}
