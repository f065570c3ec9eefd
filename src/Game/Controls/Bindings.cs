namespace MeadowHop.Game.Controls;

/// <summary>What the player can bind: the hero's walking and jumping and the pause.</summary>
public enum GameAction { WalkLeft, WalkRight, Jump, Pause }

/// <summary>
/// The keys and gamepad buttons of each action: up to three keys and one button. The defaults are the game's
/// own keys; each action is stored as one string in the settings, and one that cannot be read falls back to the
/// defaults of that action alone.
/// </summary>
public sealed class Bindings
{
    public const int KeySlots = 3;
    public static readonly GameAction[] Actions = [GameAction.WalkLeft, GameAction.WalkRight, GameAction.Jump, GameAction.Pause];

    private static readonly Key[][] DefaultKeys =
    [
        [Key.Left, Key.A, Key.None],
        [Key.Right, Key.D, Key.None],
        [Key.W, Key.Space, Key.Up],
        [Key.Escape, Key.None, Key.None],
    ];

    private static readonly PadButton[] DefaultPads = [PadButton.DpadLeft, PadButton.DpadRight, PadButton.South, PadButton.Start];

    // Keys that cannot be bound: the window's fullscreen key and the keys of the platform's menus.
    private static readonly Key[] Reserved = [Key.None, Key.F11, Key.Enter, Key.LeftAlt, Key.RightAlt];

    private readonly Key[][] keys = new Key[Actions.Length][];
    private readonly PadButton[] pads = new PadButton[Actions.Length];

    public Bindings()
    {
        for (int a = 0; a < Actions.Length; a++) keys[a] = new Key[KeySlots];
        ResetToDefaults();
    }

    public void ResetToDefaults()
    {
        for (int a = 0; a < Actions.Length; a++) ResetAction(a);
    }

    private void ResetAction(int a)
    {
        Array.Copy(DefaultKeys[a], keys[a], KeySlots);
        pads[a] = DefaultPads[a];
    }

    public Key KeyAt(GameAction action, int slot) => keys[(int)action][slot];
    public PadButton PadOf(GameAction action) => pads[(int)action];

    public static bool CanBind(Key key) => Array.IndexOf(Reserved, key) < 0 && Enum.IsDefined(key);

    /// <summary>Buttons the game keeps for itself: the menus' activate and back, and the stick, which always walks.</summary>
    public static bool CanBind(PadButton button) =>
        Enum.IsDefined(button) && button is not (PadButton.None or PadButton.East or PadButton.StickLeft or PadButton.StickRight
            or PadButton.StickUp or PadButton.StickDown);

    /// <summary>
    /// Binds the key to the slot. A key another slot already has is swapped: that slot takes this slot's old key.
    /// Returns the action the key was taken from, if another one.
    /// </summary>
    public GameAction? SetKey(GameAction action, int slot, Key key)
    {
        if (!CanBind(key)) return null;
        var old = keys[(int)action][slot];
        GameAction? from = null;
        for (int a = 0; a < Actions.Length; a++)
            for (int s = 0; s < KeySlots; s++)
            {
                if (keys[a][s] != key || (a == (int)action && s == slot)) continue;
                keys[a][s] = old;
                if (a != (int)action) from = (GameAction)a;
            }
        keys[(int)action][slot] = key;
        return from;
    }

    /// <summary>Binds the button to the action; an action that had it takes this action's old button.</summary>
    public GameAction? SetPad(GameAction action, PadButton button)
    {
        if (!CanBind(button)) return null;
        var old = pads[(int)action];
        GameAction? from = null;
        for (int a = 0; a < Actions.Length; a++)
        {
            if (a == (int)action || pads[a] != button) continue;
            pads[a] = old;
            from = (GameAction)a;
        }
        pads[(int)action] = button;
        return from;
    }

    public bool IsHeld(Input input, GameAction action)
    {
        var k = keys[(int)action];
        for (int s = 0; s < KeySlots; s++) if (k[s] != Key.None && input.IsHeld(k[s])) return true;
        return pads[(int)action] != PadButton.None && input.IsHeld(pads[(int)action]);
    }

    public bool WentDown(Input input, GameAction action)
    {
        var k = keys[(int)action];
        for (int s = 0; s < KeySlots; s++) if (k[s] != Key.None && input.WentDown(k[s])) return true;
        return pads[(int)action] != PadButton.None && input.WentDown(pads[(int)action]);
    }

    // ---- the stored form: "Left,A,None;DpadLeft" ----

    public static string KeyOf(GameAction action) => StoredSettings.Bindings.KeyOf(action.ToString());

    public string Encode(GameAction action) =>
        string.Join(',', keys[(int)action]) + ";" + pads[(int)action];

    /// <summary>Reads one action's stored string; false (the action left as it was) when it is not a binding.</summary>
    public bool TryDecode(GameAction action, string text)
    {
        var parts = text.Split(';');
        if (parts.Length != 2) return false;
        var names = parts[0].Split(',');
        if (names.Length != KeySlots) return false;
        var read = new Key[KeySlots];
        for (int s = 0; s < KeySlots; s++)
        {
            if (!TryName(names[s], out read[s])) return false;
            if (read[s] != Key.None && !CanBind(read[s])) return false;
        }
        if (!TryName(parts[1], out PadButton pad) || (pad != PadButton.None && !CanBind(pad))) return false;
        Array.Copy(read, keys[(int)action], KeySlots);
        pads[(int)action] = pad;
        return true;
    }

    // Only names: a number would parse as any value of the enumeration.
    private static bool TryName<T>(string name, out T value) where T : struct, Enum
    {
        value = default;
        if (name.Length == 0 || !char.IsAsciiLetter(name[0])) return false;
        return Enum.TryParse(name, ignoreCase: false, out value) && Enum.IsDefined(value);
    }

    /// <summary>The bindings stored in the settings; an action missing or unreadable there keeps its defaults.</summary>
    public static Bindings Load(SettingsStore settings)
    {
        var b = new Bindings();
        foreach (var action in Actions)
        {
            var stored = settings.GetString(KeyOf(action));
            if (stored.Length > 0 && !b.TryDecode(action, stored)) b.ResetAction((int)action);
        }
        return b;
    }

    public void Save(SettingsStore settings)
    {
        foreach (var action in Actions) settings.SetString(KeyOf(action), Encode(action));
    }
}
