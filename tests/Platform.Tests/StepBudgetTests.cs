using System.Numerics;

namespace MeadowHop.Platform.Tests;

/// <summary>
/// The host's step budget on a clock of the test's making: slow physics steps cut the frames handed to the engine
/// to the steps that fit, cheap ones leave every frame as it was, and a tape of cut frames plays back step for step.
/// </summary>
public class StepBudgetTests
{
    /// <summary>Real time that only the physics steps move on, by the cost the test gives a step.</summary>
    private sealed class StepClock : Behaviour
    {
        public double Now;
        public double Cost;
        public override void OnPhysicsStep() => Now += Cost;
    }

    private static (HeadlessHost Host, StepClock Clock, SceneObject Box) Start(double stepCost)
    {
        StepClock clock = null!;
        SceneObject box = null!;
        var host = Kit.Host(s =>
        {
            Kit.Box(s, "ground", 0, -0.5f, 200, 1);
            box = Kit.Box(s, "box", 0, 3, 1, 1, BodyKind.Dynamic);
            box.Get<RigidBody>()!.Velocity = new Vector2(2f, 0f);
            clock = s.Create("clock", null, 0, 0).Add(new StepClock { Cost = stepCost });
        });
        host.Engine.RealClock = () => clock.Now;
        return (host, clock, box);
    }

    // A window's loop: each frame is as long as the last one took (its steps, and 2 ms of the rest), and the budget
    // cuts it before the engine runs it. Returns the frame times handed over and the steps each frame ran.
    private static List<(float Given, float Real, int Steps)> Run(HeadlessHost host, StepClock clock, int frames, float? from = null)
    {
        var budget = new StepBudget();
        var run = new List<(float, float, int)>();
        float real = from ?? 1f / 60f;
        for (int i = 0; i < frames; i++)
        {
            double began = clock.Now;
            float given = budget.Limit(real, host.Engine);
            host.Engine.RunFrame(given);
            run.Add((given, real, host.Engine.Time.LastFrameSteps));
            clock.Now += 0.002;
            real = (float)(clock.Now - began);
        }
        return run;
    }

    [Theory]
    [InlineData(0.0001, 8, false)]
    [InlineData(0.002, 8, false)]
    // Steps that fit a frame of their own: the game keeps up with the clock once the stall is over.
    [InlineData(0.006, 5, false)]
    [InlineData(0.012, 2, false)]
    // Steps longer than the time they stand for: every frame is cut to the steps that fit.
    [InlineData(0.05, 1, true)]
    [InlineData(0.5, 1, true)]
    public void Slow_steps_cut_the_frames_to_the_steps_that_fit_and_cheap_ones_leave_every_frame_as_it_came(double stepCost, int steps, bool cut)
    {
        var (host, clock, _) = Start(stepCost);
        // A stall first, then frames as long as the physics makes them.
        var run = Run(host, clock, 60, from: 0.25f);
        var settled = run.Skip(6).ToList();
        var cutFrames = settled.Where(f => f.Given < f.Real).ToList();
        Assert.All(settled, f => Assert.InRange(f.Steps, 0, steps));
        Assert.All(run, f => Assert.True(f.Given <= f.Real, $"{f.Given} handed over for a frame of {f.Real}"));
        // Real time per frame stays within the budget's steps and the rest of the frame.
        Assert.All(settled, f => Assert.InRange(f.Real, 0f, (float)(Math.Max(StepBudget.Target, stepCost) + 0.0021)));
        // The log says it once, when a frame is first cut (for steps that fit a frame, perhaps on the way out of the stall).
        var told = host.Engine.Log.Lines.Where(l => l.Contains("physics steps take", StringComparison.Ordinal)).ToList();
        Assert.Equal(run.Any(f => f.Given < f.Real) ? 1 : 0, told.Count);
        if (cut)
        {
            // The game goes on, slower than the clock: the steps that fit, a frame of none now and then as the grid rounds down.
            Assert.True(cutFrames.Count >= settled.Count * 9 / 10, string.Join(" ", settled.Select(f => f.Steps)));
            Assert.InRange(settled.Sum(f => f.Steps), settled.Count * steps * 9 / 10, settled.Count * steps);
            Assert.All(cutFrames, f => Assert.Equal(steps, f.Steps));
            Assert.Contains($"at most {steps} step a frame", told[0]);
            // Steps longer than the time they stand for are cut from the frame after the first that ran one.
            Assert.InRange(run[1].Steps, 0, steps);
        }
        else
        {
            // Game time keeps up with the clock.
            Assert.Empty(cutFrames);
            float fixedStep = host.Engine.Time.FixedStep;
            Assert.InRange(settled.Sum(f => f.Steps) * fixedStep, settled.Sum(f => f.Real) - 2 * fixedStep, settled.Sum(f => f.Real) + 2 * fixedStep);
        }
    }

    [Fact]
    public void A_paused_game_and_a_slowed_one_are_held_to_the_same_steps()
    {
        var (host, clock, _) = Start(0.05);
        Run(host, clock, 5);
        var time = host.Engine.Time;
        var budget = new StepBudget();
        time.TimeScale = 0f;
        for (int i = 0; i < 3; i++) { host.Engine.RunFrame(budget.Limit(0.25f, host.Engine)); Assert.Equal(0, time.LastFrameSteps); }
        time.TimeScale = 1f;
        time.Speed = 0.5f;
        for (int i = 0; i < 20; i++)
        {
            host.Engine.RunFrame(budget.Limit(0.25f, host.Engine));
            if (i >= 2) Assert.InRange(time.LastFrameSteps, 0, 1);
        }
        Assert.Equal(1, budget.Steps);
    }

    [Fact]
    public void A_recording_of_cut_frames_plays_back_the_same_steps_on_a_machine_of_any_speed()
    {
        var (host, clock, box) = Start(0.05);
        host.Engine.Recorder.Begin(host.Engine);
        var run = Run(host, clock, 40, from: 0.25f);
        host.Engine.Recorder.End();
        Assert.Contains(run, f => f.Given < f.Real);
        var recorder = host.Engine.Recorder;
        var player = new InputPlayer(recorder.CopyFrames(), recorder.FrameCount, recorder.StartHeld, recorder.StartPadHeld, recorder.StartTimeScale);

        // The playback's steps cost nothing: what it runs comes from the tape alone.
        var (again, _, boxAgain) = Start(0);
        player.Prime(again.Engine);
        int frame = 0;
        while (player.PlayFrame(again.Engine))
        {
            Assert.Equal(run[frame].Steps, again.Engine.Time.LastFrameSteps);
            frame++;
        }
        Assert.Equal(run.Count, frame);
        Assert.Equal(host.Engine.Time.PhysicsStepCount, again.Engine.Time.PhysicsStepCount);
        Assert.Equal(box.Position, boxAgain.Position);
    }
}
