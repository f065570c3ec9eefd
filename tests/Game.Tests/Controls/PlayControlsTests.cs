/*
 * Plays a level through simulated keys and gamepad buttons to check walking, jumping, rebinding
 * and the way out of the pause's panels. Input goes in through the headless host and takes effect
 * when a frame is run, so the Tap helpers pair each press with one frame. Jumps are counted by the
 * sounds the hero has played, while the pause is judged by its flag and by which panels are shown.
 */
using MeadowHop.Game.Controls;
using MeadowHop.Game.Tests.Menus;
using MeadowHop.Platform;
using static MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Tests.Controls;

/// <summary>The bindings, the gamepad and the pause's panels in a level being played.</summary>
[Collection("Game state")]
public class PlayControlsTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the process-wide state is reset before every
    /// one of them.
    /// </summary>
    public PlayControlsTests() => MeadowHopGame.ResetProcessState();

    /// <summary>
    /// Counts over all the sounds played since the host was made, so the number only grows within a
    /// test: 0, then 1, then 2. The source's name keeps out the same clip played by another object.
    /// </summary>
    private static int Jumps(HeadlessHost host) => host.Audio.Played.Count(p => p.Clip.Name == "jump" && p.Source.Object.Name == "Hero");

    private static void Tap(HeadlessHost host, PadButton button)
    {
        host.Input.Tap(button);
        host.Frame();
    }

    private static void Tap(HeadlessHost host, Key key)
    {
        host.Input.Tap(key);
        host.Frame();
    }

    [Fact]
    public void The_stick_tilted_up_never_jumps_while_the_south_button_does_and_stick_and_d_pad_walk()
    {
        var k = new LevelKit();
        k.Settle();
        k.Host.Input.Hold(PadButton.StickUp);
        k.Host.Frames(30);
        k.Host.Input.Release(PadButton.StickUp);
        k.Host.Frames(5);
        Assert.Equal(0, Jumps(k.Host));
        Assert.True(k.Hero.isGrounded);

        Tap(k.Host, PadButton.South);
        Assert.Equal(1, Jumps(k.Host));
        Assert.Equal(HeroState.Jump, k.Hero.state);
        k.Settle();

        // The directions alternate, so the hero stays near his starting place instead of drifting
        // along the level. Multiplying the distance by dir makes a walk the right way positive for
        // both sides.
        foreach (var (walk, dir) in new[] { (PadButton.StickRight, 1f), (PadButton.DpadLeft, -1f), (PadButton.DpadRight, 1f), (PadButton.StickLeft, -1f) })
        {
            float x = k.Position.X;
            k.Host.Input.Hold(walk);
            k.Host.Seconds(0.4f);
            k.Host.Input.Release(walk);
            Assert.True((k.Position.X - x) * dir > 0.15f, $"{walk} should walk, moved {k.Position.X - x}");
            // Lets the hero come to a stop, so that leftover speed does not count towards the next
            // direction.
            k.Host.Seconds(0.5f);
        }
    }

    // The test level paused, its Controls panel open from the options and waiting for a key for one binding.
    private static (LevelKit, MeadowHop.Game.Menus.PauseMenuController) WaitingForAKey(string binding)
    {
        var k = new LevelKit();
        k.Settle();
        var pause = k.Scene.FindComponent<MeadowHop.Game.Menus.PauseMenuController>()!;
        Tap(k.Host, Key.Escape);
        pause.pauseButtonOptions();
        k.Scene.FindAny("ButtonPauseControls")!.Get<UiButton>()!.PerformClick();
        k.Host.Frame();
        // No frame is run after this click, so the caller decides whether the wait sees an empty
        // frame or a key first.
        k.Scene.FindAny(binding)!.Get<UiButton>()!.PerformClick();
        return (k, pause);
    }

    [Fact]
    public void A_jump_rebound_in_the_pause_jumps_with_the_new_key_and_not_the_old_one_at_once()
    {
        var (k, pause) = WaitingForAKey("BindingJump0");
        k.Host.Frame();
        Tap(k.Host, Key.K);
        // The key that was taken did not also resume the game or jump.
        Assert.True(pause.isPaused);
        // This Escape comes after the wait has ended, so it resumes the game, even from two panels
        // deep.
        Tap(k.Host, Key.Escape);
        Assert.False(pause.isPaused);
        Assert.False(k.Scene.FindAny("ControlsPanel")!.ActiveSelf);
        k.Host.Frames(5);

        // W was the key in slot 0 that K replaced, so it must do nothing now.
        Tap(k.Host, Key.W);
        k.Host.Frames(5);
        Assert.Equal(0, Jumps(k.Host));
        Tap(k.Host, Key.K);
        Assert.Equal(1, Jumps(k.Host));
        // Space and Up are still the jump's other keys.
        k.Settle();
        Tap(k.Host, Key.Space);
        Assert.Equal(2, Jumps(k.Host));
    }

    [Fact]
    public void Escape_while_waiting_for_a_key_cancels_the_wait_and_leaves_the_game_paused()
    {
        var (k, pause) = WaitingForAKey("BindingPause0");
        Tap(k.Host, Key.Escape);
        Assert.True(pause.isPaused);
        Assert.True(k.Scene.FindAny("ControlsPanel")!.ActiveInHierarchy);
        // Escape is itself the pause's key here. It must end the wait and still be bound
        // afterwards.
        Assert.Equal(Key.Escape, PlayerControls.Of(k.Host.Engine.Settings, k.Host.Engine.Log).KeyAt(GameAction.Pause, 0));
    }

    [Fact]
    public void The_pads_back_button_closes_the_open_panel_first_and_then_resumes()
    {
        var level = new FlowLevel { WinPoint = null }.Start();
        level.Host.Frames(2);
        Tap(level.Host, PadButton.Start);
        Assert.True(level.Pause.isPaused);
        level.Click("ButtonPauseOptions");
        level.Click("ButtonPauseControls");
        level.Host.Frame();
        Assert.True(level.Shown("ControlsPanel"));

        // Each press of East goes back one step: from Controls to the options, from there to the
        // pause menu, and then to the game.
        Tap(level.Host, PadButton.East);
        Assert.False(level.Shown("ControlsPanel"));
        Assert.True(level.Shown("PauseOptionsPanel"));
        Tap(level.Host, PadButton.East);
        Assert.False(level.Shown("PauseOptionsPanel"));
        Assert.True(level.Pause.isPaused);
        Tap(level.Host, PadButton.East);
        Assert.False(level.Pause.isPaused);
        // The flag alone would not show that play goes on; time must run and the hero must obey
        // again.
        Assert.Equal(1f, level.Engine.Time.TimeScale);
        Assert.True(level.Hero.isControll);
    }

    [Fact]
    public void Escape_in_a_level_resumes_from_any_panel_and_the_panels_are_closed_at_the_next_pause()
    {
        var level = new FlowLevel { WinPoint = null }.Start();
        level.Host.Frames(2);
        Tap(level.Host, Key.Escape);
        level.Click("ButtonPauseOptions");
        level.Click("ButtonPauseAssists");
        level.Host.Frame();
        Assert.True(level.Shown("AssistsPanel"));
        // Unlike the pad's East button, a single Escape leaves the pause from the nested panel.
        Tap(level.Host, Key.Escape);
        Assert.False(level.Pause.isPaused);
        // Pausing again would bring the panels back into view if the resume had left them open.
        Tap(level.Host, Key.Escape);
        Assert.True(level.Pause.isPaused);
        Assert.False(level.Shown("AssistsPanel"));
        Assert.False(level.Shown("PauseOptionsPanel"));
    }
}
