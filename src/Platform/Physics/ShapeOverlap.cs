using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace MeadowHop.Platform;

/// <summary>
/// Whether two of the physics library's shapes overlap, their rounded skins included: the answer of the library's
/// own test (distance below ten epsilon), worked out directly on the few corners of a probe and a segment or small
/// polygon instead of by the general distance search. The enemies and the hero ask this several times a step.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Overlaps(Shape a, int childA, ref Transform xfA, Shape b, int childB, ref Transform xfB)
    {
        Span<AVec> pb = stackalloc AVec[Settings.MaxPolygonVertices];
        int nb = Corners(b, childB, ref xfB, pb);
        return Overlaps(a, childA, ref xfA, pb[..nb], b.Radius);
    }

    /// <summary>The same test against a shape given by its corners in the world and its radius (one that never moves, worked out once).</summary>
    public static bool Overlaps(Shape a, ref Transform xfA, ReadOnlySpan<AVec> b, float radiusB) => Overlaps(a, 0, ref xfA, b, radiusB);

    private static bool Overlaps(Shape a, int childA, ref Transform xfA, ReadOnlySpan<AVec> b, float radiusB)
    {
        Span<AVec> pa = stackalloc AVec[Settings.MaxPolygonVertices];
        int na = Corners(a, childA, ref xfA, pa);
        float reach = a.Radius + radiusB + 10f * Settings.Epsilon;
        return SquaredDistance(pa[..na], b) < reach * reach;
    }

    /// <summary>The shape's core (its corners, in the world), without the rounded skin of its radius.</summary>
    internal static int Corners(Shape shape, int child, ref Transform xf, Span<AVec> into)
    {
        switch (shape)
        {
            case CircleShape circle:
                into[0] = Transform.Multiply(circle.Position, ref xf);
                return 1;
            case PolygonShape polygon:
            {
                var vs = polygon.Vertices;
                for (int i = 0; i < vs.Count; i++) into[i] = Transform.Multiply(vs[i], ref xf);
                return vs.Count;
            }
            case EdgeShape edge:
                into[0] = Transform.Multiply(edge.Vertex1, ref xf);
                into[1] = Transform.Multiply(edge.Vertex2, ref xf);
                return 2;
            case ChainShape chain:
            {
                var vs = chain.Vertices;
                into[0] = Transform.Multiply(vs[child], ref xf);
                into[1] = Transform.Multiply(child + 1 < vs.Count ? vs[child + 1] : vs[0], ref xf);
                return 2;
            }
            default:
                throw new NotSupportedException($"No overlap test for {shape.ShapeType} shapes.");
        }
    }

    /// <summary>The squared distance between two convex point sets (a point, a segment or a convex polygon), 0 when they meet.</summary>
    internal static float SquaredDistance(ReadOnlySpan<AVec> a, ReadOnlySpan<AVec> b)
    {
        if (Meet(a, b)) return 0f;
        // Apart, two convex shapes are nearest at a corner of one and a side (or corner) of the other.
        float best = float.MaxValue;
        foreach (var p in a) best = MathF.Min(best, ToHull(p, b));
        foreach (var q in b) best = MathF.Min(best, ToHull(q, a));
        return best;
    }

    private static bool Meet(ReadOnlySpan<AVec> a, ReadOnlySpan<AVec> b)
    {
        if (b.Length >= 3) foreach (var p in a) if (Inside(p, b)) return true;
        if (a.Length >= 3) foreach (var q in b) if (Inside(q, a)) return true;
        int ea = Sides(a), eb = Sides(b);
        for (int i = 0; i < ea; i++)
        {
            var a0 = a[i];
            var a1 = a[(i + 1) % a.Length];
            for (int j = 0; j < eb; j++)
            {
                var b0 = b[j];
                var b1 = b[(j + 1) % b.Length];
                // Sides that merely touch end at distance 0 below; these cross.
                if (Turn(a0, a1, b0) * Turn(a0, a1, b1) < 0f && Turn(b0, b1, a0) * Turn(b0, b1, a1) < 0f) return true;
            }
        }
        return false;
    }

    private static int Sides(ReadOnlySpan<AVec> hull) => hull.Length switch { 1 => 0, 2 => 1, _ => hull.Length };

    // Inside a convex polygon of either winding, its border included.
    private static bool Inside(AVec p, ReadOnlySpan<AVec> polygon)
    {
        bool left = false, right = false;
        for (int i = 0; i < polygon.Length; i++)
        {
            float t = Turn(polygon[i], polygon[(i + 1) % polygon.Length], p);
            if (t > 0f) left = true;
            else if (t < 0f) right = true;
            if (left && right) return false;
        }
        return true;
    }

    private static float ToHull(AVec p, ReadOnlySpan<AVec> hull)
    {
        if (hull.Length == 1) return Squared(p - hull[0]);
        float best = float.MaxValue;
        for (int i = 0; i < Sides(hull); i++) best = MathF.Min(best, ToSegment(p, hull[i], hull[(i + 1) % hull.Length]));
        return best;
    }

    private static float ToSegment(AVec p, AVec s0, AVec s1)
    {
        var d = s1 - s0;
        float length = Squared(d);
        float t = length > 0f ? Math.Clamp(((p.X - s0.X) * d.X + (p.Y - s0.Y) * d.Y) / length, 0f, 1f) : 0f;
        return Squared(p - new AVec(s0.X + t * d.X, s0.Y + t * d.Y));
    }

    private static float Turn(AVec o, AVec a, AVec b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static float Squared(AVec v) => v.X * v.X + v.Y * v.Y;
}
