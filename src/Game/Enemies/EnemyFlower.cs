using MeadowHop.Platform;

namespace MeadowHop.Game.Enemies;

/// <summary>The flower: stands still, hurts on contact, dies when stomped and tells the hero so.</summary>
public sealed class EnemyFlower : Behaviour
{
    public enum EnemyState { Idle = 0, Hit = 1, Death = 2 }

    private static readonly string[] StateNames = ["EnemyFlowerIdle", "EnemyFlowerHit", "EnemyFlowerDeath"];

    public EnemyState state = EnemyState.Idle;
    private SpriteRenderer? sr;
    private RigidBody? rigBody;
    private BoxCollider? boxColl;
    private BoxCollider? boxColl_heroDeath;
    private AnimationPlayer? anima;
    public TopEnemyFlower? topEnemyFlower;
    private Hero.Hero? hero;
    private AudioSource? soundHero;

    private bool deathBegun;

    internal Hero.Hero? HeroBehaviour => hero;
    internal AudioSource? HeroSound => soundHero;

    public override void OnCreate()
    {
        sr = Get<SpriteRenderer>();
        rigBody = Get<RigidBody>();
        boxColl = Get<BoxCollider>();
        boxColl_heroDeath = GetOnSelfOrDescendant<HeroDeath>()?.Object.Get<BoxCollider>();
        anima = Get<AnimationPlayer>();
        var heroObject = Find("Hero");
        hero = heroObject?.Get<Hero.Hero>();
        soundHero = heroObject?.Get<AudioSource>();
    }

    public override void OnFirstFrame() => state = EnemyState.Idle;

    public override void OnFrame()
    {
        EnemyAnimation.Request(anima, StateNames[(int)state]);
        DeathStep();
        topEnemyFlower!.Update_TopEnemyFlower();
    }

    private void DeathStep()
    {
        if (state != EnemyState.Death) return;
        hero!.deathOfEnemy = true;
        if (deathBegun) return;
        deathBegun = true;
        Begin(nameof(DelayBeforeFalling), DelayBeforeFalling());
    }

    private IEnumerator<Wait> DelayBeforeFalling()
    {
        // Unlike the walkers, the flower's jaws stay dangerous for the first moment of its death.
        sr!.SortingOrder = 10;
        rigBody!.GravityScale = 0f;
        yield return Wait.For(0.05f);
        boxColl!.Enabled = false;
        boxColl_heroDeath!.Enabled = false;
        yield return Wait.For(1.0f);
        rigBody.GravityScale = 1f;
        yield return Wait.For(1.5f);
        Scene.Destroy(Object);
    }
}
