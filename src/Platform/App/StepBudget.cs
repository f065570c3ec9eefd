namespace MeadowHop.Platform;

/// <summary>
/// Keeps a frame's physics within about <see cref="Target"/> seconds of real time: when the steps of the last
/// frames were slow (a player's map with thousands of bodies on one spot), the next frame is handed only as much
/// time as that many steps hold, so the game runs slower instead of all but stopping in catch-up steps. The host
/// cuts the frame time before the engine sees it, so a recording keeps the cut time and plays back the same steps.
/// </summary>
public sealed class StepBudget
{
    /// <summary>Real seconds a frame's physics steps may take together.</summary>
    public const double Target = 1.0 / 30.0;

    // The per-step cost of the last two frames that ran steps: one slow frame (a collection, the level's first
    // step) is not a slow map, so the smaller of the two decides.
    private double newer, older;
    private long seenStepCount = -1;
    private bool told;

    /// <summary>Steps the next frame may run; the engine's own cap when the steps are cheap.</summary>
    public int Steps { get; private set; } = int.MaxValue;

    /// <summary>The frame time to hand the engine for a frame of <paramref name="dt"/> real seconds.</summary>
    public float Limit(float dt, Engine engine)
    {
        var time = engine.Time;
        if (time.PhysicsStepCount != seenStepCount && time.LastFrameSteps > 0)
        {
            seenStepCount = time.PhysicsStepCount;
            older = newer;
            newer = time.StepSeconds;
        }
        // Until two frames have stepped, only a step longer than the time it stands for counts (the first frame of a
        // map whose steps all are).
        double cost = older > 0 ? Math.Min(older, newer) : newer >= time.FixedStep ? newer : 0;
        int most = Math.Max(1, time.MaxStepsPerFrame);
        Steps = cost > 0 ? (int)Math.Clamp(Math.Floor(Target / cost), 1, most) : most;
        float rate = time.TimeScale * time.Speed;
        if (Steps >= most || rate <= 0f || !float.IsFinite(dt)) return dt;
        // As much time as brings the accumulator short of one step more, on the frame clock's grid, rounded down.
        float room = ((Steps + 1) * time.FixedStep - time.Accumulator - 1e-5f) / rate;
        float cut = MathF.Floor(Math.Max(room, 0f) * TapeCode.Grid) / TapeCode.Grid;
        if (dt <= cut) return dt;
        if (!told)
        {
            told = true;
            engine.Log.Warn(FormattableString.Invariant(
                $"physics steps take {cost * 1000:0} ms each in scene \"{engine.ActiveScene?.Name}\": the game runs slower than real time, at most {Steps} step{(Steps == 1 ? "" : "s")} a frame, so it keeps answering"));
        }
        return cut;
    }
}
