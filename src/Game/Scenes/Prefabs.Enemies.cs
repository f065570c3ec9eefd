using MeadowHop.Game.Enemies;
using MeadowHop.Game.Level;

namespace MeadowHop.Game.Scenes;

internal static partial class Prefabs
{
    static partial void RegisterEnemies(Dictionary<string, PrefabBuilder> r)
    {
        foreach (var kind in EnemyKinds.All)
            r[kind.MapClass] = (frame, obj) => kind.Build(frame.Scene, frame.World, obj).Body;
        r["DeathLine"] = static (frame, obj) =>
        {
            if (obj.Size.X <= 0f || obj.Size.Y <= 0f) throw obj.Problem("a death line must be a rectangle");
            return EnemyPrefabs.DeathLine(frame.Scene, frame.World, obj.Centre, obj.Size);
        };
    }

    internal static float NonNegative(MapObject obj, string name, float fallback)
    {
        float v = obj.Float(name, fallback);
        return v >= 0f ? v : throw obj.Problem($"property \"{name}\" must not be negative (use direction to turn)");
    }
}

/// <summary>What an enemy prefab made: the body, its behaviour, its top sensor and the zone that hurts the hero.</summary>
internal sealed class EnemyParts
{
    public SceneObject Body { get; private init; } = null!;
    public Enemy Enemy { get; private init; } = null!;
    public StompProbe Stomp { get; private init; } = null!;
    public BoxCollider DamageZone { get; private init; } = null!;

    /// <summary>The parts of an enemy of that kind, the kind's values set on its behaviour.</summary>
    public static EnemyParts Of(EnemyKind kind, SceneObject body, Enemy enemy, StompProbe stomp, BoxCollider damageZone)
    {
        enemy.hurtHoldSeconds = kind.HoldSeconds;
        enemy.jumpClearance = kind.JumpClearance;
        if (enemy.animationStates.Length == 0) enemy.animationStates = kind.States;
        return new EnemyParts { Body = body, Enemy = enemy, Stomp = stomp, DamageZone = damageZone };
    }
}

/// <summary>
/// One enemy kind: the map class a level maker places with its properties, types and defaults (its body's tag is
/// "Enemy" and the class, its damage zone's "HeroDeathFrom" and the body's tag), its sheet, the animation states of its three moments, how long a hurt
/// holds it, how much room the pilots leave it, and its prefab, which reads the map object's properties.
/// </summary>
internal sealed class EnemyKind
{
    /// <summary>The class and its properties as maps give them; an object's missing property gets its default here.</summary>
    public required Level.MapClass Map { get; init; }
    public string MapClass => Map.Name;
    public required string Sheet { get; init; }
    /// <summary>Going about, hurting, dying.</summary>
    public required string[] States { get; init; }
    public required float HoldSeconds { get; init; }
    /// <summary>How close ahead of the hero it may be when a hop over it begins at the latest.</summary>
    public float JumpClearance { get; init; } = 1.3f;
    /// <summary>Builds one where a map object stands, from the object's properties.</summary>
    public required Func<EnemySpawn, EnemyParts> Prefab { get; init; }

    public string Tag => "Enemy" + MapClass;
    public string DamageZoneTag => "HeroDeathFrom" + Tag;

    /// <summary>Builds one from its map object.</summary>
    public EnemyParts Build(Scene scene, SceneObject? parent, MapObject obj) => Prefab(new EnemySpawn(this, scene, parent, obj));

    /// <summary>Builds one standing at a point, as a map object of the class with no properties would.</summary>
    public EnemyParts Spawn(Scene scene, SceneObject? parent, Vector2 foot) =>
        Build(scene, parent, new MapObject { File = "(spawned)", Class = Map.Name, Point = foot });
}

/// <summary>Where and what to build: the kind, the scene and parent, and the map object with its properties.</summary>
internal readonly record struct EnemySpawn(EnemyKind Kind, Scene Scene, SceneObject? Parent, MapObject Map)
{
    public Vector2 Foot => Map.Foot;
}

