/*
 * Follows a hurt from TakeDamage to the respawn or to game over, checking the state shortly before
 * and after each timed step. The sequence runs on game time: about 0.2 s in, the dead hero
 * replaces the sprite, at 1.4 s its collider goes off, and at 2.5 s the hero returns at the marker
 * or the game ends. Ready supplies the usual start, and the pit test builds its own arena with a
 * death line. Offsets count from a.Now read right after TakeDamage, before another frame runs.
 */
using System.Numerics;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Menus;
using MeadowHop.Game.Scenes;
using MeadowHop.Game.Tests.Enemies;
using MeadowHop.Platform;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;
using HeroState = MeadowHop.Game.Hero.Hero.HeroState;

namespace MeadowHop.Game.Tests.HeroDamage;

[Collection("Game state")]
public class HurtTests
{
    /// <summary>
    /// Picks the hurt sound, both in the arena's Clips and for PlayedCount.
    /// </summary>
    private const int Hurt = HeroBehaviour.SoundHurt;

    private static Arena Ready()
    {
        // The marker is 11 units from the hero, so a respawn cannot be mistaken for staying put.
        // The frames run afterwards let the hero take its starting three lives.
        var a = new Arena(marker: new Vector2(-6f, 0f), heroX: 5f);
        a.Host.Frames(3);
        return a;
    }

    [Fact]
    public void The_hurt_sequence_swaps_in_the_dead_hero_and_returns_the_hero_at_the_marker()
    {
        var a = Ready();
        // Speed and direction get values other than those expected later, so the checks can tell a
        // reset from an untouched field.
        a.Hero.heroSpeed = 2f;
        a.Hero.direction = true;
        a.Hero.TakeDamage();
        double t0 = a.Now;

        Assert.Equal(0f, a.Hero.heroSpeed);
        Assert.Equal(HeroState.TakeDamage, a.Hero.state);
        Assert.Equal(2, a.Hero.livesCurrent);
        Assert.Equal(a.Clips[Hurt], a.Host.Audio.LastPlayed);
        // The feet collider goes off at once, not with the sprite, and stays off until the
        // respawn.
        Assert.False(a.FeetCollider.Enabled);

        // The moments checked lie 0.02 s either side of a step, a little over one frame at 60 per
        // second, so shifting a delay by a few frames fails here.
        a.RunTo(t0, 0.18);
        Assert.True(a.HeroSprite.Enabled);
        Assert.Null(a.Scene.FindWithTag("DeadHero"));
        a.RunTo(t0, 0.22);
        Assert.False(a.HeroSprite.Enabled);
        var dead = a.Scene.FindWithTag("DeadHero");
        Assert.NotNull(dead);
        Assert.Equal(5f, dead.Position.X, 3);

        a.RunTo(t0, 1.38);
        Assert.True(dead.Get<BoxCollider>()!.Enabled);
        a.RunTo(t0, 1.42);
        Assert.False(dead.Get<BoxCollider>()!.Enabled);

        a.RunTo(t0, 2.48);
        Assert.Equal(HeroState.TakeDamage, a.Hero.state);
        Assert.False(a.FeetCollider.Enabled);
        a.RunTo(t0, 2.52);
        Assert.True(dead.IsDestroyed);
        Assert.Equal(HeroState.Idle, a.Hero.state);
        Assert.True(a.HeroSprite.Enabled);
        Assert.True(a.FeetCollider.Enabled);
        Assert.False(a.Hero.direction);
        Assert.Equal(-6f, a.HeroObject.Position.X, 2);
    }

