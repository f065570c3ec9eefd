using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace MeadowHop.EndToEnd;

/// <summary>The ways a system asks a game to stop (log-out, Ctrl+C, a closed terminal, Ctrl+\): each one saves and ends cleanly.</summary>
[Collection("Window")]
public sealed class SignalTests(XDisplay x)
{
    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    [InlineData("QUIT")]
    public void A_stop_signal_saves_the_last_change_and_ends_with_zero(string signal)
    {
        using var settings = new SettingsFolder();
        // The churn option changes the settings every frame, so the file shows how far the game got.
        using var p = Game.Start(x.Name, ["--scene", "MainMenu", "--settings-dir", settings.Path, "--settings-churn", "--size", "320x180"]);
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
}
