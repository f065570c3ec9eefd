namespace MeadowHop.Platform;

/// <summary>The engine's log: debug lines, warnings and failed hooks (each failure logged once).</summary>
public sealed class Log
{
    private readonly HashSet<string> reported = new();
    private readonly List<string> lines = new();
    private TextWriter? sink;
    private Func<TextWriter?>? openSink;

    public Log(TextWriter? sink = null) => this.sink = sink;

    /// <summary>A log whose sink is asked for at its first line (opening the error stream takes milliseconds at start-up).</summary>
    public Log(Func<TextWriter?> openSink) => this.openSink = openSink;

    /// <summary>Most recent lines, kept for diagnostics and tests.</summary>
    public IReadOnlyList<string> Lines => lines;
    public int ErrorCount { get; private set; }
    /// <summary>Failed hooks, handlers and sequences so far (each counted once, as it is logged).</summary>
    public IReadOnlyList<string> HookFailures => hookFailures;
    private readonly List<string> hookFailures = new();

    public void Debug(string message) => Write("debug", message);
    public void Info(string message) => Write("info", message);
    public void Warn(string message) => Write("warn", message);

    /// <summary>A warning said once per run, however often its cause comes back (a content file each scene reads).</summary>
    public void WarnOnce(string message)
    {
        if (reported.Add("warn|" + message)) Warn(message);
    }

    public void Error(string message)
    {
        ErrorCount++;
        Write("error", message);
    }

    /// <summary>Records a failed hook, control handler or sequence once per object, behaviour and hook.</summary>
    public void HookFailed(Component owner, string hook, Exception e)
    {
        string path = owner.Object?.Path ?? "?";
        string key = path + "|" + owner.GetType().Name + "|" + hook;
        if (!reported.Add(key)) return;
        string message = $"{path}: {owner.GetType().Name}.{hook} failed: {e.GetType().Name}: {e.Message}";
        hookFailures.Add(message);
        Error(message);
    }

    private void Write(string level, string message)
    {
        string line = level + ": " + message;
        if (lines.Count >= 1000) lines.RemoveRange(0, 500);
        lines.Add(line);
        if (openSink != null) { sink = openSink(); openSink = null; }
        sink?.WriteLine(line);
    }
}
