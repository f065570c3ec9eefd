using System.Text;
using System.Text.Json;

namespace MeadowHop.Platform;

/// <summary>
/// The player's stored settings: integer, float and string values under string keys, kept in one versioned
/// file that is replaced atomically, so a crash or power cut leaves either the old or the new file.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    private const string Format = "meadow-hop-settings";
    private const int Version = 1;
    /// <summary>Where this version keeps its values when settings.json was written by a newer version, which it never writes over.</summary>
    public static readonly string OwnVersionFileName = $"settings.v{Version}.json";

    private enum Kind { Int, Float, String }

    private readonly record struct Value(Kind Kind, int I, float F, string? S);

    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly Func<long> clockMs;
    // Set when the file is there but cannot be read: it is never written over, so nothing is saved.
    private string? keptInMemoryBecause;
    private bool writeFailing;
    private string writeName = FileName;
    private long nextTryMs;

    /// <summary>A failed write is tried again after this long, and at shutdown.</summary>
    public const int RetryMs = 1000;

    /// <summary>A store that lives only in memory (tests, or when no folder is given).</summary>
    public SettingsStore(Log log) { this.log = log; clockMs = static () => Environment.TickCount64; }

    /// <summary>A store backed by the file in the folder; a broken file is set aside and the store starts empty.</summary>
    public SettingsStore(Log log, string folder, Func<long>? clockMs = null) : this(log)
    {
        Folder = folder;
        if (clockMs != null) this.clockMs = clockMs;
        Load();
    }

    /// <summary>A store in memory holding the values of a file's bytes (a replay's settings); null when they are not a settings file or any entry is bad.</summary>
    public static SettingsStore? FromSnapshot(Log log, byte[] bytes)
    {
        var store = new SettingsStore(log);
        var dropped = new List<string>();
        if (!TryParse(bytes, store.values, dropped, out _, out _) || dropped.Count > 0) return null;
        return store;
    }

    /// <summary>Writes a file beside the settings as the settings are written: a fresh temporary file, flushed, renamed over it.</summary>
    public static void WriteFileAtomically(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        SettingsFile.WriteAtomically(Path.GetDirectoryName(full)!, full, bytes);
    }

    /// <summary>The store in the system's usual folder; without one (no absolute home folder) it lives in memory, as said once.</summary>
    public static SettingsStore AtDefaultFolder(Log log)
    {
        if (DefaultFolder() is { } folder) return new SettingsStore(log, folder);
        log.Warn("No home folder was found (HOME is unset, empty or not an absolute path): settings are kept in memory for this run.");
        return new SettingsStore(log);
    }

    public string? Folder { get; }
    /// <summary>The file this store writes: settings.json, or the file of this version beside a newer one.</summary>
    public string? FilePath => Folder == null ? null : Path.Combine(Folder, writeName);
    /// <summary>Values changed since the file was last written (a failed write leaves them pending).</summary>
    public bool IsDirty { get; private set; }
    /// <summary>Changes reach the disk: there is a folder and the file found there could be read.</summary>
    public bool Saves => Folder != null && keptInMemoryBecause == null;
    public int Count => values.Count;
    /// <summary>How many times the file has been written in this run.</summary>
    public int WriteCount { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key) => values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.I : 0;

    public float GetFloat(string key) => values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.F : 0f;

    public string GetString(string key) => values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S ?? "" : "";

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) IsDirty = true;
    }

    private void Set(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == v) return;
        values[key] = v;
        IsDirty = true;
    }

    // ---- the file ----

    private void Load()
    {
        var path = FilePath!;
        var read = SettingsFile.Read(path);
        switch (read.Outcome)
        {
            case SettingsFile.Outcome.Missing: return;
            case SettingsFile.Outcome.CannotRead:
                keptInMemoryBecause = read.Problem;
                log.Warn($"Settings file {path} cannot be read ({read.Problem}); it is left as it is, and nothing is saved in this run.");
                return;
            case SettingsFile.Outcome.NotAFile:
                SetAside(path, read.Problem!);
                return;
        }
        var dropped = new List<string>();
        if (!TryParse(read.Bytes!, values, dropped, out int version, out string? problem))
        {
            values.Clear();
            SetAside(path, problem!);
            return;
        }
        if (version > Version) { LoadBesideNewer(path, version, dropped.Count); return; }
        if (dropped.Count == 0) return;
        // The good entries are kept; a copy of the file as it was shows what was dropped.
        var aside = AsideName(path);
        string kept;
        try { File.Copy(path, aside, overwrite: false); kept = $"a copy is kept as {aside}"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { kept = $"no copy could be kept ({e.Message})"; }
        log.Warn($"Settings file {path}: dropped {string.Join(", ", dropped)}; every other setting is kept, {kept}.");
        IsDirty = true;
    }

    // A player who goes back to this version keeps the newer game's file as it is and this version's own changes beside it.
    private void LoadBesideNewer(string path, int version, int notUnderstood)
    {
        writeName = OwnVersionFileName;
        var own = FilePath!;
        string from = "read what this version understands from it";
        // The file played last wins: this version's own one when it is as new as the newer game's.
        if (File.Exists(own) && File.GetLastWriteTimeUtc(own) >= File.GetLastWriteTimeUtc(path))
        {
            var mine = new Dictionary<string, Value>(StringComparer.Ordinal);
            var r = SettingsFile.Read(own);
            if (r.Outcome == SettingsFile.Outcome.Read && TryParse(r.Bytes!, mine, new List<string>(), out int v, out _) && v == Version)
            {
                values.Clear();
                foreach (var (k, val) in mine) values[k] = val;
                from = $"took the values this version saved last from {own}";
            }
        }
        string left = notUnderstood > 0 ? $" ({notUnderstood} entries this version does not understand stay in it)" : "";
        log.Warn($"Settings file {path} comes from a newer version of the game (version {version}): {from}{left}; " +
            $"it is never written over, and this version keeps its changes in {own}.");
    }

    private static string AsideName(string path)
    {
        var stamp = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = stamp;
        // Never replace an earlier broken copy: it may be the only one of the player's progress.
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = stamp + "-" + n;
        return aside;
    }

    private void SetAside(string path, string problem)
    {
        var aside = AsideName(path);
        try
        {
            File.Move(path, aside, overwrite: false);
            log.Warn($"Settings file {path} is unusable ({problem}); kept it as {aside} and started with empty settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What cannot be moved out of the way is not written over either.
            keptInMemoryBecause = problem;
            log.Warn($"Settings file {path} is unusable ({problem}) and could not be set aside ({e.Message}); nothing is saved in this run.");
        }
    }

    private static bool TryParse(byte[] bytes, Dictionary<string, Value> into, List<string> dropped, out int version, out string? problem)
    {
        problem = null;
        version = 0;
        // A byte-order mark, as some editors save UTF-8, is not part of the text.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            if (!root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
            { problem = "not a settings file"; return false; }
            if (!root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number || !ver.TryGetInt32(out version) || version < 1)
            { problem = "unknown version"; return false; }
            // A newer version may keep its values otherwise: then nothing of it is understood, and it is still left alone.
            if (!root.TryGetProperty("values", out var vals) || vals.ValueKind != JsonValueKind.Object)
            { if (version > Version) return true; problem = "no values"; return false; }
            int unnamed = 0;
            foreach (var p in vals.EnumerateObject())
            {
                // Text that is not valid (a lone surrogate, bytes that are not UTF-8) spoils its own entry only.
                string name;
                try { name = p.Name; }
                catch (InvalidOperationException) { dropped.Add($"entry {++unnamed} without a readable name (its name is not valid text)"); continue; }
                Value? v;
                string why = "no int, finite float or string";
                try { v = Entry(p.Value); }
                catch (InvalidOperationException) { v = null; why = "its text is not valid"; }
                if (v is { } good) into[name] = good;
                else
                {
                    into.Remove(name);
                    dropped.Add($"\"{name}\" ({why})");
                }
            }
            return true;
        }
        catch (JsonException e) { problem = "broken JSON: " + e.Message; return false; }
        catch (ArgumentException e) { problem = "not UTF-8 text: " + e.Message; return false; }
        catch (InvalidOperationException e) { problem = "not UTF-8 text: " + e.Message; return false; }
    }

    // One stored value: an object with an int, a finite float or a string; anything else is no value.
    private static Value? Entry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (e.TryGetProperty("int", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int iv))
            return new Value(Kind.Int, iv, 0f, null);
        if (e.TryGetProperty("float", out var fl) && fl.ValueKind == JsonValueKind.Number && fl.TryGetSingle(out float fv) && float.IsFinite(fv))
            return new Value(Kind.Float, 0, fv, null);
        if (e.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String)
            return new Value(Kind.String, 0, 0f, s.GetString());
        return null;
    }

    /// <summary>The file's bytes for the current values.</summary>
    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteStartObject("values");
            foreach (var key in values.Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                var v = values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", v.I); break;
                    case Kind.Float: w.WriteNumber("float", v.F); break;
                    default: w.WriteString("string", v.S); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Writes the file now if anything changed: a fresh temporary file, flushed to disk, then renamed over the old
    /// one. A failed write stays pending; the first failure of a run of them is said once.
    /// </summary>
    public bool Flush()
    {
        if (!IsDirty) return true;
        if (Folder == null) { IsDirty = false; return true; }
        if (keptInMemoryBecause != null) return false;
        try
        {
            SettingsFile.WriteAtomically(Folder, FilePath!, Serialize());
            IsDirty = false;
            WriteCount++;
            if (writeFailing) log.Info($"Settings are written to {Folder} again.");
            writeFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailing) log.Warn($"Settings cannot be written to {Folder} ({e.Message}); they are kept in memory and tried again.");
            writeFailing = true;
            nextTryMs = clockMs() + RetryMs;
            return false;
        }
    }

    /// <summary>The write of each frame: at once after a change, but after a failure not more than once a second.</summary>
    public void FlushIfDue()
    {
        if (IsDirty && (!writeFailing || clockMs() >= nextTryMs)) Flush();
    }

    /// <summary>Where settings live by default on this system.</summary>
    /// <summary>Where settings live by default on this system: always an absolute path, or null when there is none.</summary>
    public static string? DefaultFolder()
    {
        if (OperatingSystem.IsWindows())
            return Absolute(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)) is { } local ? Path.Combine(local, "MeadowHop") : null;
        var xdg = Absolute(Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        if (xdg != null && !OperatingSystem.IsMacOS()) return Path.Combine(xdg, "meadow-hop");
        // A relative HOME would put the settings wherever the game happened to be started.
        var home = Absolute(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        if (home == null) return null;
        return OperatingSystem.IsMacOS()
            ? Path.Combine(home, "Library", "Application Support", "MeadowHop")
            : Path.Combine(home, ".local", "share", "meadow-hop");
    }

    private static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) ? path : null;

    internal static string Describe(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
