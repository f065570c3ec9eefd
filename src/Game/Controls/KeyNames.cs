/*
 * Turns a key, a pad button or a game action into the text a player reads for it, through three
 * overloads of Of. Names that depend on the language go through LangCont_Common.Word, which gets a
 * picker for the language's field and a built-in text beside it; the rest are fixed here.
 * ActionWords is indexed by the action's number, so a new GameAction needs its entry at the same
 * position, or Of either throws or names the wrong action.
 */
using MeadowHop.Game.Localisation;
using MeadowHop.Platform;

namespace MeadowHop.Game.Controls;

/// <summary>How a key or a pad button is called in the Controls panel: its keycap, or a word of the language.</summary>
internal static class KeyNames
{
    /// <summary>An empty slot.</summary>
    public const string Unbound = "—";

    /// <summary>
    /// The digit ranges count from their first member, so they rely on Digit0 to Digit9 and Keypad0
    /// to Keypad9 having consecutive, ascending values: Digit7 lies 7 above Digit0 and gives "7",
    /// Keypad7 gives "Num 7". Without the cast to char the sum would print as the number 55. A key
    /// with no arm shows its enum member's name.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.None => Unbound,
        Key.Space => LangCont_Common.Word(l => l.textKeySpace, "Space"),
        Key.Left => LangCont_Common.Word(l => l.textKeyLeft, "←"),
        Key.Right => LangCont_Common.Word(l => l.textKeyRight, "→"),
        Key.Up => LangCont_Common.Word(l => l.textKeyUp, "↑"),
        Key.Down => LangCont_Common.Word(l => l.textKeyDown, "↓"),
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        Key.Insert => "Ins",
        Key.Delete => "Del",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Minus => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (key - Key.Keypad0)),
        _ => key.ToString(),
    };

    /// <summary>
    /// Only the empty slot's dash and the D-pad names are more than fixed letters; a button with no
    /// arm, such as StickLeft, shows its enum member's name.
    /// </summary>
    public static string Of(PadButton button) => button switch
    {
        PadButton.None => Unbound,
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.DpadLeft => LangCont_Common.Word(l => l.textPadLeft, "D-pad ←"),
        PadButton.DpadRight => LangCont_Common.Word(l => l.textPadRight, "D-pad →"),
        PadButton.DpadUp => LangCont_Common.Word(l => l.textPadUp, "D-pad ↑"),
        PadButton.DpadDown => LangCont_Common.Word(l => l.textPadDown, "D-pad ↓"),
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStickPress => "L3",
        PadButton.RightStickPress => "R3",
        _ => button.ToString(),
    };

    /// <summary>Each action's word and its English, in the order of <see cref="GameAction"/>.</summary>
    public static readonly (Func<Lang_Common, string?> Pick, string English)[] ActionWords =
    [
        (l => l.textWalkLeft, "Walk left"),
        (l => l.textWalkRight, "Walk right"),
        (l => l.textJump, "Jump"),
        (l => l.textPause, "Pause"),
    ];

    /// <summary>The action's name in the current language.</summary>
    public static string Of(GameAction action) => LangCont_Common.Word(ActionWords[(int)action].Pick, ActionWords[(int)action].English);
}
