using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace MeadowHop.Platform;

/// <summary>
/// Where overlap probes look for colliders. The ground, its pieces and the fixed triggers never move, so they
/// sit in a grid of cells a probe reads directly; the few colliders on moving bodies are kept per layer and
/// tested where they stand now. The physics library's own tree would walk down to every probe through all of
/// them, several dozen times a frame.
/// </summary>
internal sealed class ProbeIndex
{
    private const float CellSize = 1f;

    private struct Entry
    {
        public Fixture Fixture;
        public int Child;
        public AABB Box;
        // Its collider's layer as a mask bit, and its corners in the world (it never moves) with its skin.
        public int Layer;
        public int CornerStart, CornerCount;
        public float Radius;
    }

    private Entry[] entries = [];
    private int entryCount;
    private AVec[] corners = [];
    private int cornerCount;
    // The layers any fixed collider is on: a probe for none of them skips the grid.
    private int fixedLayers;
    // Cell c holds the entries cellItems[cellStart[c] .. cellStart[c + 1]).
    private int[] cellStart = [0];
    private int[] cellItems = [];
    // Kept between rebuilds (a collider made or destroyed in play sorts everything again).
    private int[] counts = [];
    private float originX, originY, farX, farY;
    private int columns, rows;
    private readonly List<(Fixture Fixture, int Child)>[] moving = new List<(Fixture, int)>[32];
    private readonly HashSet<Body> placedByCode = new();

    public ProbeIndex()
    {
        for (int i = 0; i < moving.Length; i++) moving[i] = new();
    }

    /// <summary>Colliders came or went, a body changed its kind or a fixed one was moved: everything is sorted again.</summary>
    public bool Stale { get; set; } = true;

    /// <summary>A layer or an on/off switch changed: the moving colliders are sorted into their layers again.</summary>
    public bool LayersStale { get; set; } = true;

    /// <summary>A fixed body placed by code is one that moves: from now on it is looked at where it stands.</summary>
    public void MovedByCode(Body body)
    {
        if (body.BodyType == BodyType.Static && placedByCode.Add(body)) Stale = true;
    }

    public void Forget(Body body) => placedByCode.Remove(body);

    private bool IsFixed(Body body) => body.BodyType == BodyType.Static && !placedByCode.Contains(body);

    public void Rebuild(List<Collider> colliders)
    {
        Stale = false;
        entryCount = 0;
        cornerCount = 0;
        Span<AVec> at = stackalloc AVec[nkast.Aether.Physics2D.Settings.MaxPolygonVertices];
        foreach (var c in colliders)
        {
            var f = c.Fixture;
            if (f?.Body == null || !IsFixed(f.Body)) continue;
            f.Body.GetTransform(out var xf);
            for (int i = 0; i < f.Shape.ChildCount; i++)
            {
                if (entryCount == entries.Length) Array.Resize(ref entries, Math.Max(64, entries.Length * 2));
                var box = BoxOf(f.Shape, ref xf, i);
                int n = ShapeOverlap.Corners(f.Shape, i, ref xf, at);
                if (cornerCount + n > corners.Length) Array.Resize(ref corners, Math.Max(256, Math.Max(cornerCount + n, corners.Length * 2)));
                at[..n].CopyTo(corners.AsSpan(cornerCount));
                entries[entryCount++] = new Entry { Fixture = f, Child = i, Box = box, CornerStart = cornerCount, CornerCount = n, Radius = f.Shape.Radius };
                cornerCount += n;
            }
        }
        SortLayers(colliders);
        BuildCells();
    }

    public void SortLayers(List<Collider> colliders)
    {
        LayersStale = false;
        fixedLayers = 0;
        for (int i = 0; i < entryCount; i++)
        {
            entries[i].Layer = entries[i].Fixture.Tag is Collider c ? LayerMask.Bit(c.Object.Layer) : 0;
            fixedLayers |= entries[i].Layer;
        }
        foreach (var list in moving) list.Clear();
        foreach (var c in colliders)
        {
            var f = c.Fixture;
            if (f?.Body == null || IsFixed(f.Body)) continue;
            for (int i = 0; i < f.Shape.ChildCount; i++) moving[c.Object.Layer & 31].Add((f, i));
        }
    }

