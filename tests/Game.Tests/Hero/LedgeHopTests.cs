using System.Numerics;
using MeadowHop.Game.Level;
using MeadowHop.Game.Tests.Levels;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Player;

/// <summary>Every step of one or two tiles in the shipped levels is hopped onto at 60 frames a second, running or from a stand, as the hero has always hopped them.</summary>
[Collection("Game state")]
public sealed class LedgeHopTests
{
    // Take-offs before the step's edge, in tiles: a running hop reaches the top from all of them, a standing one
    // from the nearer ones (it leaves with no speed and gains it in the air).
    private const float Nearest = 0.35f, RunningFarthest = 2.45f, Step = 0.15f;
    private static float StandingFarthest(float height) => height > 1.5f ? 1.1f : 1.4f;

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void A_hop_at_a_step_lands_on_top_of_it_without_catching_on_its_corner(string level)
    {
        var steps = Steps(level);
        Assert.NotEmpty(steps);
        var kit = new LevelKit(level);
        kit.RemoveEnemies();

        var missed = new List<string>();
        int hops = 0;
        foreach (var (edge, low, high, heading) in steps)
        foreach (bool running in (bool[])[true, false])
        for (float d = Nearest; d <= (running ? RunningFarthest : StandingFarthest(high - low)) + 0.01f; d += Step)
        {
            bool? landed = Hop(kit, edge - heading * d, low, edge, high, heading, running);
            if (landed == null) continue;
            hops++;
            if (landed == false) missed.Add($"{(running ? "running" : "standing")} hop {d:F2} before the step {low}->{high} at {edge} ({(heading > 0 ? "right" : "left")})");
        }
        Assert.True(hops >= steps.Count * 20, $"{level}: only {hops} hops could start");
        Assert.True(missed.Count == 0, level + ":\n" + string.Join("\n", missed));
    }

    // Rises of one or two tiles from one flat column to the next, with room on top (two flat columns) to stand on.
    private static List<(float Edge, float Low, float High, int Heading)> Steps(string level)
    {
        var map = MapReader.Read(new Assets(Assets.DefaultRoot), "Levels/" + level + ".tmj");
        var ground = map.TileLayers.Single(l => l.Name == "Ground");
        var top = new float[ground.Width];
        for (int column = 0; column < ground.Width; column++)
        {
            top[column] = float.NaN;
            for (int row = 0; row < ground.Height; row++)
            {
                int tile = ground.Tiles[row * ground.Width + column];
                if (tile < 0 || map.Tileset.Shapes[tile] == TileShape.None) continue;
                // Only flat tops: slopes are the slope sweep's.
                if (map.Tileset.Shapes[tile] is TileShape.Full or TileShape.Top) top[column] = ground.Height - row;
                break;
            }
        }
        var steps = new List<(float, float, float, int)>();
        for (int column = 1; column + 2 < ground.Width; column++)
        foreach (int heading in (int[])[1, -1])
        {
            int below = column - heading, beyond = column + heading;
            if (below < 0 || beyond < 0 || beyond >= ground.Width) continue;
            float rise = top[column] - top[below];
            if (float.IsNaN(rise) || rise is < 0.9f or > 2.1f || top[beyond] != top[column]) continue;
            steps.Add((heading > 0 ? column : column + 1, top[below], top[column], heading));
        }
        return steps;
    }

    /// <summary>
    /// Stands the hero at <paramref name="x"/> on the ground before the step, at full speed or from a stand, and
    /// jumps with the walk key held towards it: whether he stood on top within 1.5 s, or null when he does not
    /// stand at <paramref name="x"/> on the low ground.
    /// </summary>
    private static bool? Hop(LevelKit kit, float x, float low, float edge, float high, int heading, bool running)
    {
        var host = kit.Host;
        var hero = kit.Hero;
        kit.DropHeroAt(new Vector2(x, low + 0.3f));
        if (MathF.Abs(kit.Position.X - x) > 0.05f || MathF.Abs(kit.Position.Y - low) > 0.05f) return null;
        host.Input.Hold(heading > 0 ? Key.Right : Key.Left);
        if (running)
        {
            hero.heroSpeed = hero.heroSpeedMax + hero.heroSpeedIncrease;
            hero.heroSpeedX = heading * hero.heroSpeed;
        }
        host.Input.Tap(Key.Space);
        for (int frame = 0; frame < 90; frame++)
        {
            host.Frame();
            if ((kit.Position.X - edge) * heading > 0.35f && kit.Position.Y > high - 0.05f && hero.isGrounded) return true;
        }
        return false;
    }
}
