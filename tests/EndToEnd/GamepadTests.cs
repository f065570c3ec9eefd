using System.Numerics;
using MeadowHop.Platform;
using MeadowHop.Platform.Raylib;

namespace MeadowHop.EndToEnd;

/// <summary>How a gamepad's left stick and buttons become the keys the game reads.</summary>
public class GamepadTests
{
    // Stick x and y (y grows downwards), D-pad left/right/up/down, south, start; the keys held afterwards.
    [Theory]
    [InlineData(0.6f, 0f, "", "Right")]
    [InlineData(-0.6f, 0f, "", "Left")]
    [InlineData(0f, -0.7f, "", "Up")]
    [InlineData(0f, 0.7f, "", "Down")]
    [InlineData(0.8f, 0.8f, "", "Right Down")]
    [InlineData(0.4f, -0.4f, "", "")]   // a stick resting a little off centre walks nowhere
    [InlineData(0.5f, 0f, "", "")]      // half its throw is not yet past half
    [InlineData(-1f, 0f, "right", "Left Right")]
    [InlineData(0f, 0f, "left", "Left")]
    [InlineData(0f, 0f, "up down", "Up Down")]
    [InlineData(0f, 0f, "south", "Space Enter")]
    [InlineData(0f, 0f, "start", "Escape")]
    public void The_stick_past_half_its_throw_and_the_buttons_hold_their_keys(float x, float y, string buttons, string keys)
    {
        var state = new InputState();
        bool Down(string b) => buttons.Split(' ').Contains(b);
        RaylibInput.AddPad(state, new Vector2(x, y), Down("left"), Down("right"), Down("up"), Down("down"), Down("south"), Down("start"));
        var held = Enum.GetValues<Key>().Where(k => (int)k < InputState.KeyCount && state.Held[(int)k]).Select(k => k.ToString()).Order();
        Assert.Equal(keys.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(), held);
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
