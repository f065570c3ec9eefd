using MeadowHop.Platform;

namespace MeadowHop.Game.Hero;

public sealed partial class Hero
{
    /// <summary>Hurts the hero once.</summary>
    public void TakeDamage()
    {
    }

    /// <summary>Adds one life if below the maximum.</summary>
    public void TakeLife()
    {
    }

    /// <summary>Puts the hero back at the respawn marker.</summary>
    public void ReturnToCheckPoint()
    {
    }

    /// <summary>Ends the game.</summary>
    public void HeroDeath()
    {
    }
}
