/*
 * Checks that an enemy's look follows its behaviour: the animation state it asks for, the
 * mirroring of its sprite and the direction it starts in. Each scene test builds an Arena, writes
 * state, name or direction straight into the behaviour, runs a frame and reads the
 * AnimationPlayer, the sprite or the position. The frame between writing and reading is needed,
 * since the behaviour passes its values on only when it is updated.
 */
using System.Numerics;
using MeadowHop.Game.Enemies;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Level;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;
using static MeadowHop.Game.Tests.Enemies.StompTests;

namespace MeadowHop.Game.Tests.Enemies;

/// <summary>The animation states each enemy asks for, which way the walkers face, and the way they start out.</summary>
[Collection("Game state")]
public class EnemyLookTests
{
    /// <summary>
    /// Bug and Beetle are one prefab and one behaviour, told apart by enemyName alone. Speed 0
    /// keeps the walkers in place, and a kind not listed here becomes a flower.
    /// </summary>
    private static SceneObject Make(Scene s, string kind) => kind switch
    {
        "Bug" or "Beetle" => EnemyPrefabs.Bug(s, null, new Vector2(0f, Arena.FloorTop), enemyName: kind, speed: 0f).Body,
        "BlackAnt" => EnemyPrefabs.BlackAnt(s, null, new Vector2(0f, Arena.FloorTop), speed: 0f).Body,
        _ => EnemyPrefabs.Flower(s, null, new Vector2(0f, Arena.FloorTop)).Body,
    };

    /// <summary>Puts the enemy into a state by its number (0 walk or idle, 1 hit, 2 death).</summary>
    private static void SetState(SceneObject o, int state)
    {
        // Each behaviour has its own enumeration, so the number is cast to that of the behaviour
        // found. A Beetle takes the EnemyBug branch, and an object with none of the three fails at
        // the last line.
        if (o.Get<EnemyBug>() is { } bug) bug.state = (EnemyBug.EnemyState)state;
        else if (o.Get<EnemyBlackAnt>() is { } ant) ant.state = (EnemyBlackAnt.EnemyState)state;
        else o.Get<EnemyFlower>()!.state = (EnemyFlower.EnemyState)state;
    }

    [Theory]
    [InlineData("Bug", "BugWalk", "BugHit", "BugDeath")]
    [InlineData("Beetle", "BeetleWalk", "BeetleHit", "BeetleDeath")]
    [InlineData("BlackAnt", "Walk", "Hit", "Death")]
    [InlineData("Flower", "EnemyFlowerIdle", "EnemyFlowerHit", "EnemyFlowerDeath")]
    public void Each_state_plays_the_enemys_own_animation(string kind, string first, string hit, string death)
    {
        SceneObject enemy = null!;
        // The hero stands at x -8 and the enemy at 0, so no contact changes the state behind the
        // test's back.
        var a = new Arena((_, s) => enemy = Make(s, kind));
        var anima = enemy.Get<AnimationPlayer>()!;
        a.Host.Frame();
        Assert.Equal(first, anima.CurrentState);
        SetState(enemy, 1);
        a.Host.Frame();
        Assert.Equal(hit, anima.CurrentState);
        // Going back to 0 shows that the animation follows the state both ways and does not stick
        // at the hit.
        SetState(enemy, 0);
        a.Host.Frame();
        Assert.Equal(first, anima.CurrentState);
        SetState(enemy, 2);
        a.Host.Frame();
        Assert.Equal(death, anima.CurrentState);
    }

    [Fact]
    public void A_bug_given_another_name_asks_for_that_names_states_from_the_next_frame()
    {
        SceneObject enemy = null!;
        var a = new Arena((_, s) => enemy = Make(s, "Bug"));
        var bug = enemy.Get<EnemyBug>()!;
        var anima = enemy.Get<AnimationPlayer>()!;
        a.Host.Frame();
        // The state name is put together from enemyName and the state in each frame: Beetle and
        // Walk give BeetleWalk.
        bug.enemyName = "Beetle";
        a.Host.Frame();
        Assert.Equal("BeetleWalk", anima.CurrentState);
        Assert.Equal("BeetleWalk", bug.enemyStateName);
        bug.state = EnemyBug.EnemyState.Hit;
        a.Host.Frame();
        Assert.Equal("BeetleHit", anima.CurrentState);
        // Only the name changes here while the state stays Hit, so BeetleHit must become BugHit.
        bug.enemyName = "Bug";
        a.Host.Frame();
        Assert.Equal("BugHit", anima.CurrentState);
    }

    [Theory]
    [InlineData(Kind.Bug, true)]
    [InlineData(Kind.Bug, false)]
    [InlineData(Kind.BlackAnt, true)]
    [InlineData(Kind.BlackAnt, false)]
    public void A_walker_is_mirrored_exactly_while_it_heads_right(Kind kind, bool right)
    {
        SceneObject enemy = null!;
        var a = new Arena((_, s) => enemy = Spawn(s, kind, 0f, speed: 1f));
        var sprite = enemy.Get<SpriteRenderer>()!;
        void Head(bool r)
        {
            if (kind == Kind.Bug) enemy.Get<EnemyBug>()!.direction = r;
            else enemy.Get<EnemyBlackAnt>()!.direction = r;
        }
        Head(right);
        a.Host.Frames(2);
        // The flag equals the direction itself: true, heading right, means mirrored. The second
        // half turns the same walker round, so a flag set once at the start would fail.
        Assert.Equal(right, sprite.FlipX);
        Head(!right);
        a.Host.Frame();
        Assert.Equal(!right, sprite.FlipX);
    }

    /// <summary>
    /// The ways a walker comes about: its behaviour made with new, its kind's Spawn, or
    /// Prefabs.Build from a map object.
    /// </summary>
    public enum Made { Behaviour, Prefab, Map }

    [Theory]
    [InlineData(Kind.Bug, Made.Behaviour)]
    [InlineData(Kind.Bug, Made.Prefab)]
    [InlineData(Kind.Bug, Made.Map)]
    [InlineData(Kind.BlackAnt, Made.Behaviour)]
    [InlineData(Kind.BlackAnt, Made.Prefab)]
    [InlineData(Kind.BlackAnt, Made.Map)]
    public void A_walker_given_no_direction_heads_right(Kind kind, Made made)
    {
        // The bare behaviour needs no scene: its default direction is read and the test ends here.
        if (made == Made.Behaviour)
        {
            Assert.True(kind == Kind.Bug ? new EnemyBug().direction : new EnemyBlackAnt().direction);
            return;
        }
        SceneObject enemy = null!;
        var a = new Arena((arena, s) =>
        {
            if (made == Made.Prefab) enemy = Spawn(s, kind, 0f, speed: 1.5f);
            else
            {
                // Arena adds its hero before it calls this action, so the frame can take it. The
                // map object names only class and point, which leaves direction and speed to the
                // defaults.
                var frame = new LevelFrame(s, "Arena") { Hero = arena.HeroObject, World = s.Create("Enemies") };
                var obj = new MapObject { File = "test", Class = kind == Kind.Bug ? "Bug" : "BlackAnt", Point = new Vector2(0f, Arena.FloorTop) };
                enemy = Prefabs.Build(frame, obj)!;
            }
        });
        float x = enemy.Position.X;
        a.Host.Frames(30);
        // A walker heading left would end at a smaller x and a still one at the same x, so the
        // margin of 0.3 proves both motion and direction.
        Assert.True(enemy.Position.X > x + 0.3f, $"from {x} to {enemy.Position.X}");
    }
}
