namespace MeadowHop.Game.Level;

/// <summary>
/// Merges the solid tiles of a layer into closed outlines, so a body sliding along the ground meets one
/// seamless chain instead of a seam at every tile. Slopes and thin top strips join the same outlines.
/// </summary>
internal static class MapTerrain
{
    // Tile-local corners in pixels (y up). Every vertical edge is cut at these heights so neighbours' edges match.
    private static readonly int[] Breaks = [0, 8, 12, 16];
    /// <summary>Height of the solid strip of a "top" tile, in pixels.</summary>
    public const int TopStrip = 4;

    /// <summary>Outline of one tile's solid part, counter-clockwise, in tile-local pixels; empty when not solid.</summary>
    public static (int X, int Y)[] Polygon(TileShape shape) => shape switch
    {
        TileShape.Full => [(0, 0), (16, 0), (16, 16), (0, 16)],
        TileShape.SlopeUp1 => [(0, 0), (16, 0), (16, 16)],
        TileShape.SlopeDown1 => [(0, 0), (16, 0), (0, 16)],
        TileShape.SlopeUp2a => [(0, 0), (16, 0), (16, 8)],
        TileShape.SlopeUp2b => [(0, 0), (16, 0), (16, 16), (0, 8)],
        TileShape.SlopeDown2a => [(0, 0), (16, 0), (16, 8), (0, 16)],
        TileShape.SlopeDown2b => [(0, 0), (16, 0), (0, 8)],
        TileShape.Top => [(0, 16 - TopStrip), (16, 16 - TopStrip), (16, 16), (0, 16)],
        _ => [],
    };

    /// <summary>
    /// The closed outlines of the layer's solid tiles in world units (origin at the map's bottom-left, y up).
    /// Tiles are row by row from the top; shapeOf gives each tile id's shape.
    /// </summary>
    public static List<Vector2[]> Outlines(int[] tiles, int width, int height, Func<int, TileShape> shapeOf)
    {
        // Directed edges in map pixels; an edge shared by two tiles appears once each way and cancels.
        var edges = new HashSet<(int, int, int, int)>();
        for (int row = 0; row < height; row++)
            for (int col = 0; col < width; col++)
            {
                int t = tiles[row * width + col];
                if (t < 0) continue;
                var poly = Polygon(shapeOf(t));
                if (poly.Length == 0) continue;
                int ox = col * 16, oy = (height - 1 - row) * 16;
                for (int i = 0; i < poly.Length; i++)
                {
                    var a = poly[i];
                    var b = poly[(i + 1) % poly.Length];
                    foreach (var (ax, ay, bx, by) in Split(a.X, a.Y, b.X, b.Y))
                    {
                        var e = (ox + ax, oy + ay, ox + bx, oy + by);
                        var reverse = (e.Item3, e.Item4, e.Item1, e.Item2);
                        if (!edges.Remove(reverse)) edges.Add(e);
                    }
                }
            }
        return Chain(edges);
    }

    /// <summary>
    /// The solid inside of the same tiles as convex pieces in world units: runs of full tiles merged into
    /// rectangles, every other shape on its own. Overlap tests use them to find ground deep under the outline.
    /// </summary>
    public static List<Vector2[]> Pieces(int[] tiles, int width, int height, Func<int, TileShape> shapeOf)
    {
        var pieces = new List<Vector2[]>();
        // Open rectangles by column span, extended downwards while the row below has the same run.
        var open = new Dictionary<(int, int), (int Top, int Bottom)>();
        for (int row = 0; row < height; row++)
        {
            var runs = new HashSet<(int, int)>();
            for (int col = 0; col < width; col++)
            {
                var shape = Shape(tiles, width, row, col, shapeOf);
                if (shape == TileShape.Full)
                {
                    int start = col;
                    while (col + 1 < width && Shape(tiles, width, row, col + 1, shapeOf) == TileShape.Full) col++;
                    runs.Add((start, col));
                }
                else if (shape != TileShape.None) pieces.Add(Place(Polygon(shape), col, row, height));
            }
            foreach (var key in open.Keys.ToList())
                if (!runs.Contains(key)) { pieces.Add(Rectangle(key, open[key], height)); open.Remove(key); }
            foreach (var run in runs)
                open[run] = open.TryGetValue(run, out var r) ? (r.Top, row) : (row, row);
        }
        foreach (var (key, r) in open) pieces.Add(Rectangle(key, r, height));
        return pieces;
    }

