using System.Numerics;
using System.Text;
using MeadowHop.Game.Enemies;
using MeadowHop.Game.Menus;
using MeadowHop.Game.Scenes;
using MeadowHop.Platform;
using HeroState = MeadowHop.Game.Hero.Hero.HeroState;

namespace MeadowHop.Game.Tests.Levels;

/// <summary>
/// A simple player for whole-level runs: holds Right and taps Space when the ground ends ahead, when a wall or
/// step stands in the way, or when an enemy will be under the top of the jump. It sees the world only through
/// the physics overlap tests and the enemies' public state, as a player sees the screen.
/// </summary>
public sealed class LevelBot
{
    // Take-off speed over gravity of the hero: about 0.475 s to the top of a jump.
    private const float TimeToApex = 0.475f;
    private readonly PlayedLevel kit;
    private readonly List<EnemyBug> bugs = new();
    private readonly List<EnemyBlackAnt> ants = new();
    private readonly List<EnemyFlower> flowers = new();
    private readonly StringBuilder trace = new();
    private int cooldown;

    public LevelBot(PlayedLevel kit) => this.kit = kit;

    public int Jumps { get; private set; }
    public int Hurts { get; private set; }
    public float GameSeconds { get; private set; }
    public string Trace => trace.ToString();

    /// <summary>Plays until the win point completes the level or the time runs out; true when it was won.</summary>
    public bool Play(WinLevel win, float maxSeconds)
    {
        var host = kit.Host;
        float winX = win.Object.Position.X;
        bool wasHurt = false;
        float lastProgressX = float.MinValue, lastProgressAt = 0f;
        while (GameSeconds < maxSeconds)
        {
            if (win.isCheckWinPoint) return true;
            var hero = kit.Hero;
            var p = kit.Position;
            bool hurt = hero.state == HeroState.TakeDamage;
            if (hurt && !wasHurt)
            {
                Hurts++;
                trace.Append($"hurt at x={p.X:F1} y={p.Y:F1} t={GameSeconds:F1}, near {Nearby(p)}\n");
            }
            wasHurt = hurt;

            // Stand still on the win point, as the level asks.
            if (MathF.Abs(p.X - winX) < 0.3f) host.Input.Release(Key.Right);
            else host.Input.Hold(Key.Right);

            if (cooldown > 0) cooldown--;
            else if (hero.isGrounded && !hurt && p.X < winX - 0.5f && WantsJump(new Vector2(p.X, p.Y), hero.heroSpeed, out var why))
            {
                host.Input.Tap(Key.Space);
                Jumps++;
                cooldown = 12;
                if (trace.Length < 20000) trace.Append($"jump at x={p.X:F1} y={p.Y:F1} for {why}\n");
            }
            host.Frame();
            GameSeconds += host.FrameTime;
            if (Environment.GetEnvironmentVariable("BOT_TRACE") == "1" && ((int)(GameSeconds * 60)) % 15 == 0)
                trace.Append($"  t={GameSeconds:F2} x={p.X:F2} y={p.Y:F2} vy={kit.HeroObject.Get<RigidBody>()!.Velocity.Y:F2} g={hero.isGrounded} s={hero.state} sp={hero.heroSpeed:F2}\n");

            // Progress is a tile further right, or a fresh start after a respawn further left.
            if (p.X > lastProgressX + 1f || p.X < lastProgressX - 3f) { lastProgressX = p.X; lastProgressAt = GameSeconds; }
            else if (GameSeconds - lastProgressAt > 8f && !hurt)
            {
                trace.Append($"stuck at x={p.X:F1} y={p.Y:F1} t={GameSeconds:F1}, near {Nearby(p)}\n");
                return false;
            }
        }
        return win.isCheckWinPoint;
    }

    // The enemies within a few tiles, for the trace of a failed run.
    private string Nearby(Vector3 p)
    {
        var sb = new StringBuilder();
        bugs.Clear(); ants.Clear(); flowers.Clear();
        kit.Scene.FindAll(bugs);
        kit.Scene.FindAll(ants);
        kit.Scene.FindAll(flowers);
        foreach (var o in bugs.Select(b => (b.Object, b.enemyName + " " + b.state)).Concat(ants.Select(a => (a.Object, "ant " + a.state))).Concat(flowers.Select(f => (f.Object, "flower " + f.state))))
            if (Vector3.Distance(o.Object.Position, p) < 4f) sb.Append($"[{o.Item2} at {o.Object.Position.X:F1},{o.Object.Position.Y:F1}] ");
        return sb.Length == 0 ? "nothing" : sb.ToString();
    }

    private bool WantsJump(Vector2 foot, float speed, out string why)
    {
        var physics = kit.Scene.Physics;
        var ground = Layers.GroundMask;
        // Ground ends just past the toe: nothing within a step and a half below.
        if (physics.OverlapBox(foot + new Vector2(0.45f, -0.7f), new Vector2(0.1f, 1.6f), 0f, ground) == null)
        {
            why = "a gap";
            return true;
        }
        // A wall or a step right ahead, at knee height.
        if (physics.OverlapBox(foot + new Vector2(0.55f, 0.45f), new Vector2(0.2f, 0.5f), 0f, ground) != null)
        {
            why = "a wall";
            return true;
        }
        float reach = MathF.Max(speed, 1f) * TimeToApex;
        if (EnemyAhead(foot, reach, out why)) return true;
        why = "";
        return false;
    }

    // An enemy at about the hero's height that will be under the top of the jump (or is already close).
    private bool EnemyAhead(Vector2 foot, float reach, out string why)
    {
        var scene = kit.Scene;
        bugs.Clear(); ants.Clear(); flowers.Clear();
        scene.FindAll(bugs);
        scene.FindAll(ants);
        scene.FindAll(flowers);
        foreach (var b in bugs)
            if (b.state != EnemyBug.EnemyState.Death && Under(foot, b.Object.Position, b.direction ? b.speed : -b.speed, reach, 1.3f))
            { why = "a " + b.enemyName; return true; }
        foreach (var a in ants)
            if (a.state != EnemyBlackAnt.EnemyState.Death && Under(foot, a.Object.Position, a.direction ? a.speed : -a.speed, reach, 1.5f))
            { why = "an ant"; return true; }
        foreach (var f in flowers)
            if (f.state != EnemyFlower.EnemyState.Death && Under(foot, f.Object.Position, 0f, reach, 1.2f))
            { why = "a flower"; return true; }
        why = "";
        return false;
    }

    private static bool Under(Vector2 foot, Vector3 enemy, float enemySpeed, float reach, float closest)
    {
        float dx = enemy.X - foot.X, dy = enemy.Y - foot.Y;
        if (dx < -0.2f || dy < -1.2f || dy > 1.2f) return false;
        float meetAt = MathF.Max(closest, reach - enemySpeed * TimeToApex);
        return dx <= meetAt;
    }
}
