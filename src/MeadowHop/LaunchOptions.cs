using System.Globalization;
using System.Reflection;

namespace MeadowHop;

/// <summary>A launch option that cannot be understood; the launcher prints it with the usage and exits with 2.</summary>
public sealed class LaunchOptionException(string message) : Exception(message);

/// <summary>What the player (or a test) asked for on the command line.</summary>
public sealed record LaunchOptions
{
    public bool Help { get; init; }
    public bool Fullscreen { get; init; }
    public bool Touch { get; init; }
    public string? SettingsDir { get; init; }
    public string? Scene { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Uncapped { get; init; }
    public bool Stats { get; init; }
    /// <summary>Changes the stored settings every frame and reports each write (the power-cut test).</summary>
    public bool SettingsChurn { get; init; }
    /// <summary>A scripted player plays the game in the window: the demo and the play-through test.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Game seconds each frame advances, whatever it took to draw; unset means real time.</summary>
    public float? FrameTime { get; init; }
    public bool LogScenes { get; init; }
    public string? Shots { get; init; }
    public string? AssetsDir { get; init; }
    /// <summary>A Tiled map to play from anywhere on disk, watched and rebuilt whenever it is saved.</summary>
    public string? Level { get; init; }
    /// <summary>Physics on the physics library as it comes, without the shortcuts taken for speed.</summary>
    public bool PlainPhysics { get; init; }
    /// <summary>Stops on a deliberate error a few frames in (the crash report's test).</summary>
    public bool CrashTest { get; init; }
    /// <summary>Plays the replay file in the window.</summary>
    public string? Replay { get; init; }
    /// <summary>Writes each attempt at a level to this file as it ends.</summary>
    public string? Record { get; init; }
    /// <summary>A random player presses the game's keys, seeded so.</summary>
    public int? RandomPlayer { get; init; }
    /// <summary>Prints the whole end of each attempt and playback (clock, lives, enemies).</summary>
    public bool LogState { get; init; }
    /// <summary>The frame loop's clock goes back an hour a few frames in (the frame pacing's test).</summary>
    public bool ClockBack { get; init; }
    /// <summary>A line "frame N" on standard output before each frame, N frames drawn so far (window tests wait for frames).</summary>
    public bool LogFrames { get; init; }

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new LaunchOptionException($"option {a} needs a value");
                return args[++i];
            }
            o = a switch
            {
                "--help" or "-h" => o with { Help = true },
                "--fullscreen" => o with { Fullscreen = true },
                "--windowed" => o with { Fullscreen = false },
                "--touch" => o with { Touch = true },
                "--settings-dir" => o with { SettingsDir = Value() },
                "--scene" => o with { Scene = Value() },
                "--size" => WithSize(o, a, Value()),
                "--frames" => o with { Frames = Positive(a, Value()) },
                "--screenshot" => o with { Screenshot = Value() },
                "--uncapped" => o with { Uncapped = true },
                "--stats" => o with { Stats = true },
                "--settings-churn" => o with { SettingsChurn = true },
                "--autoplay" => o with { Autoplay = true },
                "--frame-time" => o with { FrameTime = Seconds(a, Value()) },
                "--log-scenes" => o with { LogScenes = true },
                "--shots" => o with { Shots = Value() },
                "--assets" => o with { AssetsDir = Value() },
                "--level" => o with { Level = Value() },
                "--plain-physics" => o with { PlainPhysics = true },
                "--crash-test" => o with { CrashTest = true },
                "--replay" => o with { Replay = Value() },
                "--record" => o with { Record = Value() },
                "--random-player" => o with { RandomPlayer = Positive(a, Value()) },
                "--log-state" => o with { LogState = true },
                "--clock-back" => o with { ClockBack = true },
                "--log-frames" => o with { LogFrames = true },
                _ => throw new LaunchOptionException($"unknown option {a}"),
            };
        }
        return o;
    }

    /// <summary>
    /// NumberStyles.None lets through digits alone, so "+5", "1,000" and " 5" are refused, as are 0
    /// and numbers too large for an int.
    /// </summary>
    private static int Positive(string option, string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
            throw new LaunchOptionException($"option {option} needs a positive whole number, not \"{value}\"");
        return n;
    }

    // A frame of at most a quarter second: the engine cuts longer ones anyway.
    private static float Seconds(string option, string value)
    {
        // The invariant culture makes the point the decimal mark on any machine; signs and
        // exponents such as "1e-2" are refused. Writing !(s > 0f) instead of s <= 0f also turns
        // away NaN, for which both comparisons are false.
        if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float s) || !(s > 0f) || s > 0.25f)
            throw new LaunchOptionException($"option {option} needs seconds above 0 and up to 0.25, like 0.0166667, not \"{value}\"");
        return s;
    }

    /// <summary>
    /// "1280x720" gives width 1280 and height 720. "1280X720" stays one part and "1x2x3" makes
    /// three, so both are refused. Width must lie in 320 to 16384 and height in 180 to 16384, ends
    /// included.
    /// </summary>
    private static LaunchOptions WithSize(LaunchOptions o, string option, string value)
    {
        var parts = value.Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < 320 || h < 180 || w > 16384 || h > 16384)
            throw new LaunchOptionException($"option {option} needs a size like 1280x720 (at least 320x180), not \"{value}\"");
        return o with { Width = w, Height = h };
    }

    /// <summary>The game's version as Directory.Build.props sets it.</summary>
    public static string Version
    {
        get
        {
            // An informational version may carry build details after a plus sign, which are cut
            // off: "1.2.0+abc" becomes "1.2.0". Without the attribute the version reads "0".
            var v = typeof(LaunchOptions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
            int plus = v.IndexOf('+');
            return plus >= 0 ? v[..plus] : v;
        }
    }

    public static string Usage(string? settingsFile) => $"""
        Meadow Hop {Version}

        Usage: MeadowHop [options]

          --fullscreen         start in borderless fullscreen (F11 or Alt+Enter switches at any time)
          --windowed           start in a window (the default)
          --touch              run the touch build: on-screen buttons steer the hero
          --settings-dir DIR   keep the settings and progress in DIR instead of the usual folder
          --replay FILE        play a replay (a kept best run is in the settings folder's replays/): Space
                               pauses, 1, 2 and 4 set the speed, Escape stops; it ends by printing
                               "replay LEVEL: time M:SS.cc, hero at X Y"
          --autoplay           demo: a scripted player plays from the main menu through every level to the
                               end and back, then the game closes (keys still count); without --settings-dir
                               it keeps its progress in memory, so yours is untouched
          --level PATH.tmj     play a Tiled map from anywhere on disk as the test level is played (nothing is
                               stored); each save of the map or its tileset rebuilds the level in place
          --help, -h           show this text

        For testing:
          --scene NAME         start in the named scene (Showcase shows the drawing pipeline)
          --size WxH           first window size in pixels, e.g. 1280x720
          --frames N           quit after N frames
          --screenshot PATH    save the last frame drawn as a PNG picture
          --uncapped           ignore the frame rate cap and vertical sync
          --stats              print frame time figures when the game ends
          --frame-time S       every frame moves the game on by S seconds however long it took to draw
                               (with --uncapped and --autoplay: a steady replay, faster than real time)
          --log-scenes         print "scene NAME" with the frame and time each time a scene comes on screen
          --log-frames         print "frame N" before each frame, N being the frames drawn so far
          --shots DIR          save PNG pictures into DIR: each scene as it appears, and with --autoplay
                               each moment the scripted player passes (story pages, play, level complete)
          --settings-churn     change the stored settings every frame, printing "written N" after each write
          --assets DIR         read the game's files (levels, art, words) from DIR instead of the shipped ones
          --plain-physics      run the physics on the plain physics library, without the shortcuts for speed
                               (recorded in replays, whose playback runs on it too)
          --crash-test         stop on a deliberate error after a few frames, as a crash would (writes a report)
          --record FILE        write each attempt at a level to FILE as it ends, and print where it ended
          --random-player N    a random player (seed N) presses the game's keys at random frames
          --log-state          with --record or --replay: print the clock, lives and enemies at the end too
          --clock-back         the clock the frames are paced by goes back an hour at frame 30, printing
                               "clock back at frame 30" and then "frame 90", each with the game time

        {(settingsFile != null ? "Settings and progress are kept in: " + settingsFile
            : "Settings and progress are kept only in memory: no home folder was found (HOME is unset, empty or relative).")}
        {(settingsFile != null ? "Your own levels (Custom levels in the main menu) are read from: " + Path.Combine(Path.GetDirectoryName(settingsFile)!, MeadowHop.Game.LevelMaking.LevelsFolder.Name)
            : "Without a settings folder the Custom levels list has no folder to read.")}
        """;
}
