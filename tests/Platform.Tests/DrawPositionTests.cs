/*
 * Checks where objects are drawn between physics steps, and how an engine is launched. The drawing
 * tests run frames half a physics step long, so a frame that steps the world alternates with one
 * that only moves the blend on, and they compare DrawPosition with Position at known blends. The
 * launcher tests start a headless host at a scene picked by name and read back its touch setting.
 */
using System.Numerics;
using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

public class DrawPositionTests
{
    [Fact]
    public void A_falling_body_and_its_child_are_drawn_between_the_last_two_physics_steps()
    {
        SceneObject ball = null!, face = null!;
        // Half a physics step per frame: every second frame steps the world.
        var host = Kit.Host(s =>
        {
            ball = Kit.Box(s, "ball", 0, 10, 1, 1, BodyKind.Dynamic);
            face = s.Create("face", ball, 0.5f, 0.25f);
        }, frameTime: 0.01f);
        // Twenty frames of 0.01 s fill ten steps of 0.02 s with nothing left over, so the blend is
        // 0 here and the next step falls on the second frame from now. The counts below rely on
        // that phase.
        host.Frames(20);
        Assert.Equal(0f, host.Engine.Time.StepBlend, 3);

        long steps = host.Engine.Time.PhysicsStepCount;
        float before = ball.Position.Y;
        host.Frame();
        Assert.Equal(steps, host.Engine.Time.PhysicsStepCount);
        host.Frame();
        Assert.Equal(steps + 1, host.Engine.Time.PhysicsStepCount);
        float after = ball.Position.Y;
        Assert.True(after < before - 0.01f, "the ball should be falling");

        // Just after a step the picture still shows the pose the step started from.
        Assert.Equal(before, ball.DrawPosition.Y, 4);
        // The face has no body of its own: it is drawn at its parent's drawn position plus its
        // local 0.25, so the two never drift apart on screen.
        Assert.Equal(before + 0.25f, face.DrawPosition.Y, 4);

        // This frame adds half a step of time without stepping, so the blend is 0.5 and the drawn
        // height is the mean of the two poses.
        host.Frame();
        Assert.Equal(0.5f, host.Engine.Time.StepBlend, 3);
        Assert.Equal((before + after) / 2f, ball.DrawPosition.Y, 4);
        Assert.Equal((before + after) / 2f + 0.25f, face.DrawPosition.Y, 4);
        Assert.Equal(ball.Position.X, ball.DrawPosition.X, 5);
    }

    [Fact]
    public void Objects_without_a_moving_body_are_drawn_where_they_are()
    {
        SceneObject ground = null!, sign = null!, off = null!;
        var host = Kit.Host(s =>
        {
            ground = Kit.Box(s, "ground", 0, 0, 10, 1, BodyKind.Static);
            sign = s.Create("sign", null, 3, 4);
            off = Kit.Box(s, "off", 5, 10, 1, 1, BodyKind.Dynamic);
        }, frameTime: 0.01f);
        // Seven frames leave half a step over, so the eighth completes a step and the blend
        // returns to 0. A falling body still enabled would then be drawn one step behind its
        // position, which is what makes the last check meaningful.
        host.Frames(7);
        off.Get<RigidBody>()!.Enabled = false;
        host.Frame();
        Assert.Equal(ground.Position, ground.DrawPosition);
        Assert.Equal(new Vector3(3, 4, 0), sign.DrawPosition);
        Assert.Equal(off.Position, off.DrawPosition);
    }
}

public class LauncherChoiceTests
{
    [Fact]
    public void The_engine_starts_at_a_scene_chosen_by_name_and_refuses_an_unknown_one()
    {
        var list = new SceneList()
            .Add("First", s => Build(s, "a"))
            .AddByName("Other", s => Build(s, "b"));
        var host = new HeadlessHost(list);
        host.Engine.Start("Other");
        Assert.Equal("Other", host.Scene.Name);
        Assert.NotNull(host.Scene.Find("b"));
        // A fresh host is used because the first one is already running a scene.
        Assert.Throws<ArgumentException>(() => new HeadlessHost(list).Engine.Start("Nowhere"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_touch_build_choice_reaches_the_engine(bool touch)
    {
        var host = new HeadlessHost(touchBuild: touch);
        Assert.Equal(touch, host.Engine.TouchBuild);
    }

    /// <summary>
    /// The yield break makes this an iterator with no waits, so the object is created only once the
    /// engine enumerates it.
    /// </summary>
    private static IEnumerable<float> Build(Scene s, string name)
    {
        s.Create(name);
        yield break;
    }
}
