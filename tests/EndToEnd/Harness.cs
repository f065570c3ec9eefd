/*
 * Starts the built game and command-line tools as child processes for the end-to-end tests, and
 * turns screenshots into pixels that a test can count and compare. Start builds the command line
 * and environment and hands the live process to its caller; RunToEnd adds a time limit and
 * collects the exit code and both outputs. Tool returns a helper's raw output bytes, which is how
 * FromPng passes a converted PNG to FromPpm. Both output pipes are read while the child runs,
 * because a child that fills an unread pipe stops and never exits.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace MeadowHop.EndToEnd;

/// <summary>Where the built game is, and how to run a tool and collect what it printed.</summary>
internal static class Game
{
    /// <summary>
    /// Comes from the MeadowHopDll metadata entry of this test assembly. Without that entry First
    /// throws while the class initializes, so no member of Game can be used.
    /// </summary>
    public static string Dll { get; } = Path.GetFullPath(typeof(Game).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "MeadowHopDll").Value!);

    public static string AssetsFolder => Path.Combine(Path.GetDirectoryName(Dll)!, "Assets");

    /// <summary>
    /// Each call makes a new folder, told apart by eight hex digits of a GUID. Nothing here deletes
    /// it; that is left to the caller.
    /// </summary>
    public static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "meadow-hop-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Runs the game to its end (options that exit by themselves) and returns code, stdout, stderr.</summary>
    public static (int Code, string Out, string Err) RunToEnd(string? display, IEnumerable<string> args, int timeoutMs = 120000,
        IDictionary<string, string>? env = null, IEnumerable<string>? unset = null, IReadOnlyList<string>? launcher = null)
    {
        using var p = Start(display, args, env, unset, launcher);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            // Ends the whole process tree, since a launcher may have the game as its child. A
            // survivor would keep stderr open, and the Result in the message below would then wait
            // for it.
            p.Kill(true);
            throw new TimeoutException($"the game did not end within {timeoutMs} ms; stderr: {stderr.Result}");
        }
        p.WaitForExit();
        // Result waits for the end of each pipe, so text written just before the exit is included.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game; a launcher (say setpriv and its options) runs it in its stead.</summary>
    public static Process Start(string? display, IEnumerable<string> args, IDictionary<string, string>? env = null,
        IEnumerable<string>? unset = null, IReadOnlyList<string>? launcher = null)
    {
        if (!File.Exists(Dll)) throw new FileNotFoundException("The game has not been built.", Dll);
        var psi = new ProcessStartInfo(launcher is { Count: > 0 } ? launcher[0] : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (launcher is { Count: > 0 })
        {
            // A launcher of "setpriv", "--x" gives: setpriv --x dotnet <Dll> args. Without one it
            // is: dotnet <Dll> args.
            foreach (var a in launcher.Skip(1)) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A null display removes the variable, as the child would otherwise inherit the test
        // runner's own DISPLAY.
        if (display != null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        // Applied after DISPLAY, so env can override it; unset comes last and wins over a name
        // given in both.
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        if (unset != null) foreach (var k in unset) psi.Environment.Remove(k);
        return Process.Start(psi)!;
    }

    /// <summary>Runs a command-line tool; throws with its output when it fails.</summary>
    public static byte[] Tool(string display, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        using var ms = new MemoryStream();
        var err = p.StandardError.ReadToEndAsync();
        // Read beside the wait, so a tool that hangs (import on a window going away) ends the test instead of holding it.
        var read = p.StandardOutput.BaseStream.CopyToAsync(ms);
        if (!p.WaitForExit(60000)) { p.Kill(true); throw new TimeoutException($"{file} {string.Join(' ', args)} hung"); }
        // The process can exit before its last bytes are copied, so the buffer is complete only
        // after this wait.
        read.Wait();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({p.ExitCode}): {err.Result}");
        return ms.ToArray();
    }

    public static string ToolText(string display, string file, params string[] args) => Encoding.UTF8.GetString(Tool(display, file, args)).Trim();
}

/// <summary>An RGB picture read from a PPM (what ImageMagick hands back).</summary>
internal sealed class Picture
{
    /// <summary>
    /// Three bytes a pixel, rows from the top down without padding: Width * Height * 3 in all.
    /// </summary>
    private readonly byte[] rgb;

    private Picture(int w, int h, byte[] rgb) { Width = w; Height = h; this.rgb = rgb; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Needs x within 0 to Width - 1, as a larger x lands in the next row. In a picture 1280 wide,
    /// (2, 1) starts at byte (1280 + 2) * 3 = 3846.
    /// </summary>
    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
    }

    public static Picture FromPpm(byte[] data)
    {
        int pos = 0;
        string Token()
        {
            // Blanks and # comments may stand before any header value; a comment runs to the end
            // of its line.
            while (pos < data.Length && (char.IsWhiteSpace((char)data[pos]) || data[pos] == '#'))
            {
                if (data[pos] == '#') while (pos < data.Length && data[pos] != '\n') pos++;
                else pos++;
            }
            int start = pos;
            while (pos < data.Length && !char.IsWhiteSpace((char)data[pos])) pos++;
            return Encoding.ASCII.GetString(data, start, pos - start);
        }
        if (Token() != "P6") throw new InvalidDataException("not a binary PPM");
        int w = int.Parse(Token()), h = int.Parse(Token()), max = int.Parse(Token());
        if (max != 255) throw new InvalidDataException("only 8-bit PPM");
        // Just one whitespace byte parts the header from the pixels. Skipping more could swallow
        // pixels whose values happen to equal a blank.
        pos++;
        var rgb = new byte[w * h * 3];
        // Throws when the data is shorter than the header's size promises; bytes beyond it are
        // ignored.
        Array.Copy(data, pos, rgb, 0, rgb.Length);
        return new Picture(w, h, rgb);
    }

    /// <summary>A PNG file decoded through ImageMagick.</summary>
    public static Picture FromPng(string display, string path) => FromPpm(Game.Tool(display, "convert", path, "-depth", "8", "ppm:-"));

    /// <summary>
    /// Compares channel by channel, limit included: at tolerance 12, a red of 100 is near 112 but
    /// not 113.
    /// </summary>
    public static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance = 12) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// The right and bottom edges are excluded, and the rectangle is clipped to the picture, so one
    /// wholly outside counts 0.
    /// </summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(this[x, y])) n++;
        return n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i + 2 < rgb.Length; i += 3) set.Add(rgb[i] << 16 | rgb[i + 1] << 8 | rgb[i + 2]);
        return set.Count;
    }

    /// <summary>
    /// Expects a leading # and six hex digits: "#8fd45a" gives (143, 212, 90).
    /// </summary>
    public static (int R, int G, int B) Rgb(string hex) =>
        (Convert.ToInt32(hex.Substring(1, 2), 16), Convert.ToInt32(hex.Substring(3, 2), 16), Convert.ToInt32(hex.Substring(5, 2), 16));
}
