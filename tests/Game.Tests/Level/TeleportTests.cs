/*
 * Checks the paired gates that carry a traveller from one to the other, and the isTeleport flag
 * that keeps an arrival from being sent straight back. A trip marks both gates busy, and a gate is
 * free again when a traveller leaves its area. Most tests take a fresh pair from Pair, put a body
 * into a gate with kit.MoveTo, and read positions and flags right afterwards. The last test builds
 * faulty pairs and expects the level to be refused.
 */
using MeadowHop.Game.Enemies;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Level;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Level;

[Collection("Game state")]
public class TeleportTests
{
    /// <summary>
    /// Away and Between are ten units from the nearest gate, so a body put there stands in neither.
    /// </summary>
    private const float GateA = 10f, GateB = 30f, Away = 0f, Between = 20f;

    /// <summary>A pair built from map objects: object 1 is gate 1 at x 10, object 2 gate 2 at x 30.</summary>
    private static (ObjectsKit kit, Teleport a, Teleport b) Pair(bool aSends = true, bool bSends = true)
    {
        Teleport a = null!, b = null!;
        var kit = new ObjectsKit(f =>
        {
            // Gate 1 names object 2 before that object is built, so the pair cannot be looked up
            // while the gate itself is being made.
            a = Prefabs.Build(f, ObjectsKit.Map(1, "Teleport", GateA, 0f, ("gate", 1L), ("pair", 2L), ("sends", aSends)))!.Get<Teleport>()!;
            b = Prefabs.Build(f, ObjectsKit.Map(2, "Teleport", GateB, 0f, ("gate", 2L), ("pair", 1L), ("sends", bSends)))!.Get<Teleport>()!;
        });
        kit.Host.Frame();
        return (kit, a, b);
    }

    [Fact]
    public void A_trip_there_and_back_with_the_busy_flags()
    {
        var (kit, a, b) = Pair();
        // Both gates hold the same two objects in the same order: teleport1 is gate 1 and
        // teleport2 is gate 2, whichever gate is asked.
        Assert.Same(a.Object, a.teleport1);
        Assert.Same(b.Object, a.teleport2);
        Assert.Same(a.Object, b.teleport1);
        Assert.Same(b.Object, b.teleport2);
        var hero = kit.HeroObject;
        // Set directly and followed by one frame, to catch the moment when both gates are still
        // busy.
        hero.Position = new(GateA, 0f, 0f);
        kit.Host.Frame();
        Assert.Equal(GateB, hero.Position.X);
        Assert.True(a.isTeleport && b.isTeleport);

        kit.Host.Frames(3);
        // Gate 1 re-arms as the hero is gone from it; gate 2 stays busy while the hero stands in it.
        Assert.False(a.isTeleport);
        Assert.True(b.isTeleport);
        Assert.Equal(GateB, hero.Position.X);

        // Walking out frees gate 2, so the next entry sends the hero back. The three frames after
        // that show that gate 1 does not return him.
        kit.MoveTo(hero, Between);
        Assert.False(b.isTeleport);
        kit.MoveTo(hero, GateB);
        Assert.Equal(GateA, hero.Position.X);
        kit.Host.Frames(3);
        Assert.Equal(GateA, hero.Position.X);
    }

    [Theory]
    // a sends, b sends, which gate is entered, where the traveller ends up
    [InlineData(true, true, GateA, GateB)]
    [InlineData(true, true, GateB, GateA)]
    [InlineData(true, false, GateA, GateB)]
    [InlineData(true, false, GateB, GateB)] // one-way pair: gate 2 never sends
    [InlineData(false, true, GateA, GateA)]
    [InlineData(false, true, GateB, GateA)]
    public void Only_a_gate_with_its_flag_sends(bool aSends, bool bSends, float enter, float endsAt)
    {
        var (kit, _, _) = Pair(aSends, bSends);
        kit.MoveTo(kit.HeroObject, enter);
        // Time for a wrong second trip to show. In the first row the hero arrives at 30 in a gate
        // that sends too, and must still be there because it is busy.
        kit.Host.Frames(3);
        Assert.Equal(endsAt, kit.HeroObject.Position.X);
    }

