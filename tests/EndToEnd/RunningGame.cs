using System.Diagnostics;
using System.Text;

namespace MeadowHop.EndToEnd;

/// <summary>The game running in a window on the test display, driven by real X input events (xdotool).</summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stderr = new();
    private readonly StringBuilder stdout = new();
    private readonly string display;
    private readonly bool ownsSettings;
    private readonly object frames = new();
    private long frame = -1;
    // Generous upper bounds for failure only: every wait ends at the event it waits for.
    private const int Patience = 60000;

    public RunningGame(XDisplay x, params string[] args) : this(x, (IDictionary<string, string>?)null, args) { }

    /// <summary>Starts the game with extra environment (a locale, say) on a fresh settings folder.</summary>
    public RunningGame(XDisplay x, IDictionary<string, string>? env, params string[] args) : this(x, env, (string?)null, args) { }

    /// <summary>Starts the game on a settings folder the test keeps, so a second run finds what the first stored.</summary>
    public RunningGame(XDisplay x, SettingsFolder settings, params string[] args) : this(x, null, settings.Path, args) { }

    /// <summary>Starts the game with extra environment on a settings folder the test keeps.</summary>
    public RunningGame(XDisplay x, IDictionary<string, string>? env, SettingsFolder settings, params string[] args) : this(x, env, settings.Path, args) { }

    private RunningGame(XDisplay x, IDictionary<string, string>? env, string? settingsDir, string[] args)
    {
        display = x.Name;
        ownsSettings = settingsDir == null;
        SettingsDir = settingsDir ?? Game.TempFolder();
        process = Game.Start(display, args.Concat(["--settings-dir", SettingsDir, "--log-frames"]), env);
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("frame ", StringComparison.Ordinal) != true || !long.TryParse(e.Data.AsSpan(6), out long n))
            {
                if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data);
                return;
            }
            lock (frames)
            {
                frame = n;
                Monitor.PulseAll(frames);
            }
        };
        process.Exited += (_, _) => { lock (frames) Monitor.PulseAll(frames); };
        process.EnableRaisingEvents = true;
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        WindowId = FindWindow();
    }

    public string SettingsDir { get; }
    public string WindowId { get; }
    public string Errors { get { lock (stderr) return stderr.ToString(); } }
    /// <summary>What the game printed on standard output besides the frame lines.</summary>
    public string Output { get { lock (stdout) return stdout.ToString(); } }
    /// <summary>The window's title as the window manager sees it.</summary>
    public string Title => Game.ToolText(display, "xdotool", "getwindowname", WindowId);
    public bool HasExited => process.HasExited;
    public int ProcessId => process.Id;
    public int ExitCode => process.ExitCode;
    /// <summary>Frames the game has drawn so far (-1 before the first).</summary>
    public long Frame { get { lock (frames) return frame; } }

    /// <summary>Waits until the game has drawn <paramref name="count"/> more frames, so what was sent before has been seen and drawn.</summary>
    public void WaitFrames(int count) => WaitFrames(count, endedIsFine: false);

    // After an input that may end the game (a quit button, Escape in the showcase), an ended game is no failure.
    private void Seen(int count = 2) => WaitFrames(count, endedIsFine: true);

    private void WaitFrames(int count, bool endedIsFine)
    {
        var sw = Stopwatch.StartNew();
        lock (frames)
        {
            long target = Math.Max(frame, 0) + count;
            while (frame < target)
            {
                if (process.HasExited)
                {
                    if (endedIsFine) return;
                    throw new InvalidOperationException($"the game ended ({process.ExitCode}) while a test waited for frames: {Errors}");
                }
                long left = Patience - sw.ElapsedMilliseconds;
                if (left <= 0) throw new TimeoutException($"the game drew no frame {target} within {Patience / 1000} s (it is at {frame}): {Errors}");
                Monitor.Wait(frames, TimeSpan.FromMilliseconds(Math.Min(left, 1000)));
            }
        }
    }

    /// <summary>Waits for the game's frames to pass the given number of seconds at 60 frames a second.</summary>
    public void WaitSecondsOfFrames(double seconds) => WaitFrames((int)Math.Ceiling(seconds * 60));

    private string FindWindow()
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < Patience)
        {
            if (process.HasExited) throw new InvalidOperationException($"the game ended at once ({process.ExitCode}): {Errors}");
            try
            {
                var ids = Game.ToolText(display, "xdotool", "search", "--onlyvisible", "--pid", process.Id.ToString(), "--name", "^Meadow Hop$");
                var id = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
                if (id != null) return id;
            }
            catch (InvalidOperationException) { }
            Thread.Sleep(50);
        }
        throw new TimeoutException("no window titled \"Meadow Hop\" appeared: " + Errors);
    }

    /// <summary>What the window shows now.</summary>
    public Picture Shot() => Picture.FromPpm(Game.Tool(display, "import", "-window", WindowId, "-depth", "8", "ppm:-"));

    /// <summary>Saves what the window shows as a PNG (for people to look at) and returns the picture.</summary>
    public Picture Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Game.Tool(display, "import", "-window", WindowId, path);
        return Picture.FromPng(display, path);
    }

    /// <summary>What the game has stored so far (its settings file is flushed at the end of each frame that changes it).</summary>
    public string StoredText()
    {
        var file = Path.Combine(SettingsDir, "settings.json");
        try { return File.Exists(file) ? File.ReadAllText(file) : ""; }
        catch (IOException) { return ""; }
    }

    /// <summary>Waits until the stored settings contain the text, e.g. "\"language\": \"en_US\"".</summary>
    public bool StoredWhen(Func<string, bool> test, int timeoutMs = Patience)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            if (test(StoredText())) return true;
            Thread.Sleep(40);
        }
        return test(StoredText());
    }

    /// <summary>Takes pictures until one passes the test (the game may need a few frames to show a change).</summary>
    public Picture ShotWhen(Func<Picture, bool> test, int timeoutMs = Patience)
    {
        var sw = Stopwatch.StartNew();
        Picture? p = null;
        do
        {
            // Just after mapping or resizing, X may refuse a picture for a moment.
            try { p = Shot(); }
            catch (InvalidOperationException) when (sw.ElapsedMilliseconds < timeoutMs) { Thread.Sleep(60); continue; }
            if (test(p)) return p;
            Thread.Sleep(60);
        } while (sw.ElapsedMilliseconds < timeoutMs);
        return p ?? Shot();
    }

    /// <summary>The window's size once it has settled on the expected one (or whatever it is after the wait).</summary>
    public (int W, int H) WindowSizeWhen((int W, int H) expected, int timeoutMs = Patience)
    {
        var sw = Stopwatch.StartNew();
        var size = WindowSize();
        while (size != expected && sw.ElapsedMilliseconds < timeoutMs)
        {
            Thread.Sleep(50);
            size = WindowSize();
        }
        return size;
    }

    public (int W, int H) WindowSize()
    {
        var text = Game.ToolText(display, "xdotool", "getwindowgeometry", "--shell", WindowId);
        int w = 0, h = 0;
        foreach (var line in text.Split('\n'))
        {
            if (line.StartsWith("WIDTH=")) w = int.Parse(line[6..]);
            if (line.StartsWith("HEIGHT=")) h = int.Parse(line[7..]);
        }
        return (w, h);
    }

    /// <summary>Moves the pointer off the window, to a point of the screen beside or above it.</summary>
    public void MoveOutside()
    {
        var text = Game.ToolText(display, "xdotool", "getwindowgeometry", "--shell", WindowId);
        var at = text.Split('\n').Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1]));
        int x = at["X"] + at["WIDTH"] + 10 < XDisplay.ScreenWidth ? at["X"] + at["WIDTH"] + 10 : Math.Max(0, at["X"] - 10);
        int y = at["Y"] + at["HEIGHT"] + 10 < XDisplay.ScreenHeight ? at["Y"] + at["HEIGHT"] + 10 : Math.Max(0, at["Y"] - 10);
        Game.Tool(display, "xdotool", "mousemove", x.ToString(), y.ToString());
    }

    /// <summary>Moves the pointer to a point of the window, in window pixels.</summary>
    public void MoveTo(int x, int y) => Game.Tool(display, "xdotool", "mousemove", "--window", WindowId, x.ToString(), y.ToString());

    /// <summary>A real click: the pointer moved there, pressed for two frames, released, and seen.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Seen();
        Game.Tool(display, "xdotool", "mousedown", "1");
        Seen();
        Game.Tool(display, "xdotool", "mouseup", "1");
        Seen();
    }

    public void Drag(int x0, int y0, int x1, int y1)
    {
        MoveTo(x0, y0);
        Seen();
        Game.Tool(display, "xdotool", "mousedown", "1");
        Seen();
        for (int i = 1; i <= 5; i++)
        {
            MoveTo(x0 + (x1 - x0) * i / 5, y0 + (y1 - y0) * i / 5);
            Seen(1);
        }
        Seen();
        Game.Tool(display, "xdotool", "mouseup", "1");
        Seen();
    }

    public void KeyDown(string key) => Game.Tool(display, "xdotool", "keydown", key);
    public void KeyUp(string key) => Game.Tool(display, "xdotool", "keyup", key);

    /// <summary>Presses and holds a key for the frames given (at least two, so the game sees it), then lets go.</summary>
    public void Hold(string key, int frames = 7)
    {
        KeyDown(key);
        Seen(Math.Max(2, frames));
        KeyUp(key);
        Seen();
    }

    /// <summary>A press and release sent back to back, quicker than one frame.</summary>
    public void Tap(string key) => Game.Tool(display, "xdotool", "key", "--delay", "0", key);

    public bool WaitForExit(int ms) => process.WaitForExit(ms);

    /// <summary>Asks the game to stop as the system would at log-out (SIGTERM).</summary>
    public void Terminate() => Process.Start("kill", ["-TERM", process.Id.ToString()])!.WaitForExit();

    public void Dispose()
    {
        if (!process.HasExited)
        {
            try { process.Kill(true); process.WaitForExit(3000); } catch (InvalidOperationException) { }
        }
        process.Dispose();
        if (ownsSettings) try { Directory.Delete(SettingsDir, true); } catch (IOException) { }
    }
}

/// <summary>A settings folder that outlives one run of the game; deleted when the test is done with it.</summary>
internal sealed record SettingsFolder(string Path) : IDisposable
{
    public SettingsFolder() : this(Game.TempFolder()) { }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
