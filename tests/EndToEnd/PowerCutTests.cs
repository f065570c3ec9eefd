/*
 * Starts the game with its settings churn on, kills it at a random moment, and compares the
 * settings file with what the game reported on standard output. Several lanes do this side by
 * side, each with its own folder, and within a lane the runs follow one another on the same file,
 * so each run also proves that the next can load what a kill left behind. The lanes gather counts
 * and faults in tallies, which the test sums up and judges once all of them are done.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace MeadowHop.EndToEnd;

/// <summary>
/// The real game, changing its settings every frame, killed without warning (SIGKILL) at random moments, two
/// hundred times: each time the file on disk is whole, holds one complete step (old or new, never a mix), is
/// never missing once written, and the next run loads it.
/// </summary>
[Collection("Window")]
public sealed class PowerCutTests(XDisplay x, ITestOutputHelper output)
{
    /// <summary>
    /// 6 lanes of 34 kills make 204.
    /// </summary>
    private const int Lanes = 6, KillsPerLane = 34;

    private sealed class Tally
    {
        /// <summary>
        /// One tally belongs to one lane, and the output handlers do not touch it, so the counters
        /// need no lock.
        /// </summary>
        public int Kills, KilledBeforeFirstWrite, TempFileLeft, Writes;
        public readonly List<string> Faults = new();
    }

    // The same step values the churn option writes.
    private static (float Music, float Sound, string Text) ValuesOf(int step) =>
        ((step % 101) / 100f, 1f - (step % 101) / 100f, new string((char)('a' + step % 26), step % 700));

    [WindowFact]
    public void Killed_two_hundred_times_while_writing_the_settings_file_is_always_whole_and_current()
    {
        var tallies = new Tally[Lanes];
        // Each lane stores its result only in its own array slot, and For returns after the last
        // lane ends.
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane => tallies[lane] = RunLane(lane));
        int kills = tallies.Sum(t => t.Kills);
        output.WriteLine($"{kills} kills, {tallies.Sum(t => t.Writes)} writes reported, {tallies.Sum(t => t.KilledBeforeFirstWrite)} before the first write, " +
            $"{tallies.Sum(t => t.TempFileLeft)} with a half-written temporary file left beside it");
        // Faults are judged before the count, so a run that never started shows its message rather
        // than just a wrong total.
        Assert.Empty(tallies.SelectMany(t => t.Faults));
        Assert.Equal(Lanes * KillsPerLane, kills);
        // The kills really landed while files were being written.
        Assert.True(tallies.Sum(t => t.TempFileLeft) > 0, "no kill caught a write in progress");
    }

    private Tally RunLane(int lane)
    {
        var tally = new Tally();
        // A fixed seed per lane repeats the same delays, though the exact point a kill hits still
        // varies with timing.
        var rnd = new Random(1000 + lane);
        var dir = Game.TempFolder();
        var file = Path.Combine(dir, "settings.json");
        // The step the file should hold when the next run starts; a fresh folder must load as step
        // 0.
        int lastStep = 0;
        try
        {
            for (int run = 0; run < KillsPerLane; run++)
            {
                // Taken before the start, because a missing file after the kill is a fault if it
                // was there earlier.
                bool existed = File.Exists(file);
                // -1 means that nothing has been reported yet.
                int loaded = -1, written = -1;
                using var p = Game.Start(x.Name, ["--scene", "MainMenu", "--settings-dir", dir, "--settings-churn", "--uncapped", "--size", "320x180"]);
                var sawLoad = new ManualResetEventSlim();
                var sawWrite = new ManualResetEventSlim();
                // Called on a background thread for each line; null marks the end of the stream.
                // The value is stored before the event is set, so the waiting lane finds it ready.
                p.OutputDataReceived += (_, e) =>
                {
                    if (e.Data == null) return;
                    if (e.Data.StartsWith("loaded ", StringComparison.Ordinal)) { loaded = int.Parse(e.Data[7..], CultureInfo.InvariantCulture); sawLoad.Set(); }
                    else if (e.Data.StartsWith("written ", StringComparison.Ordinal)) { written = Math.Max(written, int.Parse(e.Data[8..], CultureInfo.InvariantCulture)); sawWrite.Set(); }
                };
                var errors = new System.Text.StringBuilder();
                p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                // A run that reports no load within 20 seconds is a fault and not counted as a
                // kill; the lane goes on with the next run.
                if (!sawLoad.Wait(20000)) { tally.Faults.Add($"lane {lane} run {run}: never started: {errors}"); p.Kill(); continue; }
                // One run in eight is cut while the game starts; the rest anywhere in the first few hundred writes.
                if (run % 8 == 0) Thread.Sleep(rnd.Next(300));
                else
                {
                    // The result is ignored on purpose: with no write reported in time, the kill
                    // still goes ahead and the checks below cover that case.
                    sawWrite.Wait(20000);
                    Thread.Sleep(rnd.Next(300));
                }
                p.Kill();
                // Without a timeout this also waits until the redirected output has been read to
                // its end, so loaded and written are final below.
                p.WaitForExit();
                tally.Kills++;
                tally.Writes += Math.Max(0, written - loaded);

                string where = $"lane {lane} run {run}";
                if (loaded != lastStep) tally.Faults.Add($"{where}: the game loaded step {loaded}, the file held {lastStep}");
                if (errors.ToString().Contains("unusable", StringComparison.Ordinal)) tally.Faults.Add($"{where}: {errors}");
                if (File.Exists(file + ".tmp")) tally.TempFileLeft++;
                // No file is acceptable only if there was none before and no write was reported.
                // lastStep then stays as it was for the next run.
                if (!File.Exists(file))
                {
                    if (existed || written > loaded) tally.Faults.Add($"{where}: the settings file is missing");
                    tally.KilledBeforeFirstWrite++;
                    continue;
                }
                if (written <= loaded) tally.KilledBeforeFirstWrite++;
                int step = Check(File.ReadAllBytes(file), where, tally.Faults);
                // The file holds the last write reported, or the one after it that finished unreported.
                int floor = Math.Max(written, loaded);
                // Having loaded 120 and reported 150, the file may hold 150 or 151. With no write
                // reported, 120 or 121 passes.
                if (step < floor || step > floor + 1) tally.Faults.Add($"{where}: the file holds step {step}, the game last wrote {written} (loaded {loaded})");
                lastStep = step;
            }
            // Looked for once at the end, since the folder is kept through all runs of the lane.
            if (Directory.GetFiles(dir, "settings.json.broken-*").Length > 0) tally.Faults.Add($"lane {lane}: a file was set aside as broken");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return tally;
    }

    /// <summary>The step a settings file holds; a fault when it is not whole or mixes steps.</summary>
    private static int Check(byte[] bytes, string where, List<string> faults)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.GetProperty("format").GetString() != "meadow-hop-settings" || root.GetProperty("version").GetInt32() != 1)
                faults.Add($"{where}: not a settings file");
            var values = root.GetProperty("values");
            int step = values.GetProperty("settingsChurn").GetProperty("int").GetInt32();
            // The step number alone determines the other values, so a mix shows up as a mismatch.
            // Step 130 gives music 0.29, sound about 0.71 and a text of 130 letters "a" (130 % 26
            // is 0). The floats are compared exactly, so they must survive the trip through JSON
            // unchanged.
            var (music, sound, text) = ValuesOf(step);
            if (values.GetProperty("musicVolume").GetProperty("float").GetSingle() != music
                || values.GetProperty("soundVolume").GetProperty("float").GetSingle() != sound
                || values.GetProperty("settingsChurnText").GetProperty("string").GetString() != text)
                faults.Add($"{where}: the values of step {step} are mixed with another step's");
            // The game's own keys are there too.
            if (values.GetProperty("language").GetProperty("string").GetString() is not { Length: > 0 })
                faults.Add($"{where}: the language is gone");
            return step;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Truncated JSON, a missing key or a value of the wrong kind all end here. The
            // returned -1 lies below any step loaded, so the caller adds a second fault for the
            // same file.
            faults.Add($"{where}: the file is not whole ({e.Message}): {System.Text.Encoding.UTF8.GetString(bytes[..Math.Min(bytes.Length, 200)])}");
            return -1;
        }
    }
}
