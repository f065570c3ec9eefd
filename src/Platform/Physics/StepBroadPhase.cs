using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Controllers;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace MeadowHop.Platform;

/// <summary>
/// The physics library's broad phase, watched and sped up: it tells when the library, right after solving a step and
/// before its time-of-impact pass, asks for new pairs (the one moment every body stands where the step put it); it
/// stretches the boxes of bodies placed by code along their last move; and it finds the pairs of the boxes that
/// moved through a grid of the fixed ones and a sorted list of the rest (<see cref="PairIndex"/>) rather than by
/// walking the library's tree. The fixed bodies' fat boxes are kept in one of the library's trees; the others,
/// made and grown exactly as the library's tree makes and grows them, sit loose in arrays, since nothing walks a
/// tree for them: a moving box that leaves its fat box is not built into a tree again. Queries and ray casts look
/// at both, and the pairs go out sorted by proxy id, as the library sorts them.
/// </summary>
internal sealed class StepBroadPhase : IBroadPhase
{
    // A body placed by code arrives without a displacement, so its box would be made only a margin larger and
    // built into the tree again every few frames of a steady walk. The step it just took is the best guess of the
    // next, as the library guesses from a moving body's velocity; a jump (a teleport) is not.
    private const float MaxGuess = 0.25f;

    // The library's tree grows a fat box by this much on every side, and ahead by this many times the displacement.
    private const float Extension = 0.1f, Ahead = 2f;

    private readonly DynamicTree<FixtureProxy> fixedTree = new();
    // Proxy ids are this class's own, reused once freed. A fixed proxy has its leaf in the fixed tree, a loose one
    // its fixture proxy here; the pair index holds every proxy's fat box.
    private bool[] alive = new bool[256];
    private bool[] inFixedTree = new bool[256];
    private int[] leaf = new int[256];
    private FixtureProxy[] data = new FixtureProxy[256];
    // The box a proxy was made with, to make it again in the fixed tree once its body turns out fixed.
    private AABB[] madeWith = new AABB[256];
    private readonly Stack<int> freeIds = new();
    private int nextId;
    private readonly PairIndex index = new();
    private readonly Action afterSolve;
    private AVec[] lastCentre = new AVec[256];
    private bool[] known = new bool[256];
    // The proxies moved (or made) since the last pair update, as the library keeps them: -1 for one removed since.
    private int[] moveBuffer = new int[64];
    private int moveCount;
    // Pairs found in one update, each as (larger id << 32 | smaller id): sorted, that is the library's order.
    private long[] pairs = new long[64];
    private int pairCount;
    private bool armed;

    public StepBroadPhase(Action afterSolve)
    {
        this.afterSolve = afterSolve;
        StepStart = new StepMarker(this);
    }

    /// <summary>The controller to add to the world: the library updates its controllers at the start of every step.</summary>
    public Controller StepStart { get; }

    /// <summary>The step is over: a pair update from now on is not the one after solving.</summary>
    public void Disarm() => armed = false;

