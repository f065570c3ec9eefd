using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace MeadowHop.Platform;

/// <summary>The 2D physics of one scene: bodies, colliders, trigger pairs and overlap tests.</summary>
public sealed partial class PhysicsWorld
{
    private readonly struct Pair(long key, Collider a, Collider b)
    {
        public readonly long Key = key;
        public readonly Collider A = a;
        public readonly Collider B = b;
    }

    private readonly World world;
    private readonly Scene scene;
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly Dictionary<SceneObject, Body> staticBodies = new();
    private List<Pair> pairs = new();
    private List<Pair> nextPairs = new();
    private HashSet<long> pairKeys = new(PairKeys.Instance);
    private HashSet<long> nextPairKeys = new(PairKeys.Instance);
    // The impact filter's distance tests run on these, built once per shape instead of on every call.
    private readonly ShapeProxies proxies = new();
    // Null when the world runs on the plain library (see Plain).
    private readonly ImpactFilter? impacts;
    private readonly ProbeIndex probes = new();
    private bool dirty = true;
    private int nextColliderId = 1;
    private bool live;
    private bool movedByCode;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        Plain = scene.Engine.PlainPhysics;
        var gravity = new AVec(0f, -9.81f);
        impacts = Plain ? null : new ImpactFilter(gravity, proxies);
        world = impacts?.World ?? new World(gravity);
        world.ContactManager.PreSolve = DisableTriggerResponse;
    }

    public Vector2 Gravity
    {
        get => new(world.Gravity.X, world.Gravity.Y);
        set => world.Gravity = new AVec(value.X, value.Y);
    }

    public int BodyCount => world.BodyList.Count;

    /// <summary>Whether fast bodies are kept from passing through thin ground in one step (tests switch it off to show they would).</summary>
    internal ContinuousMode Continuous { get; set; } = ContinuousMode.Library;
    internal World AetherWorld => world;
    internal ImpactFilter Impacts => impacts ?? throw new InvalidOperationException("The plain library has no impact filter.");

    /// <summary>
    /// The world runs on the physics library as it comes: its own broad phase and time-of-impact pass, and
    /// overlap probes through its own tree and distance test, without the shortcuts taken for speed.
    /// </summary>
    public bool Plain { get; }
    internal IReadOnlyList<RigidBody> Bodies => bodies;
    internal IReadOnlyList<Collider> AllColliders => colliders;

    internal void MarkDirty()
    {
        dirty = true;
        probes.LayersStale = true;
    }

    /// <summary>A body changed its kind: probes sort the colliders into fixed and moving ones again.</summary>
    internal void MarkKindChanged() => probes.Stale = true;

    /// <summary>Stopwatch ticks spent inside the physics library's own world step, for measuring the engine's share.</summary>
    public long WorldStepTicks { get; private set; }

    /// <summary>Contacts the library's time-of-impact pass still swept, and contacts ruled out before it, since the scene began.</summary>
    public long ImpactContactsSwept => impacts?.Swept ?? 0;
    public long ImpactContactsRuledOut => impacts?.Skipped ?? 0;

    /// <summary>Managed bytes the physics library allocated inside its world step (its time-of-impact solver makes arrays).</summary>
    public long WorldStepAllocatedBytes { get; private set; }

    // ---- building ----

    internal void Register(Component c)
    {
        if (c is RigidBody rb) { bodies.Add(rb); if (live) RealizeBody(rb); }
        else if (c is Collider col)
        {
            col.Id = nextColliderId++;
            colliders.Add(col);
            if (live) RealizeCollider(col);
        }
    }

    internal void GoLive()
    {
        live = true;
        probes.Stale = true;
        foreach (var rb in bodies) if (rb.Body == null) RealizeBody(rb);
        foreach (var c in colliders) if (c.Fixture == null) RealizeCollider(c);
        dirty = true;
        ApplyFilters();
    }

    private void RealizeBody(RigidBody rb)
    {
        var o = rb.Object;
        if (o.IsTemplate) return;
        var p = o.Position;
        var body = world.CreateBody(new AVec(p.X, p.Y), o.Rotation * MathF.PI / 180f, RigidBody.ToAether(rb.Kind));
        body.Tag = rb;
        o.OwnBody = body;
        rb.Realized(body);
        probes.Stale = true;
    }

    private void RealizeCollider(Collider c)
    {
        var o = c.Object;
        if (o.IsTemplate) return;
        var rb = o.GetOnSelfOrAncestor<RigidBody>();
        Body body;
        Vector2 offset;
        float angle;
        if (rb?.Body != null)
        {
            body = rb.Body;
            var rel = rb.Object.InverseTransformPoint(o.Position);
            angle = (o.Rotation - rb.Object.Rotation) * MathF.PI / 180f;
            var (s, co) = MathF.SinCos(angle);
            offset = new Vector2(rel.X + c.Offset.X * co - c.Offset.Y * s, rel.Y + c.Offset.X * s + c.Offset.Y * co);
        }
        else
        {
            if (!staticBodies.TryGetValue(o, out body!))
            {
                var p = o.Position;
                body = world.CreateBody(new AVec(p.X, p.Y), o.Rotation * MathF.PI / 180f, BodyType.Static);
                staticBodies[o] = body;
                o.OwnBody = body;
            }
            offset = c.Offset;
            angle = 0f;
        }
        bool moving = rb?.Body != null && rb.Kind != BodyKind.Static;
        var fixture = body.CreateFixture(c.CreateShape(offset, angle, moving));
        fixture.Tag = c;
        if (!Plain) proxies.Add(fixture);
        probes.Stale = true;
        // Triggers are ordinary fixtures whose contacts never push (see DisableTriggerResponse): the library
        // would test a sensor's overlap with freshly allocated arrays every step.
        fixture.IsSensor = c.QueryOnly;
        fixture.Friction = c.Friction;
        fixture.Restitution = c.Restitution;
        c.Fixture = fixture;
        c.AppliedOn = true;
        if (rb?.Body != null && rb.ConfiguredMass.HasValue && rb.Kind == BodyKind.Dynamic) rb.Body.Mass = rb.ConfiguredMass.Value;
        dirty = true;
    }

    internal void Remove(SceneObject o)
    {
        probes.Stale = true;
        if (o.OwnBody != null) probes.Forget(o.OwnBody);
        var rb = o.Get<RigidBody>();
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (c.Object != o) continue;
            if (c.Fixture != null) proxies.Remove(c.Fixture);
            if (c.Fixture != null && c.Fixture.Body != null && c.Fixture.Body.World != null && (rb == null || c.Fixture.Body != rb.Body))
                c.Fixture.Body.Remove(c.Fixture);
            c.Fixture = null;
            colliders.RemoveAt(i);
        }
        if (rb != null)
        {
            if (rb.Body != null && rb.Body.World != null) world.Remove(rb.Body);
            rb.Body = null;
            bodies.Remove(rb);
        }
        if (staticBodies.Remove(o, out var sb) && sb.World != null) world.Remove(sb);
        o.OwnBody = null;
    }

    internal void OnPlacementSetByCode(SceneObject o)
    {
        if (!live) return;
        SyncSubtree(o);
    }

    // Bodies placed by code look for new contacts once, just before the next step, instead of at every move.
    private void SyncSubtree(SceneObject o)
    {
        if (o.OwnBody != null)
        {
            var p = o.Position;
            var pos = new AVec(p.X, p.Y);
            o.OwnBody.SetTransformIgnoreContacts(ref pos, o.Rotation * MathF.PI / 180f);
            movedByCode = true;
            probes.MovedByCode(o.OwnBody);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) SyncSubtree(children[i]);
    }

    // ---- stepping ----

    internal void Step(float dt)
    {
        if (dirty) ApplyFilters();
        if (movedByCode)
        {
            movedByCode = false;
            world.ContactManager.BroadPhase.UpdatePairs(world.ContactManager.OnBroadphaseCollision);
        }
        var g = world.Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            Ahead(i);
            var b = rb.Body;
            if (b == null) continue;
            b.Enabled = rb.IsActiveAndEnabled;
            rb.StepDelta = new Vector2(b.Position.X, b.Position.Y);
            rb.StepStartCentre = b.WorldCenter;
            rb.StepStartAngle = b.Rotation;
            if (b.Enabled && rb.Kind == BodyKind.Dynamic && rb.GravityScale != 1f && rb.GravityScale != 0f)
                b.ApplyForce(g * (b.Mass * rb.GravityScale));
        }
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Continuous == ContinuousMode.Off)
        {
            // The library's switch is process-wide: off only for this step.
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
            try { world.Step(dt); }
            finally { nkast.Aether.Physics2D.Settings.ContinuousPhysics = true; impacts?.Restore(); }
        }
        else
        {
            try { world.Step(dt); }
            finally { impacts?.Restore(); }
        }
        WorldStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        WorldStepAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            Ahead(i);
            var b = rb.Body;
            if (b == null || !b.Enabled) { rb.StepDelta = default; continue; }
            if (rb.RestSpeed > 0f && rb.Kind == BodyKind.Dynamic) ComeToRest(rb, b);
            var before = rb.StepDelta;
            var at = b.Position;
            rb.StepDelta = new Vector2(at.X, at.Y) - before;
            if (rb.Kind == BodyKind.Static) continue;
            // A body the step left where it was (resting, or held by its rule) keeps its object's placement as it is.
            if (rb.FixedRotation && at.X == before.X && at.Y == before.Y) continue;
            rb.Object.SetWorldPoseFromPhysics(at.X, at.Y, rb.FixedRotation ? rb.Object.Rotation : b.Rotation * 180f / MathF.PI);
        }
        CollectPairs();
    }

    // A slow body held by a solid contact stops dead instead of trembling on the solver's rounding.
    private static void ComeToRest(RigidBody rb, Body b)
    {
        var v = b.LinearVelocity;
        if ((v.X == 0f && v.Y == 0f) || MathF.Abs(v.X) >= rb.RestSpeed || MathF.Abs(v.Y) >= rb.RestSpeed) return;
        for (var edge = b.ContactList; edge != null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (c.IsTouching && c.Enabled && !c.FixtureA.IsSensor && !c.FixtureB.IsSensor)
            {
                b.LinearVelocity = AVec.Zero;
                return;
            }
        }
    }

    // The bodies of a long level are cold when the step begins: the next ones and their library bodies are asked for early.
    private void Ahead(int i)
    {
        if (i + 4 < bodies.Count) Prefetch.Object(bodies[i + 4]);
        if (i + 2 < bodies.Count) Prefetch.Object(bodies[i + 2].Body);
    }

    private void ApplyFilters()
    {
        dirty = false;
        var layers = scene.Engine.Layers;
        foreach (var c in colliders)
        {
            var f = c.Fixture;
            if (f == null) continue;
            bool on = c.IsOn;
            var cat = on ? (Category)(1 << c.Object.Layer) : Category.None;
            var with = on && !c.QueryOnly ? (Category)layers.Row(c.Object.Layer) : Category.None;
            if (f.CollisionCategories != cat) f.CollisionCategories = cat;
            if (f.CollidesWith != with) f.CollidesWith = with;
            c.AppliedOn = on;
        }
    }

    private void CollectPairs()
    {
        nextPairs.Clear();
        nextPairKeys.Clear();
        // Walked by hand: the library's own enumerator is a fresh object every step.
        var head = world.ContactList;
        for (var contact = head.Next; contact != null && contact != head; contact = contact.Next)
        {
            if (!contact.IsTouching) continue;
            var fa = contact.FixtureA;
            var fb = contact.FixtureB;
            if (fa.Tag is not Collider a || fb.Tag is not Collider b) continue;
            if (!a.IsTrigger && !b.IsTrigger) continue;
            if (!a.IsOn || !b.IsOn) continue;
            if (a.Id > b.Id) (a, b) = (b, a);
            long key = ((long)a.Id << 32) | (uint)b.Id;
            if (!nextPairKeys.Add(key)) continue;
            nextPairs.Add(new Pair(key, a, b));
        }
        (pairs, nextPairs) = (nextPairs, pairs);
        (pairKeys, nextPairKeys) = (nextPairKeys, pairKeys);
        // nextPairs/nextPairKeys now hold the previous step's pairs.
        foreach (var p in pairs)
        {
            bool stay = nextPairKeys.Contains(p.Key);
            Dispatch(p.A, p.B, stay ? TriggerPhase.Stay : TriggerPhase.Enter);
        }
        foreach (var p in nextPairs)
        {
            if (pairKeys.Contains(p.Key)) continue;
            Dispatch(p.A, p.B, TriggerPhase.Exit);
        }
    }

    // A trigger reports touching but never pushes: its contact sits out the solver (and the time-of-impact pass) each step.
    private static void DisableTriggerResponse(Contact contact, ref Manifold oldManifold)
    {
        if ((contact.FixtureA.Tag is Collider { IsTrigger: true }) || (contact.FixtureB.Tag is Collider { IsTrigger: true }))
            contact.Enabled = false;
    }

    /// <summary>Ends every pair at once, as when the scene is replaced.</summary>
    internal void Clear()
    {
        pairs.Clear(); pairKeys.Clear(); nextPairs.Clear(); nextPairKeys.Clear();
        if (impacts != null) impacts.Clear();
        else world.Clear();
        probes.Stale = true;
    }

    private void Dispatch(Collider a, Collider b, TriggerPhase phase)
    {
        if (a.IsTrigger && !a.Object.IsDestroyed) scene.DispatchTrigger(a.Object, b, phase);
        if (b.IsTrigger && !b.Object.IsDestroyed) scene.DispatchTrigger(b.Object, a, phase);
    }
}

internal enum TriggerPhase { Enter, Stay, Exit }

/// <summary>
/// A pair's key hashed by its bits spread: a long's own hash is its two halves xor-ed, and the ids of colliders made
/// one after another xor to a few small numbers, so a crowd of enemies put thousands of pairs in one bucket.
/// </summary>
internal sealed class PairKeys : IEqualityComparer<long>
{
    public static readonly PairKeys Instance = new();
    public bool Equals(long a, long b) => a == b;
    public int GetHashCode(long key) => (int)((ulong)key * 0x9E3779B97F4A7C15UL >> 32);
}

/// <summary>How fast bodies are kept from passing through thin ground: the physics library's time-of-impact pass, or not at all.</summary>
public enum ContinuousMode { Library, Off }
