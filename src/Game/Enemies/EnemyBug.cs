/*
 * Walks the bug while its state is Walk and plays its death once the state is Death. Its direction
 * is turned from outside, by EnemyCheckVoid at edges and EnemyCheckWall on contact, while
 * HeroDeath puts it into Hit and back. OnFrame only acts on those two fields and then runs the top
 * sensor.
 */
namespace MeadowHop.Game.Enemies;

/// <summary>The walking bug: patrols, turns at edges, walls, flowers and other bugs, dies when stomped.</summary>
internal sealed class EnemyBug : Enemy<EnemyBug.EnemyState>
{
    public enum EnemyState { Walk = 0, Hit = 1, Death = 2 }

    public string enemyName = "Bug";
    public string? enemyStateName;
    public bool direction = true;
    public float speed = 1.5f;
    private AnimationPlayer? anima;
    private SpriteRenderer? sr_enemyBug;
    private BoxCollider? boxColl;
    private RigidBody? rigBody;
    public TopEnemyBug? topEnemyBug;
    public BoxCollider? box_Coll_heroDeath;
    private StepSequence? deathSteps;

    private readonly StateNames<EnemyState> stateNames = new();

    public override void OnCreate()
    {
        boxColl = Get<BoxCollider>();
        rigBody = Get<RigidBody>();
        sr_enemyBug = Get<SpriteRenderer>();
        anima = Get<AnimationPlayer>();
        FindHero();
        // The dying bug stops hurting at once, hangs for a moment in front of the scenery, then drops through the ground.
        deathSteps = EnemyDeath.Fall(this, sr_enemyBug!, rigBody!, 0.05f,
            () => box_Coll_heroDeath!.Enabled = false, () => boxColl!.Enabled = false);
    }

    public EnemyBug() : base(EnemyState.Walk, EnemyState.Hit, EnemyState.Death) => hurtHoldSeconds = 0.5f;

    public override int Heading => direction ? 1 : -1;
    public override float WalkSpeed { get => speed; set => speed = value; }
    public override string Label => "a " + enemyName;

    public override void OnFrame()
    {
        AnimationStep();
        WalkStep();
        DeathStep();
        topEnemyBug!.Update_TopEnemyBug();
    }

    private void AnimationStep()
    {
        // Unlike the ant, the bug makes its animation name from enemyName and state and leaves
        // animationStates alone. Request compares names by reference, so an equal string built
        // anew each frame would miss that shortcut and reach Play again.
        enemyStateName = stateNames.Of(enemyName, state);
        EnemyAnimation.Request(anima, enemyStateName);
    }

    private void WalkStep()
    {
        // In Hit the bug stands still, for the 0.5 s of hurtHoldSeconds, until HurtOver returns it
        // to Walk.
        if (state == EnemyState.Walk) WalkOn(sr_enemyBug!, direction, speed);
    }

    private void DeathStep()
    {
        // Reached every frame while the bug is dying; DieOnce lets only the first call start the
        // steps.
        if (state == EnemyState.Death) DieOnce(deathSteps!);
    }
}
