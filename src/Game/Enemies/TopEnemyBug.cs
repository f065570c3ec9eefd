namespace MeadowHop.Game.Enemies;

/// <summary>The bug's top sensor: finds the hero's bottom collider in a box 1.0 wide above the bug.</summary>
public sealed class TopEnemyBug : StompProbe
{
    public EnemyBug? enemyBug;

    public TopEnemyBug() => box = new Vector2(1.0f, 0.2f);

    public override void OnCreate()
    {
        enemyBug = GetOnSelfOrAncestor<EnemyBug>();
        enemy = enemyBug;
    }

    /// <summary>The stomp test; the bug's frame hook runs it, last.</summary>
    public void Update_TopEnemyBug() => StompTest();
}
