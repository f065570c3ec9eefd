/*
 * Steps clouds and grass tufts through frames of a headless scene and checks where they end up,
 * how fast they go and which sprite they show. Objects are made in the callback given to
 * ObjectsKit, which runs inside its constructor, so the locals it fills can be read as soon as the
 * kit exists. From there kit.Host moves time on, and the tests compare positions before and after.
 * The last test goes through Prefabs.Build instead, to check that map properties reach the
 * behaviours.
 */
using System.Numerics;
using MeadowHop.Game.Level;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Level;

[Collection("Game state")]
public class SceneryTests
{
    /// <summary>
    /// Named look0 to look5, so the test of random looks can tell the sprites apart.
    /// </summary>
    private static readonly Sprite[] Looks = Enumerable.Range(0, 6)
        .Select(i => new Sprite("look" + i, null!, 0, 0, 1, 1, new Vector2(0.5f, 0.5f), 16f)).ToArray();

    /// <summary>
    /// The returned list keeps the order of the placements, so clouds[0] is the first one asked
    /// for.
    /// </summary>
    private static (ObjectsKit kit, List<SceneObject> clouds) Clouds(params (float startX, float endX, Vector3 at)[] placements)
    {
        var list = new List<SceneObject>();
        var kit = new ObjectsKit(f =>
        {
            foreach (var (s, e, at) in placements)
            {
                var o = f.Scene.Create("Cloud", null, at.X, at.Y, at.Z);
                o.Add(new SpriteRenderer());
                // The speed of 5 lies far outside the 0.001 to 0.008 that clouds draw for
                // themselves, so a cloud that kept it would be noticed.
                o.Add(new CloudMoving { cloudSprite = Looks, startX = s, endX = e, cloudSpeed = 5f });
                list.Add(o);
            }
        });
        return (kit, list);
    }

    [Theory]
    // startX, endX, placed at x, x after the first step (NaN: moved by its speed)
    [InlineData(0f, 10f, -5f, 10f)]   // left of the range: to its right end
    [InlineData(0f, 10f, 15f, 0f)]    // right of the range: to its left end
    [InlineData(10f, 0f, 15f, 0f)]
    [InlineData(10f, 0f, -5f, 10f)]
    [InlineData(3f, 3f, 3f, 3f)]      // equal ends: held there
    [InlineData(0f, 10f, 5f, float.NaN)]
    public void A_cloud_outside_its_range_is_brought_into_it_on_the_first_step(float startX, float endX, float x, float expected)
    {
        // Starting at z 2 tells the two outcomes apart: a drifting cloud keeps its z, a wrapped
        // one lands on 0.
        var (kit, clouds) = Clouds((startX, endX, new Vector3(x, 4f, 2f)));
        kit.Host.Frame();
        var c = clouds[0];
        if (float.IsNaN(expected))
        {
            // The speed is drawn at random, so it is read back after the frame. With a draw of
            // 0.003 the cloud placed at 5 must stand at 5.003.
            float speed = c.Get<CloudMoving>()!.cloudSpeed;
            Assert.Equal(x + speed, c.Position.X, 5);
            Assert.Equal(2f, c.Position.Z);
        }
        else
        {
            Assert.Equal(expected, c.Position.X);
            Assert.Equal(0f, c.Position.Z); // a wrap puts the cloud at z 0
        }
        Assert.Equal(4f, c.Position.Y);
        kit.Host.Frames(20);
        // Min and Max put the ends in order for the rows that run from 10 down to 0. With both
        // ends at 3 the range is that single value.
        Assert.InRange(c.Position.X, MathF.Min(startX, endX), MathF.Max(startX, endX));
    }

    [Theory]
    [InlineData(0f, 2f, 1)]
    [InlineData(2f, 0f, -1)]
    public void A_cloud_drifts_from_start_towards_end_and_wraps_round(float startX, float endX, int direction)
    {
        // Starting at 1, midway between the ends in both rows, keeps the first frame free of a
        // wrap.
        var (kit, clouds) = Clouds((startX, endX, new Vector3(1f, 0f, 0f)));
        kit.Host.Frame();
        var c = clouds[0];
        var cloud = c.Get<CloudMoving>()!;
        Assert.Equal(direction, cloud.Direction);
        float last = c.Position.X;
        int wraps = 0;
        for (int i = 0; i < 2000; i++)
        {
            kit.Host.Frame();
            float d = c.Position.X - last;
            // A step against the drift can only be a wrap: drifting right, going from about 2 back
            // to 0 gives d near -2. Any other step must be exactly one speed long, to four places.
            if (MathF.Sign(d) == -direction) wraps++;
            else Assert.Equal(cloud.cloudSpeed * direction, d, 4);
            last = c.Position.X;
            Assert.InRange(last, 0f, 2f);
        }
        Assert.True(wraps >= 2);
    }

