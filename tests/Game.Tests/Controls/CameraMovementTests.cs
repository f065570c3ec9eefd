/*
 * Checks how CameraMovement follows the hero, first in a bare scene and then in the test level.
 * The bare scene holds only a hero and a camera, so the share of the distance covered per frame
 * can be worked out exactly. The level tests run LevelKit for many frames and watch the camera's
 * height or the edges of its view on the way, since a wrong position in mid-move would not show at
 * the end.
 */
using System.Numerics;
using MeadowHop.Game.Settings;
using MeadowHop.Game.Hero;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Controls;

[Collection("Game state")]
public class CameraMovementTests
{
    /// <summary>
    /// Builds the hero at (10, 4) and the camera at the origin with Z at -10, so the first frame's
    /// movement is a plain share of 10 and 4. The objects are created inside the StartWith
    /// callback, and the locals carry them out.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Hero, SceneObject Camera) Scene(float frameTime)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        SceneObject hero = null!, cam = null!;
        host.Engine.StartWith("Camera", s =>
        {
            hero = s.Create("Hero", null, 10f, 4f);
            cam = s.Create("Main Camera", null, 0f, 0f, -10f);
            cam.Add<Camera>();
            cam.Add(new CameraMovement());
        });
        return (host, hero, cam);
    }

    /// <summary>
    /// The shares follow from a smoothing of 6: 1/60 s gives 0.1 and 1/30 s gives 0.2, while 0.2 s
    /// would give 1.2 and is held at 1. Without that limit the camera would jump past the hero on
    /// slow frames.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.1f)]
    [InlineData(1f / 30f, 0.2f)]
    [InlineData(0.1f, 0.6f)]
    [InlineData(0.2f, 1f)]
    public void Each_frame_covers_frame_time_times_smoothing_of_the_distance_at_most_all_of_it(float frameTime, float share)
    {
        var (host, hero, cam) = Scene(frameTime);
        host.Frame();
        Assert.Equal(10f * share, cam.Position.X, 4);
        Assert.Equal(4f * share, cam.Position.Y, 4);
        Assert.Equal(-10f, cam.Position.Z);
        for (int i = 0; i < 200; i++)
        {
            host.Frame();
            Assert.True(cam.Position.X <= hero.Position.X && cam.Position.Y <= hero.Position.Y, "the camera overshot the hero");
            Assert.Equal(-10f, cam.Position.Z);
        }
        // Even at the smallest share, 0.1, the gap after 201 frames is 10 × 0.9^201, far below the
        // three decimals compared.
        Assert.Equal(10f, cam.Position.X, 3);
    }

    [Fact]
    public void With_the_time_scale_at_zero_the_camera_stands_still()
    {
        var (host, _, cam) = Scene(1f / 60f);
        host.Engine.Time.TimeScale = 0f;
        host.Frames(30);
        Assert.Equal(Vector3.UnitZ * -10f, cam.Position);
    }

    public enum Move { HopInPlace, ClimbRamp, FallIntoPit }

    [Theory]
    [InlineData(false, Move.HopInPlace)]
    [InlineData(true, Move.HopInPlace)]
    [InlineData(false, Move.ClimbRamp)]
    [InlineData(true, Move.ClimbRamp)]
    [InlineData(true, Move.FallIntoPit)]
    public void The_steady_camera_keeps_its_height_through_a_hop_and_follows_landings_and_falls(bool steady, Move move)
    {
        var k = new LevelKit();
        // Written before Settle runs the level, so the chosen camera is in force from the start.
        StoredSettings.SteadyCamera.Write(k.Engine.Settings, steady ? 1 : 0);
        k.Settle();
        // Gives the camera time to come to rest, as startY is the base for the heights compared
        // below.
        k.Host.Frames(120);
        var cam = k.Camera;
        float startY = cam.Position.Y, lowest = startY, highest = startY;
        // Keeps the extremes of the whole move, because after a hop the camera may be back where
        // it began.
        void Track() { lowest = MathF.Min(lowest, cam.Position.Y); highest = MathF.Max(highest, cam.Position.Y); }
        switch (move)
        {
            case Move.HopInPlace:
                k.Host.Input.Tap(Key.Space);
                k.Host.Frame();
                for (int i = 0; i < 90; i++) { k.Host.Frame(); Track(); }
                Assert.True(k.Hero.isGrounded);
                // The hop rises about 2.7 tiles: the ordinary camera rises with it, the steady one stays put.
                if (steady) Assert.True(highest - startY < 0.01f, $"the steady camera rose by {highest - startY:F2}");
                else Assert.True(highest - startY > 0.5f, $"the camera rose by only {highest - startY:F2}");
                break;
            case Move.ClimbRamp:
                k.Host.Input.Hold(Key.Right);
                Assert.True(k.Host.RunUntil(() => k.Position.X > 36f, 600));
                k.Host.Input.Release(Key.Right);
                // The smoothed camera lags behind a walking hero, so it needs this pause to close
                // the gap before the heights are compared.
                k.Host.Frames(120);
                // On the plateau, three tiles up: both follow the ground the hero walks on.
                Assert.Equal(k.Position.Y, cam.Position.Y, 1);
                Assert.True(cam.Position.Y - startY > 2.5f);
                break;
            case Move.FallIntoPit:
                // Puts the hero straight near the pit instead of walking there; holding right then
                // carries him over the edge.
                k.HeroObject.Position = new Vector3(50f, 18.1f, 0f);
                k.Host.Input.Hold(Key.Right);
                for (int i = 0; i < 150; i++) { k.Host.Frame(); Track(); }
                // A drop deeper than the band takes the view down with the hero.
                Assert.True(startY - lowest > 1.5f, $"the camera went down by only {startY - lowest:F2}");
                break;
        }
    }

    [Fact]
    public void On_the_test_level_the_view_never_leaves_the_map()
    {
        var k = new LevelKit();
        var cam = k.Camera;
        var camera = cam.Get<Camera>()!;
        // Map of 124 x 43 tiles: the view's edges must stay inside 0..124 and 0..43.
        void Check()
        {
            var p = cam.Position;
            // The view's edge is the centre less half its width; the thousandth of a tile allows
            // for float rounding.
            Assert.InRange(p.X - camera.HalfWidth, -1e-3f, 124f);
            Assert.InRange(p.X + camera.HalfWidth, 0f, 124f + 1e-3f);
            Assert.InRange(p.Y - camera.OrthographicSize, -1e-3f, 43f);
            Assert.InRange(p.Y + camera.OrthographicSize, 0f, 43f + 1e-3f);
        }
        Check();
        // Walk left into the wall, then right across the level into the pit.
        k.Host.Input.Hold(Key.Left);
        for (int i = 0; i < 120; i++) { k.Host.Frame(); Check(); }
        k.Host.Input.Release(Key.Left);
        k.Host.Input.Hold(Key.Right);
        for (int i = 0; i < 900; i++) { k.Host.Frame(); Check(); }
        // Proves that the walk got far enough right for the checks to have covered the level, not
        // just its start.
        Assert.True(k.Position.X > 47f);
    }
}
