namespace MeadowHop.LevelGen;

/// <summary>A tile layer without colliders: its tiles (gids, 0 empty), its pixel offset and opacity.</summary>
public sealed record DecoLayer(string Name, int[] Data, int OffsetX = 0, int OffsetY = 0, double Opacity = 1);

/// <summary>Layers drawn behind the surface decoration and in front of the ground.</summary>
public sealed record Dressing(List<DecoLayer> Behind, List<DecoLayer> Front);

/// <summary>
/// Dresses a level without touching what the hero walks on: roots and pebbles in the dirt, stones, seeds and leaf
/// prints buried at odd depths, clusters of flowers and mushrooms on the grass, and the landmarks its layout names.
/// Everything is drawn from a hash of the level's name and the cell, so a map comes out the same on every run.
/// </summary>
public static class Scenery
{
    private sealed class Theme
    {
        public double Roots = 0.30, SoilPebbles = 0.07, Buried = 0.24, Deep = 0.16, DeepPebbles = 0.4;
        /// <summary>Surface clusters: weight and the tiles a cluster picks from.</summary>
        public (double Weight, string[] Tiles)[] Clusters = [];
        public double TuftChance = 0.15;
    }

    private static Theme Meadow() => new()
    {
        Clusters =
        [
            (0.40, ["deco_poppy", "deco_buttercup", "deco_bluebell", "deco_daisy"]),
            (0.20, ["deco_clover", "deco_daisy", "deco_clover"]),
            (0.20, ["deco_mushroom_red", "deco_mushrooms_brown", "deco_acorn"]),
            (0.20, ["deco_pebbles", "deco_acorn", "deco_clover"]),
        ],
    };

    // Nearer the ant kingdom: stonier soil, more pebbles, fewer flowers.
    private static Theme Ants() => new()
    {
        Roots = 0.22, SoilPebbles = 0.14, Buried = 0.28, Deep = 0.18, DeepPebbles = 0.6, TuftChance = 0.08,
        Clusters =
        [
            (0.40, ["deco_pebbles", "deco_acorn", "deco_pebbles"]),
            (0.25, ["deco_mushrooms_brown", "deco_mushroom_red", "deco_pebbles"]),
            (0.15, ["deco_clover", "deco_pebbles"]),
            (0.20, ["deco_bluebell", "deco_daisy", "deco_clover"]),
        ],
    };

    private static readonly HashSet<string> FlatTops =
        ["grass_top", "grass_top_left", "grass_top_right", "inner_corner_left", "inner_corner_right", "grass_top_thin", "pillar_top"];

    private static readonly HashSet<string> Dirt = ["fill", "fill_pebbles", "fill_roots"];

    public static Dressing Dress(Layout l, int[] ground, int[] deco, List<Placed> objects, Func<string, int> gid)
    {
        var names = Tmj.Ids.ToDictionary(p => p.Value + 1, p => p.Key);
        int w = l.Width, h = l.Height;
        uint seed = Seed(l.Name);
        var theme = Meadow();
        var landmarks = new List<(int Line, string[] Words)>();
        foreach (var (line, words) in l.Scenery)
        {
            if (words[0] == "theme")
            {
                if (words.Length != 2 || words[1] is not ("meadow" or "ants"))
                    throw new LayoutException($"{l.File}:{line}: theme is meadow or ants");
                theme = words[1] == "ants" ? Ants() : Meadow();
            }
            else landmarks.Add((line, words));
        }

        string? At(int c, int r) => c < 0 || c >= w || r < 0 || r >= h ? null : names.GetValueOrDefault(ground[r * w + c]);
        // Below the map's bottom row the dirt goes on.
        bool IsDirt(int c, int r) => r >= h ? c >= 0 && c < w : At(c, r) is { } n && Dirt.Contains(n);
        int Depth(int c, int r)
        {
            int d = 0;
            while (r - d - 1 >= 0 && ground[(r - d - 1) * w + c] != 0) d++;
            return d;
        }
        double Rand(int salt, int c, int r) => Hash(seed, salt, c, r) / 4294967296.0;

        // Roots hang from the grass, pebbles sit anywhere: both are ordinary full dirt tiles, so nothing walkable changes.
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
            {
                if (At(c, r) != "fill") continue;
                int d = Depth(c, r);
                double roots = d == 1 ? theme.Roots : d == 2 ? theme.Roots / 3 : 0.02;
                double x = Rand(1, c, r);
                string? pick = x < roots ? "fill_roots" : x < roots + theme.SoilPebbles ? "fill_pebbles" : null;
                // Never the same variant twice side by side: a pair of identical tiles reads as a stamp.
                if (pick != null && At(c - 1, r) != pick) ground[r * w + c] = gid(pick);
            }

        // A layout without a scenery section (the test level) keeps to its own decoration and objects.
        if (l.Scenery.Count == 0) return new Dressing([], []);

        var near = new int[w * h];
        var deep = new int[w * h];
        var taken = new bool[w * h];
        bool Free(int c, int r, int reach)
        {
            for (int dr = -1; dr <= 1; dr++)
                for (int dc = -reach; dc <= reach; dc++)
                {
                    int cc = c + dc, rr = r + dr;
                    if (cc >= 0 && cc < w && rr >= 0 && rr < h && taken[rr * w + cc]) return false;
                }
            return true;
        }

        // Things lost in the soil, drawn off the grid so they never line up with the tiles: near the grass at full
        // strength, deeper ones faint, as if seen through the earth.
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
            {
                if (!(IsDirt(c, r) && IsDirt(c + 1, r) && IsDirt(c, r + 1) && IsDirt(c + 1, r + 1))) continue;
                int d = Depth(c, r);
                double x = Rand(5, c, r), y = Rand(6, c, r);
                if (d <= 2)
                {
                    double p = d == 1 ? theme.Buried : theme.Buried * 0.6;
                    if (x >= p || !Free(c, r, 2)) continue;
                    near[r * w + c] = gid(y < 0.75 ? "deco_pebbles" : "deco_acorn");
                }
                else
                {
                    if (x >= theme.Deep || !Free(c, r, 2)) continue;
                    // Pebbles and lost seeds; nothing one could stand on (a pad or a plank) is ever buried.
                    deep[r * w + c] = gid(y < theme.DeepPebbles ? "deco_pebbles" : "deco_acorn");
                }
                taken[r * w + c] = true;
            }

        var backdrop = new int[w * h];
        foreach (var (line, words) in landmarks) Landmark(l, line, words, ground, deco, backdrop, names, gid);

        Surface(l, theme, ground, deco, objects, names, gid, (salt, c, r) => Rand(salt, c, r));

        var behind = new List<DecoLayer>();
        // Landmarks are drawn in hazed copies of the ground's tiles and never collide: solid but pale, they read as
        // far off, not as ground to stand on or a wall in the way.
        if (backdrop.Any(t => t != 0)) behind.Add(new DecoLayer("Landmarks", backdrop));
        var front = new List<DecoLayer>
        {
            new("Buried deep", deep, 11, 9, 0.6),
            new("Buried", near, 6, 5),
        };
        front.RemoveAll(f => f.Data.All(t => t == 0));
        return new Dressing(behind, front);
    }

