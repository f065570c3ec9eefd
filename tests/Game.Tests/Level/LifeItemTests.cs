/*
 * Checks the life pick-up in two respects: who can take it and when, and how it bobs. The pick-up
 * tests place an item at x = 10 in an ObjectsKit, move a body onto it and look at the item, the
 * hero's lives and the number of times the clip played. The expected life count comes from running
 * TakeLife on a spare hero, so these tests follow the hero's rule instead of repeating it. The bob
 * test builds a bare LifeItem and follows its height frame by frame.
 */
using System.Numerics;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Level;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Tests.Level;

[Collection("Game state")]
public class LifeItemTests
{
    // The hero's own rule for one more life, applied to an idle copy: what the pick-up must have done.
    private static int LivesAfterOneTakeLife(ObjectsKit kit, int lives)
    {
        // The twin is switched off before it gets the behaviour, and its method is called
        // directly. livesMax is copied because TakeLife stops at that limit.
        var twin = kit.Scene.Create("Twin");
        twin.SetActive(false);
        var h = twin.Add(new HeroBehaviour { livesCurrent = lives, livesMax = kit.Hero.livesMax });
        h.TakeLife();
        return h.livesCurrent;
    }

    private static (ObjectsKit, SceneObject) ItemAt(float x, int lives, int livesMax = 7)
    {
        SceneObject item = null!;
        var kit = new ObjectsKit(f => item = Prefabs.Build(f, ObjectsKit.Map(1, "LifeItem", x, 1f))!, lives, livesMax);
        kit.Host.Frame();
        return (kit, item);
    }

    [Fact]
    public void At_full_lives_the_item_stays_and_plays_nothing_and_is_taken_after_a_hurt()
    {
        var (kit, item) = ItemAt(10f, lives: 7);
        kit.MoveTo(kit.HeroObject, 10f, 0.5f);
        kit.Host.Frames(5);
        Assert.False(item.IsDestroyed);
        Assert.Equal(7, kit.Hero.livesCurrent);
        Assert.Equal(0, kit.TimesPlayed(kit.EventClips[0]));

        // The hero leaves before the lives are lowered, so coming back is a new entry and not a
        // contact that has lasted since the refusal.
        kit.MoveTo(kit.HeroObject, 0f);
        kit.Hero.livesCurrent = 6; // a hurt
        int expected = LivesAfterOneTakeLife(kit, 6);
        kit.MoveTo(kit.HeroObject, 10f, 0.5f);
        Assert.True(item.IsDestroyed);
        Assert.Equal(1, kit.TimesPlayed(kit.EventClips[0]));
        Assert.Equal(expected, kit.Hero.livesCurrent);
    }

    [Fact]
    public void Two_hero_colliders_touching_at_once_take_one_life()
    {
        var (kit, item) = ItemAt(10f, lives: 3);
        // As a child of the hero, the foot is carried into the item by the same MoveTo. If each
        // collider counted, the lives would rise twice and the clip would play twice.
        var foot = kit.Scene.Create("Foot", kit.HeroObject, 0f, 0.1f);
        foot.Tag = "Player";
        foot.Layer = Layers.Hero;
        foot.Add(new CircleCollider { Radius = 0.3f });
        int expected = LivesAfterOneTakeLife(kit, 3);
        kit.MoveTo(kit.HeroObject, 10f, 0.6f);
        Assert.True(item.IsDestroyed);
        Assert.Equal(expected, kit.Hero.livesCurrent);
        Assert.Equal(1, kit.TimesPlayed(kit.EventClips[0]));
    }

    [Theory]
    [InlineData("EnemyBlackAnt")]
    [InlineData("DeadHero")]
    public void Nothing_but_the_hero_takes_an_item(string tag)
    {
        var (kit, item) = ItemAt(10f, lives: 3);
        kit.MoveTo(kit.Body("Other", tag, 0f), 10f, 0.6f);
        Assert.False(item.IsDestroyed);
        Assert.Equal(0, kit.TimesPlayed(kit.EventClips[0]));
    }

    [Theory]
    [InlineData(0.01f, 0.2f, 1f)]
    [InlineData(0.01f, 0.2f, 0f)] // paused: the bob is per frame
    [InlineData(-0.01f, 0.2f, 1f)]
    [InlineData(0.03f, 0.5f, 1f)]
    public void The_item_bobs_between_its_turning_heights_one_step_per_frame(float speed, float fall, float timeScale)
    {
        SceneObject o = null!;
        var kit = new ObjectsKit(f =>
        {
            o = f.Scene.Create("Item", null, 30f, 2f);
            o.Add(new LifeItem { verticalSpeed = speed, fallDistance = fall });
        });
        kit.Host.Engine.Time.TimeScale = timeScale;
        kit.Host.Frame();
        var item = o.Get<LifeItem>()!;
        Assert.Equal(2f, item.StartY);
        Assert.Equal(2f - fall, item.EndY, 5);
        // The first step goes the way the sign says.
        Assert.Equal(2f + speed, o.Position.Y, 5);

        float min = float.MaxValue, max = float.MinValue, last = o.Position.Y;
        int turns = 0;
        // Starting from the sign of speed lets a turn on the very first loop frame count. With
        // 0.01 the item is already at 2.01, above StartY, so it turns there.
        float lastDelta = speed;
        for (int i = 0; i < 400; i++)
        {
            kit.Host.Frame();
            float y = o.Position.Y, d = y - last;
            Assert.Equal(MathF.Abs(speed), MathF.Abs(d), 4);
            if (MathF.Sign(d) != MathF.Sign(lastDelta)) turns++;
            lastDelta = d;
            last = y;
            min = MathF.Min(min, y);
            max = MathF.Max(max, y);
        }
        // The item turns only after passing a limit, by at most one step. For speed 0.01 and fall
        // 0.2 the highest point is about 2.01 and the lowest about 1.79; the extra 1e-4 absorbs
        // float rounding. A sweep of some 21 frames makes four turns in 400 an easy minimum.
        float step = MathF.Abs(speed);
        Assert.InRange(max, 2f, 2f + step + 1e-4f);
        Assert.True(max > 2f);
        Assert.InRange(min, 2f - fall - step - 1e-4f, 2f - fall);
        Assert.True(min < 2f - fall);
        Assert.True(turns >= 4);
        Assert.Equal(30f, o.Position.X);
    }
}
