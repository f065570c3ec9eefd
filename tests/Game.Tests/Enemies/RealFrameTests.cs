/*
 * Runs the enemies in a level loaded through LevelKit, so that the real hero, its input, the life
 * bar and the game-over panel take part. Field draws a small map with the hero's start and one
 * enemy of each kind, and Root turns it into assets that the tests share. A test builds a
 * LevelKit, lets it settle, brings about a contact or a loss of life, and runs the host on to see
 * the outcome. The caption test uses LevelKit's default level instead.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using MeadowHop.Game.Enemies;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Hero;
using MeadowHop.Game.State;
using MeadowHop.Game.Tests.MapLoading;
using MeadowHop.Platform;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Tests.Enemies;

/// <summary>The enemies in a real level: the shared frame with its hero, canvas and map loader.</summary>
[Collection("Game state")]
public class RealFrameTests
{
    private const string Level = "EnemyField";
    /// <summary>
    /// Lazy builds the assets once, on first use, and later reads of Root.Value get the same
    /// result.
    /// </summary>
    private static readonly Lazy<string> Root = new(() => LevelKit.AssetsWith((Level, MapFixtures.Text(Field()))));

    private static JsonObject Field()
    {
        // Ten empty rows lie over two solid ones, each 40 cells wide. The points sit at row 10,
        // the upper edge of the ground, with the enemies 8 cells apart so that they stay out of
        // each other's tests.
        var rows = new string[12];
        for (int i = 0; i < 10; i++) rows[i] = new string('.', 40);
        rows[10] = rows[11] = new string('#', 40);
        // A JsonNode can have only one parent, so each property needs a node of its own; adding
        // the same one twice would throw. Speed 0 keeps both walkers where the map puts them.
        JsonNode Zero() => JsonValue.Create(0.0);
        return MapFixtures.Map(rows,
            MapFixtures.Point(1, "HeroStart", 3, 10),
            MapFixtures.Point(2, "Bug", 12, 10, ("speed", "float", Zero())),
            MapFixtures.Point(3, "BlackAnt", 20, 10, ("speed", "float", Zero())),
            MapFixtures.Point(4, "Flower", 28, 10));
    }

    private static SceneObject EnemyOf(LevelKit k, StompTests.Kind kind) => kind switch
    {
        StompTests.Kind.Bug => k.Scene.FindWithTag("EnemyBug")!,
        StompTests.Kind.BlackAnt => k.Scene.FindWithTag("EnemyBlackAnt")!,
        _ => k.Scene.FindWithTag("EnemyFlower")!,
    };

    // Drops onto the enemy's top from half a unit to 8 units (landing at up to 20 units per second).
    [Theory]
    [InlineData(StompTests.Kind.Bug)]
    [InlineData(StompTests.Kind.BlackAnt)]
    [InlineData(StompTests.Kind.Flower)]
    public void The_real_hero_dropping_onto_an_enemy_kills_it_bounces_with_half_a_jump_and_is_not_hurt(StompTests.Kind kind)
    {
        // Steps of 0.61 give 13 drops, from 0.5 to 7.82 units, which reach the enemy at different
        // speeds. Each needs a new level because the enemy dies in it.
        for (float drop = 0.5f; drop <= 8f; drop += 0.61f)
        {
            var k = new LevelKit(Level, Root.Value);
            k.Settle();
            var enemy = EnemyOf(k, kind);
            int lives = k.Hero.livesCurrent;
            float top = enemy.FindChild("topSensor")!.Position.Y;
            // Adding top - enemy.Position.Y to the enemy's own y cancels that y out, so the hero
            // starts exactly drop units above the top sensor. Clearing the velocity below leaves
            // the height alone to decide the landing speed.
            k.HeroObject.Position = enemy.Position + new Vector3(0.15f, top - enemy.Position.Y + drop, 0f);
            k.Body.Velocity = Vector2.Zero;

            Assert.True(k.Host.RunUntil(() => StompTests.IsDying(enemy), 300), $"stomped after a drop of {drop}");
            // The stomp raises this static flag and the hero uses it up in its next frame, which
            // is why it is read on both sides of a single Frame().
            Assert.True(ScriptHeroCheckGround.heroHitEnemy);
            k.Host.Frame();
            // Stopped and given half a jump in the hero's next frame.
            Assert.False(ScriptHeroCheckGround.heroHitEnemy);
            // An impulse divided by mass is a velocity. It matches half a jump to three decimals
            // only if the falling speed was cleared first; otherwise that speed would be taken off
            // the bounce.
            Assert.Equal(k.Hero.jumpImpuls * 0.5f / k.Body.Mass, k.Body.Velocity.Y, 3);
            // Two seconds give the hero time to bounce and land again before its lives are
            // compared.
            k.Host.Seconds(2f);
            Assert.True(lives == k.Hero.livesCurrent, $"hurt after a drop of {drop}");
            Assert.True(k.Hero.isGrounded);
        }
    }

    [Theory]
    [InlineData(StompTests.Kind.Bug)]
    [InlineData(StompTests.Kind.BlackAnt)]
    [InlineData(StompTests.Kind.Flower)]
    public void The_real_hero_walking_into_an_enemy_is_hurt_and_respawns_at_the_start(StompTests.Kind kind)
    {
        var k = new LevelKit(Level, Root.Value);
        k.Settle();
        var start = k.Position;
        var enemy = EnemyOf(k, kind);
        k.HeroObject.Position = enemy.Position - new Vector3(3f, 0f, 0f);
        k.Settle();
        k.Host.Input.Hold(Key.Right);
        Assert.True(k.Host.RunUntil(() => k.Hero.state == HeroBehaviour.HeroState.TakeDamage, 300));
        // Released so that the hero does not walk on after the respawn, away from the start
        // position checked below.
        k.Host.Input.Release(Key.Right);
        Assert.Equal(2, k.Hero.livesCurrent);
        Assert.True(enemy.Position.X - k.Position.X > 0.4f, "hurt at the side");
        Assert.False(StompTests.IsDying(enemy));
        var bar = k.Scene.FindAny(FrameNames.LifeBarName)!;
        // A lost life is a child switched off, not removed, so the active children are counted and
        // ChildCount alone would not do.
        Assert.Equal(2, Enumerable.Range(0, bar.ChildCount).Count(i => bar.GetChild(i).ActiveSelf));
        k.Host.Seconds(2.6f);
        Assert.Equal(HeroBehaviour.HeroState.Idle, k.Hero.state);
        Assert.Equal(start.X, k.Position.X, 2);
    }

    [Fact]
    public void The_real_frame_runs_out_of_lives_into_the_game_over_panel()
    {
        var k = new LevelKit(Level, Root.Value);
        k.Settle();
        var panel = k.Scene.FindAny(FrameNames.PanelGameOverName)!;
        // Four losses take the lives from 3 through 0 to -1. The 2.6 seconds let each hurt and
        // respawn finish before the next call.
        for (int i = 0; i < 4; i++)
        {
            k.Hero.TakeDamage();
            k.Host.Seconds(2.6f);
        }
        Assert.Equal(-1, k.Hero.livesCurrent);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(0f, k.Host.Engine.Time.TimeScale);
        Assert.False(k.Scene.FindAny(FrameNames.ButtonPauseName)!.ActiveSelf);
        Assert.Equal(k.Hero.livesMax, k.Scene.FindAny(FrameNames.LifeBarName)!.ChildCount);
        // The game-over sound through the camera's source, which plays the level's event sounds.
        var events = k.Scene.FindAny("Main Camera")!.Get<AudioSource>()!;
        // The last sound played has to come from the camera's source, not the hero's own.
        Assert.Equal(events, k.Host.Audio.Played[^1].Source);
        Assert.EndsWith("game_over.qoa", k.Host.Audio.LastPlayed!.FilePath);
    }

    [Fact]
    public void The_test_level_fills_the_game_over_captions_from_its_language_file()
    {
        var store = new SettingsStore(new Log());
        // The language is stored before the LevelKit is built, so it is in place when the captions
        // are filled.
        store.SetString(SettingKeys.Language, "uk_UK");
        var k = new LevelKit(settings: store);
        k.Host.Frame();
        Assert.Equal("Гру закінчено", k.Scene.FindAny("gameOver")!.Get<UiText>()!.Text);
        Assert.Equal("Головне меню", k.Scene.FindAny("gameOverMainMenuButton")!.Get<UiText>()!.Text);
        Assert.Equal("Вийти з гри", k.Scene.FindAny("gameOverExitGameButton")!.Get<UiText>()!.Text);
    }
}
