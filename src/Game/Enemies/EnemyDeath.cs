using MeadowHop.Platform;

namespace MeadowHop.Game.Enemies;

/// <summary>An enemy's death as a list of steps, each done and then waited after.</summary>
internal static class EnemyDeath
{
    /// <summary>
    /// The fall all three share: in front of the scenery and held in the air for <paramref name="hang"/> seconds,
    /// then without its body for a second, then dropping through the ground until it is gone.
    /// </summary>
    public static StepSequence Fall(Enemy enemy, SpriteRenderer sprite, RigidBody body, float hang, Action atOnce, Action afterHang) =>
        new StepSequence()
            .Then(() => { atOnce(); sprite.SortingOrder = 10; body.GravityScale = 0f; }, () => hang)
            .Then(afterHang, () => 1.0f)
            .Then(() => body.GravityScale = 1f, () => 1.5f)
            .Then(() => enemy.Scene.Destroy(enemy.Object));
}
