/*
 * Runs the camera follow code frame by frame on a headless host and compares the camera's position
 * with the hero's or with the map's edges. The first tests use a bare scene with a still hero,
 * where each step can be calculated in advance. The last one plays the test level with held keys
 * and checks the view after each frame.
 */
using System.Numerics;
using MeadowHop.Game.Controls;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Controls;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection("Game state")]
public class CameraMovementTests
{
    private static (HeadlessHost Host, SceneObject Hero, SceneObject Camera) Scene(float frameTime)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        SceneObject hero = null!, cam = null!;
        // The callback fills hero and cam, so it must have run before they are returned.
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
    /// The share is frame time times 6, capped at 1: a frame of 0.1 s covers 0.6 of the distance,
    /// while 0.2 s would give 1.2 and so covers all of it.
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
        // The slowest case keeps 0.9 of the distance per frame, which leaves far less than a
        // thousandth of a unit after 200 more.
        for (int i = 0; i < 200; i++)
        {
            host.Frame();
            Assert.True(cam.Position.X <= hero.Position.X && cam.Position.Y <= hero.Position.Y, "the camera overshot the hero");
            Assert.Equal(-10f, cam.Position.Z);
        }
        Assert.Equal(10f, cam.Position.X, 3);
    }

    [Fact]
    public void With_the_time_scale_at_zero_the_camera_stands_still()
    {
        var (host, _, cam) = Scene(1f / 60f);
        host.Engine.Time.TimeScale = 0f;
        host.Frames(30);
        // Exactly the starting position: no movement at all is accepted over the 30 frames.
        Assert.Equal(Vector3.UnitZ * -10f, cam.Position);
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
            // The view reaches HalfWidth to each side and OrthographicSize up and down; 1e-3
            // allows for float rounding.
            Assert.InRange(p.X - camera.HalfWidth, -1e-3f, 124f);
            Assert.InRange(p.X + camera.HalfWidth, 0f, 124f + 1e-3f);
            Assert.InRange(p.Y - camera.OrthographicSize, -1e-3f, 43f);
            Assert.InRange(p.Y + camera.OrthographicSize, 0f, 43f + 1e-3f);
        }
        // Checked before the first frame too, so the level must already start with the view inside
        // the map.
        Check();
        // Walk left into the wall, then right across the level into the pit.
        k.Host.Input.Hold(Key.Left);
        for (int i = 0; i < 120; i++) { k.Host.Frame(); Check(); }
        k.Host.Input.Release(Key.Left);
        k.Host.Input.Hold(Key.Right);
        for (int i = 0; i < 900; i++) { k.Host.Frame(); Check(); }
        // Proves that the hero really crossed the level, since a hero stuck at the start would
        // pass the edge checks without testing much.
        Assert.True(k.Position.X > 47f);
    }
}
