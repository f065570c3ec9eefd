/*
 * Exercises the physics in small headless scenes: resting and falling bodies, trigger pairs, layer
 * masks, child colliders, step limits and the underlying library's own queries. A test builds its
 * scene in the callback given to Kit.Host, changes positions or switches while frames run, and
 * then reads velocities, positions or query results. Trigger events arrive as text in a journal
 * list that a Recorder on the zone shares with the test, which clears it between phases so that
 * each check sees only the latest change. PairKeyTests stands apart and checks only how pair keys
 * are hashed.
 */
using System.Numerics;
using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

/// <summary>
/// Objects made in the scene callback are kept in locals that start as null!, so they can be used
/// only once Kit.Host has returned.
/// </summary>
public class PhysicsTests
{
    [Fact]
    public void A_box_resting_on_the_ground_reports_a_vertical_velocity_of_exactly_zero()
    {
        SceneObject box = null!;
        var host = Kit.Host(s =>
        {
            Kit.Box(s, "ground", 0, -0.5f, 20, 1);
            box = Kit.Box(s, "box", 0, 2, 1, 1, BodyKind.Dynamic);
        });
        // These frames let the box fall and settle before the velocity is checked.
        host.Frames(180);
        var rb = box.Get<RigidBody>()!;
        // Thirty frames in a row must read exactly zero, so a velocity that merely passes through
        // zero does not pass.
        for (int i = 0; i < 30; i++)
        {
            host.Frame();
            Assert.Equal(0f, rb.Velocity.Y);
        }
        // The ground's top is at y 0 and the box is 1 high, so its centre rests near 0.5; the
        // range leaves room for the solver's contact distance.
        Assert.InRange(box.Position.Y, 0.49f, 0.53f);
    }

    [Fact]
    public void A_body_with_a_rest_speed_stands_dead_still_on_a_slope_where_without_one_it_trembles()
    {
        // Feet like the hero's, a wedge on its tip, walked down a 1:2 slope by moving its position, then left there.
        int trembled = 0;
        // Twenty-six walk lengths are tried, because rounding leaves a different resting pose
        // after each and only some of them tremble.
        for (int frames = 10; frames <= 60; frames += 2)
        {
            Assert.Equal(0f, WalkDownSlope(frames, restSpeed: 1e-5f));
            if (WalkDownSlope(frames, restSpeed: 0f) != 0f) trembled++;
        }
        // The still stand is the rest speed's doing: without it the solver's rounding keeps some of these walks moving.
        Assert.True(trembled > 0);
    }

    // The body's vertical speed two seconds after a walk of so many frames down the slope.
    private static float WalkDownSlope(int frames, float restSpeed)
    {
        SceneObject feet = null!;
        var host = Kit.Host(s =>
        {
            // The surface is y = -x / 2, so at x = -3 it lies at 1.5 and the tip of the feet
            // starts 0.1 above it.
            s.Create("slope").Add(new ChainCollider { Points = [new(-10, 5), new(10, -5)], Friction = 1f });
            feet = s.Create("feet", null, -3f, 1.6f);
            feet.Add(new RigidBody { Kind = BodyKind.Dynamic, Mass = 0.6f, GravityScale = 2.5f, RestSpeed = restSpeed });
            feet.Add(new PolygonCollider { Points = [new(0f, 0f), new(0.31f, 0.31f), new(0.31f, 0.5f), new(-0.31f, 0.5f), new(-0.31f, 0.31f)], Friction = 2f });
        });
        // The feet land here, before the walk begins.
        host.Frames(30);
        for (int i = 0; i < frames; i++)
        {
            // Only x is moved. The slope drops about 0.034 under each step, so the body has to
            // fall back onto it by itself. Sixty steps add 4.05 to x, which stays far from the
            // slope's end at 10.
            feet.Position += new Vector3(0.0675f, 0f, 0f);
            host.Frame();
        }
        host.Seconds(2f);
        return feet.Get<RigidBody>()!.Velocity.Y;
    }

