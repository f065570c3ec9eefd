using System.Numerics;
using MeadowHop.Platform;

namespace MeadowHop.Game.Enemies;

/// <summary>The ant's top sensor: the stomp test over a box a little wider than the bug's.</summary>
public sealed class TopEnemyBlackAnt : Behaviour
{
    private static readonly Vector2 StompBox = new(1.2f, 0.2f);

    public LayerMask layerHeroBottom;
    public EnemyBlackAnt? enemyBlackAnt;

    public override void OnCreate() => enemyBlackAnt = GetOnSelfOrAncestor<EnemyBlackAnt>();

    /// <summary>The stomp test; the ant's frame hook runs it.</summary>
    public void Update_TopEnemyBlackAnt() => Stomp.Check(Scene.Physics.OverlapBox(Object.Position2, StompBox, 0f, layerHeroBottom), ref layerHeroBottom, enemyBlackAnt);
}
