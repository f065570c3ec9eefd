using System.Numerics;
using MeadowHop.Game.Enemies;
using MeadowHop.Game.Level;
using MeadowHop.Game.Scenes;
using MeadowHop.Game.Tests.Levels;
using MeadowHop.Platform;
using Xunit.Abstractions;

namespace MeadowHop.Game.Tests.Level;

/// <summary>Every checkpoint of every shipped level lights for a hero who hops over it with the walk key held.</summary>
[Collection("Game state")]
public sealed class CheckPointHopTests(ITestOutputHelper output)
{
    // Run-ups from a stand (tiles from the post) and the frames the jump waits after the walk key goes down.
    private static readonly float[] RunUps = [3f, 2f];
    private const int JumpDelays = 60, JumpDelayStep = 6;
    // How high the hero's feet rise in a hop above the ground it left (the sweep below checks it), and how far
    // either side of a post a hop that passes over it may start.
    private const float HopRise = 2.7f, HopReach = 4f;

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void A_hop_over_a_post_at_any_height_lights_it(string level)
    {
        var kit = new LevelKit(level);
        var enemies = new List<Enemy>();
        kit.Scene.FindAll(enemies);
        // Only the post and the hero matter here: an ant walking in would end a hop with a hurt.
        foreach (var e in enemies) kit.Scene.Destroy(e.Object);
        var posts = new List<CheckPoint>();
        kit.Scene.FindAll(posts);
        posts.RemoveAll(p => p.isChecked);
        Assert.NotEmpty(posts);
        kit.Host.Frame();

        var missed = new List<string>();
        foreach (var post in posts)
        {
            var foot = post.Object.Position;
            float highest = float.NegativeInfinity;
            foreach (int side in (int[])[-1, 1])
            foreach (float runUp in RunUps)
            for (int delay = 0; delay <= JumpDelays; delay += JumpDelayStep)
            {
                var hop = Hop(kit, post, new Vector2(foot.X + side * runUp, foot.Y), -side, delay);
                if (hop is not { } height) continue;
                highest = Math.Max(highest, height);
                if (!post.isChecked) missed.Add($"post at {foot.X:F1}: hop from {side * runUp:+0;-0} after {delay} frames passed {height:F2} over its foot");
            }
            output.WriteLine($"{level} post at {foot.X:F1},{foot.Y:F1}: highest pass {highest:F2}");
            // The sweep has to reach the top of a hop, or it proves nothing about high passes.
            Assert.True(highest > 2.3f, $"{level}: no hop passed high over the post at {foot.X:F1} (highest {highest:F2})");
            Assert.True(highest <= HopRise, $"{level}: a hop rose {highest:F2}, above the {HopRise} the posts are measured by");
        }
        Assert.True(missed.Count == 0, level + ":\n" + string.Join("\n", missed));
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void Every_post_reaches_above_a_hop_from_the_highest_ground_beside_it(string level)
    {
        var map = MapReader.Read(new Assets(Assets.DefaultRoot), "Levels/" + level + ".tmj");
        var ground = map.TileLayers.Single(l => l.Name == "Ground");
        var posts = map.Objects.Where(o => o.Class == "CheckPoint").ToList();
        Assert.NotEmpty(posts);
        foreach (var post in posts)
        {
            var foot = post.Foot;
            float reach = foot.Y + Prefabs.PostReach;
            for (int column = (int)MathF.Floor(foot.X - HopReach); column <= (int)MathF.Floor(foot.X + HopReach); column++)
            {
                if (column < 0 || column >= ground.Width) continue;
                // The ground a hero there stands on: the highest tile top under the post's trigger column.
                float stand = float.NegativeInfinity;
                for (int row = 0; row < ground.Height; row++)
                {
                    int tile = ground.Tiles[row * ground.Width + column];
                    float top = ground.Height - row;
                    if (tile >= 0 && map.Tileset.Shapes[tile] != TileShape.None && top <= reach) { stand = top; break; }
                }
                Assert.True(stand + HopRise <= reach,
                    $"{level}: a hop from the ground at column {column} (top {stand}) rises over the post at {foot.X}, whose trigger ends at {reach}");
            }
        }
    }

    /// <summary>
    /// Stands the hero at <paramref name="start"/>, holds the walk key towards the post and jumps after
    /// <paramref name="delay"/> frames; the height of its feet over the post's foot when it passed the post, or
    /// null when the start is not on the post's ground or the hero did not get past the post on its own feet.
    /// </summary>
    private static float? Hop(LevelKit kit, CheckPoint post, Vector2 start, int heading, int delay)
    {
        var foot = post.Object.Position;
        kit.StandAt(start);
        post.isChecked = false;
        if (MathF.Abs(kit.Position.Y - foot.Y) > 0.05f || MathF.Abs(kit.Position.X - start.X) > 0.05f) return null;
        int lives = kit.Hero.livesCurrent;
        var walk = heading > 0 ? Key.Right : Key.Left;
        kit.Host.Input.Hold(walk);
        float? passed = null;
        float lastX = kit.Position.X;
        for (int frame = 0; frame < 240; frame++)
        {
            if (frame == delay) kit.Host.Input.Hold(Key.Space);
            kit.Host.Frame();
            float x = kit.Position.X;
            // A gate or a hurt carried the hero off: this hop says nothing about the post.
            if (MathF.Abs(x - lastX) > 0.5f || kit.Hero.livesCurrent != lives) { passed = null; break; }
            if (passed == null && (x - foot.X) * heading >= 0f) passed = kit.Position.Y - foot.Y;
            lastX = x;
            if ((x - foot.X) * heading > 1.5f && kit.Hero.isGrounded) break;
        }
        kit.Host.Input.ReleaseAll();
        return passed;
    }
}
