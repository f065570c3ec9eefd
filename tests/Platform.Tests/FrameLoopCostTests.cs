using System.Numerics;
using MeadowHop.Platform;
using nkast.Aether.Physics2D.Collision;

namespace MeadowHop.Platform.Tests;

public class FrameLoopCostTests
{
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
        host.Frames(300);
        var physics = host.Scene.Physics;
        long library = physics.WorldStepAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(2000);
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
            Kit.Box(s, "faller", 0, 3, 0.5f, 0.5f, BodyKind.Dynamic);
        });
        host.Frames(120);
        Assert.Equal(120, direct.Count);
        Assert.Equal(120, inherited.Count);
        Assert.Equal(1, passive.Creations);
        Assert.Equal(1, passive.Entered);
    }

    [Theory]
    [InlineData(0f, 0.3f, 0.5f)]
    [InlineData(0.61f, 0f, 0.1f)]
    [InlineData(3f, 2.4f, 0.005f)]
    [InlineData(-5.2f, 0.2f, 0.25f)]
    public void Overlap_tests_agree_with_the_physics_library_on_every_shape(float x, float y, float size)
    {
        SceneObject box = null!, circle = null!, chain = null!;
        var host = Kit.Host(s =>
        {
            box = Kit.Box(s, "box", 0, 0, 1, 1);
            circle = s.Create("circle", null, 3, 2);
            circle.Add(new CircleCollider { Radius = 0.5f });
            chain = s.Create("chain");
            chain.Add(new ChainCollider { Points = [new(-9, 0), new(-5, 0), new(-5, 0.5f)] });
        });
        var world = host.Scene.Physics;
        var random = new Random(7);
        foreach (var o in new[] { box, circle, chain })
        {
            var fixture = o.Get<Collider>()!.Fixture!;
            fixture.Body.GetTransform(out var xf);
            var query = new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(size, 1f);
            for (int k = 0; k < 200; k++)
            {
                var p = new Vector2(x + (float)random.NextDouble() - 0.5f, y + (float)random.NextDouble() - 0.5f);
                var qx = new nkast.Aether.Physics2D.Common.Transform(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y), 0f);
                bool expected = false;
                for (int child = 0; child < fixture.Shape.ChildCount; child++)
                    expected |= Collision.TestOverlap(query, 0, fixture.Shape, child, ref qx, ref xf);
                var hit = world.OverlapCircle(p, size, LayerMask.Everything);
                Assert.True(expected == (hit != null && hit.Object == o), $"{o.Name} at {p} r {size}: library {expected}, ours {hit?.Object.Name ?? "none"}");
            }
        }
    }
}
