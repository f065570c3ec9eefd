using MeadowHop.Game.Controls;

namespace MeadowHop.Game.Hero;

/// <summary>The player's character: walking, jumping, the ground flag, the stomp bounce and the animation.</summary>
// Damage, lives and the respawn live in Hero.Damage.cs.
internal sealed partial class Hero : Behaviour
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
    private readonly JumpAssist jumpAssist = new();
    private readonly WalkShare walkShare = new();
    private ScriptHeroCheckGround? feet;
    // With forgiving jumps: ground has stayed within reach under the feet since they last touched it.
    private bool descending;
    /// <summary>How far under the feet ground still counts for a jump while walking down a slope: a 1:1 slope at 60 fps leaves up to 0.40.</summary>
    public const float DescentReach = 0.45f;
    /// <summary>False on a player's own map, which reads the stored lives but never writes them.</summary>
    public bool storesLives = true;

    public override void OnFirstFrame()
    {
        rigidBody = Get<RigidBody>();
        sprite = Get<SpriteRenderer>();
        anima = Get<AnimationPlayer>();
        sound = Get<AudioSource>();
        feet = Object.GetOnSelfOrDescendant<ScriptHeroCheckGround>();
        if (Settings.HasKey(SettingKeys.Lives)) livesCurrent = StoredLives(Settings);
        else if (storesLives) Settings.SetInt(SettingKeys.Lives, livesCurrent);
    }

    /// <summary>
    /// The stored "lives", read as 0 when below it: only a changed file holds such a value, and with 0 the next hurt
    /// is a game over, where a negative count would lock the hero in its hurt state.
    /// </summary>
    public static int StoredLives(SettingsStore settings) => Math.Max(0, settings.GetInt(SettingKeys.Lives));

    public override void OnPhysicsStep()
    {
        CheckGround();
        // What a long frame's walk left for the later steps (see WalkShare).
        float share = walkShare.ForStep();
        if (share != 0f) Object.Translate(share, 0f);
    }

    public override void OnFrame()
    {
        Animation();
        HitEnemy();
        // The bindings once a frame, for the jump and both walk directions.
        var controls = PlayerControls.Of(Settings, Log);
        Jump(controls);
        Walk(controls);
    }

    private void CheckGround() => isGrounded = ScriptHeroCheckGround.heroCheckGround;

    /// <summary>The bounce after a stomp: stop, then half a jump. Waits while the hero is hurt.</summary>
    public void HitEnemy()
    {
        if (!ScriptHeroCheckGround.heroHitEnemy || state == HeroState.TakeDamage) return;
        var body = rigidBody!;
        body.Velocity = System.Numerics.Vector2.Zero;
        body.AddImpulse(new System.Numerics.Vector2(0f, jumpImpuls * 0.5f));
        ScriptHeroCheckGround.heroHitEnemy = false;
    }

    private void Animation()
    {
        string? name = state switch
        {
            HeroState.Idle => "Idle",
            HeroState.Walk => "Walk",
            HeroState.Jump => "Jump",
            HeroState.Fall => "Fall",
            HeroState.WinJumping => "WinLevelJumping",
            _ => null,
        };
        // A missing state is a content fault of the sheet; the rest of the frame still steers the hero.
        if (name != null && anima != null && anima.HasState(name)) anima.Play(name);
    }

    private void Jump(Bindings controls)
    {
        var body = rigidBody!;
        bool pressed = controls.WentDown(Input, GameAction.Jump);
        bool canJump = state != HeroState.TakeDamage && isControll;
        bool forgiving = Assists.ForgivingJumps(Settings);
        bool rising = body.Velocity.Y > 0.1f;
        bool onDescent = forgiving && OnDescent(rising);
        bool jump = forgiving
            ? jumpAssist.Decide(isGrounded || onDescent, pressed, canJump, rising, Time.FrameTime)
            : canJump && isGrounded && pressed;
        if (jump)
        {
            // Off a slope he is stepping down, not falling: the jump starts as one from the ground.
            if (onDescent && body.Velocity.Y < 0f) body.Velocity = new System.Numerics.Vector2(body.Velocity.X, 0f);
            body.AddImpulse(new System.Numerics.Vector2(0f, jumpImpuls));
            PlaySound(SoundJump);
        }
        if (body.Velocity.Y > 0.1f && state != HeroState.TakeDamage) state = HeroState.Jump;
        if (body.Velocity.Y < 0f && state != HeroState.TakeDamage) state = HeroState.Fall;
    }

    /// <summary>
    /// Walking down a slope he steps a little into the air each frame: he counts as on it while walking and ground
    /// has stayed within reach under his feet ever since they touched it (a walk off a ledge breaks that at once).
    /// </summary>
    private bool OnDescent(bool rising)
    {
        if (isGrounded) descending = true;
        else if (rising || heroSpeed <= 0f || feet == null || !feet.GroundWithin(DescentReach)) descending = false;
        return descending && !isGrounded;
    }

    private void Walk(Bindings controls)
    {
        if (state == HeroState.TakeDamage) { walkShare.Drop(); return; }
        if (isGrounded)
        {
            float vy = rigidBody!.Velocity.Y;
            if (heroSpeed == 0f && vy == 0f && state != HeroState.WinJumping)
            {
                state = HeroState.Idle;
                if (sound != null && sound.IsPlaying) sound.Stop();
            }
            if (heroSpeed != 0f && vy == 0f)
            {
                state = HeroState.Walk;
                if (sound != null && !sound.IsPlaying) PlaySound(SoundWalk);
            }
        }

        bool right = PlayerControls.WalkHeld(controls, Input, GameAction.WalkRight) || Global.isPressedRight;
        bool left = PlayerControls.WalkHeld(controls, Input, GameAction.WalkLeft) || Global.isPressedLeft;
        if ((right || left) && isControll)
        {
            if (right && heroSpeedX < 0f) { heroSpeed = 0f; heroSpeedX = 0f; direction = false; }
            if (left && heroSpeedX > 0f) { heroSpeed = 0f; heroSpeedX = 0f; direction = true; }
            if (heroSpeed <= heroSpeedMax) heroSpeed += heroSpeedIncrease;
            if (right) { direction = false; heroSpeedX = heroSpeed; }
            if (left) { direction = true; heroSpeedX = -heroSpeed; }
        }
        else if (heroSpeed > 0f)
        {
            heroSpeed -= 2f * heroSpeedIncrease;
            heroSpeedX = direction ? -heroSpeed : heroSpeed;
        }
        else
        {
            heroSpeed = 0f;
            heroSpeedX = 0f;
            return;
        }

        Object.Translate(walkShare.ForFrame(heroSpeedX * Time.FrameTime, heroSpeedX, Time.FixedStep), 0f);
        if (sprite != null) sprite.FlipX = direction;
    }

    private void PlaySound(int index)
    {
        if (sound == null || index >= soundClips.Length) return;
        sound.Clip = soundClips[index];
        sound.Play();
    }
}
