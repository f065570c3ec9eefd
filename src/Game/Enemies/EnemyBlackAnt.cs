/*
 * Runs the ant from one frame hook: animation, walk, death, then its two sensors, which have no
 * frame hook of their own here. The sensors and the damage zone steer it from outside by writing
 * direction and state, and the next frame acts on what they left.
 */
namespace MeadowHop.Game.Enemies;

/// <summary>The black ant: a faster walker that turns by its world sensor and ignores other enemies.</summary>
internal sealed class EnemyBlackAnt : Enemy<EnemyBlackAnt.EnemyState>
{
    public enum EnemyState { Walk = 0, Hit = 1, Death = 2 }

    public float speed = 3.0f;
    public bool direction = true;
    private AnimationPlayer? anima;
    private SpriteRenderer? sprite;
    private RigidBody? rigBody;
    private EdgeCollider? edgeColl;
    private BoxCollider? boxColl;
    public TopEnemyBlackAnt? topEnemyBlackAnt;
    public AntCheckWorld? antCheckWorld;
    private StepSequence? deathSteps;

    public EnemyBlackAnt() : base(EnemyState.Walk, EnemyState.Hit, EnemyState.Death)
    {
        hurtHoldSeconds = 1.2f;
        // Ants ride the mushroom rings as the hero does.
        travels = true;
    }

    public override int Heading => direction ? 1 : -1;
    public override float WalkSpeed { get => speed; set => speed = value; }
    public override string Label => "an ant";

    public override void OnCreate()
    {
        sprite = Get<SpriteRenderer>();
        anima = Get<AnimationPlayer>();
        rigBody = Get<RigidBody>();
        edgeColl = Get<EdgeCollider>();
        boxColl = GetOnSelfOrDescendant<HeroDeath>()?.Object.Get<BoxCollider>();
        FindHero();
        // Built once here and started by DieOnce. The damage zone's box goes off at once and the
        // edge collider after 0.1 s; the ant is destroyed 0.1 + 1.0 + 1.5 = 2.6 s after the start.
        deathSteps = EnemyDeath.Fall(this, sprite!, rigBody!, 0.1f, () => boxColl!.Enabled = false, () => edgeColl!.Enabled = false);
    }

    /// <summary>
    /// The world sensor runs after the walk, so a turn it orders moves the ant from the next frame
    /// on.
    /// </summary>
    public override void OnFrame()
    {
        Animate(anima);
        WalkStep();
        DeathStep();
        topEnemyBlackAnt!.Update_TopEnemyBlackAnt();
        antCheckWorld!.Update_AntCheckWorld();
    }

    private void WalkStep()
    {
        if (state == EnemyState.Walk) WalkOn(sprite!, direction, speed);
    }

    private void DeathStep()
    {
        if (state == EnemyState.Death) DieOnce(deathSteps!);
    }
}
