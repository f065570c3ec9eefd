using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace MeadowHop.Platform;

/// <summary>
/// What a player can attach to a bug report when the game stops on an error: the version, the platform, the error
/// with its stack and the last lines of the log, written into the settings folder. The home folder is written as ~,
/// so the report names no path of the player's beyond the settings folder.
/// </summary>
public static class CrashReport
{
    public const string FilePrefix = "crash-";
    /// <summary>How many of the log's last lines the report keeps.</summary>
    public const int LogLines = 40;

    public static string Compose(string version, Exception error, IEnumerable<string> logLines, string? home, DateTime utc)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Meadow Hop {version} crash report, {utc:yyyy-MM-dd HH:mm:ss} UTC");
        text.AppendLine(CultureInfo.InvariantCulture, $"platform: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), " +
            $"{RuntimeInformation.FrameworkDescription} ({RuntimeInformation.ProcessArchitecture})");
        text.AppendLine();
        text.AppendLine("error:");
        text.AppendLine(error.ToString());
        text.AppendLine();
        var lines = logLines.ToList();
        text.AppendLine(CultureInfo.InvariantCulture, $"last {Math.Min(lines.Count, LogLines)} log lines:");
        foreach (var l in lines.Skip(Math.Max(0, lines.Count - LogLines))) text.AppendLine(l);
        return WithoutHome(text.ToString(), home);
    }

    /// <summary>The text with the home folder written as ~ wherever it starts a path.</summary>
    public static string WithoutHome(string text, string? home)
    {
        if (string.IsNullOrEmpty(home)) return text;
        home = home.TrimEnd('/', '\\');
        // A home of "/" (or nothing left) would turn every path into ~: no replacement then.
        if (home.Length < 2) return text;
        return Regex.Replace(text, Regex.Escape(home) + @"(?=[/\\]|$|[\s""'),:;])", "~", RegexOptions.Multiline);
    }

    /// <summary>Writes the report as a new file in the folder; the path, or null with the reason.</summary>
    public static string? Write(string folder, string text, DateTime utc, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            var stamp = Path.Combine(folder, FilePrefix + utc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
            for (int n = 1; n < 100; n++)
            {
                var path = stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture)) + ".txt";
                try
                {
                    // A new file only: an earlier report (or whatever stands there) is never written over.
                    using var f = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    f.Write(Encoding.UTF8.GetBytes(text));
                    return path;
                }
                catch (IOException) when (File.Exists(path) || Directory.Exists(path)) { }
            }
            problem = "every name for it is taken";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
        }
        return null;
    }
}
