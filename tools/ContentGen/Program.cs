/*
 * Builds the art and then the audio, handing output folders to the generator classes and printing
 * timings and levels. The generators report back through the static lists Sheets, Pictures and
 * Sounds, so a step that reads a list must come after the step that fills it. PaletteFile is the
 * small companion that writes the colour table as JSON.
 */
using System.Diagnostics;

namespace MeadowHop.ContentGen;

// Regenerates every picture, font, sound and track of the game: dotnet run --project tools/ContentGen
public static class Program
{
    /// <summary>
    /// These lists keep the order in which results were saved. Sheet.Save, SavePicture and Sfx.Save
    /// append to them.
    /// </summary>
    public static readonly List<Sheet> Sheets = new();
    public static readonly List<(string Name, Canvas Pic)> Pictures = new();
    public static readonly List<(string Name, Buffer Buf)> Sounds = new();
    public static string Root = "";

    public static int Main(string[] args)
    {
        var sw = Stopwatch.StartNew();
        Root = FindRoot();
        string assets = Path.Combine(Root, "src", "Game", "Assets");
        string art = Path.Combine(assets, "Art");
        // No flag builds both halves. Each flag works by switching off the other half, so passing
        // both leaves only the final timing line.
        bool onlyArt = args.Contains("--art"), onlyAudio = args.Contains("--audio");
        if (!onlyAudio)
        {
            PaletteFile.Write(art);
            Font.Build(Path.Combine(assets, "Fonts"));
            Hero.Build(art);
            Enemies.Build(art);
            Objects.Build(art);
            Ui.Build(art);
            Backgrounds.Build(art);
            Story.Build(art);
            Directory.CreateDirectory(Path.Combine(Root, "tools", "ContentGen", "preview"));
            Tiles.Build(art, Path.Combine(assets, "Levels"));
            var demo = Tiles.Demo(); var big = new Canvas(demo.W * 2, demo.H * 2); big.BlitScaled(demo, 0, 0, 2);
            big.Save(Path.Combine(Root, "tools", "ContentGen", "preview", "_tiles_demo.png"));
            // First throws if no picture named "tiles" is registered yet, so this must stay after
            // Tiles.Build.
            var ts = Pictures.First(p => p.Name == "tiles").Pic; var tb = new Canvas(ts.W * 4, ts.H * 4, P.Sky); tb.BlitScaled(ts, 0, 0, 4);
            tb.Save(Path.Combine(Root, "tools", "ContentGen", "preview", "_tiles.png"));
            Console.WriteLine($"art done in {sw.Elapsed.TotalSeconds:F1}s");
            Preview.Pictures(Path.Combine(Root, "tools", "ContentGen", "preview"));
            Preview.Write(Path.Combine(Root, "tools", "ContentGen", "preview"));
        }
        if (!onlyArt)
        {
            Sfx.Build(Path.Combine(assets, "Sounds"));
            Music.Build(Path.Combine(assets, "Music"));
            foreach (var (n, b) in Sounds)
            {
                // Levels are relative to a full scale of 1.0: a peak of 0.5 prints as -6.0 dBFS.
                double peak = b.S.Max(x => Math.Abs(x)), rms = Math.Sqrt(b.S.Average(x => (double)x * x));
                Console.WriteLine($"{n,-24} {b.S.Length / (double)b.Rate,6:F2}s peak {20 * Math.Log10(peak),6:F1} dBFS rms {20 * Math.Log10(rms),6:F1} dBFS");
            }
        }
        Console.WriteLine($"all done in {sw.Elapsed.TotalSeconds:F1}s");
        return 0;
    }

    static string FindRoot()
    {
        var d = new DirectoryInfo(Directory.GetCurrentDirectory());
        // Climbs from the working directory and stops at the nearest folder holding
        // tools/ContentGen, so the tool can start from any subfolder.
        for (var x = d; x != null; x = x.Parent)
            if (Directory.Exists(Path.Combine(x.FullName, "tools", "ContentGen"))) return x.FullName;
        throw new InvalidOperationException("run from inside the repository");
    }

    // Saves a standalone picture and remembers it for the preview.
    public static void SavePicture(string path, Canvas pic)
    {
        pic.Save(path);
        // The file name without its extension becomes the lookup key.
        Pictures.Add((Path.GetFileNameWithoutExtension(path), pic));
    }
}

public static class PaletteFile
{
    public static void Write(string dir)
    {
        Directory.CreateDirectory(dir);
        // The x6 format pads to six lowercase digits, so 0xff10 becomes "#00ff10".
        var lines = P.Colours.Select(c => $"    \"{c.Name}\": \"#{c.Rgb:x6}\"");
        File.WriteAllText(Path.Combine(dir, "palette.json"), "{\n  \"colors\": {\n" + string.Join(",\n", lines) + "\n  }\n}\n");
    }
}
