#pragma warning disable CS0169, CS0414 // the hooks that use these private fields arrive with the hero work
using MeadowHop.Platform;

namespace MeadowHop.Game.Hero;

/// <summary>The hero's feet: publishes whether they touch ground, plays the landing sound, holds the stomp flag.</summary>
public sealed class ScriptHeroCheckGround : Behaviour
{
    /// <summary>The hero's feet touch ground (process-wide).</summary>
    public static bool heroCheckGround = false;
    /// <summary>A stomp waits for its bounce (process-wide).</summary>
    public static bool heroHitEnemy = false;

    public LayerMask layerGround;
    private bool heroCheckGroundTemp = false;
    private AudioSource? fallSound;
    private AudioClip? fallClip;
}
