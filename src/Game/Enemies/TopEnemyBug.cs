using System.Numerics;
using MeadowHop.Platform;

namespace MeadowHop.Game.Enemies;

/// <summary>The bug's top sensor: finds the hero's bottom collider in a small box above the bug.</summary>
public sealed class TopEnemyBug : Behaviour
{
    private static readonly Vector2 StompBox = new(1.0f, 0.2f);

    public LayerMask layerHeroBottom;
    public EnemyBug? enemyBug;

    public override void OnCreate() => enemyBug = GetOnSelfOrAncestor<EnemyBug>();

    /// <summary>The stomp test; the bug's frame hook runs it, last.</summary>
    public void Update_TopEnemyBug() => Stomp.Check(Scene.Physics.OverlapBox(Object.Position2, StompBox, 0f, layerHeroBottom), ref layerHeroBottom, enemyBug);
}
