/*
 * Checks what a damage zone does to both sides: the hero loses a life and goes into TakeDamage,
 * while the enemy holds its hit state for its kind's time. Enemies come from StompTests.Spawn into
 * an Arena; the hero is then put or walked into the zone, and frames are run so that the contact
 * is noticed. The hero begins with three lives, so two left means hurt exactly once. StompTests
 * uses WalkInto as well.
 */
using System.Numerics;
using MeadowHop.Game.Enemies;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;
using static MeadowHop.Game.Tests.Enemies.StompTests;

namespace MeadowHop.Game.Tests.Enemies;

[Collection("Game state")]
public class HeroContactTests
{
    // 0 going about, 1 hurting, 2 dying: the values every kind's state enumeration has.
    private static int StateOf(SceneObject enemy)
    {
        var e = enemy.Get<Enemy>()!;
        // Dying is asked first, so an enemy that is both dying and hurting counts as 2.
        return e.Dying ? 2 : e.Hurting ? 1 : 0;
    }

    [Theory]
    [InlineData(Kind.Bug, 0.5)]
    [InlineData(Kind.BlackAnt, 1.2)]
    [InlineData(Kind.Flower, 1.5)]
    public void The_first_kinds_hold_their_hurt_pose_for_their_own_times(Kind kind, double hitTime)
    {
        // The registration, which the test below plays, and the behaviour's own default agree.
        Assert.Equal((float)hitTime, KindOf(kind.ToString()).HoldSeconds);
        Enemy made = kind switch { Kind.Bug => new EnemyBug(), Kind.BlackAnt => new EnemyBlackAnt(), _ => new EnemyFlower() };
        Assert.Equal((float)hitTime, made.hurtHoldSeconds);
    }

    [Theory]
    [MemberData(nameof(StompTests.EveryKind), MemberType = typeof(StompTests))]
    public void Walking_into_a_damage_zone_hurts_the_hero_and_holds_the_enemy_in_hit_for_its_time(string kind)
    {
        double hitTime = StompTests.KindOf(kind).HoldSeconds;
        SceneObject enemy = null!;
        var a = new Arena((_, s) => enemy = Spawn(s, kind, 0f, speed: 1f));
        a.Host.Frames(5);
        WalkInto(a, enemy);
        // Taken after the frame in which the hurt was seen, so the hold is measured from the
        // contact and not from the start of the walk.
        double t0 = a.Now;

        Assert.Equal(2, a.Hero.livesCurrent);
        Assert.Equal(HeroBehaviour.HeroState.TakeDamage, a.Hero.state);
        Assert.Equal(1, StateOf(enemy));
        float x = enemy.Position.X;
        // The hold is checked 0.03 s to either side of its end: a bug with 0.5 s must still be in
        // hit at 0.47 s and be out of it by 0.53 s. Its x must not change at all, although it was
        // given a walking speed.
        a.RunTo(t0, hitTime - 0.03);
        Assert.Equal(1, StateOf(enemy));
        Assert.Equal(x, enemy.Position.X);
        a.RunTo(t0, hitTime + 0.03);
        Assert.Equal(0, StateOf(enemy));
    }

    /// <summary>The hero walks at ground level into the enemy's side until it is hurt.</summary>
    internal static void WalkInto(Arena a, SceneObject enemy)
    {
        // The walk starts two units to the left, and the frame after it proves that this spot is
        // outside the zone. The hero must come in with all three lives, since the loop stops at
        // the first one lost.
        a.PutHero(enemy.Position.X - 2f, 0f);
        a.Host.Frame();
        Assert.Equal(3, a.Hero.livesCurrent);
        for (int i = 0; i < 100 && a.Hero.livesCurrent == 3; i++)
        {
            a.HeroObject.Translate(0.05f, 0f);
            a.Host.Frame();
        }
        // This also catches a walk without any hurt: 100 steps of 0.05 are 5 units, which would
        // leave the hero 3 units past a still enemy and the difference negative.
        Assert.True(enemy.Position.X - a.HeroObject.Position.X > 0.3f, "hurt at the side, before reaching the middle");
    }