    [Fact]
    public void Every_cloud_draws_its_own_speed_and_look_and_ignores_the_speed_it_was_given()
    {
        // Twelve clouds at x 10 to 21, well inside 0 to 100, so none of them wraps.
        var (kit, clouds) = Clouds(Enumerable.Range(0, 12).Select(i => (0f, 100f, new Vector3(10f + i, 0f, 0f))).ToArray());
        kit.Host.Frame();
        var speeds = clouds.Select(c => c.Get<CloudMoving>()!.cloudSpeed).ToList();
        Assert.All(speeds, s => Assert.InRange(s, 0.001f, 0.008f));
        // Random draws may repeat, so more than half of the twelve speeds must differ, and at
        // least three of the six looks must turn up.
        Assert.True(speeds.Distinct().Count() > 6);
        var looks = clouds.Select(c => c.Get<SpriteRenderer>()!.Sprite).ToList();
        Assert.All(looks, l => Assert.Contains(l, Looks));
        Assert.True(looks.Distinct().Count() >= 3);
    }

    [Fact]
    public void Under_time_scale_0_clouds_and_grass_stand_still()
    {
        SceneObject cloud = null!, grass = null!;
        var kit = new ObjectsKit(f =>
        {
            cloud = f.Scene.Create("Cloud", null, 5f, 0f);
            // Neither sprites nor a renderer are given: the cloud has to move without them.
            cloud.Add(new CloudMoving { startX = 0f, endX = 10f });
            grass = f.Scene.Create("Grass", null, 3f, 0f);
            grass.Add(new GrassMoving());
        });
        kit.Host.Frames(3);
        kit.Host.Engine.Time.TimeScale = 0f;
        // Taken after time has stopped and before the next frame, so the comparison below can be
        // exact.
        var (cx, gx) = (cloud.Position.X, grass.Position.X);
        kit.Host.Frames(50);
        Assert.Equal(cx, cloud.Position.X);
        Assert.Equal(gx, grass.Position.X);
        kit.Host.Engine.Time.TimeScale = 1f;
        kit.Host.Frames(2);
        Assert.NotEqual(cx, cloud.Position.X);
        Assert.NotEqual(gx, grass.Position.X);
    }

    [Theory]
    [InlineData(0.001f, 0.05f)]
    [InlineData(-0.001f, 0.05f)]  // sways to the left first
    [InlineData(0.004f, 0.1f)]
    public void A_tuft_sways_about_its_start_within_its_bound(float speed, float distance)
    {
        SceneObject o = null!;
        var kit = new ObjectsKit(f =>
        {
            o = f.Scene.Create("Grass", null, 7f, 1f);
            o.Add(new GrassMoving { speedMoving = speed, distanse = distance });
        });
        kit.Host.Frame();
        Assert.Equal(7f, o.Get<GrassMoving>()!.XStartPosition);
        // The first frame already takes a step, and the sign of the speed gives its side: 7 -
        // 0.001 is 6.999.
        Assert.Equal(7f + speed, o.Position.X, 5);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 1000; i++)
        {
            kit.Host.Frame();
            min = MathF.Min(min, o.Position.X);
            max = MathF.Max(max, o.Position.X);
        }
        // A tuft turns once it has reached its distance, so it may overshoot by one step, and 1e-4
        // allows for rounding. For 0.001 and 0.05 the bound is 0.0511, and the rightmost point
        // must lie between 7.05 and 7.0511.
        float bound = distance + MathF.Abs(speed) + 1e-4f;
        Assert.InRange(max, 7f + distance, 7f + bound);
        Assert.InRange(min, 7f - bound, 7f - distance);
        Assert.Equal(1f, o.Position.Y);
    }

    [Fact]
    public void The_map_builds_clouds_and_tufts_with_the_meadow_art()
    {
        SceneObject cloud = null!, grass = null!;
        var kit = new ObjectsKit(f =>
        {
            cloud = Prefabs.Build(f, ObjectsKit.Map(1, "Cloud", 5f, 8f, ("startX", -4.0), ("endX", 60.0)))!;
            grass = Prefabs.Build(f, ObjectsKit.Map(2, "Grass", 3f, 0f, ("speedMoving", -0.002), ("distanse", 0.08), ("look", 2L)))!;
        });
        // Read before any frame has run, so these are the values as the map gave them.
        var c = cloud.Get<CloudMoving>()!;
        Assert.Equal((-4f, 60f), (c.startX, c.endX));
        Assert.Equal(6, c.cloudSprite.Length);
        var g = grass.Get<GrassMoving>()!;
        Assert.Equal((-0.002f, 0.08f), (g.speedMoving, g.distanse));
        Assert.Equal("grass_2", grass.Get<SpriteRenderer>()!.Sprite!.Name);
        kit.Host.Frame();
        Assert.StartsWith("cloud_", cloud.Get<SpriteRenderer>()!.Sprite!.Name);

        // The exception thrown in the callback comes out of the ObjectsKit constructor. A cloud
        // with startX alone is refused rather than given a default end.
        var e = Assert.Throws<LevelFormatException>(() =>
            new ObjectsKit(f => Prefabs.Build(f, ObjectsKit.Map(3, "Cloud", 5f, 8f, ("startX", 1.0)))));
        Assert.Contains("\"endX\" is missing", e.Message);
    }
}
