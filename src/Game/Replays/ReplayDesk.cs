using System.Runtime.CompilerServices;

namespace MeadowHop.Game.Replays;

/// <summary>
/// What one game (one engine) does with its attempts: a playback in progress and where it ended, the file each
/// attempt is also written to (a test option), and the writes still under way, which the game waits for as it closes.
/// </summary>
internal sealed class ReplayDesk
{
    private static readonly ConditionalWeakTable<Engine, ReplayDesk> desks = new();
    private readonly List<Thread> writes = new();

    public static ReplayDesk Of(Engine engine) => desks.GetValue(engine, static _ => new ReplayDesk());

    /// <summary>The replay being played back; null while the player plays.</summary>
    public Replay? Playback { get; set; }
    /// <summary>Where the playback ended, once it has.</summary>
    public ReplayEnd? PlaybackEnd { get; set; }
    /// <summary>Every attempt is also written here as it ends (the last one stays).</summary>
    public string? RecordPath { get; set; }
    /// <summary>Told of each attempt as it ends, on the main thread.</summary>
    public event Action<Replay>? AttemptEnded;

    internal void Ended(Replay attempt) => AttemptEnded?.Invoke(attempt);

    /// <summary>Writes the bytes atomically on a thread of its own, off the frame; a failure is logged.</summary>
    public void WriteLater(Log log, string path, byte[] bytes)
    {
        var thread = new Thread(() =>
        {
            try
            {
                SettingsStore.WriteFileAtomically(path, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log.Warn($"Replay {path} could not be written ({e.Message}).");
            }
        }) { IsBackground = false, Name = "Replay write" };
        lock (writes)
        {
            writes.RemoveAll(t => !t.IsAlive);
            writes.Add(thread);
        }
        thread.Start();
    }

    /// <summary>Waits for the writes under way (the game closing, a test reading the file).</summary>
    public void WaitForWrites()
    {
        Thread[] pending;
        lock (writes) pending = writes.ToArray();
        foreach (var t in pending) t.Join();
    }
}
