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
    public void A_key_another_action_has_is_taken_from_it_and_the_action_it_came_from_is_told()
    {
        var b = new Bindings();
        Assert.Equal(GameAction.Jump, b.SetKey(GameAction.WalkLeft, 0, Key.W));
        Assert.Equal(Key.W, b.KeyAt(GameAction.WalkLeft, 0));
        // The jump keeps its other keys and is not handed the left arrow.
        Assert.Equal([Key.None, Key.Space, Key.Up], Enumerable.Range(0, Bindings.KeySlots).Select(s => b.KeyAt(GameAction.Jump, s)));
        // D for walk left: walk right keeps the right arrow alone, never the left one.
        Assert.Equal(GameAction.WalkRight, b.SetKey(GameAction.WalkLeft, 1, Key.D));
        Assert.Equal([Key.Right, Key.None, Key.None], Enumerable.Range(0, Bindings.KeySlots).Select(s => b.KeyAt(GameAction.WalkRight, s)));
        Assert.DoesNotContain(Key.Left, Enumerable.Range(0, Bindings.KeySlots).Select(s => b.KeyAt(GameAction.WalkRight, s)));
        // Its last key is its own: refused, into a slot with a key or without.
        Assert.Equal(GameAction.WalkRight, b.WouldLeaveKeyless(GameAction.WalkLeft, 1, Key.Right));
        Assert.Null(b.SetKey(GameAction.WalkLeft, 1, Key.Right));
        Assert.Equal(Key.D, b.KeyAt(GameAction.WalkLeft, 1));
        b = new Bindings();
        Assert.Equal(GameAction.Jump, b.SetKey(GameAction.WalkLeft, 0, Key.W));
        // Within one action the two slots trade places.
        Assert.Null(b.SetKey(GameAction.Jump, 2, Key.Space));
        Assert.Equal(Key.Up, b.KeyAt(GameAction.Jump, 1));
        Assert.Equal(Key.Space, b.KeyAt(GameAction.Jump, 2));
        // The pause's only key into walk left's empty slot would leave the pause without one: refused, nothing changes.
        Assert.Equal(GameAction.Pause, b.WouldLeaveKeyless(GameAction.WalkLeft, 2, Key.Escape));
        Assert.Null(b.SetKey(GameAction.WalkLeft, 2, Key.Escape));
        Assert.Equal(Key.None, b.KeyAt(GameAction.WalkLeft, 2));
        Assert.Equal(Key.Escape, b.KeyAt(GameAction.Pause, 0));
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
    [InlineData("None,None,None;South")]
    [InlineData("K,K,None;South")]
    [InlineData("A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A,A;South")]
    public void A_broken_stored_binding_falls_back_to_the_defaults_of_that_action_alone(string stored)
    {
        var store = new SettingsStore(new Log());
        store.SetString(Bindings.KeyOf(GameAction.Jump), stored);
        store.SetString(Bindings.KeyOf(GameAction.WalkLeft), "J,None,None;West");

        var log = new Log();
        var b = Bindings.Load(store, log);
        var line = Assert.Single(log.Lines);
        Assert.Contains("bindingJump", line);
        Assert.True(line.Length < 200, line);
        // Loaded again (another scene), it is not said again.
        Bindings.Load(store, log);
        Assert.Single(log.Lines);

        Assert.Equal([Key.W, Key.Space, Key.Up], Enumerable.Range(0, 3).Select(s => b.KeyAt(GameAction.Jump, s)));
        Assert.Equal(PadButton.South, b.PadOf(GameAction.Jump));
        Assert.Equal(Key.J, b.KeyAt(GameAction.WalkLeft, 0));
        Assert.Equal(PadButton.West, b.PadOf(GameAction.WalkLeft));
    }

    private static Key[] KeysOf(Bindings b, GameAction action) => Enumerable.Range(0, Bindings.KeySlots).Select(s => b.KeyAt(action, s)).ToArray();

    // No action without a key, no key or button held twice: what the Controls panel always keeps.
    private static void AssertAsThePanelKeeps(Bindings b)
    {
        var held = new List<Key>();
        foreach (var action in Bindings.Actions)
        {
            var keys = KeysOf(b, action).Where(k => k != Key.None).ToArray();
            Assert.True(keys.Length > 0, $"{action} has no key");
            held.AddRange(keys);
        }
        Assert.Equal(held.Count, held.Distinct().Count());
        var pads = Bindings.Actions.Select(b.PadOf).Where(p => p != PadButton.None).ToArray();
        Assert.Equal(pads.Length, pads.Distinct().Count());
    }

    /// <summary>Stored bindings that share a key or button: the later action, what it keeps, and the action named in the log.</summary>
    public static TheoryData<string[], GameAction, Key[], PadButton, string> Shared => new()
    {
        // walk left, walk right, jump, pause as stored ("" for none) → the action that gave way and its keys and button
        { ["", "Right,D,Space;DpadRight", "", ""], GameAction.Jump, [Key.W, Key.None, Key.Up], PadButton.South, "Jump" },
        { ["", "Right,Space,None;DpadRight", "Space,K,None;South", ""], GameAction.Jump, [Key.W, Key.None, Key.Up], PadButton.South, "Jump" },
        { ["Right,A,None;DpadLeft", "", "", ""], GameAction.WalkRight, [Key.None, Key.D, Key.None], PadButton.DpadRight, "WalkRight" },
        { ["Left,A,None;South", "", "", ""], GameAction.Jump, [Key.W, Key.Space, Key.Up], PadButton.None, "Jump" },
        { ["", "", "K,Space,Up;South", "K,None,None;Start"], GameAction.Pause, [Key.Escape, Key.None, Key.None], PadButton.Start, "bindingPause" },
        { ["", "", "Escape,Space,Up;Start", ""], GameAction.Pause, [Key.None, Key.None, Key.None], PadButton.None, "every action" },
        { ["Right,D,None;DpadLeft", "", "", ""], GameAction.WalkRight, [Key.Right, Key.D, Key.None], PadButton.DpadRight, "every action" },
    };

    [Theory]
    [MemberData(nameof(Shared))]
    public void A_key_stored_for_two_actions_stays_with_the_earlier_one_and_the_later_falls_back_named_once(
        string[] stored, GameAction gaveWay, Key[] keys, PadButton pad, string named)
    {
        var store = new SettingsStore(new Log());
        for (int a = 0; a < stored.Length; a++) if (stored[a].Length > 0) store.SetString(Bindings.KeyOf(Bindings.Actions[a]), stored[a]);
        var log = new Log();

        var b = Bindings.Load(store, log);

        AssertAsThePanelKeeps(b);
        if (named == "every action")
        {
            // Nothing sound was left: the game's own keys for all.
            Assert.All(Bindings.Actions, a => Assert.Equal(KeysOf(new Bindings(), a), KeysOf(b, a)));
            Assert.Contains(log.Lines, l => l.Contains("every action uses its defaults", StringComparison.Ordinal));
            return;
        }
        Assert.Equal(keys, KeysOf(b, gaveWay));
        Assert.Equal(pad, b.PadOf(gaveWay));
        Assert.Contains(named, Assert.Single(log.Lines));
    }

    [Fact]
    public void No_run_of_swaps_in_the_panel_leaves_an_action_without_a_key_or_a_key_twice()
    {
        var rnd = new Random(7);
        Key[] pool = [Key.Left, Key.A, Key.Right, Key.D, Key.W, Key.Space, Key.Up, Key.Escape, Key.K, Key.J, Key.Digit1];
        PadButton[] pads = [PadButton.South, PadButton.West, PadButton.Start, PadButton.DpadLeft, PadButton.DpadRight, PadButton.North];
        var b = new Bindings();
        int refused = 0;
        for (int i = 0; i < 20000; i++)
        {
            // Short runs from the game's own keys, where empty slots and single keys are many.
            if (i % 12 == 0) b = new Bindings();
            var action = Bindings.Actions[rnd.Next(Bindings.Actions.Length)];
            if (rnd.Next(5) == 0) b.SetPad(action, pads[rnd.Next(pads.Length)]);
            else
            {
                int slot = rnd.Next(Bindings.KeySlots);
                var key = pool[rnd.Next(pool.Length)];
                var keyless = b.WouldLeaveKeyless(action, slot, key);
                var before = KeysOf(b, action);
                b.SetKey(action, slot, key);
                // A refused key changes nothing.
                if (keyless != null)
                {
                    refused++;
                    Assert.Equal(before, KeysOf(b, action));
                }
            }
            AssertAsThePanelKeeps(b);
        }
        Assert.True(refused > 50, $"only {refused} binds would have left an action without a key");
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