    private static TileShape Shape(int[] tiles, int width, int row, int col, Func<int, TileShape> shapeOf)
    {
        int t = tiles[row * width + col];
        return t < 0 ? TileShape.None : shapeOf(t);
    }

    private static Vector2[] Place((int X, int Y)[] poly, int col, int row, int height)
    {
        var result = new Vector2[poly.Length];
        for (int i = 0; i < poly.Length; i++)
            result[i] = new Vector2(col + poly[i].X / 16f, height - 1 - row + poly[i].Y / 16f);
        return result;
    }

    private static Vector2[] Rectangle((int First, int Last) cols, (int Top, int Bottom) rows, int height)
    {
        float x0 = cols.First, x1 = cols.Last + 1, y0 = height - 1 - rows.Bottom, y1 = height - rows.Top;
        return [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];
    }

    private static IEnumerable<(int, int, int, int)> Split(int ax, int ay, int bx, int by)
    {
        if (ax != bx) { yield return (ax, ay, bx, by); yield break; }
        int lo = Math.Min(ay, by), hi = Math.Max(ay, by);
        int step = by > ay ? 1 : -1;
        var cuts = new List<int> { ay };
        foreach (var c in step > 0 ? Breaks : Breaks.Reverse())
            if (c > lo && c < hi) cuts.Add(c);
        cuts.Add(by);
        for (int i = 0; i + 1 < cuts.Count; i++) yield return (ax, cuts[i], bx, cuts[i + 1]);
    }

    private static List<Vector2[]> Chain(HashSet<(int, int, int, int)> edges)
    {
        var outgoing = new Dictionary<(int, int), List<(int, int)>>();
        foreach (var (ax, ay, bx, by) in edges)
        {
            if (!outgoing.TryGetValue((ax, ay), out var list)) outgoing[(ax, ay)] = list = new List<(int, int)>(1);
            list.Add((bx, by));
        }
        var loops = new List<Vector2[]>();
        // Start from the lowest-left vertices first so the result does not depend on hash order.
        var starts = outgoing.Keys.OrderBy(k => k.Item2).ThenBy(k => k.Item1).ToList();
        foreach (var start in starts)
        {
            while (outgoing.TryGetValue(start, out var first) && first.Count > 0)
            {
                var loop = new List<(int, int)> { start };
                var prev = start;
                var cur = Take(outgoing, start, null);
                while (cur != start)
                {
                    loop.Add(cur);
                    var next = Take(outgoing, cur, (cur.Item1 - prev.Item1, cur.Item2 - prev.Item2));
                    prev = cur;
                    cur = next;
                }
                loops.Add(Simplify(loop));
            }
        }
        return loops;
    }

    // Where two outlines touch at a corner, turn as far left as possible: each outline keeps hugging its own solid.
    private static (int, int) Take(Dictionary<(int, int), List<(int, int)>> outgoing, (int, int) at, (int, int)? incoming)
    {
        var list = outgoing[at];
        int best = 0;
        if (list.Count > 1 && incoming is var (ix, iy))
        {
            double bestAngle = double.MinValue;
            for (int i = 0; i < list.Count; i++)
            {
                int dx = list[i].Item1 - at.Item1, dy = list[i].Item2 - at.Item2;
                double angle = Math.Atan2((double)ix * dy - (double)iy * dx, (double)ix * dx + (double)iy * dy);
                if (angle > bestAngle) { bestAngle = angle; best = i; }
            }
        }
        var chosen = list[best];
        list.RemoveAt(best);
        if (list.Count == 0) outgoing.Remove(at);
        return chosen;
    }

    // Drops the corners that lie on a straight run, so a long floor is one segment.
    private static Vector2[] Simplify(List<(int X, int Y)> loop)
    {
        var kept = new List<(int X, int Y)>();
        int n = loop.Count;
        for (int i = 0; i < n; i++)
        {
            var a = loop[(i + n - 1) % n];
            var b = loop[i];
            var c = loop[(i + 1) % n];
            long cross = (long)(b.X - a.X) * (c.Y - b.Y) - (long)(b.Y - a.Y) * (c.X - b.X);
            if (cross != 0) kept.Add(b);
        }
        var result = new Vector2[kept.Count];
        for (int i = 0; i < kept.Count; i++) result[i] = new Vector2(kept[i].X / 16f, kept[i].Y / 16f);
        return result;
    }
}
