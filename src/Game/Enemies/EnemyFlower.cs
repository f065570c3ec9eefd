namespace MeadowHop.Game.Enemies;

/// <summary>The flower: stands still, hurts on contact, dies when stomped and tells the hero so.</summary>
internal sealed class EnemyFlower : Enemy<EnemyFlower.EnemyState>
{
    public enum EnemyState { Idle = 0, Hit = 1, Death = 2 }

    private SpriteRenderer? sr;
    private RigidBody? rigBody;
    private BoxCollider? boxColl;
    private BoxCollider? boxColl_heroDeath;
    private AnimationPlayer? anima;
    public TopEnemyFlower? topEnemyFlower;
    private StepSequence? deathSteps;

    public EnemyFlower() : base(EnemyState.Idle, EnemyState.Hit, EnemyState.Death) => hurtHoldSeconds = 1.5f;

    public override string Label => "a flower";

    public override void OnCreate()
    {
        sr = Get<SpriteRenderer>();
        rigBody = Get<RigidBody>();
        boxColl = Get<BoxCollider>();
        boxColl_heroDeath = GetOnSelfOrDescendant<HeroDeath>()?.Object.Get<BoxCollider>();
        anima = Get<AnimationPlayer>();
        FindHero();
        // Unlike the walkers, the flower's jaws stay dangerous for the first moment of its death.
        deathSteps = EnemyDeath.Fall(this, sr!, rigBody!, 0.05f,
            () => { }, () => { boxColl!.Enabled = false; boxColl_heroDeath!.Enabled = false; });
    }

    public override void OnFrame()
    {
        Animate(anima);
        DeathStep();
        topEnemyFlower!.Update_TopEnemyFlower();
    }

    private void DeathStep()
    {
        if (state != EnemyState.Death) return;
        hero!.deathOfEnemy = true;
        DieOnce(deathSteps!);
    }
}
