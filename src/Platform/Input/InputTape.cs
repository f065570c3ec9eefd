using System.Numerics;

namespace MeadowHop.Platform;

/// <summary>
/// How the frames of a tape are written: per frame the time step, as the change in 65536ths of a second from the
/// last one on that grid or else as the change of its float's bits, and only what changed in the input since
/// then. A steady frame with nothing new is one byte.
/// </summary>
internal static class TapeCode
{
    /// <summary>The real clock's frame times are whole 65536ths of a second (see <see cref="GameTime.OnClockGrid"/>): a step is then a small whole number.</summary>
    public const float Grid = 65536f;

    public const byte KeysHeld = 1, KeysPressed = 2, PadsHeld = 4, PadsPressed = 8, MouseMoved = 16, MouseButtons = 32, TouchesChanged = 64, FocusChanged = 128;
}

/// <summary>Small signed numbers as small unsigned ones (0, -1, 1, -2 ... become 0, 1, 2, 3 ...), for short variable-length codes.</summary>
public static class ZigZag
{
    public static uint Encode(int v) => (uint)((v << 1) ^ (v >> 31));
    public static int Decode(uint v) => (int)(v >> 1) ^ -(int)(v & 1);
}

/// <summary>
/// Records what every frame of an attempt gets from the player: its time step, the keys and pad buttons held and
/// gone down, the pointer (in canvas units, so another window size plays it the same) and the window's focus.
/// Writes into a buffer made once and kept for the next attempt, so a steady frame allocates nothing and never
/// touches the disk.
/// </summary>
public sealed class InputRecorder
{
    private byte[] buffer = new byte[256 * 1024];
    private int length;
    private readonly bool[] held = new bool[InputState.KeyCount];
    private readonly bool[] padHeld = new bool[InputState.PadButtonCount];
    private readonly List<Pointer> touches = new(8);
    private int lastDtBits;
    private int lastDtTicks;
    private Vector2 mouse;
    private bool mouseKnown;
    private byte mouseButtons;
    private bool focus;

    /// <summary>Frames are being recorded.</summary>
    public bool IsRecording { get; private set; }
    public int FrameCount { get; private set; }
    /// <summary>The input held at the start, which the first frame's "gone down" is measured against.</summary>
    public bool[] StartHeld { get; } = new bool[InputState.KeyCount];
    public bool[] StartPadHeld { get; } = new bool[InputState.PadButtonCount];
    public float StartTimeScale { get; private set; }
    /// <summary>Whether the window had the focus in the frame before the first, so the first frame's "focus lost" is the same.</summary>
    public bool StartFocus { get; private set; }

    /// <summary>Starts a new attempt from the engine's present input and time scale.</summary>
    public void Begin(Engine engine)
    {
        var state = engine.Input.State;
        Array.Copy(state.Held, StartHeld, StartHeld.Length);
        Array.Copy(state.PadHeld, StartPadHeld, StartPadHeld.Length);
        Array.Copy(state.Held, held, held.Length);
        Array.Copy(state.PadHeld, padHeld, padHeld.Length);
        StartTimeScale = engine.Time.TimeScale;
        StartFocus = engine.hadFocus;
        touches.Clear();
        lastDtBits = 0;
        lastDtTicks = 0;
        mouse = Vector2.Zero;
        mouseKnown = false;
        mouseButtons = 0xFF;
        focus = StartFocus;
        length = 0;
        FrameCount = 0;
        IsRecording = true;
    }

    /// <summary>Ends the attempt; the frames recorded stay readable until the next one begins.</summary>
    public void End() => IsRecording = false;

    /// <summary>A copy of the recorded frames (made once, when the attempt ends).</summary>
    public byte[] CopyFrames() => buffer.AsSpan(0, length).ToArray();

