using System.Numerics;

namespace MeadowHop.Platform;

/// <summary>Input played from a script: tests and soak runs hold and tap keys and move the mouse.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] held = new bool[InputState.KeyCount];
    private readonly bool[] taps = new bool[InputState.KeyCount];
    private readonly bool[] padHeld = new bool[InputState.PadButtonCount];
    private readonly bool[] padTaps = new bool[InputState.PadButtonCount];
    private bool clickPending;

    public Vector2 Mouse { get; set; } = new(640, 360);
    public bool MouseHeld { get; set; }
    public float Wheel { get; set; }
    public List<Pointer> Touches { get; } = new();

    public void Hold(Key key) => held[(int)key] = true;
    public void Release(Key key) => held[(int)key] = false;
    public void ReleaseAll()
    {
        Array.Clear(held);
        Array.Clear(padHeld);
    }
    /// <summary>Presses and releases the key within the next frame.</summary>
    public void Tap(Key key) => taps[(int)key] = true;

    public void Hold(PadButton button) => padHeld[(int)button] = true;
    public void Release(PadButton button) => padHeld[(int)button] = false;
    /// <summary>Presses and releases the gamepad button within the next frame.</summary>
    public void Tap(PadButton button) => padTaps[(int)button] = true;

    /// <summary>A mouse press at the position in the next frame, released in the one after.</summary>
    public void Click(Vector2 at)
    {
        Mouse = at;
        clickPending = true;
    }

    private bool releaseClick;

    public void Sample(InputState state)
    {
        for (int i = 0; i < held.Length; i++)
        {
            state.Held[i] = held[i];
            state.Pressed[i] = taps[i];
        }
        Array.Clear(taps);
        for (int i = 0; i < padHeld.Length; i++)
        {
            state.PadHeld[i] = padHeld[i];
            state.PadPressed[i] = padTaps[i];
        }
        Array.Clear(padTaps);
        state.MousePosition = Mouse;
        if (clickPending) { state.MouseDown = true; state.MousePressed = true; clickPending = false; releaseClick = true; }
        else if (releaseClick) { state.MouseDown = false; releaseClick = false; }
        else state.MouseDown = MouseHeld;
        state.Wheel = Wheel;
        Wheel = 0f;
        state.Touches.Clear();
        state.Touches.AddRange(Touches);
    }
}
