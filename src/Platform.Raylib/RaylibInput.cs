using System.Numerics;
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

    // The pad's other buttons by their place on the pad (the stick, D-pad, south and Start go through AddPad).
    private static readonly (PadButton Button, GamepadButton Raw)[] padMap =
    [
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2),
        (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Select, GamepadButton.MiddleLeft),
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

    // Keys the window took (Alt+Enter, F11): the game sees neither their press nor their hold until they are let go.
    private readonly HashSet<Key> takenByWindow = new();

    /// <summary>Alt+Enter or F11 went down since the last sample: the window switches to or from fullscreen.</summary>
    public bool FullscreenAsked { get; private set; }

    // What one poll saw go down, kept over the next one: the window polls again after its frame wait, for fresh input.
    private readonly HashSet<Key> keptPressed = new();
    private bool keptAltPressed, keptMousePressed;
    private float keptWheel;

    /// <summary>Keeps what went down since the last poll for the next sample, so a poll before it loses none of it.</summary>
    public void KeepPresses()
    {
        foreach (var (key, keys) in keyMap)
            foreach (var k in keys)
                if (Rl.IsKeyPressed(k)) keptPressed.Add(key);
        for (int code = Rl.GetKeyPressed(); code != 0; code = Rl.GetKeyPressed())
        {
            if (byKeyboardKey.TryGetValue((KeyboardKey)code, out var key)) keptPressed.Add(key);
            keptAltPressed |= (KeyboardKey)code is KeyboardKey.LeftAlt or KeyboardKey.RightAlt;
        }
        keptMousePressed |= Rl.IsMouseButtonPressed(MouseButton.Left);
        keptWheel += Rl.GetMouseWheelMove();
    }

    public void Sample(InputState state)
    {
        foreach (var (key, keys) in keyMap)
        {
            bool held = false, pressed = keptPressed.Contains(key);
            foreach (var k in keys)
            {
                held |= Rl.IsKeyDown(k);
                pressed |= Rl.IsKeyPressed(k);
            }
            state.Held[(int)key] = held;
            state.Pressed[(int)key] = pressed;
        }
        keptPressed.Clear();
        // The queue keeps keys pressed and released again between two frames, which the key states lose.
        bool alt = keptAltPressed || Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        keptAltPressed = false;
        for (int code = Rl.GetKeyPressed(); code != 0; code = Rl.GetKeyPressed())
        {
            if (byKeyboardKey.TryGetValue((KeyboardKey)code, out var key)) state.Pressed[(int)key] = true;
            alt |= (KeyboardKey)code is KeyboardKey.LeftAlt or KeyboardKey.RightAlt;
        }
        TakeWindowKeys(state, alt);

        // Pads stay pads: the stick tilted up is a menu direction, never the Up key (which jumps).
        Array.Clear(state.PadHeld);
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Rl.IsGamepadAvailable(pad)) continue;
            foreach (var (button, raw) in padMap) Or(state, button, Rl.IsGamepadButtonDown(pad, raw));
            AddPad(state, new Vector2(Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)),
                Rl.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft), Rl.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
                Rl.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp), Rl.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown),
                Rl.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown), Rl.IsGamepadButtonDown(pad, GamepadButton.MiddleRight));
        }

        state.MousePosition = Rl.GetMousePosition();
        state.MouseDown = Rl.IsMouseButtonDown(MouseButton.Left);
        state.MousePressed = keptMousePressed || Rl.IsMouseButtonPressed(MouseButton.Left);
        state.Wheel = keptWheel + Rl.GetMouseWheelMove();
        keptMousePressed = false;
        keptWheel = 0;
        // A pointer that left the window hovers nothing.
        state.HasMouse = Rl.IsCursorOnScreen();
        CatchQuickClicks(state);

        state.Touches.Clear();
        int touches = Rl.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
            state.Touches.Add(new Pointer { Id = Rl.GetTouchPointId(i), Position = Rl.GetTouchPosition(i), Down = true });
    }

    private X11Clicks? quickClicks;
    private bool quickClicksOpened;
    // Whole clicks the server reported less presses the polls saw: above 0, a click came and went between two polls.
    private int clicksOwed, clicksLastRead;

    // A click pressed and let go between two polls is a press the window's state never showed: it is given to this
    // frame as a press already let go, which the UI takes as a click where the pointer is.
    private void CatchQuickClicks(InputState state)
    {
        if (!quickClicksOpened)
        {
            quickClicksOpened = true;
            quickClicks = X11Clicks.Open();
        }
        if (quickClicks == null) return;
        // Counted a poll late: by then the window has read the pointer's move that came with the click.
        clicksOwed += clicksLastRead;
        clicksLastRead = quickClicks.Take();
        if (state.MousePressed) clicksOwed--;
        if (clicksOwed > 0 && !state.MousePressed && !state.MouseDown && state.HasMouse && Rl.IsWindowFocused())
        {
            state.MousePressed = true;
            clicksOwed--;
        }
        // With the button up, the two counts agree again; a click elsewhere, or one the polls half saw, is forgotten.
        if (!state.MouseDown && !quickClicks.Held && clicksLastRead == 0) clicksOwed = 0;
    }

    // Alt+Enter and F11 belong to the window: the menus must not also press the focused button with that Enter.
    private void TakeWindowKeys(InputState state, bool alt)
    {
        bool altEnter = alt && state.Pressed[(int)Key.Enter];
        bool f11 = state.Pressed[(int)Key.F11];
        FullscreenAsked = altEnter || f11;
        if (altEnter) takenByWindow.Add(Key.Enter);
        if (f11) takenByWindow.Add(Key.F11);
        if (takenByWindow.Count == 0) return;
        foreach (var key in takenByWindow)
        {
            state.Pressed[(int)key] = false;
            state.Held[(int)key] = false;
        }
        takenByWindow.RemoveWhere(key => !KeysOf(key).Any(k => Rl.IsKeyDown(k)));
    }

    private IEnumerable<KeyboardKey> KeysOf(Key key)
    {
        foreach (var (k, keys) in keyMap) if (k == key) return keys;
        return [];
    }

    /// <summary>
    /// One pad's stick and its play buttons: the left stick past half its throw (y grows downwards) holds its four
    /// directions, the D-pad, south and Start hold their own buttons. None of them holds a key: the stick tilted
    /// up is a menu direction, never the Up key that jumps.
    /// </summary>
    public static void AddPad(InputState state, Vector2 stick, bool padLeft, bool padRight, bool padUp, bool padDown, bool south, bool start)
    {
        Or(state, PadButton.StickLeft, stick.X < -StickThreshold);
        Or(state, PadButton.StickRight, stick.X > StickThreshold);
        Or(state, PadButton.StickUp, stick.Y < -StickThreshold);
        Or(state, PadButton.StickDown, stick.Y > StickThreshold);
        Or(state, PadButton.DpadLeft, padLeft);
        Or(state, PadButton.DpadRight, padRight);
        Or(state, PadButton.DpadUp, padUp);
        Or(state, PadButton.DpadDown, padDown);
        Or(state, PadButton.South, south);
        Or(state, PadButton.Start, start);
    }

    // Any pad holding a button holds it; the engine sees the edge when it becomes held.
    private static void Or(InputState state, PadButton button, bool held)
    {
        if (held) state.PadHeld[(int)button] = true;
    }
}
