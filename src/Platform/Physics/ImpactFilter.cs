using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace MeadowHop.Platform;

/// <summary>
/// Spares the physics library's time-of-impact pass the contacts that cannot meet during the step. That pass
/// builds fresh vertex arrays for both shapes of every contact it sweeps, every step, and nearly all of them
/// are bodies standing or walking on the ground. A contact is left out only when a bound on how far its two
/// bodies moved proves the pass would find no impact, so what the bodies do is exactly what the pass alone
/// would make of them.
/// </summary>
internal sealed class ImpactFilter
{
    // Room for the last bits of rounding and for the tiny sweep a resting body keeps from before it slept.
    private const float Margin = 0.2f * Settings.LinearSlop;

    private readonly ShapeProxies proxies;
    private readonly StepBroadPhase broadPhase;
    private readonly List<Contact> leftOut = new();

    /// <summary>The world the filter watches, built on a broad phase that calls the filter after each solve.</summary>
    public World World { get; }

    public ImpactFilter(AVec gravity, ShapeProxies proxies)
    {
        this.proxies = proxies;
        broadPhase = new StepBroadPhase(Run);
        World = new World(broadPhase) { Gravity = gravity };
        World.Add(broadPhase.StepStart);
    }

    /// <summary>Whether contacts are ruled out at all (tests compare with the library's pass on every contact).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Contacts left out of the pass, and contacts the pass still swept, since the world began.</summary>
    public long Skipped { get; private set; }
    public long Swept { get; private set; }

    /// <summary>Empties the world, keeping the filter's own place in it.</summary>
    public void Clear()
    {
        leftOut.Clear();
        World.Clear();
        proxies.Clear();
        World.Add(broadPhase.StepStart);
    }

    private void Run()
    {
        if (!Enabled) return;
        var head = World.ContactList;
        for (var c = head.Next; c != null && c != head; c = c.Next)
        {
            if (!c.Enabled) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.IsSensor || fb.IsSensor) continue;
            var ba = fa.Body;
            var bb = fb.Body;
            // The same contacts the pass itself would sweep; it passes over the rest anyway.
            bool activeA = ba.Awake && ba.BodyType != BodyType.Static;
            bool activeB = bb.Awake && bb.BodyType != BodyType.Static;
            if (!activeA && !activeB) continue;
            bool causeA = (ba.IsBullet || ba.BodyType != BodyType.Dynamic) && !ba.IgnoreCCD;
            bool causeB = (bb.IsBullet || bb.BodyType != BodyType.Dynamic) && !bb.IgnoreCCD;
            if (!causeA && !causeB) continue;
            // A trigger never pushes, so an impact found for it would be undone at once.
            if (fa.Tag is Collider { IsTrigger: true } || fb.Tag is Collider { IsTrigger: true } || CannotMeet(c))
            {
                c.Enabled = false;
                leftOut.Add(c);
                Skipped++;
            }
            else Swept++;
        }
    }

    /// <summary>
    /// After the step: the contacts left out take part again, as the library would have left them. The library
    /// may have renewed one after an impact of its body; then a touching trigger stays out, as it always does.
    /// </summary>
    public void Restore()
    {
        broadPhase.Disarm();
        foreach (var c in leftOut)
            c.Enabled = !(c.IsTouching && (c.FixtureA.Tag is Collider { IsTrigger: true } || c.FixtureB.Tag is Collider { IsTrigger: true }));
        leftOut.Clear();
    }

    /// <summary>
    /// True when the pass would find no impact for the contact: the shapes overlapped at the start of the step,
    /// or they were apart by a gap that cannot have closed to the pass's touching distance: along the axis that
    /// separated them then, the gap shrinks at most by how far the bodies moved toward each other along it and
    /// by how far any of their corners swung.
    /// </summary>
    private bool CannotMeet(Contact c)
    {
        var fa = c.FixtureA;
        var fb = c.FixtureB;
        var proxyA = proxies.Of(fa, c.ChildIndexA);
        var proxyB = proxies.Of(fb, c.ChildIndexB);
        bool exact = StartOf(fa.Body, out var xfA, out var moveA, out var turnA);
        exact &= StartOf(fb.Body, out var xfB, out var moveB, out var turnB);
        var input = new DistanceInput { ProxyA = proxyA, ProxyB = proxyB, TransformA = xfA, TransformB = xfB, UseRadii = false };
        Distance.ComputeDistance(out var output, out _, input);
        // The pass's own touching distance for this pair, with its tolerance.
        float touching = MathF.Max(Settings.LinearSlop, fa.Shape.Radius + fb.Shape.Radius - 3f * Settings.LinearSlop) + 0.25f * Settings.LinearSlop + Margin;
        float gap = output.Distance;
        // Overlapping at the start, the pass gives up on the pair at once (the solver alone separates them); from
        // the same transforms its own distance is this very number.
        if (gap <= 0f) return exact;
        if (gap <= touching) return false;
        var axis = (output.PointB - output.PointA) / gap;
        var moved = moveA - moveB;
        float closing = MathF.Max(0f, moved.X * axis.X + moved.Y * axis.Y);
        float swing = 0f;
        if (turnA > 0f) swing += turnA * Reach(fa.Shape, c.ChildIndexA, fa.Body.LocalCenter);
        if (turnB > 0f) swing += turnB * Reach(fb.Shape, c.ChildIndexB, fb.Body.LocalCenter);
        return gap - closing - swing > touching;
    }

    // The sweep the pass will use for the body, at its start. A body of our own remembers where the step began;
    // the rest are the static bodies of loose colliders. Built as the library builds it, so the start is the
    // very same transform, except for a sleeping body, whose sweep the library keeps from before it slept.
    private static bool StartOf(Body body, out Transform start, out AVec move, out float turn)
    {
        var sweep = new Sweep { LocalCenter = body.LocalCenter, C = body.WorldCenter, A = body.Rotation };
        bool exact = true;
        if (body.Tag is RigidBody rb && body.BodyType != BodyType.Static)
        {
            sweep.C0 = rb.StepStartCentre;
            sweep.A0 = rb.StepStartAngle;
            exact = body.Awake;
        }
        else
        {
            sweep.C0 = sweep.C;
            sweep.A0 = sweep.A;
        }
        move = sweep.C - sweep.C0;
        turn = MathF.Abs(sweep.A - sweep.A0);
        sweep.Normalize();
        sweep.GetTransform(out start, 0f);
        return exact;
    }

    // How far the shape reaches from the body's centre of mass: a turn by a radians moves no corner further than a times this.
    private static float Reach(Shape shape, int child, AVec centre)
    {
        switch (shape)
        {
            case CircleShape circle: return (circle.Position - centre).Length();
            case PolygonShape polygon:
            {
                float most = 0f;
                foreach (var v in polygon.Vertices) most = MathF.Max(most, (v - centre).Length());
                return most;
            }
            case EdgeShape edge: return MathF.Max((edge.Vertex1 - centre).Length(), (edge.Vertex2 - centre).Length());
            case ChainShape chain:
            {
                var vs = chain.Vertices;
                return MathF.Max((vs[child] - centre).Length(), (vs[(child + 1) % vs.Count] - centre).Length());
            }
            // A shape of a kind never built here: assume it may swing anywhere, so the pass sweeps it.
            default: return float.PositiveInfinity;
        }
    }
}
