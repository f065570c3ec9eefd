using System.Diagnostics;

namespace MeadowHop.EndToEnd;

/// <summary>
/// The linux-x64 download as a player unpacks it (the folder tools/release.sh leaves under dist/, named by
/// MEADOWHOP_DOWNLOAD; .ci/run builds it first): it starts with nothing but a display and a home folder, no .NET
/// and no ICU, and plays a level.
/// </summary>
[Collection("Window")]
public class DownloadTests(XDisplay x)
{
    private static readonly string[] LevelRun =
        ["--scene", "TestMechanic", "--size", "1280x720", "--frames", "300", "--frame-time", "0.0166667"];

    [DownloadFact]
    public void The_native_download_plays_a_level_in_a_bare_environment_and_draws_what_the_game_draws()
    {
        var dir = Folder();
        var exe = Path.Combine(dir, "MeadowHop");
        Assert.True(File.Exists(exe), $"{exe} is missing: build it with tools/release.sh linux-x64");
        // Native code: no managed assemblies, no runtime beside the executable.
        Assert.Empty(Directory.GetFiles(dir, "*.dll"));
        Assert.False(File.Exists(Path.Combine(dir, "libcoreclr.so")), "the .NET runtime travels with the download");

        var shot = Path.Combine(Game.TempFolder(), "download.png");
        var (code, _, err) = RunBare(exe, [.. LevelRun, "--screenshot", shot], null);
        Assert.True(code == 0, $"the download ended with {code}: {err}");
        var seen = Picture.FromPng(x.Name, shot);
        Assert.Equal((1280, 720), (seen.Width, seen.Height));
        // A level in the game's palette has a few dozen colours; a blank or failed frame has one or two.
        Assert.True(seen.DistinctColours() > 16, "the download's picture is nearly blank");

        // The same frames from the game as the tests build it; only the clouds' random drift may differ.
        var reference = Path.Combine(Game.TempFolder(), "built.png");
        var built = Game.RunToEnd(x.Name, [.. LevelRun, "--screenshot", reference, "--settings-dir", Game.TempFolder()]);
        Assert.True(built.Code == 0, built.Err);
        var want = Picture.FromPng(x.Name, reference);
        int differing = 0;
        for (int py = 0; py < want.Height; py++)
            for (int px = 0; px < want.Width; px++)
                if (!Picture.Near(seen[px, py], want[px, py], 24)) differing++;
        double share = differing / (double)(want.Width * want.Height);
        Assert.True(share < 0.05, $"{share:P1} of the download's level picture differs from the built game's ({shot}, {reference})");
    }

    [DownloadFact]
    public void The_native_download_never_looks_for_ICU_and_opens_its_raylib_without_a_search()
    {
        var dir = Folder();
        var exe = Path.Combine(dir, "MeadowHop");
        // The dynamic loader names every library it opens and who asked; the software GL driver may bring ICU in
        // for itself, but the game must not ask for it (a machine without libicu could not start it).
        var (code, _, err) = RunBare(exe, ["--scene", "MainMenu", "--size", "1280x720", "--frames", "30"], ("LD_DEBUG", "files"));
        Assert.True(code == 0, $"the download ended with {code}");
        var asked = err.Split('\n').Where(l => l.Contains("loaded by " + exe, StringComparison.Ordinal)).ToList();
        var icu = asked.Where(l => l.Contains("file=libicu", StringComparison.Ordinal)).ToList();
        Assert.True(icu.Count == 0, "the game looks for ICU itself:\n" + string.Join('\n', icu.Take(3)));
        // Raylib travels beside the executable and is opened there by its path, not first looked for under other
        // names through the system's library folders.
        var raylib = asked.Where(l => l.Contains("raylib", StringComparison.Ordinal)).Select(FileAsked).Distinct().ToList();
        Assert.Equal([Path.Combine(dir, "libraylib.so")], raylib);
    }

    [DownloadFact]
    public void Its_install_script_puts_the_game_in_the_menu_with_every_icon_size_and_takes_it_out_again()
    {
        var dir = Folder();
        var data = Game.TempFolder();
        var id = File.ReadAllText(Path.Combine(Programs.Repository, "tools", "release", "app-id")).Trim();
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = data };
        var (code, stdout, stderr) = Programs.Run(Path.Combine(dir, "install-desktop-entry.sh"), [], 30_000, env);
        Assert.True(code == 0, stdout + stderr);

