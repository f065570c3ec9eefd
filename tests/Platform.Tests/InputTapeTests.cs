/*
 * Checks that input recorded on one headless engine drives a second engine to the same frames, and
 * that the player rejects malformed tapes. Scene builds the same small scene for both sides, with
 * a Witness that writes one journal line a frame, and the round trip compares the two journals.
 * There the recorder begins before the first frame to be kept and ends before its tape goes to an
 * InputPlayer, which is primed on the target engine before it plays. The remaining tests measure
 * the tape's size or feed the player bytes made by hand.
 */
using System.Globalization;
using System.Numerics;
using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

/// <summary>
/// What the engine's recorder keeps of each frame, played back on a fresh engine in a window of another size: every
/// behaviour sees the same frame time, keys, pad, pointer, clicks and focus, frame for frame.
/// </summary>
public class InputTapeTests
{
    /// <summary>Writes what a behaviour can see of the frame's input into a journal, one line a frame.</summary>
    private sealed class Witness : Behaviour
    {
        public readonly List<string> Lines = new();
        public int Clicks;
        public float Slider;

        public override void OnFrame()
        {
            var line = new System.Text.StringBuilder();
            // The R format writes a float so that it reads back to the same value, so a frame time
            // that is off by one bit makes the lines differ.
            line.Append(CultureInfo.InvariantCulture, $"{Time.FrameTime:R} {Engine.HasFocus} {Engine.FocusLost}");
            foreach (var k in new[] { Key.Left, Key.Right, Key.Space, Key.Escape, Key.Enter })
                line.Append(CultureInfo.InvariantCulture, $" {k}:{Input.IsHeld(k)}/{Input.WentDown(k)}");
            foreach (var b in new[] { PadButton.South, PadButton.StickLeft })
                line.Append(CultureInfo.InvariantCulture, $" {b}:{Input.IsHeld(b)}/{Input.WentDown(b)}");
            // Pointer positions are left out because the two windows differ in size; the pointer
            // shows only through the clicks and the slider value it causes.
            line.Append(CultureInfo.InvariantCulture, $" clicks {Clicks} slider {Slider:R} touches {Input.Touches.Count} down {Input.MouseDown}");
            Lines.Add(line.ToString());
        }
    }

    /// <summary>
    /// The callback fills w and the tuple is made afterwards, so StartWith has to run the callback
    /// before it returns.
    /// </summary>
    private static (HeadlessHost Host, Witness Witness) Scene(int width, int height)
    {
        var host = new HeadlessHost();
        host.Engine.Screen.SetWindowSize(width, height);
        Witness w = null!;
        host.Engine.StartWith("Test", s =>
        {
            w = s.Create("Witness").Add(new Witness());
            var canvas = s.Create("Canvas");
            canvas.Add<Canvas>();
            var button = s.Create("Button", canvas);
            button.Add(UiRect.At(0.5f, 0.5f, 0, 0, 200, 100));
            button.Add(new UiButton()).Click.Add(() => w.Clicks++);
            var slider = s.Create("Slider", canvas);
            slider.Add(UiRect.At(0f, 0f, 100, 600, 400, 40));
            slider.Add(new UiSlider()).Changed.Add(v => w.Slider = v);
        });
        return (host, w);
    }

