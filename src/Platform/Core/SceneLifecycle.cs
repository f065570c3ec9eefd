/*
 * Carries a behaviour from creation to its first frame through the Created, FirstFramePending and
 * FirstFrameDone flags, which keep each hook from running twice. Start handles what was built
 * beforehand; once live, Joined, ActiveChanged and BehaviourEnabled lead into CreateAndQueue,
 * which creates at once and leaves the first frame to RunFirstFrameHooks. Destroy only queues an
 * object, and FlushDestroys later takes it out of the hierarchy, physics, registry and dispatch.
 */
namespace MeadowHop.Platform;

/// <summary>
/// When a scene's behaviours are created and see their first frame, and how its objects go: destroys wait for the
/// end of the frame, then take the object, its children, their bodies, sounds and sequences with them.
/// </summary>
internal sealed class SceneLifecycle
{
    private readonly Scene scene;
    private readonly SceneRegistry registry;
    private readonly HookDispatch dispatch;
    private readonly List<Behaviour> firstFramePending = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Behaviour> scratch = new();

    public SceneLifecycle(Scene scene, SceneRegistry registry, HookDispatch dispatch)
    {
        this.scene = scene;
        this.registry = registry;
        this.dispatch = dispatch;
    }

    public bool IsLive { get; private set; }

    /// <summary>Makes the scene live: bodies and colliders join physics, then every creation hook runs.</summary>
    public void Start()
    {
        // Set before the hooks run, so a behaviour that a creation hook adds passes the check in
        // Joined and is created at once.
        IsLive = true;
        scene.Physics.GoLive();
        dispatch.ForEachListed(b => { if (b.IsActiveAndEnabled && !b.Created) Create(b); });
        // Behaviours queued through Joined during the creation hooks already carry the pending
        // flag and are not queued twice.
        foreach (var b in dispatch.All)
            if (b.IsActiveAndEnabled && !b.FirstFramePending && !b.FirstFrameDone) { b.FirstFramePending = true; firstFramePending.Add(b); }
    }

    /// <summary>A behaviour that joins a live scene on an active object is created at once.</summary>
    public void Joined(Behaviour b)
    {
        if (IsLive && b.Object.ActiveInHierarchy) CreateAndQueue(b);
    }

    private void Create(Behaviour b)
    {
        // Marked before the hook runs, so a hook that switches its own object off and on does not
        // create it again.
        b.Created = true;
        scene.Engine.Invoke(b, Hook.Create, null);
    }

    private void CreateAndQueue(Behaviour b)
    {
        if (!b.Created) Create(b);
        // Checked after creation, because the hook may have disabled the behaviour; enabling it
        // later queues it then.
        if (!b.FirstFrameDone && !b.FirstFramePending && b.IsActiveAndEnabled)
        {
            b.FirstFramePending = true;
            firstFramePending.Add(b);
        }
    }

    public void ActiveChanged(SceneObject o)
    {
        scene.Physics.MarkDirty();
        if (!IsLive) return;
        if (o.ActiveInHierarchy)
        {
            scratch.Clear();
            CollectBehaviours(o, scratch);
            foreach (var b in scratch) if (b.Enabled) CreateAndQueue(b);
            scratch.Clear();
        }
        else StopSequencesIn(o);
    }

    public void BehaviourEnabled(Behaviour b)
    {
        if (IsLive && b.IsActiveAndEnabled) CreateAndQueue(b);
    }

    private void StopSequencesIn(SceneObject o)
    {
        // StopAllOf matches one object only, hence the walk through the children.
        scene.Sequences.StopAllOf(o);
        foreach (var child in o.Children) StopSequencesIn(child);
    }

    private static void CollectBehaviours(SceneObject o, List<Behaviour> into)
    {
        foreach (var c in o.Components) if (c is Behaviour b) into.Add(b);
        foreach (var child in o.Children) CollectBehaviours(child, into);
    }

    public void RunFirstFrameHooks()
    {
        if (firstFramePending.Count == 0) return;
        // Sorting by hook order keeps the first-frame order deterministic when several behaviours wait.
        var batch = firstFramePending.ToArray();
        // Emptied before any hook runs, so behaviours queued by these hooks wait for the next
        // call.
        firstFramePending.Clear();
        Array.Sort(batch, static (x, y) =>
        {
            int c = x.Order.CompareTo(y.Order);
            // Array.Sort is not stable, so Sequence settles ties: order/sequence pairs 5/2, 0/9,
            // 5/1 run as 0/9, 5/1, 5/2.
            return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
        });
        foreach (var b in batch)
        {
            // Cleared even when the hook is skipped below, so an inactive behaviour can be queued
            // again once it is reactivated.
            b.FirstFramePending = false;
            if (b.FirstFrameDone || b.Object.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled) continue;
            b.FirstFrameDone = true;
            scene.Engine.Invoke(b, Hook.FirstFrame, null);
        }
    }

    public void Destroy(SceneObject? o)
    {
        if (o == null || o.IsDestroyed || o.DestroyRequested || o.IsTemplate) return;
        o.DestroyRequested = true;
        destroyQueue.Add(o);
    }

    public void FlushDestroys()
    {
        if (destroyQueue.Count == 0) return;
        // The count is read again each turn, so a destroy requested during the flush is handled in
        // the same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            // True when an ancestor queued earlier already took this object with it.
            if (o.IsDestroyed) continue;
            if (o.Parent != null) o.Parent.DetachChildForDestroy(o);
            else registry.RemoveRoot(o);
            DestroyTree(o);
        }
        destroyQueue.Clear();
        registry.RemoveDestroyed();
        dispatch.RemoveDestroyed();
        firstFramePending.RemoveAll(static b => b.Object.IsDestroyed);
    }

    private void DestroyTree(SceneObject o)
    {
        foreach (var child in o.Children) DestroyTree(child);
        scene.Sequences.StopAllOf(o);
        scene.Physics.Remove(o);
        foreach (var c in o.Components) if (c is AudioSource a) a.Stop();
        // Set without going through ActiveChanged, which is why the sequences are stopped above.
        o.IsDestroyed = true;
    }

    public void Unload()
    {
        scene.Sequences.Clear();
        foreach (var o in registry.Objects)
            foreach (var c in o.Components)
                if (c is AudioSource a) a.Stop();
        scene.Physics.Clear();
        IsLive = false;
    }
}