    [Fact]
    public void A_rest_speed_stops_nothing_in_the_air()
    {
        SceneObject drifter = null!;
        var host = Kit.Host(s =>
        {
            drifter = Kit.Box(s, "drifter", 0, 5, 1, 1, BodyKind.Dynamic);
            // The speed is about 0.56, below the rest speed of 1, so only the lack of a contact
            // can keep the body from being stopped. Gravity is off so that the velocity should
            // stay exactly as set.
            var rb = drifter.Get<RigidBody>()!;
            (rb.GravityScale, rb.RestSpeed, rb.Velocity) = (0f, 1f, new Vector2(0.5f, 0.25f));
        });
        host.Frames(60);
        Assert.Equal(new Vector2(0.5f, 0.25f), drifter.Get<RigidBody>()!.Velocity);
        // Sixty frames are about one second here, so 0.5 a second carries the box about 0.5 along
        // x.
        Assert.InRange(drifter.Position.X, 0.45f, 0.55f);
    }

    [Fact]
    public void Triggers_report_enter_once_stay_while_inside_and_exit_when_left()
    {
        var journal = new List<string>();
        SceneObject mover = null!;
        var host = Kit.Host(s =>
        {
            var zone = Kit.Box(s, "zone", 0, 0, 2, 2, trigger: true);
            zone.Add(new Recorder { Journal = journal, Label = "zone" });
            mover = Kit.Box(s, "mover", -5, 0, 0.5f, 0.5f, BodyKind.Dynamic);
            mover.Get<RigidBody>()!.GravityScale = 0f;
        });
        // One frame with the mover outside, then a cleared journal, so that the first line about
        // the mover comes from the jump into the zone.
        host.Frame();
        journal.Clear();
        mover.Position = new Vector3(0, 0, 0);
        host.Frames(3);
        var triggerLines = journal.Where(j => j.Contains("mover")).ToList();
        Assert.Equal("zone:enter:mover", triggerLines[0]);
        // After the first line a second enter, or an exit, would fail here.
        Assert.All(triggerLines.Skip(1), l => Assert.Equal("zone:stay:mover", l));
        journal.Clear();
        mover.Position = new Vector3(5, 0, 0);
        host.Frames(3);
        // The whole list is compared, so a stay reported after the mover has left, or a second
        // exit, fails.
        Assert.Equal(["zone:exit:mover"], journal.Where(j => j.Contains("mover")));
    }

    [Fact]
    public void Switching_a_collider_off_mid_contact_ends_the_pair_and_switching_it_on_enters_again()
    {
        var journal = new List<string>();
        SceneObject mover = null!;
        var host = Kit.Host(s =>
        {
            var zone = Kit.Box(s, "zone", 0, 0, 2, 2, trigger: true);
            zone.Add(new Recorder { Journal = journal, Label = "zone" });
            mover = Kit.Box(s, "mover", 0, 0, 0.5f, 0.5f, BodyKind.Dynamic);
            mover.Get<RigidBody>()!.GravityScale = 0f;
        });
        host.Frames(3);
        Assert.Contains("zone:enter:mover", journal);
        journal.Clear();
        // The mover does not move in this test; the switch alone has to end the pair and later
        // begin it anew.
        mover.Get<BoxCollider>()!.Enabled = false;
        host.Frames(3);
        Assert.Equal(["zone:exit:mover"], journal.Where(j => j.Contains("mover")));
        journal.Clear();
        mover.Get<BoxCollider>()!.Enabled = true;
        host.Frames(3);
        // The first line must be an enter: the pair was forgotten when the collider went off, so
        // it cannot go on as a stay.
        Assert.Equal("zone:enter:mover", journal.First(j => j.Contains("mover")));
    }

    [Fact]
    public void Destroying_an_object_inside_a_trigger_ends_its_pair()
    {
        var journal = new List<string>();
        SceneObject mover = null!;
        var host = Kit.Host(s =>
        {
            Kit.Box(s, "zone", 0, 0, 2, 2, trigger: true).Add(new Recorder { Journal = journal, Label = "zone" });
            mover = Kit.Box(s, "mover", 0, 0, 0.5f, 0.5f, BodyKind.Dynamic);
            mover.Get<RigidBody>()!.GravityScale = 0f;
        });
        host.Frames(3);
        host.Scene.Destroy(mover);
        // Clearing comes after Destroy, so the exit has to be reported by the frames that follow,
        // still under the destroyed object's name.
        journal.Clear();
        host.Frames(3);
        Assert.Single(journal, j => j == "zone:exit:mover");
        // Nothing about the mover may come after its exit, such as a late stay.
        Assert.Equal("zone:exit:mover", journal.Last(j => j.Contains("mover")));
    }

    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    [InlineData(3, 2, false)]
    public void Overlap_tests_see_only_the_layers_of_their_mask(int colliderLayer, int maskLayer, bool expected)
    {
        var host = Kit.Host(s => Kit.Box(s, "thing", 0, 0, 1, 1).Layer = colliderLayer);
        var world = host.Scene.Physics;
        var mask = LayerMask.Of(maskLayer);
        // The box reaches to x 0.5, so the circle's centre at 0.4 lies inside it; only the mask
        // decides the answer.
        Assert.Equal(expected, world.OverlapCircle(new Vector2(0.4f, 0), 0.2f, mask) != null);
        Assert.Equal(expected, world.OverlapBox(new Vector2(0, 0.6f), new Vector2(1, 0.4f), 0, mask) != null);
        // This circle reaches no nearer than x 2.8, so it finds nothing even when the mask
        // matches.
        Assert.Null(world.OverlapCircle(new Vector2(3, 0), 0.2f, mask));
        Assert.Null(world.OverlapCircle(new Vector2(0, 0), 0.2f, LayerMask.None));
    }

