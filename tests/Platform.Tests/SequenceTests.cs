using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

public class SequenceTests
{
    private sealed class Stepper : Behaviour
    {
        public List<string> Trail = new();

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
        st.Object.SetActive(true);
        st.BeginTimed();
        host.Scene.Destroy(st.Object);
        host.Frames(20);
        Assert.Equal(["start", "start"], st.Trail);
        Assert.Equal(0, host.Scene.Sequences.ActiveCount);
    }
}
