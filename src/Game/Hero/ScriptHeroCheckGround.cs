namespace MeadowHop.Game.Hero;

/// <summary>The hero's feet: publishes whether they touch ground, plays the landing sound, holds the stomp flag.</summary>
internal sealed class ScriptHeroCheckGround : Behaviour
{
    /// <summary>The hero's feet touch ground (process-wide).</summary>
    public static bool heroCheckGround = false;
    /// <summary>A stomp waits for its bounce (process-wide).</summary>
    public static bool heroHitEnemy = false;

    public LayerMask layerGround;
    private bool heroCheckGroundTemp = false;
    private AudioSource? fallSound;
    private AudioClip? fallClip;

    /// <summary>Radius of the probe at the feet, in world units.</summary>
    public const float ProbeRadius = 0.005f;

    /// <summary>Whether walkable ground lies within <paramref name="reach"/> straight down from the feet.</summary>
    public bool GroundWithin(float reach)
    {
        var p = Object.Position;
        var centre = new System.Numerics.Vector2(p.X, p.Y - reach / 2f);
        return Scene.Physics.OverlapBox(centre, new System.Numerics.Vector2(2f * ProbeRadius, reach), 0f, layerGround) != null;
    }

    public override void OnFirstFrame()
    {
        fallSound = GetOnSelfOrAncestor<AudioSource>();
        var hero = GetOnSelfOrAncestor<Hero>();
        if (hero != null && hero.soundClips.Length > Hero.SoundLanding) fallClip = hero.soundClips[Hero.SoundLanding];
        if (fallSound != null) fallSound.Clip = fallClip;
    }

    public override void OnFrame() => CheckGround();

    private void CheckGround()
    {
        var p = Object.Position;
        heroCheckGround = Scene.Physics.OverlapCircle(new System.Numerics.Vector2(p.X, p.Y), ProbeRadius, layerGround) != null;
        FallingSound();
        heroCheckGroundTemp = heroCheckGround;
    }

    private void FallingSound()
    {
        if (!heroCheckGround || heroCheckGroundTemp || fallSound == null) return;
        fallSound.Clip = fallClip;
        fallSound.Play();
    }

    /// <summary>Both flags back to their start values, as in a fresh process (tests).</summary>
    public static void ResetForNewProcess()
    {
        heroCheckGround = false;
        heroHitEnemy = false;
    }
}