    internal void Record(float dt, InputState state, bool hasFocus, Screen screen)
    {
        if (!IsRecording) return;
        Ensure(64 + 2 * (InputState.KeyCount + InputState.PadButtonCount) + 16 * state.Touches.Count);
        int bits = BitConverter.SingleToInt32Bits(dt);
        ulong step;
        float ticks = dt * TapeCode.Grid;
        if (ticks == MathF.Floor(ticks) && ticks < 1e6f && (int)ticks / TapeCode.Grid == dt)
        {
            step = (ulong)ZigZag.Encode((int)ticks - lastDtTicks) << 2 | 2;
            lastDtTicks = (int)ticks;
        }
        else step = (ulong)ZigZag.Encode(unchecked(bits - lastDtBits)) << 2;
        lastDtBits = bits;
        byte flags = 0;
        if (Differs(held, state.Held)) flags |= TapeCode.KeysHeld;
        if (Any(state.Pressed)) flags |= TapeCode.KeysPressed;
        if (Differs(padHeld, state.PadHeld)) flags |= TapeCode.PadsHeld;
        if (Any(state.PadPressed)) flags |= TapeCode.PadsPressed;
        var reference = Canvas.DefaultReference;
        var m = state.PointersInCanvas ? state.MousePosition : screen.ScreenToCanvas(state.MousePosition, reference);
        if (!mouseKnown || Bits(m.X) != Bits(mouse.X) || Bits(m.Y) != Bits(mouse.Y)) flags |= TapeCode.MouseMoved;
        byte buttons = (byte)((state.MouseDown ? 1 : 0) | (state.MousePressed ? 2 : 0) | (state.HasMouse ? 4 : 0) | (state.Wheel != 0f ? 8 : 0));
        if (buttons != mouseButtons || state.Wheel != 0f) flags |= TapeCode.MouseButtons;
        if (TouchesDiffer(state.Touches, screen)) flags |= TapeCode.TouchesChanged;
        if (hasFocus != focus) flags |= TapeCode.FocusChanged;

        WriteVarint(step | (flags != 0 ? 1u : 0u));
        FrameCount++;
        if (flags == 0) return;
        buffer[length++] = flags;
        if ((flags & TapeCode.KeysHeld) != 0) WriteFlips(held, state.Held);
        if ((flags & TapeCode.KeysPressed) != 0) WriteSet(state.Pressed);
        if ((flags & TapeCode.PadsHeld) != 0) WriteFlips(padHeld, state.PadHeld);
        if ((flags & TapeCode.PadsPressed) != 0) WriteSet(state.PadPressed);
        if ((flags & TapeCode.MouseMoved) != 0)
        {
            WriteVarint(ZigZag.Encode(unchecked(Bits(m.X) - Bits(mouse.X))));
            WriteVarint(ZigZag.Encode(unchecked(Bits(m.Y) - Bits(mouse.Y))));
            mouse = m;
            mouseKnown = true;
        }
        if ((flags & TapeCode.MouseButtons) != 0)
        {
            buffer[length++] = buttons;
            mouseButtons = buttons;
            if ((buttons & 8) != 0) WriteInt32(Bits(state.Wheel));
        }
        if ((flags & TapeCode.TouchesChanged) != 0)
        {
            touches.Clear();
            buffer[length++] = (byte)Math.Min(state.Touches.Count, 255);
            for (int i = 0; i < state.Touches.Count && i < 255; i++)
            {
                var t = state.Touches[i];
                var p = state.PointersInCanvas ? t.Position : screen.ScreenToCanvas(t.Position, reference);
                WriteVarint(ZigZag.Encode(t.Id));
                WriteInt32(Bits(p.X));
                WriteInt32(Bits(p.Y));
                buffer[length++] = (byte)(t.Down ? 1 : 0);
                touches.Add(new Pointer { Id = t.Id, Position = p, Down = t.Down });
            }
        }
        if ((flags & TapeCode.FocusChanged) != 0)
        {
            buffer[length++] = (byte)(hasFocus ? 1 : 0);
            focus = hasFocus;
        }
    }

