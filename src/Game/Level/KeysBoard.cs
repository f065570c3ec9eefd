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
        if (text == null) return;
        var font = Engine.Assets.Font("meadow");
        // The board's words are one font pixel to an art pixel: its wrap width in world units is that many pixels.
        int width = (int)MathF.Round(text.WrapWidth / text.Size * font.LineHeight);
        text.Text = Compose(GuideWords.Of(Engine), shownFor, touch ? null : shownDevice, l => font.Measure(l), width);
    }

    /// <summary>
    /// The board's words; no device means the touch build's on-screen buttons. Given how wide a line may be, a line
    /// breaks after the jump's label, at the walk's semicolon, and only then between two keys (never inside "or Up").
    /// </summary>
    public static string Compose(Lang_Guide words, Bindings bindings, InputDevice? device, Func<string, int>? measure = null, int width = 0)
    {
        if (device == null)
        {
            // The touch words come whole from the language file: a line breaks after its label, then at its spaces.
            string touch = words.textBoardTouch ?? "Jump: the orange button\nWalk: the green arrows";
            return Pack(touch.Split('\n').Select(l => l.Split(": ", 2) is [var label, var rest]
                ? new List<List<string>> { new() { label + ":" }, rest.Split(' ').ToList() }
                : new List<List<string>> { l.Split(' ').ToList() }).ToList(), measure, width);
        }
        string or = words.textBoardOr ?? "or";
        var d = device.Value;
        var jump = new List<string> { (words.textBoardJump ?? "Jump") + ":" };
        jump.AddRange(Names(bindings, GameAction.Jump, d, or));
        var left = new List<string> { (words.textBoardWalk ?? "Walk") + ":" };
        left.AddRange(Names(bindings, GameAction.WalkLeft, d, or));
        // A semicolon, not a dash: a dash before "→" would read as one long arrow.
        left[^1] += ";";
        var right = Names(bindings, GameAction.WalkRight, d, or);
        var lines = new List<List<List<string>>> { new() { jump }, new() { left, right } };
        // The stick goes on a line of its own so the walk line never wraps a lone word.
        if (d == InputDevice.Pad)
        {
            right[^1] += ",";
            lines.Add([[words.textBoardStick ?? "or the left stick"]]);
        }
        return Pack(lines, measure, width);
    }

    // Each line's groups go on as few lines as the width allows: a group that does not fit where the line has got
    // to starts a line of its own, and one too wide for any line is broken between its pieces.
    private static string Pack(List<List<List<string>>> lines, Func<string, int>? measure, int width)
    {
        var sb = new System.Text.StringBuilder();
        bool Fits(string s) => measure == null || width <= 0 || measure(s) <= width;
        foreach (var groups in lines)
        {
            string line = "";
            string Then(string part) => line.Length == 0 ? part : line + " " + part;
            foreach (var group in groups)
            {
                string whole = string.Join(" ", group);
                if (Fits(Then(whole))) { line = Then(whole); continue; }
                if (line.Length > 0 && Fits(whole)) { sb.Append(line).Append('\n'); line = whole; continue; }
                foreach (var piece in group)
                {
                    if (line.Length > 0 && !Fits(Then(piece))) { sb.Append(line).Append('\n'); line = piece; }
                    else line = Then(piece);
                }
            }
            sb.Append(line).Append('\n');
        }
        return sb.ToString().TrimEnd('\n');
    }

    // "W,", "Space", "or Up": every bound key of the action, or its pad button, as the pieces a line may break between.
    private static List<string> Names(Bindings bindings, GameAction action, InputDevice device, string or)
    {
        var names = new List<string>();
        if (device == InputDevice.Pad)
        {
            if (bindings.PadOf(action) != PadButton.None) names.Add(KeyNames.Of(bindings.PadOf(action)));
        }
        else
            for (int s = 0; s < Bindings.KeySlots; s++)
                if (bindings.KeyAt(action, s) is var k && k != Key.None) names.Add(KeyNames.Of(k));
        if (names.Count == 0) return [KeyNames.Unbound];
        if (names.Count == 1) return names;
        for (int i = 0; i < names.Count - 2; i++) names[i] += ",";
        names[^1] = or + " " + names[^1];
        return names;
    }
}
