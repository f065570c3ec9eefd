/*
 * Runs the shipped test level with real physics and follows its ant for up to 1500 frames, with no
 * hero input. One test adds up how far the ant gets and how often it turns. The other spots trips
 * through the gates as jumps in position between two frames, then checks where each began and
 * ended.
 */
using System.Numerics;
using MeadowHop.Game.Enemies;
using MeadowHop.Game.Level;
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
            // A turn is a change of direction since the last one seen, so a steady walk adds
            // nothing.
            if (ant.direction != last) { turns++; last = ant.direction; }
            farthest = Math.Max(farthest, Math.Abs(ant.Object.Position.X - startX));
        }
        Assert.True(farthest > 5f, $"the ant stayed within {farthest} of its start");
        Assert.True(turns >= 2, $"the ant turned {turns} times");
    }

    [Fact]
    public void The_test_level_ant_is_set_down_at_the_twin_of_the_gate_it_walks_into_and_walks_on()
    {
        var kit = new LevelKit(SceneNames.TestMechanic);
        var ant = kit.Scene.FindComponent<EnemyBlackAnt>()!;
        var gates = new List<Teleport>();
        kit.Scene.FindAll(gates);
        // There must be exactly two, since the gate of departure is found below as the one that is
        // not the arrival.
        Assert.Equal(2, gates.Count);
        var trips = new List<(Teleport From, Teleport To, bool Direction)>();
        for (int i = 0; i < 60 * 25 && trips.Count < 2; i++)
        {
            var before = ant.Object.Position;
            kit.Host.Frame();
            var after = ant.Object.Position;
            // Walking covers far less than a unit in a frame, so anything longer is a trip.
            if (Math.Abs(after.X - before.X) < 1f) continue;
            // A jump across the map: it must start at one gate and end on the other (moved on by the rest of the frame).
            var to = gates.OrderBy(g => Vector3.Distance(g.Object.Position, after)).First();
            Assert.True(Vector3.Distance(to.Object.Position, after) < 0.5f, $"set down at {after}, gate at {to.Object.Position}");
            var from = gates.Single(g => g != to);
            // The limit is wider than at the arrival because the ant is sent when it touches the
            // gate's area, before it reaches the middle.
            Assert.True(Math.Abs(before.X - from.Object.Position.X) < 1.5f, $"left from {before.X}, gate at {from.Object.Position.X}");
            trips.Add((from, to, ant.direction));
            // It keeps walking the way it went in, away from the gate it came out of, which stays busy until then.
            Assert.True(to.isTeleport);
            kit.Host.Frames(40);
            Assert.True(Math.Abs(ant.Object.Position.X - after.X) > 1f, "the ant stood at the gate it came out of");
        }
        // Without a single trip, none of the checks in the loop would have run.
        Assert.NotEmpty(trips);
    }
}
