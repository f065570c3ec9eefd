namespace MeadowHop.Game.Enemies;

/// <summary>The bug's top sensor: finds the hero's bottom collider in a box 1.0 wide above the bug.</summary>
internal sealed class TopEnemyBug() : StompProbe(width: 1.0f)
{
    public EnemyBug? enemyBug;

    public override void OnCreate() => enemy = enemyBug = GetOnSelfOrAncestor<EnemyBug>();

    /// <summary>The stomp test; the bug's frame hook runs it, last.</summary>
    public void Update_TopEnemyBug() => StompTest();
}