    // Clusters of two to four plants or stones with grass between them, and a few swaying tufts among them.
    private static void Surface(Layout l, Theme theme, int[] ground, int[] deco, List<Placed> objects,
        Dictionary<int, string> names, Func<string, int> gid, Func<int, int, int, double> rand)
    {
        int w = l.Width, h = l.Height;
        var keepClear = new HashSet<(int, int)>();
        foreach (var o in objects)
        {
            int reach = o.Class switch
            {
                "Flower" => 2, // a poppy beside the snapping flower would hide it
                "CheckPoint" or "TutorialPoint" or "Teleport" or "WinPoint" or "HeroStart" => 1,
                "KeysBoard" => 5, // nothing stands in front of the board or its posts
                _ => -1,
            };
            for (int dc = -reach; dc <= reach; dc++) keepClear.Add((o.Col + dc, o.Row));
        }
        bool Open(int c, int r) =>
            c >= 0 && c < w && r >= 0 && r + 1 < h && l.At(c, r) == ' ' && ground[r * w + c] == 0 && deco[r * w + c] == 0
            && names.TryGetValue(ground[(r + 1) * w + c], out var below) && FlatTops.Contains(below) && !keepClear.Contains((c, r));

        for (int r = 0; r < h - 1; r++)
        {
            int gap = 0, need = 2;
            for (int c = 0; c < w; c++)
            {
                if (l.At(c, r) != ' ' || deco[r * w + c] != 0) { gap = 0; continue; }
                gap++;
                if (!Open(c, r) || gap < need || rand(10, c, r) >= 0.6) continue;
                var tiles = Pick(theme, rand(11, c, r));
                int len = 2 + (int)(rand(12, c, r) * 3);
                string last = "";
                for (int i = 0; i < len && Open(c + i, r); i++)
                {
                    if (rand(13, c + i, r) < 0.2) continue;
                    if (rand(14, c + i, r) < theme.TuftChance)
                    {
                        objects.Add(new Placed('g', "Grass", c + i, r, Anchor.Foot, [], ""));
                        last = "";
                        continue;
                    }
                    string t = tiles[(int)(rand(15, c + i, r) * tiles.Length)];
                    if (t == last) t = tiles[(Array.IndexOf(tiles, t) + 1) % tiles.Length];
                    deco[r * w + c + i] = gid(t);
                    last = t;
                }
                c += len;
                gap = 0;
                need = 2 + (int)(rand(16, c, r) * 4);
            }
        }
    }

    private static string[] Pick(Theme theme, double x)
    {
        foreach (var (weight, tiles) in theme.Clusters)
        {
            if (x < weight) return tiles;
            x -= weight;
        }
        return theme.Clusters[^1].Tiles;
    }