/// <summary>Every enemy kind, each registered once: the map classes, the pilots and the tests all read this list.</summary>
internal static class EnemyKinds
{
    public static readonly EnemyKind Bug = new()
    {
        Map = new("Bug", "#ff8a4fd9",
            new MapProperty("enemyName", "string", "Bug"), new MapProperty("direction", "bool", true), new MapProperty("speed", "float", 1.5)),
        // A bug's states carry its name in front ("BugWalk", "BeetleHit"), which the bug adds itself.
        Sheet = "bugs", States = ["Walk", "Hit", "Death"], HoldSeconds = 0.5f, JumpClearance = 1.3f,
        Prefab = static at =>
        {
            var name = at.Map.String("enemyName", "Bug");
            if (name != "Bug" && name != "Beetle") throw at.Map.Problem("property \"enemyName\" must be Bug or Beetle");
            return EnemyPrefabs.Bug(at.Scene, at.Parent, at.Foot, name, at.Map.Bool("direction", true), Prefabs.NonNegative(at.Map, "speed", 1.5f));
        },
    };

    public static readonly EnemyKind BlackAnt = new()
    {
        Map = new("BlackAnt", "#ff2b2140", new MapProperty("speed", "float", 3.0), new MapProperty("direction", "bool", true)),
        Sheet = "ant", States = ["Walk", "Hit", "Death"], HoldSeconds = 1.2f, JumpClearance = 1.5f,
        Prefab = static at =>
            EnemyPrefabs.BlackAnt(at.Scene, at.Parent, at.Foot, Prefabs.NonNegative(at.Map, "speed", 3.0f), at.Map.Bool("direction", true)),
    };

    public static readonly EnemyKind Flower = new()
    {
        Map = new("Flower", "#ffd94f4f"),
        Sheet = "flower", States = ["EnemyFlowerIdle", "EnemyFlowerHit", "EnemyFlowerDeath"], HoldSeconds = 1.5f, JumpClearance = 1.2f,
        Prefab = static at => EnemyPrefabs.Flower(at.Scene, at.Parent, at.Foot),
    };

    public static readonly EnemyKind[] All = [Bug, BlackAnt, Flower];
}

