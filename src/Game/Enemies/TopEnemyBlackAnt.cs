namespace MeadowHop.Game.Enemies;

/// <summary>The ant's top sensor: the stomp test over a box a little wider than the bug's.</summary>
internal sealed class TopEnemyBlackAnt() : StompProbe(width: 1.2f)
{
    public EnemyBlackAnt? enemyBlackAnt;

    public override void OnCreate() => enemy = enemyBlackAnt = GetOnSelfOrAncestor<EnemyBlackAnt>();

    /// <summary>The stomp test; the ant's frame hook runs it.</summary>
    public void Update_TopEnemyBlackAnt() => StompTest();
}
