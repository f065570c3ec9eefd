using System.Numerics;
using MeadowHop.Bench;
using MeadowHop.Game.Enemies;
using MeadowHop.Game.Level;
using MeadowHop.Game.Menus;
using MeadowHop.Platform;
using Xunit.Abstractions;

namespace MeadowHop.Game.Tests.Levels;

/// <summary>
/// Level1-2 laid out many times along x, as the bench measures it: far from the camera nothing is drawn, yet every
/// enemy, cloud and grass tuft there goes on as if it were on screen, and the whole length can be played through.
/// </summary>
[Collection("Game state")]
public sealed class LongLevelTests(ITestOutputHelper output)
{
    private const string Level = "Level1-2";
    private static readonly Dictionary<int, string> roots = new();

    private static string Root(int copies)
    {
        lock (roots)
        {
            if (!roots.TryGetValue(copies, out var root))
            {
                var json = File.ReadAllText(Path.Combine(Assets.DefaultRoot, "Levels", Level + ".tmj"));
                roots[copies] = root = LevelKit.AssetsWith((Level, StressMap.Repeat(json, copies)));
            }
            return root;
        }
    }

    [Fact]
    public void Far_from_the_camera_enemies_walk_clouds_drift_and_grass_sways_though_none_is_drawn()
    {
        var kit = new LevelKit(Level, assetsRoot: Root(5));
        var scene = kit.Scene;
        var camera = scene.FindAny("Main Camera")!;
        var cam = camera.Get<Camera>()!;
        var ants = new List<EnemyBlackAnt>();
        var clouds = new List<CloudMoving>();
        var grass = new List<GrassMoving>();
        scene.FindAll(ants);
        scene.FindAll(clouds);
        scene.FindAll(grass);
        // The fifth copy is hundreds of tiles beyond the view at the start.
        float farFrom = camera.Position.X + 4 * 292 * 0.9f;
        var farAnts = ants.Where(a => a.Object.Position.X > farFrom).ToList();
        var farClouds = clouds.Where(c => c.Object.Position.X > farFrom && c.startX != c.endX).ToList();
        var farGrass = grass.Where(g => g.Object.Position.X > farFrom).ToList();
        Assert.NotEmpty(farAnts);
        Assert.NotEmpty(farClouds);
        Assert.NotEmpty(farGrass);
        var start = new Dictionary<SceneObject, Vector3>();
        foreach (var b in farAnts.Select(a => a.Object).Concat(farClouds.Select(c => c.Object)).Concat(farGrass.Select(g => g.Object)))
            start[b] = b.Position;
        var last = farAnts.ToDictionary(a => a.Object, a => a.Object.Position.X);
        var framesWalked = farAnts.ToDictionary(a => a.Object, _ => 0);
        var near = new List<Drawable>();
        const int Frames = 600;
        for (int frame = 0; frame < Frames; frame++)
        {
            kit.Host.Frame();
            // Asked for what the view shows, as the window's renderer asks every frame.
            near.Clear();
            float x = camera.Position.X, half = cam.HalfWidth;
            scene.Drawables.Near(x - half, x + half, near);
            foreach (var d in near) Assert.DoesNotContain(d.Item.Object, start.Keys);
            foreach (var a in farAnts)
            {
                if (a.Object.Position.X != last[a.Object]) framesWalked[a.Object]++;
                last[a.Object] = a.Object.Position.X;
            }
        }
        // Nobody is there to hurt or stomp them: they walk on every frame, turning where the ground ends.
        foreach (var a in farAnts)
        {
            Assert.Equal(EnemyBlackAnt.EnemyState.Walk, a.state);
            Assert.Equal(Frames, framesWalked[a.Object]);
        }
        foreach (var c in farClouds)
            Assert.NotEqual(start[c.Object].X, c.Object.Position.X);
        // A tuft sways a little about where it stood.
        Assert.All(farGrass, g => Assert.InRange(MathF.Abs(g.Object.Position.X - start[g.Object].X), 0.0001f, 0.06f));
        Assert.Contains(farGrass, g => g.Object.Position.X != start[g.Object].X);
    }

    // The broad phase finds pairs through a grid of the fixed boxes and a sorted list of the moving ones: on a long
    // level, with hundreds of each spread over its length, it must find just what the library's own tree finds.
    [Fact]
    public void On_a_long_level_the_plain_physics_library_moves_every_body_as_the_shortcuts_do()
    {
        var plain = ImpactSweepTests.Play(Level, ruleOut: false, plain: true, assetsRoot: Root(5), seconds: 60f);
        var fast = ImpactSweepTests.Play(Level, ruleOut: true, assetsRoot: Root(5), seconds: 60f);
        Assert.True(plain.Poses.Count > 100 * 60 * 4, "every body, every frame");
        ImpactSweepTests.AssertSame(plain, fast);
    }

    [Fact]
    public void The_pilot_plays_a_level_twenty_times_as_long_through_to_its_win_point()
    {
        var kit = new LevelKit(Level, assetsRoot: Root(20));
        // The pilot is not flawless: an ant now and then catches it, and twenty copies hold more than three lives' worth.
        kit.Host.Engine.Settings.SetInt(State.SettingKeys.Lives, 1000);
        Assert.DoesNotContain(kit.Host.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        var win = kit.Scene.FindComponent<WinLevel>()!;
        var startX = kit.Position.X;
        Assert.True(win.Object.Position.X - startX > 19 * 292, "the win point stands at the far end of the twentieth copy");
        var bot = new LevelBot(kit);
        bool won = bot.Play(win, 20 * 200f);
        output.WriteLine($"{(won ? "won" : "not won")} after {bot.GameSeconds:F1} s of game time, {bot.Jumps} jumps, {bot.Hurts} hurts");
        foreach (var line in bot.Trace.Split('\n').Where(l => l.StartsWith("hurt", StringComparison.Ordinal) || l.StartsWith("stuck", StringComparison.Ordinal))) output.WriteLine(line);
        Assert.True(won, $"the pilot did not reach the win point; last at x={kit.Position.X:F1}, y={kit.Position.Y:F1}\n{bot.Trace[^Math.Min(bot.Trace.Length, 3000)..]}");
    }
}
