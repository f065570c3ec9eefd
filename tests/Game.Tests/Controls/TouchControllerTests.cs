/*
 * Checks the on-screen buttons of TouchController, from a finger on the glass to the hero's
 * movement. Some tests add a Pointer to the headless input, so the press travels through the UI's
 * events, and others call the TouchEnter and TouchExit methods directly. The results are read from
 * the static flags in Global, from the hero's speed and from the button colours. A pointer stays
 * down until the Touches list is cleared, which stands for lifting the finger.
 */
using System.Numerics;
using MeadowHop.Game.Hero;
using MeadowHop.Game.State;
using MeadowHop.Platform;
using static MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Tests.Controls;

/// <summary>
/// The flags in Global and the hero's ground flag are static, so these tests must not run beside
/// others that use them; xUnit runs the tests of one collection in turn.
/// </summary>
[Collection("Game state")]
public class TouchControllerTests
{
    /// <summary>
    /// The panel starts hidden when Global.isAndroid has not been set, so it is switched on by hand
    /// before the level settles.
    /// </summary>
    private static (LevelKit K, TouchController Touch) Level()
    {
        var k = new LevelKit();
        var panel = k.Scene.FindAny("TouchControll")!;
        Assert.False(panel.ActiveSelf);
        panel.SetActive(true);
        k.Settle();
        return (k, panel.Get<TouchController>()!);
    }

    private static Colour ColourOf(SceneObject? button) => button!.Get<UiImage>()!.Colour;

    [Fact]
    public void The_side_buttons_raise_the_flags_the_hero_walks_by_and_show_the_pressed_colour()
    {
        var (k, touch) = Level();
        Assert.Equal(touch.unpressedButtonColor, ColourOf(touch.touchButtonRight));
        // A finger on the right button, through the UI's own pointer events.
        var right = touch.touchButtonRight!.Get<UiRect>()!.Rect.Centre;
        // The position is the centre of the button's own rectangle, so the test does not depend on
        // where the layout puts it.
        k.Host.Input.Touches.Add(new Pointer { Id = 1, Position = right, Down = true });
        k.Host.Frames(30);
        Assert.True(Global.isPressedRight);
        Assert.Equal(touch.pressedButtonColor, ColourOf(touch.touchButtonRight));
        Assert.False(k.Hero.direction);
        Assert.True(k.Hero.heroSpeed > 1f);
        k.Host.Input.Touches.Clear();
        k.Host.Frame();
        Assert.False(Global.isPressedRight);
        Assert.Equal(touch.unpressedButtonColor, ColourOf(touch.touchButtonRight));

        // From here the handlers are called directly; the flag and the colour change at once,
        // without a frame in between.
        touch.TouchEnterLeft();
        Assert.True(Global.isPressedLeft);
        Assert.Equal(touch.pressedButtonColor, ColourOf(touch.touchButtonLeft));
        touch.TouchEnterRight();
        k.Host.Frames(10);
        // Both buttons held behave as both keys: a creep to the left.
        Assert.Equal(-0.05f, k.Hero.heroSpeedX, 4);
        touch.TouchExitLeft();
        touch.TouchExitRight();
        Assert.False(Global.isPressedLeft || Global.isPressedRight);
    }

    [Fact]
    public void The_jump_button_jumps_once_per_press_only_with_the_ground_flag_and_not_while_hurt()
    {
        var (k, touch) = Level();
        var jump = touch.touchButtonJump!.Get<UiRect>()!.Rect.Centre;
        k.Host.Input.Touches.Add(new Pointer { Id = 1, Position = jump, Down = true });
        k.Host.Frame();
        Assert.Equal(touch.pressedButtonColor, ColourOf(touch.touchButtonJump));
        // The impulse of the jump, less at most one physics step of gravity.
        Assert.InRange(k.Body.Velocity.Y, k.Hero.jumpImpuls / k.Body.Mass - 0.6f, k.Hero.jumpImpuls / k.Body.Mass + 1e-3f);
        Assert.Equal("jump", k.Host.Audio.LastPlayed!.Name);
        // Holding the button through the arc jumps once.
        k.Host.Frames(100);
        Assert.Equal(1, k.Host.Audio.Played.Count(p => p.Clip.Name == "jump"));
        k.Host.Input.Touches.Clear();
        k.Host.Frame();
        Assert.Equal(touch.unpressedButtonColor, ColourOf(touch.touchButtonJump));

        // In the air: nothing, and the button keeps its rest colour.
        touch.TouchEnterJump();
        k.Host.Frames(6);
        // Sets the ground flag by hand, so the refusal is tested for the flag itself and not for
        // the hero's real height.
        ScriptHeroCheckGround.heroCheckGround = false;
        float vy = k.Body.Velocity.Y;
        touch.TouchEnterJump();
        Assert.Equal(vy, k.Body.Velocity.Y);
        // Still the pressed colour of the first, accepted press, which has not been released. Only
        // after TouchExitJump does a refused press show that it leaves the colour alone.
        Assert.Equal(touch.pressedButtonColor, ColourOf(touch.touchButtonJump));
        touch.TouchExitJump();
        touch.TouchEnterJump();
        Assert.Equal(touch.unpressedButtonColor, ColourOf(touch.touchButtonJump));
        // Time enough to land, so that zero speed below means that no jump was given and not that
        // the hero is mid-flight.
        k.Host.Frames(120);
        k.Hero.state = HeroState.TakeDamage;
        touch.TouchEnterJump();
        Assert.Equal(0f, k.Body.Velocity.Y);
        Assert.Equal(touch.unpressedButtonColor, ColourOf(touch.touchButtonJump));
    }

