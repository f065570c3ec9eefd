using System.Numerics;
using MeadowHop.Game.Enemies;
using MeadowHop.Game.Hero;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Tests.Enemies;

[Collection("Game state")]
public class StompTests
{
    /// <summary>The first three kinds, for the rules only they have; their names are their map classes.</summary>
    public enum Kind { Bug, BlackAnt, Flower }

    /// <summary>Every registered kind by map class: a new kind is stomped, hurts and patrols in these tables without an edit.</summary>
    public static TheoryData<string> EveryKind()
    {
        var data = new TheoryData<string>();
        foreach (var kind in EnemyKinds.All) data.Add(kind.MapClass);
        return data;
    }

    internal static EnemyKind KindOf(string mapClass) => EnemyKinds.All.Single(k => k.MapClass == mapClass);

    internal static SceneObject Spawn(Scene s, Kind kind, float x, float speed = 0f) => Spawn(s, kind.ToString(), x, speed);

    /// <summary>One enemy of the kind standing on the arena's floor, walking at that speed if it walks.</summary>
    internal static SceneObject Spawn(Scene s, string mapClass, float x, float speed = 0f)
    {
        var parts = KindOf(mapClass).Spawn(s, null, new Vector2(x, Arena.FloorTop));
        parts.Enemy.WalkSpeed = speed;
        return parts.Body;
    }

    internal static bool IsDying(SceneObject enemy) => enemy.Get<Enemy>()!.Dying;

    internal static BoxCollider Zone(SceneObject enemy) => enemy.FindChild("damageZone")!.Get<BoxCollider>()!;

    // Drops from 0.5 to 7 units (landing at up to about 11.7 units per second), at many phases of the physics step.
    [Theory]
    [MemberData(nameof(EveryKind))]
    public void A_hero_falling_onto_an_enemy_kills_it_with_the_stomp_sound_and_is_not_hurt(string kind)
    {
        for (float drop = 0.5f; drop <= 7f; drop += 0.217f)
        {
            SceneObject enemy = null!;
            var a = new Arena((_, s) => enemy = Spawn(s, kind, 0f), heroX: 0.1f, heroY: 2f + drop);
            int lives = a.Hero.livesCurrent;

            Assert.True(a.Host.RunUntil(() => IsDying(enemy), 400), $"drop {drop}");

            Assert.True(ScriptHeroCheckGround.heroHitEnemy);
            Assert.Equal(a.Clips[HeroBehaviour.SoundStomp], a.HeroObject.Get<AudioSource>()!.Clip);
            Assert.Equal(1, a.PlayedCount(HeroBehaviour.SoundStomp));
            // The hero bounces off and falls back onto the dying enemy, which no longer hurts.
            a.Host.Seconds(1.5f);
            Assert.True(lives == a.Hero.livesCurrent, $"hurt after a drop of {drop}");
        }
    }

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void A_stomped_enemy_cannot_be_stomped_again(string kind)
    {
        SceneObject enemy = null!;
        var a = new Arena((_, s) => enemy = Spawn(s, kind, 0f), heroX: 0f, heroY: 4f);
        Assert.True(a.Host.RunUntil(() => IsDying(enemy), 400));
        // The hero's bounce clears the flag; with the mask emptied the same enemy never finds it again.
        ScriptHeroCheckGround.heroHitEnemy = false;
        a.PinHero();
        var top = enemy.FindChild("topSensor")!;
        a.PutHero(top.Position.X, top.Position.Y - 0.05f);
        a.Host.Frames(3);
        Assert.False(ScriptHeroCheckGround.heroHitEnemy);
        Assert.Equal(1, a.PlayedCount(HeroBehaviour.SoundStomp));
    }

    [Fact]
    public void With_two_enemies_under_the_hero_only_the_first_dies_in_that_frame()
    {
        SceneObject first = null!, second = null!;
        var a = new Arena((_, s) =>
        {
            first = Spawn(s, Kind.Bug, 0f);
            second = Spawn(s, Kind.BlackAnt, 1.0f);
        });
        a.Host.Frames(5);
        a.PinHero();
        // Feet over both the bug's box and the ant's.
        a.PutHero(0.45f, 0.92f);
        Assert.True(a.Host.RunUntil(() => IsDying(first) || IsDying(second), 5));
        Assert.True(IsDying(first));
        Assert.False(IsDying(second));
        // The hero's bounce in the next frame clears the flag; the feet are still over the ant, which dies then.
        a.Host.Frame();
        Assert.False(ScriptHeroCheckGround.heroHitEnemy && !IsDying(second));
        Assert.True(IsDying(second));
    }

    [Fact]
    public void While_the_hero_is_hurt_its_feet_stomp_nothing()
    {
        SceneObject bug = null!;
        var a = new Arena((_, s) => bug = Spawn(s, Kind.Bug, 0f));
        a.Host.Frames(2);
        a.Hero.TakeDamage();
        a.PinHero();
        a.PutHero(0f, EnemyPrefabs.BugTopSensorY);
        // The feet collider is off during the hurt: nothing can be stomped until the hero is back.
        a.Host.Frames(3);
        Assert.False(IsDying(bug));
        Assert.False(ScriptHeroCheckGround.heroHitEnemy);
    }

    /// <summary>An enemy of a kind made the usual way whose behaviour calls nothing: its sensor runs itself.</summary>
    private sealed class Stander : Enemy<Stander.State>
    {
        public enum State { Stand = 0, Hit = 1, Death = 2 }

        public Stander() : base(State.Stand, State.Hit, State.Death) { }
    }

    private static readonly EnemyKind StanderKind = new()
    {
        Map = new("Stander", "#ff808080"), Sheet = "bugs", States = ["BugWalk", "BugHit", "BugDeath"], HoldSeconds = 0.5f,
        Prefab = static at => EnemyPrefabs.Standard(at, new Stander(), new Vector2(1.0f, 0.75f)),
    };

    [Fact]
    public void A_kind_built_as_most_kinds_are_is_stomped_by_its_own_sensor_and_hurts_from_the_side()
    {
        SceneObject enemy = null!;
        var a = new Arena((_, s) => enemy = StanderKind.Spawn(s, null, new Vector2(0f, Arena.FloorTop)).Body, heroX: 0.1f, heroY: 4f);
        Assert.True(a.Host.RunUntil(() => IsDying(enemy), 400));
        Assert.Equal(1, a.PlayedCount(HeroBehaviour.SoundStomp));
        Assert.Equal("HeroDeathFromEnemyStander", Zone(enemy).Object.Tag);

        SceneObject side = null!;
        var b = new Arena((_, s) => side = StanderKind.Spawn(s, null, new Vector2(0f, Arena.FloorTop)).Body);
        b.Host.Frames(5);
        HeroContactTests.WalkInto(b, side);
        Assert.Equal(HeroBehaviour.HeroState.TakeDamage, b.Hero.state);
        Assert.True(side.Get<Enemy>()!.Hurting);
    }
}
