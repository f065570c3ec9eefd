using System.Numerics;
using MeadowHop.Game.Enemies;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Level;
using MeadowHop.Platform;

namespace MeadowHop.Game.Scenes;

public static partial class Prefabs
{
    static partial void RegisterEnemies(Dictionary<string, PrefabBuilder> r)
    {
        r["Bug"] = static (frame, obj) =>
        {
            var name = obj.String("enemyName", "Bug");
            if (name != "Bug" && name != "Beetle") throw obj.Problem("property \"enemyName\" must be Bug or Beetle");
            return EnemyPrefabs.Bug(frame.Scene, frame.World, obj.Foot, name, obj.Bool("direction", true), NonNegative(obj, "speed", 1.5f));
        };
        r["BlackAnt"] = static (frame, obj) =>
            EnemyPrefabs.BlackAnt(frame.Scene, frame.World, obj.Foot, NonNegative(obj, "speed", 3.0f), obj.Bool("direction", true));
        r["Flower"] = static (frame, obj) => EnemyPrefabs.Flower(frame.Scene, frame.World, obj.Foot);
        r["DeathLine"] = static (frame, obj) =>
        {
            if (obj.Size.X <= 0f || obj.Size.Y <= 0f) throw obj.Problem("a death line must be a rectangle");
            return EnemyPrefabs.DeathLine(frame.Scene, frame.World, obj.Centre, obj.Size);
        };
    }

    private static float NonNegative(MapObject obj, string name, float fallback)
    {
        float v = obj.Float(name, fallback);
        return v >= 0f ? v : throw obj.Problem($"property \"{name}\" must not be negative (use direction to turn)");
    }
}

/// <summary>
/// The enemies and the death line as scene objects. Positions are where the enemy stands (bottom centre).
/// The top sensors sit well above the damage zones, which end low: a falling hero is found by the stomp test
/// two physics steps before its body could reach a zone even at 20 units per second (a drop of about 8 units),
/// since the zone goes off only in the enemy's frame after the stomp. Walking into an enemy still meets the zone.
/// </summary>
public static class EnemyPrefabs
{
    public const int SortingOrder = 3;

    // Bug: 20x16 art, a 1.0 x 0.75 body.
    public static readonly Vector2 BugBody = new(1.0f, 0.75f);
    public const float BugTopSensorY = 1.0f;
    public static readonly Vector2 BugDamageZone = new(1.1f, 0.3f);
    public const float BugDamageZoneY = 0.2f;
    public const float BugEdgeSensorY = 0.4f;
    // The wall sensors reach down to just above the floor and a little ahead of the body, so the foot of a
    // rising slope meets them before the flat-bottomed body is pressed into it: the bug turns there.
    public static readonly Vector2 BugWallSensor = new(0.15f, 0.5f);
    public const float BugWallSensorX = 0.575f, BugWallSensorY = 0.3f;

    // Ant: 28x16 art, long and low.
    // Short enough that the upper probes at 0.4 reach a wall before the feet stop against it.
    public const float AntFootHalfWidth = 0.3f;
    public const float AntTopSensorY = 0.9f;
    public static readonly Vector2 AntDamageZone = new(1.5f, 0.3f);
    public const float AntDamageZoneY = 0.2f;
    public const float AntWorldSensorY = -0.06f;

    // Flower: 24x28 art, a head on a stem.
    public static readonly Vector2 FlowerBody = new(0.8f, 1.6f);
    public const float FlowerTopSensorY = 1.55f;
    public static readonly Vector2 FlowerDamageZone = new(0.9f, 1.0f);
    public const float FlowerDamageZoneY = 0.55f;

    public static SceneObject Bug(Scene scene, SceneObject? parent, Vector2 foot, string enemyName = "Bug", bool direction = true, float speed = 1.5f)
    {
        var body = scene.Create("Bug", parent, foot.X, foot.Y);
        body.Tag = "EnemyBug";
        body.Layer = Layers.Enemy;
        body.Add(new RigidBody { Kind = BodyKind.Dynamic, FixedRotation = true });
        body.Add(new BoxCollider { Size = BugBody, Offset = new Vector2(0f, BugBody.Y / 2f) });
        AddLook(body, "bugs", enemyName + "Walk");
        var bug = new EnemyBug { enemyName = enemyName, direction = direction, speed = speed };

        var top = scene.Create("topSensor", body, 0f, BugTopSensorY);
        var topSensor = top.Add(new TopEnemyBug { layerHeroBottom = Layers.HeroBottomMask });

        var zone = DamageZone(scene, body, HeroDeath.FromBugTag, BugDamageZone, BugDamageZoneY);

        var edge = scene.Create("checkVoid", body, 0f, BugEdgeSensorY);
        edge.Add(new EnemyCheckVoid { layerGround = Layers.GroundMask });

        foreach (var (name, x) in new[] { ("checkWallLeft", -BugWallSensorX), (EnemyCheckWall.RightHandName, BugWallSensorX) })
        {
            var wall = scene.Create(name, body, x, BugWallSensorY);
            wall.Layer = Layers.EnemySensor;
            wall.Add(new BoxCollider { Size = BugWallSensor, IsTrigger = true });
            wall.Add(new EnemyCheckWall());
        }

        bug.topEnemyBug = topSensor;
        bug.box_Coll_heroDeath = zone;
        body.Add(bug);
        return body;
    }

