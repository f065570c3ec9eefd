using MeadowHop.Game.Audio;

namespace MeadowHop.Game.Level;

/// <summary>A post the hero activates by walking through it; from then on the hero respawns here.</summary>
internal sealed class CheckPoint : Behaviour
{
    /// <summary>The level's own number for the post; kept for level makers, the game never reads it.</summary>
    public int numberOfCheckPoint = 0;
    /// <summary>Activated already; a post placed with this set never activates.</summary>
    public bool isChecked = false;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || isChecked) return;
        isChecked = true;
        Find("Canvas")?.Get<SoundEffectsController>()?.playSoundActiveCheckPoint();
        var anim = Get<AnimationPlayer>();
        if (anim != null && anim.HasState("ActiveCheckPoint")) anim.Play("ActiveCheckPoint");
        var hero = other.Object.GetOnSelfOrAncestor<Hero.Hero>();
        if (hero == null) return;
        hero.numberOfCheckPoint += 1;
        // The last post touched wins, wherever it stands in the level.
        if (hero.lastCheckPoint != null) hero.lastCheckPoint.Position = Object.Position;
    }
}
