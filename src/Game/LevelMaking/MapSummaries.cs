using System.Runtime.CompilerServices;

namespace MeadowHop.Game.LevelMaking;

/// <summary>
/// What the Custom levels list found for each map, kept while the game runs: a map is read and checked again only
/// when it, or a file its reading looked for (its tileset, the tileset's picture), changed size or time since.
/// </summary>
internal sealed class MapSummaries
{
    private static readonly ConditionalWeakTable<Engine, MapSummaries> ofEngine = new();

    private readonly Dictionary<string, MapCheck> byPath = new(StringComparer.Ordinal);

    public static MapSummaries Of(Engine engine) => ofEngine.GetValue(engine, _ => new MapSummaries());

    /// <summary>How many maps have a summary kept.</summary>
    public int Count => byPath.Count;

    /// <summary>The map's summary: the kept one if it still holds, else a new reading, then kept.</summary>
    public MapCheck Get(string mapPath, Func<string, MapCheck> check)
    {
        if (byPath.TryGetValue(mapPath, out var c) && c.StillHolds()) return c;
        c = check(mapPath);
        byPath[mapPath] = c;
        return c;
    }

    /// <summary>Whether the map has a kept summary that still holds; <paramref name="seen"/> keeps stamps taken already (a shared tileset is looked at once).</summary>
    public bool Holds(string mapPath, Dictionary<string, (long Length, long Ticks)> seen) =>
        byPath.TryGetValue(mapPath, out var c) && c.StillHolds(seen);

    /// <summary>Forgets the maps no longer in the folder.</summary>
    public void KeepOnly(IReadOnlyCollection<string> mapPaths)
    {
        var present = mapPaths as HashSet<string> ?? new HashSet<string>(mapPaths, StringComparer.Ordinal);
        foreach (var path in byPath.Keys.ToList())
            if (!present.Contains(path)) byPath.Remove(path);
    }
}
