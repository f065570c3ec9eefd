using System.Diagnostics;

namespace MeadowHop.EndToEnd;

/// <summary>The repository the tests were built from, and running the tools the download tests look with.</summary>
internal static class Programs
{
    public static string Repository { get; } = FindRepository();

    private static string FindRepository()
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(Game.Dll)!); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "MeadowHop.slnx"))) return d.FullName;
        throw new InvalidOperationException("the tests are not inside the repository");
    }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>Starts a program with its output collected and some variables set, in a folder of its own.</summary>
    public static Process Start(string file, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Game.TempFolder() };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return Process.Start(psi)!;
    }

    /// <summary>Waits for a started program to end and returns its exit code and what it printed.</summary>
    public static (int Code, string Out, string Err) Finish(Process p, int timeoutMs)
    {
        using (p)
        {
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutMs))
            {
                p.Kill(true);
                throw new TimeoutException($"{p.StartInfo.FileName} did not end within {timeoutMs / 1000} s: {stdout.Result}{stderr.Result}");
            }
            p.WaitForExit();
            return (p.ExitCode, stdout.Result, stderr.Result);
        }
    }

    /// <summary>Runs a program to its end.</summary>
    public static (int Code, string Out, string Err) Run(string file, IEnumerable<string> args, int timeoutMs, IDictionary<string, string>? env = null) =>
        Finish(Start(file, args, env), timeoutMs);
}
