/*
 * Exercises the key and pad bindings in memory, through the settings store and through a settings
 * folder on disk. Each action has three key slots and one pad button, stored as text such as
 * "K,None,Digit7;LeftShoulder". The tests change or load bindings and then read them back slot by
 * slot, since the return value of a change does not tell the whole outcome. Each test builds its
 * own bindings, so their order does not matter.
 */
using MeadowHop.Game.Controls;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Controls;

/// <summary>The bindings: the game's own keys by default, swaps, and the stored form read back or refused per action.</summary>
public class BindingsTests
{
    /// <summary>
    /// Keys stand in slot order, and Key.None marks an empty slot.
    /// </summary>
    public static TheoryData<GameAction, Key[], PadButton> Defaults => new()
    {
        { GameAction.WalkLeft, [Key.Left, Key.A, Key.None], PadButton.DpadLeft },
        { GameAction.WalkRight, [Key.Right, Key.D, Key.None], PadButton.DpadRight },
        { GameAction.Jump, [Key.W, Key.Space, Key.Up], PadButton.South },
        { GameAction.Pause, [Key.Escape, Key.None, Key.None], PadButton.Start },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void The_defaults_are_the_games_own_keys(GameAction action, Key[] keys, PadButton pad)
    {
        var b = Bindings.Load(new SettingsStore(new Log()));
        // Reads as many slots as Bindings declares, so changing that number fails here until the
        // table is updated.
        Assert.Equal(keys, Enumerable.Range(0, Bindings.KeySlots).Select(s => b.KeyAt(action, s)));
        Assert.Equal(pad, b.PadOf(action));
    }

    [Fact]
    public void A_key_another_action_has_is_swapped_and_the_action_it_came_from_is_told()
    {
        var b = new Bindings();
        // W sits in the jump's first slot. Taking it hands the walk's old key, Left, to that slot,
        // and the returned action is the one that lost W.
        Assert.Equal(GameAction.Jump, b.SetKey(GameAction.WalkLeft, 0, Key.W));
        Assert.Equal(Key.W, b.KeyAt(GameAction.WalkLeft, 0));
        Assert.Equal(Key.Left, b.KeyAt(GameAction.Jump, 0));
        // Within one action the two slots trade places.
        Assert.Null(b.SetKey(GameAction.Jump, 2, Key.Space));
        // The jump held Left, Space, Up at this point. Space moves to slot 2 and Up drops into
        // slot 1, and the result is null because no other action was touched.
        Assert.Equal(Key.Up, b.KeyAt(GameAction.Jump, 1));
        Assert.Equal(Key.Space, b.KeyAt(GameAction.Jump, 2));
        // A button too.
        Assert.Equal(GameAction.Pause, b.SetPad(GameAction.Jump, PadButton.Start));
        Assert.Equal(PadButton.South, b.PadOf(GameAction.Pause));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.F11)]
    [InlineData(Key.None)]
    public void Keys_the_menus_and_the_window_keep_cannot_be_bound(Key key)
    {
        var b = new Bindings();
        Assert.Null(b.SetKey(GameAction.Jump, 0, key));
        // Null is also what a swap within one action returns, so only reading the slot shows that
        // the key was refused.
        Assert.Equal(Key.W, b.KeyAt(GameAction.Jump, 0));
    }

    [Fact]
    public void Bindings_survive_a_restart_in_the_settings_file()
    {
        // A fresh folder for each run keeps earlier settings out of the result.
        var folder = Directory.CreateTempSubdirectory("meadow-bindings-").FullName;
        try
        {
            var store = new SettingsStore(new Log(), folder);
            var b = Bindings.Load(store);
            b.SetKey(GameAction.Jump, 0, Key.K);
            b.SetPad(GameAction.Jump, PadButton.West);
            b.Save(store);
            // The second store reads from the folder, so the first must have written its changes
            // by now.
            Assert.True(store.Flush());

            // A new store on the same folder plays the part of the restarted game.
            var again = Bindings.Load(new SettingsStore(new Log(), folder));
            Assert.Equal(Key.K, again.KeyAt(GameAction.Jump, 0));
            Assert.Equal(PadButton.West, again.PadOf(GameAction.Jump));
            // An action that was never changed must come back with its default as well.
            Assert.Equal(Key.Left, again.KeyAt(GameAction.WalkLeft, 0));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    // Each broken form of the jump's binding: the jump falls back to its defaults, the walk keeps its own choice.
    [Theory]
    [InlineData("garbage")]
    [InlineData("K,Space;South")]
    [InlineData("K,Space,Up,W;South")]
    [InlineData("K,Space,Up")]
    [InlineData("K,Space,Up;Banana")]
    [InlineData("5,Space,Up;South")]
    [InlineData("k,Space,Up;South")]
    [InlineData("K,F11,Up;South")]
    [InlineData("K,Space,Up;East")]
    [InlineData("K,Space,Up;StickUp")]
    [InlineData("K,Space,Up;17")]
    public void A_broken_stored_binding_falls_back_to_the_defaults_of_that_action_alone(string stored)
    {
        var store = new SettingsStore(new Log());
        // The cases cover a wrong number of keys, a missing pad part, unknown names, numbers in
        // place of names, wrong letter case, a key that cannot be bound (F11) and pad inputs that
        // are refused (East, StickUp).
        store.SetString(Bindings.KeyOf(GameAction.Jump), stored);
        store.SetString(Bindings.KeyOf(GameAction.WalkLeft), "J,None,None;West");

        var b = Bindings.Load(store);

        // Nothing of the broken text is kept: "K,Space,Up;Banana" has three good keys, yet slot 0
        // returns to W.
        Assert.Equal([Key.W, Key.Space, Key.Up], Enumerable.Range(0, 3).Select(s => b.KeyAt(GameAction.Jump, s)));
        Assert.Equal(PadButton.South, b.PadOf(GameAction.Jump));
        Assert.Equal(Key.J, b.KeyAt(GameAction.WalkLeft, 0));
        Assert.Equal(PadButton.West, b.PadOf(GameAction.WalkLeft));
    }

    [Fact]
    public void A_good_stored_binding_is_read_as_written()
    {
        var store = new SettingsStore(new Log());
        // An empty slot between two keys must stay where it is and not be closed up.
        store.SetString(Bindings.KeyOf(GameAction.Jump), "K,None,Digit7;LeftShoulder");
        var b = Bindings.Load(store);
        Assert.Equal([Key.K, Key.None, Key.Digit7], Enumerable.Range(0, 3).Select(s => b.KeyAt(GameAction.Jump, s)));
        Assert.Equal(PadButton.LeftShoulder, b.PadOf(GameAction.Jump));
        // Encoding gives back the very text that was loaded, so order and separators survive a
        // round trip.
        Assert.Equal("K,None,Digit7;LeftShoulder", b.Encode(GameAction.Jump));
    }
}
