namespace MeadowHop.Game.Enemies;

/// <summary>The ant's world sensor: four probes turn it at walls (upper pair) and at edges (lower pair).</summary>
internal sealed class AntCheckWorld : Behaviour
{
    private const float ProbeRadius = 0.05f;
    private static readonly Vector2 UpperLeft = new(-0.4f, 0.2f);
    private static readonly Vector2 UpperRight = new(0.4f, 0.2f);
    private static readonly Vector2 LowerLeft = new(-0.5f, 0f);
    private static readonly Vector2 LowerRight = new(0.5f, 0f);

    public LayerMask ground;
    public EnemyBlackAnt? enemyBlackAnt;

    public override void OnCreate() => enemyBlackAnt = GetOnSelfOrAncestor<EnemyBlackAnt>();

    /// <summary>The world test; the ant's frame hook runs it in every state. Each rule sees what the one before left.</summary>
    public void Update_AntCheckWorld()
    {
        var ant = enemyBlackAnt!;
        var at = Object.Position2;
        if (Probe(at + UpperLeft) && !ant.direction) ant.direction = true;
        if (Probe(at + UpperRight) && ant.direction) ant.direction = false;
        if (!Probe(at + LowerLeft) && !ant.direction) ant.direction = true;
        if (!Probe(at + LowerRight) && ant.direction) ant.direction = false;
    }

    private bool Probe(Vector2 point) => Scene.Physics.OverlapCircle(point, ProbeRadius, ground) != null;
}
