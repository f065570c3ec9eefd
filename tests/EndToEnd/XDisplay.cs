using System.Diagnostics;

namespace MeadowHop.EndToEnd;

/// <summary>A private X server (Xvfb) for the window tests, started once for the whole collection.</summary>
public sealed class XDisplay : IDisposable
{
    public const int ScreenWidth = 1920, ScreenHeight = 1080;
    private readonly Process? server;

    public XDisplay() : this(77, 140) { }

    /// <summary>A server on the first free display number from <paramref name="first"/> up to before <paramref name="end"/>.</summary>
    internal XDisplay(int first, int end, params string[] serverArgs)
    {
        if (!Available) return;
        for (int n = first; n < end; n++)
        {
            if (Taken(n)) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp", "-noreset" }.Concat(serverArgs))
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            // Ours once its lock names it and its socket is there: another run may start a server on the same number at
            // the same moment, and the socket of the one that won is no sign that ours did.
            while (sw.ElapsedMilliseconds < 30000 && !p.HasExited && !(LockHolder(n) == p.Id && File.Exists($"/tmp/.X11-unix/X{n}")))
                Thread.Sleep(20);
            if (p.HasExited || LockHolder(n) != p.Id)
            {
                try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
                p.Dispose();
                continue;
            }
            server = p;
            Name = ":" + n;
            return;
        }
        throw new InvalidOperationException("Xvfb did not start on any free display.");
    }

    public string Name { get; } = "";

    // The process the display's lock file names, or -1.
    private static int LockHolder(int n)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) ? pid : -1; }
        catch (IOException) { return -1; }
        catch (UnauthorizedAccessException) { return -1; }
    }

    // A display is taken while the server named in its lock file lives; Xvfb clears a lock left by a server that died.
    private static bool Taken(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try { return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}"); }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    /// <summary>Xvfb and the tools the tests drive it with are installed.</summary>
    public static bool Available => OnPath("Xvfb") && OnPath("xdotool") && OnPath("import") && OnPath("convert");

    /// <summary>Why window tests are skipped here; null when they run. Under CI a missing server fails instead.</summary>
    public static string? SkipReason =>
        Available || string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
            ? null
            : "Xvfb, xdotool or ImageMagick is not installed (apt-get install xvfb xdotool imagemagick); the window tests need them.";

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    public void Dispose()
    {
        if (server == null) return;
        try { server.Kill(); server.WaitForExit(3000); } catch (InvalidOperationException) { }
        server.Dispose();
    }
}

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<XDisplay> { }

/// <summary>A test that needs a real window; skipped with the reason when no X server can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() { if (XDisplay.SkipReason is { } why) Skip = why; }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() { if (XDisplay.SkipReason is { } why) Skip = why; }
}
