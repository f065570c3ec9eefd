using System.Diagnostics;
using System.Text;

namespace MeadowHop.EndToEnd;

/// <summary>The game running in a window on the test display, driven by real X input events (xdotool).</summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stderr = new();
    private readonly string display;
    private readonly bool ownsSettings;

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
        process = Game.Start(display, args.Concat(["--settings-dir", SettingsDir]), env);
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        WindowId = FindWindow();
    }

    public string SettingsDir { get; }
    public string WindowId { get; }
    public string Errors { get { lock (stderr) return stderr.ToString(); } }
    public bool HasExited => process.HasExited;
    public int ProcessId => process.Id;
    public int ExitCode => process.ExitCode;

    private string FindWindow()
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 15000)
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
    public bool StoredWhen(Func<string, bool> test, int timeoutMs = 8000)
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
    public Picture ShotWhen(Func<Picture, bool> test, int timeoutMs = 8000)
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
    public (int W, int H) WindowSizeWhen((int W, int H) expected, int timeoutMs = 5000)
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

    /// <summary>A real click: press, hold long enough for two frames, release.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Thread.Sleep(60);
        Game.Tool(display, "xdotool", "mousedown", "1");
        Thread.Sleep(80);
        Game.Tool(display, "xdotool", "mouseup", "1");
    }

    public void Drag(int x0, int y0, int x1, int y1)
    {
        MoveTo(x0, y0);
        Thread.Sleep(60);
        Game.Tool(display, "xdotool", "mousedown", "1");
        Thread.Sleep(80);
        for (int i = 1; i <= 5; i++)
        {
            MoveTo(x0 + (x1 - x0) * i / 5, y0 + (y1 - y0) * i / 5);
            Thread.Sleep(30);
        }
        Thread.Sleep(60);
        Game.Tool(display, "xdotool", "mouseup", "1");
    }

    public void KeyDown(string key) => Game.Tool(display, "xdotool", "keydown", key);
    public void KeyUp(string key) => Game.Tool(display, "xdotool", "keyup", key);

    /// <summary>Presses and holds a key for the time given, then lets go.</summary>
    public void Hold(string key, int ms = 120)
    {
        KeyDown(key);
        Thread.Sleep(ms);
        KeyUp(key);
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
