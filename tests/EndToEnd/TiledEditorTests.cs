/*
 * Checks that the project files for Tiled and Prefabs.Vocabulary agree, by asking the editor
 * itself. The test builds a work folder with copies of the project files, a map holding one bare
 * object for each class, and a home folder whose settings name the project and whose extensions
 * hold the probe script. It then starts Tiled on the map, waits for the probe's JSON file, stops
 * the editor and compares names and defaults. The Tiled helper serves commands that end by
 * themselves, while the test watches for a file as the editor runs and so starts its own process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using MeadowHop.Game.Level;
using MeadowHop.Game.Scenes;

namespace MeadowHop.EndToEnd;

/// <summary>
/// The real Tiled (the Debian package, 1.8) opens the project shipped beside the maps: an object given nothing but
/// its type gets every property of that class with the default the map reader gives it.
/// </summary>
public class TiledEditorTests
{
    /// <summary>
    /// Looks for a file of that name in each PATH folder. An unset PATH gives false, and empty
    /// entries are passed over, as they would otherwise mean the current folder.
    /// </summary>
    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    // Tiled runs a script from its extensions folder when a map opens; it writes what Tiled resolved for each object.
    private const string Probe = """
        tiled.assetOpened.connect(function (asset) {
            var out = new TextFile(OUT + ".part", TextFile.WriteOnly);
            var objects = asset.layers[0].objects;
            var all = {};
            for (var i = 0; i < objects.length; i++) {
                var props = objects[i].resolvedProperties();
                for (var k in props) if (props[k] !== null && typeof props[k] === "object") props[k] = props[k].id;
                all[objects[i].type] = props;
            }
            out.write(JSON.stringify(all));
            out.commit();
            File.move(OUT + ".part", OUT);
        });
        """;

    /// <summary>Runs Tiled from the command line without a display, in a home folder of its own; its exit code and output.</summary>
    public static (int Code, string Output) Tiled(string work, params string[] args)
    {
        var start = new ProcessStartInfo("tiled") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        // A home inside the work folder keeps the user's own Tiled settings and extensions out of
        // the run. Creating a folder that exists does nothing, so calls with the same work folder
        // share it.
        start.Environment["HOME"] = Directory.CreateDirectory(Path.Combine(work, "tiled-home")).FullName;
        start.Environment["QT_QPA_PLATFORM"] = "offscreen";
        start.Environment["XDG_RUNTIME_DIR"] = Directory.CreateDirectory(Path.Combine(work, "tiled-run")).FullName;
        using var p = Process.Start(start)!;
        // Both streams are read while the process runs; if nobody emptied them, a full pipe would
        // block Tiled and the wait below would run out.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // After a minute the process is killed with its children, and -1 stands for the missing
        // exit code.
        if (!p.WaitForExit(60000)) { p.Kill(entireProcessTree: true); return (-1, "Tiled did not finish"); }
        return (p.ExitCode, output.Result + errors.Result);
    }

    [Fact]
    public void Tiled_opens_the_project_and_gives_each_object_type_the_properties_and_defaults_of_the_map_reader()
    {
        // Where Tiled is not installed the test ends here and counts as passed.
        if (!OnPath("tiled")) return;
        var work = Game.TempFolder();
        var home = Path.Combine(work, "home");
        var extensions = Directory.CreateDirectory(Path.Combine(home, ".config", "tiled", "extensions")).FullName;
        var result = Path.Combine(work, "resolved.json");
        // Serializing the path as JSON gives a quoted and escaped string that is also valid
        // script. It has to stand before the probe, which reads OUT.
        File.WriteAllText(Path.Combine(extensions, "probe.js"), "var OUT = " + JsonSerializer.Serialize(result) + ";\n" + Probe);
        // The copies lie next to the session file, which names the project by a relative path.
        foreach (var file in (string[])["meadow-hop.tiled-project", "objecttypes.xml"])
            File.Copy(Path.Combine(Game.AssetsFolder, "Levels", file), Path.Combine(work, file));
        // Tiled starts in the project of its last session, as it does for a level maker who opened the project once.
        File.WriteAllText(Path.Combine(work, "meadow.tiled-session"), """{ "project": "meadow-hop.tiled-project", "openFiles": [] }""");
        var config = Directory.CreateDirectory(Path.Combine(home, ".config", "mapeditor.org")).FullName;
        File.WriteAllText(Path.Combine(config, "tiled.conf"), "[Project]\nLastSession=" + Path.Combine(work, "meadow.tiled-session") + "\n");

        var objects = new JsonArray();
        int id = 1;
        // The objects carry a type and no properties, so what Tiled resolves for them can only
        // come from the project's classes.
        foreach (var c in Prefabs.Vocabulary)
            objects.Add(new JsonObject
            {
                ["id"] = id, ["name"] = "", ["type"] = c.Name, ["x"] = 16 * id, ["y"] = 32, ["width"] = 0, ["height"] = 0,
                ["rotation"] = 0, ["visible"] = true, ["point"] = true,
            });
        // The object layer has to stay the first one, because the probe reads layers[0].
        var map = new JsonObject
        {
            ["type"] = "map", ["version"] = "1.8", ["orientation"] = "orthogonal", ["renderorder"] = "right-down",
            ["width"] = 20, ["height"] = 4, ["tilewidth"] = 16, ["tileheight"] = 16, ["infinite"] = false,
            ["nextlayerid"] = 2, ["nextobjectid"] = id + Prefabs.Vocabulary.Length,
            ["layers"] = new JsonArray(new JsonObject
            {
                ["id"] = 1, ["name"] = "Objects", ["type"] = "objectgroup", ["visible"] = true, ["opacity"] = 1, ["x"] = 0, ["y"] = 0,
                ["draworder"] = "topdown", ["objects"] = objects,
            }),
            ["tilesets"] = new JsonArray(),
        };
        var mapPath = Path.Combine(work, "types.tmj");
        File.WriteAllText(mapPath, map.ToJsonString());

        var start = new ProcessStartInfo("tiled") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(mapPath);
        start.Environment["HOME"] = home;
        start.Environment["QT_QPA_PLATFORM"] = "offscreen";
        start.Environment["XDG_RUNTIME_DIR"] = Directory.CreateDirectory(Path.Combine(work, "run")).FullName;
        using var tiled = Process.Start(start)!;
        // The output is not needed, but it must still be drained, or a full pipe would stop the
        // editor before the probe has written.
        tiled.OutputDataReceived += (_, _) => { };
        tiled.ErrorDataReceived += (_, _) => { };
        tiled.BeginOutputReadLine();
        tiled.BeginErrorReadLine();
        try
        {
            // Ends when the result appears, when Tiled exits or after a minute. The probe writes
            // to a .part file and renames it, so a file found under this name is complete.
            var sw = Stopwatch.StartNew();
            while (!File.Exists(result) && !tiled.HasExited && sw.ElapsedMilliseconds < 60000) Thread.Sleep(50);
            Assert.True(File.Exists(result), "Tiled wrote nothing for the opened map");
        }
        finally
        {
            // The editor stays open after loading the map, so it is stopped here whether or not
            // the result came.
            if (!tiled.HasExited) tiled.Kill(entireProcessTree: true);
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(result));
        foreach (var c in Prefabs.Vocabulary)
        {
            var got = doc.RootElement.GetProperty(c.Name);
            // Both lists are sorted the same way, so order does not matter, but a missing or an
            // extra property fails.
            Assert.Equal(c.Properties.Select(p => p.Name).Order(StringComparer.Ordinal), got.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
            foreach (var p in c.Properties)
            {
                var v = got.GetProperty(p.Name);
                // Both sides are brought to the same text before comparing: a default of true
                // becomes "True" and then "true", matching the JSON true, and 0.5 becomes "0.5" on
                // either side whatever the machine's culture. Strings are compared without regard
                // to case.
                string expected = Convert.ToString(p.Default, CultureInfo.InvariantCulture)!.ToLowerInvariant();
                string actual = v.ValueKind switch
                {
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => v.GetDouble().ToString(CultureInfo.InvariantCulture),
                    _ => v.GetString()!.ToLowerInvariant(),
                };
                Assert.True(expected == actual, $"{c.Name}.{p.Name}: Tiled gives {actual}, the map reader {expected}");
            }
        }
    }
}
