namespace MeadowHop.Platform;

/// <summary>Game code attached to a scene object, driven by the engine's hooks.</summary>
public abstract class Behaviour : Component
{
    internal bool Created;
    internal bool FirstFrameDone;
    internal bool FirstFramePending;
    internal long Sequence;
    // The class's hook order, and a bit per hook (1 << Hook) it overrides; set when the scene takes the behaviour in.
    internal int Order;
    internal int Overrides = -1;

    // Shortcuts to the services of the running engine.
    protected Engine Engine => Scene.Engine;
    protected GameTime Time => Scene.Engine.Time;
    protected Input Input => Scene.Engine.Input;
    protected SettingsStore Settings => Scene.Engine.Settings;
    protected GameRandom Random => Scene.Engine.Random;
    protected Log Log => Scene.Engine.Log;

    /// <summary>Once, when the object is created (or first becomes active).</summary>
    public virtual void OnCreate() { }
    /// <summary>Once, before the behaviour's first frame.</summary>
    public virtual void OnFirstFrame() { }
    /// <summary>Every rendered frame.</summary>
    public virtual void OnFrame() { }
    /// <summary>Every fixed physics step, before the world moves.</summary>
    public virtual void OnPhysicsStep() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    /// <summary>Begins a timed sequence; its first step runs inside this call.</summary>
    protected void Begin(string name, IEnumerator<Wait> steps) => Scene.Sequences.Begin(this, name, steps);

    /// <summary>Begins a sequence of steps from its first step, ending the run of it still waiting, if any.</summary>
    protected void Begin(string name, StepSequence steps)
    {
        Scene.Sequences.End(steps);
        steps.Reset();
        Scene.Sequences.Begin(this, name, steps);
    }

    /// <summary>Ends every waiting instance of the named sequence that this behaviour began.</summary>
    protected void Stop(string name) => Scene.Sequences.Stop(this, name);

    protected int RunningCount(string name) => Scene.Sequences.Count(this, name);

    protected SceneObject? Find(string name) => Scene.Find(name);
    protected SceneObject? FindWithTag(string tag) => Scene.FindWithTag(tag);
    protected T? FindBehaviour<T>() where T : class => Scene.FindComponent<T>();

    protected T? Get<T>() where T : class => Object.Get<T>();
    protected T? GetOnSelfOrAncestor<T>() where T : class => Object.GetOnSelfOrAncestor<T>();
    protected T? GetOnSelfOrDescendant<T>() where T : class => Object.GetOnSelfOrDescendant<T>();

    protected override void OnEnabledChanged()
    {
        if (!Enabled) Scene.Sequences.StopAll(this);
        else Scene.OnBehaviourEnabled(this);
    }
}

/// <summary>Orders a behaviour class's hooks against others (lower first); the default is 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class HookOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