    private void BuildCells()
    {
        if (entryCount == 0)
        {
            columns = rows = 0;
            cellStart = [0];
            return;
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < entryCount; i++)
        {
            ref var b = ref entries[i].Box;
            minX = MathF.Min(minX, b.LowerBound.X); minY = MathF.Min(minY, b.LowerBound.Y);
            maxX = MathF.Max(maxX, b.UpperBound.X); maxY = MathF.Max(maxY, b.UpperBound.Y);
        }
        originX = minX;
        originY = minY;
        farX = maxX;
        farY = maxY;
        columns = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / CellSize) + 1);
        rows = Math.Max(1, (int)MathF.Ceiling((maxY - minY) / CellSize) + 1);
        int cells = columns * rows + 1;
        if (counts.Length < cells)
        {
            counts = new int[cells];
            cellStart = new int[cells];
        }
        else Array.Clear(counts, 0, cells);
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                // Counts become starts; each cell is then filled from its start.
                int sum = 0;
                for (int c = 0; c < cells; c++) { int n = counts[c]; counts[c] = sum; cellStart[c] = sum; sum += n; }
                if (cellItems.Length < sum) cellItems = new int[sum];
            }
            for (int i = 0; i < entryCount; i++)
            {
                Cells(ref entries[i].Box, out int x0, out int y0, out int x1, out int y1);
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int cell = y * columns + x;
                        if (pass == 0) counts[cell]++;
                        else cellItems[counts[cell]++] = i;
                    }
            }
        }
    }

    private void Cells(ref AABB box, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Column(box.LowerBound.X);
        y0 = Row(box.LowerBound.Y);
        x1 = Column(box.UpperBound.X);
        y1 = Row(box.UpperBound.Y);
    }

    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - originX) / CellSize), 0, columns - 1);
    private int Row(float y) => Math.Clamp((int)MathF.Floor((y - originY) / CellSize), 0, rows - 1);

    /// <summary>The first collider on a layer of the mask whose shape overlaps the probe; fixed ones are looked at first.</summary>
    public Collider? Find(Shape probe, ref Transform at, ref AABB probeBox, LayerMask mask)
    {
        var box = Grown(probeBox, probe.Radius);
        if ((mask.Bits & fixedLayers) != 0 && box.UpperBound.X >= originX && box.UpperBound.Y >= originY && box.LowerBound.X <= farX && box.LowerBound.Y <= farY)
        {
            Cells(ref box, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int cell = y * columns + x;
                    for (int k = cellStart[cell]; k < cellStart[cell + 1]; k++)
                    {
                        ref var e = ref entries[cellItems[k]];
                        if ((e.Layer & mask.Bits) == 0 || !AABB.TestOverlap(ref e.Box, ref box)) continue;
                        // A piece over several cells is tested once: in the first cell of the walk where it meets the
                        // probe, the one where their overlap begins (found without writing anything down).
                        if (Column(MathF.Max(e.Box.LowerBound.X, box.LowerBound.X)) != x || Row(MathF.Max(e.Box.LowerBound.Y, box.LowerBound.Y)) != y) continue;
                        var hit = TestFixed(ref e, probe, ref at);
                        if (hit != null) return hit;
                    }
                }
        }
        for (int layer = 0; layer < moving.Length; layer++)
        {
            if (!mask.Contains(layer)) continue;
            foreach (var (f, child) in moving[layer])
            {
                if (f.Body == null) continue;
                f.Body.GetTransform(out var xf);
                var fb = BoxOf(f.Shape, ref xf, child);
                if (!AABB.TestOverlap(ref fb, ref box)) continue;
                var hit = Test(f, child, probe, ref at, mask);
                if (hit != null) return hit;
            }
        }
        return null;
    }

    // The library leaves the rounded skin of lines out of their boxes; here every box holds all of its shape.
    private static AABB BoxOf(Shape shape, ref Transform xf, int child)
    {
        shape.ComputeAABB(out var box, ref xf, child);
        return Grown(box, shape.Radius);
    }

    private static AABB Grown(AABB box, float by)
    {
        by += nkast.Aether.Physics2D.Settings.LinearSlop;
        return new AABB(new nkast.Aether.Physics2D.Common.Vector2(box.LowerBound.X - by, box.LowerBound.Y - by),
            new nkast.Aether.Physics2D.Common.Vector2(box.UpperBound.X + by, box.UpperBound.Y + by));
    }

    // A fixed collider on a layer of the probe's mask: its shape first, from the corners kept, then whether it is on.
    private Collider? TestFixed(ref Entry e, Shape probe, ref Transform at)
    {
        if (!ShapeOverlap.Overlaps(probe, ref at, corners.AsSpan(e.CornerStart, e.CornerCount), e.Radius)) return null;
        if (e.Fixture.Tag is not Collider c || !c.IsOn) return null;
        var body = e.Fixture.Body;
        return body != null && body.Enabled ? c : null;
    }

    private static Collider? Test(Fixture f, int child, Shape probe, ref Transform at, LayerMask mask)
    {
        if (f.Tag is not Collider c || !c.IsOn || !mask.Contains(c.Object.Layer)) return null;
        var body = f.Body;
        if (body == null || !body.Enabled) return null;
        body.GetTransform(out var xf);
        return ShapeOverlap.Overlaps(probe, 0, ref at, f.Shape, child, ref xf) ? c : null;
    }
}
