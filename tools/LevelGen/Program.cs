/*
 * Converts the chosen text layouts into map files, one after another. Main finds the repository
 * root, then passes each layout through Layout.Parse, Surround.Apply and Tmj.Write before saving
 * the result. The exit code is 1 if nothing matched or a layout failed, otherwise 0.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace MeadowHop.LevelGen;

// Turns the ASCII level layouts in tools/LevelGen/Levels/*.txt into Tiled maps under src/Game/Assets/Levels/.
//   dotnet run --project tools/LevelGen            # every layout
//   dotnet run --project tools/LevelGen -- Level1-1
// The layout format is described in tools/LevelGen/README.md.
public static class Program
{
    public static int Main(string[] args)
    {
        string root = FindRoot();
        string layouts = Path.Combine(root, "tools", "LevelGen", "Levels");
        string output = Path.Combine(root, "src", "Game", "Assets", "Levels");
        var files = Directory.GetFiles(layouts, "*.txt").Order(StringComparer.Ordinal)
            .Where(f => args.Length == 0 || args.Contains(Path.GetFileNameWithoutExtension(f)))
            .ToList();
        if (files.Count == 0) { Console.Error.WriteLine("no layout matches"); return 1; }
        int failed = 0;
        foreach (var file in files)
        {
            try
            {
                // Surround returns a new, larger layout, so the size printed below is that of the
                // finished map, not of the text.
                var layout = Surround.Apply(Layout.Parse(file));
                var json = Tmj.Write(layout);
                string target = Path.Combine(output, layout.Name + ".tmj");
                // Reached only once the whole JSON exists, so a layout that fails leaves its
                // earlier map file untouched.
                File.WriteAllText(target, json);
                Console.WriteLine($"{Path.GetFileName(file)} -> {Path.GetRelativePath(root, target)} ({layout.Width}x{layout.Height}, {layout.ObjectCount} objects)");
            }
            catch (LayoutException e)
            {
                Console.Error.WriteLine(e.Message);
                failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }

    internal static string FindRoot()
    {
        // The search climbs from the folder of the running program, not from the current
        // directory.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "MeadowHop.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("run from inside the repository");
    }
}
