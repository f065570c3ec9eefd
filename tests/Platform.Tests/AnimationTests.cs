/*
 * Steps an AnimationPlayer through a test host with a fixed frame time and checks how Play, the
 * clip's frames and its events work together. Clip builds the animations, and Board counts the
 * event calls that reach it.
 */
using System.Numerics;
using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

public class AnimationTests
{
    private sealed class Board : Behaviour
    {
        public int Opened;
        /// <summary>
        /// The event in the "Open" clip names this method by its text, so both have to be renamed
        /// together.
        /// </summary>
        public void ActivatingBoard() => Opened++;
    }

    private static AnimationClip Clip(string name, int frames, bool loop, params AnimationEvent[] events)
    {
        // The picture is 64 wide and each sprite takes 16, so there is room for four frames at
        // most.
        var tex = new Texture("x.png", 64, 16);
        var sprites = Enumerable.Range(0, frames).Select(i => new Sprite(name + i, tex, i * 16, 0, 16, 16, new Vector2(0.5f, 1f), 16)).ToArray();
        return new AnimationClip(name, sprites, 10f, loop, events);
    }

    [Fact]
    public void Asking_for_the_playing_state_does_not_restart_it_and_events_fire_at_their_frame()
    {
        AnimationPlayer anim = null!;
        Board board = null!;
        var host = Kit.Host(s =>
        {
            var o = s.Create("leaf");
            o.Add<SpriteRenderer>();
            anim = o.Add(new AnimationPlayer());
            board = o.Add(new Board());
            anim.AddState(Clip("Walk", 4, true));
            anim.AddState(Clip("Open", 4, false, new AnimationEvent(3, "ActivatingBoard")));
        }, frameTime: 0.05f);
        anim.Play("Walk");
        host.Frames(3);
        int frame = anim.Frame;
        anim.Play("Walk");
        Assert.Equal(frame, anim.Frame);
        Assert.Equal(1, anim.StartCount);
        anim.Play("Open");
        // At 10 frames a second and 0.05 s a step, each picture lasts two steps. Frame 3 is due at
        // 0.3 s: five steps (0.25 s) are too few, seven (0.35 s) are enough.
        host.Frames(5);
        Assert.Equal(0, board.Opened);
        host.Frames(2);
        Assert.Equal(1, board.Opened);
        host.Frames(20);
        Assert.Equal(1, board.Opened);
        // The clip does not loop, so it rests on its last picture, and resting there does not fire
        // the event again.
        Assert.Equal(3, anim.Frame);
        Assert.Equal("Open3", anim.Object.Get<SpriteRenderer>()!.Sprite!.Name);
        Assert.Throws<KeyNotFoundException>(() => anim.Play("Fly"));
    }
}
