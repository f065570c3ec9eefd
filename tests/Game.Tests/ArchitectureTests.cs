namespace MeadowHop.Game.Tests;

public class ArchitectureTests
{
    // The scene builders know the behaviours; a subsystem that used them back would tie the two together again.
    [Fact]
    public void No_game_subsystem_uses_the_scene_builders()
    {
        var game = Directory.GetParent(Content.ContentFiles.Assets)!.FullName;
        var offenders = new List<string>();
        foreach (var folder in Directory.GetDirectories(game))
        {
            var name = Path.GetFileName(folder);
            if (name is "Scenes" or "Assets" or "bin" or "obj") continue;
            foreach (var file in Directory.GetFiles(folder, "*.cs", SearchOption.AllDirectories))
                if (File.ReadLines(file).Any(l => l.Contains("MeadowHop.Game.Scenes", StringComparison.Ordinal)))
                    offenders.Add(Path.GetRelativePath(game, file));
        }
        Assert.Empty(offenders);
    }
}
