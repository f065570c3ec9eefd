using System.Text.Json;
using MeadowHop.Game.Menus;

namespace MeadowHop.Game.LevelMaking;

/// <summary>
/// The best times of the players' own maps, in a file of their own in the levels folder, so a map never writes
/// to the stored settings. Written whole and atomically; a file that cannot be read counts as no times.
/// </summary>
public sealed class BestTimesFile(string path, Log log)
{
    public const string FileName = "best-times.json";

    public string Path { get; } = path;

    public float? Best(string mapPath) => Read().TryGetValue(mapPath, out var t) ? t : null;

    /// <summary>Every map's best time, read once (a list of many maps asks for all of them).</summary>
    public IReadOnlyDictionary<string, float> All() => Read();

    public void Keep(string mapPath, float seconds)
    {
        var all = Read();
        all[mapPath] = seconds;
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (k, v) in all.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
                w.WriteEndObject();
            }
            // A temporary file beside it, flushed and renamed over it: a cut never leaves half a file.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            var temp = Path + ".tmp";
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(ms.GetBuffer(), 0, (int)ms.Length);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.WarnOnce($"The best times of your own levels cannot be written to {Path} ({e.Message}).");
        }
    }

    /// <summary>The best time of one map, as the level clock asks it.</summary>
    public IBestTime For(string mapPath) => new One(this, mapPath);

    private Dictionary<string, float> Read()
    {
        var result = new Dictionary<string, float>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(Path) || new FileInfo(Path).Length > 1024 * 1024) return result;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path), new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return result;
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f) && float.IsFinite(f) && f >= 0f)
                    result[p.Name] = f;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException)
        {
            log.WarnOnce($"The best times of your own levels cannot be read from {Path} ({e.Message}); they start again.");
        }
        return result;
    }

    private sealed class One(BestTimesFile file, string mapPath) : IBestTime
    {
        public float? Best => file.Best(mapPath);
        public void Keep(float seconds) => file.Keep(mapPath, seconds);
    }
}
