/*
 * Builds small Tiled maps in memory, spoils each in one way, and checks that loading one shows an
 * error panel and logs the refusal instead of starting the level. Broken turns a fault into map
 * text, LevelKit.AssetsWith puts that text in an assets folder, and a LevelKit opened on the
 * folder loads it. Each test deletes its folder in a finally block, so a failed assertion leaves
 * nothing behind. A last test loads the unspoiled map, which ties the refusals to the faults and
 * not to the fixture.
 */
using System.Text.Json.Nodes;
using MeadowHop.Platform;
using static MeadowHop.Game.Tests.MapLoading.MapFixtures;

namespace MeadowHop.Game.Tests.MapLoading;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so these never overlap
/// the other "Game state" tests.
/// </summary>
[Collection("Game state")]
public class MapErrorTests
{
    /// <summary>
    /// A value with no case in Broken yields the intact map, and the theory then fails for want of
    /// a panel.
    /// </summary>
    public enum Fault { BadJson, UnknownClass, WrongPropertyType, BadValueForType, MissingTileset, TilesetOutsideAssets, BadTileId, NoHeroStart, WrongJsonKind, SavedAsXml, AboutNothing, BadJsonInside }

    /// <summary>
    /// Layer 0 is the ground and layer 1 the objects, where index 0 is the hero start (id 1) and
    /// index 1 the pit (id 2); added objects therefore take id 3.
    /// </summary>
    private static string Broken(Fault fault)
    {
        var start = Point(1, "HeroStart", 2, 3);
        var map = Map(Flat, start, Pit());
        switch (fault)
        {
            // The first 60 characters end right after the name "height", before its colon, so the
            // text stops midway. Reordering the leading keys in Map moves this cut.
            case Fault.BadJson: return Text(map)[..60];
            // The same place gets a stray brace where a colon must come, with the rest of the text
            // kept.
            case Fault.BadJsonInside: var whole = Text(map); return whole[..60] + "}" + whole[60..];
            case Fault.SavedAsXml: return "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<map version=\"1.8\" orientation=\"orthogonal\"/>\n";
            case Fault.UnknownClass: map["layers"]![1]!["objects"]!.AsArray().Add(Point(3, "Dragon", 6, 3)); break;
            // The declared type is wrong here; in the next case the type is right and the value
            // does not fit it.
            case Fault.WrongPropertyType: map["layers"]![1]!["objects"]![0]!["properties"] = Props(("facingLeft", "string", "yes")); break;
            case Fault.BadValueForType: map["layers"]![1]!["objects"]![0]!["properties"] = Props(("facingLeft", "bool", 3)); break;
            case Fault.MissingTileset: map["tilesets"]![0]!["source"] = "nothere.tsj"; break;
            case Fault.TilesetOutsideAssets: map["tilesets"]![0]!["source"] = "../../../../etc/passwd"; break;
            // Cell 33 of a map 10 wide is row 3, column 3 (3 * 10 + 3), the (3, 3) the message
            // must name.
            case Fault.BadTileId: map["layers"]![0]!["data"]![33] = 999; break;
            case Fault.NoHeroStart: map["layers"]![1]!["objects"]!.AsArray().RemoveAt(0); break;
            case Fault.WrongJsonKind: map["layers"]![1]!["objects"]!.AsArray().Add(5); break;
            case Fault.AboutNothing:
                var point = Point(3, "TutorialPoint", 6, 3);
                // An object property holds another object's id, and only 1, 2 and 3 exist here.
                point["properties"] = Props(("about", "object", 99));
                map["layers"]![1]!["objects"]!.AsArray().Add(point);
                break;
        }
        return Text(map);
    }

    /// <summary>
    /// Built anew on each call, because a JsonNode can have only one parent.
    /// </summary>
    private static JsonObject Pit() => new() { ["id"] = 2, ["name"] = "", ["type"] = "DeathLine", ["x"] = 112, ["y"] = 64, ["width"] = 32, ["height"] = 16 };

