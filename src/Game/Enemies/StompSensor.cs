namespace MeadowHop.Game.Enemies;

/// <summary>
/// The stomp test of an enemy's top sensor: the hero's feet in a small box (or circle) over its head stomp the enemy.
/// The three first kinds' sensors are these, run by their enemy's frame hook as their rules say; any other kind
/// takes a <see cref="StompSensor"/>, which runs the test itself.
/// </summary>
internal abstract class StompProbe : Behaviour
{
    protected StompProbe() { }

    /// <summary>A box probe of that width, 0.2 high, centred on the sensor.</summary>
    protected StompProbe(float width) => box = new Vector2(width, 0.2f);

    /// <summary>The layer of the hero's bottom collider; emptied after the first stomp.</summary>
    public LayerMask layerHeroBottom;
    /// <summary>The probe: a box of this size centred on the sensor, or, with a radius, a circle.</summary>
    public Vector2 box = new(1.0f, 0.2f);
    public float radius;
    public Enemy? enemy;

    /// <summary>The hero's feet in the probe, and no other stomp waiting for its bounce: the enemy dies.</summary>
    public void StompTest()
    {
        var physics = Scene.Physics;
        var found = radius > 0f
            ? physics.OverlapCircle(Object.Position2, radius, layerHeroBottom)
            : physics.OverlapBox(Object.Position2, box, 0f, layerHeroBottom);
        Stomp.Check(found, ref layerHeroBottom, enemy);
    }
}

/// <summary>A top sensor that runs its own stomp test every frame; nothing else needs to call it.</summary>
// After the enemies' own frame hooks, so the test sees where its enemy walked this frame.
[HookOrder(5)]
internal sealed class StompSensor : StompProbe
{
    public override void OnCreate() => enemy ??= GetOnSelfOrAncestor<Enemy>();

    public override void OnFrame() => StompTest();
}
