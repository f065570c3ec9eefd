using System.Numerics;
using MeadowHop.Platform;
using MeadowHop.Platform.Raylib;

namespace MeadowHop.EndToEnd;

/// <summary>How a gamepad's left stick and buttons become the pad buttons the game reads, apart from the keys.</summary>
public class GamepadTests
{
    // Stick x and y (y grows downwards), D-pad left/right/up/down, south, start; the pad buttons held afterwards.
    [Theory]
    [InlineData(0.6f, 0f, "", "StickRight")]
    [InlineData(-0.6f, 0f, "", "StickLeft")]
    [InlineData(0f, -0.7f, "", "StickUp")]
    [InlineData(0f, 0.7f, "", "StickDown")]
    [InlineData(0.8f, 0.8f, "", "StickRight StickDown")]
    [InlineData(0.4f, -0.4f, "", "")]   // a stick resting a little off centre walks nowhere
    [InlineData(0.5f, 0f, "", "")]      // half its throw is not yet past half
    [InlineData(-1f, 0f, "right", "StickLeft DpadRight")]
    [InlineData(0f, 0f, "left", "DpadLeft")]
    [InlineData(0f, 0f, "up down", "DpadUp DpadDown")]
    [InlineData(0f, 0f, "south", "South")]
    [InlineData(0f, 0f, "start", "Start")]
    public void The_stick_past_half_its_throw_and_the_buttons_hold_pad_buttons_and_never_a_key(float x, float y, string buttons, string pads)
    {
        var state = new InputState();
        bool Down(string b) => buttons.Split(' ').Contains(b);
        RaylibInput.AddPad(state, new Vector2(x, y), Down("left"), Down("right"), Down("up"), Down("down"), Down("south"), Down("start"));
        var held = Enum.GetValues<PadButton>().Where(b => state.PadHeld[(int)b]).Select(b => b.ToString()).Order();
        Assert.Equal(pads.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(), held);
        // The stick tilted up is not the Up key, which jumps.
        Assert.DoesNotContain(true, state.Held);
    }

    [Fact]
    public void A_pad_at_rest_leaves_the_keyboards_keys_held()
    {
        var state = new InputState();
        state.Held[(int)Key.Right] = true;
        state.Held[(int)Key.Space] = true;
        RaylibInput.AddPad(state, Vector2.Zero, false, false, false, false, false, false);
        Assert.True(state.Held[(int)Key.Right]);
        Assert.True(state.Held[(int)Key.Space]);
    }
}
