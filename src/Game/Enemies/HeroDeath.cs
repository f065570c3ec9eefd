namespace MeadowHop.Game.Enemies;

/// <summary>
/// The hero contact sensor on every area that hurts: death lines and enemies' damage zones. The zones carry the
/// tags below for whoever looks for them; which enemy a zone belongs to is the enemy behaviour above it.
/// </summary>
internal sealed class HeroDeath : Behaviour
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
        // A death line hurts and is done; an enemy's zone also holds the enemy in its hurt pose for its own time.
        var enemy = GetOnSelfOrAncestor<Enemy>();
        if (enemy == null) hero.TakeDamage();
        else Begin(nameof(HitHero), HitHero(enemy));
    }

    // The sequence hurts in its first step, so the hero is already in TakeDamage when the trigger hook returns.
    private IEnumerator<Wait> HitHero(Enemy enemy)
    {
        heroScript!.TakeDamage();
        enemy.HurtHero();
        yield return Wait.For(enemy.hurtHoldSeconds);
        enemy.HurtOver();
    }
}
