using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Controllers;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace MeadowHop.Platform;

/// <summary>
/// The physics library's own broad phase, watched: it tells when the library, right after solving a step and before
/// its time-of-impact pass, asks for new pairs (the one moment every body stands where the step put it), and it
/// stretches the boxes of bodies placed by code along their last move.
/// </summary>
internal sealed class StepBroadPhase : IBroadPhase
{
    // A body placed by code arrives without a displacement, so its box would be made only a margin larger and
    // built into the tree again every few frames of a steady walk. The step it just took is the best guess of the
    // next, as the library guesses from a moving body's velocity; a jump (a teleport) is not.
    private const float MaxGuess = 0.25f;

    private readonly DynamicTreeBroadPhase inner = new();
    private readonly Action afterSolve;
    private AVec[] lastCentre = new AVec[256];
    private bool[] known = new bool[256];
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

    public int ProxyCount => inner.ProxyCount;

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        inner.UpdatePairs(callback);
        // The first update after the step began is the one at the end of solving it.
        if (!armed) return;
        armed = false;
        afterSolve();
    }

    public int AddProxy(ref AABB aabb)
    {
        int id = inner.AddProxy(ref aabb);
        Remember(id, aabb);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        inner.RemoveProxy(proxyId);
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
        inner.MoveProxy(proxyId, ref aabb, displacement);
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

    public bool TestOverlap(int proxyIdA, int proxyIdB) => inner.TestOverlap(proxyIdA, proxyIdB);
    public void SetProxy(int proxyId, ref FixtureProxy proxy) => inner.SetProxy(proxyId, ref proxy);
    public FixtureProxy GetProxy(int proxyId) => inner.GetProxy(proxyId);
    public void TouchProxy(int proxyId) => inner.TouchProxy(proxyId);
    public void GetFatAABB(int proxyId, out AABB aabb) => inner.GetFatAABB(proxyId, out aabb);
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => inner.Query(callback, ref aabb);
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => inner.RayCast(callback, ref input);
    public void ShiftOrigin(AVec newOrigin) => inner.ShiftOrigin(newOrigin);

    private sealed class StepMarker(StepBroadPhase broadPhase) : Controller
    {
        public override void Update(float dt) => broadPhase.armed = true;
    }
}
