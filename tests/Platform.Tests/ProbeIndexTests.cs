/*
 * Plays a scene in which colliders are changed one after another, and after each frame compares
 * many overlap probes with a plain search. Overlapping is that search: it goes through all
 * colliders and asks the library about each, using no index. Each probe is built twice, as a
 * library shape for the search and as arguments for OverlapBox or OverlapCircle, and both must
 * describe the same figure. The random numbers come from a fixed seed, so a failing run can be
 * repeated.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;

namespace MeadowHop.Platform.Tests;

/// <summary>
/// Overlap probes look fixed colliders up in a grid and moving ones by layer. Whatever happens to the colliders
/// (switched off, objects deactivated, moved to another layer, destroyed, a body turning static or dynamic, a
/// fixed one moved by code, new ones made), a probe must find one exactly when the library says one overlaps.
/// </summary>
public class ProbeIndexTests
{
    private const int Ground = 0, Other = 3;

    private static List<Collider> Overlapping(Scene s, Shape probe, AXf at, LayerMask mask)
    {
        var found = new List<Collider>();
        foreach (var c in s.Physics.AllColliders)
        {
            var f = c.Fixture;
            // These conditions state what a probe may find at all: a collider that has a body, is
            // switched on, belongs to an enabled body and lies on a layer of the mask. Leaving one
            // out would make the search expect hits the probe rightly refuses.
            if (f?.Body == null || !c.IsOn || !f.Body.Enabled || !mask.Contains(c.Object.Layer)) continue;
            f.Body.GetTransform(out var xf);
            // A chain has one child for each edge, so the ground's six points give five to test.
            // The break keeps a collider that overlaps with several edges from being listed twice.
            for (int child = 0; child < f.Shape.ChildCount; child++)
                if (Collision.TestOverlap(probe, 0, f.Shape, child, ref at, ref xf)) { found.Add(c); break; }
        }
        return found;
    }

    [Fact]
    public void Probes_find_a_collider_exactly_when_one_overlaps_through_every_kind_of_change()
    {
        SceneObject crate = null!, wall = null!, platform = null!, sign = null!, zone = null!, stone = null!;
        var host = Kit.Host(s =>
        {
            var ground = s.Create("ground");
            ground.Add(new ChainCollider { Points = [new(-20, 0), new(-8, 0), new(-6, 1), new(2, 1), new(4, 0), new(20, 0)] });
            ground.Add(new PolygonCollider { Points = [new(-20, -3), new(20, -3), new(20, 0), new(-20, 0)], QueryOnly = true });
            wall = Kit.Box(s, "wall", 6, 2, 0.5f, 4);
            zone = Kit.Box(s, "zone", -3, 2, 2, 2, trigger: true);
            zone.Layer = Other;
            crate = Kit.Box(s, "crate", 0, 4, 0.8f, 0.8f, BodyKind.Dynamic);
            platform = s.Create("platform", null, -12, 2);
            platform.Add(new RigidBody { Kind = BodyKind.Kinematic, Velocity = new Vector2(1f, 0.3f) });
            platform.Add(new BoxCollider { Size = new Vector2(3, 0.3f) });
            stone = Kit.Box(s, "stone", 14, 4, 0.6f, 0.6f, BodyKind.Static);
            sign = s.Create("sign", null, 10, 1.5f);
            sign.Add(new CircleCollider { Radius = 0.4f });
        });
        var scene = host.Scene;
        var random = new Random(11);
        var masks = new[] { LayerMask.Everything, LayerMask.Of(Ground), LayerMask.Of(Other) };
        int hits = 0, misses = 0;
        for (int frame = 0; frame < 160; frame++)
        {
            // Changes come before the frame and the probes after it. They are spaced out so that
            // each state is probed for several frames before the next one; the order of the cases
            // in the text does not matter.
            switch (frame)
            {
                case 10: wall.Get<Collider>()!.Enabled = false; break;
                case 20: wall.Get<Collider>()!.Enabled = true; zone.SetActive(false); break;
                case 30: zone.SetActive(true); crate.Layer = Other; break;
                case 40: crate.Get<RigidBody>()!.Kind = BodyKind.Static; break;
                case 100: stone.Get<RigidBody>()!.Kind = BodyKind.Dynamic; break;
                case 50: crate.Get<RigidBody>()!.Kind = BodyKind.Dynamic; break;
                case 70: scene.Destroy(platform); break;
                case 80: Kit.Box(scene, "late", 8, 3, 1, 1); break;
                case 90: zone.Layer = Ground; break;
            }
            // A fixed collider moved by code now and then, as a level might move a sign.
            if (frame >= 60 && frame % 7 == 0) sign.Position = new Vector3(10f - (frame - 60) * 0.1f, 1.5f, 0f);
            host.Frame();
            // Probes at random, and right on the things that move or change.
            var watched = new[] { crate, stone, sign, zone, platform }.Where(o => !o.IsDestroyed).Select(o => o.Position2).ToArray();
            // The first 120 probes are random and the rest go to the watched objects. Destroyed
            // ones are left out, so the platform drops out of the list from frame 70 on.
            for (int k = 0; k < 120 + watched.Length; k++)
            {
                var p = k < 120 ? new Vector2((float)(random.NextDouble() * 40 - 20), (float)(random.NextDouble() * 8 - 3)) : watched[k - 120];
                // Masks repeat every three probes and shapes every two, so any six in a row try
                // each shape with each mask.
                var mask = masks[k % masks.Length];
                bool box = k % 2 == 0;
                float size = 0.05f + (float)random.NextDouble() * 0.6f, angle = box ? (float)random.NextDouble() * 90f : 0f;
                // CreateRectangle takes half the width and half the height, while OverlapBox below
                // takes full sizes: for size 0.2 that is 0.2 and 0.1 here, 0.4 by 0.2 there. The
                // angle likewise is in radians for the library and in degrees for the probe.
                Shape probe = box ? new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(size, size / 2f), 1f) : new CircleShape(size, 1f);
                var at = new AXf(new AVec(p.X, p.Y), angle * MathF.PI / 180f);
                var expected = Overlapping(scene, probe, at, mask);
                var hit = box ? scene.Physics.OverlapBox(p, new Vector2(size * 2f, size), angle, mask) : scene.Physics.OverlapCircle(p, size, mask);
                // Where several colliders overlap, the probe may return any of them; returning one
                // that does not overlap, or null although one does, fails.
                Assert.True(expected.Count == 0 ? hit == null : hit != null && expected.Contains(hit),
                    $"frame {frame}, {(box ? "box" : "circle")} {size} at {p}: library finds [{string.Join(", ", expected.Select(c => c.Object.Name))}], the probe {hit?.Object.Name ?? "nothing"}");
                if (hit != null) hits++; else misses++;
            }
        }
        // At least 19200 probes run. This makes sure that both outcomes were really tried, since
        // probes that all miss would agree without testing anything.
        Assert.True(hits > 1000 && misses > 1000, $"{hits} hits, {misses} misses");
    }
}
