using System.Runtime.CompilerServices;

namespace MeadowHop.Game.Controls;

/// <summary>
/// The bindings in force, read from the settings only when a stored binding changes: the hero asks every frame,
/// and a binding changed in the pause menu takes effect at once.
/// </summary>
internal static class PlayerControls
{
    private static readonly string[] StoredKeys = Bindings.Actions.Select(Bindings.KeyOf).ToArray();

    private sealed class Cached
    {
        public readonly string?[] Raw = new string?[StoredKeys.Length];
        public Bindings Bindings = new();
    }

    private static readonly ConditionalWeakTable<SettingsStore, Cached> cache = new();

    /// <summary>The bindings in force; what the stored ones had to give up is named in the log once.</summary>
    public static Bindings Of(SettingsStore settings, Log log)
    {
        var c = cache.GetValue(settings, static _ => new Cached());
        bool changed = false;
        for (int i = 0; i < StoredKeys.Length; i++)
        {
            // The store hands back the same string until the value changes.
            var raw = settings.GetString(StoredKeys[i]);
            if (ReferenceEquals(raw, c.Raw[i])) continue;
            c.Raw[i] = raw;
            changed = true;
        }
        if (changed) c.Bindings = Bindings.Load(settings, log);
        return c.Bindings;
    }

    /// <summary>Walking: the bound keys and button, or the left stick, which always walks.</summary>
    public static bool WalkHeld(Bindings bindings, Input input, GameAction direction)
    {
        var stick = direction == GameAction.WalkLeft ? PadButton.StickLeft : PadButton.StickRight;
        return bindings.IsHeld(input, direction) || input.IsHeld(stick);
    }
}
