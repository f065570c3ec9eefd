using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace MeadowHop.EndToEnd;

/// <summary>
/// A Wine prefix of its own and an X server of its own for the Windows download (named by MEADOWHOP_WIN_DOWNLOAD;
/// .ci/run builds it when Wine is there), made once for the class.
/// </summary>
public sealed class WinePrefix : IDisposable
{
    public XDisplay X { get; } = new(200, 230);
    public string Prefix { get; } = Game.TempFolder();
    public string? Failure { get; }

    public WinePrefix()
    {
        if (WineFactAttribute.Wine is not { } wine || WineFactAttribute.Folder == null) return;
        var (code, stdout, stderr) = Programs.Run(wine, ["wineboot", "--init"], 180_000, Environment());
        if (code != 0) Failure = $"wineboot ended with {code}: {stdout}{stderr}";
    }

    /// <summary>What every Wine process here gets: the prefix, no debug chatter, no offer to install Mono or Gecko.</summary>
    public Dictionary<string, string> Environment() => new()
    {
        ["WINEPREFIX"] = Prefix,
        ["WINEDEBUG"] = "-all",
        ["WINEDLLOVERRIDES"] = "mscoree,mshtml=",
        ["DISPLAY"] = X.Name,
    };

    /// <summary>The prefix's %LOCALAPPDATA%\MeadowHop, as this machine sees it (the user's folder named after them).</summary>
    public string SettingsFolder()
    {
        var users = Directory.GetDirectories(Path.Combine(Prefix, "drive_c", "users")).Where(d => Path.GetFileName(d) != "Public").ToList();
        Assert.True(users.Count == 1, "the prefix has no single user folder: " + string.Join(", ", users));
        return Path.Combine(users[0], "AppData", "Local", "MeadowHop");
    }

    /// <summary>The same folder as the game under Wine names it.</summary>
    public string SettingsFolderForWindows() => @"C:\users\" + Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(SettingsFolder()))))
        + @"\AppData\Local\MeadowHop";

