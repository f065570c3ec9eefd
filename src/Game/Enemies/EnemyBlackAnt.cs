using MeadowHop.Platform;

namespace MeadowHop.Game.Enemies;

/// <summary>The black ant: a faster walker that turns by its world sensor and ignores other enemies.</summary>
public sealed class EnemyBlackAnt : Behaviour
{
    public enum EnemyState { Walk = 0, Hit = 1, Death = 2 }

    private static readonly string[] StateNames = ["Walk", "Hit", "Death"];

    public float speed = 3.0f;
    public bool direction = true;
    public EnemyState state = EnemyState.Walk;
    private AnimationPlayer? anima;
    private SpriteRenderer? sprite;
    private RigidBody? rigBody;
    private EdgeCollider? edgeColl;
    private BoxCollider? boxColl;
    public TopEnemyBlackAnt? topEnemyBlackAnt;
    public AntCheckWorld? antCheckWorld;
    private Hero.Hero? hero;
    private AudioSource? soundHero;

    private bool deathBegun;

    internal Hero.Hero? HeroBehaviour => hero;
    internal AudioSource? HeroSound => soundHero;

    public override void OnCreate()
    {
        sprite = Get<SpriteRenderer>();
        anima = Get<AnimationPlayer>();
        rigBody = Get<RigidBody>();
        edgeColl = Get<EdgeCollider>();
        boxColl = GetOnSelfOrDescendant<HeroDeath>()?.Object.Get<BoxCollider>();
        var heroObject = Find("Hero");
        hero = heroObject?.Get<Hero.Hero>();
        soundHero = heroObject?.Get<AudioSource>();
    }

    public override void OnFirstFrame() => state = EnemyState.Walk;

    public override void OnFrame()
    {
        EnemyAnimation.Request(anima, StateNames[(int)state]);
        WalkStep();
        DeathStep();
        topEnemyBlackAnt!.Update_TopEnemyBlackAnt();
        antCheckWorld!.Update_AntCheckWorld();
    }

    private void WalkStep()
    {
        if (state != EnemyState.Walk) return;
        sprite!.FlipX = direction;
        Object.Translate((direction ? speed : -speed) * Time.FrameTime, 0f);
    }

    private void DeathStep()
    {
        if (state != EnemyState.Death || deathBegun) return;
        deathBegun = true;
        Begin(nameof(DelayBeforeFalling), DelayBeforeFalling());
    }

    private IEnumerator<Wait> DelayBeforeFalling()
    {
        boxColl!.Enabled = false;
        sprite!.SortingOrder = 10;
        rigBody!.GravityScale = 0f;
        yield return Wait.For(0.1f);
        edgeColl!.Enabled = false;
        yield return Wait.For(1.0f);
        rigBody.GravityScale = 1f;
        yield return Wait.For(1.5f);
        Scene.Destroy(Object);
    }
}
