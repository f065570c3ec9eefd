using System.Diagnostics;

namespace MeadowHop.Platform;

/// <summary>
/// Where a frame's time goes, for the bench: Stopwatch ticks in frame and physics-step hooks (by class) and in
/// overlap probes. Kept only while an engine has one set; the game itself never does.
/// </summary>
public sealed class FrameProfile
{
    private readonly Dictionary<Type, long> byClass = new();

    /// <summary>Ticks inside frame and physics-step hooks, the probes they make included.</summary>
    public long HookTicks { get; private set; }
    /// <summary>Ticks inside circle and box overlap probes.</summary>
    public long ProbeTicks { get; private set; }
    public long ProbeCount { get; private set; }
    public IReadOnlyDictionary<Type, long> HookTicksByClass => byClass;

    internal static long Now => Stopwatch.GetTimestamp();

    internal void AddHook(Type type, long ticks)
    {
        HookTicks += ticks;
        byClass[type] = byClass.GetValueOrDefault(type) + ticks;
    }

    internal void AddProbe(long ticks)
    {
        ProbeTicks += ticks;
        ProbeCount++;
    }

    /// <summary>Forgets everything counted so far (after a warm-up).</summary>
    public void Reset()
    {
        byClass.Clear();
        HookTicks = ProbeTicks = ProbeCount = 0;
    }
}
