namespace MeadowHop.Bench;

/// <summary>A folder that reads like the shipped assets, with one level's map replaced by a repeated one.</summary>
internal static class StressAssets
{
    /// <summary>Under <paramref name="work"/>, a folder whose map of <paramref name="level"/> is that map laid out <paramref name="copies"/> times.</summary>
    public static string Make(string work, string level, int copies)
    {
        var shipped = MeadowHop.Platform.Assets.DefaultRoot;
        var root = Path.Combine(work, $"x{copies}");
        var levels = Path.Combine(root, "Levels");
        Directory.CreateDirectory(levels);
        // Everything but the levels is the shipped files themselves.
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped))
            if (Path.GetFileName(entry) != "Levels") Link(entry, Path.Combine(root, Path.GetFileName(entry)));
        var map = level + ".tmj";
        foreach (var file in Directory.EnumerateFiles(Path.Combine(shipped, "Levels")))
            if (Path.GetFileName(file) != map) Link(file, Path.Combine(levels, Path.GetFileName(file)));
        var json = File.ReadAllText(Path.Combine(shipped, "Levels", map));
        File.WriteAllText(Path.Combine(levels, map), StressMap.Repeat(json, copies));
        return root;
    }

    private static void Link(string target, string at)
    {
        if (Directory.Exists(target)) Directory.CreateSymbolicLink(at, target);
        else File.CreateSymbolicLink(at, target);
    }
}
