/*
 * Counts the runtime's allocation events by type name while switched on. Start and Stop only gate
 * the counting, so the figures of several spans add up until Print lists the 15 highest.
 */
using System.Diagnostics.Tracing;

namespace MeadowHop.Bench;

/// <summary>Samples the runtime's allocation ticks (about one per 100 KB) by type, to find who allocates per frame.</summary>
internal sealed class AllocationSampler : EventListener
{
    public readonly Dictionary<string, long> ByType = new();
    private volatile bool on;

    public void Start() => on = true;
    public void Stop() => on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on) return;
        if (e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3") return;
        // Finds the field by name, not position; an event without it goes uncounted, and a value
        // that is no string counts under "?".
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload![i] as string ?? "?";
        // Events can arrive on another thread than Print's, hence the shared lock. A new type
        // starts from 0.
        lock (ByType) ByType[name] = ByType.GetValueOrDefault(name) + 1;
    }

    public void Print()
    {
        lock (ByType)
        {
            if (ByType.Count == 0) Console.WriteLine("  none sampled");
            foreach (var (type, count) in ByType.OrderByDescending(p => p.Value).Take(15))
                Console.WriteLine($"  {count,6} x ~100 KB  {type}");
        }
    }
}
