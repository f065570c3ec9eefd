using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace MeadowHop.Platform.Raylib;

/// <summary>The keyboard, the mouse, touches and gamepads, read from the window once per frame.</summary>
public sealed class RaylibInput : IInputSource
{
    private const float StickThreshold = 0.5f;
    private const int MaxGamepads = 4;

    // Each game key and the keyboard keys that drive it.
    private static readonly (Key Key, KeyboardKey[] Keys)[] keyMap =
    [
        (Key.Left, [KeyboardKey.Left]),
        (Key.Right, [KeyboardKey.Right]),
        (Key.Up, [KeyboardKey.Up]),
        (Key.Down, [KeyboardKey.Down]),
        (Key.A, [KeyboardKey.A]),
        (Key.D, [KeyboardKey.D]),
        (Key.W, [KeyboardKey.W]),
        (Key.S, [KeyboardKey.S]),
        (Key.Space, [KeyboardKey.Space]),
        (Key.Escape, [KeyboardKey.Escape]),
        (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
        (Key.F11, [KeyboardKey.F11]),
        (Key.Tab, [KeyboardKey.Tab]),
        (Key.Backspace, [KeyboardKey.Backspace]),
        (Key.LeftAlt, [KeyboardKey.LeftAlt]),
        (Key.RightAlt, [KeyboardKey.RightAlt]),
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

        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Rl.IsGamepadAvailable(pad)) continue;
            AddPad(state, new Vector2(Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)),
                Rl.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft), Rl.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
                Rl.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp), Rl.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown),
                Rl.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown), Rl.IsGamepadButtonDown(pad, GamepadButton.MiddleRight));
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

    /// <summary>
    /// One pad joins the keys: the D-pad or the left stick past half its throw (y grows downwards) walks and
    /// moves the focus, the south button jumps and activates, Start pauses.
    /// </summary>
    public static void AddPad(InputState state, Vector2 stick, bool padLeft, bool padRight, bool padUp, bool padDown, bool south, bool start)
    {
        Or(state, Key.Left, padLeft || stick.X < -StickThreshold);
        Or(state, Key.Right, padRight || stick.X > StickThreshold);
        Or(state, Key.Up, padUp || stick.Y < -StickThreshold);
        Or(state, Key.Down, padDown || stick.Y > StickThreshold);
        // The south button jumps in play and activates the focused control in menus.
        Or(state, Key.Space, south);
        Or(state, Key.Enter, south);
        Or(state, Key.Escape, start);
    }

    // Gamepad buttons join the keys: held, and gone down when newly held (the engine sees the edge).
    private static void Or(InputState state, Key key, bool held)
    {
        if (held) state.Held[(int)key] = true;
    }
}