    [Fact]
    public void A_switched_off_collider_is_not_found_by_overlap_tests()
    {
        var host = Kit.Host(s => Kit.Box(s, "thing", 0, 0, 1, 1));
        var c = host.Scene.Find("thing")!.Get<BoxCollider>()!;
        Assert.NotNull(host.Scene.Physics.OverlapCircle(Vector2.Zero, 0.1f, LayerMask.Everything));
        // No frame runs between the switch and the query, so switching off has to take effect at
        // once.
        c.Enabled = false;
        Assert.Null(host.Scene.Physics.OverlapCircle(Vector2.Zero, 0.1f, LayerMask.Everything));
    }

    [Fact]
    public void Gravity_scale_halves_the_fall_and_zero_holds_the_body_in_place()
    {
        SceneObject half = null!, none = null!, full = null!;
        var host = Kit.Host(s =>
        {
            // The boxes stand 5 apart and there is no ground, so no contact disturbs the fall.
            full = Kit.Box(s, "full", 0, 0, 0.5f, 0.5f, BodyKind.Dynamic);
            half = Kit.Box(s, "half", 5, 0, 0.5f, 0.5f, BodyKind.Dynamic);
            none = Kit.Box(s, "none", 10, 0, 0.5f, 0.5f, BodyKind.Dynamic);
            half.Get<RigidBody>()!.GravityScale = 0.5f;
            none.Get<RigidBody>()!.GravityScale = 0f;
        }, frameTime: 0.02f);
        // Fifty frames of 0.02 s make one second. Speed grows in proportion to gravity over the
        // same time, so half the scale gives half the speed, compared to two decimals.
        host.Frames(50);
        float vf = full.Get<RigidBody>()!.Velocity.Y, vh = half.Get<RigidBody>()!.Velocity.Y;
        Assert.Equal(vf / 2f, vh, 2);
        Assert.Equal(0f, none.Get<RigidBody>()!.Velocity.Y);
        Assert.Equal(0f, none.Position.Y);
    }

