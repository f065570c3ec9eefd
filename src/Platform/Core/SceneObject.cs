using System.Numerics;

namespace MeadowHop.Platform;

/// <summary>A named thing in a scene: a placement in a hierarchy, a tag, a physics layer and its components.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private Vector3 localPosition;
    private float localRotation;
    private bool activeSelf = true;
    // The world pose, worked out from the parent's and kept until this object or an ancestor is placed again
    // (a stale object's descendants are always stale too). The sine and cosine serve the children.
    private bool poseStale = true;
    private Vector3 worldPosition;
    private float worldRotation, worldSin, worldCos = 1f, sinCosOf;

    internal SceneObject(Scene scene, string name, long id)
    {
        Scene = scene;
        Name = name;
        Id = id;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    private string tag = "Untagged";

    public string Tag
    {
        get => tag;
        set { tag = value; Scene.OnTagChanged(); }
    }

    private int layer;

    /// <summary>Physics layer index (0 to 30) used by colliders on this object.</summary>
    public int Layer
    {
        get => layer;
        set { layer = value; Scene.Physics.MarkDirty(); }
    }

    // The physics body that carries this object's pose, when it has one.
    internal nkast.Aether.Physics2D.Dynamics.Body? OwnBody;
    // This object's sprites, tile maps and world texts as the scene's draw index holds them, and whether it waits there to be sorted again.
    internal List<DrawIndex.Entry>? DrawEntries;
    internal bool DrawQueued;
    // The x range this object may move in without its drawables changing column (empty until the index placed them).
    internal float DrawLeft, DrawRight;
    internal long Id { get; }
    /// <summary>Templates stay outside the hierarchy: never active, never hooked, only copied.</summary>
    public bool IsTemplate
    {
        get => isTemplate;
        internal set { isTemplate = value; MarkActivityStale(); }
    }

    public bool IsDestroyed
    {
        get => isDestroyed;
        internal set { isDestroyed = value; MarkActivityStale(); }
    }

    private bool isTemplate, isDestroyed;
    // Whether the object is active in the hierarchy, kept until its own or an ancestor's flags change
    // (a stale object's descendants are always stale too).
    private bool activityStale = true, activeInHierarchy;
    internal bool DestroyRequested { get; set; }

    public SceneObject? Parent { get; private set; }
    public ListView<SceneObject> Children => new(children);
    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public ListView<Component> Components => new(components);

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy
    {
        get
        {
            if (activityStale)
            {
                activeInHierarchy = activeSelf && !isTemplate && !isDestroyed && (Parent == null || Parent.ActiveInHierarchy);
                activityStale = false;
            }
            return activeInHierarchy;
        }
    }

    private void MarkActivityStale()
    {
        if (activityStale) return;
        activityStale = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkActivityStale();
    }

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        bool before = ActiveInHierarchy;
        activeSelf = active;
        MarkActivityStale();
        if (before != ActiveInHierarchy) Scene.OnActiveChanged(this);
    }

    /// <summary>Path from the root, for log lines.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == this) throw new InvalidOperationException("An object cannot be its own parent.");
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot be parented to its own descendant.");
        var world = Position;
        var worldRot = Rotation;
        if (Parent != null) Parent.children.Remove(this);
        else Scene.RemoveRoot(this);
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else Scene.AddRoot(this);
        MarkPoseStale();
        MarkActivityStale();
        if (keepWorldPosition) { Position = world; Rotation = worldRot; }
    }

    // ---- placement ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkPoseStale(); Scene.Physics.OnPlacementSetByCode(this); }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkPoseStale(); Scene.Physics.OnPlacementSetByCode(this); }
    }

    /// <summary>World position (x, y, z).</summary>
    public Vector3 Position
    {
        get
        {
            EnsurePose();
            return worldPosition;
        }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get
        {
            EnsurePose();
            return worldRotation;
        }
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    public Vector2 Position2
    {
        get
        {
            EnsurePose();
            return new Vector2(worldPosition.X, worldPosition.Y);
        }
    }

    private void EnsurePose()
    {
        if (!poseStale) return;
        if (Parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
        }
        else
        {
            Parent.EnsurePose();
            worldPosition = Parent.Apply(localPosition);
            worldRotation = Parent.worldRotation + localRotation;
        }
        // Most objects never turn: the sine and cosine are worked out only when the rotation changes.
        if (worldRotation != sinCosOf || float.IsNaN(worldRotation))
        {
            (worldSin, worldCos) = MathF.SinCos(worldRotation * MathF.PI / 180f);
            sinCosOf = worldRotation;
        }
        poseStale = false;
    }

    private void MarkPoseStale()
    {
        if (poseStale) return;
        poseStale = true;
        if (DrawEntries != null) Scene.Drawables.Moved(this);
        for (int i = 0; i < children.Count; i++) children[i].MarkPoseStale();
    }

    // A point of this object's frame in the world; the pose must be fresh.
    private Vector3 Apply(Vector3 local)
    {
        var p = worldPosition;
        float s = worldSin, c = worldCos;
        return new Vector3(p.X + local.X * c - local.Y * s, p.Y + local.X * s + local.Y * c, p.Z + local.Z);
    }

    /// <summary>
    /// Where the object is drawn this frame: the position, pulled back along the last physics step of the body that
    /// carries it by the part of the step not yet reached, so bodies move smoothly at any frame rate. Code that keeps
    /// something in step with a body on screen (a following camera) should read this rather than Position.
    /// </summary>
    public Vector3 DrawPosition
    {
        get
        {
            var p = Position;
            var body = GetOnSelfOrAncestor<RigidBody>();
            if (body == null || body.Kind == BodyKind.Static || !body.IsActiveAndEnabled) return p;
            float back = 1f - Scene.Engine.Time.StepBlend;
            return new Vector3(p.X - body.StepDelta.X * back, p.Y - body.StepDelta.Y * back, p.Z);
        }
    }

    /// <summary>Moves along the object's own axes (its world rotation).</summary>
    public void Translate(float dx, float dy, float dz = 0f)
    {
        EnsurePose();
        float s = worldSin, c = worldCos;
        Position += new Vector3(dx * c - dy * s, dx * s + dy * c, dz);
    }

    /// <summary>Turns about z in the object's own frame.</summary>
    public void Rotate(float degrees) => LocalRotation += degrees;

    public Vector3 TransformPoint(Vector3 local)
    {
        EnsurePose();
        return Apply(local);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        EnsurePose();
        // The turn back: the sine of the opposite angle is the opposite of the sine.
        var p = worldPosition;
        float s = -worldSin, c = worldCos;
        float dx = world.X - p.X, dy = world.Y - p.Y;
        return new Vector3(dx * c - dy * s, dx * s + dy * c, world.Z - p.Z);
    }

    // Used by physics to write back a body's pose without echoing it to the body.
    internal void SetWorldPoseFromPhysics(float x, float y, float rotationDegrees)
    {
        var z = Position.Z;
        var world = new Vector3(x, y, z);
        localPosition = Parent == null ? world : Parent.InverseTransformPoint(world);
        localRotation = Parent == null ? rotationDegrees : rotationDegrees - Parent.Rotation;
        MarkPoseStale();
    }

    // ---- components ----

    public T Add<T>(T component) where T : Component
    {
        if (component.Object != null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Object = this;
        components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>The first component of the type on this object.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public void GetAll<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t) into.Add(t);
    }

    /// <summary>The component on this object or, failing that, on its nearest ancestor that has one.</summary>
    public T? GetOnSelfOrAncestor<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var t = o.Get<T>();
            if (t != null) return t;
        }
        return null;
    }

    /// <summary>The component on this object or the first one among its descendants, depth first.</summary>
    public T? GetOnSelfOrDescendant<T>() where T : class
    {
        var t = Get<T>();
        if (t != null) return t;
        foreach (var child in children)
        {
            t = child.GetOnSelfOrDescendant<T>();
            if (t != null) return t;
        }
        return null;
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var c in children) if (c.Name == name) return c;
        return null;
    }

    internal void DetachChildForDestroy(SceneObject child) => children.Remove(child);

    internal void SetParentInitial(SceneObject parent)
    {
        Parent = parent;
        parent.children.Add(this);
        MarkPoseStale();
        MarkActivityStale();
    }

    internal void SetActiveSilently(bool active)
    {
        activeSelf = active;
        MarkActivityStale();
    }

    internal void SetLocalSilently(Vector3 position, float rotation)
    {
        localPosition = position;
        localRotation = rotation;
        MarkPoseStale();
    }

    internal void AttachCopied(Component c) => components.Add(c);

    public override string ToString() => Path;
}
