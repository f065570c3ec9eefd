/*
 * Starts the game as a child process with options or surroundings that make it end by itself, then
 * judges it by exit code, standard output and standard error alone. Help must end with 0 and write
 * to standard output, a window that cannot be opened must end with 1, and a refused option with 2.
 * Game.RunToEnd takes the display name first, and null there leaves DISPLAY unset. Settings, data
 * and home folders are fresh temporary ones where a test names them, so expected paths are known
 * beforehand. Listen supplies the sockets for the two tests that need a server which does not
 * answer.
 */
using System.Net;
using System.Net.Sockets;

namespace MeadowHop.EndToEnd;

/// <summary>Launch options that end the game before any window opens.</summary>
public class LaunchTests
{
    [Fact]
    public void Help_exits_with_zero_and_tells_where_the_settings_live()
    {
        var dir = Game.TempFolder();
        var (code, stdout, stderr) = Game.RunToEnd(null, ["--help", "--settings-dir", dir]);
        Assert.Equal(0, code);
        Assert.Contains("Usage: MeadowHop", stdout);
        Assert.Contains("--fullscreen", stdout);
        Assert.Contains("--touch", stdout);
        Assert.Contains("--autoplay", stdout);
        Assert.Contains(Path.Combine(Path.GetFullPath(dir), "settings.json"), stdout);
        // Nothing but white space may reach standard error, so even a harmless warning fails this
        // test.
        Assert.Equal("", stderr.Trim());
    }

    [Fact]
    public void Help_names_the_usual_settings_folder_without_the_option()
    {
        var data = Game.TempFolder();
        var (code, stdout, _) = Game.RunToEnd(null, ["--help"], env: new Dictionary<string, string> { ["XDG_DATA_HOME"] = data });
        Assert.Equal(0, code);
        Assert.Contains(Path.Combine(data, "meadow-hop", "settings.json"), stdout);
    }

