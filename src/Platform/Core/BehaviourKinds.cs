using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace MeadowHop.Platform;

/// <summary>
/// What the engine needs to know about each behaviour class, found once per class and kept by the engine: its
/// hook order, and which per-step hooks it really overrides (most behaviours only react to creation or triggers,
/// and the frame loop skips them).
/// </summary>
internal sealed class BehaviourKinds
{
    private readonly Dictionary<Type, (int Order, int Overrides)> kinds = new();

    public (int Order, int Overrides) Of([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type t)
    {
        if (kinds.TryGetValue(t, out var kind)) return kind;
        int mask = 0;
        if (Declares(t, nameof(Behaviour.OnFrame))) mask |= 1 << (int)Hook.Frame;
        if (Declares(t, nameof(Behaviour.OnPhysicsStep))) mask |= 1 << (int)Hook.PhysicsStep;
        kind = (t.GetCustomAttribute<HookOrderAttribute>()?.Order ?? 0, mask);
        kinds[t] = kind;
        return kind;
    }

    // The class and its bases keep all their members in a trimmed build: Component says so for every component class.
    private static bool Declares([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type t, string hook)
    {
        for (var k = t; k != null && k != typeof(Behaviour); k = k.BaseType)
        {
            var m = k.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
