using System.Numerics;
using MeadowHop.Game.Level;

namespace MeadowHop.Game.Tests.Level;

/// <summary>The hint about a berry, in the shipped level: shown while the berry waits, shut for good once it is eaten.</summary>
[Collection("Game state")]
public sealed class TutorialSubjectTests
{
    [Fact]
    public void The_extra_life_board_shows_while_its_berry_waits_and_stays_shut_once_it_is_eaten()
    {
        var kit = new LevelKit("Level1-1");
        var points = new List<TutorialPoint>();
        kit.Scene.FindAll(points);
        var point = points.Single(p => p.Object.Get<TutorialSubject>() != null);
        var berry = kit.Scene.FindComponent<LifeItem>()!.Object;
        Assert.Same(berry, point.Object.Get<TutorialSubject>()!.subject);
        var board = point.currentTutorial!;
        Assert.True(kit.Hero.livesCurrent < kit.Hero.livesMax);

        // Twice at the leaf while the berry waits: the board opens each time and closes as the hero walks on.
        for (int visit = 0; visit < 2; visit++)
        {
            Stand(kit, point.Object.Position);
            Assert.True(kit.Host.RunUntil(() => board.ActiveSelf, 180), $"visit {visit}: the board did not open");
            Stand(kit, point.Object.Position + new Vector3(-3f, 0f, 0f));
            Assert.True(kit.Host.RunUntil(() => !board.ActiveSelf, 180), $"visit {visit}: the board did not close");
        }

        int lives = kit.Hero.livesCurrent;
        kit.HeroObject.Position = berry.Position - new Vector3(0f, 0.5f, 0f);
        Assert.True(kit.Host.RunUntil(() => berry.IsDestroyed, 60));
        Assert.Equal(lives + 1, kit.Hero.livesCurrent);

        Stand(kit, point.Object.Position);
        kit.Host.Frames(180);
        Assert.False(board.ActiveSelf);
        Assert.False(point.isCheked);
    }

    private static void Stand(LevelKit kit, Vector3 at)
    {
        kit.HeroObject.Position = at + new Vector3(0f, 0.1f, 0f);
        kit.Body.Velocity = Vector2.Zero;
        kit.Settle();
    }
}
