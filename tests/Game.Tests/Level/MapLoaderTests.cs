/*
 * Follows a Tiled map on its way to solid ground: reading it into tile layers and objects, merging
 * tile shapes into outlines, building colliders from those, and probing the result in a running
 * level. The reading and outline tests need only assets and a map, mostly one built in memory and
 * passed through Read. The last two start a headless engine and step or query its physics, so they
 * cover what outlines alone cannot show: seams that catch a body and ground that is hollow inside.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Level;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;
using static MeadowHop.Game.Tests.MapLoading.MapFixtures;

namespace MeadowHop.Game.Tests.MapLoading;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not run beside
/// others of the same collection.
/// </summary>
[Collection("Game state")]
public class MapLoaderTests
{
    private static readonly Assets Shipped = new(Assets.DefaultRoot);

    /// <summary>
    /// The path is only a label for text built in memory; it comes back as the File of the objects
    /// read from it.
    /// </summary>
    private static MapData Read(JsonObject map) => MapReader.Parse(Shipped, "Levels/Fixture.tmj", Text(map));

    [Fact]
    public void The_test_level_reads_with_its_layers_objects_and_a_seamless_terrain()
    {
        var map = MapReader.Read(Shipped, "Levels/TestMechanic.tmj");
        // The layout of 90 x 22 tiles with 17 columns of ground run on at each end, sky above and a deep floor below, darkening into the deep.
        Assert.Equal((124, 43), (map.Width, map.Height));
        Assert.Equal(["Decoration", "Ground", "Deep"], map.TileLayers.Select(l => l.Name));
        Assert.True(map.TileLayers.Single(l => l.Name == "Ground").Collides);
        Assert.False(map.TileLayers.Single(l => l.Name == "Decoration").Collides);
        var start = map.Objects.Single(o => o.Class == "HeroStart");
        // The 17 columns added on the left count in the coordinates: x = 22.5 here is 5.5 in the
        // layout before it was extended.
        Assert.Equal(new Vector2(22.5f, 18f), start.Point);
        Assert.Contains(map.Objects, o => o.Class == "DeathLine");
    }

    [Fact]
    public void Objects_come_in_world_units_with_y_up_and_typed_properties()
    {
        var rect = new JsonObject
        {
            ["id"] = 7, ["name"] = "pit", ["type"] = "DeathLine", ["x"] = 32, ["y"] = 48, ["width"] = 48, ["height"] = 16,
            ["properties"] = new JsonArray(
                new JsonObject { ["name"] = "speed", ["type"] = "float", ["value"] = 2.5 },
                new JsonObject { ["name"] = "count", ["type"] = "int", ["value"] = 3 },
                new JsonObject { ["name"] = "right", ["type"] = "bool", ["value"] = false },
                new JsonObject { ["name"] = "look", ["type"] = "string", ["value"] = "Beetle" },
                new JsonObject { ["name"] = "pair", ["type"] = "object", ["value"] = 9 }),
        };
        var map = Read(Map(Flat, rect));
        var o = map.Objects.Single();
        // The map is 5 tiles high: Tiled's y of 48 px (3 tiles down) is 2 units up.
        Assert.Equal(new Vector2(2f, 2f), o.TopLeft);
        // Sixteen pixels make one unit, so 48 x 16 px is 3 x 1. The foot is the middle of the
        // bottom edge: x = 2 + 3 / 2 = 3.5, y = 2 - 1 = 1.
        Assert.Equal(new Vector2(3f, 1f), o.Size);
        Assert.Equal(new Vector2(3.5f, 1f), o.Foot);
        // Each fallback differs from the stored value, so a property that was lost or read with
        // the wrong type cannot pass by accident.
        Assert.Equal(2.5f, o.Float("speed", 0f));
        Assert.Equal(3, o.Int("count", 0));
        Assert.False(o.Bool("right", true));
        Assert.Equal("Beetle", o.String("look", ""));
        Assert.Equal(9, o.ObjectRef("pair"));
        Assert.Equal("Levels/Fixture.tmj", o.File);
    }

    [Fact]
    public void A_flat_run_of_tiles_becomes_one_outline_of_four_corners()
    {
        var map = Read(Map(Flat));
        var layer = map.TileLayers[0];
        var outlines = MapTerrain.Outlines(layer.Tiles, layer.Width, layer.Height, id => map.Tileset.Shapes[id]);
        var loop = Assert.Single(outlines);
        // Points along a straight edge must be dropped, or ten tiles in a row would leave more
        // than four. The corners are looked up without regard to order, so the loop may start
        // anywhere.
        Assert.Equal(4, loop.Length);
        Assert.Contains(new Vector2(0f, 2f), loop);
        Assert.Contains(new Vector2(10f, 2f), loop);
        Assert.Contains(new Vector2(10f, 0f), loop);
    }

    [Theory]
    // A 1:1 rise against a taller block: floor, slope, the block's side and top make one outline.
    [InlineData(new[] { "...#", "../#", "####" }, 1, 7)]
    // A 1:2 rise over two tiles joins the floor and the next tile without a seam.
    [InlineData(new[] { "....", "..ab", "####" }, 1, 5)]
    // Two blocks that touch only at a corner stay two outlines.
    [InlineData(new[] { "#.", ".#" }, 2, 8)]
    // A thin top strip beside a block joins its outline.
    [InlineData(new[] { "#==", "#.." }, 1, 6)]
    public void Slopes_and_strips_merge_into_outlines(string[] rows, int loops, int corners)
    {
        var map = Read(Map(rows));
        var layer = map.TileLayers[0];
        var outlines = MapTerrain.Outlines(layer.Tiles, layer.Width, layer.Height, id => map.Tileset.Shapes[id]);
        // Corners are summed over the loops. For the 1:2 rise they are (0,0), (4,0), (4,2), (2,1)
        // and (0,1), which makes 5; a seam left between the two slope tiles would add more.
        Assert.Equal(loops, outlines.Count);
        Assert.Equal(corners, outlines.Sum(o => o.Length));
    }

    [Fact]
    public void A_box_pushed_by_velocity_slides_over_the_merged_ground_without_catching_on_seams()
    {
        var host = new HeadlessHost();
        MeadowHopGame.Configure(host.Engine);
        SceneObject box = null!;
        var map = Read(Map(["........................................", "########################################"]));
        host.Engine.StartWith("Slide", s =>
        {
            var frame = new LevelFrame(s, "Fixture") { World = s.Create("World") };
            // The two lists are there for the builder to fill; this test reads neither.
            MapBuilder.Build(frame, map, new List<SceneObject>(), new List<float>());
            box = s.Create("box", null, 1f, 1.6f);
            box.Layer = Layers.Hero;
            // Without rotation the box cannot tip over, and without friction the floor does not
            // brake it, so a stop can only come from an edge in the ground.
            box.Add(new RigidBody { FixedRotation = true });
            box.Add(new BoxCollider { Size = new Vector2(0.9f, 0.9f), Friction = 0f });
        });
        var body = box.Get<RigidBody>()!;
        host.Frames(30);
        // The push is renewed each frame while the vertical speed is kept, so gravity still holds
        // the box down. The frame limit ends the loop if the box is stuck, and the check after it
        // then reports where.
        for (int i = 0; i < 600 && box.Position.X < 35f; i++)
        {
            body.Velocity = new Vector2(5f, body.Velocity.Y);
            host.Frame();
        }
        Assert.True(box.Position.X >= 35f, $"the box caught at x = {box.Position.X}");
    }

    [Fact]
    public void Probes_deep_inside_the_ground_find_it_and_probes_in_the_air_do_not()
    {
        var k = new LevelKit();
        var physics = k.Scene.Physics;
        // The test level's floor is eighteen tiles deep at x = 25; its top is at y = 18; its pit is open down to y = 10.
        Assert.NotNull(physics.OverlapCircle(new Vector2(25f, 1.5f), 0.05f, Layers.GroundMask));
        Assert.NotNull(physics.OverlapCircle(new Vector2(25f, 15.5f), 0.05f, Layers.GroundMask));
        // The circle reaches up to 17.995, just under the surface at 18, while the next one starts
        // at 18.05, just above it. Together they pin the surface within a few hundredths.
        Assert.NotNull(physics.OverlapCircle(new Vector2(25f, 17.99f), 0.005f, Layers.GroundMask));
        Assert.Null(physics.OverlapCircle(new Vector2(25f, 18.1f), 0.05f, Layers.GroundMask));
        Assert.Null(physics.OverlapCircle(new Vector2(56f, 15.5f), 0.05f, Layers.GroundMask));
        Assert.Null(physics.OverlapCircle(new Vector2(56f, 10.5f), 0.05f, Layers.GroundMask));
        Assert.NotNull(physics.OverlapCircle(new Vector2(56f, 9.5f), 0.05f, Layers.GroundMask));
        var ground = physics.OverlapCircle(new Vector2(25f, 15.5f), 0.05f, Layers.GroundMask)!;
        Assert.Equal("Ground", ground.Tag);
    }
}
