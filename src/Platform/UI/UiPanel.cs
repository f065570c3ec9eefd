namespace MeadowHop.Platform;

/// <summary>
/// A panel of a menu: while it is the innermost one open, the keys reach only its own controls, and going back
/// (Escape, the gamepad's east button) runs its handler, which closes it (a question's handler answers No). An
/// open drop-down list inside it is closed by the first press; the panel by the next. When it closes, the keys
/// go back to the control that had them before it opened (see <see cref="UiFocus"/>).
/// </summary>
public sealed class UiPanel : Component
{
    /// <summary>What going back does: the menu's own way of closing this panel.</summary>
    public UiEvent Back { get; } = new();

    /// <summary>Whether Escape goes back too; in a level Escape keeps its own meaning (the pause), so only the east button does.</summary>
    public bool EscapeGoesBack { get; set; } = true;

    /// <summary>Whether the keys stay inside the panel while it is open.</summary>
    public bool HoldsFocus { get; set; } = true;

    internal void GoBack() => Back.Raise(this, "back");
}