    /// <summary>
    /// Each name is also a case label in the switch below, except the last: it matches no case, so
    /// only its frame times vary.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "keys held", "keys tapped", "pad", "pointer", "wheel and touches", "focus", "time steps off the grid" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Recorded_frames_play_back_on_a_fresh_engine_to_the_same_frames(string kind)
    {
        var (host, seen) = Scene(1280, 720);
        // The focus row begins with the window already in the background: its first frame must not count as losing it.
        if (kind == "focus") { host.Engine.HasFocus = false; host.Frame(); seen.Lines.Clear(); }
        // Recording starts after the focus row's extra frame and after the journal is cleared, so
        // the first taped frame and the first journal line belong together.
        host.Engine.Recorder.Begin(host.Engine);
        // The seed is the length of the name, 3 for "pad", so a row draws the same sequence on
        // each run and a failure can be repeated.
        var random = new Random(kind.Length);
        var keys = new[] { Key.Left, Key.Right, Key.Space, Key.Escape, Key.Enter };
        bool clicked = false;
        for (int f = 0; f < 400; f++)
        {
            // Off the grid a step is anything from 0 up to 0.05 s; the other rows draw 0.012 to
            // 0.022 s and round it to the clock's grid first.
            host.FrameTime = kind == "time steps off the grid" ? (float)random.NextDouble() * 0.05f : GameTime.OnClockGrid(0.012 + random.NextDouble() * 0.01, out _);
            var k = keys[random.Next(keys.Length)];
            switch (kind)
            {
                case "keys held": if (random.Next(5) == 0) { if (host.Input.Touches.Count == 0 && random.Next(2) == 0) host.Input.Hold(k); else host.Input.Release(k); } break;
                case "keys tapped": if (random.Next(4) == 0) host.Input.Tap(k); break;
                case "pad":
                    // Hold and release are drawn separately, so both can fall in one frame; the
                    // release then comes second.
                    if (random.Next(6) == 0) host.Input.Hold(PadButton.South);
                    if (random.Next(6) == 0) host.Input.Release(PadButton.South);
                    if (random.Next(9) == 0) host.Input.Tap(PadButton.StickLeft);
                    break;
                case "pointer":
                    // Clicks on the button (the pointer stays for the release) and drags along the slider.
                    if (clicked) { clicked = false; break; }
                    host.Input.Mouse = new Vector2(random.Next(0, 1280), random.Next(300, 720));
                    host.Input.MouseHeld = random.Next(3) == 0;
                    // The offsets keep x within 550 to 729 and y within 320 to 399, inside the 200
                    // by 100 button centred in a 1280 by 720 window. The held button is let go
                    // first so that a drag does not run into the click.
                    if (random.Next(5) == 0) { host.Input.MouseHeld = false; host.Input.Click(new Vector2(640 + random.Next(-90, 90), 360 + random.Next(-40, 40))); clicked = true; }
                    break;
                case "wheel and touches":
                    host.Input.Wheel = random.Next(3) - 1;
                    // The list is rebuilt each frame with none, one or two touches, so ids come
                    // and go between frames.
                    host.Input.Touches.Clear();
                    for (int t = random.Next(3); t > 0; t--)
                        host.Input.Touches.Add(new Pointer { Id = t, Position = new Vector2(random.Next(1280), random.Next(720)), Down = random.Next(2) == 0 });
                    break;
                // At frame 0 the first condition fails, which keeps the window in the background
                // as the extra frame left it; later frames have focus about three times in four.
                case "focus": host.Engine.HasFocus = f > 0 && random.Next(4) != 0; break;
            }
            host.Frame();
        }
        host.Engine.Recorder.End();
        var recorder = host.Engine.Recorder;
        // The tape alone is not enough: what was held, the time scale and the focus at the moment
        // recording began are passed beside it.
        var player = new InputPlayer(recorder.CopyFrames(), recorder.FrameCount, recorder.StartHeld, recorder.StartPadHeld, recorder.StartTimeScale, recorder.StartFocus);

        // Another window size: the pointer was kept in the canvas's units, so it lands on the same controls.
        var (again, replayed) = Scene(1920, 1080);
        player.Prime(again.Engine);
        // PlayFrame runs the engine's frame itself, which is what fills the second journal, and
        // returns false once the tape is used up.
        while (player.PlayFrame(again.Engine)) { }
        Assert.Equal(400, player.FramesPlayed);
        Assert.Equal(seen.Lines, replayed.Lines);
        // Equal journals would also come from a pointer that hit nothing, so this row must show
        // real clicks and a moved slider.
        if (kind == "pointer") Assert.True(seen.Clicks > 10 && seen.Slider > 0f, $"{seen.Clicks} clicks, slider at {seen.Slider}");
    }

