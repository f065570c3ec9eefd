using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace MeadowHop.EndToEnd;

/// <summary>The ways a system asks a game to stop (log-out, Ctrl+C, a closed terminal, Ctrl+\): each one saves and ends cleanly.</summary>
[Collection("Window")]
public sealed class SignalTests(XDisplay x)
{
    private sealed class Killer(Process p) : IDisposable
    {
        public void Dispose()
        {
            try { if (!p.HasExited) p.Kill(true); } catch (InvalidOperationException) { }
        }
    }

    // A game a failed test leaves running is ended with it.
    private static IDisposable KilledAtTheEnd(Process p) => new Killer(p);

    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    [InlineData("QUIT")]
    public void A_stop_signal_saves_the_last_change_and_ends_with_zero(string signal)
    {
        using var settings = new SettingsFolder();
        // The churn option changes the settings every frame, so the file shows how far the game got.
        // Started as a terminal starts a game in the foreground: a shell running the tests in the background hands
        // its children Ctrl+C and Ctrl+\ ignored, and a game rightly leaves a signal ignored that it was given so.
        using var p = Game.Start(x.Name, ["--scene", "MainMenu", "--settings-dir", settings.Path, "--settings-churn", "--size", "320x180"],
            launcher: ["env", "--default-signal=HUP,INT,QUIT,TERM"]);
        using var _ = KilledAtTheEnd(p);
        int written = -1;
        var writes = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("written ", StringComparison.Ordinal) != true) return;
            Volatile.Write(ref written, int.Parse(e.Data[8..], CultureInfo.InvariantCulture));
            if (written >= 20) writes.Set();
        };
        var errors = p.StandardError.ReadToEndAsync();
        p.BeginOutputReadLine();
        Assert.True(writes.Wait(60000), "the game never got to its twentieth write");
        Process.Start("kill", ["-" + signal, p.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        Assert.True(p.WaitForExit(30000), $"SIG{signal} did not end the game");
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"SIG{signal} ended the game with {p.ExitCode}: {errors.Result}");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(settings.Path, "settings.json")));
        int stored = doc.RootElement.GetProperty("values").GetProperty("settingsChurn").GetProperty("int").GetInt32();
        Assert.True(stored >= Volatile.Read(ref written), $"the file holds step {stored}, the game had written {written}");
        Assert.DoesNotContain("error:", errors.Result);
    }

    [WindowFact]
    public void A_game_without_a_frame_limit_stopped_by_a_signal_reports_the_figures_of_all_its_frames()
    {
        using var settings = new SettingsFolder();
        using var p = Game.Start(x.Name, ["--scene", "MainMenu", "--settings-dir", settings.Path, "--stats", "--log-frames", "--size", "320x180"],
            launcher: ["env", "--default-signal=TERM"]);
        using var _ = KilledAtTheEnd(p);
        var ran = new ManualResetEventSlim();
        var lines = new List<string>();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("frame 120", StringComparison.Ordinal)) ran.Set();
        };
        var errors = p.StandardError.ReadToEndAsync();
        p.BeginOutputReadLine();
        Assert.True(ran.Wait(60000), "the game never got to its 120th frame");
        Process.Start("kill", ["-TERM", p.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        Assert.True(p.WaitForExit(30000), "SIGTERM did not end the game");
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, errors.Result);
        string figures;
        lock (lines) figures = lines.Single(l => l.StartsWith("frames ", StringComparison.Ordinal) && l.Contains(" mean frame time ", StringComparison.Ordinal));
        int counted = int.Parse(figures.Split(' ')[1], CultureInfo.InvariantCulture);
        Assert.True(counted >= 100, figures);
    }

    [WindowFact]
    public void A_clock_that_goes_back_an_hour_neither_stalls_the_frames_nor_the_stop_signal()
    {
        using var settings = new SettingsFolder();
        using var p = Game.Start(x.Name, ["--scene", "TestMechanic", "--clock-back", "--size", "320x180", "--settings-dir", settings.Path]);
        using var _ = KilledAtTheEnd(p);
        var back = new ManualResetEventSlim();
        var goneOn = new ManualResetEventSlim();
        double backAt = 0, at90 = 0;
        static double GameTime(string line) => double.Parse(line.Split("game time ")[1].Split(' ')[0], CultureInfo.InvariantCulture);
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith("clock back at frame 30", StringComparison.Ordinal) == true) { backAt = GameTime(e.Data); back.Set(); }
            if (e.Data?.StartsWith("frame 90,", StringComparison.Ordinal) == true) { at90 = GameTime(e.Data); goneOn.Set(); }
        };
        var errors = p.StandardError.ReadToEndAsync();
        p.BeginOutputReadLine();
        Assert.True(back.Wait(60000), "the clock never went back");
        // Sixty frames later the frames still come; a wait trusting the clock would sleep the hour away.
        Assert.True(goneOn.Wait(60000), "the frames stopped when the clock went back");
        // And the game's time went on with them: sixty frames of about a sixtieth of a second each.
        Assert.True(at90 - backAt > 0.5, $"game time stood still after the clock went back: {backAt:0.000} s at frame 30, {at90:0.000} s at frame 90");
        Process.Start("kill", ["-TERM", p.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        Assert.True(p.WaitForExit(30000), "SIGTERM was not answered");
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {errors.Result}");
    }
}