    public int ProxyCount { get; private set; }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        FindPairs();
        // The pairs in the library's order: by the larger id, then the smaller; each once.
        Array.Sort(pairs, 0, pairCount);
        for (int i = 0; i < pairCount; i++)
        {
            long p = pairs[i];
            if (i > 0 && pairs[i - 1] == p) continue;
            callback((int)(p & 0xffffffff), (int)(p >> 32));
        }
        // The first update after the step began is the one at the end of solving it.
        if (!armed) return;
        armed = false;
        afterSolve();
    }

    // Every proxy whose fat box meets the fat box of one that moved, as the library's tree walk finds them.
    private void FindPairs()
    {
        pairCount = 0;
        index.Prepare();
        for (int i = 0; i < moveCount; i++)
        {
            int moved = moveBuffer[i];
            if (moved == -1) continue;
            index.Candidates(moved, this);
        }
        moveCount = 0;
    }

    /// <summary>One pair of proxies whose fat boxes meet.</summary>
    internal void AddPair(int a, int b)
    {
        if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        pairs[pairCount++] = a < b ? ((long)b << 32) | (uint)a : ((long)a << 32) | (uint)b;
    }

    /// <summary>
    /// Whether the library could make a contact of the two proxies: not when they share a body, when neither body
    /// moves by itself, or when their layers do not meet. A pair that cannot touch takes no place among the partners.
    /// </summary>
    internal bool MayTouch(int a, int b)
    {
        var fa = GetProxy(a).Fixture;
        var fb = GetProxy(b).Fixture;
        if (fa == null || fb == null) return true;
        var ba = fa.Body;
        var bb = fb.Body;
        if (ba == bb) return false;
        if (ba.BodyType != BodyType.Dynamic && bb.BodyType != BodyType.Dynamic) return false;
        // Groups decide before layers; the game sets none, and a pair in one is left to the library.
        if (fa.CollisionGroup != 0 || fb.CollisionGroup != 0) return true;
        return (fa.CollidesWith & fb.CollisionCategories) != 0 && (fa.CollisionCategories & fb.CollidesWith) != 0;
    }

    public int AddProxy(ref AABB aabb)
    {
        int id = freeIds.Count > 0 ? freeIds.Pop() : nextId++;
        if (id >= leaf.Length)
        {
            int size = leaf.Length * 2;
            Array.Resize(ref alive, size);
            Array.Resize(ref inFixedTree, size);
            Array.Resize(ref leaf, size);
            Array.Resize(ref data, size);
            Array.Resize(ref madeWith, size);
        }
        var margin = new AVec(Extension, Extension);
        data[id] = default;
        alive[id] = true;
        inFixedTree[id] = false;
        madeWith[id] = aabb;
        ProxyCount++;
        BufferMove(id);
        Remember(id, aabb);
        index.Add(id, new AABB(aabb.LowerBound - margin, aabb.UpperBound + margin));
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < moveCount; i++)
            if (moveBuffer[i] == proxyId) moveBuffer[i] = -1;
        ProxyCount--;
        index.Remove(proxyId);
        if (inFixedTree[proxyId]) fixedTree.RemoveProxy(leaf[proxyId]);
        data[proxyId] = default;
        alive[proxyId] = false;
        freeIds.Push(proxyId);
        if (proxyId < known.Length) known[proxyId] = false;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement)
    {
        if (displacement.X == 0f && displacement.Y == 0f && proxyId < known.Length && known[proxyId])
        {
            var step = aabb.Center - lastCentre[proxyId];
            if (step.LengthSquared() <= MaxGuess * MaxGuess) displacement = step;
        }
        Remember(proxyId, aabb);
        // Still inside its fat box: nothing changes (asked here, no tree node need be fetched).
        if (index.Holds(proxyId, ref aabb)) return;
        if (inFixedTree[proxyId] && !fixedTree.MoveProxy(leaf[proxyId], ref aabb, displacement)) return;
        BufferMove(proxyId);
        index.Moved(proxyId, inFixedTree[proxyId] ? fixedTree.GetFatAABB(leaf[proxyId]) : Grown(aabb, displacement));
    }

    // The fat box the library's tree gives a box that left its own, in the same arithmetic.
    private static AABB Grown(AABB aabb, AVec displacement)
    {
        var margin = new AVec(Extension, Extension);
        var box = new AABB(aabb.LowerBound - margin, aabb.UpperBound + margin);
        var ahead = Ahead * displacement;
        if (ahead.X < 0f) box.LowerBound.X += ahead.X;
        else box.UpperBound.X += ahead.X;
        if (ahead.Y < 0f) box.LowerBound.Y += ahead.Y;
        else box.UpperBound.Y += ahead.Y;
        return box;
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    private void BufferMove(int proxyId)
    {
        if (moveCount == moveBuffer.Length) Array.Resize(ref moveBuffer, moveBuffer.Length * 2);
        moveBuffer[moveCount++] = proxyId;
    }

    private void Remember(int id, AABB aabb)
    {
        if (id >= lastCentre.Length)
        {
            int size = Math.Max(id + 1, lastCentre.Length * 2);
            Array.Resize(ref lastCentre, size);
            Array.Resize(ref known, size);
        }
        lastCentre[id] = aabb.Center;
        known[id] = true;
    }

    // The library sets a proxy's fixture right after making it: then it is known whether its body is fixed.
    // A fixed body's proxy goes into the fixed tree, made there from the same box, so its fat box is the same.
    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        if (!inFixedTree[proxyId] && proxy.Fixture?.Body?.BodyType == BodyType.Static)
        {
            leaf[proxyId] = fixedTree.AddProxy(ref madeWith[proxyId]);
            inFixedTree[proxyId] = true;
            index.Fix(proxyId);
        }
        if (inFixedTree[proxyId]) fixedTree.SetUserData(leaf[proxyId], proxy);
        else data[proxyId] = proxy;
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB) => index.Overlap(proxyIdA, proxyIdB);
    public FixtureProxy GetProxy(int proxyId) => inFixedTree[proxyId] ? fixedTree.GetUserData(leaf[proxyId]) : data[proxyId];
    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = index.Box(proxyId);

    // Only the game's own probes look things up in play, and they have an index of their own: the loose boxes are
    // looked through one by one, and the tree's leaves are handed over as the proxies their fixture proxies name.
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        for (int id = 0; id < nextId; id++)
            if (alive[id] && !inFixedTree[id] && index.Meets(id, ref aabb) && !callback(id)) return;
        fixedTree.Query(l => callback(fixedTree.GetUserData(l).ProxyId), ref aabb);
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        // Each loose box against the part of the ray still asked for; a callback may shorten it, or end the cast.
        var ray = input;
        for (int id = 0; id < nextId; id++)
        {
            if (!alive[id] || inFixedTree[id]) continue;
            var end = ray.Point1 + ray.MaxFraction * (ray.Point2 - ray.Point1);
            var reach = new AABB(new AVec(MathF.Min(ray.Point1.X, end.X), MathF.Min(ray.Point1.Y, end.Y)),
                new AVec(MathF.Max(ray.Point1.X, end.X), MathF.Max(ray.Point1.Y, end.Y)));
            if (!index.Meets(id, ref reach)) continue;
            var asked = ray;
            float fraction = callback(ref asked, id);
            if (fraction == 0f) return;
            if (fraction > 0f) ray.MaxFraction = fraction;
        }
        fixedTree.RayCast((ref RayCastInput i, int l) => callback(ref i, fixedTree.GetUserData(l).ProxyId), ref ray);
    }

    public void ShiftOrigin(AVec newOrigin)
    {
        fixedTree.ShiftOrigin(newOrigin);
        index.Shift(newOrigin);
    }

    private sealed class StepMarker(StepBroadPhase broadPhase) : Controller
    {
        public override void Update(float dt) => broadPhase.armed = true;
    }
}