    [Fact]
    public void A_steady_frame_with_nothing_new_is_one_byte()
    {
        var (host, _) = Scene(1280, 720);
        host.Frame();
        host.Engine.Recorder.Begin(host.Engine);
        host.FrameTime = GameTime.OnClockGrid(1.0 / 60, out _);
        // These two frames take up the change to the new frame time, so that the thousand measured
        // after them bring nothing new.
        host.Frames(2);
        int before = host.Engine.Recorder.CopyFrames().Length;
        host.Frames(1000);
        Assert.Equal(before + 1000, host.Engine.Recorder.CopyFrames().Length);
    }

    /// <summary>
    /// The single byte 0x81 has its high bit set, which promises another byte that is not there. In
    /// the last row a zero byte is a whole empty frame and the frame count is 1, so the second zero
    /// is left over.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x81 }, "end in the middle")]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }, "runs on too long")]
    [InlineData(new byte[] { 0x01, 0x01, 0x01, 0xFE }, "key number")]
    [InlineData(new byte[] { 0x00, 0x00 }, "follow the last frame")]
    public void A_damaged_tape_is_refused_when_it_is_read_not_halfway_through_playing(byte[] frames, string why)
    {
        var e = Assert.Throws<TapeFormatException>(() => new InputPlayer(frames, 1, new bool[InputState.KeyCount], new bool[InputState.PadButtonCount], 1f));
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void A_tape_of_millions_of_empty_frames_costs_the_player_no_more_memory_than_its_bytes()
    {
        // A few kilobytes of a replay file unpack to this; each frame made into a record at once took gigabytes.
        const int frames = 4_000_000;
        var tape = new byte[frames];
        // The tape is allocated before the count starts, so the 64 KB limit covers the player and
        // its two arrays and leaves no room for a copy of the tape. The counter includes memory
        // already collected, so short-lived records would show too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var player = new InputPlayer(tape, frames, new bool[InputState.KeyCount], new bool[InputState.PadButtonCount], 1f);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64 * 1024);
        Assert.Equal(frames, player.FrameCount);
        var (host, _) = Scene(1280, 720);
        player.Prime(host.Engine);
        for (int i = 0; i < 10; i++) Assert.True(player.PlayFrame(host.Engine));
        Assert.Equal(10, player.FramesPlayed);
    }

    [Fact]
    public void A_frame_whose_list_of_keys_held_is_empty_still_plays_the_keys_that_went_down()
    {
        // One frame of 1/60 s on the clock's grid with both key lists: held (none), then gone down (Space).
        uint step = ZigZag.Encode(1092) << 2 | 2 | 1;
        // The number is written seven bits at a time, lowest first, with the high bit set on each
        // byte but the last. With the usual zigzag mapping 1092 becomes 2184, step is 8739, and
        // the bytes are 0xA3 and 0x44.
        var tape = new List<byte>();
        for (uint v = step; ; v >>= 7)
        {
            if (v < 0x80) { tape.Add((byte)v); break; }
            tape.Add((byte)(v | 0x80));
        }
        // After the flags come a held list of length 0 and a gone-down list of length 1 with its
        // key; a reader that stopped at the empty list would miss Space.
        tape.AddRange([1 | 2, 0, 1, (byte)Key.Space]);
        var player = new InputPlayer(tape.ToArray(), 1, new bool[InputState.KeyCount], new bool[InputState.PadButtonCount], 1f);
        var (host, _) = Scene(1280, 720);
        player.Prime(host.Engine);
        Assert.True(player.PlayFrame(host.Engine));
        Assert.True(host.Engine.Input.State.Pressed[(int)Key.Space]);
        Assert.DoesNotContain(true, host.Engine.Input.State.Held);
    }
}
