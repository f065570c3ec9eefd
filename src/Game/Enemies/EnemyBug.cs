using MeadowHop.Platform;

namespace MeadowHop.Game.Enemies;

/// <summary>The walking bug: patrols, turns at edges, walls, flowers and other bugs, dies when stomped.</summary>
public sealed class EnemyBug : Behaviour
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
    public Hero.Hero? hero;
    public AudioSource? soundHero;

    private bool deathBegun;
    private readonly StateNames<EnemyState> stateNames = new();

    public override void OnCreate()
    {
        boxColl = Get<BoxCollider>();
        rigBody = Get<RigidBody>();
        sr_enemyBug = Get<SpriteRenderer>();
        anima = Get<AnimationPlayer>();
        var heroObject = Find("Hero");
        hero = heroObject?.Get<Hero.Hero>();
        soundHero = heroObject?.Get<AudioSource>();
    }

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
        if (state != EnemyState.Walk) return;
        sr_enemyBug!.FlipX = direction;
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
        // The dying bug stops hurting at once, hangs for a moment in front of the scenery, then drops through the ground.
        box_Coll_heroDeath!.Enabled = false;
        sr_enemyBug!.SortingOrder = 10;
        rigBody!.GravityScale = 0f;
        yield return Wait.For(0.05f);
        boxColl!.Enabled = false;
        yield return Wait.For(1.0f);
        rigBody.GravityScale = 1f;
        yield return Wait.For(1.5f);
        Scene.Destroy(Object);
    }
}