    // Compared as bytes, a vector at a time: the recorder's whole cost in a frame where nothing changes.
    private static bool Differs(bool[] a, bool[] b) =>
        !System.Runtime.InteropServices.MemoryMarshal.AsBytes(a.AsSpan()).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(b.AsSpan()));

    private static bool Any(bool[] a) => System.Runtime.InteropServices.MemoryMarshal.AsBytes(a.AsSpan()).IndexOfAnyExcept((byte)0) >= 0;

    private bool TouchesDiffer(List<Pointer> now, Screen screen)
    {
        if (now.Count != touches.Count) return true;
        for (int i = 0; i < now.Count; i++)
        {
            var p = screen.ScreenToCanvas(now[i].Position, Canvas.DefaultReference);
            if (now[i].Id != touches[i].Id || now[i].Down != touches[i].Down || p != touches[i].Position) return true;
        }
        return false;
    }

    private void WriteFlips(bool[] mirror, bool[] now)
    {
        int countAt = length++;
        int n = 0;
        for (int i = 0; i < now.Length; i++)
        {
            if (mirror[i] == now[i]) continue;
            mirror[i] = now[i];
            buffer[length++] = (byte)i;
            n++;
        }
        buffer[countAt] = (byte)n;
    }

    private void WriteSet(bool[] now)
    {
        int countAt = length++;
        int n = 0;
        for (int i = 0; i < now.Length; i++)
        {
            if (!now[i]) continue;
            buffer[length++] = (byte)i;
            n++;
        }
        buffer[countAt] = (byte)n;
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private void WriteInt32(int v)
    {
        BitConverter.TryWriteBytes(buffer.AsSpan(length, 4), v);
        length += 4;
    }

    private void WriteVarint(ulong v)
    {
        while (v >= 0x80)
        {
            buffer[length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        buffer[length++] = (byte)v;
    }

    // Hours of play outgrow the first buffer; it doubles then, once in a long while, never in a steady frame.
    private void Ensure(int room)
    {
        if (length + room <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + room));
    }
}

/// <summary>A tape that cannot be played: cut short or written wrong.</summary>
public sealed class TapeFormatException(string message) : Exception(message);

/// <summary>
/// Plays recorded frames back: the engine gets each frame's time step from here and the input as the player gave
/// it, pointers in canvas units. Every frame is read and checked when the tape is made, so a damaged tape is
/// refused before the first frame rather than going astray in the middle; the frames are then read again one at a
/// time as they play, so a tape of millions of empty frames takes no more memory than its bytes.
/// </summary>
public sealed class InputPlayer : IInputSource
{
    private readonly byte[] tape;
    private readonly int frameCount;
    private int next;
    private Reader reader;
    private Frame current;
    private readonly bool[] held = new bool[InputState.KeyCount];
    private readonly bool[] padHeld = new bool[InputState.PadButtonCount];
    private readonly List<Pointer> touches = new();

    private struct Frame
    {
        public float Dt;
        // Where each list of the frame's key and pad indices begins on the tape, and how many it holds.
        public int KeysHeldAt, KeysPressedAt, PadsHeldAt, PadsPressedAt;
        public int KeysHeldCount, KeysPressedCount, PadsHeldCount, PadsPressedCount;
        public Vector2 Mouse;
        public byte Buttons;
        public float Wheel;
        // Where the frame's new set of touches lies on the tape, -1 unchanged.
        public int TouchesAt;
        public bool Focus;
    }

    // What reading a tape frame by frame carries from one frame to the next.
    private struct Reader
    {
        public int At, DtBits, DtTicks;
        public Vector2 Mouse;
        public byte Buttons;
        public bool Focus;
    }

    public InputPlayer(byte[] tape, int frameCount, bool[] startHeld, bool[] startPadHeld, float startTimeScale, bool startFocus = true)
    {
        StartFocus = startFocus;
        if (frameCount < 0 || frameCount > tape.Length) throw new TapeFormatException("the frame count does not fit the frames");
        StartHeld = startHeld;
        StartPadHeld = startPadHeld;
        StartTimeScale = startTimeScale;
        this.tape = tape;
        this.frameCount = frameCount;
        var check = Start();
        for (int f = 0; f < frameCount; f++) Read(ref check, f);
        if (check.At != tape.Length) throw new TapeFormatException($"{tape.Length - check.At} bytes follow the last frame");
        reader = Start();
        Array.Copy(startHeld, held, held.Length);
        Array.Copy(startPadHeld, padHeld, padHeld.Length);
    }

    private Reader Start() => new() { Buttons = 4, Focus = StartFocus };

    // One frame from where the reader stands, checked; the reader moves past it.
    private Frame Read(ref Reader r, int f)
    {
        ulong head = ReadVarint(tape, ref r.At);
        if (head >> 2 > uint.MaxValue) throw new TapeFormatException($"frame {f} has a time step out of any range");
        float dt;
        if ((head & 2) != 0)
        {
            r.DtTicks = unchecked(r.DtTicks + ZigZag.Decode((uint)(head >> 2)));
            dt = r.DtTicks / TapeCode.Grid;
            r.DtBits = BitConverter.SingleToInt32Bits(dt);
        }
        else
        {
            r.DtBits = unchecked(r.DtBits + ZigZag.Decode((uint)(head >> 2)));
            dt = BitConverter.Int32BitsToSingle(r.DtBits);
        }
        if (!float.IsFinite(dt) || dt < 0f || dt > 1f) throw new TapeFormatException($"frame {f} has a time step of {dt} s");
        var fr = new Frame { Dt = dt, TouchesAt = -1 };
        float wheel = 0f;
        if ((head & 1) != 0)
        {
            byte flags = Byte(tape, ref r.At);
            if ((flags & TapeCode.KeysHeld) != 0) fr.KeysHeldCount = SkipIndices(tape, ref r.At, InputState.KeyCount, out fr.KeysHeldAt);
            if ((flags & TapeCode.KeysPressed) != 0) fr.KeysPressedCount = SkipIndices(tape, ref r.At, InputState.KeyCount, out fr.KeysPressedAt);
            if ((flags & TapeCode.PadsHeld) != 0) fr.PadsHeldCount = SkipIndices(tape, ref r.At, InputState.PadButtonCount, out fr.PadsHeldAt);
            if ((flags & TapeCode.PadsPressed) != 0) fr.PadsPressedCount = SkipIndices(tape, ref r.At, InputState.PadButtonCount, out fr.PadsPressedAt);
            if ((flags & TapeCode.MouseMoved) != 0)
            {
                float x = BitConverter.Int32BitsToSingle(unchecked(BitConverter.SingleToInt32Bits(r.Mouse.X) + ZigZag.Decode((uint)ReadVarint(tape, ref r.At))));
                float y = BitConverter.Int32BitsToSingle(unchecked(BitConverter.SingleToInt32Bits(r.Mouse.Y) + ZigZag.Decode((uint)ReadVarint(tape, ref r.At))));
                r.Mouse = new Vector2(x, y);
            }
            if ((flags & TapeCode.MouseButtons) != 0)
            {
                r.Buttons = Byte(tape, ref r.At);
                if ((r.Buttons & 8) != 0) wheel = BitConverter.Int32BitsToSingle(Int32(tape, ref r.At));
            }
            if ((flags & TapeCode.TouchesChanged) != 0)
            {
                fr.TouchesAt = r.At;
                int n = Byte(tape, ref r.At);
                for (int i = 0; i < n; i++)
                {
                    ReadVarint(tape, ref r.At);
                    Int32(tape, ref r.At);
                    Int32(tape, ref r.At);
                    Byte(tape, ref r.At);
                }
            }
            if ((flags & TapeCode.FocusChanged) != 0) r.Focus = Byte(tape, ref r.At) != 0;
        }
        fr.Mouse = r.Mouse;
        fr.Buttons = r.Buttons;
        fr.Wheel = wheel;
        fr.Focus = r.Focus;
        return fr;
    }

    public bool[] StartHeld { get; }
    public bool[] StartPadHeld { get; }
    public float StartTimeScale { get; }
    public bool StartFocus { get; }
    public int FrameCount => frameCount;
    /// <summary>Frames already handed to the engine.</summary>
    public int FramesPlayed => next;
    public bool Finished => next >= frameCount;

    /// <summary>Readies the engine for the first frame: the keys held before it and the time scale it began with.</summary>
    public void Prime(Engine engine)
    {
        var state = engine.Input.State;
        Array.Copy(StartHeld, state.Held, state.Held.Length);
        Array.Copy(StartPadHeld, state.PadHeld, state.PadHeld.Length);
        engine.Time.TimeScale = StartTimeScale;
        engine.hadFocus = StartFocus;
        engine.HasFocus = StartFocus;
        engine.Input.Source = this;
    }

    /// <summary>Runs the next recorded frame on the engine; false once the tape is over.</summary>
    public bool PlayFrame(Engine engine)
    {
        if (Finished) return false;
        current = Read(ref reader, next++);
        engine.HasFocus = current.Focus;
        engine.RunFrame(current.Dt);
        return true;
    }

    public void Sample(InputState state)
    {
        for (int i = 0; i < current.KeysHeldCount; i++) { int k = tape[current.KeysHeldAt + i]; held[k] = !held[k]; }
        Array.Copy(held, state.Held, held.Length);
        for (int i = 0; i < current.KeysPressedCount; i++) state.Pressed[tape[current.KeysPressedAt + i]] = true;
        for (int i = 0; i < current.PadsHeldCount; i++) { int k = tape[current.PadsHeldAt + i]; padHeld[k] = !padHeld[k]; }
        Array.Copy(padHeld, state.PadHeld, padHeld.Length);
        for (int i = 0; i < current.PadsPressedCount; i++) state.PadPressed[tape[current.PadsPressedAt + i]] = true;
        state.PointersInCanvas = true;
        state.MousePosition = current.Mouse;
        state.MouseDown = (current.Buttons & 1) != 0;
        state.MousePressed = (current.Buttons & 2) != 0;
        state.HasMouse = (current.Buttons & 4) != 0;
        state.Wheel = current.Wheel;
        if (current.TouchesAt >= 0)
        {
            touches.Clear();
            int at2 = current.TouchesAt;
            int n = Byte(tape, ref at2);
            for (int i = 0; i < n; i++)
            {
                int id = ZigZag.Decode((uint)ReadVarint(tape, ref at2));
                float x = BitConverter.Int32BitsToSingle(Int32(tape, ref at2));
                float y = BitConverter.Int32BitsToSingle(Int32(tape, ref at2));
                touches.Add(new Pointer { Id = id, Position = new Vector2(x, y), Down = Byte(tape, ref at2) != 0 });
            }
        }
        state.Touches.Clear();
        state.Touches.AddRange(touches);
    }

    private static byte Byte(byte[] t, ref int at) => at < t.Length ? t[at++] : throw new TapeFormatException("the frames end in the middle of one");

    private static int Int32(byte[] t, ref int at)
    {
        if (at + 4 > t.Length) throw new TapeFormatException("the frames end in the middle of one");
        int v = BitConverter.ToInt32(t, at);
        at += 4;
        return v;
    }

    private static ulong ReadVarint(byte[] t, ref int at)
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte(t, ref at);
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new TapeFormatException("a number in the frames runs on too long");
    }

    // A list of indices (its count, then the indices), checked and passed over; where its first index lies goes out.
    private static int SkipIndices(byte[] t, ref int at, int limit, out int first)
    {
        int n = Byte(t, ref at);
        first = at;
        for (int i = 0; i < n; i++)
        {
            byte k = Byte(t, ref at);
            if (k >= limit) throw new TapeFormatException($"a key number {k} that the game does not have");
        }
        return n;
    }
}
