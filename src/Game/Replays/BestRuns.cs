using System.Text;

namespace MeadowHop.Game.Replays;

/// <summary>
/// The best run of each level, kept beside the settings in <c>replays/</c> (one file per level, written
/// atomically as the settings are); with the settings in memory only, the bests are kept in memory too.
/// </summary>
internal static class BestRuns
{
    public const string FolderName = "replays";

    public static string? Folder(SettingsStore settings) => settings.Folder is { } f ? Path.Combine(f, FolderName) : null;

    /// <summary>A file name for any scene name: letters, digits, '-' and '_' stay, anything else becomes its code.</summary>
    public static string FileName(string scene)
    {
        var sb = new StringBuilder();
        foreach (char c in scene)
        {
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_') sb.Append(c);
            else sb.Append('~').Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.Append(ReplayFile.Extension).ToString();
    }

    private sealed class InMemory { public readonly Dictionary<string, byte[]> Runs = new(StringComparer.Ordinal); }
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SettingsStore, InMemory> memory = new();

    /// <summary>Keeps the run as its level's best: written off the frame, on a thread of its own.</summary>
    public static void Keep(Engine engine, Replay run)
    {
        var bytes = ReplayFile.Encode(run);
        var folder = Folder(engine.Settings);
        if (folder == null || !engine.Settings.Saves) { memory.GetValue(engine.Settings, static _ => new InMemory()).Runs[run.Scene] = bytes; return; }
        ReplayDesk.Of(engine).WriteLater(engine.Log, Path.Combine(folder, FileName(run.Scene)), bytes);
    }

    /// <summary>The kept best of the level, if there is one this game can use (another map's or revision's is passed over).</summary>
    public static Replay? Load(Engine engine, string scene, string mapHash)
    {
        ReplayDesk.Of(engine).WaitForWrites();
        Replay? run = null;
        try
        {
            var folder = Folder(engine.Settings);
            if (folder != null && engine.Settings.Saves)
            {
                var path = Path.Combine(folder, FileName(scene));
                if (File.Exists(path)) run = ReplayFile.Read(path);
            }
            else if (memory.TryGetValue(engine.Settings, out var m) && m.Runs.TryGetValue(scene, out var bytes))
                run = ReplayFile.Decode(bytes, scene);
        }
        catch (ReplayRefusedException e)
        {
            engine.Log.Warn(e.Message + "; the level has no ghost to race.");
            return null;
        }
        if (run == null || run.Scene != scene || run.MapHash != mapHash || run.Revision != Replay.SimulationRevision) return null;
        return run;
    }

    /// <summary>Forgets every kept best (a reset of the progress).</summary>
    public static void Forget(Engine engine)
    {
        ReplayDesk.Of(engine).WaitForWrites();
        if (memory.TryGetValue(engine.Settings, out var m)) m.Runs.Clear();
        var folder = Folder(engine.Settings);
        if (folder == null || !engine.Settings.Saves || !Directory.Exists(folder)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension)) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warn($"The kept best runs in {folder} could not all be removed ({e.Message}).");
        }
    }
}