    [Fact]
    public void A_gate_with_both_flags_sends_to_gate_2()
    {
        var (kit, a, b) = Pair();
        b.isTeleport1 = true; // gate 2 carrying both flags sends to gate 2, that is, onto itself
        a.isTeleport2 = true;
        kit.MoveTo(kit.HeroObject, GateA);
        Assert.Equal(GateB, kit.HeroObject.Position.X);
        // Leaving first frees gate 2. Otherwise the hero would stay at 30 merely because the gate
        // was busy, and the flags would not be tested.
        kit.MoveTo(kit.HeroObject, Between);
        kit.MoveTo(kit.HeroObject, GateB);
        Assert.Equal(GateB, kit.HeroObject.Position.X);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("ant", true)]
    [InlineData("bug", false)]
    [InlineData("flower", false)]
    // The ant's tag alone is not an ant: the enemy behaviour says who travels.
    [InlineData("EnemyBlackAnt", false)]
    [InlineData("DeadHero", false)]
    [InlineData("Untagged", false)]
    public void Only_the_hero_and_black_ants_travel(string who, bool travels)
    {
        var (kit, a, b) = Pair();
        // The same word picks a kind of enemy for kit.Enemy or becomes the tag of a plain body.
        var o = who is "ant" or "bug" or "flower" ? kit.Enemy(who, Away) : kit.Body("Traveller", who, Away);
        kit.MoveTo(o, GateA);
        Assert.Equal(travels ? GateB : GateA, o.Position.X);
        // Gate 2 is busy only if someone arrived. Gate 1 is free in either case: its traveller has
        // gone, or was never sent.
        Assert.Equal(travels, b.isTeleport);
        Assert.False(a.isTeleport);
    }

    [Fact]
    public void A_second_traveller_leaving_a_busy_gate_re_arms_it_without_sending_the_first()
    {
        var (kit, _, b) = Pair();
        kit.MoveTo(kit.HeroObject, GateA);
        Assert.True(b.isTeleport);
        var ant = kit.Enemy("ant", Between);
        kit.MoveTo(ant, GateB);
        Assert.Equal(GateB, ant.Position.X); // busy: not sent
        // The flag belongs to the gate and not to a traveller, so the ant's leaving clears it
        // although the hero is still inside. He is not sent even then, because a trip starts with
        // a fresh entry.
        kit.MoveTo(ant, Between);
        Assert.False(b.isTeleport);
        kit.Host.Frames(5);
        Assert.Equal(GateB, kit.HeroObject.Position.X); // still standing in it, not sent
        kit.MoveTo(kit.HeroObject, Between);
        kit.MoveTo(kit.HeroObject, GateB);
        Assert.Equal(GateA, kit.HeroObject.Position.X);
    }

    [Fact]
    public void A_black_ant_walks_on_in_its_direction_after_arriving()
    {
        var (kit, _, b) = Pair();
        var ant = kit.Enemy("ant", GateA - 2f);
        var walker = ant.Add(new Walker { speed = 3f });
        // The upward speed has no part in the walk; it is there to show that a trip leaves the
        // body's velocity as it was.
        ant.Get<RigidBody>()!.Velocity = new(0f, 0.5f);
        kit.Host.Frames(60);
        // 1.2 s at 3 units a second: the last part of it on the far side of gate 2.
        float x = ant.Position.X;
        // The whole walk is 3.6 units, and part of it is spent before gate 1, so the ant cannot be
        // further than that past gate 2.
        Assert.InRange(x, GateB, GateB + 3.6f);
        Assert.Equal(0.5f, ant.Get<RigidBody>()!.Velocity.Y, 3);
        kit.Host.Frames(60);
        Assert.Equal(x + 3.6f, ant.Position.X, 2);
        Assert.False(b.isTeleport);
    }

