using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace MeadowHop.Platform;

/// <summary>A shape on an object. With IsTrigger it reports enter, stay and exit instead of colliding.</summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private float friction = 0.2f;
    private bool queryOnly;

    internal Fixture? Fixture;
    // The impact filter's distance proxies of this fixture's shape, one per child (see ShapeProxies).
    internal nkast.Aether.Physics2D.Collision.Shapes.Shape? DistanceShape;
    internal nkast.Aether.Physics2D.Collision.DistanceProxy[]? DistanceProxies;
    internal int Id;
    internal bool AppliedOn;

    public Vector2 Offset { get; set; }
    public float Density { get; set; } = 1f;
    public float Restitution { get; set; }

    /// <summary>
    /// Found by overlap tests on its layer but never touches or triggers anything: the solid inside of a
    /// terrain outline, whose chain alone would let a probe deep in the ground find nothing.
    /// </summary>
    public bool QueryOnly
    {
        get => queryOnly;
        set { queryOnly = value; if (Object != null) Scene.Physics.MarkDirty(); }
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; }
    }

    public float Friction
    {
        get => friction;
        set { friction = value; if (Fixture != null) Fixture.Friction = value; }
    }

    public string Tag => Object.Tag;

    /// <summary>The body it is attached to: its own object's or its nearest ancestor's.</summary>
    public RigidBody? AttachedBody => Object.GetOnSelfOrAncestor<RigidBody>();

    /// <summary>Whether the collider takes part in physics right now.</summary>
    public bool IsOn => IsActiveAndEnabled && !Object.IsDestroyed;

    internal abstract nkast.Aether.Physics2D.Collision.Shapes.Shape CreateShape(Vector2 offset, float angleRadians);

    /// <summary>The shape as fixed to a body; a moving body may need a solid stand-in for a line.</summary>
    internal virtual nkast.Aether.Physics2D.Collision.Shapes.Shape CreateShape(Vector2 offset, float angleRadians, bool onMovingBody) =>
        CreateShape(offset, angleRadians);

    protected override void OnEnabledChanged()
    {
        if (Object != null) Scene.Physics.MarkDirty();
    }

    protected internal override void OnCopied()
    {
        Fixture = null;
        Id = 0;
        AppliedOn = false;
    }
}

public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override nkast.Aether.Physics2D.Collision.Shapes.Shape CreateShape(Vector2 offset, float angle)
    {
        var v = nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(Size.X / 2f, Size.Y / 2f,
            new nkast.Aether.Physics2D.Common.Vector2(offset.X, offset.Y), angle);
        return new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(v, Density);
    }
}

public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override nkast.Aether.Physics2D.Collision.Shapes.Shape CreateShape(Vector2 offset, float angle) =>
        new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(Radius, Density)
        {
            Position = new nkast.Aether.Physics2D.Common.Vector2(offset.X, offset.Y),
        };
}

/// <summary>A convex polygon, points in the object's own frame.</summary>
public sealed class PolygonCollider : Collider
{
    public Vector2[] Points { get; set; } = [];

    internal override nkast.Aether.Physics2D.Collision.Shapes.Shape CreateShape(Vector2 offset, float angle) =>
        new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(ToVertices(Points, offset, angle), Density);

    internal static nkast.Aether.Physics2D.Common.Vertices ToVertices(Vector2[] points, Vector2 offset, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        var v = new nkast.Aether.Physics2D.Common.Vertices(points.Length);
        foreach (var p in points)
            v.Add(new nkast.Aether.Physics2D.Common.Vector2(offset.X + p.X * c - p.Y * s, offset.Y + p.X * s + p.Y * c));
        return v;
    }
}

/// <summary>
/// An open line of one or more segments (two points make one edge). On a moving body a single edge becomes a
/// thin solid strip along it: lines never touch lines in the physics library, so a bare edge would fall
/// through chain terrain.
/// </summary>
public sealed class EdgeCollider : Collider
{
    /// <summary>Thickness of the strip that stands in for a single edge on a moving body.</summary>
    public const float StripThickness = 0.02f;

    public Vector2[] Points { get; set; } = [new(-0.5f, 0f), new(0.5f, 0f)];

    internal override nkast.Aether.Physics2D.Collision.Shapes.Shape CreateShape(Vector2 offset, float angle, bool onMovingBody)
    {
        if (!onMovingBody || Points.Length != 2 || Points[0] == Points[1]) return CreateShape(offset, angle);
        var along = Vector2.Normalize(Points[1] - Points[0]);
        var across = new Vector2(-along.Y, along.X) * (StripThickness / 2f);
        return new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(
            PolygonCollider.ToVertices([Points[0] - across, Points[1] - across, Points[1] + across, Points[0] + across], offset, angle), Density);
    }

    internal override nkast.Aether.Physics2D.Collision.Shapes.Shape CreateShape(Vector2 offset, float angle)
    {
        var v = PolygonCollider.ToVertices(Points, offset, angle);
        if (v.Count == 2) return new nkast.Aether.Physics2D.Collision.Shapes.EdgeShape(v[0], v[1]);
        return new nkast.Aether.Physics2D.Collision.Shapes.ChainShape(v, false);
    }
}

/// <summary>A chain of segments, open or closed into a loop: seamless terrain.</summary>
public sealed class ChainCollider : Collider
{
    public Vector2[] Points { get; set; } = [];
    public bool Loop { get; set; }

    internal override nkast.Aether.Physics2D.Collision.Shapes.Shape CreateShape(Vector2 offset, float angle) =>
        new nkast.Aether.Physics2D.Collision.Shapes.ChainShape(PolygonCollider.ToVertices(Points, offset, angle), Loop);
}