    private static JsonArray Props(params (string Name, string Type, JsonNode Value)[] props)
    {
        var list = new JsonArray();
        foreach (var (n, t, v) in props) list.Add(new JsonObject { ["name"] = n, ["type"] = t, ["value"] = v });
        return list;
    }

    [Theory]
    [InlineData(Fault.BadJson, new[] { "not valid JSON", "line 1", "before it is complete" })]
    [InlineData(Fault.UnknownClass, new[] { "object 3", "Dragon", "no such object class" })]
    [InlineData(Fault.WrongPropertyType, new[] { "object 1", "HeroStart", "\"facingLeft\" must be true or false" })]
    [InlineData(Fault.BadValueForType, new[] { "object 1", "\"facingLeft\" of type bool has the value 3" })]
    [InlineData(Fault.MissingTileset, new[] { "tileset \"nothere.tsj\"", "cannot be read" })]
    [InlineData(Fault.TilesetOutsideAssets, new[] { "leads outside the assets folder" })]
    [InlineData(Fault.BadTileId, new[] { "layer \"Ground\", cell (3, 3)", "tile id 999 is not in the tileset meadow" })]
    [InlineData(Fault.NoHeroStart, new[] { "no HeroStart object" })]
    [InlineData(Fault.WrongJsonKind, new[] { "not laid out as Tiled writes it" })]
    [InlineData(Fault.SavedAsXml, new[] { "saved as XML", "Save As", "JSON map files (*.tmj *.json)" })]
    [InlineData(Fault.AboutNothing, new[] { "object 3", "TutorialPoint", "\"about\" names object 99, which is not in the level" })]
    public void A_map_with_an_error_is_refused_with_a_message_naming_file_place_and_problem_and_the_game_goes_on(Fault fault, string[] expected)
    {
        var root = LevelKit.AssetsWith(("Broken", Broken(fault)));
        try
        {
            var k = new LevelKit("Broken", root);
            var panel = k.Scene.Find("LevelError");
            Assert.NotNull(panel);
            var message = panel.FindChild("Message")!.Get<UiText>()!.Text;
            Assert.StartsWith("Levels/Broken.tmj: ", message);
            foreach (var part in expected) Assert.Contains(part, message);
            Assert.Contains(k.Host.Engine.Log.Lines, l => l.StartsWith("error: Level refused: Levels/Broken.tmj", StringComparison.Ordinal));
            // Nothing of the map stays in play, and frames keep running.
            Assert.Null(k.Scene.Find("DeathLine"));
            Assert.Null(k.Scene.Find("HeroStart"));
            Assert.Null(k.Scene.Find("Terrain Ground"));
            k.Host.Frames(60);
            // No terrain was built, so a body that could fall would have dropped during those 60
            // frames.
            Assert.Equal(BodyKind.Static, k.Body.Kind);
            Assert.NotNull(k.Scene.Find("LevelError"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_map_broken_inside_is_not_called_cut_short()
    {
        var root = LevelKit.AssetsWith(("Broken", Broken(Fault.BadJsonInside)));
        try
        {
            var message = new LevelKit("Broken", root).Scene.Find("LevelError")!.FindChild("Message")!.Get<UiText>()!.Text;
            Assert.Contains("not valid JSON at line 1", message);
            Assert.DoesNotContain("before it is complete", message);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void A_sound_map_of_the_same_shape_loads()
    {
        var root = LevelKit.AssetsWith(("Sound", Text(Map(Flat, Point(1, "HeroStart", 2, 3), Pit()))));
        try
        {
            var k = new LevelKit("Sound", root);
            // Passes the log as the failure text, so a refusal shows its reason.
            Assert.True(k.Scene.Find("LevelError") == null, string.Join("\n", k.Host.Engine.Log.Lines));
            Assert.NotNull(k.Scene.Find("Terrain Ground"));
            k.Settle();
            Assert.True(k.Hero.isGrounded);
            // The start's tile row 3, counted from the top of 5 rows, is height 5 - 3 = 2, the top
            // of the ground.
            Assert.Equal(2f, k.Position.Y, 1);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
