using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace MeadowHop.Platform;

/// <summary>
/// Copies an object with its children and components into a scene. Each component is copied field by field; its
/// fields that point at objects or components inside the copied tree are then pointed at the copies, as a level
/// maker expects. Which fields those are is found once per component class and kept by the engine.
/// </summary>
internal sealed class TemplateCopier
{
    private readonly Dictionary<Type, FieldInfo[]> referenceFields = new();

    /// <summary>Copies the template into the scene; creation hooks run inside the call.</summary>
    public SceneObject Copy(Scene scene, SceneRegistry registry, SceneObject template, Vector3 position, float rotation)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(registry, template, null, map);
        copy.SetActiveSilently(template.ActiveSelf);
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        foreach (var pair in map)
            if (pair.Value is Component c) Remap(c, map);
        var added = new List<Component>();
        CollectAll(copy, added);
        foreach (var c in added) c.OnCopied();
        // Bodies before colliders before behaviours, so creation hooks see a complete copy.
        foreach (var c in added) if (c is RigidBody) scene.OnComponentAdded(c);
        foreach (var c in added) if (c is Collider) scene.OnComponentAdded(c);
        foreach (var c in added) if (c is not RigidBody and not Collider and not Behaviour) scene.OnComponentAdded(c);
        foreach (var c in added) if (c is Behaviour) scene.OnComponentAdded(c);
        return copy;
    }

    private static SceneObject CloneTree(SceneRegistry registry, SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var o = registry.Add(source.Name, parent);
        o.Tag = source.Tag;
        o.Layer = source.Layer;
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
        foreach (var child in source.Children) CloneTree(registry, child, o, map);
        return o;
    }

    // Private fields of base classes count too, so the class keeps all its members in a trimmed build (see Component).
    private FieldInfo[] ReferenceFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type t)
    {
        if (referenceFields.TryGetValue(t, out var fs)) return fs;
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (PointsIntoScene(f.FieldType) || (f.FieldType.IsArray && PointsIntoScene(f.FieldType.GetElementType()!)))
                    list.Add(f);
        fs = list.ToArray();
        referenceFields[t] = fs;
        return fs;
    }

    private static bool PointsIntoScene(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    private void Remap(Component c, Dictionary<object, object> map)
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
}
