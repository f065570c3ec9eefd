using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace MeadowHop.Platform;

/// <summary>Overlap tests of the physics world: the first collider on a layer of a mask that a probe shape overlaps.</summary>
public sealed partial class PhysicsWorld
{
    // Probe shapes by size, made once.
    private readonly Dictionary<float, CircleShape> queryCircles = new();
    private readonly Dictionary<(float, float), PolygonShape> queryBoxes = new();

    /// <summary>The first collider on a layer of the mask that overlaps the circle, triggers included.</summary>
    public Collider? OverlapCircle(Vector2 centre, float radius, LayerMask mask)
    {
        if (mask.IsEmpty) return null;
        if (!queryCircles.TryGetValue(radius, out var circle))
        {
            circle = new CircleShape(radius, 1f);
            queryCircles[radius] = circle;
        }
        var at = new Transform(new AVec(centre.X, centre.Y), 0f);
        var aabb = new AABB(new AVec(centre.X - radius, centre.Y - radius), new AVec(centre.X + radius, centre.Y + radius));
        return Query(circle, at, aabb, mask);
    }

    /// <summary>The first collider on a layer of the mask that overlaps the box (size = full width and height).</summary>
    public Collider? OverlapBox(Vector2 centre, Vector2 size, float angleDegrees, LayerMask mask)
    {
        if (mask.IsEmpty) return null;
        float hx = size.X / 2f, hy = size.Y / 2f;
        if (!queryBoxes.TryGetValue((hx, hy), out var box))
        {
            box = new PolygonShape(PolygonTools.CreateRectangle(hx, hy), 1f);
            queryBoxes[(hx, hy)] = box;
        }
        float angle = angleDegrees * MathF.PI / 180f;
        var at = new Transform(new AVec(centre.X, centre.Y), angle);
        float r = MathF.Sqrt(hx * hx + hy * hy);
        var ext = angle == 0f ? new AVec(hx, hy) : new AVec(r, r);
        var aabb = new AABB(new AVec(centre.X - ext.X, centre.Y - ext.Y), new AVec(centre.X + ext.X, centre.Y + ext.Y));
        return Query(box, at, aabb, mask);
    }

    private Collider? Query(Shape probe, Transform at, AABB aabb, LayerMask mask)
    {
        var profile = scene.Engine.Profile;
        if (profile == null) return Find(probe, at, aabb, mask);
        long t0 = FrameProfile.Now;
        var found = Find(probe, at, aabb, mask);
        profile.AddProbe(FrameProfile.Now - t0);
        return found;
    }

    private Collider? Find(Shape probe, Transform at, AABB aabb, LayerMask mask)
    {
        if (dirty) ApplyFilters();
        if (Plain) return PlainFind(probe, at, aabb, mask);
        if (probes.Stale) probes.Rebuild(colliders);
        else if (probes.LayersStale) probes.SortLayers(colliders);
        return probes.Find(probe, ref at, ref aabb, mask);
    }

    // On the plain library the probe asks the library's own tree for the fixtures whose boxes meet its box, and
    // the library's own distance test decides; the state of the walk sits in fields so that it makes no garbage.
    private QueryReportFixtureDelegate? plainVisit;
    private Shape? plainProbe;
    private Transform plainAt;
    private LayerMask plainMask;
    private Collider? plainFound;

    private Collider? PlainFind(Shape probe, Transform at, AABB aabb, LayerMask mask)
    {
        plainVisit ??= PlainVisit;
        plainProbe = probe;
        plainAt = at;
        plainMask = mask;
        plainFound = null;
        world.QueryAABB(plainVisit, ref aabb);
        plainProbe = null;
        return plainFound;
    }

    private bool PlainVisit(Fixture f)
    {
        if (f.Tag is not Collider c || !c.IsOn || !plainMask.Contains(c.Object.Layer)) return true;
        var body = f.Body;
        if (body == null || !body.Enabled) return true;
        body.GetTransform(out var xf);
        for (int child = 0; child < f.Shape.ChildCount; child++)
        {
            if (!Collision.TestOverlap(plainProbe!, 0, f.Shape, child, ref plainAt, ref xf)) continue;
            plainFound = c;
            return false;
        }
        return true;
    }
}