    [Fact]
    public void Three_hurts_respawn_with_two_one_and_zero_lives_and_the_fourth_ends_the_game_silently()
    {
        var a = Ready();
        var panel = a.Find(FrameNames.PanelGameOverName)!;
        foreach (int expected in new[] { 2, 1, 0 })
        {
            // The last respawn left the hero on the marker; without moving it away, the position
            // check below would prove nothing.
            a.PutHero(5f, 0f);
            a.Hero.TakeDamage();
            Assert.Equal(expected, a.Hero.livesCurrent);
            a.Host.Seconds(2.55f);
            Assert.Equal(HeroState.Idle, a.Hero.state);
            Assert.Equal(-6f, a.HeroObject.Position.X, 2);
        }
        Assert.Equal(3, a.PlayedCount(Hurt));

        a.PutHero(5f, 0f);
        a.Hero.TakeDamage();
        double t0 = a.Now;
        // Zero lives is still a playable state: the hurt that takes the count from 0 to -1 is the
        // one that ends the game.
        Assert.Equal(-1, a.Hero.livesCurrent);
        Assert.Equal(3, a.PlayedCount(Hurt));
        // The panel waits for the moment a respawn would have come, so the level still runs at
        // full speed here.
        a.RunTo(t0, 2.45);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, a.Host.Engine.Time.TimeScale);
        a.RunTo(t0, 2.55);

        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(0f, a.Host.Engine.Time.TimeScale);
        Assert.False(a.Hero.isControll);
        Assert.False(a.HeroSprite.Enabled);
        Assert.Equal(HeroState.TakeDamage, a.Hero.state);
        Assert.False(a.Find(FrameNames.ButtonPauseName)!.ActiveSelf);
        Assert.True(a.Host.Engine.Input.CursorVisible);
        Assert.Equal(3, a.PlayedCount(Hurt));
        // Frozen for good: nothing brings the hero back.
        a.Host.Seconds(5f);
        Assert.Equal(HeroState.TakeDamage, a.Hero.state);
        Assert.NotEqual(-6f, a.HeroObject.Position.X);
    }

    [Fact]
    public void A_hurt_with_no_life_left_only_stops_the_hero()
    {
        var a = Ready();
        a.Hero.livesCurrent = -1;
        a.Hero.heroSpeed = 3f;
        a.Hero.TakeDamage();
        Assert.Equal(-1, a.Hero.livesCurrent);
        Assert.Equal(0f, a.Hero.heroSpeed);
        Assert.Equal(HeroState.TakeDamage, a.Hero.state);
        Assert.True(a.FeetCollider.Enabled);
        // Longer than the whole 2.5 s sequence, so a dead hero, a respawn or a game over would
        // have shown by now.
        a.Host.Seconds(3f);
        Assert.Null(a.Scene.FindWithTag("DeadHero"));
        Assert.True(a.HeroSprite.Enabled);
        Assert.Equal(0, a.PlayedCount(Hurt));
        Assert.Equal(1f, a.Host.Engine.Time.TimeScale);
    }

    [Fact]
    public void An_extra_life_counts_up_to_the_maximum_and_no_further_and_plays_nothing()
    {
        var a = Ready();
        int played = a.Host.Audio.Played.Count;
        a.Hero.TakeLife();
        Assert.Equal(4, a.Hero.livesCurrent);
        // Jumps straight to the limit, so the next TakeLife has to be the one that is refused.
        a.Hero.livesCurrent = a.Hero.livesMax;
        a.Hero.TakeLife();
        Assert.Equal(a.Hero.livesMax, a.Hero.livesCurrent);
        Assert.Equal(played, a.Host.Audio.Played.Count);
    }

    [Fact]
    public void A_hero_fallen_into_a_pit_arrives_at_the_marker_still_falling_and_facing_right()
    {
        var a = new Arena((_, s) => EnemyPrefabs.DeathLine(s, null, new Vector2(45f, -4f), new Vector2(8f, 1f)),
            heroX: 45f, heroY: 3f, marker: new Vector2(-6f, 0.5f));
        a.Hero.direction = true;
        Assert.True(a.Host.RunUntil(() => a.Hero.state == HeroState.TakeDamage, 300));
        // A hurt takes 2.5 s, about 150 frames, so 200 leave some room. The wait ends on the
        // respawn frame itself, before later frames can change position or speed.
        Assert.True(a.Host.RunUntil(() => a.Hero.state == HeroState.Idle, 200));
        // Respawned in this frame: placed at the marker, the fall's speed kept.
        Assert.Equal(new Vector3(-6f, 0.5f, 0f), a.HeroObject.Position);
        Assert.True(a.HeroBodyRb.Velocity.Y < -10f, $"velocity {a.HeroBodyRb.Velocity}");
        Assert.False(a.Hero.direction);
        Assert.Equal(2, a.Hero.livesCurrent);
    }

    [Fact]
    public void A_pause_holds_the_hurt_sequence_where_it_stands()
    {
        var a = Ready();
        a.Hero.TakeDamage();
        double t0 = a.Now;
        a.RunTo(t0, 0.1);
        a.Host.Engine.Time.TimeScale = 0f;
        // Frames keep running for these five seconds, but at time scale 0 they must not bring the
        // sequence forward.
        a.Host.Seconds(5f);
        Assert.True(a.HeroSprite.Enabled);
        Assert.Equal(HeroState.TakeDamage, a.Hero.state);
        a.Host.Engine.Time.TimeScale = 1f;
        // Time is measured afresh from here. 0.1 s of the sequence has passed, so the swap due at
        // 0.2 is 0.1 s away, between the checks at 0.08 and 0.12.
        double resumed = a.Now;
        a.RunTo(resumed, 0.08);
        Assert.True(a.HeroSprite.Enabled);
        a.RunTo(resumed, 0.12);
        Assert.False(a.HeroSprite.Enabled);
        // Likewise the respawn due at 2.5 is now 2.4 s away.
        a.RunTo(resumed, 2.38);
        Assert.Equal(HeroState.TakeDamage, a.Hero.state);
        a.RunTo(resumed, 2.42);
        Assert.Equal(HeroState.Idle, a.Hero.state);
    }
}
