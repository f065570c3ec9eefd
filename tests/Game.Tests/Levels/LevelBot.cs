using System.Numerics;
using System.Text;
using MeadowHop.Game.Autoplay;
using MeadowHop.Game.Enemies;
using MeadowHop.Game.Menus;
using MeadowHop.Platform;
using HeroState = MeadowHop.Game.Hero.Hero.HeroState;

namespace MeadowHop.Game.Tests.Levels;

/// <summary>
/// Plays a level headless with the game's own <see cref="LevelPilot"/> (the one autoplay uses in the window), and
/// keeps what a failed run needs: the jumps, the hurts, a trace, and a stop when the hero makes no progress.
/// </summary>
internal sealed class LevelBot
{
    private readonly LevelKit kit;
    private readonly List<Enemy> enemies = new();
    private readonly StringBuilder trace = new();

    public LevelBot(LevelKit kit) => this.kit = kit;

    public int Jumps { get; private set; }
    public int Hurts { get; private set; }
    public float GameSeconds { get; private set; }
    public string Trace => trace.ToString();

    /// <summary>Called after every frame the bot plays.</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Plays until the win point completes the level or the time runs out; true when it was won.</summary>
    public bool Play(WinLevel win, float maxSeconds)
    {
        var host = kit.Host;
        var pilot = new LevelPilot(kit.Scene, win);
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

            var move = pilot.Next();
            if (move.Right) host.Input.Hold(Key.Right);
            else host.Input.Release(Key.Right);
            if (move.Left) host.Input.Hold(Key.Left);
            else host.Input.Release(Key.Left);
            if (move.Jump)
            {
                host.Input.Tap(Key.Space);
                Jumps++;
                if (trace.Length < 20000) trace.Append($"jump at x={p.X:F1} y={p.Y:F1} for {move.Why}\n");
            }
            else if (move.Why.Length > 0 && trace.Length < 20000) trace.Append($"at x={p.X:F1} y={p.Y:F1} {move.Why}\n");
            host.Frame();
            AfterFrame?.Invoke();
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
        enemies.Clear();
        kit.Scene.FindAll(enemies);
        foreach (var e in enemies)
            if (Vector3.Distance(e.Object.Position, p) < 4f)
                sb.Append($"[{e.Label}{(e.Dying ? " dying" : e.Hurting ? " hurting" : "")} at {e.Object.Position.X:F1},{e.Object.Position.Y:F1}] ");
        return sb.Length == 0 ? "nothing" : sb.ToString();
    }
}
