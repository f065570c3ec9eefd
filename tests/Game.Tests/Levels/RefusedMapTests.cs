using System.Text.Json.Nodes;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Levels;

[Collection("Game state")]
public sealed class RefusedMapTests
{
    [Fact]
    public void A_map_refused_after_its_gates_were_built_is_refused_cleanly_instead_of_linking_them()
    {
        var map = JsonNode.Parse(File.ReadAllText(Path.Combine(Assets.DefaultRoot, "Levels", SceneNames.TestMechanic + ".tmj")))!;
        var objects = map["layers"]!.AsArray().First(l => (string?)l!["type"] == "objectgroup")!["objects"]!.AsArray();
        // A gate whose pair is no gate: its link would fail, but only once every object is built.
        var gate = objects.First(o => (string?)o!["class"] == "Teleport")!;
        gate["properties"]!.AsArray().First(p => (string?)p!["name"] == "pair")!["value"] = 1;
        // Built after the gates: its bad value stops the map while the gates' links are still waiting.
        objects.Add(new JsonObject
        {
            ["id"] = 999, ["name"] = "", ["class"] = "Bug", ["x"] = 100, ["y"] = 100, ["point"] = true,
            ["properties"] = new JsonArray(new JsonObject { ["name"] = "enemyName", ["type"] = "string", ["value"] = "Moth" }),
        });
        var level = new LevelKit(SceneNames.TestMechanic, assetsRoot: LevelKit.AssetsWith((SceneNames.TestMechanic, map.ToJsonString())));
        var errors = level.Host.Engine.Log.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();
        var refused = Assert.Single(errors);
        Assert.Contains("object 999", refused);
        Assert.Contains("enemyName", refused);
        Assert.NotNull(level.Scene.FindAny("LevelError"));
    }
}
