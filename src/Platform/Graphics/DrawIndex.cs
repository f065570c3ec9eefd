namespace MeadowHop.Platform;

/// <summary>A sprite, tile map or world text to draw, with its place in the creation order (object, then component).</summary>
public readonly record struct Drawable(Component Item, long Order);

/// <summary>
/// The scene's sprites, tile maps and world texts, sorted into columns of the world by where their objects stand,
/// so drawing looks only at the columns the camera sees however long the level is. An object tells the index when
/// its placement changes (its own move, its parent's, or its body's step) and is sorted again before the next look;
/// objects or components coming or going rebuild it. Tile maps, parallax and repeating sprites, and anything that
/// may reach further than <see cref="Reach"/> from its object are looked at always.
/// </summary>
public sealed class DrawIndex
{
    /// <summary>Width of a column in world units.</summary>
    public const float ColumnWidth = 8f;
    /// <summary>How far from its object's position a drawable sorted into a column may reach (a drawn body lags its step by less).</summary>
    public const float Reach = 16f;

    internal sealed class Entry(Component item, long order)
    {
        public readonly Component Item = item;
        public readonly long Order = order;
        // The column it sits in (int.MinValue: looked at always), and its place in that column's list.
        public int Column = int.MinValue;
        public int Slot = -1;
        public bool Always;
        // The world x range of its column: a move that stays inside it changes nothing.
        public float Left, Right;
    }

    private readonly SceneRegistry registry;
    private readonly Dictionary<int, List<Entry>> columns = new();
    private readonly List<Entry> always = new();
    private readonly List<SceneObject> moved = new();
    private readonly List<SceneObject> restyled = new();
    private int builtFor = -1;

    internal DrawIndex(SceneRegistry registry) => this.registry = registry;

    /// <summary>Every drawable that may show between world x <paramref name="left"/> and <paramref name="right"/>, in no order; active or not.</summary>
    public void Near(float left, float right, List<Drawable> into)
    {
        Refresh();
        foreach (var e in always) into.Add(new Drawable(e.Item, e.Order));
        int c0 = ColumnOf(left - Reach), c1 = ColumnOf(right + Reach);
        // A very wide view (or a far zoom) walks the columns there are rather than every column number in between.
        if ((long)c1 - c0 > columns.Count)
        {
            foreach (var (c, list) in columns)
                if (c >= c0 && c <= c1) Add(list, into);
            return;
        }
        for (int c = c0; c <= c1; c++)
            if (columns.TryGetValue(c, out var list)) Add(list, into);
    }

    private static void Add(List<Entry> list, List<Drawable> into)
    {
        for (int i = 0; i < list.Count; i++) into.Add(new Drawable(list[i].Item, list[i].Order));
    }

    /// <summary>How many drawables the index holds (for tests and the bench).</summary>
    public int Count
    {
        get
        {
            Refresh();
            int n = always.Count;
            foreach (var list in columns.Values) n += list.Count;
            return n;
        }
    }

    /// <summary>The object's placement changed.</summary>
    internal void Moved(SceneObject o)
    {
        if (o.DrawQueued || builtFor < 0) return;
        o.DrawQueued = true;
        moved.Add(o);
    }

    /// <summary>Something about the object's drawables that decides whether they are looked at always changed.</summary>
    internal void Restyled(SceneObject o)
    {
        if (builtFor < 0) return;
        restyled.Add(o);
    }

    /// <summary>
    /// Sorts again what moved or changed since the last look (every look does this first); returns how many moved
    /// objects it looked at, for the bench, which times this upkeep apart from the look itself.
    /// </summary>
    public int Refresh()
    {
        if (builtFor != registry.Structure) Rebuild();
        int looked = moved.Count;
        for (int i = 0; i < restyled.Count; i++)
        {
            var entries = restyled[i].DrawEntries;
            if (entries == null || restyled[i].IsDestroyed) continue;
            for (int k = 0; k < entries.Count; k++)
            {
                entries[k].Always = AlwaysLooked(entries[k].Item);
                Place(entries[k], restyled[i]);
            }
            Bound(restyled[i]);
        }
        restyled.Clear();
        for (int i = 0; i < moved.Count; i++)
        {
            var o = moved[i];
            o.DrawQueued = false;
            if (o.IsDestroyed) continue;
            // Read even when it is not needed: a fresh placement is what makes the next move report itself. A move
            // inside the column its drawables sit in changes nothing, and their entries are not fetched for it.
            float x = o.Position.X;
            if (x >= o.DrawLeft && x < o.DrawRight) continue;
            var entries = o.DrawEntries;
            if (entries == null) continue;
            for (int k = 0; k < entries.Count; k++) Place(entries[k], o);
            Bound(o);
        }
        moved.Clear();
        return looked;
    }

