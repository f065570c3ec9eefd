/*
 * Checks what a checkpoint post does when a body enters it: the hero's first touch marks it,
 * starts its animation and sound, raises the hero's count and moves the respawn marker. TwoPosts
 * sets posts at x = 10 and x = 20, away from the hero's start at x = -20. The tests then place a
 * body with MoveTo, which jumps, so a post on the way is not touched.
 */
using MeadowHop.Game.Level;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Level;

[Collection("Game state")]
public class CheckPointTests
{
    /// <summary>
    /// The build callback fills a and b while the kit sets up its scene, so they are read only
    /// after that.
    /// </summary>
    private static (ObjectsKit kit, SceneObject a, SceneObject b) TwoPosts(bool bChecked = false)
    {
        SceneObject a = null!, b = null!;
        var kit = new ObjectsKit(f =>
        {
            a = Prefabs.Build(f, ObjectsKit.Map(1, "CheckPoint", 10f, 0f, ("numberOfCheckPoint", 1L)))!;
            b = Prefabs.Build(f, ObjectsKit.Map(2, "CheckPoint", 20f, 0f, ("numberOfCheckPoint", 2L), ("isChecked", bChecked)))!;
        });
        kit.Host.Frame();
        return (kit, a, b);
    }

    [Fact]
    public void Walking_through_a_post_activates_it_once()
    {
        var (kit, a, _) = TwoPosts();
        var anim = a.Get<AnimationPlayer>()!;
        Assert.Equal("Waiting", anim.CurrentState);

        kit.MoveTo(kit.HeroObject, 10f);
        Assert.True(a.Get<CheckPoint>()!.isChecked);
        Assert.Equal("ActiveCheckPoint", anim.CurrentState);
        Assert.Equal(1, kit.TimesPlayed(kit.EventClips[3]));
        Assert.Equal(1, kit.Hero.numberOfCheckPoint);
        Assert.Equal(a.Position, kit.Marker.Position);
        // Restarting the same animation would leave CurrentState unchanged, so the number of
        // starts is compared too.
        int starts = anim.StartCount;

        kit.MoveTo(kit.HeroObject, 0f);
        kit.MoveTo(kit.HeroObject, 10f);
        Assert.Equal(1, kit.TimesPlayed(kit.EventClips[3]));
        Assert.Equal(1, kit.Hero.numberOfCheckPoint);
        Assert.Equal(starts, anim.StartCount);
    }

    [Fact]
    public void The_respawn_point_follows_the_post_touched_last_even_back_along_the_level()
    {
        var (kit, a, b) = TwoPosts();
        kit.MoveTo(kit.HeroObject, 20f);
        Assert.Equal(b.Position, kit.Marker.Position);
        kit.MoveTo(kit.HeroObject, 10f);
        Assert.Equal(a.Position, kit.Marker.Position);
        // Post 2 and then post 1 gives 2: the hero's field adds up activations and does not hold
        // the number of the last post.
        Assert.Equal(2, kit.Hero.numberOfCheckPoint);
        Assert.Equal(2, kit.TimesPlayed(kit.EventClips[3]));
    }

    [Fact]
    public void A_post_placed_as_checked_never_activates()
    {
        var (kit, _, b) = TwoPosts(bChecked: true);
        kit.MoveTo(kit.HeroObject, 20f);
        Assert.Equal(0, kit.Hero.numberOfCheckPoint);
        Assert.Equal(0, kit.TimesPlayed(kit.EventClips[3]));
        Assert.NotEqual(b.Position, kit.Marker.Position);
    }

    [Theory]
    [InlineData("EnemyBlackAnt")]
    [InlineData("EnemyBug")]
    [InlineData("Untagged")]
    public void Only_the_hero_activates_a_post(string tag)
    {
        var (kit, a, _) = TwoPosts();
        // The other body does the walking while the hero stays at x = -20, so an activation could
        // come only from the wrong tag.
        kit.MoveTo(kit.Body("Other", tag, 0f), 10f);
        Assert.False(a.Get<CheckPoint>()!.isChecked);
        Assert.Equal(0, kit.TimesPlayed(kit.EventClips[3]));
    }
}
