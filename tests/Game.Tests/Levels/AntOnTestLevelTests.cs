using MeadowHop.Game.Enemies;
using MeadowHop.Game.State;

namespace MeadowHop.Game.Tests.Levels;

[Collection("Game state")]
public sealed class AntOnTestLevelTests
{
    [Fact]
    public void The_test_level_ant_travels_through_the_gates_and_turns_at_a_wall_instead_of_pressing_against_it()
    {
        var kit = new LevelKit(SceneNames.TestMechanic);
        var ant = kit.Scene.FindComponent<EnemyBlackAnt>()!;
        float startX = ant.Object.Position.X;
        bool startDirection = ant.direction;
        int turns = 0;
        bool last = startDirection;
        float farthest = 0f;
        for (int i = 0; i < 60 * 25; i++)
        {
            kit.Host.Frame();
            if (ant.direction != last) { turns++; last = ant.direction; }
            farthest = Math.Max(farthest, Math.Abs(ant.Object.Position.X - startX));
        }
        Assert.True(farthest > 5f, $"the ant stayed within {farthest} of its start");
        Assert.True(turns >= 2, $"the ant turned {turns} times");
    }
}
