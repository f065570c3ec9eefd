using System.Numerics;
using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

/// <summary>
/// Fast bodies must never pass through thin ground in one physics step: drops onto chain terrain, planks and slopes,
/// and a dash into a thin wall, each started at many offsets so the last step before impact lands at every phase.
/// </summary>
[Collection("Library continuous physics")]
public class ContinuousCollisionTests
{
    public enum Surface { ChainFloor, PlankFloor, ChainSlope, EdgeFloor, ThinWall }
    public enum Mover { Hero, SmallBox, Ball }

    private const int Offsets = 25;

    private static SceneObject BuildSurface(Scene s, Surface surface)
    {
        var o = s.Create("ground");
        switch (surface)
        {
            case Surface.ChainFloor:
                o.Add(new ChainCollider { Points = [new(-20, 0), new(-3, 0), new(0, 0), new(3, 0), new(20, 0)] });
                break;
            case Surface.PlankFloor:
                o.Position = new Vector3(0, -0.125f, 0);
                o.Add(new BoxCollider { Size = new Vector2(40, 0.25f) });
                break;
            case Surface.ChainSlope:
                // A 1:1 slope through the origin, then flat on both sides.
                o.Add(new ChainCollider { Points = [new(-20, -6), new(-6, -6), new(6, 6), new(20, 6)] });
                break;
            case Surface.EdgeFloor:
                o.Add(new EdgeCollider { Points = [new(-20, 0), new(20, 0)] });
                break;
            case Surface.ThinWall:
                o.Position = new Vector3(0.125f, 0, 0);
                o.Add(new BoxCollider { Size = new Vector2(0.25f, 40) });
                break;
        }
        return o;
    }

    private static SceneObject BuildMover(Scene s, Mover mover, float x, float y)
    {
        var o = s.Create("mover", null, x, y);
        o.Add(new RigidBody { Kind = BodyKind.Dynamic, FixedRotation = true });
        switch (mover)
        {
            case Mover.Hero:
                // The hero's build: an upper box and a wedge whose tip is the foot point at the object's origin, his mass and gravity.
                var rb = o.Get<RigidBody>()!;
                (rb.Mass, rb.GravityScale) = (0.6f, 2.5f);
                o.Add(new BoxCollider { Size = new Vector2(0.62f, 0.85f), Offset = new Vector2(0f, 0.825f), Friction = 0f });
                o.Add(new PolygonCollider { Points = [new(0f, 0f), new(0.31f, 0.31f), new(0.31f, 0.5f), new(-0.31f, 0.5f), new(-0.31f, 0.31f)], Friction = 2f });
                break;
            case Mover.SmallBox:
                o.Add(new BoxCollider { Size = new Vector2(0.3f, 0.3f), Offset = new Vector2(0f, 0.15f) });
                break;
            case Mover.Ball:
                o.Add(new CircleCollider { Radius = 0.15f, Offset = new Vector2(0f, 0.15f) });
                break;
        }
        return o;
    }

    /// <summary>Runs one drop and returns how far the mover's foot point ended on the wrong side of the surface (0 = never through).</summary>
    private static float Overshoot(Surface surface, Mover mover, float speed, float offset, ContinuousMode mode)
    {
        SceneObject body = null!;
        bool wall = surface == Surface.ThinWall;
        var host = Kit.Host(s =>
        {
            s.Physics.Continuous = mode;
            BuildSurface(s, surface);
            // The surface is a little way off; the offset moves the moment of impact within a step.
            body = wall ? BuildMover(s, mover, -0.6f - offset, 0f) : BuildMover(s, mover, 0.3f, 0.6f + offset);
            var rb = body.Get<RigidBody>()!;
            rb.Velocity = wall ? new Vector2(speed, 0f) : new Vector2(speed * 0.1f, -speed);
            if (wall) rb.GravityScale = 0f;
        });
        float worst = 0f;
        for (int i = 0; i < 45; i++)
        {
            host.Frame();
            var p = body.Position;
            // Through means past the surface: the foot point below the floor (or slope), or the front past the middle of the plank or wall.
            float through = surface switch
            {
                Surface.ThinWall => p.X + (mover == Mover.Hero ? 0.31f : 0.15f) - 0.125f,
                Surface.ChainSlope => (Math.Clamp(p.X, -6f, 6f) - 0.2f) - p.Y,
                Surface.PlankFloor => -0.125f - p.Y,
                _ => -0.15f - p.Y,
            };
            worst = MathF.Max(worst, through);
        }
        return worst;
    }

    public static TheoryData<Surface, Mover, float, ContinuousMode> Drops()
    {
        var data = new TheoryData<Surface, Mover, float, ContinuousMode>();
        foreach (var surface in Enum.GetValues<Surface>())
            foreach (var mover in Enum.GetValues<Mover>())
                // 14 and 22 u/s are the hero's fast landings; 40 and 90 are falls from far higher than any level.
                foreach (var speed in new[] { 14f, 22f, 40f, 90f })
                    data.Add(surface, mover, speed, ContinuousMode.Library);
        return data;
    }

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_fast_body_never_passes_through_thin_ground_at_any_step_phase(Surface surface, Mover mover, float speed, ContinuousMode mode)
    {
        for (int k = 0; k < Offsets; k++)
        {
            float offset = k * 0.0173f;
            float through = Overshoot(surface, mover, speed, offset, mode);
            Assert.True(through <= 0f, $"{mover} at {speed} u/s went {through:0.000} through the {surface} (offset {offset:0.000})");
        }
    }

    [Theory]
    [InlineData(Surface.ChainFloor, Mover.Hero, 40f)]
    [InlineData(Surface.PlankFloor, Mover.SmallBox, 40f)]
    [InlineData(Surface.ThinWall, Mover.Ball, 40f)]
    public void Without_any_sweep_the_same_drops_do_pass_through(Surface surface, Mover mover, float speed)
    {
        // The check above can fail: with no continuous collision at all these bodies tunnel at some phase.
        bool tunnelled = false;
        for (int k = 0; k < Offsets && !tunnelled; k++)
            tunnelled = Overshoot(surface, mover, speed, k * 0.0173f, ContinuousMode.Off) > 0f;
        Assert.True(tunnelled);
    }

    [Fact]
    public void A_hero_dropped_from_fifty_units_lands_on_a_plank_and_rests_there()
    {
        SceneObject body = null!;
        var host = Kit.Host(s =>
        {
            BuildSurface(s, Surface.PlankFloor);
            body = BuildMover(s, Mover.Hero, 0f, 50f);
        });
        host.Seconds(5f);
        Assert.InRange(body.Position.Y, -0.01f, 0.05f);
        Assert.Equal(0f, body.Get<RigidBody>()!.Velocity.Y);
    }
}

// The library's continuous-physics switch is process-wide; these cases switch it and run while no other physics does.
[CollectionDefinition("Library continuous physics", DisableParallelization = true)]
public sealed class LibraryContinuousPhysicsCollection { }
