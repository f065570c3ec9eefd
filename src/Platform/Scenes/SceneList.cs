namespace MeadowHop.Platform;

/// <summary>
/// Builds a scene. It yields progress (0 to 1) between pieces of work, so a load spread over frames can show
/// it; a builder that yields nothing is built in one go.
/// </summary>
public delegate IEnumerable<float> SceneBuilder(Scene scene);

/// <summary>The game's scenes: the numbered list (index 0 first) and scenes loaded only by name.</summary>
public sealed class SceneList
{
    private readonly List<(string Name, SceneBuilder Build)> indexed = new();
    private readonly Dictionary<string, SceneBuilder> byName = new(StringComparer.Ordinal);

    public int Count => indexed.Count;

    /// <summary>Adds a scene at the next index.</summary>
    public SceneList Add(string name, SceneBuilder build)
    {
        if (byName.ContainsKey(name)) throw new ArgumentException($"Scene \"{name}\" is listed twice.");
        indexed.Add((name, build));
        byName[name] = build;
        return this;
    }

    /// <summary>Adds a scene reached only by name (outside the numbered run).</summary>
    public SceneList AddByName(string name, SceneBuilder build)
    {
        if (byName.ContainsKey(name)) throw new ArgumentException($"Scene \"{name}\" is listed twice.");
        byName[name] = build;
        return this;
    }

    public string NameOf(int index) => indexed[index].Name;

    /// <summary>The index of a scene, or -1 for one outside the numbered run.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < indexed.Count; i++) if (indexed[i].Name == name) return i;
        return -1;
    }

    public bool Contains(string name) => byName.ContainsKey(name);
    public bool Contains(int index) => index >= 0 && index < indexed.Count;

    internal SceneBuilder Builder(string name) => byName[name];
}

/// <summary>A scene being built over several frames. Progress climbs to 0.9 while building; activation finishes it.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(Scene scene, IEnumerator<float> steps)
    {
        Scene = scene;
        Steps = steps;
    }

    internal Scene Scene { get; }
    internal IEnumerator<float> Steps { get; }
    internal bool Built { get; set; }

    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }
    public string SceneName => Scene.Name;
}
