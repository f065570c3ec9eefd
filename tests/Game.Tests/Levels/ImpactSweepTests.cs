using MeadowHop.Game.Menus;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Levels;

/// <summary>
/// The physics world takes shortcuts for speed: it leaves out of the library's time-of-impact pass the contacts
/// that cannot meet in a step, watches the broad phase, and answers overlap probes from a grid of its own. Played
/// through with and without them, every body of every level must go exactly the same way.
/// </summary>
[Collection("Game state")]
public sealed class ImpactSweepTests
{
    internal sealed record Run(List<float> Poses, long Swept, long RuledOut, bool Won);

    internal static Run Play(string level, bool ruleOut, bool plain = false, string? assetsRoot = null, float seconds = 200f)
    {
        var kit = new LevelKit(level, assetsRoot: assetsRoot, plainPhysics: plain);
        var physics = kit.Scene.Physics;
        Assert.Equal(plain, physics.Plain);
        if (!plain) physics.Impacts.Enabled = ruleOut;
        var poses = new List<float>();
        var bot = new LevelBot(kit)
        {
            AfterFrame = () =>
            {
                foreach (var rb in physics.Bodies)
                {
                    var p = rb.Object.Position;
                    poses.Add(p.X);
                    poses.Add(p.Y);
                    poses.Add(rb.Velocity.X);
                    poses.Add(rb.Velocity.Y);
                }
            },
        };
        bool won = bot.Play(kit.Scene.FindComponent<WinLevel>()!, seconds);
        return new Run(poses, physics.ImpactContactsSwept, physics.ImpactContactsRuledOut, won);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void Ruling_contacts_out_of_the_impact_pass_changes_nothing_any_body_does(string level)
    {
        var every = Play(level, ruleOut: false);
        var ruled = Play(level, ruleOut: true);

        Assert.True(every.Won && ruled.Won);
        Assert.Equal(0, every.RuledOut);
        // Most contacts are ruled out, and the pass still sweeps some: the landings.
        Assert.True(ruled.RuledOut > 3 * ruled.Swept, $"{ruled.RuledOut} ruled out, {ruled.Swept} swept");
        Assert.True(ruled.Swept > 0);
        AssertSame(every, ruled);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.All), MemberType = typeof(ShippedLevels))]
    public void The_plain_physics_library_moves_every_body_as_the_shortcuts_do(string level)
    {
        var plain = Play(level, ruleOut: false, plain: true);
        var fast = Play(level, ruleOut: true);

        Assert.True(plain.Won && fast.Won);
        Assert.Equal(0, plain.RuledOut + plain.Swept);
        Assert.True(fast.RuledOut > 0);
        AssertSame(plain, fast);
    }

    // Frame by frame, the position and velocity of every body.
    internal static void AssertSame(Run a, Run b)
    {
        Assert.Equal(a.Poses.Count, b.Poses.Count);
        int first = a.Poses.Zip(b.Poses).TakeWhile(p => p.First.Equals(p.Second)).Count();
        Assert.True(first == a.Poses.Count, $"bodies part ways at value {first} of {a.Poses.Count}: {(first < a.Poses.Count ? a.Poses[first] + " against " + b.Poses[first] : "")}");
    }
}