    public enum Hider { Pause, GameOver }

    // Hold left, the panel is hidden, the finger lifts while it is hidden: nothing may stay held.
    [Theory]
    [InlineData(Hider.Pause)]
    [InlineData(Hider.GameOver)]
    public void Hiding_the_panel_lets_go_of_a_held_button_even_when_the_finger_lifts_while_it_is_hidden(Hider hider)
    {
        // The Level helper is not used here: it expects a hidden panel, while isAndroid makes the
        // game show the panel itself.
        var k = new LevelKit();
        // After the kit's reset of the process state, before the level's first frame.
        Global.isAndroid = true;
        k.Settle();
        var touch = k.Scene.FindAny("TouchControll")!.Get<TouchController>()!;
        Assert.True(touch.Object.ActiveSelf);
        var left = touch.touchButtonLeft!.Get<UiRect>()!.Rect.Centre;
        k.Host.Input.Touches.Add(new Pointer { Id = 1, Position = left, Down = true });
        k.Host.Frames(20);
        Assert.True(Global.isPressedLeft);
        // Shows that the hero really walks before the panel goes, or the checks after it would
        // prove nothing.
        Assert.True(k.Hero.heroSpeed > 1f);

        if (hider == Hider.Pause) k.Host.Input.Tap(Key.Escape);
        else k.Scene.FindComponent<MeadowHop.Game.Menus.GameOverController>()!.GameOver();
        k.Host.Frames(2);
        Assert.False(touch.Object.ActiveSelf);
        Assert.False(Global.isPressedLeft);
        Assert.Equal(touch.unpressedButtonColor, ColourOf(touch.touchButtonLeft));
        // The finger lifts only now, with the panel already hidden, so the release of the button
        // cannot depend on this event.
        k.Host.Input.Touches.Clear();
        k.Host.Frames(2);
        // The rest needs a pause that can be resumed, so the game over case ends here.
        if (hider == Hider.GameOver) return;

        k.Host.Input.Tap(Key.Escape);
        // A flag left raised would have the hero walking by the end of these frames.
        k.Host.Frames(60);
        Assert.True(touch.Object.ActiveSelf);
        Assert.False(Global.isPressedLeft);
        Assert.Equal(0f, k.Hero.heroSpeed);
        Assert.Equal(touch.unpressedButtonColor, ColourOf(touch.touchButtonLeft));
    }

    [Fact]
    public void A_finger_still_on_the_button_when_the_panel_comes_back_holds_it_again()
    {
        var k = new LevelKit();
        // After the kit's reset of the process state, before the level's first frame.
        Global.isAndroid = true;
        k.Settle();
        var touch = k.Scene.FindAny("TouchControll")!.Get<TouchController>()!;
        var left = touch.touchButtonLeft!.Get<UiRect>()!.Rect.Centre;
        k.Host.Input.Touches.Add(new Pointer { Id = 1, Position = left, Down = true });
        k.Host.Frames(5);
        k.Host.Input.Tap(Key.Escape);
        k.Host.Frames(2);
        // Hiding the panel drops the flag although the pointer is still in the Touches list.
        Assert.False(Global.isPressedLeft);
        k.Host.Input.Tap(Key.Escape);
        k.Host.Frames(2);
        // No new touch was added, so the flag can only come from the finger that stayed down
        // throughout the pause.
        Assert.True(Global.isPressedLeft);
        Assert.Equal(touch.pressedButtonColor, ColourOf(touch.touchButtonLeft));
    }
}
