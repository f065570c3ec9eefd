namespace MeadowHop.Game.Enemies;

/// <summary>The flower's top sensor: the stomp test over a small circle on the flower's head.</summary>
internal sealed class TopEnemyFlower : StompProbe
{
    public EnemyFlower? enemyFlower;

    public TopEnemyFlower() => radius = 0.3f;

    public override void OnCreate()
    {
        enemyFlower = GetOnSelfOrAncestor<EnemyFlower>();
        enemy = enemyFlower;
    }

    /// <summary>The stomp test; the flower's frame hook runs it.</summary>
    public void Update_TopEnemyFlower() => StompTest();
}
