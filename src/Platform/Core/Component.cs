using System.Diagnostics.CodeAnalysis;

namespace MeadowHop.Platform;

/// <summary>A part attached to a scene object: a behaviour, a body, a collider, a renderer, a UI element.</summary>
// Copying points every reference field (private ones of base classes too) at the copy, the hook lists look for
// overridden hooks and animation events call methods by name: a trimmed or native build keeps all members of
// every component class for that.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
public abstract class Component
{
    private bool enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public Scene Scene => Object.Scene;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            OnEnabledChanged();
        }
    }

    public bool IsActiveAndEnabled => enabled && Object != null && Object.ActiveInHierarchy;

    protected virtual void OnEnabledChanged() { }

    /// <summary>Something that decides where this drawable sits in the scene's draw index changed.</summary>
    internal void DrawPlacementChanged()
    {
        if (Object is { } o) o.Scene.Drawables.Restyled(o);
    }

    /// <summary>Sets a value that decides where this drawable sits in the draw index.</summary>
    internal void SetPlacing<T>(ref T field, T value)
    {
        // Set to what it already was (a text written every frame): the index has nothing to look at again.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        DrawPlacementChanged();
    }

    /// <summary>Called when the owning object was copied; references inside the copied tree are already remapped.</summary>
    protected internal virtual void OnCopied() { }

    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.Object = null!;
        return copy;
    }
}
