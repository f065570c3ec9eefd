using MeadowHop.Platform;

namespace MeadowHop.Game.Enemies;

/// <summary>The walking bug: patrols, turns at edges, walls, flowers and other bugs, dies when stomped.</summary>
public sealed class EnemyBug : Enemy
{
    public enum EnemyState { Walk = 0, Hit = 1, Death = 2 }

    public string enemyName = "Bug";
    public string? enemyStateName;
    public bool direction = true;
    public float speed = 1.5f;
    public EnemyState state = EnemyState.Walk;
    private AnimationPlayer? anima;
    private SpriteRenderer? sr_enemyBug;
    private BoxCollider? boxColl;
    private RigidBody? rigBody;
    public TopEnemyBug? topEnemyBug;
    public BoxCollider? box_Coll_heroDeath;

    private readonly StateNames<EnemyState> stateNames = new();

    public override void OnCreate()
    {
        boxColl = Get<BoxCollider>();
        rigBody = Get<RigidBody>();
        sr_enemyBug = Get<SpriteRenderer>();
        anima = Get<AnimationPlayer>();
        FindHero();
    }

    public EnemyBug() => hurtHoldSeconds = 0.5f;

    public override void HurtHero() => state = EnemyState.Hit;
    public override void HurtOver() => state = EnemyState.Walk;
    public override void Stomped() => state = EnemyState.Death;

    public override void OnFirstFrame() => state = EnemyState.Walk;

    public override void OnFrame()
    {
        AnimationStep();
        WalkStep();
        DeathStep();
        topEnemyBug!.Update_TopEnemyBug();
    }

    private void AnimationStep()
    {
        enemyStateName = stateNames.Of(enemyName, state);
        EnemyAnimation.Request(anima, enemyStateName);
    }

    private void WalkStep()
    {
        if (state == EnemyState.Walk) WalkOn(sr_enemyBug!, direction, speed);
    }

    private void DeathStep()
    {
        if (state != EnemyState.Death) return;
        // The dying bug stops hurting at once, hangs for a moment in front of the scenery, then drops through the ground.
        DieOnce(() => EnemyDeath.Fall(this, sr_enemyBug!, rigBody!, 0.05f,
            () => box_Coll_heroDeath!.Enabled = false, () => boxColl!.Enabled = false));
    }
}
