using System.Numerics;
using Raylib_cs;

namespace MeadowHop.Platform.Raylib;

/// <summary>
/// Draws the world through the scene's main camera: sprites, tile maps and world text by sorting order (then
/// creation order), bodies at their blended draw positions. Every edge lands on a whole window pixel, so tiles
/// meet without seams and art pixels stay square at whole-number zooms.
/// </summary>
public sealed class WorldRenderer
{
    private readonly struct Item
    {
        public Item(int order, long seq, Component c) { Order = order; Seq = seq; Component = c; }
        public readonly int Order;
        public readonly long Seq;
        public readonly Component Component;
    }

    // A comparison kept in a field: sorting through a comparer object makes a new delegate on every sort.
    private static readonly Comparison<Item> order = static (a, b) =>
    {
        int c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Seq.CompareTo(b.Seq);
    };
    private readonly List<Item> items = new();
    private readonly List<Drawable> near = new();
    private readonly Painter painter;
    private readonly Func<BitmapFont?> font;
    private readonly Dictionary<Component, TextLayout> layouts = new();
    private Scene? layoutScene;

    // The view of this frame: window pixels per world unit, and the camera's centre.
    private float ppu, cx, cy, vx, vy, vw, vh;

    public WorldRenderer(Painter painter, Func<BitmapFont?> font)
    {
        this.painter = painter;
        this.font = font;
    }

    /// <summary>Window pixels per world unit in the last frame drawn.</summary>
    public float PixelsPerUnit => ppu;

    public void Draw(Scene scene, Camera camera, Vector4 viewport)
    {
        if (layoutScene != scene) { layouts.Clear(); layoutScene = scene; }
        vx = viewport.X; vy = viewport.Y; vw = viewport.Z; vh = viewport.W;
        float size = camera.OrthographicSize > 0f ? camera.OrthographicSize : 1f;
        ppu = vh / (2f * size);
        var c = camera.Object.DrawPosition;
        cx = c.X; cy = c.Y;

        // Only what stands near the view is looked at, however long the level is.
        items.Clear();
        near.Clear();
        float halfWidth = vw * 0.5f / ppu;
        scene.Drawables.Near(cx - halfWidth, cx + halfWidth, near);
        for (int i = 0; i < near.Count; i++)
        {
            var (comp, seq) = near[i];
            if (!comp.Object.ActiveInHierarchy) continue;
            switch (comp)
            {
                case SpriteRenderer sr when sr.Enabled && sr.Sprite != null: items.Add(new Item(sr.SortingOrder, seq, sr)); break;
                case TileMapRenderer tm when tm.Enabled: items.Add(new Item(tm.SortingOrder, seq, tm)); break;
                case WorldText wt when wt.Enabled && wt.Text.Length > 0: items.Add(new Item(wt.SortingOrder, seq, wt)); break;
            }
        }
        items.Sort(order);
        foreach (var it in items)
        {
            switch (it.Component)
            {
                case SpriteRenderer sr: DrawSprite(sr); break;
                case TileMapRenderer tm: DrawTiles(tm); break;
                case WorldText wt: DrawText(wt); break;
            }
        }
    }

    private float SX(float wx) => vx + vw * 0.5f + (wx - cx) * ppu;
    private float SY(float wy) => vy + vh * 0.5f - (wy - cy) * ppu;

    private void DrawSprite(SpriteRenderer sr)
    {
        var s = sr.Sprite!;
        var p = sr.Object.DrawPosition;
        float wx = p.X + cx * sr.Parallax, wy = p.Y + cy * sr.Parallax;
        float scale = sr.Scale;
        float w = s.Width / s.PixelsPerUnit * scale, h = s.Height / s.PixelsPerUnit * scale;
        float px = sr.FlipX ? 1f - s.Pivot.X : s.Pivot.X;
        float py = sr.FlipY ? 1f - s.Pivot.Y : s.Pivot.Y;
        float rot = sr.Object.Rotation;

        if (rot != 0f && !sr.RepeatX)
        {
            // Turned sprites spin about their pivot; screen rotation runs clockwise, the world's counter-clockwise.
            float dw = MathF.Round(w * ppu), dh = MathF.Round(h * ppu);
            var dest = new Rectangle(MathF.Round(SX(wx)), MathF.Round(SY(wy)), dw, dh);
            painter.Sprite(s, dest, sr.Colour, sr.FlipX, sr.FlipY, -rot, new Vector2(px * dw, py * dh));
            return;
        }

        float left = wx - px * w, top = wy + py * h;
        float x0 = MathF.Round(SX(left)), x1 = MathF.Round(SX(left + w));
        float y0 = MathF.Round(SY(top)), y1 = MathF.Round(SY(top - h));
        float width = x1 - x0, height = y1 - y0;
        if (width <= 0f || height <= 0f) return;
        if (y1 < vy || y0 > vy + vh) return;
        if (!sr.RepeatX)
        {
            if (x1 < vx || x0 > vx + vw) return;
            painter.Sprite(s, new Rectangle(x0, y0, width, height), sr.Colour, sr.FlipX, sr.FlipY);
            return;
        }
        // Backdrops repeat sideways from the sprite's place until the view is covered.
        float first = x0 + MathF.Floor((vx - x0) / width) * width;
        for (float x = first; x < vx + vw; x += width)
            painter.Sprite(s, new Rectangle(x, y0, width, height), sr.Colour, sr.FlipX, sr.FlipY);
    }