    // Landmarks stand on the grass at a column the layout names; they are drawn behind the hero and never collide.
    private static void Landmark(Layout l, int line, string[] words, int[] ground, int[] deco, int[] backdrop,
        Dictionary<int, string> names, Func<string, int> gid)
    {
        int w = l.Width, h = l.Height;
        string where = $"{l.File}:{line}";
        if (words.Length < 2 || !int.TryParse(words[1], out int col) || col < 0 || col >= w)
            throw new LayoutException($"{where}: a landmark is \"<kind> <column> [size]\"");
        int size = words.Length > 2 && int.TryParse(words[2], out var s) ? s : 0;
        int width = words[0] switch
        {
            "arch" => 4,
            "mound" => size is >= 4 and <= 10 && size % 2 == 0 ? size : size == 0 ? 6 : throw new LayoutException($"{where}: a mound is 4 to 10 wide, even"),
            "fence" => size is >= 2 and <= 12 ? size : throw new LayoutException($"{where}: a fence is 2 to 12 wide"),
            "grove" => size == 0 ? 5 : size is >= 3 and <= 8 ? size : throw new LayoutException($"{where}: a grove is 3 to 8 wide"),
            _ => throw new LayoutException($"{where}: unknown landmark {words[0]} (arch, mound, grove, fence)"),
        };
        // The grass the landmark stands on: the first flat top from the sky down at its first column.
        int row = -1;
        for (int r = 0; r + 1 < h && row < 0; r++)
            if (ground[r * w + col] == 0 && names.TryGetValue(ground[(r + 1) * w + col], out var n) && FlatTops.Contains(n)) row = r;
        if (row < 0) throw new LayoutException($"{where}: no grass to stand on at column {col}");
        for (int c = col; c < col + width; c++)
            if (c >= w || ground[row * w + c] != 0 || !names.TryGetValue(ground[(row + 1) * w + c], out var n) || !FlatTops.Contains(n))
                throw new LayoutException($"{where}: the {words[0]} needs flat grass under columns {col} to {col + width - 1}");
        void Put(int[] layer, int c, int r, string tile)
        {
            if (r < 0) throw new LayoutException($"{where}: the {words[0]} reaches above the map");
            // The backdrop takes the hazed far-off copies of the ground's tiles.
            layer[r * w + c] = gid(layer == backdrop ? "far_" + tile : tile);
        }
        switch (words[0])
        {
            case "arch":
                // Out of the hero's reach: the lintel starts three tiles up, a hop rises 2.7.
                for (int r = row; r > row - 3; r--) { Put(backdrop, col, r, "stone"); Put(backdrop, col + 3, r, "stone"); }
                for (int c = col; c < col + 4; c++) Put(backdrop, c, row - 3, "stone_mossy");
                break;
            case "mound":
                // A cone of earth with 1:1 flanks; the cells under a flank carry its grass on, as in the ground.
                for (int k = 0; k < width / 2; k++)
                {
                    int r = row - k, left = col + k, right = col + width - 1 - k;
                    Put(backdrop, left, r, "slope_up1");
                    Put(backdrop, right, r, "slope_down1");
                    for (int c = left + 1; c < right; c++)
                        Put(backdrop, c, r, c == left + 1 ? "under_slope_up1" : c == right - 1 ? "under_slope_down1" : "fill");
                }
                if (col > 0 && deco[row * w + col - 1] == 0 && l.At(col - 1, row) == ' ') Put(deco, col - 1, row, "deco_pebbles");
                if (col + width < w && deco[row * w + col + width] == 0 && l.At(col + width, row) == ' ') Put(deco, col + width, row, "deco_pebbles");
                break;
            case "fence":
                // A garden fence run; flowers the layout put there give way to it.
                for (int c = col; c < col + width; c++)
                    Put(deco, c, row, c == col ? "deco_fence_left" : c == col + width - 1 ? "deco_fence_right" : "deco_fence_middle");
                break;
            case "grove":
                // Mushrooms crowding round a fallen acorn; cells the layout already fills keep what it put there.
                string[] grove = ["deco_mushrooms_brown", "deco_mushroom_red", "deco_mushrooms_brown", "deco_acorn", "deco_mushroom_red"];
                for (int i = 0; i < width; i++)
                    if (l.At(col + i, row) == ' ') Put(deco, col + i, row, grove[(i + (width == 5 ? 0 : 1)) % grove.Length]);
                break;
        }
    }

    private static uint Seed(string name)
    {
        uint x = 2166136261;
        foreach (char ch in name) x = (x ^ ch) * 16777619;
        return x;
    }

    private static uint Hash(uint seed, int salt, int c, int r)
    {
        uint x = seed ^ (uint)salt * 0x9E3779B1u ^ (uint)c * 0x85EBCA77u ^ (uint)r * 0xC2B2AE3Du;
        x ^= x >> 16; x *= 0x7FEB352Du;
        x ^= x >> 15; x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
