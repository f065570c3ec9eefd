using System.Numerics;

namespace MeadowHop.Platform;

/// <summary>Every key the game reads. Gamepads are mapped onto these by the backend.</summary>
public enum Key
{
    None, Left, Right, Up, Down, A, D, W, S, Space, Escape, Enter, F11, Tab, Backspace, LeftAlt, RightAlt,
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
    public const int KeyCount = 17;
    public readonly bool[] Held = new bool[KeyCount];
    /// <summary>Keys that went down since the last frame, even if already released again.</summary>
    public readonly bool[] Pressed = new bool[KeyCount];
    public Vector2 MousePosition;
    public bool MouseDown;
    public bool MousePressed;
    public float Wheel;
    public bool HasMouse = true;
    /// <summary>Fingers on a touch screen; empty on a desktop.</summary>
    public readonly List<Pointer> Touches = new();

    public void ClearEdges()
    {
        Array.Clear(Pressed);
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
    private readonly Engine engine;
    private bool cursorVisible = true;

    internal Input(Engine engine) => this.engine = engine;

    public IInputSource? Source { get; set; }

    public bool IsHeld(Key key) => state.Held[(int)key];
    public bool WentDown(Key key) => wentDown[(int)key];

    /// <summary>Takes a key's press away from the rest of this frame (a menu acted on it, so play does not).</summary>
    public void Consume(Key key) => wentDown[(int)key] = false;

    /// <summary>Mouse position in window pixels, origin top-left.</summary>
    public Vector2 MousePosition => state.MousePosition;
    public bool MouseDown => state.MouseDown;
    public bool MousePressed => state.MousePressed;
    public float Wheel => state.Wheel;
    public IReadOnlyList<Pointer> Touches => state.Touches;
    internal InputState State => state;

    /// <summary>Mouse position in viewport coordinates of the main camera (0 to 1 across the view, y up).</summary>
    public Vector2 MouseViewport => engine.Screen.ScreenToViewport(state.MousePosition);

    public bool CursorVisible
    {
        get => cursorVisible;
        set => cursorVisible = value;
    }

    internal void Sample()
    {
        Array.Copy(state.Held, previous, previous.Length);
        state.ClearEdges();
        Source?.Sample(state);
        for (int i = 0; i < wentDown.Length; i++)
            wentDown[i] = state.Pressed[i] || (state.Held[i] && !previous[i]);
    }
}