    private void DrawTiles(TileMapRenderer tm)
    {
        if (tm.Columns <= 0 || tm.Width <= 0) return;
        if (!painter.Textures.TryGet(tm.Tileset, out var tex)) return;
        var p = tm.Object.DrawPosition;
        float ox = p.X + cx * tm.Parallax, oy = p.Y + cy * tm.Parallax;
        float tw = tm.TileWidth / tm.PixelsPerUnit, th = tm.TileHeight / tm.PixelsPerUnit;
        // Only the cells inside the view.
        float viewLeft = cx - vw * 0.5f / ppu, viewRight = cx + vw * 0.5f / ppu;
        float viewTop = cy + vh * 0.5f / ppu, viewBottom = cy - vh * 0.5f / ppu;
        int c0 = Math.Max(0, (int)MathF.Floor((viewLeft - ox) / tw));
        int c1 = Math.Min(tm.Width - 1, (int)MathF.Floor((viewRight - ox) / tw));
        int r0 = Math.Max(0, (int)MathF.Floor((oy - viewTop) / th));
        int r1 = Math.Min(tm.Height - 1, (int)MathF.Floor((oy - viewBottom) / th));
        var tint = Painter.ToColor(tm.Colour);
        for (int r = r0; r <= r1; r++)
        {
            float y0 = MathF.Round(SY(oy - r * th)), y1 = MathF.Round(SY(oy - (r + 1) * th));
            for (int c = c0; c <= c1; c++)
            {
                int t = tm.Tiles[r * tm.Width + c];
                if (t < 0) continue;
                float x0 = MathF.Round(SX(ox + c * tw)), x1 = MathF.Round(SX(ox + (c + 1) * tw));
                var src = new Rectangle(t % tm.Columns * tm.TileWidth, t / tm.Columns * tm.TileHeight, tm.TileWidth, tm.TileHeight);
                painter.Quad(tex, src, new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0f, tint);
            }
        }
    }

    // World text is centred vertically on its object; Align places the lines left of, about or right of it.
    private void DrawText(WorldText wt)
    {
        var f = font();
        if (f == null) return;
        var p = wt.Object.DrawPosition;
        float sx = SX(p.X), sy = SY(p.Y);
        // Text beside the view is not laid out at all.
        float reach = DrawIndex.TextReach(wt) * ppu;
        if (sx + reach < vx || sx - reach > vx + vw) return;
        if (!layouts.TryGetValue(wt, out var layout) || layout.Font != f) layouts[wt] = layout = new TextLayout(f);
        int scale = TextLayout.ScaleFor(f, wt.Size * ppu);
        float wrapPx = wt.WrapWidth > 0f ? wt.WrapWidth * ppu : 0f;
        float boxW = wrapPx > 0f ? wrapPx : layout.WidestLine(wt.Text) * scale + 1;
        float boxH = layout.BlockHeight(wt.Text, scale, boxW, wrapPx > 0f);
        float left = wt.Align switch
        {
            TextAlign.Left => sx,
            TextAlign.Right => sx - boxW,
            _ => sx - boxW / 2f,
        };
        if (left > vx + vw || left + boxW < vx || sy + boxH / 2f < vy || sy - boxH / 2f > vy + vh) return;
        painter.Text(layout, wt.Text, scale, new Rectangle(left, sy - boxH / 2f, boxW, boxH), wt.Align, TextVAlign.Top,
            wrapPx > 0f, wt.Colour, null, new Vector4(vx, vy, vx + vw, vy + vh));
    }
}
