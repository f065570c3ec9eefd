namespace MeadowHop.Platform;

/// <summary>What a timed sequence waits for before its next step.</summary>
public readonly struct Wait
{
    private Wait(float seconds, bool frame) { Seconds = seconds; IsFrame = frame; }

    public float Seconds { get; }
    public bool IsFrame { get; }

    /// <summary>Waits this many seconds of game time (frozen while the time scale is 0).</summary>
    public static Wait For(float seconds) => new(seconds, false);

    /// <summary>Waits until the next frame, whatever the time scale.</summary>
    public static Wait Frame => new(0f, true);
}

/// <summary>Runs the timed sequences of one scene.</summary>
public sealed class SequenceRunner
{
    private sealed class Running
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public IEnumerator<Wait> Steps = null!;
        public float Remaining;
        public bool WaitsFrame;
        public long StartedFrame;
        public bool Ended;
    }

    private readonly List<Running> running = new();
    private readonly Stack<Running> pool = new();
    private readonly Engine engine;

    internal SequenceRunner(Engine engine) => this.engine = engine;

    public int ActiveCount => running.Count;

    internal void Begin(Behaviour owner, string name, IEnumerator<Wait> steps)
    {
        if (!owner.IsActiveAndEnabled) return;
        var r = pool.Count > 0 ? pool.Pop() : new Running();
        r.Owner = owner; r.Name = name; r.Steps = steps; r.Ended = false; r.StartedFrame = engine.Time.FrameCount;
        running.Add(r);
        Advance(r);
    }

    internal void Stop(Behaviour owner, string name)
    {
        foreach (var r in running)
            if (!r.Ended && r.Owner == owner && r.Name == name) End(r);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in running)
            if (!r.Ended && r.Owner == owner) End(r);
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in running)
            if (!r.Ended && (r.Owner.Object == obj)) End(r);
    }

    /// <summary>Ends the run of these very steps, if one still waits.</summary>
    internal void End(IEnumerator<Wait> steps)
    {
        foreach (var r in running)
            if (!r.Ended && ReferenceEquals(r.Steps, steps)) End(r);
    }

    internal int Count(Behaviour owner, string name)
    {
        int n = 0;
        foreach (var r in running) if (!r.Ended && r.Owner == owner && r.Name == name) n++;
        return n;
    }

    /// <summary>Resumes every sequence whose wait is over. Game-time waits use the scaled frame time.</summary>
    internal void Update(float scaledDelta)
    {
        // Sequences begun during this frame start waiting from the next one.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.Ended || r.StartedFrame == engine.Time.FrameCount) continue;
            if (!r.Owner.IsActiveAndEnabled) { End(r); continue; }
            if (r.WaitsFrame) { Advance(r); continue; }
            r.Remaining -= scaledDelta;
            if (r.Remaining <= 1e-6f) Advance(r);
        }
        Compact();
    }

    private void Advance(Running r)
    {
        bool more;
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception e)
        {
            engine.Log.HookFailed(r.Owner, "sequence " + r.Name, e);
            more = false;
        }
        if (!more || r.Ended) { End(r); return; }
        var w = r.Steps.Current;
        r.WaitsFrame = w.IsFrame;
        // Waits add up exactly like a clock would: what overshot this frame counts towards the next wait.
        r.Remaining = w.IsFrame ? 0f : (r.Remaining < 0f ? r.Remaining + w.Seconds : w.Seconds);
    }

    private void End(Running r)
    {
        r.Ended = true;
        r.Steps?.Dispose();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.Ended) { r.Steps = null!; r.Owner = null!; r.Remaining = 0; pool.Push(r); }
            else running[w++] = r;
        }
        running.RemoveRange(w, running.Count - w);
    }

    internal void Clear()
    {
        foreach (var r in running) End(r);
        Compact();
    }
}

/// <summary>
/// A timed sequence written as a list of steps, each something done and then, if given, a wait whose length is
/// read when the step runs. Made once, it is begun again and again without making anything new, as a marker that
/// flashes all level long needs; begun again while it still runs, it starts over.
/// </summary>
public sealed class StepSequence : IEnumerator<Wait>
{
    private readonly List<(Action Action, Func<float>? Seconds)> steps = new();
    private int next;

    /// <summary>Adds a step: the action, then a wait of <paramref name="seconds"/> of game time when given.</summary>
    public StepSequence Then(Action action, Func<float>? seconds = null)
    {
        steps.Add((action, seconds));
        return this;
    }

    public Wait Current { get; private set; }
    object System.Collections.IEnumerator.Current => Current;

    public bool MoveNext()
    {
        while (next < steps.Count)
        {
            var (action, seconds) = steps[next++];
            action();
            if (seconds != null)
            {
                Current = Wait.For(seconds());
                return true;
            }
        }
        return false;
    }

    public void Reset() => next = 0;
    public void Dispose() { }
}

/// <summary>Ready-made timed sequences: a value stepped at a steady pace, and a fade over a stretch of game time.</summary>
public static class Timed
{
    /// <summary>
    /// Shows a value from <paramref name="from"/>, then waits <paramref name="every"/> seconds of game time and adds
    /// <paramref name="step"/> (in single precision, as a clock would), again while the value stays below
    /// <paramref name="to"/>; then runs <paramref name="done"/>.
    /// </summary>
    public static IEnumerator<Wait> Steps(float from, float to, float step, float every, Action<float> show, Action? done = null)
    {
        float value = from;
        do
        {
            show(value);
            yield return Wait.For(every);
            value += step;
        }
        while (value < to);
        done?.Invoke();
    }

    /// <summary>
    /// After <paramref name="delay"/> seconds of game time, shows every frame how much of <paramref name="seconds"/>
    /// has gone (0 to 1); a frozen game holds it. Then runs <paramref name="done"/>.
    /// </summary>
    public static IEnumerator<Wait> Fade(GameTime time, float delay, float seconds, Action<float> show, Action? done = null)
    {
        if (delay > 0f) yield return Wait.For(delay);
        float gone = 0f;
        show(0f);
        while (gone < seconds)
        {
            yield return Wait.Frame;
            gone += time.FrameTime;
            show(seconds > 0f ? Math.Min(1f, gone / seconds) : 1f);
        }
        done?.Invoke();
    }
}
