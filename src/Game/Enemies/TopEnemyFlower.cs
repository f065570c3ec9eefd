using MeadowHop.Platform;

namespace MeadowHop.Game.Enemies;

/// <summary>The flower's top sensor: the stomp test over a small circle on the flower's head.</summary>
public sealed class TopEnemyFlower : Behaviour
{
    private const float StompRadius = 0.3f;

    public LayerMask layerHeroBottom;
    public EnemyFlower? enemyFlower;

    public override void OnCreate() => enemyFlower = GetOnSelfOrAncestor<EnemyFlower>();

    /// <summary>The stomp test; the flower's frame hook runs it.</summary>
    public void Update_TopEnemyFlower() => Stomp.Check(Scene.Physics.OverlapCircle(Object.Position2, StompRadius, layerHeroBottom), ref layerHeroBottom, enemyFlower);
}
