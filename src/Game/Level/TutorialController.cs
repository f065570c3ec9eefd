namespace MeadowHop.Game.Level;

/// <summary>Target for a "continue" button on a tutorial board; the boards close by themselves, so it does nothing.</summary>
// A board's continue button may be bound to it; no shipped board has one, so nothing makes it.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1812", Justification = "The target a board's continue button is bound to.")]
internal sealed class TutorialController : Behaviour
{
    public void ButtonContinue()
    {
    }
}
