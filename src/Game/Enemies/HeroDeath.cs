using MeadowHop.Platform;

namespace MeadowHop.Game.Enemies;

/// <summary>
/// The hero contact sensor on every area that hurts: death lines and enemies' damage zones. The tag of its own
/// object says which kind of area it is.
/// </summary>
public sealed class HeroDeath : Behaviour
{
    public const string DeathLineTag = "DeathLine";
    public const string FromBugTag = "HeroDeathFromEnemyBug";
    public const string FromFlowerTag = "HeroDeathFromEnemyFlower";
    public const string FromBlackAntTag = "HeroDeathFromEnemyBlackAnt";

    private Hero.Hero? heroScript;

    public override void OnCreate() => heroScript = Find("Hero")?.Get<Hero.Hero>();

    public override void OnTriggerEnter(Collider other)
    {
        var hero = heroScript!;
        if (other.Tag != "Player" || hero.state == Hero.Hero.HeroState.TakeDamage) return;
        var own = Object.Tag;
        if (own == DeathLineTag)
        {
            hero.TakeDamage();
            return;
        }
        // Each sequence hurts in its first step, so the hero is already in TakeDamage when this hook returns.
        if (own == FromBugTag && hero.state != Hero.Hero.HeroState.TakeDamage)
            Begin(nameof(HitHeroFromEnemyBug), HitHeroFromEnemyBug());
        if (own == FromFlowerTag && hero.state != Hero.Hero.HeroState.TakeDamage)
            Begin(nameof(HitHeroFromEnemyFlower), HitHeroFromEnemyFlower());
        if (own == FromBlackAntTag && hero.state != Hero.Hero.HeroState.TakeDamage)
            Begin(nameof(HitHeroFromEnemyBlackAnt), HitHeroFromEnemyBlackAnt());
    }

    private IEnumerator<Wait> HitHeroFromEnemyBug()
    {
        heroScript!.TakeDamage();
        GetOnSelfOrAncestor<EnemyBug>()!.state = EnemyBug.EnemyState.Hit;
        yield return Wait.For(0.5f);
        GetOnSelfOrAncestor<EnemyBug>()!.state = EnemyBug.EnemyState.Walk;
    }

    private IEnumerator<Wait> HitHeroFromEnemyFlower()
    {
        heroScript!.TakeDamage();
        GetOnSelfOrAncestor<EnemyFlower>()!.state = EnemyFlower.EnemyState.Hit;
        yield return Wait.For(1.5f);
        GetOnSelfOrAncestor<EnemyFlower>()!.state = EnemyFlower.EnemyState.Idle;
    }

    private IEnumerator<Wait> HitHeroFromEnemyBlackAnt()
    {
        heroScript!.TakeDamage();
        GetOnSelfOrAncestor<EnemyBlackAnt>()!.state = EnemyBlackAnt.EnemyState.Hit;
        yield return Wait.For(1.2f);
        GetOnSelfOrAncestor<EnemyBlackAnt>()!.state = EnemyBlackAnt.EnemyState.Walk;
    }
}
