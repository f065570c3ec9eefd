namespace MeadowHop.LevelGen;

/// <summary>
/// Grows a layout so the camera, which centres the hero, never looks past the map: the ground at both ends
/// runs on for more than half a view, every pit goes a few rows deeper to a floor, and solid earth fills the
/// rest of a view below the deepest point; sky is added on top where a jump from the highest ground could
/// look past it.
/// </summary>
public static class Surround
{
    /// <summary>Columns added at each end: more than half the widest view (32 tiles) plus a tile.</summary>
    public const int Side = 17;
    /// <summary>How much deeper than the layout's bottom row a pit goes before its floor.</summary>
    public const int PitDepth = 4;
    /// <summary>Rows of earth under the deepest floor: more than half the tallest view (18 tiles) plus a tile.</summary>
    public const int Below = 10;
    /// <summary>Rows of sky kept above the highest ground: a jump (under 3 tiles) plus half the tallest view.</summary>
    public const int SkyAbove = 13;

    private static readonly string[] Landmarks = ["arch", "mound", "grove", "fence"];

    public static Layout Apply(Layout l)
    {
        int top = 0;
        while (top < l.Height && !Enumerable.Range(0, l.Width).Any(c => IsTerrain(l, c, top))) top++;
        int sky = Math.Max(0, SkyAbove - top);
        var rows = new List<string>();
        for (int r = 0; r < sky; r++) rows.Add(new string(' ', l.Width));
        rows.AddRange(l.Grid);
        for (int r = 0; r < PitDepth + Below; r++)
            rows.Add(string.Concat(Enumerable.Range(0, l.Width).Select(c => r >= PitDepth || IsTerrain(l, c, l.Height - 1) ? '#' : ' ')));
        // The ground at each end runs on, row by row, as the end column has it; the air above it stays air.
        var grid = rows.Select(row => new string(row[0] == ' ' || !IsTerrainChar(l, row[0]) ? ' ' : '#', Side) + row
            + new string(row[^1] == ' ' || !IsTerrainChar(l, row[^1]) ? ' ' : '#', Side)).ToArray();

        var grown = new Layout { Name = l.Name, File = l.File, Grid = grid, PitRow = sky + l.Height - 1 };
        grown.MapProps.AddRange(l.MapProps);
        foreach (var (symbol, meaning) in l.Legend) grown.Legend[symbol] = meaning;
        foreach (var (line, words) in l.Scenery)
        {
            // Landmarks name their column in the layout as written.
            if (words.Length >= 2 && Landmarks.Contains(words[0]) && int.TryParse(words[1], out int col))
                grown.Scenery.Add((line, [words[0], (col + Side).ToString(System.Globalization.CultureInfo.InvariantCulture), .. words[2..]]));
            else grown.Scenery.Add((line, words));
        }
        return grown;
    }

    private static bool IsTerrain(Layout l, int col, int row) => IsTerrainChar(l, l.At(col, row));

    private static bool IsTerrainChar(Layout l, char ch) =>
        l.Legend.TryGetValue(ch, out var m) && m.Tile is { } t && t is not ("plank" or "leaf_pad");
}
