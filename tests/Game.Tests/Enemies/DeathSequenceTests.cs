/*
 * Checks what happens to a stomped enemy: when its damage zone and body collider go off, when
 * gravity returns, when it is removed, and whether it can still hurt the hero meanwhile.
 * StompedAndDying builds an arena, performs the stomp and returns the time at which the death
 * sequence has begun; the tests measure from that time with RunTo. The last test sets the bug's
 * Death state directly, to make the death overlap a hit that is still waiting.
 */
using MeadowHop.Game.Enemies;
using MeadowHop.Game.Hero;
using MeadowHop.Platform;
using static MeadowHop.Game.Tests.Enemies.StompTests;

namespace MeadowHop.Game.Tests.Enemies;

[Collection("Game state")]
public class DeathSequenceTests
{
    /// <summary>Stomps the enemy where it stands, then runs the frame in which its death sequence begins.</summary>
    private static (Arena, SceneObject, double) StompedAndDying(Kind kind)
    {
        SceneObject enemy = null!;
        var a = new Arena((_, s) => enemy = Spawn(s, kind, 0f));
        a.Host.Frames(10);
        // Without gravity or speed the hero stays where it is put, so the stomp depends only on
        // its position over the top sensor.
        a.PinHero();
        var top = enemy.FindChild("topSensor")!;
        a.PutHero(top.Position.X, top.Position.Y + 0.05f);
        // One frame marks the enemy as dying and the next starts the sequence. The time is taken
        // after the second, so zero is the end of the frame in which the sequence began.
        a.Host.Frame();
        Assert.True(IsDying(enemy));
        a.Host.Frame();
        // The hero leaves, so nothing else touches the enemy while it dies.
        a.PutHero(-8f, 3f);
        return (a, enemy, a.Now);
    }

    // zone off, body collider off, gravity back, removed: seconds after the sequence began.
    [Theory]
    [InlineData(Kind.Bug, 0.0, 0.05, 1.05, 2.55)]
    [InlineData(Kind.BlackAnt, 0.0, 0.1, 1.1, 2.6)]
    [InlineData(Kind.Flower, 0.05, 0.05, 1.05, 2.55)]
    public void The_death_sequence_freezes_drops_and_removes_the_enemy_on_time(Kind kind, double zoneOff, double bodyOff, double gravity, double removed)
    {
        var (a, enemy, t0) = StompedAndDying(kind);
        var zone = Zone(enemy);
        // The ant's body is an edge collider and the others' a box, so a single lookup would give
        // null for one of them.
        Collider body = kind == Kind.BlackAnt ? enemy.Get<EdgeCollider>()! : enemy.Get<BoxCollider>()!;
        var rb = enemy.Get<RigidBody>()!;
        var sr = enemy.Get<SpriteRenderer>()!;

        Assert.Equal(10, sr.SortingOrder);
        Assert.Equal(0f, rb.GravityScale);
        // A zone time of 0.0 means it is already off in the first frame. The flower's is still on
        // here and goes off together with its body at 0.05 s.
        Assert.Equal(zoneOff == 0.0, !zone.Enabled);
        Assert.True(body.Enabled);

        // Each change is bracketed by 0.02 s on both sides. For the bug's body at 0.05 s, the
        // collider must be on at 0.03 s and off at 0.07 s; RunTo runs whole frames, so it may stop
        // slightly later than asked.
        a.RunTo(t0, bodyOff - 0.02);
        Assert.True(body.Enabled);
        if (zoneOff > 0) Assert.True(zone.Enabled);
        a.RunTo(t0, bodyOff + 0.02);
        Assert.False(body.Enabled);
        Assert.False(zone.Enabled);
        // With gravity at 0 the enemy hangs at this height for a second, although nothing solid
        // carries it any more.
        float hangY = enemy.Position.Y;

        a.RunTo(t0, gravity - 0.02);
        Assert.Equal(0f, rb.GravityScale);
        Assert.Equal(hangY, enemy.Position.Y, 3);
        a.RunTo(t0, gravity + 0.02);
        Assert.Equal(1f, rb.GravityScale);

        a.RunTo(t0, removed - 0.02);
        Assert.False(enemy.IsDestroyed);
        Assert.True(enemy.Position.Y < hangY - 1f, "falls through the ground once its collider is off");
        a.RunTo(t0, removed + 0.02);
        Assert.True(enemy.IsDestroyed);
        Assert.True(enemy.FindChild("damageZone")!.IsDestroyed);
    }

