using MeadowHop.Platform;

namespace MeadowHop.Game.Enemies;

internal static class Stomp
{
    /// <summary>Plays the hero's stomp clip through the hero's own audio source.</summary>
    public static void PlaySound(Hero.Hero? hero, AudioSource? soundHero)
    {
        if (hero == null || soundHero == null || hero.soundClips.Length <= Hero.Hero.SoundStomp) return;
        soundHero.Clip = hero.soundClips[Hero.Hero.SoundStomp];
        soundHero.Play();
    }
}
