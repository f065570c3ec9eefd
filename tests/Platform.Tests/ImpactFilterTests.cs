/*
 * Runs one busy scene twice, with the impact filter on and off, and compares every recorded number
 * of the two runs; a second test looks at the box the broad phase keeps around a body moved by
 * code. Run builds the scene, plays it and returns the poses together with the counts of swept and
 * ruled-out contacts. The comparison relies on both runs making the same bodies in the same order
 * and moving the walker alike, so the filter is the only difference.
 */
using System.Numerics;

namespace MeadowHop.Platform.Tests;

/// <summary>
/// Contacts that cannot meet during a step are left out of the physics library's time-of-impact pass. Bodies that
/// tumble, roll, ride a moving platform, are moved by code into the ground and fall fast must all go exactly as
/// they go when the pass sweeps every contact.
/// </summary>
[Collection("Library continuous physics")]
public class ImpactFilterTests
{
    private static (List<float> Poses, long Swept, long RuledOut) Run(bool ruleOut)
    {
        var bodies = new List<SceneObject>();
        SceneObject walker = null!;
        var host = Kit.Host(s =>
        {
            // Set before anything is made, so the whole run goes by one setting.
            s.Physics.Impacts.Enabled = ruleOut;
            s.Create("ground").Add(new ChainCollider { Points = [new(-30, 8), new(-12, 0), new(-4, 0), new(-2, 1), new(6, 1), new(8, 0), new(30, 0)] });
            var plank = s.Create("plank", null, 3f, 3.5f);
            plank.Add(new BoxCollider { Size = new Vector2(4f, 0.25f) });
            var platform = s.Create("platform", null, 14f, 2f);
            platform.Add(new RigidBody { Kind = BodyKind.Kinematic, Velocity = new Vector2(1.5f, 0.5f) });
            platform.Add(new BoxCollider { Size = new Vector2(3f, 0.3f) });
            // Even ones are boxes that grow wider, odd ones circles. Start and speed depend on i:
            // the last begins at (-4.5, 17.5) with velocity (-3, -15).
            for (int i = 0; i < 6; i++)
            {
                var o = s.Create("tumbler" + i, null, -20f + i * 3.1f, 9f + i * 1.7f);
                o.Add(new RigidBody { Kind = BodyKind.Dynamic, FixedRotation = false, Velocity = new Vector2(2f - i, -3f * i) });
                if (i % 2 == 0) o.Add(new BoxCollider { Size = new Vector2(0.6f + 0.1f * i, 0.4f) });
                else o.Add(new CircleCollider { Radius = 0.3f });
                bodies.Add(o);
            }
            // The box's offset puts its lower edge at the object's position, y = 3, which is 0.85
            // above the platform's top at 2.15.
            var rider = s.Create("rider", null, 14f, 3f);
            rider.Add(new RigidBody { Kind = BodyKind.Dynamic });
            rider.Add(new BoxCollider { Size = new Vector2(0.5f, 0.5f), Offset = new Vector2(0f, 0.25f) });
            bodies.Add(rider);
            // At 40 units a second it covers about 0.67 in a sixtieth of a second, more than the
            // 0.25 thickness of the plank below it, so this is the contact that really needs
            // sweeping.
            var faller = s.Create("faller", null, 3f, 30f);
            faller.Add(new RigidBody { Kind = BodyKind.Dynamic, Velocity = new Vector2(0f, -40f) });
            faller.Add(new BoxCollider { Size = new Vector2(0.3f, 0.3f), Offset = new Vector2(0f, 0.15f) });
            bodies.Add(faller);
            // Moved by code along the ground and up the step, as the game's walkers are.
            walker = s.Create("walker", null, -10f, 0.02f);
            walker.Add(new RigidBody { Kind = BodyKind.Dynamic });
            walker.Add(new BoxCollider { Size = new Vector2(1f, 0.75f), Offset = new Vector2(0f, 0.375f) });
            bodies.Add(walker);
            bodies.Add(platform);
        });
        var poses = new List<float>();
        for (int frame = 0; frame < 420; frame++)
        {
            walker.Translate(2.5f / 60f, 0f);
            host.Frame();
            foreach (var o in bodies)
            {
                var rb = o.Get<RigidBody>()!;
                // Five numbers for each of ten bodies make 50 a frame, always in the order of the
                // list. Changing this changes how the index in the failure message below is read.
                poses.AddRange([o.Position.X, o.Position.Y, o.Rotation, rb.Velocity.X, rb.Velocity.Y]);
            }
        }
        var physics = host.Scene.Physics;
        return (poses, physics.ImpactContactsSwept, physics.ImpactContactsRuledOut);
    }

    [Fact]
    public void Bodies_go_exactly_the_same_way_as_when_every_contact_is_swept()
    {
        var every = Run(ruleOut: false);
        var ruled = Run(ruleOut: true);

        Assert.Equal(0, every.RuledOut);
        // Equal paths would prove nothing if the filter did nothing, so it has to rule out more
        // than half of the contacts, and the next check wants some still swept.
        Assert.True(ruled.RuledOut > ruled.Swept, $"{ruled.RuledOut} ruled out, {ruled.Swept} swept");
        Assert.True(ruled.Swept > 0);
        // Counts the values before the first difference, with no tolerance, since a tiny deviation
        // grows with later collisions. Value 1234, for instance, is frame 24, body 6 (the rider),
        // vertical velocity.
        int first = every.Poses.Zip(ruled.Poses).TakeWhile(p => p.First.Equals(p.Second)).Count();
        Assert.True(first == every.Poses.Count, $"bodies part ways at value {first} of {every.Poses.Count}");
    }

    [Fact]
    public void A_body_walked_by_code_gets_a_box_stretched_ahead_and_a_teleported_one_does_not()
    {
        SceneObject walker = null!;
        var host = Kit.Host(s => walker = Kit.Box(s, "walker", 0, 5, 1, 1, BodyKind.Kinematic));
        var broadPhase = host.Scene.Physics.AetherWorld.ContactManager.BroadPhase;
        // The id is taken once and used to the end, so it has to stay the same while the body
        // walks and jumps.
        int proxy = walker.Get<Collider>()!.Fixture!.Proxies[0].ProxyId;
        for (int i = 0; i < 30; i++) { walker.Translate(0.06f, 0f); host.Frame(); }
        broadPhase.GetFatAABB(proxy, out var walking);
        // Ahead of the walk the box reaches further than behind it.
        float ahead = walking.UpperBound.X - (walker.Position.X + 0.5f), behind = (walker.Position.X - 0.5f) - walking.LowerBound.X;
        Assert.True(ahead > behind, $"ahead {ahead}, behind {behind}");

        walker.Position = new Vector3(60f, 5f, 0f);
        host.Frame();
        broadPhase.GetFatAABB(proxy, out var landed);
        // The box is 1 wide, so up to 1 unit of margin is allowed. Stretched along the jump of
        // about 58 units it would be far wider.
        Assert.InRange(landed.UpperBound.X - landed.LowerBound.X, 1f, 2f);
    }
}
