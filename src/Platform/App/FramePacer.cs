namespace MeadowHop.Platform;

/// <summary>
/// Holds each frame to the frame rate's length, on a clock that may not be trusted: a clock that goes back, stands
/// still or jumps can never make one wait longer than one frame, and a stop asked for is answered within a slice.
/// </summary>
public sealed class FramePacer(Func<double> clock, Action<double> sleep)
{
    /// <summary>The longest single sleep, so a stop request is seen soon.</summary>
    public const double Slice = 0.002;
    // Each sleep counts at least this much against the wait, so a clock that stands still ends it too.
    private const double LeastCounted = 0.001;

    private double frameEnded = double.NaN;

    /// <summary>The wait the last frame was given, in seconds (0 to one frame).</summary>
    public double LastWait { get; private set; }

    /// <summary>
    /// Waits until a frame of 1/<paramref name="fps"/> seconds has passed since the last frame ended (no wait at 0),
    /// sleeping in slices and giving up as soon as <paramref name="stop"/> says so.
    /// </summary>
    public void EndFrame(int fps, Func<bool>? stop = null)
    {
        double frame = fps > 0 ? 1.0 / fps : 0;
        double now = clock();
        double wait = frame - (now - frameEnded);
        // Before the first frame, or after the clock went back, jumped or gave no number, at most one frame.
        wait = double.IsFinite(wait) ? Math.Clamp(wait, 0, frame) : 0;
        LastWait = wait;
        double left = wait, counted = 0, last = now;
        while (left > 0 && counted < wait && stop?.Invoke() != true)
        {
            double slice = Math.Min(left, Slice);
            sleep(slice);
            counted += Math.Max(slice, LeastCounted);
            double t = clock();
            double spent = t - last;
            last = t;
            if (double.IsFinite(spent) && spent > 0) left -= spent;
        }
        frameEnded = clock();
    }
}