    private void Rebuild()
    {
        foreach (var list in columns.Values) list.Clear();
        always.Clear();
        foreach (var o in moved) o.DrawQueued = false;
        moved.Clear();
        restyled.Clear();
        var objects = registry.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            o.DrawEntries?.Clear();
            var comps = o.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (c is not (SpriteRenderer or TileMapRenderer or WorldText)) continue;
                var e = new Entry(c, (o.Id << 4) | (long)Math.Min(k, 15)) { Always = AlwaysLooked(c) };
                (o.DrawEntries ??= new List<Entry>()).Add(e);
                Place(e, o);
            }
            if (o.DrawEntries != null) Bound(o);
        }
        builtFor = registry.Structure;
    }

    // The x range the object may move in without any of its drawables changing column: that of the column its
    // sorted ones sit in (they share its position), or everywhere when all of them are looked at always.
    private static void Bound(SceneObject o)
    {
        float left = float.NegativeInfinity, right = float.PositiveInfinity;
        var entries = o.DrawEntries!;
        for (int k = 0; k < entries.Count; k++)
        {
            if (entries[k].Always) continue;
            left = entries[k].Left;
            right = entries[k].Right;
            break;
        }
        o.DrawLeft = left;
        o.DrawRight = right;
    }

    private void Place(Entry e, SceneObject o)
    {
        float x = o.Position.X;
        if (e.Slot >= 0 && (e.Always ? e.Column == int.MinValue : x >= e.Left && x < e.Right)) return;
        int column = e.Always ? int.MinValue : ColumnOf(x);
        Take(e);
        e.Column = column;
        e.Left = column * ColumnWidth;
        e.Right = e.Left + ColumnWidth;
        List<Entry> list;
        if (column == int.MinValue) list = always;
        else if (!columns.TryGetValue(column, out list!)) columns[column] = list = new List<Entry>();
        e.Slot = list.Count;
        list.Add(e);
    }

    // Out of its list in one move: the last entry takes its slot.
    private void Take(Entry e)
    {
        if (e.Slot < 0) return;
        var list = e.Column == int.MinValue ? always : columns[e.Column];
        var last = list[^1];
        list[e.Slot] = last;
        last.Slot = e.Slot;
        list.RemoveAt(list.Count - 1);
        e.Slot = -1;
    }

    private static int ColumnOf(float x)
    {
        float c = MathF.Floor(x / ColumnWidth);
        return float.IsNaN(c) ? 0 : (int)Math.Clamp(c, int.MinValue + 1f, int.MaxValue - 1f);
    }

    /// <summary>Whether a drawable can show far from its object: then it is looked at whatever the view.</summary>
    internal static bool AlwaysLooked(Component c) => c switch
    {
        SpriteRenderer sr => sr.Parallax != 0f || sr.RepeatX || (sr.Sprite != null && ReachOf(sr.Sprite, sr.Scale) > Reach),
        WorldText wt => TextReach(wt) > Reach,
        _ => true,
    };

    /// <summary>
    /// How far from its object a world text can reach, in world units: a letter is never wider than twice the line
    /// height (the font's pixel scale rounds up), a wrapped block never wider than its wrap width.
    /// </summary>
    public static float TextReach(WorldText wt) => MathF.Max(wt.WrapWidth, wt.Text.Length * wt.Size * 2f);

    internal static float ReachOf(Sprite s, float scale) =>
        MathF.Max(s.Width, s.Height) / s.PixelsPerUnit * MathF.Abs(scale);
}
