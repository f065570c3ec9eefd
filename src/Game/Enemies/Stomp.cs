using MeadowHop.Game.Hero;

namespace MeadowHop.Game.Enemies;

/// <summary>The stomp test every top sensor runs on what its probe found over the enemy's head.</summary>
internal static class Stomp
{
    /// <summary>
    /// The hero's feet in the probe, and no other stomp waiting for its bounce: the enemy dies, the stomp sound
    /// plays, and the emptied mask keeps this enemy from being stomped twice.
    /// </summary>
    public static void Check(Collider? found, ref LayerMask layerHeroBottom, Enemy? enemy)
    {
        if (found == null || ScriptHeroCheckGround.heroHitEnemy || enemy == null) return;
        layerHeroBottom = LayerMask.None;
        ScriptHeroCheckGround.heroHitEnemy = true;
        enemy.Stomped();
        enemy.EnsureHero();
        PlaySound(enemy.hero, enemy.soundHero);
    }

    /// <summary>Plays the hero's stomp clip through the hero's own audio source.</summary>
    public static void PlaySound(Hero.Hero? hero, AudioSource? soundHero)
    {
        if (hero == null || soundHero == null || hero.soundClips.Length <= Hero.Hero.SoundStomp) return;
        soundHero.Clip = hero.soundClips[Hero.Hero.SoundStomp];
        soundHero.Play();
    }
}
