using MeadowHop.Game.Level;

namespace MeadowHop.Game.Scenes;

/// <summary>Turns a map object into scene objects.</summary>
internal delegate SceneObject? PrefabBuilder(LevelFrame frame, MapObject obj);

/// <summary>The vocabulary of map object classes a level maker can place, each subsystem adding its own.</summary>
internal static partial class Prefabs
{
    private static readonly Dictionary<string, PrefabBuilder> builders = CreateAll();

    private static Dictionary<string, PrefabBuilder> CreateAll()
    {
        var r = new Dictionary<string, PrefabBuilder>(StringComparer.Ordinal);
        RegisterHero(r);
        RegisterEnemies(r);
        RegisterLevelObjects(r);
        RegisterFlow(r);
        return r;
    }

    static partial void RegisterHero(Dictionary<string, PrefabBuilder> r);
    static partial void RegisterEnemies(Dictionary<string, PrefabBuilder> r);
    static partial void RegisterLevelObjects(Dictionary<string, PrefabBuilder> r);
    static partial void RegisterFlow(Dictionary<string, PrefabBuilder> r);

    public static IReadOnlyCollection<string> Classes => builders.Keys;

    /// <summary>
    /// Every class a map may use with its properties: the hero's start, then each enemy kind's, then the level
    /// objects' and the flow's, in the order the Tiled files beside the maps list them.
    /// </summary>
    public static readonly MapClass[] Vocabulary =
        [MapVocabulary.Classes[0], .. EnemyKinds.All.Select(k => k.Map), .. MapVocabulary.Classes.Skip(1)];

    public static bool Knows(string cls) => builders.ContainsKey(cls);

    /// <summary>Builds the object; an unknown class or a bad property is a problem naming the object.</summary>
    public static SceneObject? Build(LevelFrame frame, MapObject obj)
    {
        if (!builders.TryGetValue(obj.Class, out var b)) throw obj.Problem("no such object class");
        var built = b(frame, obj);
        if (built != null) frame.Register(obj.Id, built);
        return built;
    }
}
