namespace MeadowHop.Game.Controls;

/// <summary>What the player can bind: the hero's walking and jumping and the pause.</summary>
public enum GameAction { WalkLeft, WalkRight, Jump, Pause }

/// <summary>
/// The keys and gamepad buttons of each action: up to three keys and one button. The defaults are the game's
/// own keys; each action is stored as one string in the settings, and one that cannot be read falls back to the
/// defaults of that action alone.
/// </summary>
internal sealed class Bindings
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

    /// <summary>The other action whose only key this is: taking it for the slot would leave that action without one.</summary>
    public GameAction? WouldLeaveKeyless(GameAction action, int slot, Key key)
    {
        for (int a = 0; a < Actions.Length; a++)
        {
            if (a == (int)action || Array.IndexOf(keys[a], key) < 0) continue;
            if (!keys[a].Any(k => k != Key.None && k != key)) return (GameAction)a;
        }
        return null;
    }

    /// <summary>
    /// Binds the key to the slot. A key another action has is taken from it, which keeps its other keys (never
    /// handed this slot's old key, so walk right never ends up on the left arrow); within one action the two slots
    /// trade places. Returns the action the key was taken from, if another one. Another action's only key is not
    /// taken (see <see cref="WouldLeaveKeyless"/>): no action is ever left without a key.
    /// </summary>
    public GameAction? SetKey(GameAction action, int slot, Key key)
    {
        if (!CanBind(key) || WouldLeaveKeyless(action, slot, key) != null) return null;
        var old = keys[(int)action][slot];
        GameAction? from = null;
        for (int a = 0; a < Actions.Length; a++)
            for (int s = 0; s < KeySlots; s++)
            {
                if (keys[a][s] != key || (a == (int)action && s == slot)) continue;
                if (a == (int)action) keys[a][s] = old;
                else
                {
                    keys[a][s] = Key.None;
                    from = (GameAction)a;
                }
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

    /// <summary>
    /// The bindings stored in the settings, checked as the Controls panel keeps them: an action missing there keeps
    /// its defaults; one that cannot be read, has no key, or shares a key or button with an earlier action falls
    /// back to its defaults, less what earlier actions hold. Each fallback is named once in the log. Should that
    /// leave an action without a key, every action takes its defaults.
    /// </summary>
    public static Bindings Load(SettingsStore settings, Log? log = null)
    {
        var b = new Bindings();
        for (int a = 0; a < Actions.Length; a++)
        {
            var action = Actions[a];
            var stored = settings.GetString(KeyOf(action));
            if (stored.Length == 0)
            {
                if (b.KeepClearOfEarlier(a) is { Length: > 0 } taken) log?.WarnOnce($"{action} has no stored binding; it uses its defaults{taken}.");
                continue;
            }
            string? why = !b.TryDecode(action, stored) ? "cannot be read"
                : b.keys[a].All(k => k == Key.None) ? "has no key"
                : b.Clash(a) is { } clash ? $"shares {clash} with another binding" : null;
            if (why == null) continue;
            b.ResetAction(a);
            var lost = b.KeepClearOfEarlier(a);
            // A hand-edited value can be any length; the log line quotes enough to find it.
            var quoted = stored.Length > 60 ? stored[..60] + "…" : stored;
            log?.WarnOnce($"The stored binding {KeyOf(action)} (\"{quoted}\") {why}; {action} uses its defaults{lost}.");
        }
        if (Enumerable.Range(0, Actions.Length).Any(a => b.keys[a].All(k => k == Key.None)))
        {
            log?.WarnOnce("The stored bindings leave an action without a key; every action uses its defaults.");
            b.ResetToDefaults();
        }
        return b;
    }

    // What action a holds that an earlier action holds too (a key in two slots of a counts as well), or null.
    private string? Clash(int a)
    {
        for (int s = 0; s < KeySlots; s++)
        {
            var k = keys[a][s];
            if (k == Key.None) continue;
            if (Array.IndexOf(keys[a], k, s + 1) >= 0) return k.ToString();
            for (int e = 0; e < a; e++) if (Array.IndexOf(keys[e], k) >= 0) return k.ToString();
        }
        for (int e = 0; e < a; e++) if (pads[a] != PadButton.None && pads[e] == pads[a]) return pads[a].ToString();
        return null;
    }

    // Takes out of action a what earlier actions already hold; says what went, for the log.
    private string KeepClearOfEarlier(int a)
    {
        var gone = new List<string>();
        for (int s = 0; s < KeySlots; s++)
            for (int e = 0; e < a; e++)
                if (keys[a][s] != Key.None && Array.IndexOf(keys[e], keys[a][s]) >= 0) { gone.Add(keys[a][s].ToString()); keys[a][s] = Key.None; }
        for (int e = 0; e < a; e++)
            if (pads[a] != PadButton.None && pads[e] == pads[a]) { gone.Add(pads[a].ToString()); pads[a] = PadButton.None; }
        return gone.Count == 0 ? "" : " without " + string.Join(", ", gone) + ", which an earlier action has";
    }

    public void Save(SettingsStore settings)
    {
        foreach (var action in Actions) settings.SetString(KeyOf(action), Encode(action));
    }
}