    // XDG_DATA_HOME as given (null: not set at all); the settings folder lies under it only when it is an absolute path.
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("relative/data", false)]
    [InlineData("absolute", true)]
    public void The_usual_settings_folder_falls_back_to_the_home_folder(string? xdg, bool underXdg)
    {
        var home = Game.TempFolder();
        var env = new Dictionary<string, string> { ["HOME"] = home };
        // Attribute arguments must be constants, so the word "absolute" marks the row that gets a
        // real folder. The other values pass through as they are: "relative/data" reaches the game
        // unchanged and the home folder is expected.
        string? data = xdg == "absolute" ? Game.TempFolder() : xdg;
        if (data != null) env["XDG_DATA_HOME"] = data;
        // Null goes through unset and not into env, which keeps a missing variable apart from an
        // empty one.
        var (code, stdout, _) = Game.RunToEnd(null, ["--help"], env: env, unset: data == null ? ["XDG_DATA_HOME"] : null);
        Assert.Equal(0, code);
        // underXdg is true only in the row where data is a new folder, so data is not null on that
        // branch.
        var expected = underXdg ? Path.Combine(data!, "meadow-hop") : Path.Combine(home, ".local", "share", "meadow-hop");
        Assert.Contains(Path.Combine(expected, "settings.json"), stdout);
    }

    // WAYLAND_DISPLAY as given (null: not set at all) while DISPLAY is unset: the window speaks X11 only.
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("wayland-0")]
    public void Without_an_X_display_the_game_says_so_in_one_line_instead_of_crashing(string? wayland)
    {
        // Wayland clients look up a plain display name in XDG_RUNTIME_DIR, so "wayland-0" leads to
        // the socket made in this folder.
        var runtime = Game.TempFolder();
        var env = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = runtime };
        if (wayland != null) env["WAYLAND_DISPLAY"] = wayland;
        // A real Wayland socket where the name points, so nothing but the X11-only window stands in the way.
        using var socket = wayland is { Length: > 0 } ? Listen(new UnixDomainSocketEndPoint(Path.Combine(runtime, wayland))) : null;
        var (code, stdout, stderr) = Game.RunToEnd(null, ["--frames", "3", "--settings-dir", Game.TempFolder()],
            env: env, unset: wayland == null ? ["WAYLAND_DISPLAY"] : null);
        // A shell-style exit code is 128 plus the signal: 134 is an abort (6) and 139 a
        // segmentation fault (11).
        Assert.True(code == 1, $"the game ended with {code} (a crash is 134 or 139): {stderr}");
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("MeadowHop: Could not open a window: no ", line);
        if (wayland is { Length: > 0 }) Assert.Contains("X11", line);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void A_display_that_takes_the_connection_and_never_answers_is_named_and_the_game_ends()
    {
        // An X display over TCP (port 6000 + number) whose server accepts and then says nothing.
        Socket? server = null;
        int number = 0;
        // Tries displays 300 to 399, that is ports 6300 to 6399, and keeps the first that can be
        // bound. A port in use throws and the next is tried; if none is free, server stays null
        // and the assertion below fails.
        for (int n = 300; n < 400 && server == null; n++)
        {
            try { server = Listen(new IPEndPoint(IPAddress.Loopback, 6000 + n)); number = n; }
            catch (SocketException) { }
        }
        Assert.NotNull(server);
        using (server)
        {
            // Accept is not called: the system completes the connection from the listen queue, so
            // the game connects and then waits for a reply. The server must stay open until the
            // game has ended, or the connection would be closed instead of silent.
            var (code, _, stderr) = Game.RunToEnd($"127.0.0.1:{number}", ["--frames", "3", "--settings-dir", Game.TempFolder()], 60000);
            Assert.True(code == 1, $"the game ended with {code}: {stderr}");
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"MeadowHop: Could not open a window: the display 127.0.0.1:{number} did not answer", line);
        }
    }

    private static Socket Listen(EndPoint at)
    {
        var s = new Socket(at.AddressFamily, SocketType.Stream,
            at.AddressFamily == AddressFamily.Unix ? ProtocolType.Unspecified : ProtocolType.Tcp);
        // On failure the caller gets no socket to dispose, so it is disposed here before the
        // exception goes on to the port search.
        try { s.Bind(at); s.Listen(8); return s; }
        catch { s.Dispose(); throw; }
    }

    /// <summary>
    /// The rows cover an unknown option, a stray word, missing values, values that do not parse or
    /// lie out of range, an unknown scene, and a folder that cannot be made because /dev/null is no
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("--nope")]
    [InlineData("level1")]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "10x10")]
    [InlineData("--settings-dir")]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("--frame-time", "0")]
    [InlineData("--frame-time", "1")]
    [InlineData("--frame-time", "fast")]
    [InlineData("--shots")]
    [InlineData("--shots", "/dev/null/pictures")]
    public void A_bad_option_gives_one_line_of_error_and_exit_code_two(params string[] args)
    {
        var (code, stdout, stderr) = Game.RunToEnd(null, args);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var first = stderr.Split('\n')[0];
        Assert.StartsWith("MeadowHop: ", first);
        Assert.True(first.Length < 120, first);
        // An unknown scene is the one case here that need not be followed by the usage text.
        if (args[0] != "--scene") Assert.Contains("Usage: MeadowHop", stderr);
    }

    /// <summary>
    /// With -L stat follows links, so a link to /dev/null reports the device's type; whether the
    /// link itself survived has to be checked apart from this.
    /// </summary>
    private static string FileType(string path) => Game.ToolText(":0", "stat", "-L", "-c", "%F", path);

    // A replay is renamed onto its place, which would put a plain file where a pipe, a device or a folder was.
    [Theory]
    [InlineData("a pipe", "fifo")]
    [InlineData("a folder", "directory")]
    [InlineData("/dev/null", "character special file")]
    [InlineData("a link to /dev/null", "character special file")]
    [InlineData("/dev/full", "character special file")]
    public void A_record_path_that_is_no_plain_file_is_refused_in_one_line_and_left_as_it_was(string kind, string type)
    {
        var dir = Game.TempFolder();
        var path = kind switch
        {
            "a pipe" => Path.Combine(dir, "run.mhr"),
            "a folder" => Directory.CreateDirectory(Path.Combine(dir, "run.mhr")).FullName,
            "a link to /dev/null" => File.CreateSymbolicLink(Path.Combine(dir, "run.mhr"), "/dev/null").FullName,
            _ => kind,
        };
        if (kind == "a pipe") System.Diagnostics.Process.Start("mkfifo", [path])!.WaitForExit();
        var (code, stdout, stderr) = Game.RunToEnd(null, ["--record", path, "--scene", "TestMechanic", "--settings-dir", dir]);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"MeadowHop: option --record: \"{path}\" ", line);
        // Read after the run: a replay renamed onto the path would now show as a regular file.
        Assert.Equal(type, FileType(path));
        if (kind == "a link to /dev/null") Assert.Equal("/dev/null", new FileInfo(path).LinkTarget);
    }
}
