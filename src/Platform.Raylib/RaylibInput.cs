using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace MeadowHop.Platform.Raylib;

/// <summary>The keyboard, the mouse, touches and gamepads, read from the window once per frame.</summary>
public sealed class RaylibInput : IInputSource
{
    private const float StickThreshold = 0.5f;
    private const int MaxGamepads = 4;

    private static readonly string[] DigitNames = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];

    // Each game key and the keyboard keys that drive it: the same name, except digits, keypad keys and Enter.
    private static readonly (Key Key, KeyboardKey[] Keys)[] keyMap = BuildKeyMap();

    private static (Key, KeyboardKey[])[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey[])>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var name = key.ToString();
            if (name.StartsWith("Digit", StringComparison.Ordinal)) name = DigitNames[name[5] - '0'];
            else if (name.StartsWith("Keypad", StringComparison.Ordinal)) name = "Kp" + name[6];
            if (!Enum.TryParse<KeyboardKey>(name, out var k)) throw new InvalidOperationException($"No window key for {key}");
            map.Add(key == Key.Enter ? (key, [k, KeyboardKey.KpEnter]) : (key, [k]));
        }
        return map.ToArray();
    }

    // Pad buttons by their place on the pad.
    private static readonly (PadButton Button, GamepadButton Raw)[] padMap =
    [
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2),
        (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStickPress, GamepadButton.LeftThumb),
        (PadButton.RightStickPress, GamepadButton.RightThumb),
    ];

    private static readonly Dictionary<KeyboardKey, Key> byKeyboardKey = BuildReverse();

    private static Dictionary<KeyboardKey, Key> BuildReverse()
    {
        var d = new Dictionary<KeyboardKey, Key>();
        foreach (var (key, keys) in keyMap)
            foreach (var k in keys) d[k] = key;
        return d;
    }

    /// <summary>Set while Alt+Enter is taken by the window (fullscreen), so the game does not also see Enter.</summary>
    public bool SwallowEnter { get; set; }

    public void Sample(InputState state)
    {
        foreach (var (key, keys) in keyMap)
        {
            bool held = false, pressed = false;
            foreach (var k in keys)
            {
                held |= Rl.IsKeyDown(k);
                pressed |= Rl.IsKeyPressed(k);
            }
            state.Held[(int)key] = held;
            state.Pressed[(int)key] = pressed;
        }
        // The queue keeps keys pressed and released again between two frames, which the key states lose.
        for (int code = Rl.GetKeyPressed(); code != 0; code = Rl.GetKeyPressed())
            if (byKeyboardKey.TryGetValue((KeyboardKey)code, out var key)) state.Pressed[(int)key] = true;
        if (SwallowEnter)
        {
            state.Held[(int)Key.Enter] = false;
            state.Pressed[(int)Key.Enter] = false;
        }

        // Pads stay pads: the stick tilted up is a menu direction, never the Up key (which jumps).
        Array.Clear(state.PadHeld);
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Rl.IsGamepadAvailable(pad)) continue;
            foreach (var (button, raw) in padMap) Or(state, button, Rl.IsGamepadButtonDown(pad, raw));
            float x = Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
            float y = Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
            Or(state, PadButton.StickLeft, x < -StickThreshold);
            Or(state, PadButton.StickRight, x > StickThreshold);
            Or(state, PadButton.StickUp, y < -StickThreshold);
            Or(state, PadButton.StickDown, y > StickThreshold);
        }

        state.MousePosition = Rl.GetMousePosition();
        state.MouseDown = Rl.IsMouseButtonDown(MouseButton.Left);
        state.MousePressed = Rl.IsMouseButtonPressed(MouseButton.Left);
        state.Wheel = Rl.GetMouseWheelMove();
        state.HasMouse = true;

        state.Touches.Clear();
        int touches = Rl.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
            state.Touches.Add(new Pointer { Id = Rl.GetTouchPointId(i), Position = Rl.GetTouchPosition(i), Down = true });
    }

    // Any pad holding a button holds it; the engine sees the edge when it becomes held.
    private static void Or(InputState state, PadButton button, bool held)
    {
        if (held) state.PadHeld[(int)button] = true;
    }
}
