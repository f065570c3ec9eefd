/*
 * Turns the written steps of the tutorial into a playable map and plays it. Steps pulls the recipe
 * lines out of the document, Build carries them out one by one into map JSON, looking tile ids up
 * by name in meadow.tsj, and the test saves the result as first.tmj, loads it in a LevelKit and
 * lets LevelBot play it. Map, settings and best times share one temporary folder, so the last
 * checks read what the run itself left there.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using MeadowHop.Game.LevelMaking;
using MeadowHop.Game.Menus;
using MeadowHop.Game.Tests.Levels;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.LevelMaking;

/// <summary>
/// The "Your first level" tutorial of docs/levels.md: the map its steps make, built from the steps' own blocks as
/// written, is listed under its title and finished by the level pilot.
/// </summary>
[Collection("Game state")]
public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// Created with the test instance, which xUnit makes anew for each test and disposes
    /// afterwards, even when an assertion failed.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("meadow-tutorial-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Climbs from the folder of the test binaries to the nearest parent that holds docs/levels.md,
    /// so the depth of the build output does not matter. Above the root Parent is null, which ends
    /// the loop in the exception.
    /// </summary>
    private static string Docs()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "docs", "levels.md");
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        throw new FileNotFoundException("docs/levels.md");
    }

    /// <summary>The lines of the tutorial's recipe blocks, in order.</summary>
    private static List<string> Steps()
    {
        var text = Docs();
        int start = text.IndexOf("\n## Your first level", StringComparison.Ordinal);
        Assert.True(start >= 0, "docs/levels.md has no \"Your first level\"");
        // The search begins past the four characters that open this heading, or it would find the
        // same heading again. A "###" heading does not end the section, because a space must
        // follow the two hashes. With no later heading the result is -1 and the section runs to
        // the end of the text.
        int end = text.IndexOf("\n## ", start + 5, StringComparison.Ordinal);
        var lines = text[start..(end < 0 ? text.Length : end)].Split('\n');
        var steps = new List<string>();
        bool inBlock = false;
        foreach (var raw in lines)
        {
            // Trimming also drops the carriage return of a file with Windows line ends, which
            // would otherwise keep the fences from matching.
            var line = raw.Trim();
            if (line == "```recipe") inBlock = true;
            else if (line == "```") inBlock = false;
            else if (inBlock && line.Length > 0) steps.Add(line);
        }
        return steps;
    }

    /// <summary>The map the steps make, as Tiled writes it.</summary>
    private static JsonObject Build(List<string> steps)
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        // Maps each tile's "name" property to its id within the tileset. Every tile must have a
        // properties array, and if two tiles share a name the later one wins.
        foreach (var tile in JsonNode.Parse(File.ReadAllText(Path.Combine(Assets.DefaultRoot, "Levels", "meadow.tsj")))!["tiles"]!.AsArray())
            foreach (var p in tile!["properties"]!.AsArray())
                if ((string?)p!["name"] == "name") names[(string)p["value"]!] = (int)tile["id"]!;
        int width = 0, height = 0;
        int[] data = [];
        var objects = new JsonArray();
        var properties = new JsonArray();
        static int N(string s) => int.Parse(s, CultureInfo.InvariantCulture);
        foreach (var step in steps)
        {
            var w = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (w[0])
            {
                // Has to come before any tiles or erase step: until then there are no cells to
                // write to, and a second map step would start again with empty ones.
                case "map":
                    (width, height) = (N(w[1]), N(w[2]));
                    data = new int[width * height];
                    break;
                case "tiles" or "erase":
                    // The map's tileset starts at firstgid 1, so the tile with id 4 is written as
                    // 5, and 0 is left to mean an empty cell.
                    int gid = w[0] == "erase" ? 0 : 1 + names[w[5]];
                    // The words are x, y, width, height in tiles, with rows counted from the top.
                    // On a map 40 wide, "tiles 2 10 3 1" fills cells 402 to 404. The rectangle
                    // must stay inside the map, since an x past the width lands in the next row.
                    for (int y = N(w[2]); y < N(w[2]) + N(w[4]); y++)
                        for (int x = N(w[1]); x < N(w[1]) + N(w[3]); x++) data[y * width + x] = gid;
                    break;
                case "object":
                    var o = new JsonObject
                    {
                        ["id"] = objects.Count + 1, ["name"] = "", ["type"] = w[1], ["x"] = N(w[2]), ["y"] = N(w[3]),
                        ["width"] = w.Length > 4 ? N(w[4]) : 0, ["height"] = w.Length > 5 ? N(w[5]) : 0,
                        ["rotation"] = 0, ["visible"] = true,
                    };
                    // Four words, class and position only, make a point; a fifth and sixth give
                    // width and height, and a missing height stays 0.
                    if (w.Length <= 4) o["point"] = true;
                    objects.Add(o);
                    break;
                case "title":
                    // Cut from the whole step rather than from the split words, so that a title of
                    // several words stays in one piece.
                    properties.Add(new JsonObject { ["name"] = "title", ["type"] = "string", ["value"] = step["title ".Length..] });
                    break;
                // A kind of step unknown here fails the test, so the document cannot gain one that
                // goes unchecked.
                default: throw new InvalidDataException("a step the test cannot follow: " + step);
            }
        }
        return new JsonObject
        {
            ["type"] = "map", ["version"] = "1.8", ["tiledversion"] = "1.8.2", ["orientation"] = "orthogonal", ["renderorder"] = "right-down",
            ["width"] = width, ["height"] = height, ["tilewidth"] = 16, ["tileheight"] = 16, ["infinite"] = false,
            ["nextlayerid"] = 3, ["nextobjectid"] = objects.Count + 1, ["properties"] = properties,
            ["layers"] = new JsonArray(
                new JsonObject
                {
                    ["id"] = 1, ["name"] = "Ground", ["type"] = "tilelayer", ["width"] = width, ["height"] = height, ["x"] = 0, ["y"] = 0,
                    ["visible"] = true, ["opacity"] = 1, ["data"] = new JsonArray(data.Select(g => (JsonNode)g).ToArray()),
                },
                new JsonObject
                {
                    ["id"] = 2, ["name"] = "Objects", ["type"] = "objectgroup", ["x"] = 0, ["y"] = 0, ["visible"] = true, ["opacity"] = 1,
                    ["draworder"] = "topdown", ["objects"] = objects,
                }),
            ["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = "meadow.tsj" }),
        };
    }

    [Fact]
    public void The_tutorials_map_has_what_it_promises_is_listed_by_its_title_and_the_pilot_finishes_it()
    {
        var steps = Steps();
        var classes = steps.Where(s => s.StartsWith("object ", StringComparison.Ordinal)).Select(s => s.Split(' ')[1]).ToList();
        // Compares the whole list in order: an object added to, dropped from or moved within the
        // tutorial has to be changed here too.
        Assert.Equal(["HeroStart", "DeathLine", "CheckPoint", "Bug", "WinPoint"], classes);
        Assert.Contains(steps, s => s.StartsWith("erase ", StringComparison.Ordinal));
        var mapPath = Path.Combine(folder, "first.tmj");
        File.WriteAllText(mapPath, Build(steps).ToJsonString());

        var settings = new SettingsStore(new Log(), Path.Combine(folder, "settings"));
        var kit = new LevelKit(new CustomLevel(mapPath), settings);
        Assert.Null(kit.Scene.FindAny("LevelError"));
        var entries = LevelsFolder.List(kit.Engine, folder, path => MeadowHop.Game.Scenes.CustomLevelsMenu.Check(kit.Engine, path))!;
        // The title comes from the title step and not from the file name, and the settings folder
        // inside the same folder must not add a second entry.
        Assert.Equal("My first meadow", Assert.Single(entries).Title);

        kit.Settle();
        var win = kit.Scene.FindComponent<WinLevel>()!;
        var bot = new LevelBot(kit);
        Assert.True(bot.Play(win, 120f), bot.Trace);

        // The time is kept as the player's own maps keep it: beside them, never in the settings.
        var clock = kit.Scene.FindComponent<LevelClock>()!;
        // The bot returns as soon as the win point is reached, when the clock may still be
        // running, so its time is compared only once it has stopped.
        Assert.True(kit.Host.RunUntil(() => clock.Stopped, 600));
        // Opened anew from its path, so the time has to have reached the disk, kept under the
        // map's path.
        var best = new BestTimesFile(Path.Combine(folder, "settings", LevelsFolder.Name, BestTimesFile.FileName), new Log()).Best(mapPath);
        Assert.Equal(clock.elapsed, best);
        // The settings file may not have been written yet, which counts as holding no best time.
        // After Flush the store itself is asked as well.
        Assert.DoesNotContain(LevelClock.BestKey(kit.Scene.Name), File.Exists(settings.FilePath!) ? File.ReadAllText(settings.FilePath!) : "");
        settings.Flush();
        Assert.False(settings.HasKey(LevelClock.BestKey(kit.Scene.Name)));
    }
}