    [Fact]
    public void The_hit_sequence_ends_in_state_zero_even_after_the_enemy_began_to_die()
    {
        SceneObject ant = null!;
        var a = new Arena((_, s) => ant = Spawn(s, Kind.BlackAnt, 0f));
        a.Host.Frames(5);
        a.PutHero(-0.7f, 0f);
        a.Host.Frames(2);
        var enemy = ant.Get<EnemyBlackAnt>()!;
        Assert.Equal(EnemyBlackAnt.EnemyState.Hit, enemy.state);
        // The hit sequence is already running when Death is written over its state. 1.3 s outlasts
        // the ant's hold of 1.2 s, and the end of the sequence sets Walk whatever the state is by
        // then.
        enemy.state = EnemyBlackAnt.EnemyState.Death;
        a.Host.Seconds(1.3f);
        Assert.Equal(EnemyBlackAnt.EnemyState.Walk, enemy.state);
    }

    [Fact]
    public void Two_damage_zones_entered_in_one_step_hurt_once()
    {
        SceneObject first = null!, second = null!;
        var a = new Arena((_, s) =>
        {
            first = Spawn(s, Kind.Bug, 0f);
            second = Spawn(s, Kind.Flower, 0.2f);
        });
        a.Host.Frames(5);
        // The hero lands between the bug at 0 and the flower at 0.2, inside both zones at once.
        a.PutHero(0.1f, 0f);
        a.Host.Frames(2);
        Assert.Equal(2, a.Hero.livesCurrent);
        // A sum of 1 means one enemy in hit and the other going about, without saying which of
        // them came first; two in hit would give 2.
        Assert.Equal(1, StateOf(first) + StateOf(second));
    }

    [Fact]
    public void A_death_line_hurts_without_any_enemy()
    {
        // The arena's floor ends at x 30, so a hero at 40 has nothing beneath it and falls from 2
        // to the line at -6.
        var a = new Arena((_, s) => EnemyPrefabs.DeathLine(s, null, new Vector2(40f, -6f), new Vector2(6f, 1f)), heroX: 40f, heroY: 2f);
        Assert.True(a.Host.RunUntil(() => a.Hero.livesCurrent == 2, 200));
        Assert.Equal(HeroBehaviour.HeroState.TakeDamage, a.Hero.state);
    }

    [Fact]
    public void A_zone_entered_while_hurt_or_by_something_other_than_the_hero_does_nothing()
    {
        SceneObject bug = null!, other = null!;
        var a = new Arena((_, s) =>
        {
            bug = Spawn(s, Kind.Bug, 0f);
            // A falling box on the hero's layer that is not tagged "Player".
            other = s.Create("Crate", null, 0f, 3f);
            // The hero's layer lets the crate meet what the hero meets, so the missing tag is what
            // sets it apart.
            other.Layer = Layers.Hero;
            other.Add(new RigidBody());
            other.Add(new BoxCollider { Size = new Vector2(0.4f, 0.4f), Offset = new Vector2(0f, 0.2f) });
        });
        a.Host.Seconds(1f);
        // Proves that the crate really fell down to the bug; otherwise the checks below would pass
        // without any contact.
        Assert.True(other.Position.Y < 0.5f);
        Assert.Equal(3, a.Hero.livesCurrent);
        Assert.Equal(0, StateOf(bug));

        // Set by hand, so the hero enters the zone already hurt: it loses no life, and the bug
        // does not go into hit either.
        a.Hero.state = HeroBehaviour.HeroState.TakeDamage;
        a.PutHero(0f, 0f);
        a.Host.Frames(3);
        Assert.Equal(3, a.Hero.livesCurrent);
        Assert.Equal(0, StateOf(bug));
    }

    [Fact]
    public void Staying_in_a_damage_zone_after_the_respawn_does_not_hurt_again()
    {
        SceneObject flower = null!;
        // The respawn marker stands inside the flower's zone.
        var a = new Arena((_, s) => flower = Spawn(s, Kind.Flower, 0f), marker: new Vector2(0f, 0f));
        a.Host.Frames(5);
        a.PutHero(0f, 0f);
        a.Host.Frame();
        Assert.Equal(2, a.Hero.livesCurrent);
        // Four seconds cover the hurt and the return to the marker. Idle shows that the hero is
        // back in play, standing in the zone, and the life count shows that standing there is no
        // new entry.
        a.Host.Seconds(4f);
        Assert.Equal(HeroBehaviour.HeroState.Idle, a.Hero.state);
        Assert.Equal(2, a.Hero.livesCurrent);
    }
}
