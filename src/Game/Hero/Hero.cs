#pragma warning disable CS0169, CS0414 // the hooks that use these private fields arrive with the hero work
using MeadowHop.Platform;

namespace MeadowHop.Game.Hero;

/// <summary>The player's character: walking, jumping, the ground flag, the stomp bounce and the animation.</summary>
// Damage, lives and the respawn live in Hero.Damage.cs.
public sealed partial class Hero : Behaviour
{
    public enum HeroState { Idle = 0, Walk = 1, Jump = 2, Fall = 3, Hit = 4, TakeDamage = 5, WinJumping = 6 }

    /// <summary>Indices into <see cref="soundClips"/>.</summary>
    public const int SoundWalk = 0, SoundJump = 1, SoundLanding = 2, SoundStomp = 3, SoundHurt = 4;

    public int livesMax = 7;
    public int livesCurrent = 3;
    public float heroSpeedMax = 4.0f;
    public float heroSpeedIncrease = 0.05f;
    public float heroSpeed = 0f;
    public float heroSpeedX = 0f;
    public float jumpImpuls = 7.0f;
    public bool direction = false;
    public bool isGrounded = false;
    public bool deathOfEnemy = false;
    public bool isControll = true;
    private RigidBody? rigidBody;
    private SpriteRenderer? sprite;
    private AnimationPlayer? anima;
    private AudioSource? sound;
    public AudioClip[] soundClips = [];
    public HeroState state = HeroState.Idle;
    public SceneObject? lastCheckPoint;
    public int numberOfCheckPoint = 0;
    public SceneObject? deadHero;
}
