using System.Numerics;
using MeadowHop.Game.Enemies;
using MeadowHop.Game.State;
using MeadowHop.Game.Tests.MapLoading;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Levels;

/// <summary>Every walking enemy of every shipped level, with the hero parked out of reach, keeps patrolling.</summary>
[Collection("Game state")]
public sealed class PatrolTests
{
    private const string Bay = "SlopeBay";

    // A flat floor between the feet of two 1:2 slopes, one rising each way, with a bug in the middle.
    private static readonly Lazy<string> BayRoot = new(() => LevelKit.AssetsWith((Bay, MapFixtures.Text(MapFixtures.Map(
        [
            "....................",
            "....................",
            "....................",
            "###cd..........ab###",
            "####################",
            "####################",
        ],
        MapFixtures.Point(1, "HeroStart", 1, 3),
        MapFixtures.Point(2, "Bug", 10, 3))))));

    public static TheoryData<string> Levels => ShippedLevels.All();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_walker_keeps_walking_and_turning_on_its_ground_for_a_minute(string level)
    {
        var kit = new LevelKit(level);
        var enemies = new List<Enemy>();
        kit.Scene.FindAll(enemies);
        // Every kind that walks, whatever its class: a new kind placed in a level patrols here too.
        var walkers = enemies.Where(e => e.Heading != 0).Select(e => new Walker(e.Object, () => e.Heading > 0)).ToList();
        Assert.NotEmpty(walkers);
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            Park(kit);
            kit.Host.Frame();
            foreach (var w in walkers) w.Watch();
        }
        var stuck = walkers.Where(w => !w.Patrolling || w.Fell).Select(w => w.ToString()).ToList();
        Assert.True(stuck.Count == 0, level + ": " + string.Join("; ", stuck));
    }

    [Fact]
    public void A_bug_turns_at_the_foot_of_a_one_in_two_slope_either_way_instead_of_pressing_into_it()
    {
        var kit = new LevelKit(Bay, BayRoot.Value);
        var bug = kit.Scene.FindComponent<EnemyBug>()!;
        var walker = new Walker(bug.Object, () => bug.direction);
        float floor = bug.Object.Position.Y;
        float highest = floor;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            Park(kit);
            kit.Host.Frame();
            walker.Watch();
            highest = Math.Max(highest, bug.Object.Position.Y);
        }
        Assert.True(walker.Patrolling, walker.ToString());
        // The bay is 10 units wide between the slopes' feet (x 5 to 15); a bug of width 1 patrols most of it.
        Assert.True(walker.Span > 7f, walker.ToString());
        Assert.True(highest - floor < 0.1f, $"the bug rose {highest - floor} onto a slope");
    }

    private static void Park(LevelKit kit)
    {
        // High above the start, weightless: no enemy meets the hero, none is stomped.
        kit.HeroObject.Position = new Vector3(-50f, 200f, 0f);
        kit.Body.Velocity = Vector2.Zero;
        kit.Body.GravityScale = 0f;
    }

    private sealed class Walker(SceneObject body, Func<bool> direction)
    {
        private const int Window = 180;
        private readonly float startX = body.Position.X;
        private readonly float startY = body.Position.Y;
        private float lowest = float.MaxValue;
        private float minX = float.MaxValue, maxX = float.MinValue;
        private float windowMin = float.MaxValue, windowMax = float.MinValue;
        private bool lastDirection = direction();
        private int turns, frames;
        private string? stuck;

        public void Watch()
        {
            float x = body.Position.X;
            lowest = Math.Min(lowest, body.Position.Y);
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x);
            windowMin = Math.Min(windowMin, x);
            windowMax = Math.Max(windowMax, x);
            if (direction() != lastDirection)
            {
                lastDirection = direction();
                turns++;
            }
            if (++frames % Window != 0) return;
            // Three seconds spent within half a unit: pressed against something, or jittering in place.
            if (windowMax - windowMin < 0.5f) stuck ??= $"stayed within {windowMin:F2}..{windowMax:F2} for 3 s at {frames / 60} s";
            windowMin = float.MaxValue;
            windowMax = float.MinValue;
        }

        public float Span => maxX - minX;

        // The shipped walkers start on their ground: one lower than where it began has fallen off (or through) it.
        public bool Fell => lowest < startY - 0.5f;

        public bool Patrolling => stuck == null && maxX - minX > 2f && turns >= 2;

        public override string ToString() =>
            $"{body.Name} from x {startX:F1}: span {minX:F1}..{maxX:F1}, {turns} turns, lowest {lowest - startY:F2} from its start{(stuck == null ? "" : ", " + stuck)}";
    }
}