    [Theory]
    [InlineData(Kind.Bug)]
    [InlineData(Kind.BlackAnt)]
    [InlineData(Kind.Flower)]
    public void The_death_sequence_is_begun_once_however_many_frames_the_enemy_lies_dying(Kind kind)
    {
        var (a, enemy, t0) = StompedAndDying(kind);
        var sequences = a.Scene.Sequences;
        // Other sequences may be running too, so this number serves as an upper limit. Starting
        // the death again on a later frame would push the count above it.
        int running = sequences.ActiveCount;
        Assert.True(running >= 1);
        // The 3.0 s limit lies beyond the latest removal, 2.6 s for the ant, and ends the loop if
        // the enemy is not removed.
        while (!enemy.IsDestroyed && a.Now - t0 < 3.0)
        {
            a.Host.Frame();
            Assert.True(sequences.ActiveCount <= running, $"{sequences.ActiveCount} sequences at {a.Now - t0:0.00} s");
        }
        Assert.True(enemy.IsDestroyed);
    }

    [Fact]
    public void A_dying_flower_tells_the_hero_and_a_dying_bug_does_not()
    {
        var (a, _, _) = StompedAndDying(Kind.Flower);
        Assert.True(a.Hero.deathOfEnemy);
        var (b, _, _) = StompedAndDying(Kind.Bug);
        Assert.False(b.Hero.deathOfEnemy);
    }

    [Theory]
    [InlineData(Kind.Bug, false)]
    [InlineData(Kind.BlackAnt, false)]
    [InlineData(Kind.Flower, true)]
    public void Walking_into_a_dying_enemy_hurts_only_the_flower_and_only_in_its_first_moment(Kind kind, bool hurts)
    {
        var (a, enemy, t0) = StompedAndDying(kind);
        a.PutHero(enemy.Position.X - 0.3f, enemy.Position.Y);
        a.Host.Frames(2);
        // The hero starts with three lives, so 2 means exactly one hit.
        Assert.Equal(hurts ? 2 : 3, a.Hero.livesCurrent);
        // Guards the test itself: both frames must fall before 0.05 s, while the flower's zone is
        // still on.
        Assert.True(a.Now - t0 < 0.05);

        if (kind != Kind.Flower) return;
        var (b, flower, t1) = StompedAndDying(kind);
        // At 0.08 s the flower's zone has been off since 0.05 s, so the same approach costs no
        // life.
        b.RunTo(t1, 0.08);
        b.PutHero(flower.Position.X - 0.3f, flower.Position.Y);
        b.Host.Frames(3);
        Assert.Equal(3, b.Hero.livesCurrent);
    }

    [Fact]
    public void A_bug_whose_hit_ends_while_it_dies_walks_again_and_is_still_removed()
    {
        SceneObject bug = null!;
        var a = new Arena((_, s) => bug = Spawn(s, Kind.Bug, 0f, speed: 1.5f));
        a.Host.Frames(5);
        // Hurt the hero by walking into the bug, then stomp the bug while its hit sequence waits.
        a.PutHero(bug.Position.X - 0.5f, 0f);
        a.Host.Frames(2);
        var enemy = bug.Get<EnemyBug>()!;
        Assert.Equal(EnemyBug.EnemyState.Hit, enemy.state);
        enemy.state = EnemyBug.EnemyState.Death;
        a.Host.Frame();
        double t0 = a.Now;
        a.RunTo(t0, 0.6);
        // The end of the hit puts Walk over the Death state while the death sequence is still
        // running.
        Assert.Equal(EnemyBug.EnemyState.Walk, enemy.state);
        float x = bug.Position.X;
        a.Host.Frames(10);
        Assert.NotEqual(x, bug.Position.X);
        // The bug's removal is due at 2.55 s. It must come even though the state has not been
        // Death since the hit ended.
        a.RunTo(t0, 2.6);
        Assert.True(bug.IsDestroyed);
    }
}
