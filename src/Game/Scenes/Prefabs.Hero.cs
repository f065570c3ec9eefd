/*
 * Moves the hero that the frame already holds to the map's HeroStart object, turns it and sets its
 * last checkpoint there. It then creates a plain object at the same point, which Build registers
 * under the map object's id in place of the hero.
 */
using MeadowHop.Game.Controls;
using MeadowHop.Game.Level;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Scenes;

internal static partial class LevelScene
{
    public const string HeroStartClass = "HeroStart";
}

internal static partial class Prefabs
{
    static partial void RegisterHero(Dictionary<string, PrefabBuilder> r)
    {
        r[LevelScene.HeroStartClass] = BuildHeroStart;
    }

    // The hero stands on the point (or on the bottom middle of a rectangle); the respawn marker starts there too.
    private static SceneObject? BuildHeroStart(LevelFrame frame, MapObject obj)
    {
        var at = obj.Foot;
        var facingLeft = obj.Bool("facingLeft", false);
        frame.Hero.Position = new Vector3(at.X, at.Y, 0f);
        var hero = frame.Hero.Get<HeroBehaviour>();
        if (hero != null)
        {
            // The same flag goes to the behaviour and to the sprite's flip, so the picture agrees
            // with the direction from the start.
            hero.direction = facingLeft;
            var sprite = frame.Hero.Get<SpriteRenderer>();
            if (sprite != null) sprite.FlipX = facingLeft;
            hero.lastCheckPoint?.Position = new Vector3(at.X, at.Y, 0f);
        }
        return frame.Scene.Create(LevelScene.HeroStartClass, frame.World, at.X, at.Y);
    }
}