    [Fact]
    public void Colliders_on_children_ride_on_the_ancestor_body()
    {
        SceneObject body = null!;
        var host = Kit.Host(s =>
        {
            Kit.Box(s, "ground", 0, -0.5f, 20, 1);
            body = s.Create("body", null, 0, 3);
            body.Add(new RigidBody());
            // The feet have a collider but no body of their own and hang 0.5 below the parent.
            var feet = s.Create("feet", body, 0, -0.5f);
            feet.Add(new BoxCollider { Size = new Vector2(1, 0.2f) });
        });
        host.Frames(120);
        // Exactly one dynamic body may exist; a second would mean that the feet got their own.
        Assert.Single(host.Scene.Physics.AetherWorld.BodyList, b => b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
        // The feet's underside is 0.5 + 0.1 below the body, so the body comes to rest near y 0.6.
        Assert.InRange(body.Position.Y, 0.55f, 0.65f);
    }

    [Fact]
    public void Physics_stops_at_time_scale_zero_and_a_long_stall_runs_only_a_capped_number_of_steps()
    {
        var host = Kit.Host(s => Kit.Box(s, "box", 0, 10, 1, 1, BodyKind.Dynamic));
        host.Frame();
        var time = host.Engine.Time;
        long before = time.PhysicsStepCount;
        time.TimeScale = 0f;
        host.Frames(10);
        Assert.Equal(before, time.PhysicsStepCount);
        time.TimeScale = 1f;
        // A single frame of two seconds stands for the stall; it must take at least one step but
        // no more than the cap.
        host.Engine.RunFrame(2f);
        Assert.InRange(time.PhysicsStepCount - before, 1, time.MaxStepsPerFrame);
    }

    [Fact]
    public void The_libraries_own_queries_and_ray_casts_find_fixed_and_moving_colliders_also_after_proxies_come_and_go()
    {
        SceneObject gone = null!;
        var host = Kit.Host(s =>
        {
            Kit.Box(s, "ground", 0, -0.5f, 20, 1);
            Kit.Box(s, "crate", 3, 2, 1, 1, BodyKind.Kinematic);
            gone = Kit.Box(s, "rock", -3, 0.5f, 1, 1);
        });
        host.Frames(2);
        // The rock goes between two runs of frames, so that the library's tree has dropped its
        // proxy before new ones are added.
        host.Scene.Destroy(gone);
        host.Frames(2);
        // Made after the rock went: its proxy may take the rock's place.
        host.Scene.Create("late rock", null, -5, 0.5f).Add(new BoxCollider { Size = new Vector2(1, 1) });
        host.Scene.Create("late crate", null, 6, 2).Add(new RigidBody { Kind = BodyKind.Kinematic });
        host.Scene.Find("late crate")!.Add(new BoxCollider { Size = new Vector2(1, 1) });
        host.Frames(2);
        var world = host.Scene.Physics.AetherWorld;

        var found = new List<string>();
        var box = new nkast.Aether.Physics2D.Collision.AABB(new nkast.Aether.Physics2D.Common.Vector2(-10, -1), new nkast.Aether.Physics2D.Common.Vector2(10, 3));
        // Returning true keeps the query going after a hit. The names are sorted before the
        // comparison because the tree's order of visiting is not part of the test.
        world.QueryAABB(f => { found.Add(((Collider)f.Tag).Object.Name); return true; }, ref box);
        Assert.Equal(["crate", "ground", "late crate", "late rock"], found.Order());

        var hits = new List<string>();
        foreach (var x in new[] { 3f, 6f, -5f, -3f })
        {
            // Returning 1 leaves the ray at its full length, so it goes on to the ground behind
            // the first hit.
            world.RayCast((f, point, normal, fraction) => { hits.Add(((Collider)f.Tag).Object.Name); return 1f; },
                new nkast.Aether.Physics2D.Common.Vector2(x, 10), new nkast.Aether.Physics2D.Common.Vector2(x, -10));
        }
        // Read by x: 3 meets crate and ground, 6 late crate and ground, -5 late rock and ground,
        // and -3, where the rock stood, the ground alone.
        Assert.Equal(["crate", "ground", "late crate", "ground", "late rock", "ground", "ground"], hits);
    }
}

/// <summary>The trigger pairs' keys, hashed for the step's sets: a crowd's pairs spread over as many hashes as there are pairs.</summary>
public class PairKeyTests
{
    [Fact]
    public void The_pairs_of_a_crowd_of_colliders_made_one_after_another_hash_apart()
    {
        // Each of ten thousand colliders pairs with the next eight, as the sensors of enemies side by side do; a
        // long's own hash (its halves xor-ed) gives these pairs a few hundred values, and each set of them one long chain.
        var keys = new List<long>();
        // The first number fills the upper half of the key and the second the lower; the cast to
        // uint keeps the sign bit out of the upper half. This makes 80,000 distinct keys.
        for (int a = 1; a <= 10_000; a++)
            for (int b = a + 1; b <= a + 8; b++) keys.Add(((long)a << 32) | (uint)b);
        // The plain hash may give at most 800 values: 1 with 2 and 5 with 6 both come to 3. This
        // shows that the crowd really is a hard case for it.
        Assert.InRange(keys.Select(k => k.GetHashCode()).Distinct().Count(), 0, keys.Count / 100);
        // At least 79,200 of the 80,000 hashes must differ, so a few collisions are allowed.
        Assert.InRange(keys.Select(PairKeys.Instance.GetHashCode).Distinct().Count(), keys.Count * 99 / 100, keys.Count);
        Assert.True(PairKeys.Instance.Equals(keys[5], keys[5]));
        Assert.False(PairKeys.Instance.Equals(keys[5], keys[6]));
    }
}