    [Fact]
    public void A_traveller_on_a_child_collider_is_carried_with_its_body()
    {
        var (kit, _, _) = Pair();
        var root = kit.Scene.Create("AntRoot", null, Away, 0f);
        root.Tag = "EnemyBlackAnt";
        root.Add(new RigidBody { GravityScale = 0f });
        // Disabled so that the ant does not walk off by itself; it must count as a traveller all
        // the same.
        root.Add(new EnemyBlackAnt()).Enabled = false;
        var part = kit.Scene.Create("Body", root, 0f, 0.3f);
        part.Tag = "EnemyBlackAnt";
        part.Layer = Layers.Enemy;
        part.Add(new BoxCollider { Size = new(0.8f, 0.6f) });
        kit.Host.Frame();
        kit.MoveTo(root, GateA);
        Assert.Equal(GateB, root.Position.X);
        // The root has to move, not the part that touched the gate. Were the part moved alone, the
        // root would stay at 10 and the part's local x would become 20.
        Assert.Equal(0.3f, part.LocalPosition.Y, 4);
        Assert.Equal(0f, part.LocalPosition.X, 4);
    }

    [Fact]
    public void Set_down_outside_the_other_gates_area_that_gate_stays_busy_until_someone_passes_through_it()
    {
        var (kit, _, b) = Pair();
        // Gate 2's area moved away from its landing point, as a careless level might have it.
        b.Object.Get<BoxCollider>()!.Offset = new(0f, 10f);
        // Lets a frame pass with the area in its new place before anyone travels.
        kit.Host.Frame();
        kit.MoveTo(kit.HeroObject, GateA);
        Assert.Equal(GateB, kit.HeroObject.Position.X);
        kit.Host.Frames(3);
        // The hero lands at y 0, below the area, so he neither enters nor leaves it and nothing
        // clears the flag.
        Assert.True(b.isTeleport);
        kit.MoveTo(kit.HeroObject, GateB, 10f);
        // Entering the busy area does not send him; going out of it is what frees the gate.
        Assert.Equal(GateB, kit.HeroObject.Position.X);
        kit.MoveTo(kit.HeroObject, Between, 10f);
        Assert.False(b.isTeleport);
    }

    [Theory]
    // id:gate>pair for each Teleport; 9 is a checkpoint
    [InlineData("1:1>2 2:1>1", "both gates of the pair")]
    [InlineData("1:1>2 2:2>3 3:1>2", "names object 3 as its pair")]
    [InlineData("1:1>1", "names the gate itself")]
    [InlineData("1:1>9", "object 9 is not one")]
    [InlineData("1:1>7", "object 7 is not one")]
    [InlineData("1:3>2 2:2>1", "\"gate\" must be 1 or 2")]
    public void A_badly_paired_gate_refuses_the_level(string gates, string problem)
    {
        // Thrown out of the constructor, as the callback builds the whole level there. A gate may
        // name an object that comes later, so a missing one is known only when all are built.
        var e = Assert.Throws<LevelFormatException>(() => new ObjectsKit(f =>
        {
            Prefabs.Build(f, ObjectsKit.Map(9, "CheckPoint", 50f, 0f));
            foreach (var g in gates.Split(' '))
            {
                // "2:1>1" splits into 2, 1 and 1: object 2 is gate 1 and names object 1 as its
                // pair.
                var parts = g.Split(':', '>');
                long id = long.Parse(parts[0]), gate = long.Parse(parts[1]), pair = long.Parse(parts[2]);
                Prefabs.Build(f, ObjectsKit.Map((int)id, "Teleport", 10f * id, 0f, ("gate", gate), ("pair", pair)));
            }
        }));
        Assert.Contains(problem, e.Message);
        // The message must also lead the level's maker to the map and the object.
        Assert.Contains("test.tmj: object", e.Message);
    }

    /// <summary>Walks by moving its position, as the enemies do.</summary>
    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// In units a second. At 3, with frames of 0.02 s, a step is 0.06 and sixty frames make
        /// 3.6.
        /// </summary>
        public float speed;
        public override void OnFrame() => Object.Translate(speed * Time.FrameTime, 0f);
    }
}
