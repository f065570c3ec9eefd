namespace MeadowHop.Game.Frame;

/// <summary>The game's physics layers and which of them meet.</summary>
internal static class Layers
{
    public const int Default = 0;
    /// <summary>Terrain: walls and floors.</summary>
    public const int Ground = 1;
    /// <summary>The hero's body.</summary>
    public const int Hero = 2;
    /// <summary>The hero's bottom collider on the foot object, found by the enemies' stomp tests.</summary>
    public const int HeroBottom = 3;
    /// <summary>Enemy bodies.</summary>
    public const int Enemy = 4;
    /// <summary>Enemy damage zones and wall sensors.</summary>
    public const int EnemySensor = 5;
    /// <summary>Trigger areas of level objects: checkpoints, life items, teleports, tutorial points, win point, death lines.</summary>
    public const int Trigger = 6;
    /// <summary>The dead-hero figure, which falls through everything.</summary>
    public const int DeadHero = 7;

    public static LayerMask GroundMask => LayerMask.Of(Ground);
    public static LayerMask HeroBottomMask => LayerMask.Of(HeroBottom);

    public static void Configure(PhysicsLayers layers)
    {
        string[] names = ["Default", "Ground", "Hero", "HeroBottom", "Enemy", "EnemySensor", "Trigger", "DeadHero"];
        for (int i = 0; i < names.Length; i++) layers.Name(i, names[i]);
        for (int a = 0; a < PhysicsLayers.Count; a++)
            for (int b = 0; b < PhysicsLayers.Count; b++) layers.SetCollides(a, b, false);
        layers.SetCollides(Default, Default, true);
        layers.SetCollides(Default, Ground, true);
        layers.SetCollides(Ground, Hero, true);
        layers.SetCollides(Ground, Enemy, true);
        layers.SetCollides(Ground, EnemySensor, true);
        layers.SetCollides(Hero, EnemySensor, true);
        layers.SetCollides(Hero, Trigger, true);
        layers.SetCollides(Enemy, EnemySensor, true);
        layers.SetCollides(Enemy, Trigger, true);
    }
}
