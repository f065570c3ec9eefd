/*
 * Turns touches on three on-screen buttons into walking and jumping. The walk handlers only set or
 * clear the shared direction flags in Global, while a jump acts on the hero's body directly. The
 * first frame must run before a jump can work, because it looks up the hero and keeps the parts a
 * jump needs.
 */
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Hero;

/// <summary>The on-screen left, right and jump buttons of a touch build.</summary>
internal sealed class TouchController : Behaviour
{
    public SceneObject? touchButtonLeft;
    public SceneObject? touchButtonRight;
    public SceneObject? touchButtonJump;
    private RigidBody? heroRigBody;
    private float heroJumpImpuls;
    private AudioSource? jumpSound;
    private AudioClip? jumpClip;
    // Opaque, so the level never shows through a button the thumb rests on.
    public Colour unpressedButtonColor = new(1f, 1f, 1f, 1f);
    public Colour pressedButtonColor = new(1f, 0.9f, 0.45f, 1f);
    private HeroBehaviour? heroScript;

    public override void OnFirstFrame()
    {
        Paint(touchButtonLeft, unpressedButtonColor);
        Paint(touchButtonRight, unpressedButtonColor);
        Paint(touchButtonJump, unpressedButtonColor);
        var hero = Find("Hero");
        var script = hero?.Get<HeroBehaviour>();
        if (hero == null || script == null) return;
        // Read once here, so a later change to the hero's jumpImpuls does not reach this button.
        heroJumpImpuls = script.jumpImpuls;
        heroRigBody = hero.Get<RigidBody>();
        jumpSound = hero.Get<AudioSource>();
        if (script.soundClips.Length > HeroBehaviour.SoundJump) jumpClip = script.soundClips[HeroBehaviour.SoundJump];
        if (jumpSound != null) jumpSound.Clip = jumpClip;
        // Stays null when the hero or its script is not found, which makes TouchEnterJump return
        // early; the walk buttons work regardless.
        heroScript = script;
    }

    public void TouchEnterLeft() => Global.isPressedLeft = Hold(touchButtonLeft, true);
    public void TouchExitLeft() => Global.isPressedLeft = Hold(touchButtonLeft, false);
    public void TouchEnterRight() => Global.isPressedRight = Hold(touchButtonRight, true);
    public void TouchExitRight() => Global.isPressedRight = Hold(touchButtonRight, false);

    public void TouchEnterJump()
    {
        // A refused press is dropped, not remembered: a touch in mid-air neither jumps on landing
        // nor colours the button.
        if (!ScriptHeroCheckGround.heroCheckGround || heroScript == null || heroScript.state == HeroBehaviour.HeroState.TakeDamage) return;
        heroRigBody?.AddImpulse(new System.Numerics.Vector2(0f, heroJumpImpuls));
        Paint(touchButtonJump, pressedButtonColor);
        if (jumpSound == null) return;
        // Set before every play because the landing sound puts its own clip on the source it
        // finds, which may be this one.
        jumpSound.Clip = jumpClip;
        jumpSound.Play();
    }

    public void TouchExitJump() => Paint(touchButtonJump, unpressedButtonColor);

    /// <summary>Shows a walk button held or let go; returns whether it is held, for its direction flag.</summary>
    private bool Hold(SceneObject? button, bool held)
    {
        Paint(button, held ? pressedButtonColor : unpressedButtonColor);
        return held;
    }

    private static void Paint(SceneObject? button, Colour colour)
    {
        var image = button?.Get<UiImage>();
        if (image != null) image.Colour = colour;
    }
}
