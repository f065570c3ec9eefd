using System.Numerics;

namespace MeadowHop.Platform;

/// <summary>Every keyboard key the game reads or lets the player bind.</summary>
public enum Key
{
    None, Left, Right, Up, Down, A, D, W, S, Space, Escape, Enter, F11, Tab, Backspace, LeftAlt, RightAlt,
    B, C, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    LeftShift, RightShift, LeftControl, RightControl,
    Insert, Delete, Home, End, PageUp, PageDown,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    Comma, Period, Slash, Semicolon, Apostrophe, Minus,
}

/// <summary>
/// Gamepad buttons by their place on the pad (south is the bottom face button), and the left stick's four
/// directions as if they were buttons.
/// </summary>
public enum PadButton
{
    None, South, East, West, North, DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Select, Start, LeftStickPress, RightStickPress,
    StickLeft, StickRight, StickUp, StickDown,
}

/// <summary>One pointer (the mouse, or a finger) in window pixels.</summary>
public struct Pointer
{
    public int Id;
    public Vector2 Position;
    public bool Down;
}

/// <summary>What the backend reports for one frame.</summary>
public sealed class InputState
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    public static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    public readonly bool[] Held = new bool[KeyCount];
    /// <summary>Keys that went down since the last frame, even if already released again.</summary>
    public readonly bool[] Pressed = new bool[KeyCount];
    /// <summary>Gamepad buttons held on any pad, and those gone down since the last frame.</summary>
    public readonly bool[] PadHeld = new bool[PadButtonCount];
    public readonly bool[] PadPressed = new bool[PadButtonCount];
    public Vector2 MousePosition;
    public bool MouseDown;
    public bool MousePressed;
    public float Wheel;
    public bool HasMouse = true;
    /// <summary>The mouse and finger positions are already in canvas units (a replay), not window pixels.</summary>
    public bool PointersInCanvas;
    /// <summary>Fingers on a touch screen; empty on a desktop.</summary>
    public readonly List<Pointer> Touches = new();

    public void ClearEdges()
    {
        Array.Clear(Pressed);
        Array.Clear(PadPressed);
        MousePressed = false;
        Wheel = 0f;
    }
}

/// <summary>The source of input: the window in play, a script in tests.</summary>
public interface IInputSource
{
    void Sample(InputState state);
}

/// <summary>Input as behaviours read it: keys held and gone down this frame, the mouse, the cursor.</summary>
public sealed class Input
{
    private readonly InputState state = new();
    private readonly bool[] previous = new bool[InputState.KeyCount];
    private readonly bool[] wentDown = new bool[InputState.KeyCount];
    private readonly bool[] padPrevious = new bool[InputState.PadButtonCount];
    private readonly bool[] padWentDown = new bool[InputState.PadButtonCount];
    private readonly Engine engine;
    private bool cursorVisible = true;

    internal Input(Engine engine) => this.engine = engine;

    public IInputSource? Source { get; set; }

    public bool IsHeld(Key key) => state.Held[(int)key];
    public bool WentDown(Key key) => wentDown[(int)key];

    /// <summary>Takes a key's press away from the rest of this frame (a menu acted on it, so play does not).</summary>
    public void Consume(Key key) => wentDown[(int)key] = false;

    public bool IsHeld(PadButton button) => state.PadHeld[(int)button];
    public bool WentDown(PadButton button) => padWentDown[(int)button];
    public void Consume(PadButton button) => padWentDown[(int)button] = false;

    /// <summary>The first key, in the order of <see cref="Key"/>, that went down this frame; None when none did.</summary>
    public Key FirstKeyDown()
    {
        for (int i = 1; i < wentDown.Length; i++) if (wentDown[i]) return (Key)i;
        return Key.None;
    }

    /// <summary>The first pad button that went down this frame; None when none did.</summary>
    public PadButton FirstPadButtonDown()
    {
        for (int i = 1; i < padWentDown.Length; i++) if (padWentDown[i]) return (PadButton)i;
        return PadButton.None;
    }

    /// <summary>A menu direction: the arrow key, the D-pad or the left stick.</summary>
    public bool NavigationHeld(Key arrow) => IsHeld(arrow) || IsHeld(PadOf(arrow)) || IsHeld(StickOf(arrow));

    public bool NavigationWentDown(Key arrow) => WentDown(arrow) || WentDown(PadOf(arrow)) || WentDown(StickOf(arrow));

    /// <summary>Takes a menu direction's press away from the rest of this frame, from every source.</summary>
    public void ConsumeNavigation(Key arrow)
    {
        Consume(arrow);
        Consume(PadOf(arrow));
        Consume(StickOf(arrow));
    }

    private static PadButton PadOf(Key arrow) => arrow switch
    {
        Key.Up => PadButton.DpadUp, Key.Down => PadButton.DpadDown, Key.Left => PadButton.DpadLeft, Key.Right => PadButton.DpadRight,
        _ => PadButton.None,
    };

    private static PadButton StickOf(Key arrow) => arrow switch
    {
        Key.Up => PadButton.StickUp, Key.Down => PadButton.StickDown, Key.Left => PadButton.StickLeft, Key.Right => PadButton.StickRight,
        _ => PadButton.None,
    };

    /// <summary>Mouse position in window pixels, origin top-left.</summary>
    public Vector2 MousePosition => state.MousePosition;
    public bool MouseDown => state.MouseDown;
    public bool MousePressed => state.MousePressed;
    public float Wheel => state.Wheel;
    public IReadOnlyList<Pointer> Touches => state.Touches;
    internal InputState State => state;

    /// <summary>Mouse position in viewport coordinates of the main camera (0 to 1 across the view, y up).</summary>
    public Vector2 MouseViewport => engine.Screen.ScreenToViewport(
        state.PointersInCanvas ? engine.Screen.CanvasToScreen(state.MousePosition, Canvas.DefaultReference) : state.MousePosition);

    public bool CursorVisible
    {
        get => cursorVisible;
        set => cursorVisible = value;
    }

    internal void Sample()
    {
        Array.Copy(state.Held, previous, previous.Length);
        Array.Copy(state.PadHeld, padPrevious, padPrevious.Length);
        state.ClearEdges();
        Source?.Sample(state);
        for (int i = 0; i < wentDown.Length; i++)
            wentDown[i] = state.Pressed[i] || (state.Held[i] && !previous[i]);
        for (int i = 0; i < padWentDown.Length; i++)
            padWentDown[i] = state.PadPressed[i] || (state.PadHeld[i] && !padPrevious[i]);
        // None is never down, whatever a source reports.
        wentDown[0] = false;
        padWentDown[0] = false;
        if (FirstPadButtonDown() != PadButton.None) LastUsed = InputDevice.Pad;
        else if (FirstKeyDown() != Key.None || state.MousePressed) LastUsed = InputDevice.Keyboard;
    }

    /// <summary>What the player pressed last with: the keyboard (and mouse) or a gamepad; kept across scenes.</summary>
    public InputDevice LastUsed { get; private set; } = InputDevice.Keyboard;
}

public enum InputDevice { Keyboard, Pad }
