/*
 * Starts a game through each test kit after dirtying static state on purpose, then checks that the
 * kit reset it and built the shipped hero. Statics outlive a single test, so a kit that skipped
 * the reset would let one test change the next.
 */
using MeadowHop.Game.Hero;
using MeadowHop.Game.Scenes;
using MeadowHop.Game.State;
using MeadowHop.Game.Tests.Enemies;
using MeadowHop.Game.Tests.Level;

namespace MeadowHop.Game.Tests;

[Collection("Game state")]
public class KitTests
{
    public static TheoryData<string> Kits => ["level", "objects", "arena", "flow"];

    /// <summary>
    /// "flow" has no arm of its own: a name added to Kits without one here would silently test
    /// FlowLevel.
    /// </summary>
    private static GameKit Make(string kit) => kit switch
    {
        "level" => new LevelKit(),
        "objects" => new ObjectsKit(),
        "arena" => new Arena(),
        _ => new FlowLevel().Start(),
    };

    [Theory]
    [MemberData(nameof(Kits))]
    public void Every_kit_starts_from_a_fresh_process_with_the_shipped_hero(string kit)
    {
        // What an earlier game in the same process can leave behind: a stomp waiting for its bounce above all.
        ScriptHeroCheckGround.heroHitEnemy = true;
        Global.isAndroid = true;
        Global.level = 2;

        var k = Make(kit);

        Assert.False(ScriptHeroCheckGround.heroHitEnemy);
        Assert.False(Global.isAndroid);
        Assert.Equal(0, Global.level);
        Assert.Equal(HeroPrefab.Mass, k.HeroBody.Mass);
        Assert.Equal("checkGround", k.HeroObject.FindChild("checkGround")?.Name);
    }
}