    public void Dispose()
    {
        if (WineFactAttribute.Wine is { } wine)
            try { Programs.Run(Path.Combine(Path.GetDirectoryName(wine)!, "wineserver"), ["-k"], 30_000, Environment()); }
            catch (Exception e) when (e is TimeoutException or System.ComponentModel.Win32Exception) { }
        try { Directory.Delete(Prefix, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        X.Dispose();
    }
}

[CollectionDefinition("Wine")]
public sealed class WineCollection : ICollectionFixture<WinePrefix> { }

/// <summary>
/// The win-x64 download run before it ships: under Wine it draws the main menu as the Linux build lays it out, keeps
/// its settings in the prefix's local application data, and plays the scripted round frame for frame as the Linux build
/// of the same commit. Wine has no sound device here, so the game runs silent and the sound is not what is checked.
/// </summary>
[Collection("Wine")]
public sealed class WineTests(WinePrefix wine, ITestOutputHelper output)
{
    private static readonly string[] Round = ["--autoplay", "--uncapped", "--frame-time", "0.016666668", "--log-scenes", "--size", "960x540"];
    private static readonly string[] Menu = ["--scene", "MainMenu", "--size", "1280x720", "--frames", "60"];

    [WineFact]
    public void Under_Wine_it_draws_the_main_menu_as_the_Linux_build_does_and_keeps_its_settings_in_local_app_data()
    {
        Assert.True(wine.Failure == null, wine.Failure);
        var winShot = Path.Combine(Game.TempFolder(), "menu-wine.png");
        var linuxShot = Path.Combine(Game.TempFolder(), "menu-linux.png");
        // No settings folder given: the game finds its own, %LOCALAPPDATA%\MeadowHop inside the prefix.
        var windows = StartWindows([.. Menu, "--screenshot", "Z:" + winShot.Replace('/', '\\')]);
        var linux = StartLinux([.. Menu, "--screenshot", linuxShot, "--settings-dir", Game.TempFolder()]);
        var (wcode, _, werr) = Programs.Finish(windows, 180_000);
        var (lcode, _, lerr) = Programs.Finish(linux, 180_000);
        Assert.True(wcode == 0, $"the Windows build ended with {wcode}: {werr}");
        Assert.True(lcode == 0, $"the Linux build ended with {lcode}: {lerr}");
        NoteSound(werr);

        var seen = Picture.FromPng(wine.X.Name, winShot);
        var want = Picture.FromPng(wine.X.Name, linuxShot);
        Assert.Equal((want.Width, want.Height), (seen.Width, seen.Height));
        Assert.True(seen.DistinctColours() > 16, $"the Windows build's menu is nearly blank ({winShot})");
        // The layout, not the pixels: the mean colour of each 40 px cell (the clouds' random drift aside).
        const int cell = 40;
        int cells = 0, differing = 0;
        for (int y = 0; y + cell <= want.Height; y += cell)
            for (int x = 0; x + cell <= want.Width; x += cell)
            {
                cells++;
                if (!Picture.Near(Mean(seen, x, y, cell), Mean(want, x, y, cell), 16)) differing++;
            }
        Assert.True(differing <= cells / 20, $"{differing} of {cells} cells of the Windows build's menu differ from the Linux build's ({winShot}, {linuxShot})");

        var file = Path.Combine(wine.SettingsFolder(), "settings.json");
        Assert.True(File.Exists(file), $"the Windows build wrote no {file}");
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal("meadow-hop-settings", json.RootElement.GetProperty("format").GetString());
        Assert.Equal("en_US", json.RootElement.GetProperty("values").GetProperty("language").GetProperty("string").GetString());
    }

    [WineFact]
    public void Under_Wine_it_plays_the_whole_scripted_round_frame_for_frame_as_the_Linux_build_and_stores_the_progress()
    {
        Assert.True(wine.Failure == null, wine.Failure);
        // The round keeps its progress in memory unless given a folder: given the prefix's own settings folder.
        var windows = StartWindows([.. Round, "--settings-dir", wine.SettingsFolderForWindows()]);
        var linuxSettings = Game.TempFolder();
        var linux = StartLinux([.. Round, "--settings-dir", linuxSettings]);
        var (wcode, wout, werr) = Programs.Finish(windows, 600_000);
        var (lcode, lout, lerr) = Programs.Finish(linux, 600_000);
        output.WriteLine("Windows build:\n" + wout + "\nLinux build:\n" + lout);
        Assert.True(wcode == 0, $"the Windows build ended with {wcode}: {werr}");
        Assert.True(lcode == 0, $"the Linux build ended with {lcode}: {lerr}");
        NoteSound(werr);

        // "scene NAME at frame N, game time T s" of each: the real time differs, nothing else may.
        static string[] Scenes(string stdout) => stdout.Split('\n').Where(l => l.StartsWith("scene ", StringComparison.Ordinal))
            .Select(l => l[..l.IndexOf(", real time", StringComparison.Ordinal)]).ToArray();
        var linuxScenes = Scenes(lout);
        Assert.Equal(8, linuxScenes.Length);
        Assert.Equal(linuxScenes, Scenes(wout));

        var file = Path.Combine(wine.SettingsFolder(), "settings.json");
        Assert.True(File.Exists(file), $"the Windows build wrote no {file}");
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal(3, json.RootElement.GetProperty("values").GetProperty("level").GetProperty("int").GetInt32());
    }

    private void NoteSound(string stderr) =>
        output.WriteLine(stderr.Contains("No audio device could be opened", StringComparison.Ordinal)
            ? "sound: Wine opened no audio device here; the Windows build ran silent, as the game does without one"
            : "sound: the Windows build opened an audio device");

    private static (int R, int G, int B) Mean(Picture p, int x0, int y0, int size)
    {
        long r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + size; y++)
            for (int x = x0; x < x0 + size; x++) { var c = p[x, y]; r += c.R; g += c.G; b += c.B; }
        long n = (long)size * size;
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    private Process StartWindows(string[] args)
    {
        var exe = Path.Combine(WineFactAttribute.Folder!, "MeadowHop.exe");
        Assert.True(File.Exists(exe), $"{exe} is missing: build it with tools/release.sh win-x64");
        return Programs.Start(WineFactAttribute.Wine!, [exe, .. args], wine.Environment());
    }

    /// <summary>The Linux build of the same commit: the native download when there is one, else the built game.</summary>
    private Process StartLinux(string[] args)
    {
        if (DownloadFactAttribute.Folder is { } dir)
            return Programs.Start(Path.Combine(dir, "MeadowHop"), args, new Dictionary<string, string> { ["DISPLAY"] = wine.X.Name });
        return Game.Start(wine.X.Name, args);
    }
}

/// <summary>
/// A test of the win-x64 download in MEADOWHOP_WIN_DOWNLOAD under Wine; skipped with the reason when Wine or the build
/// is not there.
/// </summary>
public sealed class WineFactAttribute : FactAttribute
{
    public static string? Folder => Environment.GetEnvironmentVariable("MEADOWHOP_WIN_DOWNLOAD") is { Length: > 0 } d ? Path.GetFullPath(d) : null;

    /// <summary>Debian's 64-bit Wine loader, or a wine64 or wine on the PATH.</summary>
    public static string? Wine { get; } = new[] { "/usr/lib/wine/wine64" }
        .Concat((Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Where(d => d.Length > 0)
            .SelectMany(d => new[] { Path.Combine(d, "wine64"), Path.Combine(d, "wine") }))
        .FirstOrDefault(File.Exists);

    public WineFactAttribute()
    {
        if (XDisplay.SkipReason is { } why) Skip = why;
        else if (!OperatingSystem.IsLinux()) Skip = "The Windows download is tried under Wine on Linux.";
        else if (Wine == null) Skip = "Wine is not installed (apt-get install wine64): the Windows download is not tried.";
        else if (Folder == null) Skip = "No Windows download to try: tools/release.sh win-x64, then MEADOWHOP_WIN_DOWNLOAD=$PWD/dist/MeadowHop-<version>-win-x64.";
    }
}
