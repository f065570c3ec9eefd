using System.Text.Json.Nodes;
using MeadowHop.Game.Level;
using MeadowHop.Platform;
using nkast.Aether.Physics2D.Dynamics;
using static MeadowHop.Game.Tests.MapLoading.MapFixtures;

namespace MeadowHop.Game.Tests.Reliability;

/// <summary>A level maker's pile of enemies on one spot: the level plays with bounded physics work and the map names the pile.</summary>
[Collection("Game state")]
public class StackedObjectsTests
{
    private static readonly string[] Field =
    [
        "#..........................................................#",
        "#..........................................................#",
        "#..........................................................#",
        "############################################################",
        "############################################################",
    ];

    private static string Pile(int bugs, int spots)
    {
        var objects = new List<JsonObject> { Point(1, "HeroStart", 2, 3) };
        for (int i = 0; i < bugs; i++) objects.Add(Point(2 + i, "Bug", 30 + 20 * (i % spots), 3));
        return Text(Map(Field, objects.ToArray()));
    }

    // A bug has four colliders (its body, two wall sensors, the damage zone); each takes a few pieces of ground
    // besides the moving colliders it pairs with. Without a bound a bug of a pile of 250 is in about 1500.
    private const int BoundPerBug = 100;

    [Theory]
    [InlineData(250, 60)]
    [InlineData(2000, 20)]
    public void A_pile_of_bugs_on_one_spot_plays_with_contacts_per_bug_that_do_not_grow_with_the_pile(int bugs, int frames)
    {
        var root = LevelKit.AssetsWith(("Pile", Pile(bugs, 1)));
        try
        {
            var k = new LevelKit("Pile", root);
            var log = k.Host.Engine.Log.Lines;
            Assert.True(k.Scene.Find("LevelError") == null, string.Join("\n", log));
            var named = log.Where(l => l.Contains("Levels/Pile.tmj", StringComparison.Ordinal)).ToList();
            Assert.True(named.Count == 1, string.Join("\n", log));
            Assert.Contains($"{bugs} objects stand on one spot", named[0]);
            Assert.Contains($"{bugs} Bug", named[0]);
            Assert.Contains("objects 2, 3, 4", named[0]);

            var world = k.Scene.Physics.AetherWorld;
            int most = 0;
            for (int f = 0; f < frames; f++)
            {
                k.Host.Frame();
                most = Math.Max(most, MostContactsOfAMovingBody(world));
            }
            Assert.True(most <= BoundPerBug, $"a bug of the pile of {bugs} is in {most} contacts (at most {BoundPerBug} expected)");
            // The pile still walks: its bugs part to both sides as they do when two meet.
            var xs = k.Scene.Objects.Where(o => o.Name == "Bug").Select(o => o.Position.X).ToList();
            Assert.Equal(bugs, xs.Count);
            Assert.Contains(xs, x => x < 30f);
            Assert.Contains(xs, x => x > 30f);
            Assert.Equal(0, k.Host.Engine.Log.ErrorCount);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void Bugs_a_few_to_a_tile_and_the_shipped_levels_are_not_named_as_piles()
    {
        var root = LevelKit.AssetsWith(("Few", Pile(3 * MapReader.StackWarning / 2, 2)));
        try
        {
            var assets = new Assets(root);
            Assert.Empty(MapReader.Read(assets, "Levels/Few.tmj").Warnings);
            foreach (var level in Directory.GetFiles(Path.Combine(root, "Levels"), "*.tmj"))
                Assert.Empty(MapReader.Read(assets, "Levels/" + Path.GetFileName(level)).Warnings);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    private static int MostContactsOfAMovingBody(World world)
    {
        var counts = new Dictionary<Body, int>();
        foreach (var c in world.ContactList)
            foreach (var b in new[] { c.FixtureA.Body, c.FixtureB.Body })
                if (b.BodyType != BodyType.Static) counts[b] = counts.GetValueOrDefault(b) + 1;
        return counts.Count == 0 ? 0 : counts.Values.Max();
    }
}
