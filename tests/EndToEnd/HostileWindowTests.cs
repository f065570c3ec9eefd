using System.Diagnostics;

namespace MeadowHop.EndToEnd;

/// <summary>The real game in a hostile desktop: no sound card, a stalled process, focus taken away, extreme window sizes, minimised.</summary>
[Collection("Window")]
public sealed class HostileWindowTests(XDisplay x)
{
    private static double Brightness(Picture p)
    {
        long sum = 0;
        for (int y = 0; y < p.Height; y += 4)
            for (int xx = 0; xx < p.Width; xx += 4) { var c = p[xx, y]; sum += c.R + c.G + c.B; }
        return sum / (3.0 * ((p.Height + 3) / 4) * ((p.Width + 3) / 4));
    }

    private static double Differing(Picture a, Picture b)
    {
        int n = 0, d = 0;
        for (int y = 0; y < Math.Min(a.Height, b.Height); y += 2)
            for (int xx = 0; xx < Math.Min(a.Width, b.Width); xx += 2)
            {
                n++;
                if (!Picture.Near(a[xx, y], b[xx, y], 40)) d++;
            }
        return (double)d / n;
    }

    private static void Signal(int pid, string sig) => Process.Start("kill", [sig, pid.ToString()])!.WaitForExit();

    [WindowFact]
    public void A_display_that_refuses_the_connection_is_named_and_the_game_ends_without_a_crash()
    {
        // A server that asks for a cookie the game has not got, as under xvfb-run with XAUTHORITY dropped.
        var cookies = Path.Combine(Game.TempFolder(), "cookies");
        using (var add = Process.Start("xauth", ["-q", "-f", cookies, "add", ":0", ".", "0123456789abcdef0123456789abcdef"])!) add.WaitForExit();
        using var guarded = new XDisplay(140, 200, "-auth", cookies);
        var (code, _, err) = Game.RunToEnd(guarded.Name, ["--scene", "TestMechanic", "--frames", "30"], 20000,
            new Dictionary<string, string> { ["XAUTHORITY"] = Path.Combine(Game.TempFolder(), "none") });
        Assert.True(code == 1, $"the game ended with {code} (a crash is 134 or 139): {err}");
        Assert.Contains("Could not open a window", err);
    }

    [WindowFact]
    public void A_stall_focus_loss_tiny_and_huge_windows_and_a_minimise_leave_the_game_running_and_drawing()
    {
        using var game = new RunningGame(x, "--scene", "TestMechanic", "--size", "960x540");
        // The hero lands and stands.
        game.WaitSecondsOfFrames(2.5);
        // The test level draws 29 colours at this size; the stand-in picture of a missing sheet would draw few.
        var before = game.ShotWhen(p => p.DistinctColours() > 20);

        // A real two-second stall of the whole process: afterwards the hero still stands where it stood.
        long stoppedAt = game.Frame;
        Signal(game.ProcessId, "-STOP");
        // The stall itself is two real seconds: that is the attack, not a wait for the game.
        Thread.Sleep(2000);
        Signal(game.ProcessId, "-CONT");
        game.WaitSecondsOfFrames(1);
        Assert.True(game.Frame > stoppedAt);
        var after = game.Shot();
        Assert.True(Differing(before, after) < 0.15, $"the level looks different after the stall ({Differing(before, after):P0} of the picture)");

        // Focus taken away: the pause panel dims the level.
        var root = Game.ToolText(x.Name, "xdotool", "search", "--maxdepth", "0", "--name", "");
        Game.Tool(x.Name, "xdotool", "windowfocus", root.Split('\n')[0]);
        var paused = game.ShotWhen(p => Brightness(p) < Brightness(before) * 0.8);
        Assert.True(Brightness(paused) < Brightness(before) * 0.8, "the level did not pause when the focus went");

        foreach (var (w, h) in new[] { (320, 180), (3840, 2160), (960, 540) })
        {
            Game.Tool(x.Name, "xdotool", "windowsize", game.WindowId, w.ToString(), h.ToString());
            game.WaitFrames(10);
            var shot = game.ShotWhen(p => p.DistinctColours() > 20);
            Assert.True(shot.DistinctColours() > 20, $"nothing sensible drawn at {w}x{h}");
        }

        // Minimised and restored (unmapped and mapped again where no window manager does it).
        Game.Tool(x.Name, "xdotool", "windowminimize", game.WindowId);
        Game.Tool(x.Name, "xdotool", "windowunmap", game.WindowId);
        game.WaitFrames(10);
        Assert.False(game.HasExited);
        Game.Tool(x.Name, "xdotool", "windowmap", game.WindowId);
        game.WaitFrames(10);
        var restored = game.ShotWhen(p => p.DistinctColours() > 20);
        Assert.True(restored.DistinctColours() > 20);

        game.Terminate();
        Assert.True(game.WaitForExit(60000));
        Assert.Equal(0, game.ExitCode);
        // Without a sound card: one line says so, and nothing failed.
        var lines = game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains("audio device", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("error:", StringComparison.Ordinal) || l.Contains("failed", StringComparison.Ordinal));
    }

    [WindowFact]
    public void Two_thousand_bugs_on_one_spot_slow_the_game_but_it_pauses_and_quits_within_a_few_frames_and_plays_back_as_recorded()
    {
        var dir = Game.TempFolder();
        var map = MeadowHop.Bench.PileMap.Write(Path.Combine(Game.AssetsFolder, "Levels"), dir, 2000);
        var tape = Path.Combine(dir, "pile.mhr");
        string attempt;
        using (var game = new RunningGame(x, "--level", map, "--uncapped", "--size", "960x540", "--record", tape))
        {
            // Its steps take far longer than the time they stand for: the game says it runs slower than the clock.
            const string Slower = "the game runs slower than real time";
            for (int i = 0; i < 300 && !game.Errors.Contains(Slower, StringComparison.Ordinal); i++) game.WaitFrames(1);
            Assert.Contains(Slower, game.Errors);
            game.MoveTo(950, 530);
            var playing = game.ShotWhen(p => p.DistinctColours() > 20);

            long asked = game.Frame;
            game.Tap("Escape");
            var paused = game.ShotWhen(p => Brightness(p) < Brightness(playing) * 0.8);
            Assert.True(Brightness(paused) < Brightness(playing) * 0.8, "the pause menu did not dim the level");
            Assert.InRange(game.Frame - asked, 1, 40);

            // Exit game, then Yes (left of the No that has the focus).
            asked = game.Frame;
            foreach (var key in new[] { "Down", "Down", "Down", "Return", "Left" })
            {
                game.Tap(key);
                game.WaitFrames(4);
            }
            game.Tap("Return");
            Assert.True(game.WaitForExit(60000), "the game did not quit");
            Assert.Equal(0, game.ExitCode);
            Assert.InRange(game.Frame - asked, 1, 60);
            attempt = game.Output.Split('\n').Single(l => l.StartsWith("attempt ", StringComparison.Ordinal)).Trim();
            Assert.DoesNotContain("error:", game.Errors);
        }

        // The frames were cut to the steps that fit; the tape holds the cut frames, so a playback ends just the same.
        var (code, stdout, stderr) = Game.RunToEnd(x.Name, ["--replay", tape, "--level", map, "--uncapped", "--size", "640x360"], timeoutMs: 300_000);
        Assert.True(code == 0, stderr);
        Assert.Equal(attempt.Replace("attempt ", "replay ", StringComparison.Ordinal), stdout.Split('\n').Single(l => l.StartsWith("replay ", StringComparison.Ordinal)).Trim());
    }
}
