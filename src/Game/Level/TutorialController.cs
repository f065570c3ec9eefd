namespace MeadowHop.Game.Level;

/// <summary>Target for a "continue" button on a tutorial board; the boards close by themselves, so it does nothing.</summary>
public sealed class TutorialController : Behaviour
{
    public void ButtonContinue()
    {
    }
}
