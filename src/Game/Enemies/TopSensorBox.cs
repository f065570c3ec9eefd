namespace MeadowHop.Game.Enemies;

/// <summary>
/// A walker's top sensor: the stomp test over a box 0.2 high, centred on the sensor, as wide as the walker asks.
/// It has no frame hook of its own; the walker's frame hook runs the test.
/// </summary>
public abstract class TopSensorBox(float width) : Behaviour
{
    private readonly Vector2 stompBox = new(width, 0.2f);

    public LayerMask layerHeroBottom;

    /// <summary>Runs the stomp test for the walker the sensor sits on.</summary>
    protected void StompTest(Enemy? walker) =>
        Stomp.Check(Scene.Physics.OverlapBox(Object.Position2, stompBox, 0f, layerHeroBottom), ref layerHeroBottom, walker);
}
