using MeadowHop.Game.Hero;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Scenes;

/// <summary>What the hero prefab made: the hero, its behaviour, its feet ("checkGround") and its respawn marker.</summary>
internal sealed record HeroParts(SceneObject Object, HeroBehaviour Behaviour, SceneObject Feet, SceneObject RespawnPoint);

/// <summary>The shipped hero: body, feet, look, sounds and the dead-hero figure; the levels and the test kits build it here.</summary>
internal static class HeroPrefab
{
    /// <summary>Gravity on the hero, as a multiple of the world's 9.81: a snappy arc instead of a floaty one.</summary>
    public const float GravityScale = 2.5f;
    /// <summary>With the jump impulse of 7 this gives a take-off speed of about 11.7 units per second: a jump of about 2.7 tiles.</summary>
    public const float Mass = 0.6f;
    /// <summary>The foot probe sits this far below the feet: the physics skin keeps a resting body about 0.015 above the ground.</summary>
    public const float FootProbeDepth = 0.01f;
    /// <summary>
    /// Bottom of the frictionless upper body, well above the feet's shoulders (0.31): on a 1:1 slope its corners
    /// stay clear of the ground by three times the contact skin, so only the feet bear the hero there and their
    /// friction holds him (at 0.30 a corner took his weight and he slid back down, or slid down faster than he walks).
    /// </summary>
    public const float BodyBottom = 0.40f;
    /// <summary>
    /// Slower than this, standing on ground, the hero is at rest: on a 1:2 slope the solver otherwise left him
    /// trembling by 2e-8 units a second, so his vertical speed was never 0 and he stood there in the falling pose.
    /// </summary>
    public const float RestSpeed = 1e-5f;
    /// <summary>Top of the hero's colliders.</summary>
    public const float BodyTop = 1.25f;

    /// <summary>The hero as every level has it, at the origin until the level's start point places it.</summary>
    public static HeroParts Build(Scene scene)
    {
        var hero = scene.Create("Hero");
        hero.Tag = "Player";
        hero.Layer = Layers.Hero;
        hero.Add(new RigidBody
        {
            Kind = BodyKind.Dynamic, FixedRotation = true, GravityScale = HeroPrefab.GravityScale, Mass = HeroPrefab.Mass, RestSpeed = RestSpeed,
        });
        // Upper body: no friction, so pressing against a wall in the air never holds the hero there.
        hero.Add(new BoxCollider { Size = new Vector2(0.62f, BodyTop - BodyBottom), Offset = new Vector2(0f, (BodyTop + BodyBottom) / 2f), Friction = 0f });
        // Feet: a 45-degree wedge whose tip is the foot point, so the feet rest on 1:1 and 1:2 slopes and slide over ledge corners.
        hero.Add(new PolygonCollider
        {
            Points = [new(0f, 0f), new(0.31f, 0.31f), new(0.31f, 0.5f), new(-0.31f, 0.5f), new(-0.31f, 0.31f)],
            Friction = 2f,
        });
        hero.Add(new SpriteRenderer { SortingOrder = MapBuilder.HeroOrder });
        var anima = hero.Add(new AnimationPlayer());
        anima.AddStates(scene.Engine.Assets.Sheet("hero"));
        if (anima.HasState("Idle")) anima.Play("Idle");
        hero.Add(new AudioSource());

        var marker = scene.Create("RespawnPoint");
        var script = hero.Add(new HeroBehaviour
        {
            soundClips = [Clip(scene, "walk"), Clip(scene, "jump"), Clip(scene, "land"), Clip(scene, "stomp"), Clip(scene, "hurt")],
            lastCheckPoint = marker,
            deadHero = BuildDeadHero(scene),
        });

        var foot = scene.Create("checkGround", hero, 0f, -FootProbeDepth);
        foot.Tag = "Player";
        foot.Layer = Layers.HeroBottom;
        foot.Add(new ScriptHeroCheckGround { layerGround = Layers.GroundMask });
        // What the enemies' stomp tests look for: a flat box just under and around the feet.
        foot.Add(new BoxCollider { Size = new Vector2(0.6f, 0.25f), Offset = new Vector2(0f, 0.06f), IsTrigger = true });
        return new HeroParts(hero, script, foot, marker);
    }

    private static SceneObject BuildDeadHero(Scene scene)
    {
        var dead = scene.CreateTemplate("DeadHero");
        dead.Tag = "DeadHero";
        dead.Layer = Layers.DeadHero;
        // A small hop up, then a fall through the level: its layer meets nothing.
        dead.Add(new RigidBody { Kind = BodyKind.Dynamic, FixedRotation = true, GravityScale = HeroPrefab.GravityScale, Velocity = new Vector2(0f, 8f) });
        dead.Add(new BoxCollider { Size = new Vector2(0.8f, 0.8f), Offset = new Vector2(0f, 0.4f) });
        dead.Add(new SpriteRenderer { SortingOrder = 30 });
        var anima = dead.Add(new AnimationPlayer());
        anima.AddStates(scene.Engine.Assets.Sheet("dead_hero"));
        if (anima.HasState("DeadHero")) anima.Play("DeadHero");
        return dead;
    }

    /// <summary>A hero sound from Sounds/.</summary>
    private static AudioClip Clip(Scene scene, string name) => scene.Engine.Assets.Clip("Sounds/" + name + ".qoa");
}
