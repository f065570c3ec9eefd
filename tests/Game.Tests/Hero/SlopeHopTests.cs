using System.Numerics;
using MeadowHop.Game.Level;
using MeadowHop.Game.Tests.Levels;
using MeadowHop.Platform;
using Xunit.Abstractions;

namespace MeadowHop.Game.Tests.Player;

/// <summary>Every slope of every shipped level, hopped onto low or high with the walk key held, is climbed at 15 to 240 frames a second.</summary>
[Collection("Game state")]
public sealed class SlopeHopTests(ITestOutputHelper output)
{
    // Frames a second, and whether each frame lasts from half to one and a half times the steady one.
    private static readonly (int Fps, bool Uneven)[] Rates = [(15, true), (22, false), (30, true), (60, false), (60, true), (144, false), (240, true)];
    // Take-offs (tiles before the slope's foot) at full speed, and from a stand.
    private static readonly float[] RunningTakeOffs = [2.2f, 1.6f, 1.0f, 0.5f];
    private static readonly float[] StandingTakeOffs = [0.8f, 0.4f];
    // A slide back this far, once down on the slope, is the fault; the hero's own landing settles far less.
    private const float SlideBack = 0.25f;

    /// <summary>A run of slope tiles rising towards <see cref="Heading"/>: the hero climbs it from <see cref="Foot"/> to <see cref="Top"/>.</summary>
    internal readonly record struct Ramp(float Foot, float Top, float FootY, int Heading);

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void A_hop_onto_any_slope_with_the_walk_key_held_lands_and_climbs_it(string level)
    {
        var ramps = Ramps(level);
        Assert.NotEmpty(ramps);
        var kit = new LevelKit(level);
        kit.RemoveEnemies();

        var faults = new List<string>();
        int hops = 0;
        foreach (var ramp in ramps)
        foreach (var (fps, uneven) in Rates)
        {
            var random = new Random(fps);
            foreach (float takeOff in RunningTakeOffs) Count(Hop(kit, ramp, takeOff, running: true, fps, uneven ? random : null));
            foreach (float takeOff in StandingTakeOffs) Count(Hop(kit, ramp, takeOff, running: false, fps, uneven ? random : null));
        }
        output.WriteLine($"{level}: {ramps.Count} slopes, {hops} hops");
        // The sweep must really hop onto each slope, or it proves nothing.
        Assert.True(hops >= ramps.Count * Rates.Length * 3, $"{level}: only {hops} hops could start");
        Assert.True(faults.Count == 0, level + ":\n" + string.Join("\n", faults));

        void Count(string? fault)
        {
            if (fault == "") return;
            hops++;
            if (fault != null) faults.Add(fault);
        }
    }

    /// <summary>The slopes of a map's ground, from its tiles: each maximal run of slope columns rising one way.</summary>
    internal static List<Ramp> Ramps(string level)
    {
        var map = MapReader.Read(new Assets(Assets.DefaultRoot), "Levels/" + level + ".tmj");
        var ground = map.TileLayers.Single(l => l.Name == "Ground");
        var ramps = new List<Ramp>();
        int runStart = -1, runHeading = 0;
        float runLow = 0f;
        for (int column = 0; column <= ground.Width; column++)
        {
            var (heading, low) = column < ground.Width ? SlopeAt(map, ground, column) : (0, 0f);
            if (heading == runHeading && heading != 0) { runLow = heading > 0 ? runLow : low; continue; }
            if (runHeading > 0) ramps.Add(new Ramp(runStart, column, runLow, 1));
            if (runHeading < 0) ramps.Add(new Ramp(column, runStart, runLow, -1));
            (runStart, runHeading, runLow) = (column, heading, low);
        }
        return ramps;
    }

    // Which way the topmost slope tile of a column rises (0: none), and the height of its low side.
    private static (int Heading, float Low) SlopeAt(MapData map, MapTileLayer ground, int column)
    {
        for (int row = 0; row < ground.Height; row++)
        {
            int tile = ground.Tiles[row * ground.Width + column];
            if (tile < 0) continue;
            float bottom = ground.Height - row - 1;
            return map.Tileset.Shapes[tile] switch
            {
                TileShape.SlopeUp1 or TileShape.SlopeUp2a => (1, bottom),
                TileShape.SlopeUp2b => (1, bottom + 0.5f),
                TileShape.SlopeDown1 or TileShape.SlopeDown2b => (-1, bottom),
                TileShape.SlopeDown2a => (-1, bottom + 0.5f),
                _ => (0, 0f),
            };
        }
        return (0, 0f);
    }

    /// <summary>
    /// Stands the hero <paramref name="takeOff"/> tiles before the ramp's foot, at full speed or from a stand, jumps
    /// with the walk key held up the ramp and plays until he stands past its top. Null when he climbed it, "" when
    /// the take-off is not on the ground before the foot or the hop never came down on the slope, otherwise what
    /// went wrong.
    /// </summary>
    private static string? Hop(LevelKit kit, Ramp ramp, float takeOff, bool running, int fps, Random? uneven)
    {
        var host = kit.Host;
        var hero = kit.Hero;
        float x = ramp.Foot - ramp.Heading * takeOff;
        // Dropped from a little above the foot: he stands on whatever is under him there (a step down, at some feet).
        kit.DropHeroAt(new Vector2(x, ramp.FootY + 1.5f));
        if (MathF.Abs(kit.Position.X - x) > 0.05f || MathF.Abs(kit.Position.Y - ramp.FootY) > 1.1f) return "";
        string what = $"{(running ? "running" : "standing")} hop from {takeOff} before the slope at {ramp.Foot}-{ramp.Top} at {fps}{(uneven != null ? " uneven" : "")}";

        int lives = hero.livesCurrent;
        host.Input.Hold(ramp.Heading > 0 ? Key.Right : Key.Left);
        if (running)
        {
            hero.heroSpeed = hero.heroSpeedMax + hero.heroSpeedIncrease;
            hero.heroSpeedX = ramp.Heading * hero.heroSpeed;
        }
        host.Input.Tap(Key.Space);
        float seconds = 0f, best = float.NegativeInfinity, lastX = kit.Position.X;
        bool airborne = false, landed = false;
        while (true)
        {
            float dt = 1f / fps * (uneven != null ? 0.5f + (float)uneven.NextDouble() : 1f);
            host.FrameTime = dt;
            host.Frame();
            seconds += dt;
            float along = (kit.Position.X - ramp.Foot) * ramp.Heading;
            if (hero.livesCurrent != lives || MathF.Abs(kit.Position.X - lastX) > 1f) return $"{what}: hurt or carried off at {kit.Position.X:F2}";
            lastX = kit.Position.X;
            airborne |= !hero.isGrounded;
            // Down on the slope itself (a hop that falls short of a step below it says nothing about the slope).
            landed |= airborne && hero.isGrounded && along > 0f && along < (ramp.Top - ramp.Foot) * ramp.Heading;
            if (landed && along < best - SlideBack) return $"{what}: slid back from {ramp.Foot + ramp.Heading * best:F2} to {kit.Position.X:F2}";
            if (landed) best = MathF.Max(best, along);
            if ((kit.Position.X - ramp.Top) * ramp.Heading > 0.5f && hero.isGrounded) return null;
            if (seconds > 8f) return landed ? $"{what}: got no further than {kit.Position.X:F2}, {kit.Position.Y:F2}" : "";
        }
    }
}
