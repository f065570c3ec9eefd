/*
 * Guards the cost of the frame loop and the shortcuts it may take. One test runs a busy scene and
 * requires that steady frames allocate nothing outside the physics library's own step. Another
 * checks that behaviours still receive the hooks they override or inherit. The last compares the
 * engine's circle and box overlap queries with the library's own overlap test on one shape of each
 * kind, at many random points.
 */
using System.Numerics;
using MeadowHop.Platform;
using nkast.Aether.Physics2D.Collision;

namespace MeadowHop.Platform.Tests;

public class FrameLoopCostTests
{
    /// <summary>
    /// Gives each crate work in both hooks: a move every frame and an overlap query every physics
    /// step, so allocations in either path would show up in the measurement.
    /// </summary>
    private sealed class Walker : Behaviour
    {
        public override void OnFrame() => Object.Translate(0.001f, 0f);
        public override void OnPhysicsStep() => Scene.Physics.OverlapCircle(Object.Position2, 0.3f, LayerMask.Everything);
    }

    private class Frames : Behaviour
    {
        public int Count;
        public override void OnFrame() => Count++;
    }

    // Overrides nothing it is driven by each frame; it must still get its creation and trigger hooks.
    private sealed class Passive : Behaviour
    {
        public int Creations, Entered;
        public override void OnCreate() => Creations++;
        public override void OnTriggerEnter(Collider other) => Entered++;
    }

    /// <summary>
    /// Declares no hook itself, so it is counted only if the search for overridden hooks also looks
    /// at base classes.
    /// </summary>
    private sealed class Derived : Frames { }

    [Fact]
    public void Steady_frames_of_a_busy_scene_allocate_nothing()
    {
        var host = Kit.Host(s =>
        {
            Kit.Box(s, "ground", 0, -0.5f, 40, 1);
            s.Create("slope").Add(new ChainCollider { Points = [new(-20, 0), new(0, 0), new(5, 2), new(20, 2)] });
            for (int i = 0; i < 10; i++)
            {
                var o = Kit.Box(s, "crate" + i, i * 1.5f - 7, 2, 0.8f, 0.8f, BodyKind.Dynamic);
                o.Add(new Walker());
                o.Add(new SpriteRenderer());
            }
            var zone = Kit.Box(s, "zone", 0, 0.5f, 4, 2, trigger: true);
            zone.Add(new Passive());
            var canvas = s.Create("Canvas");
            canvas.Add(new Canvas());
            var panel = s.Create("panel", canvas);
            panel.Add(UiRect.Fill(10));
            var button = s.Create("button", panel);
            button.Add(UiRect.At(0.5f, 0.5f, 0, 0, 200, 60));
            button.Add(new UiButton());
        });
        host.Input.Mouse = new Vector2(300, 200);
        // Warm-up: first-use costs such as compiling methods and growing buffers are paid here,
        // before the counting starts.
        host.Frames(300);
        var physics = host.Scene.Physics;
        // The library counter is a running total, so its starting value is kept and only the
        // growth is used.
        long library = physics.WorldStepAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(2000);
        // Takes the library's share out of the thread's total: if the thread allocated 800 bytes
        // and the library's counter grew by 800, the result is 0. The frames must run on this
        // thread, as the count covers no other.
        long ours = GC.GetAllocatedBytesForCurrentThread() - before - (physics.WorldStepAllocatedBytes - library);
        // The physics library's time-of-impact solver makes arrays inside its step; everything around it must not.
        Assert.Equal(0, ours);
    }

    [Fact]
    public void Classes_get_the_hooks_they_override_and_inherit()
    {
        Frames direct = new(), inherited = new Derived();
        Passive passive = new();
        var host = Kit.Host(s =>
        {
            s.Create("a").Add(direct);
            s.Create("b").Add(inherited);
            var zone = Kit.Box(s, "zone", 0, 0, 2, 2, trigger: true);
            zone.Add(passive);
            // Falls through the trigger zone with nothing beneath to send it back, so exactly one
            // entry is expected.
            Kit.Box(s, "faller", 0, 3, 0.5f, 0.5f, BodyKind.Dynamic);
        });
        host.Frames(120);
        Assert.Equal(120, direct.Count);
        Assert.Equal(120, inherited.Count);
        Assert.Equal(1, passive.Creations);
        Assert.Equal(1, passive.Entered);
    }

