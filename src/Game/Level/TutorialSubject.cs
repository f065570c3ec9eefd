namespace MeadowHop.Game.Level;

/// <summary>
/// Shuts a tutorial point for good once what its hint is about has left the level (its berry eaten): the point's
/// area is switched off, so the leaf closes as the hero leaves it and never opens over nothing again.
/// </summary>
internal sealed class TutorialSubject : Behaviour
{
    public SceneObject? subject;
    /// <summary>The point's own trigger area.</summary>
    public Collider? area;

    public override void OnPhysicsStep()
    {
        if (area is { Enabled: true } && subject is { IsDestroyed: true }) area.Enabled = false;
    }
}
