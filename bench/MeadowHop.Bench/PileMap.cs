using System.Text.Json.Nodes;

namespace MeadowHop.Bench;

/// <summary>A map with the first bug of another copied onto its own spot: a level maker's paste gone wrong, for the bench and the tests.</summary>
internal static class PileMap
{
    /// <summary>The map in <paramref name="json"/> with <paramref name="copies"/> more of its first bug where that bug stands.</summary>
    public static string Pile(string json, int copies)
    {
        var map = JsonNode.Parse(json)!;
        int next = (int)map["nextobjectid"]!;
        var objects = map["layers"]!.AsArray().First(l => (string?)l!["type"] == "objectgroup")!["objects"]!.AsArray();
        var bug = objects.First(o => (string?)o!["type"] == "Bug")!;
        for (int i = 0; i < copies; i++)
        {
            var copy = bug.DeepClone();
            copy["id"] = next++;
            objects.Add(copy);
        }
        map["nextobjectid"] = next;
        return map.ToJsonString();
    }

    /// <summary>The shipped test level piled so, written with its tileset into <paramref name="dir"/>; returns the map's path.</summary>
    public static string Write(string levels, string dir, int copies)
    {
        var path = Path.Combine(dir, "pile.tmj");
        File.WriteAllText(path, Pile(File.ReadAllText(Path.Combine(levels, "TestMechanic.tmj")), copies));
        File.Copy(Path.Combine(levels, "meadow.tsj"), Path.Combine(dir, "meadow.tsj"), overwrite: true);
        return path;
    }
}