        var entry = Path.Combine(data, "applications", id + ".desktop");
        var (vcode, vout, verr) = Programs.Run("desktop-file-validate", [entry], 30_000);
        Assert.True(vcode == 0 && vout.Trim().Length == 0, $"desktop-file-validate: {vout}{verr}");
        // The menu starts this folder's executable, and finds the icon by the application id at each size.
        Assert.Contains($"Exec=\"{Path.Combine(dir, "MeadowHop")}\"", File.ReadAllLines(entry));
        Assert.Contains("Icon=" + id, File.ReadAllLines(entry));
        foreach (var size in new[] { 16, 22, 24, 32, 36, 48, 64, 72, 96, 128, 192, 256, 512 })
            Assert.Equal($"{size}x{size}", Programs.Run("identify", ["-format", "%wx%h", Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", id + ".png")], 30_000).Out);

        (code, stdout, stderr) = Programs.Run(Path.Combine(dir, "install-desktop-entry.sh"), ["--remove"], 30_000, env);
        Assert.True(code == 0, stdout + stderr);
        Assert.Empty(Directory.GetFiles(data, "*", SearchOption.AllDirectories));
    }

    private static string FileAsked(string loaderLine)
    {
        var at = loaderLine.IndexOf("file=", StringComparison.Ordinal) + "file=".Length;
        return loaderLine[at..].Split(' ', 2)[0];
    }

    // An attempt recorded by the native download plays back the same in the game as the tests build it, and the other way round.
    [DownloadFact]
    public void An_attempt_recorded_by_either_build_plays_back_to_the_same_end_in_the_other()
    {
        var exe = Path.Combine(Folder(), "MeadowHop");
        foreach (bool nativeRecords in new[] { true, false })
        {
            var dir = Game.TempFolder();
            var file = Path.Combine(dir, "attempt.mhr");
            string[] record = ["--scene", "Level1-1", "--settings-dir", dir, "--record", file, "--random-player", "9",
                "--frames", "900", "--uncapped", "--size", "640x360", "--log-state"];
            string[] replay = ["--replay", file, "--uncapped", "--size", "960x540", "--log-state"];
            var made = nativeRecords ? RunBare(exe, record, null) : Game.RunToEnd(x.Name, record, timeoutMs: 120_000);
            Assert.True(made.Code == 0, made.Err);
            var played = nativeRecords ? Game.RunToEnd(x.Name, replay, timeoutMs: 120_000) : RunBare(exe, replay, null);
            Assert.True(played.Code == 0, played.Err);
            var recorded = ReplayTests.Ends(made.Out, "attempt");
            Assert.Equal(2, recorded.Length);
            Assert.Equal(recorded, ReplayTests.Ends(played.Out, "replay"));
        }
    }

    private static string Folder() => DownloadFactAttribute.Folder
        ?? throw new InvalidOperationException("MEADOWHOP_DOWNLOAD names no download (.ci/run builds one with tools/release.sh linux-x64)");

    /// <summary>Runs the executable from another folder with only DISPLAY and HOME (and one more variable, if given).</summary>
    private (int Code, string Out, string Err) RunBare(string exe, string[] args, (string Name, string Value)? extra)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Game.TempFolder() };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Clear();
        psi.Environment["DISPLAY"] = x.Name;
        psi.Environment["HOME"] = Game.TempFolder();
        if (extra is { } e) psi.Environment[e.Name] = e.Value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60000))
        {
            p.Kill(true);
            throw new TimeoutException("the download did not end within a minute");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>
/// A test of the built download in MEADOWHOP_DOWNLOAD. Skipped with the reason when it is not named, except in CI,
/// where a missing download fails.
/// </summary>
public sealed class DownloadFactAttribute : FactAttribute
{
    public static string? Folder => Environment.GetEnvironmentVariable("MEADOWHOP_DOWNLOAD") is { Length: > 0 } d ? Path.GetFullPath(d) : null;

    public DownloadFactAttribute()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (XDisplay.SkipReason is { } why) Skip = why;
        else if (Folder == null && !ci) Skip = "No download to test: tools/release.sh linux-x64, then MEADOWHOP_DOWNLOAD=$PWD/dist/MeadowHop-<version>-linux-x64.";
        else if (!OperatingSystem.IsLinux()) Skip = "The download under test is the linux-x64 one.";
    }
}
