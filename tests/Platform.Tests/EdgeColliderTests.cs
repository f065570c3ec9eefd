/*
 * Checks that a moving body whose only shape is an edge collider lands and rests on chain, edge
 * and box terrain, and falls once that collider is disabled. Each test builds a terrain and a
 * walker in a headless host, runs physics for a second or two and reads the walker's height.
 */
using System.Numerics;

namespace MeadowHop.Platform.Tests;

public class EdgeColliderTests
{
    private static SceneObject Terrain(Scene s, Collider shape)
    {
        var g = s.Create("Ground", null, 0f, 0f);
        g.Add(shape);
        return g;
    }

    [Theory]
    [InlineData("chain")]
    [InlineData("edge")]
    [InlineData("box")]
    public void A_body_standing_on_an_edge_collider_rests_on_any_terrain(string terrain)
    {
        SceneObject walker = null!;
        var host = Kit.Host(s =>
        {
            // Each terrain has its top at y = 0; the box gets there by being 1 high and shifted
            // down 0.5. One height range therefore fits all three.
            Terrain(s, terrain switch
            {
                "chain" => new ChainCollider { Points = [new(-10f, 0f), new(10f, 0f), new(10f, -1f), new(-10f, -1f)], Loop = true },
                "edge" => new EdgeCollider { Points = [new(-10f, 0f), new(10f, 0f)] },
                _ => new BoxCollider { Size = new Vector2(20f, 1f), Offset = new Vector2(0f, -0.5f) },
            });
            walker = s.Create("Walker", null, 0f, 2f);
            walker.Add(new RigidBody { Kind = BodyKind.Dynamic });
            // The edge lies at the walker's local y = 0, so the walker's position is also the
            // height of its foot.
            walker.Add(new EdgeCollider { Points = [new(-0.6f, 0f), new(0.6f, 0f)] });
        });
        host.Seconds(2f);
        Assert.InRange(walker.Position.Y, 0f, 0.05f);
    }

    [Fact]
    public void Switched_off_it_lets_the_body_fall_through()
    {
        SceneObject walker = null!;
        var host = Kit.Host(s =>
        {
            Terrain(s, new ChainCollider { Points = [new(-10f, 0f), new(10f, 0f)] });
            walker = s.Create("Walker", null, 0f, 0.5f);
            walker.Add(new RigidBody { Kind = BodyKind.Dynamic });
            walker.Add(new EdgeCollider { Points = [new(-0.6f, 0f), new(0.6f, 0f)] });
        });
        host.Seconds(1f);
        // Resting is checked first, so the later fall can only come from switching the collider
        // off.
        Assert.InRange(walker.Position.Y, 0f, 0.05f);
        walker.Get<EdgeCollider>()!.Enabled = false;
        host.Seconds(1f);
        Assert.True(walker.Position.Y < -1f);
    }
}
