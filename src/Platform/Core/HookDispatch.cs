namespace MeadowHop.Platform;

/// <summary>
/// The behaviours of one scene in hook order, with the shorter lists of those that have a frame or physics-step
/// hook, and the calls of those hooks. Behaviours added while hooks run join the lists once the run is over.
/// </summary>
internal sealed class HookDispatch
{
    private readonly Engine engine;
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> onFrame = new(), onPhysicsStep = new();
    private readonly List<Behaviour> added = new();
    private readonly List<Behaviour> triggerScratch = new();
    private long nextSequence;
    private bool iterating;

    public HookDispatch(Engine engine) => this.engine = engine;

    /// <summary>Every behaviour, in hook order.</summary>
    public List<Behaviour> All => behaviours;

    public void Add(Behaviour b)
    {
        b.Sequence = nextSequence++;
        (b.Order, b.Overrides) = engine.BehaviourKinds.Of(b.GetType());
        if (iterating) added.Add(b);
        else Insert(b);
    }

    private void Insert(Behaviour b)
    {
        InsertByOrder(behaviours, b);
        if ((b.Overrides & (1 << (int)Hook.Frame)) != 0) InsertByOrder(onFrame, b);
        if ((b.Overrides & (1 << (int)Hook.PhysicsStep)) != 0) InsertByOrder(onPhysicsStep, b);
    }

    private static void InsertByOrder(List<Behaviour> list, Behaviour b)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Order > b.Order) i--;
        list.Insert(i, b);
    }

    /// <summary>Runs the action for each behaviour listed now; those it adds are listed afterwards.</summary>
    public void ForEachListed(Action<Behaviour> action)
    {
        iterating = true;
        foreach (var b in behaviours) action(b);
        iterating = false;
        MergeAdded();
    }

    public void Run(Hook hook)
    {
        iterating = true;
        int bit = 1 << (int)hook;
        var list = hook == Hook.Frame ? onFrame : hook == Hook.PhysicsStep ? onPhysicsStep : behaviours;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            // The behaviours of a long level are cold when the frame begins: ask for the next ones and their objects early.
            if (i + 4 < n) Prefetch.Object(list[i + 4]);
            if (i + 2 < n) Prefetch.Object(list[i + 2].Object);
            var b = list[i];
            // A behaviour gets its frame hooks only after its first-frame hook has run.
            if ((b.Overrides & bit) == 0 || !b.FirstFrameDone || !b.IsActiveAndEnabled || b.Object.DestroyRequested) continue;
            engine.Invoke(b, hook, null);
        }
        iterating = false;
        MergeAdded();
    }

    public void Trigger(SceneObject target, Collider other, TriggerPhase phase)
    {
        var hook = phase switch { TriggerPhase.Enter => Hook.TriggerEnter, TriggerPhase.Stay => Hook.TriggerStay, _ => Hook.TriggerExit };
        triggerScratch.Clear();
        foreach (var c in target.Components) if (c is Behaviour b) triggerScratch.Add(b);
        bool wasIterating = iterating;
        iterating = true;
        foreach (var b in triggerScratch)
        {
            if (!b.IsActiveAndEnabled || !b.Created) continue;
            engine.Invoke(b, hook, other);
        }
        iterating = wasIterating;
        if (!iterating) MergeAdded();
    }

    private void MergeAdded()
    {
        if (added.Count == 0) return;
        foreach (var b in added) Insert(b);
        added.Clear();
    }

    public void RemoveDestroyed()
    {
        behaviours.RemoveAll(static b => b.Object.IsDestroyed);
        onFrame.RemoveAll(static b => b.Object.IsDestroyed);
        onPhysicsStep.RemoveAll(static b => b.Object.IsDestroyed);
    }
}

internal enum Hook { Create, FirstFrame, Frame, PhysicsStep, TriggerEnter, TriggerStay, TriggerExit }
