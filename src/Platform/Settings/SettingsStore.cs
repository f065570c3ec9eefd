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

    private enum Kind { Int, Float, String }

    private readonly record struct Value(Kind Kind, int I, float F, string? S);

    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private readonly Log log;
    private bool writeFailedLogged;

    /// <summary>A store that lives only in memory (tests, or when no folder is given).</summary>
    public SettingsStore(Log log) { this.log = log; }

    /// <summary>A store backed by the file in the folder; a broken file is set aside and the store starts empty.</summary>
    public SettingsStore(Log log, string folder) : this(log)
    {
        Folder = folder;
        Load();
    }

    public string? Folder { get; }
    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);
    public bool IsDirty { get; private set; }
    public int Count => values.Count;
    /// <summary>How many times the file has been written in this run.</summary>
    public int WriteCount { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v.Kind switch
    {
        Kind.Int => v.I,
        _ => 0,
    } : 0;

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
        try
        {
            if (!File.Exists(path)) return;
            var bytes = File.ReadAllBytes(path);
            if (!TryParse(bytes, values, out string? problem))
            {
                values.Clear();
                SetAside(path, problem!);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            values.Clear();
            log.Warn($"Settings file {path} could not be read ({e.Message}); starting with empty settings.");
        }
    }

    private void SetAside(string path, string problem)
    {
        var stamp = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        var aside = stamp;
        // Never replace an earlier broken copy: it may be the only one of the player's progress.
        for (int n = 2; File.Exists(aside); n++) aside = stamp + "-" + n;
        try
        {
            File.Move(path, aside, overwrite: false);
            log.Warn($"Settings file {path} is unusable ({problem}); kept it as {aside} and started with empty settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Settings file {path} is unusable ({problem}) and could not be set aside ({e.Message}); starting with empty settings.");
        }
    }

    private static bool TryParse(byte[] bytes, Dictionary<string, Value> into, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            if (!root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
            { problem = "not a settings file"; return false; }
            if (!root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number || !ver.TryGetInt32(out int version) || version != Version)
            { problem = "unknown version"; return false; }
            if (!root.TryGetProperty("values", out var vals) || vals.ValueKind != JsonValueKind.Object)
            { problem = "no values"; return false; }
            foreach (var p in vals.EnumerateObject())
            {
                var e = p.Value;
                if (e.ValueKind != JsonValueKind.Object) { problem = $"value of \"{p.Name}\" is not an object"; return false; }
                if (e.TryGetProperty("int", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int iv))
                    into[p.Name] = new Value(Kind.Int, iv, 0f, null);
                else if (e.TryGetProperty("float", out var fl) && fl.ValueKind == JsonValueKind.Number && fl.TryGetSingle(out float fv) && float.IsFinite(fv))
                    into[p.Name] = new Value(Kind.Float, 0, fv, null);
                else if (e.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String)
                    into[p.Name] = new Value(Kind.String, 0, 0f, s.GetString());
                else { problem = $"value of \"{p.Name}\" has no known kind"; return false; }
            }
            return true;
        }
        catch (JsonException e) { problem = "broken JSON: " + e.Message; return false; }
        catch (ArgumentException e) { problem = "not UTF-8 text: " + e.Message; return false; }
        catch (InvalidOperationException e) { problem = "not UTF-8 text: " + e.Message; return false; }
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

    /// <summary>Writes the file if anything changed: temporary file, flushed to disk, then renamed over the old one.</summary>
    public bool Flush()
    {
        if (!IsDirty) return true;
        if (Folder == null) { IsDirty = false; return true; }
        var path = FilePath!;
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            IsDirty = false;
            WriteCount++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailedLogged)
            {
                writeFailedLogged = true;
                log.Warn($"Settings cannot be written to {Folder} ({e.Message}); they are kept in memory for this run.");
            }
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { /* the folder refuses us; nothing more to do */ }
            // Stop retrying every frame; a later change tries again.
            IsDirty = false;
            return false;
        }
    }

    /// <summary>Where settings live by default on this system.</summary>
    public static string DefaultFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "MeadowHop");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "MeadowHop");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var data = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(data, "meadow-hop");
    }

    internal static string Describe(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
