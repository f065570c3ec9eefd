using MeadowHop.Game.Controls;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.State;

namespace MeadowHop.Game.Level;

/// <summary>
/// A board before the first hop that names the keys as the player has bound them: the keyboard's, the gamepad's
/// when a pad was pressed last, or the on-screen buttons in the touch build. It is rewritten when the bindings or
/// the device change.
/// </summary>
internal sealed class KeysBoard : Behaviour
{
    public WorldText? text;
    private Bindings? shownFor;
    private InputDevice shownDevice;

    public override void OnFirstFrame() => Refresh();

    public override void OnFrame()
    {
        if (!ReferenceEquals(PlayerControls.Of(Settings, Log), shownFor) || Input.LastUsed != shownDevice) Refresh();
    }

    private void Refresh()
    {
        shownFor = PlayerControls.Of(Settings, Log);
        shownDevice = Input.LastUsed;
        // The touch build as the main menu marks it, or as the launcher started it (a level opened directly).
        bool touch = Global.isAndroid || Engine.TouchBuild;
        if (text != null) text.Text = Compose(GuideWords.Of(Engine), shownFor, touch ? null : shownDevice);
    }

    /// <summary>The board's words; no device means the touch build's on-screen buttons.</summary>
    public static string Compose(Lang_Guide words, Bindings bindings, InputDevice? device)
    {
        if (device == null) return words.textBoardTouch ?? "Jump: the jump button\nWalk: the arrows";
        string or = words.textBoardOr ?? "or";
        var d = device.Value;
        string jump = (words.textBoardJump ?? "Jump") + ": " + Names(bindings, GameAction.Jump, d, or);
        string walk = (words.textBoardWalk ?? "Walk") + ": " + Names(bindings, GameAction.WalkLeft, d, or) + " — " + Names(bindings, GameAction.WalkRight, d, or);
        // The stick goes on a line of its own so the walk line never wraps a lone word.
        if (d == InputDevice.Pad) walk += ",\n" + (words.textBoardStick ?? "or the left stick");
        return jump + "\n" + walk;
    }

    // "Space, W or Up": every bound key of the action, or its pad button.
    private static string Names(Bindings bindings, GameAction action, InputDevice device, string or)
    {
        var names = new List<string>();
        if (device == InputDevice.Pad)
        {
            if (bindings.PadOf(action) != PadButton.None) names.Add(KeyNames.Of(bindings.PadOf(action)));
        }
        else
            for (int s = 0; s < Bindings.KeySlots; s++)
                if (bindings.KeyAt(action, s) is var k && k != Key.None) names.Add(KeyNames.Of(k));
        if (names.Count == 0) return KeyNames.Unbound;
        if (names.Count == 1) return names[0];
        return string.Join(", ", names.Take(names.Count - 1)) + " " + or + " " + names[^1];
    }
}
