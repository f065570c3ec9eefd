/*
 * Checks when walking enemies reverse, at platform edges, walls, flowers and other bugs, and when
 * they must not. Some tests let enemies walk through a scene and watch direction and position over
 * many frames. Others hang one enemy in the air without gravity or speed, put small blocks of
 * ground just where its probes look, and compare its direction after a frame or two with a table
 * of expected results. Throughout, direction true means heading right, and a spawned walker starts
 * with true unless the setup changes it.
 */
using System.Numerics;
using MeadowHop.Game.Enemies;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;
using static MeadowHop.Game.Tests.Enemies.StompTests;

namespace MeadowHop.Game.Tests.Enemies;

[Collection("Game state")]
public class TurningTests
{
    private static EnemyBug Bug(SceneObject o) => o.Get<EnemyBug>()!;
    private static EnemyBlackAnt Ant(SceneObject o) => o.Get<EnemyBlackAnt>()!;

    [Theory]
    [InlineData(Kind.Bug)]
    [InlineData(Kind.BlackAnt)]
    public void A_walker_patrols_a_platform_turning_at_both_edges(Kind kind)
    {
        SceneObject enemy = null!;
        // A platform from x = 20 to x = 26, one unit above the floor's far end, which stops at x = 15.
        var a = new Arena((_, s) =>
        {
            // The arguments are centre x 23, top y 1 and width 6. The main floor ends at 15, so a
            // walker that missed an edge would find nothing beneath it and fail the height check.
            Arena.Floor(s, 23f, 1f, 6f);
            enemy = Spawn(s, kind, 23f, speed: kind == Kind.Bug ? 1.5f : 3f);
            enemy.Position = new Vector3(23f, 1f, 0f);
        }, floorHalfWidth: 15f);
        float minX = float.MaxValue, maxX = float.MinValue;
        int turns = 0;
        // Matches the walker's starting direction, so that the first frame does not count as a
        // turn.
        bool last = true;
        // Three turns take about 2.5 + 5 + 5 = 12.5 units of walking, some 8.3 seconds for the bug
        // at 1.5 units per second and half that for the ant at 3.
        for (int i = 0; i < 60 * 12; i++)
        {
            a.Host.Frame();
            float x = enemy.Position.X;
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x);
            bool dir = kind == Kind.Bug ? Bug(enemy).direction : Ant(enemy).direction;
            if (dir != last) turns++;
            last = dir;
        }
        Assert.True(enemy.Position.Y > 0.9f, "never fell off");
        // Both limits matter: above 20 means the walker turned while its middle was still over the
        // platform, below 20.8 that it really went up to the edge. The right side mirrors this.
        Assert.True(minX > 20f && minX < 20.8f, $"turned near the left edge, at {minX}");
        Assert.True(maxX < 26f && maxX > 25.2f, $"turned near the right edge, at {maxX}");
        Assert.True(turns >= 3);
    }

    /// <summary>
    /// A missing left ground takes precedence: the bug then heads right whatever the right probe
    /// finds. With ground only on the left it heads left, and with ground under both probes it
    /// keeps its direction.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, true, false, false)]
    [InlineData(false, true, true, true)]    // nothing under the left probe: heads right
    [InlineData(false, true, false, true)]
    [InlineData(true, false, true, false)]   // nothing under the right probe: heads left
    [InlineData(true, false, false, false)]
    [InlineData(false, false, false, true)]  // in the air: heads right
    [InlineData(false, false, true, true)]
    public void The_bugs_edge_probes(bool groundLeft, bool groundRight, bool direction, bool expected)
    {
        SceneObject bug = null!;
        var a = new Arena((_, s) =>
        {
            bug = Spawn(s, Kind.Bug, 50f);
            bug.Position = new Vector3(50f, 10f, 0f);
            // Without gravity the bug stays at y = 10, so its probes keep meeting the blocks
            // placed for them.
            bug.Get<RigidBody>()!.GravityScale = 0f;
            bug.Get<EnemyBug>()!.direction = direction;
            // The probes look half a unit below the edge sensor and half a unit to either side. A
            // block is 0.2 wide with its top 0.05 above that point, so the other probe, a whole
            // unit away, does not find it.
            var probe = new Vector2(50f, 10f + EnemyPrefabs.BugEdgeSensorY - 0.5f);
            if (groundLeft) Arena.Floor(s, probe.X - 0.5f, probe.Y + 0.05f, 0.2f, 0.2f);
            if (groundRight) Arena.Floor(s, probe.X + 0.5f, probe.Y + 0.05f, 0.2f, 0.2f);
        });
        a.Host.Frames(2);
        Assert.Equal(expected, Bug(bug).direction);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bug_turns_at_a_wall(bool walkingRight)
    {
        SceneObject bug = null!;
        var a = new Arena((_, s) =>
        {
            Arena.Wall(s, 3f);
            // A wall reaches one unit to the right of its x, so -4 puts the inner face at -3, the
            // mirror image of the face at 3.
            Arena.Wall(s, -4f);
            bug = Spawn(s, Kind.Bug, walkingRight ? 1.5f : -1.5f, speed: 1.5f);
            bug.Get<EnemyBug>()!.direction = walkingRight;
        });
        Assert.True(a.Host.RunUntil(() => Bug(bug).direction != walkingRight, 120));
        float x = bug.Position.X;
        // The turn comes 0.5 to 0.7 units before the wall's face, measured from the bug's middle,
        // because a sensor at its side meets the wall first.
        Assert.True(walkingRight ? x > 2.3f && x < 2.5f : x < -2.3f && x > -2.5f, $"turned at {x}");
        // Half a second of walking the other way shows that the turn lasts and the bug does not
        // flip back at the wall.
        a.Host.Seconds(0.5f);
        Assert.True(walkingRight ? bug.Position.X < x : bug.Position.X > x);
    }

    [Fact]
    public void A_bug_turns_at_a_flower()
    {
        SceneObject bug = null!;
        var a = new Arena((_, s) =>
        {
            Spawn(s, Kind.Flower, 2f);
            bug = Spawn(s, Kind.Bug, 0f, speed: 1.5f);
        });
        Assert.True(a.Host.RunUntil(() => !Bug(bug).direction, 120));
        // The flower stands at x = 2, so the bug must have turned with more than half a unit to
        // spare.
        Assert.True(bug.Position.X < 1.5f);
    }

    [Fact]
    public void Two_bugs_meeting_walk_apart_once()
    {
        SceneObject left = null!, right = null!;
        var a = new Arena((_, s) =>
        {
            left = Spawn(s, Kind.Bug, -2f, speed: 1.5f);
            right = Spawn(s, Kind.Bug, 2f, speed: 1.5f);
            right.Get<EnemyBug>()!.direction = false;
        });
        int changes = 0;
        // These start at the directions set above, so a reversal adds one to changes and the
        // starting values add nothing.
        bool l = true, r = false;
        for (int i = 0; i < 180; i++)
        {
            a.Host.Frame();
            if (Bug(left).direction != l) { changes++; l = Bug(left).direction; }
            if (Bug(right).direction != r) { changes++; r = Bug(right).direction; }
        }
        Assert.False(Bug(left).direction);
        Assert.True(Bug(right).direction);
        // Two changes, together with the reversed directions, mean one turn for each bug. A pair
        // that kept setting off each other's sensors would count more.
        Assert.Equal(2, changes);
        Assert.True(right.Position.X - left.Position.X > 3f);
    }

    // A fast bug catches up with a slow one walking the same way: the one behind turns back, the one ahead walks on.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bug_catching_up_from_behind_turns_back_and_the_one_ahead_walks_on(bool headingRight)
    {
        SceneObject behind = null!, ahead = null!;
        float sign = headingRight ? 1f : -1f;
        var a = new Arena((_, s) =>
        {
            // The gap of 3 units closes at 3 - 0.5 = 2.5 units per second, so the bugs meet within
            // 1.2 seconds. For the heading left, sign mirrors the places: behind starts at 2 and
            // ahead at -1.
            behind = Spawn(s, Kind.Bug, -2f * sign, speed: 3f);
            ahead = Spawn(s, Kind.Bug, 1f * sign, speed: 0.5f);
            behind.Get<EnemyBug>()!.direction = headingRight;
            ahead.Get<EnemyBug>()!.direction = headingRight;
        });
        // Waiting for either bug to turn means that a wrong turn by the one ahead ends the wait
        // too and is caught by the checks below.
        Assert.True(a.Host.RunUntil(() => Bug(behind).direction != headingRight || Bug(ahead).direction != headingRight, 240));
        a.Host.Seconds(1f);
        Assert.Equal(!headingRight, Bug(behind).direction);
        Assert.Equal(headingRight, Bug(ahead).direction);
        // After the turn they part at 3 + 0.5 = 3.5 units per second. Multiplying by sign makes
        // the distance positive for both headings.
        Assert.True(sign * (ahead.Position.X - behind.Position.X) > 2f);
    }

    [Fact]
    public void Ants_and_bugs_walk_through_each_other_without_turning()
    {
        SceneObject bug = null!, ant = null!, flowerAnt = null!;
        var a = new Arena((_, s) =>
        {
            bug = Spawn(s, Kind.Bug, -2f, speed: 1.5f);
            ant = Spawn(s, Kind.BlackAnt, 2f, speed: 1.5f);
            ant.Get<EnemyBlackAnt>()!.direction = false;
            // A second ant walks through a flower.
            Spawn(s, Kind.Flower, 12f);
            flowerAnt = Spawn(s, Kind.BlackAnt, 10f, speed: 1.5f);
        });
        // In 3 seconds at 1.5 units per second each walker covers 4.5 units. The bug goes from -2
        // to about 2.5, the ant from 2 to about -2.5, and the second ant from 10 to about 14.5,
        // past the flower at 12.
        a.Host.Seconds(3f);
        Assert.True(Bug(bug).direction);
        Assert.False(Ant(ant).direction);
        Assert.True(Ant(flowerAnt).direction);
        Assert.True(bug.Position.X > ant.Position.X);
        Assert.True(flowerAnt.Position.X > 13f);
    }

    // Probes: upper left, upper right, lower left, lower right (ground found or not); direction before and after.
    [Theory]
    [InlineData(false, false, true, true, true, true)]    // open floor: keeps going right
    [InlineData(false, false, true, true, false, false)]  // open floor: keeps going left
    [InlineData(true, false, true, true, false, true)]    // wall on the left turns it right
    [InlineData(false, true, true, true, true, false)]    // wall on the right turns it left
    [InlineData(true, false, true, true, true, true)]     // a wall behind it changes nothing
    [InlineData(false, true, true, true, false, false)]
    [InlineData(false, false, false, true, false, true)]  // edge on the left turns it right
    [InlineData(false, false, true, false, true, false)]  // edge on the right turns it left
    [InlineData(false, false, false, true, true, true)]   // an edge behind it changes nothing
    [InlineData(true, true, true, true, true, false)]     // between two walls it ends each frame walking left
    [InlineData(true, true, true, true, false, false)]
    [InlineData(false, false, false, false, true, false)] // with no floor at all, too
    [InlineData(false, false, false, false, false, false)]
    public void The_ants_four_probes(bool upperLeft, bool upperRight, bool lowerLeft, bool lowerRight, bool direction, bool expected)
    {
        SceneObject ant = null!;
        var at = new Vector2(50f, 10f);
        var a = new Arena((_, s) =>
        {
            ant = Spawn(s, Kind.BlackAnt, at.X);
            ant.Position = new Vector3(at.X, at.Y, 0f);
            ant.Get<RigidBody>()!.GravityScale = 0f;
            ant.Get<EnemyBlackAnt>()!.direction = direction;
            // The probes are laid out around this sensor: the upper pair 0.2 higher and 0.4 to the
            // sides, where walls are found, the lower pair level with it and 0.5 to the sides,
            // where floor is found.
            var sensor = at + new Vector2(0f, EnemyPrefabs.AntWorldSensorY);
            // The 0.04 shift centres a block 0.08 square on the point. It has to be this small
            // because the upper and lower probe on one side are only 0.1 apart in x and 0.2 in y.
            void Blob(Vector2 p) => Arena.Floor(s, p.X, p.Y + 0.04f, 0.08f, 0.08f);
            if (upperLeft) Blob(sensor + new Vector2(-0.4f, 0.2f));
            if (upperRight) Blob(sensor + new Vector2(0.4f, 0.2f));
            if (lowerLeft) Blob(sensor + new Vector2(-0.5f, 0f));
            if (lowerRight) Blob(sensor + new Vector2(0.5f, 0f));
        });
        // A single frame applies the left probes and then the right ones. Between two walls an ant
        // heading left is turned right by the left wall and at once back to left by the right
        // wall, so both of those rows expect false.
        a.Host.Frame();
        Assert.Equal(expected, Ant(ant).direction);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ant_walking_into_a_wall_turns_in_the_same_frame_it_reaches_it(bool walkingRight)
    {
        SceneObject ant = null!;
        var a = new Arena((_, s) =>
        {
            Arena.Wall(s, 4f);
            // The inner face of this wall is at -4, one unit right of its x, which mirrors the
            // face at 4.
            Arena.Wall(s, -5f);
            ant = Spawn(s, Kind.BlackAnt, 0f, speed: 3f);
            ant.Get<EnemyBlackAnt>()!.direction = walkingRight;
        });
        a.Host.Frames(2);
        Assert.True(a.Host.RunUntil(() => Ant(ant).direction != walkingRight, 200));
        float sensorX = ant.FindChild("checkWorld")!.Position.X;
        // The outer edge of the upper probe in front of the ant: 0.4 from the sensor plus a reach
        // of 0.05.
        float probe = walkingRight ? sensorX + 0.4f + 0.05f : sensorX - 0.4f - 0.05f;
        // The probe must have touched the wall's face, give or take 0.001 for rounding, yet be
        // less than 0.06 past it. At 3 units per second a sixtieth of a second covers 0.05 units,
        // so a turn that came a frame late could overshoot the limit.
        Assert.True(walkingRight ? probe >= 4f - 1e-3f && probe < 4.06f : probe <= -4f + 1e-3f && probe > -4.06f, $"probe edge at {probe}");
    }
}
