using MeadowHop.Game.Audio;

namespace MeadowHop.Game.Level;

/// <summary>A floating extra life that bobs up and down and is taken only when the hero lacks a life.</summary>
internal sealed class LifeItem : Behaviour
{
    /// <summary>Unused: the pick-up sound goes through the effects controller.</summary>
    public AudioSource? soundTakingLifeItem;
    /// <summary>How far below its resting height the item sinks, in world units.</summary>
    public float fallDistance = 0.2f;
    /// <summary>Signed step per frame, in world units; positive goes up.</summary>
    public float verticalSpeed = 0.01f;
    private float startY;
    private float endY;
    private Hero.Hero? hero;
    private SoundEffectsController? soundEffectsController;
    // Two hero colliders can touch the item in one step; it must give one life only.
    private bool taken;

    public float StartY => startY;
    public float EndY => endY;

    public override void OnCreate()
    {
        hero = Find("Hero")?.Get<Hero.Hero>();
        soundEffectsController = Find("Canvas")?.Get<SoundEffectsController>();
    }

    public override void OnFirstFrame()
    {
        startY = Object.Position.Y;
        endY = startY - fallDistance;
    }

    public override void OnFrame()
    {
        // Per frame on purpose: the item keeps bobbing under the pause menu.
        Object.Translate(0f, verticalSpeed);
        if (Object.Position.Y < endY && verticalSpeed < 0f) verticalSpeed = -verticalSpeed;
        if (Object.Position.Y > startY && verticalSpeed > 0f) verticalSpeed = -verticalSpeed;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || taken || hero == null) return;
        if (hero.livesCurrent >= hero.livesMax) return;
        taken = true;
        soundEffectsController?.playSoundLifeItem();
        other.Object.GetOnSelfOrAncestor<Hero.Hero>()?.TakeLife();
        Scene.Destroy(Object);
    }
}
