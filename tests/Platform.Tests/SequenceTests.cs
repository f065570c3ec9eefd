/*
 * Checks named sequences, which run a behaviour's steps across frames, and the cache that joins
 * state names. Stepper writes a word to Trail at each step, so a test begins a sequence, runs a
 * known number of frames and compares the words. Make fixes the frame time at 0.1 s, which turns
 * waits into frame counts: 0.5 s is five frames. The step sequence is kept and begun again, while
 * the iterator sequences are made anew for each Begin.
 */
using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

public class SequenceTests
{
    private sealed class Stepper : Behaviour
    {
        public List<string> Trail = new();

        public float Hold = 0.3f;
        private StepSequence? flash;
        /// <summary>
        /// Built on first use and then kept, so beginning it again needs no new object. Hold is
        /// passed as a function, and is therefore read when the step runs, not when the sequence is
        /// built.
        /// </summary>
        public StepSequence Flash => flash ??= new StepSequence()
            .Then(() => Trail.Add("on"), () => Hold)
            .Then(() => Trail.Add("off"));

        /// <summary>
        /// The name given to Begin is the key that Stop and RunningCount use later.
        /// </summary>
        public void BeginFlash() => Begin("Flash", Flash);
        public void BeginTimed() => Begin("Timed", Timed());
        public void BeginFrames() => Begin("Frames", Frames());
        public void StopTimed() => Stop("Timed");
        public int Waiting(string name) => RunningCount(name);

        private IEnumerator<Wait> Timed()
        {
            Trail.Add("start");
            yield return Wait.For(0.5f);
            Trail.Add("half");
            yield return Wait.For(0.5f);
            Trail.Add("end");
        }

        private IEnumerator<Wait> Frames()
        {
            Trail.Add("f0");
            yield return Wait.Frame;
            Trail.Add("f1");
            yield return Wait.Frame;
            Trail.Add("f2");
        }
    }

    private static (HeadlessHost, Stepper) Make()
    {
        Stepper st = null!;
        var host = Kit.Host(s => st = s.Create("s").Add(new Stepper()), frameTime: 0.1f);
        host.Frame();
        return (host, st);
    }

    [Fact]
    public void The_first_step_runs_inside_begin_and_game_time_waits_add_up()
    {
        var (host, st) = Make();
        st.BeginTimed();
        // No frame has run since Begin, so the code up to the first wait must have run inside the
        // call itself.
        Assert.Equal(["start"], st.Trail);
        host.Frames(4);
        Assert.Equal(["start"], st.Trail);
        host.Frame();
        Assert.Equal(["start", "half"], st.Trail);
        host.Frames(5);
        Assert.Equal(["start", "half", "end"], st.Trail);
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero_while_frame_waits_go_on()
    {
        var (host, st) = Make();
        st.BeginTimed();
        st.BeginFrames();
        host.Engine.Time.TimeScale = 0f;
        // Fifty frames at scale zero add nothing to the 0.5 s wait, so it still needs its full
        // five frames afterwards.
        host.Frames(50);
        Assert.Equal(["start", "f0", "f1", "f2"], st.Trail);
        host.Engine.Time.TimeScale = 1f;
        host.Frames(5);
        Assert.Equal(["start", "f0", "f1", "f2", "half"], st.Trail);
    }

    [Fact]
    public void Stop_by_name_ends_every_waiting_instance_and_leaves_others()
    {
        var (host, st) = Make();
        st.BeginTimed();
        // Iterator sequences of the same name run side by side, unlike the step sequence below,
        // which starts over.
        st.BeginTimed();
        st.BeginFrames();
        Assert.Equal(2, st.Waiting("Timed"));
        st.StopTimed();
        Assert.Equal(0, st.Waiting("Timed"));
        host.Frames(20);
        Assert.DoesNotContain("half", st.Trail);
        Assert.Contains("f2", st.Trail);
    }

    [Fact]
    public void Deactivating_or_destroying_the_object_ends_its_sequences()
    {
        var (host, st) = Make();
        st.BeginTimed();
        st.Object.SetActive(false);
        host.Frames(20);
        Assert.Equal(["start"], st.Trail);
        // Activating the object again does not resume the old sequence; the second "start" comes
        // from the new BeginTimed.
        st.Object.SetActive(true);
        st.BeginTimed();
        host.Scene.Destroy(st.Object);
        host.Frames(20);
        Assert.Equal(["start", "start"], st.Trail);
        Assert.Equal(0, host.Scene.Sequences.ActiveCount);
    }

    [Fact]
    public void A_step_sequence_begun_again_runs_from_its_first_step_and_reads_its_wait_each_time_without_new_garbage()
    {
        var (host, st) = Make();
        st.BeginFlash();
        Assert.Equal(["on"], st.Trail);
        host.Frames(3);
        Assert.Equal(["on", "off"], st.Trail);
        Assert.Equal(0, st.Waiting("Flash"));

        // The wait is read when its step runs.
        st.Hold = 0.5f;
        st.BeginFlash();
        host.Frames(4);
        Assert.Equal(["on", "off", "on"], st.Trail);
        // Begun again while it waits, it starts over instead of running twice.
        st.BeginFlash();
        Assert.Equal(1, st.Waiting("Flash"));
        // The new wait is a full 0.5 s. Had the first run gone on, its "off" would have come after
        // one frame and a second one later.
        host.Frames(5);
        Assert.Equal(["on", "off", "on", "on", "off"], st.Trail);

        st.Hold = 0.3f;
        // Room for 64 entries keeps the list from growing during the measurement, since growth
        // would count as allocated bytes. Ten rounds add 20 entries.
        st.Trail = new List<string>(64);
        var flash = st.Flash;
        host.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Four frames are 0.4 s, longer than the 0.3 s hold, so each round ends before the next
        // begins.
        for (int i = 0; i < 10; i++) { st.BeginFlash(); host.Frames(4); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(flash, st.Flash);
        Assert.Equal(20, st.Trail.Count);
    }

    private enum Pose { Walk, Hit }

    [Fact]
    public void State_names_join_prefix_and_state_once_per_prefix()
    {
        var names = new StateNames<Pose>();
        var walk = names.Of("Bug", Pose.Walk);
        Assert.Equal("BugWalk", walk);
        Assert.Same(walk, names.Of("Bug", Pose.Walk));
        // A separate string object with the same text must find the cached name, so prefixes are
        // compared by content and not by reference.
        Assert.Same(walk, names.Of(new string("Bug".AsSpan()), Pose.Walk));
        Assert.Equal("AntHit", names.Of("Ant", Pose.Hit));
        Assert.Same(walk, names.Of("Bug", Pose.Walk));
        Assert.Equal("Hit", names.Of("", Pose.Hit));
    }
}
