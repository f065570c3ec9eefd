using System.Numerics;

namespace MeadowHop.Platform;

/// <summary>
/// One loaded scene: its objects, behaviours, physics and timed sequences. The work is shared out: the registry
/// keeps the objects and their indexes, the hook dispatch the behaviours in hook order, the lifecycle creation,
/// first frames and destroys, and the engine's template copier the copies.
/// </summary>
public sealed class Scene
{
    private readonly SceneRegistry registry;
    private readonly HookDispatch dispatch;
    private readonly SceneLifecycle lifecycle;

    internal Scene(Engine engine, string name, int index)
    {
        Engine = engine;
        Name = name;
        Index = index;
        registry = new SceneRegistry(this);
        dispatch = new HookDispatch(engine);
        lifecycle = new SceneLifecycle(this, registry, dispatch);
        Physics = new PhysicsWorld(this);
        Drawables = new DrawIndex(registry);
        Sequences = new SequenceRunner(engine);
    }

    public Engine Engine { get; }
    public string Name { get; }
    /// <summary>Position in the scene list, or -1 for a scene built outside it.</summary>
    public int Index { get; }
    public PhysicsWorld Physics { get; }
    public SequenceRunner Sequences { get; }
    /// <summary>The sprites, tile maps and world texts by where they stand, so drawing looks only near the camera.</summary>
    public DrawIndex Drawables { get; }
    public bool IsLive => lifecycle.IsLive;
    public ListView<SceneObject> Roots => new(registry.Roots);
    public int ObjectCount => registry.Objects.Count;
    public ListView<SceneObject> Objects => new(registry.Objects);

    /// <summary>The camera the world is seen through: the first active one.</summary>
    public Camera? MainCamera => FindComponent<Camera>();

    // ---- building ----

    public SceneObject Create(string name, SceneObject? parent = null) => registry.Add(name, parent);

    public SceneObject Create(string name, SceneObject? parent, float x, float y, float z = 0f)
    {
        var o = Create(name, parent);
        o.LocalPosition = new Vector3(x, y, z);
        return o;
    }

    /// <summary>An object kept outside the hierarchy, only to be copied.</summary>
    public SceneObject CreateTemplate(string name) => registry.AddTemplate(name);

    /// <summary>Copies a template (or any object) with its children into the scene; creation hooks run inside the call.</summary>
    public SceneObject Copy(SceneObject template, Vector3 position, float rotation) =>
        Engine.TemplateCopier.Copy(this, registry, template, position, rotation);

    /// <summary>Destroys the object with its children at the end of the frame.</summary>
    public void Destroy(SceneObject? o) => lifecycle.Destroy(o);

    // ---- finding ----

    /// <summary>The first active object with this name.</summary>
    public SceneObject? Find(string name) => registry.Find(name);

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag) => registry.FindWithTag(tag);

    /// <summary>Any object with this name, active or not (for building and tests).</summary>
    public SceneObject? FindAny(string name) => registry.FindAny(name);

    /// <summary>The first component of the type on an active object.</summary>
    public T? FindComponent<T>() where T : class
    {
        var all = registry.AllOf<T>();
        for (int i = 0; i < all.Count; i++)
            if (all[i].Owner.ActiveInHierarchy) return all[i].Item;
        return null;
    }

    /// <summary>Every component of the type on active objects, in creation order.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        var all = registry.AllOf<T>();
        for (int i = 0; i < all.Count; i++)
            if (all[i].Owner.ActiveInHierarchy) into.Add(all[i].Item);
    }

    // ---- what objects, components and physics report ----

    internal void AddRoot(SceneObject o) => registry.AddRoot(o);
    internal void RemoveRoot(SceneObject o) => registry.RemoveRoot(o);
    internal void OnTagChanged() => registry.TagChanged();

    internal void OnComponentAdded(Component c)
    {
        registry.ComponentsChanged();
        if (c.Object.IsTemplate) return;
        if (c is RigidBody or Collider) Physics.Register(c);
        if (c is Behaviour b)
        {
            dispatch.Add(b);
            lifecycle.Joined(b);
        }
    }

    internal void OnActiveChanged(SceneObject o) => lifecycle.ActiveChanged(o);
    internal void OnBehaviourEnabled(Behaviour b) => lifecycle.BehaviourEnabled(b);
    internal void DispatchTrigger(SceneObject target, Collider other, TriggerPhase phase) => dispatch.Trigger(target, other, phase);

    // ---- the frame, as the engine runs it ----

    internal void Start() => lifecycle.Start();
    internal void RunFirstFrameHooks() => lifecycle.RunFirstFrameHooks();
    internal void RunHook(Hook hook) => dispatch.Run(hook);
    internal void FlushDestroys() => lifecycle.FlushDestroys();
    /// <summary>Raised as the scene goes (another scene replaces it, or the game ends), before anything of it stops.</summary>
    public event Action? Unloading;

    internal void Unload()
    {
        var handlers = Unloading;
        Unloading = null;
        try { handlers?.Invoke(); }
        catch (Exception e) { Engine.Log.Error($"Scene \"{Name}\" unloading: {e.GetType().Name}: {e.Message}"); }
        lifecycle.Unload();
    }
}
