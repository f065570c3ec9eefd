namespace MeadowHop.Game.Enemies;

/// <summary>
/// What the bug, the ant and the flower share: the hero they hurt (whose source plays the stomp), how long a hurt
/// holds them, whether they ride the mushroom rings, and the three moments their own states show.
/// </summary>
internal abstract class Enemy : Behaviour
{
    public Hero.Hero? hero;
    public AudioSource? soundHero;
    /// <summary>Seconds the enemy shows its hurt pose after hurting the hero, before it goes on as before.</summary>
    public float hurtHoldSeconds;
    /// <summary>The enemy goes through a teleport as the hero does.</summary>
    public bool travels;
    /// <summary>How close ahead of the hero it may be when a hop over it begins at the latest, for the pilots.</summary>
    public float jumpClearance = 1.3f;
    /// <summary>The animation states of its three moments: going about, hurting, dying.</summary>
    public string[] animationStates = [];

    /// <summary>It has been stomped and is on its way out.</summary>
    public abstract bool Dying { get; }
    /// <summary>It shows its hurt pose after hurting the hero.</summary>
    public abstract bool Hurting { get; }
    /// <summary>The way it walks when it walks: +1 right, -1 left; 0 for an enemy that stands where it is.</summary>
    public virtual int Heading => 0;
    /// <summary>Its walking speed in units a second; an enemy that stands has none.</summary>
    public virtual float WalkSpeed { get => 0f; set { } }
    /// <summary>What a pilot calls it when it hops over it ("a Bug", "an ant").</summary>
    public virtual string Label => "a " + GetType().Name;

    /// <summary>The enemy has just hurt the hero.</summary>
    public abstract void HurtHero();
    /// <summary>The hurt pose is over.</summary>
    public abstract void HurtOver();
    /// <summary>The hero landed on it: it dies.</summary>
    public abstract void Stomped();

    private bool deathBegun;

    /// <summary>Begins the death's steps once, however many frames the death state lasts.</summary>
    protected void DieOnce(StepSequence steps)
    {
        if (deathBegun) return;
        deathBegun = true;
        Begin(nameof(EnemyDeath), steps);
    }

    /// <summary>One frame's walk at its speed, facing the way it goes (true = right).</summary>
    protected void WalkOn(SpriteRenderer sprite, bool direction, float speed)
    {
        sprite.FlipX = direction;
        Object.Translate((direction ? speed : -speed) * Time.FrameTime, 0f);
    }

    /// <summary>The hero and its audio source, found once: a kind whose creation hook does not look finds them at its first stomp.</summary>
    internal void EnsureHero()
    {
        if (hero == null) FindHero();
    }

    protected void FindHero()
    {
        var heroObject = Find("Hero");
        hero = heroObject?.Get<Hero.Hero>();
        soundHero = heroObject?.Get<AudioSource>();
    }
}

/// <summary>
/// An enemy whose moments are states of its own enumeration: the state it goes about in (walking, or standing
/// for the flower), the one it shows after hurting the hero, and the one it dies in.
/// </summary>
internal abstract class Enemy<TState> : Enemy where TState : struct, Enum
{
    private readonly TState about, hurting, dying;

    public TState state;

    protected Enemy(TState about, TState hurting, TState dying)
    {
        this.about = about;
        this.hurting = hurting;
        this.dying = dying;
        state = about;
    }

    public override bool Dying => EqualityComparer<TState>.Default.Equals(state, dying);
    public override bool Hurting => EqualityComparer<TState>.Default.Equals(state, hurting);

    public override void HurtHero() => state = hurting;
    public override void HurtOver() => state = about;
    public override void Stomped() => state = dying;
    public override void OnFirstFrame() => state = about;

    /// <summary>Asks its animation for the state it is in, by the names its kind gave it.</summary>
    protected void Animate(AnimationPlayer? player)
    {
        int i = Dying ? 2 : Hurting ? 1 : 0;
        if (i < animationStates.Length) EnemyAnimation.Request(player, animationStates[i]);
    }
}
