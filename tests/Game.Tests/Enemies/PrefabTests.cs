/*
 * Checks that map objects become fully assembled game objects, with the right values, tags,
 * layers, colliders, child sensors and references between them. Build makes a MapObject in memory
 * and hands it to Prefabs.Build, called from the Arena's setup callback, which supplies the scene.
 * The tests then inspect the result without advancing any frames themselves, so they cover
 * construction and not behaviour. Values that make no sense must end in a LevelFormatException
 * that names the object.
 */
using System.Numerics;
using MeadowHop.Game.Enemies;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Level;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Enemies;

[Collection("Game state")]
public class PrefabTests
{
    /// <summary>
    /// TopLeft and Point hold the same spot because enemies are placed by Point and the death line
    /// by TopLeft and Size. Without a size the object has zero extent, which the test of refused
    /// values depends on.
    /// </summary>
    private static SceneObject Build(Scene s, string cls, Dictionary<string, object>? props = null, Vector2? size = null)
    {
        var frame = new LevelFrame(s, "Test") { World = s.Create("World") };
        var obj = new MapObject
        {
            File = "Test.tmj", Id = 7, Class = cls, TopLeft = new Vector2(3f, 2f), Size = size ?? Vector2.Zero,
            Point = new Vector2(3f, 2f), Properties = props ?? new(),
        };
        return Prefabs.Build(frame, obj)!;
    }

    /// <summary>
    /// Fails with the child's name, where a bare FindChild would leave a null to trip over later.
    /// </summary>
    private static SceneObject Child(SceneObject o, string name) => o.FindChild(name) ?? throw new Xunit.Sdk.XunitException($"no child {name}");

    [Fact]
    public void A_bug_from_the_map_carries_its_values_sensors_tags_and_layers()
    {
        SceneObject bug = null!;
        // The Arena is wanted only for the scene it passes to the callback.
        new Arena((_, s) => bug = Build(s, "Bug", new() { ["enemyName"] = "Beetle", ["direction"] = false, ["speed"] = 2.5 }));
        var b = bug.Get<EnemyBug>()!;
        Assert.Equal(("Beetle", false, 2.5f), (b.enemyName, b.direction, b.speed));
        Assert.Equal(("EnemyBug", Layers.Enemy), (bug.Tag, bug.Layer));
        Assert.Equal(new Vector3(3f, 2f, 0f), bug.Position);
        Assert.True(bug.Get<RigidBody>()!.FixedRotation);
        Assert.Equal(BodyKind.Dynamic, bug.Get<RigidBody>()!.Kind);
        // The bug's own box is solid, so it can stand on the ground, while the damage zone checked
        // below is a trigger that only reports overlaps.
        Assert.False(bug.Get<BoxCollider>()!.IsTrigger);
        Assert.True(bug.Get<AnimationPlayer>()!.HasState("BeetleWalk"));

        // Assert.Same checks that the behaviour points at its own child's sensor and not merely at
        // one like it. The damage collider is checked the same way below.
        Assert.Same(Child(bug, "topSensor").Get<TopEnemyBug>(), b.topEnemyBug);
        Assert.Equal(Layers.HeroBottomMask, b.topEnemyBug!.layerHeroBottom);
        var zone = Child(bug, "damageZone");
        Assert.Equal(("HeroDeathFromEnemyBug", Layers.EnemySensor), (zone.Tag, zone.Layer));
        Assert.Same(zone.Get<BoxCollider>(), b.box_Coll_heroDeath);
        Assert.True(b.box_Coll_heroDeath!.IsTrigger);
        Assert.NotNull(zone.Get<HeroDeath>());
        Assert.Equal(Layers.GroundMask, Child(bug, "checkVoid").Get<EnemyCheckVoid>()!.layerGround);
        foreach (var wall in new[] { Child(bug, "checkWallLeft"), Child(bug, "checkWallRigth") })
        {
            Assert.Equal(Layers.EnemySensor, wall.Layer);
            Assert.True(wall.Get<BoxCollider>()!.IsTrigger);
            Assert.NotNull(wall.Get<EnemyCheckWall>());
        }
        // The sign of the local x tells the sides apart: a positive offset lies to the bug's
        // right.
        Assert.True(Child(bug, "checkWallRigth").LocalPosition.X > 0f);
    }

    [Fact]
    public void An_ant_and_a_flower_from_the_map()
    {
        SceneObject ant = null!, flower = null!;
        new Arena((_, s) =>
        {
            // Speed is given as a long here and as a double in the bug test; both have to arrive
            // in the float field, here 4L as 4f.
            ant = Build(s, "BlackAnt", new() { ["speed"] = 4L, ["direction"] = false });
            flower = Build(s, "Flower");
        });
        var a = ant.Get<EnemyBlackAnt>()!;
        Assert.Equal((4f, false), (a.speed, a.direction));
        Assert.Equal(("EnemyBlackAnt", Layers.Enemy), (ant.Tag, ant.Layer));
        Assert.NotNull(ant.Get<EdgeCollider>());
        Assert.Equal(Layers.HeroBottomMask, a.topEnemyBlackAnt!.layerHeroBottom);
        Assert.Equal(Layers.GroundMask, a.antCheckWorld!.ground);
        Assert.True(a.antCheckWorld.Object.LocalPosition.Y < 0f, "lower probes reach into the floor");
        Assert.Equal("HeroDeathFromEnemyBlackAnt", Child(ant, "damageZone").Tag);

        var f = flower.Get<EnemyFlower>()!;
        Assert.Equal(("EnemyFlower", Layers.Enemy), (flower.Tag, flower.Layer));
        Assert.Equal(Layers.HeroBottomMask, f.topEnemyFlower!.layerHeroBottom);
        Assert.Equal("HeroDeathFromEnemyFlower", Child(flower, "damageZone").Tag);
    }

    [Fact]
    public void A_death_line_is_a_trigger_rectangle_on_the_trigger_layer()
    {
        SceneObject line = null!;
        new Arena((_, s) => line = Build(s, "DeathLine", size: new Vector2(6f, 1f)));
        Assert.Equal(("DeathLine", Layers.Trigger), (line.Tag, line.Layer));
        // The expected position is the rectangle's centre, with y pointing up: 3 + 6 / 2 = 6 and 2
        // - 1 / 2 = 1.5.
        Assert.Equal(new Vector3(6f, 1.5f, 0f), line.Position);
        Assert.Equal(new Vector2(6f, 1f), line.Get<BoxCollider>()!.Size);
        Assert.True(line.Get<BoxCollider>()!.IsTrigger);
        Assert.NotNull(line.Get<HeroDeath>());
    }

    /// <summary>
    /// Each row breaks one rule: an unknown enemy name, a negative speed, text where a bool or a
    /// number belongs and, in the row without a property, a death line of zero size.
    /// </summary>
    [Theory]
    [InlineData("Bug", "enemyName", "Wasp")]
    [InlineData("Bug", "speed", -1.0)]
    [InlineData("Bug", "direction", "left")]
    [InlineData("BlackAnt", "speed", "fast")]
    [InlineData("DeathLine", null, null)]
    public void Bad_map_values_are_refused_naming_the_object(string cls, string? property, object? value)
    {
        // Assert.Throws accepts only this exact type, so the exception has to leave the Arena's
        // constructor unwrapped.
        var e = Assert.Throws<LevelFormatException>(() =>
            new Arena((_, s) => Build(s, cls, property == null ? null : new() { [property] = value! })));
        // The file name and number are the File and Id that Build gives its MapObject.
        Assert.Contains("Test.tmj: object 7", e.Message);
    }
}
