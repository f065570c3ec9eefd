/*
 * Reports the size of each platform's archive, packed and unpacked, then the libraries the native
 * executable and its libraylib.so name. Everything in the report hangs on Dist, which looks for
 * the dist folder upwards from the running program; without it Sizes stops at once.
 */
using System.Diagnostics;

namespace MeadowHop.Bench;

/// <summary>
/// The downloads tools/release.sh leaves under dist/: the archives' sizes against their budgets, and what the
/// native linux-x64 executable links against. Its start-up and memory are measured beside the game's in Processes.
/// </summary>
internal static class Download
{
    /// <summary>The native executable: the folder MEADOWHOP_DOWNLOAD names, else the linux-x64 one under dist/.</summary>
    public static string? NativeExecutable()
    {
        // A folder named here wins outright: if it holds no executable the result is null, with no
        // second look under dist/.
        var dir = Environment.GetEnvironmentVariable("MEADOWHOP_DOWNLOAD");
        if (string.IsNullOrEmpty(dir) && Dist() is { } dist)
            dir = Directory.GetDirectories(dist, "MeadowHop-*-linux-x64").FirstOrDefault();
        var exe = dir == null ? null : Path.Combine(dir, "MeadowHop");
        return exe != null && File.Exists(exe) ? exe : null;
    }

    public static void Sizes()
    {
        if (Dist() is not { } dist) { Console.WriteLine("archives: none under dist/ (tools/release.sh builds them)"); return; }
        foreach (var (rid, budget) in new[] { ("linux-x64", 15), ("win-x64", 25), ("osx-arm64", 25) })
        {
            var archive = Directory.GetFiles(dist, $"MeadowHop-*-{rid}.*").FirstOrDefault(f => f.EndsWith(".tar.gz") || f.EndsWith(".tar.xz") || f.EndsWith(".zip"));
            if (archive == null) { Console.WriteLine($"{rid} archive: not built"); continue; }
            // Cuts ".zip" (4) or ".tar.gz" and ".tar.xz" (7) to get the unpacked folder beside the
            // archive; if that is missing, its size shows as 0.0.
            var folder = archive[..^(archive.EndsWith(".zip") ? 4 : 7)];
            long unpacked = Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) : 0;
            Program.Note($"{Path.GetFileName(archive)}: {Mb(new FileInfo(archive).Length)} MB, {Mb(unpacked)} MB unpacked");
            Program.Report($"{rid} archive", Mb(new FileInfo(archive).Length) + " MB", $"<= {budget} MB");
        }
        if (NativeExecutable() is { } exe)
            foreach (var lib in new[] { exe, Path.Combine(Path.GetDirectoryName(exe)!, "libraylib.so") })
                Program.Note($"ldd {Path.GetFileName(lib)}: {string.Join(", ", Ldd(lib))}");
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0");

    private static IEnumerable<string> Ldd(string file)
    {
        var psi = new ProcessStartInfo("ldd") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(file);
        using var p = Process.Start(psi)!;
        // Reads to the end before waiting: ldd could otherwise block on a full pipe and never
        // exit.
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        p.WaitForExit();
        // Keeps the first word, so "libm.so.6 => /lib/libm.so.6" gives "libm.so.6".
        return lines.Select(l => l.Trim().Split(' ')[0]);
    }

    private static string? Dist()
    {
        // The nearest folder upwards holding the solution file decides; if it has no dist, the
        // search ends with null.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "MeadowHop.slnx")))
                return Directory.Exists(Path.Combine(d.FullName, "dist")) ? Path.Combine(d.FullName, "dist") : null;
        return null;
    }
}
