/*
 * Drops a solid body and a trigger body onto one large query-only polygon, and checks that overlap
 * queries find the polygon while both bodies fall through it without trigger events.
 */
using System.Numerics;
using MeadowHop.Platform;

namespace MeadowHop.Platform.Tests;

public class QueryOnlyTests
{
    [Fact]
    public void A_query_only_area_is_found_by_overlap_tests_but_never_touches_or_triggers_anything()
    {
        var journal = new List<string>();
        SceneObject faller = null!, sensor = null!;
        var host = Kit.Host(s =>
        {
            var fill = s.Create("fill");
            fill.Add(new PolygonCollider { Points = [new(-5, -4), new(5, -4), new(5, 0), new(-5, 0)], QueryOnly = true });
            faller = Kit.Box(s, "faller", -2, 3, 1, 1, BodyKind.Dynamic);
            sensor = Kit.Box(s, "sensor", 2, 3, 1, 1, BodyKind.Dynamic, trigger: true);
            sensor.Add(new Recorder { Journal = journal, Label = "sensor" });
        });
        var physics = host.Scene.Physics;
        Assert.NotNull(physics.OverlapCircle(new Vector2(0, -2.5f), 0.05f, LayerMask.Of(0)));
        // The polygon is found on layer 0 without having been given a layer, so a mask for layer 1
        // must miss it.
        Assert.Null(physics.OverlapCircle(new Vector2(0, -2.5f), 0.05f, LayerMask.Of(1)));
        host.Frames(120);
        // 120 frames of 1/60 s are two seconds; the area ends at y = -4, so a box of height 1
        // below -6 has left it completely.
        Assert.True(faller.Position.Y < -6f, $"the body fell through the area: y = {faller.Position.Y}");
        Assert.True(sensor.Position.Y < -6f);
        Assert.DoesNotContain(journal, l => l.Contains(":enter:") || l.Contains(":stay:"));
    }
}