/// <summary>
/// The enemies and the death line as scene objects. Positions are where the enemy stands (bottom centre).
/// The top sensors sit well above the damage zones, which end low: a falling hero is found by the stomp test
/// two physics steps before its body could reach a zone even at 20 units per second (a drop of about 8 units),
/// since the zone goes off only in the enemy's frame after the stomp. Walking into an enemy still meets the zone.
/// </summary>
internal static class EnemyPrefabs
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

    public static EnemyParts Bug(Scene scene, SceneObject? parent, Vector2 foot, string enemyName = "Bug", bool direction = true, float speed = 1.5f)
    {
        var kind = EnemyKinds.Bug;
        var body = Body(scene, parent, foot, kind);
        body.Add(new BoxCollider { Size = BugBody, Offset = new Vector2(0f, BugBody.Y / 2f) });
        AddLook(body, kind.Sheet, enemyName + kind.States[0]);
        var bug = new EnemyBug { enemyName = enemyName, direction = direction, speed = speed };

        var top = scene.Create("topSensor", body, 0f, BugTopSensorY);
        var topSensor = top.Add(new TopEnemyBug { layerHeroBottom = Layers.HeroBottomMask });

        var zone = DamageZone(scene, body, kind, BugDamageZone, BugDamageZoneY);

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
        return EnemyParts.Of(kind, body, bug, topSensor, zone);
    }

    public static EnemyParts BlackAnt(Scene scene, SceneObject? parent, Vector2 foot, float speed = 3.0f, bool direction = true)
    {
        var kind = EnemyKinds.BlackAnt;
        var body = Body(scene, parent, foot, kind);
        body.Add(new EdgeCollider { Points = [new(-AntFootHalfWidth, 0f), new(AntFootHalfWidth, 0f)] });
        AddLook(body, kind.Sheet, kind.States[0]);
        var ant = new EnemyBlackAnt { speed = speed, direction = direction };

        var top = scene.Create("topSensor", body, 0f, AntTopSensorY);
        ant.topEnemyBlackAnt = top.Add(new TopEnemyBlackAnt { layerHeroBottom = Layers.HeroBottomMask });

        var zone = DamageZone(scene, body, kind, AntDamageZone, AntDamageZoneY);

        // Just below the feet, so the lower probes reach into the floor the ant stands on.
        var world = scene.Create("checkWorld", body, 0f, AntWorldSensorY);
        ant.antCheckWorld = world.Add(new AntCheckWorld { ground = Layers.GroundMask });

        body.Add(ant);
        return EnemyParts.Of(kind, body, ant, ant.topEnemyBlackAnt, zone);
    }

    public static EnemyParts Flower(Scene scene, SceneObject? parent, Vector2 foot)
    {
        var kind = EnemyKinds.Flower;
        var body = Body(scene, parent, foot, kind);
        body.Add(new BoxCollider { Size = FlowerBody, Offset = new Vector2(0f, FlowerBody.Y / 2f) });
        AddLook(body, kind.Sheet, kind.States[0]);
        var flower = new EnemyFlower();

        var top = scene.Create("topSensor", body, 0f, FlowerTopSensorY);
        flower.topEnemyFlower = top.Add(new TopEnemyFlower { layerHeroBottom = Layers.HeroBottomMask });

        var zone = DamageZone(scene, body, kind, FlowerDamageZone, FlowerDamageZoneY);

        body.Add(flower);
        return EnemyParts.Of(kind, body, flower, flower.topEnemyFlower, zone);
    }

    /// <summary>
    /// The shape most kinds take: a box body standing on its foot, its look, a top sensor that runs its own stomp
    /// test over a box as wide as the body, and a damage zone a little wider than the body, low on it.
    /// </summary>
    public static EnemyParts Standard(EnemySpawn at, Enemy enemy, Vector2 bodySize)
    {
        var (kind, scene) = (at.Kind, at.Scene);
        var body = Body(scene, at.Parent, at.Foot, kind);
        body.Add(new BoxCollider { Size = bodySize, Offset = new Vector2(0f, bodySize.Y / 2f) });
        AddLook(body, kind.Sheet, kind.States[0]);
        // Well above the zone, as the first kinds' sensors are: a falling hero is found before it reaches the zone.
        var top = scene.Create("topSensor", body, 0f, bodySize.Y + 0.25f);
        var stomp = top.Add(new StompSensor { layerHeroBottom = Layers.HeroBottomMask, box = new Vector2(bodySize.X, 0.2f), enemy = enemy });
        var zone = DamageZone(scene, body, kind, new Vector2(bodySize.X + 0.1f, 0.3f), 0.2f);
        body.Add(enemy);
        return EnemyParts.Of(kind, body, enemy, stomp, zone);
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

    // The dynamic body every kind stands on, tagged for the teleports and the level maker's tools.
    private static SceneObject Body(Scene scene, SceneObject? parent, Vector2 foot, EnemyKind kind)
    {
        var body = scene.Create(kind.MapClass, parent, foot.X, foot.Y);
        body.Tag = kind.Tag;
        body.Layer = Layers.Enemy;
        body.Add(new RigidBody { Kind = BodyKind.Dynamic, FixedRotation = true });
        return body;
    }

    private static BoxCollider DamageZone(Scene scene, SceneObject body, EnemyKind kind, Vector2 size, float centreY)
    {
        var zone = scene.Create("damageZone", body, 0f, centreY);
        zone.Tag = kind.DamageZoneTag;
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
