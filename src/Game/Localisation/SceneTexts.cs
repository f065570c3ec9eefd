using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using MeadowHop.Platform;

namespace MeadowHop.Game.Localisation;

/// <summary>
/// Finds the texts a language behaviour fills by object name, so it works whatever order the scene's parts were
/// built in: each unset public UiText or WorldText field takes the text on (or under) the object named like the field.
/// </summary>
internal static class SceneTexts
{
    public static void FindUnset(Behaviour behaviour, Scene scene)
    {
        foreach (var f in behaviour.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.GetValue(behaviour) != null) continue;
            if (f.FieldType == typeof(UiText))
                f.SetValue(behaviour, scene.FindAny(f.Name)?.GetOnSelfOrDescendant<UiText>());
            else if (f.FieldType == typeof(WorldText))
                f.SetValue(behaviour, scene.FindAny(f.Name)?.GetOnSelfOrDescendant<WorldText>());
        }
    }

    /// <summary>Every text of the scene (UiText and WorldText), hidden panels included.</summary>
    public static IEnumerable<Component> All(Scene scene)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].Get<UiText>() is { } u) yield return u;
            if (objects[i].Get<WorldText>() is { } w) yield return w;
        }
    }

    public static string TextOf(Component text) => text switch { UiText u => u.Text, WorldText w => w.Text, _ => "" };

    public static void SetText(Component text, string words)
    {
        if (text is UiText u) u.Text = words;
        else if (text is WorldText w) w.Text = words;
    }

    /// <summary>The object names a behaviour looks for: its text fields' names.</summary>
    public static IEnumerable<string> NamesOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type behaviourType) =>
        behaviourType.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(UiText) || f.FieldType == typeof(WorldText))
            .OrderBy(f => f.MetadataToken)
            .Select(f => f.Name);
}
