using MeadowHop.Game.Menus;

namespace MeadowHop.Game.Hero;

internal sealed partial class Hero
{
    /// <summary>Hurts the hero once.</summary>
    public void TakeDamage()
    {
        heroSpeed = 0f;
        state = HeroState.TakeDamage;
        if (livesCurrent < 0) return;
        livesCurrent -= 1;
        FindBehaviour<LifeBar>()?.Refresh();
        // The hurt that takes the last life stays silent: the game-over sound follows.
        if (livesCurrent >= 0 && soundClips.Length > SoundHurt && HeroSound != null)
        {
            HeroSound.Clip = soundClips[SoundHurt];
            HeroSound.Play();
        }
        Begin(nameof(DelayBeforeFalling), DelayBeforeFalling());
    }

    /// <summary>Adds one life if below the maximum.</summary>
    public void TakeLife()
    {
        if (livesCurrent >= livesMax) return;
        livesCurrent += 1;
        FindBehaviour<LifeBar>()?.Refresh();
    }

    /// <summary>Puts the hero back at the respawn marker.</summary>
    public void ReturnToCheckPoint()
    {
        // Only the position changes: a hero that fell into a pit arrives still falling.
        if (lastCheckPoint != null) Object.Position = lastCheckPoint.Position;
        walkShare.Drop();
        if (HeroSprite != null) HeroSprite.Enabled = true;
        direction = false;
        state = HeroState.Idle;
    }

    /// <summary>Ends the game.</summary>
    public void HeroDeath()
    {
        if (HeroSprite != null) HeroSprite.Enabled = false;
        Find("GameOver")?.Get<GameOverController>()?.GameOver();
    }

    // The hurt: feet off, the dead-hero figure in place of the hero, then back at the marker or game over.
    private IEnumerator<Wait> DelayBeforeFalling()
    {
        var feet = Find("checkGround")?.Get<BoxCollider>();
        if (feet != null) feet.Enabled = false;
        yield return Wait.For(0.2f);

        if (HeroSprite != null) HeroSprite.Enabled = false;
        SceneObject? cloneDeadHero = deadHero != null ? Scene.Copy(deadHero, Object.Position, Object.Rotation) : null;
        yield return Wait.For(1.2f);

        var figure = cloneDeadHero?.Get<BoxCollider>();
        if (figure != null) figure.Enabled = false;
        yield return Wait.For(1.1f);

        Scene.Destroy(FindWithTag("DeadHero"));
        if (livesCurrent >= 0) ReturnToCheckPoint();
        else HeroDeath();
        if (feet != null) feet.Enabled = true;
    }

    // The hero's own components, taken here too when the damage comes before the first-frame hook filled them.
    private SpriteRenderer? HeroSprite => sprite ??= Get<SpriteRenderer>();
    private AudioSource? HeroSound => sound ??= Get<AudioSource>();
}
