using MeadowHop.Game.Menus;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Levels;

/// <summary>
/// The physics world leaves out of the library's time-of-impact pass the contacts that cannot meet in a step.
/// Played through with and without that, every body of every level must go exactly the same way.
/// </summary>
[Collection("Game state")]
public sealed class ImpactSweepTests
{
    private sealed record Run(List<float> Poses, long Swept, long RuledOut, bool Won);

    private static Run Play(string level, bool ruleOut)
    {
        var kit = new LevelKit(level);
        var physics = kit.Scene.Physics;
        physics.Impacts.Enabled = ruleOut;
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
        bool won = bot.Play(kit.Scene.FindComponent<WinLevel>()!, 200f);
        return new Run(poses, physics.ImpactContactsSwept, physics.ImpactContactsRuledOut, won);
    }

    [Theory]
    [InlineData("Level1-1")]
    [InlineData("Level1-2")]
    [InlineData(SceneNames.TestMechanic)]
    public void Ruling_contacts_out_of_the_impact_pass_changes_nothing_any_body_does(string level)
    {
        var every = Play(level, ruleOut: false);
        var ruled = Play(level, ruleOut: true);

        Assert.True(every.Won && ruled.Won);
        Assert.Equal(0, every.RuledOut);
        // Most contacts are ruled out, and the pass still sweeps some: the landings.
        Assert.True(ruled.RuledOut > 3 * ruled.Swept, $"{ruled.RuledOut} ruled out, {ruled.Swept} swept");
        Assert.True(ruled.Swept > 0);
        Assert.Equal(every.Poses.Count, ruled.Poses.Count);
        int first = every.Poses.Zip(ruled.Poses).TakeWhile(p => p.First.Equals(p.Second)).Count();
        Assert.True(first == every.Poses.Count, $"bodies part ways at value {first} of {every.Poses.Count}: {(first < every.Poses.Count ? every.Poses[first] + " against " + ruled.Poses[first] : "")}");
    }
}
