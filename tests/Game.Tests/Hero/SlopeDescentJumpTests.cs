using System.Numerics;
using MeadowHop.Game.Controls;
using MeadowHop.Platform;
using Xunit.Abstractions;

namespace MeadowHop.Game.Tests.Player;

/// <summary>A jump pressed while walking down any slope of a shipped level: forgiving jumps take it, the plain rules do not.</summary>
[Collection("Game state")]
public sealed class SlopeDescentJumpTests(ITestOutputHelper output)
{
    private static readonly int[] Rates = [30, 60, 144];

    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var level in MeadowHop.Game.State.LevelTable.All) { data.Add(level.SceneName, true); data.Add(level.SceneName, false); }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_press_mid_descent_jumps_only_with_forgiving_jumps(string level, bool forgiving)
    {
        var settings = new SettingsStore(new Log());
        Assists.SetForgivingJumps(settings, forgiving);
        var kit = new LevelKit(level, null, settings);
        kit.RemoveEnemies();
        var faults = new List<string>();
        int presses = 0;
        foreach (var ramp in SlopeHopTests.Ramps(level))
        foreach (int fps in Rates)
        {
            string? fault = PressOnTheWayDown(kit, ramp, fps, forgiving);
            if (fault == "") continue;
            presses++;
            if (fault != null) faults.Add(fault);
        }
        output.WriteLine($"{level}: {presses} presses mid-descent");
        // The sweep must really walk down slopes, or it proves nothing.
        Assert.True(presses >= Rates.Length, $"{level}: no descent could start");
        Assert.True(faults.Count == 0, level + ":\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Stands the hero just past the ramp's top, walks him down it at full speed and presses jump on the way down once
    /// his feet have been off the ground longer than the grace after an edge. Null when the press did what it should, "" when no such moment came.
    /// </summary>
    private static string? PressOnTheWayDown(LevelKit kit, SlopeHopTests.Ramp ramp, int fps, bool forgiving)
    {
        var host = kit.Host;
        var hero = kit.Hero;
        float length = MathF.Abs(ramp.Top - ramp.Foot);
        float x = ramp.Top + ramp.Heading * 0.3f;
        kit.DropHeroAt(new Vector2(x, ramp.FootY + length + 1.5f));
        // The last run's walk can carry him a little way as he lands; on the flat top that does not matter.
        if (MathF.Abs(kit.Position.X - x) > 0.25f || !hero.isGrounded) return "";
        string what = $"slope {ramp.Foot}-{ramp.Top} at {fps} fps";
        host.FrameTime = 1f / fps;
        host.Input.Hold(ramp.Heading > 0 ? Key.Left : Key.Right);
        hero.heroSpeed = hero.heroSpeedMax + hero.heroSpeedIncrease;
        hero.heroSpeedX = -ramp.Heading * hero.heroSpeed;
        float airborne = 0f;
        for (int frame = 0; frame < 10 * fps; frame++)
        {
            host.Frame();
            airborne = hero.isGrounded ? 0f : airborne + 1f / fps;
            float along = (kit.Position.X - ramp.Foot) / (ramp.Top - ramp.Foot);
            if (along < 0.1f) return "";
            // Off the ground past the grace after a walk off an edge, so that grace alone cannot take the press.
            if (along > 0.7f || airborne <= 0.12f) continue;
            int before = Jumps(kit);
            host.Input.Tap(Key.Space);
            host.Frame();
            bool jumped = Jumps(kit) > before;
            if (jumped != forgiving) return $"{what}: the press at {kit.Position.X:F2} {(jumped ? "jumped" : "did nothing")}";
            if (jumped && kit.Body.Velocity.Y < 5f) return $"{what}: a dud jump at {kit.Position.X:F2}, {kit.Body.Velocity.Y:F2} u/s up";
            return null;
        }
        return "";
    }

    private static int Jumps(LevelKit k) => k.Host.Audio.Played.Count(p => p.Clip.Name == "jump" && p.Source.Object.Name == "Hero");
}