    public static SceneObject BlackAnt(Scene scene, SceneObject? parent, Vector2 foot, float speed = 3.0f, bool direction = true)
    {
        var body = scene.Create("BlackAnt", parent, foot.X, foot.Y);
        body.Tag = "EnemyBlackAnt";
        body.Layer = Layers.Enemy;
        body.Add(new RigidBody { Kind = BodyKind.Dynamic, FixedRotation = true });
        body.Add(new EdgeCollider { Points = [new(-AntFootHalfWidth, 0f), new(AntFootHalfWidth, 0f)] });
        AddLook(body, "ant", "Walk");
        var ant = new EnemyBlackAnt { speed = speed, direction = direction };

        var top = scene.Create("topSensor", body, 0f, AntTopSensorY);
        ant.topEnemyBlackAnt = top.Add(new TopEnemyBlackAnt { layerHeroBottom = Layers.HeroBottomMask });

        DamageZone(scene, body, HeroDeath.FromBlackAntTag, AntDamageZone, AntDamageZoneY);

        // Just below the feet, so the lower probes reach into the floor the ant stands on.
        var world = scene.Create("checkWorld", body, 0f, AntWorldSensorY);
        ant.antCheckWorld = world.Add(new AntCheckWorld { ground = Layers.GroundMask });

        body.Add(ant);
        return body;
    }

    public static SceneObject Flower(Scene scene, SceneObject? parent, Vector2 foot)
    {
        var body = scene.Create("Flower", parent, foot.X, foot.Y);
        body.Tag = "EnemyFlower";
        body.Layer = Layers.Enemy;
        body.Add(new RigidBody { Kind = BodyKind.Dynamic, FixedRotation = true });
        body.Add(new BoxCollider { Size = FlowerBody, Offset = new Vector2(0f, FlowerBody.Y / 2f) });
        AddLook(body, "flower", "EnemyFlowerIdle");
        var flower = new EnemyFlower();

        var top = scene.Create("topSensor", body, 0f, FlowerTopSensorY);
        flower.topEnemyFlower = top.Add(new TopEnemyFlower { layerHeroBottom = Layers.HeroBottomMask });

        DamageZone(scene, body, HeroDeath.FromFlowerTag, FlowerDamageZone, FlowerDamageZoneY);

        body.Add(flower);
        return body;
    }

    /// <summary>A trigger area below a pit: hurts the hero who falls in.</summary>
    public static SceneObject DeathLine(Scene scene, SceneObject? parent, Vector2 centre, Vector2 size)
    {
        var line = scene.Create("DeathLine", parent, centre.X, centre.Y);
        line.Tag = HeroDeath.DeathLineTag;
        line.Layer = Layers.Trigger;
        line.Add(new BoxCollider { Size = size, IsTrigger = true });
        line.Add(new HeroDeath());
        return line;
    }

    private static BoxCollider DamageZone(Scene scene, SceneObject body, string tag, Vector2 size, float centreY)
    {
        var zone = scene.Create("damageZone", body, 0f, centreY);
        zone.Tag = tag;
        zone.Layer = Layers.EnemySensor;
        var box = zone.Add(new BoxCollider { Size = size, IsTrigger = true });
        zone.Add(new HeroDeath());
        return box;
    }

    // A body whose sheet is missing still plays, drawn as the stand-in picture, with the same colliders and rules.
    private static void AddLook(SceneObject body, string sheetName, string firstState)
    {
        var renderer = body.Add(new SpriteRenderer { SortingOrder = SortingOrder });
        var anima = body.Add(new AnimationPlayer());
        var sheet = body.Scene.Engine.Assets.Sheet(sheetName);
        anima.AddStates(sheet);
        if (anima.HasState(firstState)) renderer.Sprite = sheet.Animation(firstState).Frames[0];
    }
}
