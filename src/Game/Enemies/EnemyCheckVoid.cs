namespace MeadowHop.Game.Enemies;

/// <summary>The bug's edge sensor: two probes below its front corners turn it back from a platform's edge.</summary>
internal sealed class EnemyCheckVoid : Behaviour
{
    private const float ProbeRadius = 0.05f;
    private static readonly Vector2 LeftProbe = new(-0.5f, -0.5f);
    private static readonly Vector2 RightProbe = new(0.5f, -0.5f);

    public LayerMask layerGround;
    public EnemyBug? enemyBug;

    public override void OnCreate() => enemyBug = GetOnSelfOrAncestor<EnemyBug>();

    public override void OnPhysicsStep()
    {
        var at = Object.Position2;
        if (Scene.Physics.OverlapCircle(at + LeftProbe, ProbeRadius, layerGround) == null)
        {
            enemyBug!.direction = true;
            return;
        }
        if (Scene.Physics.OverlapCircle(at + RightProbe, ProbeRadius, layerGround) == null)
            enemyBug!.direction = false;
    }
}