    [Theory]
    [InlineData(0f, 0.3f, 0.5f, false, 0f)]
    [InlineData(0.61f, 0f, 0.1f, false, 0f)]
    [InlineData(3f, 2.4f, 0.005f, false, 0f)]
    [InlineData(-5.2f, 0.2f, 0.25f, false, 0f)]
    [InlineData(0f, 0.55f, 0.3f, true, 0f)]
    [InlineData(-5f, 0.3f, 0.2f, true, 30f)]
    [InlineData(3.4f, 2.3f, 0.4f, true, 45f)]
    [InlineData(6.2f, 0.6f, 0.25f, true, 10f)]
    [InlineData(9.1f, -0.1f, 0.3f, true, 0f)]
    [InlineData(9.1f, -0.1f, 0.05f, false, 0f)]
    public void Overlap_tests_agree_with_the_physics_library_on_every_shape(float x, float y, float size, bool box, float angle)
    {
        // The five shapes stand at least 2 units apart and the widest query is about 1 across, so
        // a query can touch only one of them. That matters because the engine's query returns a
        // single collider, which is compared with the shape under test.
        var shapes = new List<SceneObject>();
        var host = Kit.Host(s =>
        {
            shapes.Add(Kit.Box(s, "box", 0, 0, 1, 1));
            var circle = s.Create("circle", null, 3, 2);
            circle.Add(new CircleCollider { Radius = 0.5f });
            shapes.Add(circle);
            var chain = s.Create("chain");
            chain.Add(new ChainCollider { Points = [new(-9, 0), new(-5, 0), new(-5, 0.5f)] });
            shapes.Add(chain);
            // The hero's foot wedge, turned a little.
            var wedge = s.Create("wedge", null, 6, 0.2f);
            wedge.Rotation = 15f;
            wedge.Add(new PolygonCollider { Points = [new(0f, 0f), new(0.31f, 0.31f), new(0.31f, 0.5f), new(-0.31f, 0.5f), new(-0.31f, 0.31f)] });
            shapes.Add(wedge);
            var edge = s.Create("edge", null, 9, 0);
            edge.Add(new EdgeCollider { Points = [new(-0.5f, -0.2f), new(0.5f, 0.1f)] });
            shapes.Add(edge);
        });
        var world = host.Scene.Physics;
        // The fixed seed repeats the same points on each run, so a failure can be reproduced.
        var random = new Random(7);
        foreach (var o in shapes)
        {
            var fixture = o.Get<Collider>()!.Fixture!;
            fixture.Body.GetTransform(out var xf);
            // The library takes half extents here while OverlapBox below takes full sizes. For
            // size 0.3 that is 0.3 by 0.18 here and 0.6 by 0.36 there, the same box.
            nkast.Aether.Physics2D.Collision.Shapes.Shape query = box
                ? new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(size, size * 0.6f), 1f)
                : new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(size, 1f);
            for (int k = 0; k < 300; k++)
            {
                // Scatters the point up to 0.5 either way around the given centre, so the queries
                // fall inside, outside and across the shape's border.
                var p = new Vector2(x + (float)random.NextDouble() - 0.5f, y + (float)random.NextDouble() - 0.5f);
                // The library's angle is in radians, while OverlapBox takes the same angle in
                // degrees.
                var qx = new nkast.Aether.Physics2D.Common.Transform(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y), angle * MathF.PI / 180f);
                bool expected = false;
                // A chain has one child per segment, two for the three points above, and touching
                // any one of them counts as touching the shape.
                for (int child = 0; child < fixture.Shape.ChildCount; child++)
                    expected |= Collision.TestOverlap(query, 0, fixture.Shape, child, ref qx, ref xf);
                var hit = box ? world.OverlapBox(p, new Vector2(size * 2f, size * 1.2f), angle, LayerMask.Everything) : world.OverlapCircle(p, size, LayerMask.Everything);
                // When the library reports no overlap, a hit on some other object still passes;
                // only a hit on this shape would be wrong.
                Assert.True(expected == (hit != null && hit.Object == o), $"{o.Name} at {p} size {size}: library {expected}, ours {hit?.Object.Name ?? "none"}");
            }
        }
    }
}
