using System.Numerics;
using System.Reflection;

namespace MeadowHop.Platform;

/// <summary>One loaded scene: its objects, behaviours, physics and timed sequences.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> objects = new();
    private readonly List<Behaviour> behaviours = new();
    // The behaviours whose class has a frame or physics-step hook, in the same order: most have neither.
    private readonly List<Behaviour> onFrame = new(), onPhysicsStep = new();
    private readonly List<Behaviour> addedBehaviours = new();
    private readonly List<Behaviour> firstFramePending = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> scratch = new();
    private readonly List<Behaviour> dispatchScratch = new();
    // Bumped whenever objects or components come or go, so per-type component lists are rebuilt only then.
    private int structure;
    private readonly List<ComponentCache?> caches = new();
    private long nextObjectId = 1;
    private long nextBehaviourSeq;
    private bool iterating;

    internal Scene(Engine engine, string name, int index)
    {
        Engine = engine;
        Name = name;
        Index = index;
        Physics = new PhysicsWorld(this);
        Sequences = new SequenceRunner(engine);
    }

    public Engine Engine { get; }
    public string Name { get; }
    /// <summary>Position in the scene list, or -1 for a scene built outside it.</summary>
    public int Index { get; }
    public PhysicsWorld Physics { get; }
    public SequenceRunner Sequences { get; }
    public bool IsLive { get; private set; }
    public ListView<SceneObject> Roots => new(roots);
    public int ObjectCount => objects.Count;
    public ListView<SceneObject> Objects => new(objects);

    /// <summary>The camera the world is seen through: the first active one.</summary>
    public Camera? MainCamera => FindComponent<Camera>();

    // ---- building ----

    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, nextObjectId++);
        objects.Add(o);
        structure++;
        if (parent == null) roots.Add(o);
        else o.SetParentInitial(parent);
        return o;
    }

    public SceneObject Create(string name, SceneObject? parent, float x, float y, float z = 0f)
    {
        var o = Create(name, parent);
        o.LocalPosition = new Vector3(x, y, z);
        return o;
    }

    /// <summary>An object kept outside the hierarchy, only to be copied.</summary>
    public SceneObject CreateTemplate(string name)
    {
        var o = new SceneObject(this, name, nextObjectId++) { IsTemplate = true };
        return o;
    }

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal void OnComponentAdded(Component c)
    {
        structure++;
        var o = c.Object;
        if (o.IsTemplate) return;
        if (c is RigidBody or Collider) Physics.Register(c);
        if (c is Behaviour b)
        {
            b.Sequence = nextBehaviourSeq++;
            if (iterating) addedBehaviours.Add(b);
            else Insert(b);
            if (IsLive && o.ActiveInHierarchy) CreateAndQueue(b);
        }
    }

    private void Insert(Behaviour b)
    {
        b.Overrides = OverridesOf(b.GetType());
        int order = OrderOf(b.GetType());
        InsertByOrder(behaviours, b, order);
        if ((b.Overrides & (1 << (int)Hook.Frame)) != 0) InsertByOrder(onFrame, b, order);
        if ((b.Overrides & (1 << (int)Hook.PhysicsStep)) != 0) InsertByOrder(onPhysicsStep, b, order);
    }

    private static void InsertByOrder(List<Behaviour> list, Behaviour b, int order)
    {
        int i = list.Count;
        while (i > 0 && OrderOf(list[i - 1].GetType()) > order) i--;
        list.Insert(i, b);
    }

    private static readonly Dictionary<Type, int> orders = new();

    private static int OrderOf(Type t)
    {
        lock (orders)
        {
            if (!orders.TryGetValue(t, out int o))
            {
                o = t.GetCustomAttribute<HookOrderAttribute>()?.Order ?? 0;
                orders[t] = o;
            }
            return o;
        }
    }

    private static readonly Dictionary<Type, int> overrides = new();

    // Which of the per-step hooks a class really overrides, found once per class: the frame loop then skips the
    // many behaviours that only react to creation or triggers.
    private static int OverridesOf(Type t)
    {
        lock (overrides)
        {
            if (overrides.TryGetValue(t, out int mask)) return mask;
            mask = 0;
            if (Declares(t, nameof(Behaviour.OnFrame))) mask |= 1 << (int)Hook.Frame;
            if (Declares(t, nameof(Behaviour.OnPhysicsStep))) mask |= 1 << (int)Hook.PhysicsStep;
            overrides[t] = mask;
            return mask;
        }
    }

    private static bool Declares(Type t, string hook)
    {
        for (var k = t; k != null && k != typeof(Behaviour); k = k.BaseType)
        {
            var m = k.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }

    /// <summary>Makes the scene live: bodies and colliders join physics, then every creation hook runs.</summary>
    internal void Start()
    {
        IsLive = true;
        Physics.GoLive();
        iterating = true;
        foreach (var b in behaviours)
            if (b.IsActiveAndEnabled && !b.Created) Create(b);
        iterating = false;
        MergeAdded();
        foreach (var b in behaviours)
            if (b.IsActiveAndEnabled && !b.FirstFramePending && !b.FirstFrameDone) { b.FirstFramePending = true; firstFramePending.Add(b); }
    }

    private void Create(Behaviour b)
    {
        b.Created = true;
        Engine.Invoke(b, Hook.Create, null);
    }

    private void CreateAndQueue(Behaviour b)
    {
        if (!b.Created) Create(b);
        if (!b.FirstFrameDone && !b.FirstFramePending && b.IsActiveAndEnabled)
        {
            b.FirstFramePending = true;
            firstFramePending.Add(b);
        }
    }

    internal void OnActiveChanged(SceneObject o)
    {
        Physics.MarkDirty();
        if (!IsLive) return;
        if (o.ActiveInHierarchy)
        {
            scratch.Clear();
            CollectBehaviours(o, scratch);
            foreach (var c in scratch) if (c is Behaviour b && b.Enabled) CreateAndQueue(b);
            scratch.Clear();
        }
        else StopSequencesIn(o);
    }

    internal void OnBehaviourEnabled(Behaviour b)
    {
        if (IsLive && b.IsActiveAndEnabled) CreateAndQueue(b);
    }

    private void StopSequencesIn(SceneObject o)
    {
        Sequences.StopAllOf(o);
        foreach (var child in o.Children) StopSequencesIn(child);
    }

    private static void CollectBehaviours(SceneObject o, List<Component> into)
    {
        foreach (var c in o.Components) if (c is Behaviour) into.Add(c);
        foreach (var child in o.Children) CollectBehaviours(child, into);
    }

    // ---- finding ----

    /// <summary>The first active object with this name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in objects)
            if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
            if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Any object with this name, active or not (for building and tests).</summary>
    public SceneObject? FindAny(string name)
    {
        foreach (var o in objects)
            if (o.Name == name) return o;
        return null;
    }

    /// <summary>The first component of the type on an active object.</summary>
    public T? FindComponent<T>() where T : class
    {
        var all = AllOf<T>();
        for (int i = 0; i < all.Count; i++)
            if (all[i].Owner.ActiveInHierarchy) return all[i].Item;
        return null;
    }

    /// <summary>Every component of the type on active objects, in creation order.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        var all = AllOf<T>();
        for (int i = 0; i < all.Count; i++)
            if (all[i].Owner.ActiveInHierarchy) into.Add(all[i].Item);
    }

    private abstract class ComponentCache { public int Structure = -1; }

    private sealed class ComponentCache<T> : ComponentCache where T : class
    {
        public static readonly int Slot = Interlocked.Increment(ref nextSlot) - 1;
        public readonly List<(SceneObject Owner, T Item)> All = new();
    }

    private static int nextSlot;

    // Every component of the type on every object (active or not) in object then component order; the frame
    // loop asks for the same few types every frame, so walking all objects each time would be wasted.
    private List<(SceneObject Owner, T Item)> AllOf<T>() where T : class
    {
        int slot = ComponentCache<T>.Slot;
        while (caches.Count <= slot) caches.Add(null);
        var cache = (ComponentCache<T>?)caches[slot];
        if (cache == null) caches[slot] = cache = new ComponentCache<T>();
        if (cache.Structure != structure)
        {
            cache.All.Clear();
            foreach (var o in objects)
                foreach (var c in o.Components)
                    if (c is T t) cache.All.Add((o, t));
            cache.Structure = structure;
        }
        return cache.All;
    }

    // ---- copying and destroying ----

    /// <summary>Copies a template (or any object) with its children into the scene; creation hooks run inside the call.</summary>
    public SceneObject Copy(SceneObject template, Vector3 position, float rotation)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, null, map);
        copy.SetActiveSilently(template.ActiveSelf);
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        foreach (var pair in map)
            if (pair.Value is Component c) Remap(c, map);
        var added = new List<Component>();
        CollectAll(copy, added);
        foreach (var c in added) c.OnCopied();
        // Bodies before colliders before behaviours, so creation hooks see a complete copy.
        foreach (var c in added) if (c is RigidBody) OnComponentAdded(c);
        foreach (var c in added) if (c is Collider) OnComponentAdded(c);
        foreach (var c in added) if (c is not RigidBody and not Collider and not Behaviour) OnComponentAdded(c);
        foreach (var c in added) if (c is Behaviour) OnComponentAdded(c);
        return copy;
    }

    private SceneObject CloneTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var o = new SceneObject(this, source.Name, nextObjectId++)
        {
            Tag = source.Tag,
        };
        o.Layer = source.Layer;
        objects.Add(o);
        structure++;
        if (parent == null) roots.Add(o);
        else o.SetParentInitial(parent);
        o.SetActiveSilently(source.ActiveSelf);
        o.SetLocalSilently(source.LocalPosition, source.LocalRotation);
        map[source] = o;
        foreach (var c in source.Components)
        {
            var cc = c.ShallowCopy();
            cc.Object = o;
            o.AttachCopied(cc);
            map[c] = cc;
        }
        foreach (var child in source.Children) CloneTree(child, o, map);
        return o;
    }

    private static readonly Dictionary<Type, FieldInfo[]> referenceFields = new();

    private static FieldInfo[] ReferenceFields(Type t)
    {
        lock (referenceFields)
        {
            if (referenceFields.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    if (typeof(SceneObject).IsAssignableFrom(ft) || typeof(Component).IsAssignableFrom(ft) ||
                        (ft.IsArray && (typeof(SceneObject).IsAssignableFrom(ft.GetElementType()) || typeof(Component).IsAssignableFrom(ft.GetElementType()))))
                        list.Add(f);
                }
            fs = list.ToArray();
            referenceFields[t] = fs;
            return fs;
        }
    }

    // References that point inside the copied tree are pointed at the copy, as a level maker expects.
    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in ReferenceFields(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            if (v is Array arr)
            {
                var na = (Array)arr.Clone();
                for (int i = 0; i < na.Length; i++)
                {
                    var e = na.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var m)) na.SetValue(m, i);
                }
                f.SetValue(c, na);
            }
            else if (map.TryGetValue(v, out var mapped)) f.SetValue(c, mapped);
        }
    }

    private static void CollectAll(SceneObject o, List<Component> into)
    {
        into.AddRange(o.Components);
        foreach (var child in o.Children) CollectAll(child, into);
    }

    /// <summary>Destroys the object with its children at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o == null || o.IsDestroyed || o.DestroyRequested || o.IsTemplate) return;
        o.DestroyRequested = true;
        destroyQueue.Add(o);
    }

    internal void FlushDestroys()
    {
        if (destroyQueue.Count == 0) return;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            if (o.IsDestroyed) continue;
            if (o.Parent != null) o.Parent.DetachChildForDestroy(o);
            else roots.Remove(o);
            DestroyTree(o);
        }
        destroyQueue.Clear();
        structure++;
        objects.RemoveAll(static o => o.IsDestroyed);
        behaviours.RemoveAll(static b => b.Object.IsDestroyed);
        onFrame.RemoveAll(static b => b.Object.IsDestroyed);
        onPhysicsStep.RemoveAll(static b => b.Object.IsDestroyed);
        firstFramePending.RemoveAll(static b => b.Object.IsDestroyed);
    }

    private void DestroyTree(SceneObject o)
    {
        foreach (var child in o.Children) DestroyTree(child);
        Sequences.StopAllOf(o);
        Physics.Remove(o);
        foreach (var c in o.Components) if (c is AudioSource a) a.Stop();
        o.IsDestroyed = true;
    }

    // ---- the frame ----

    internal void RunFirstFrameHooks()
    {
        if (firstFramePending.Count == 0) return;
        // Sorting by hook order keeps the first-frame order deterministic when several behaviours wait.
        var batch = firstFramePending.ToArray();
        firstFramePending.Clear();
        Array.Sort(batch, static (x, y) =>
        {
            int c = OrderOf(x.GetType()).CompareTo(OrderOf(y.GetType()));
            return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
        });
        foreach (var b in batch)
        {
            b.FirstFramePending = false;
            if (b.FirstFrameDone || b.Object.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled) continue;
            b.FirstFrameDone = true;
            Engine.Invoke(b, Hook.FirstFrame, null);
        }
    }

    internal void RunHook(Hook hook)
    {
        iterating = true;
        int bit = 1 << (int)hook;
        var list = hook == Hook.Frame ? onFrame : hook == Hook.PhysicsStep ? onPhysicsStep : behaviours;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            // A behaviour gets its frame hooks only after its first-frame hook has run.
            if ((b.Overrides & bit) == 0 || !b.FirstFrameDone || !b.IsActiveAndEnabled || b.Object.DestroyRequested) continue;
            Engine.Invoke(b, hook, null);
        }
        iterating = false;
        MergeAdded();
    }

    internal void DispatchTrigger(SceneObject target, Collider other, TriggerPhase phase)
    {
        var hook = phase switch { TriggerPhase.Enter => Hook.TriggerEnter, TriggerPhase.Stay => Hook.TriggerStay, _ => Hook.TriggerExit };
        dispatchScratch.Clear();
        foreach (var c in target.Components) if (c is Behaviour b) dispatchScratch.Add(b);
        bool wasIterating = iterating;
        iterating = true;
        foreach (var b in dispatchScratch)
        {
            if (!b.IsActiveAndEnabled || !b.Created) continue;
            Engine.Invoke(b, hook, other);
        }
        iterating = wasIterating;
        if (!iterating) MergeAdded();
    }

    private void MergeAdded()
    {
        if (addedBehaviours.Count == 0) return;
        foreach (var b in addedBehaviours) Insert(b);
        addedBehaviours.Clear();
    }

    internal void Unload()
    {
        Sequences.Clear();
        foreach (var o in objects)
            foreach (var c in o.Components)
                if (c is AudioSource a) a.Stop();
        Physics.Clear();
        IsLive = false;
    }
}

internal enum Hook { Create, FirstFrame, Frame, PhysicsStep, TriggerEnter, TriggerStay, TriggerExit }
