namespace MeadowHop.Platform;

/// <summary>
/// The objects of one scene in creation order, its roots, and the indexes kept over them: objects by tag and
/// components by type, rebuilt only after objects, components or tags have changed.
/// </summary>
internal sealed class SceneRegistry
{
    private readonly Scene scene;
    private readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> objects = new();
    private readonly List<ComponentCache?> caches = new();
    private readonly Dictionary<string, List<SceneObject>> byTag = new();
    // Bumped whenever objects or components come or go, so the per-type lists are rebuilt only then.
    private int structure;
    private int tagsBuiltFor = -1;
    private bool tagsChanged;
    private long nextObjectId = 1;

    public SceneRegistry(Scene scene) => this.scene = scene;

    public List<SceneObject> Roots => roots;
    public List<SceneObject> Objects => objects;

    /// <summary>A new object in the hierarchy, under the parent or as a root.</summary>
    public SceneObject Add(string name, SceneObject? parent)
    {
        var o = new SceneObject(scene, name, nextObjectId++);
        objects.Add(o);
        structure++;
        if (parent == null) roots.Add(o);
        else o.SetParentInitial(parent);
        return o;
    }

    /// <summary>A new object kept outside the hierarchy.</summary>
    public SceneObject AddTemplate(string name) => new(scene, name, nextObjectId++) { IsTemplate = true };

    public void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    public void RemoveRoot(SceneObject o) => roots.Remove(o);

    public void ComponentsChanged() => structure++;
    /// <summary>Changes whenever objects or components come or go.</summary>
    public int Structure => structure;
    public void TagChanged() => tagsChanged = true;

    /// <summary>Drops the destroyed objects.</summary>
    public void RemoveDestroyed()
    {
        structure++;
        objects.RemoveAll(static o => o.IsDestroyed);
    }

    public SceneObject? Find(string name)
    {
        foreach (var o in objects)
            if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    public SceneObject? FindAny(string name)
    {
        foreach (var o in objects)
            if (o.Name == name) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        if (tagsChanged || tagsBuiltFor != structure) IndexTags();
        if (!byTag.TryGetValue(tag, out var tagged)) return null;
        for (int i = 0; i < tagged.Count; i++)
            if (tagged[i].ActiveInHierarchy) return tagged[i];
        return null;
    }

    // The lists are kept and refilled, so a rebuild in a steady frame allocates nothing for tags seen before.
    private void IndexTags()
    {
        foreach (var list in byTag.Values) list.Clear();
        foreach (var o in objects)
        {
            if (!byTag.TryGetValue(o.Tag, out var list)) byTag[o.Tag] = list = new List<SceneObject>();
            list.Add(o);
        }
        tagsBuiltFor = structure;
        tagsChanged = false;
    }

    private abstract class ComponentCache { public int Structure = -1; }

    private sealed class ComponentCache<T> : ComponentCache where T : class
    {
        public static readonly int Slot = Interlocked.Increment(ref nextSlot) - 1;
        public readonly List<(SceneObject Owner, T Item)> All = new();
    }

    private static int nextSlot;

    /// <summary>
    /// Every component of the type on every object (active or not) in object then component order; the frame
    /// loop asks for the same few types every frame, so walking all objects each time would be wasted.
    /// </summary>
    public List<(SceneObject Owner, T Item)> AllOf<T>() where T : class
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
}
