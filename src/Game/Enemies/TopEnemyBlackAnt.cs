namespace MeadowHop.Game.Enemies;

/// <summary>The ant's top sensor: the stomp test over a box a little wider than the bug's.</summary>
public sealed class TopEnemyBlackAnt : StompProbe
{
    public EnemyBlackAnt? enemyBlackAnt;

    public TopEnemyBlackAnt() => box = new Vector2(1.2f, 0.2f);

    public override void OnCreate()
    {
        enemyBlackAnt = GetOnSelfOrAncestor<EnemyBlackAnt>();
        enemy = enemyBlackAnt;
    }

    /// <summary>The stomp test; the ant's frame hook runs it.</summary>
    public void Update_TopEnemyBlackAnt() => StompTest();
}
