using MeadowHop.Game.Enemies;
using MeadowHop.Game.Level;
using MeadowHop.Game.Menus;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Autoplay;

/// <summary>The keys a pilot wants for the coming frame: Right or Left held, Space tapped, and why.</summary>
internal readonly record struct PilotMove(bool Right, bool Jump, string Why, bool Left = false);

/// <summary>
/// A simple player for one level: holds Right and taps Space when the ground ends ahead, when a wall or step
/// stands in the way, or when an enemy will be under the top of the jump; it stops on the win point. It waits
/// rather than hop an enemy into a gap, and walks back into a gate it jumped over when a wall blocks the way. It
/// sees the world only through the physics overlap tests and the public state of the hero, the enemies and the
/// gates, as a player sees the screen.
/// </summary>
internal sealed class LevelPilot
{
    // Take-off speed over gravity of the hero: about 0.475 s to the top of a jump.
    private const float TimeToApex = 0.475f;
    // Frames between two jumps, so one take-off is not read as the next gap.
    private const int JumpCooldown = 12;
    // A jump up a step lasts about this long and carries the hero about a tile and a half forward at full speed.
    private const float StepAirTime = 0.75f;
    // An enemy this close to where the hero comes down leaves no room to hop over it after landing.
    private const float LandingRoom = 2.2f;
    // A gate this near behind the hero, about his height, is one he passed over.
    private const float GateReach = 3.5f;
    // Frames the walk back to a gate may take before the pilot gives up on it.
    private const int GateWalkFrames = 120;
    private readonly Scene scene;
    private readonly WinLevel win;
    private readonly List<Enemy> enemies = new();
    private readonly List<Teleport> gates = new();
    private SceneObject? heroObject;
    private int cooldown;
    private Teleport? backTo;
    private int backFrames;

    public LevelPilot(Scene scene, WinLevel win)
    {
        this.scene = scene;
        this.win = win;
    }

    public SceneObject? HeroObject => heroObject ??= scene.FindAny("Hero");
    public HeroBehaviour? Hero => HeroObject?.Get<HeroBehaviour>();

    /// <summary>Decides the keys for the next frame; call once per frame.</summary>
    public PilotMove Next()
    {
        var hero = Hero;
        if (hero == null || win.isCheckWinPoint) return default;
        var p = HeroObject!.Position;
        float winX = win.Object.Position.X;
        bool hurt = hero.state == HeroBehaviour.HeroState.TakeDamage;
        // Stand still on the win point, as the level asks; a jump that carried the hero past it walks back.
        bool right = p.X <= winX - 0.3f, left = p.X >= winX + 0.3f;
        if (cooldown > 0)
        {
            cooldown--;
            return new PilotMove(right, false, "", left);
        }
        var foot = new Vector2(p.X, p.Y);
        if (backTo != null)
        {
            // Walk back until the gate sends the hero on (he is then far from it), or give up.
            var g = backTo.Object.Position;
            if (hurt || ++backFrames > GateWalkFrames || MathF.Abs(g.X - p.X) > GateReach + 1f || MathF.Abs(g.Y - p.Y) > 2f) backTo = null;
            else return new PilotMove(false, false, "", Left: true);
        }
        if (hero.isGrounded && !hurt && p.X < winX - 0.5f && WantsJump(foot, hero.heroSpeed, out var why, out var enemy))
        {
            // A wall the hero cannot pass, with a gate just behind that leads beyond it: go back into the gate.
            if (why == "a wall" && GateBehind(foot, out var gate))
            {
                (backTo, backFrames) = (gate, 0);
                return new PilotMove(false, false, "walks back to a gate", Left: true);
            }
            // An enemy hop that would come down in a gap: stand and let the enemy come (unless it is already close).
            if (enemy != null && LandsInGap(foot, hero.heroSpeed) && enemy.Object.Position.X - foot.X > enemy.jumpClearance)
                return new PilotMove(false, false, "waits for " + why + " before a gap", Left: hero.heroSpeed > 0.2f);
            // At a step with an enemy walking on top towards where the hero would land, wait at the foot of it:
            // Left for one frame stops the run at once, then no key until the top is clear.
            if (why == "a wall" && LandingBusy(foot, MathF.Max(hero.heroSpeed, 1f), out var who))
                return new PilotMove(false, false, "waits for " + who, Left: hero.heroSpeed > 0.2f);
            cooldown = JumpCooldown;
            return new PilotMove(right, true, why);
        }
        return new PilotMove(right, false, "", left);
    }

    private bool WantsJump(Vector2 foot, float speed, out string why, out Enemy? enemy)
    {
        enemy = null;
        var physics = scene.Physics;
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
        return EnemyAhead(foot, reach, out why, out enemy);
    }

    // Nothing to stand on where a jump taken now comes down, at the hero's height or a step below.
    private bool LandsInGap(Vector2 foot, float speed)
    {
        float landX = foot.X + MathF.Max(speed, 1f) * 2f * TimeToApex;
        return scene.Physics.OverlapBox(new Vector2(landX, foot.Y - 0.3f), new Vector2(0.6f, 1.6f), 0f, Layers.GroundMask) == null;
    }

    // A gate close behind, about the hero's height, whose other end lies ahead of him.
    private bool GateBehind(Vector2 foot, out Teleport gate)
    {
        gates.Clear();
        scene.FindAll(gates);
        foreach (var g in gates)
        {
            var at = g.Object.Position;
            var to = g.isTeleport1 ? g.teleport2 : g.isTeleport2 ? g.teleport1 : null;
            if (to == null || g.isTeleport) continue;
            if (at.X < foot.X && foot.X - at.X < GateReach && MathF.Abs(at.Y - foot.Y) < 1.5f && to.Position.X > foot.X + 1f)
            { gate = g; return true; }
        }
        gate = null!;
        return false;
    }

    // An enemy on the level above that will be near the landing spot when a jump up to it comes down.
    private bool LandingBusy(Vector2 foot, float speed, out string who)
    {
        float landX = foot.X + speed * StepAirTime;
        enemies.Clear();
        scene.FindAll(enemies);
        // Only walkers come towards the landing; an enemy that stands is hopped over from the top.
        foreach (var e in enemies)
            if (!e.Dying && e.Heading != 0 && NearLanding(foot, landX, e.Object.Position, e.Heading * e.WalkSpeed))
            { who = e.Label; return true; }
        who = "";
        return false;
    }

    private static bool NearLanding(Vector2 foot, float landX, Vector3 enemy, float enemySpeed)
    {
        float dy = enemy.Y - foot.Y;
        if (dy < 0.5f || dy > 3.5f || enemy.X < foot.X - 0.5f) return false;
        float then = enemy.X + enemySpeed * StepAirTime;
        return MathF.Abs(then - landX) < LandingRoom || MathF.Abs(enemy.X - landX) < LandingRoom;
    }

    // An enemy at about the hero's height that will be under the top of the jump (or is already close).
    private bool EnemyAhead(Vector2 foot, float reach, out string why, out Enemy? enemy)
    {
        enemies.Clear();
        scene.FindAll(enemies);
        foreach (var e in enemies)
            if (!e.Dying && Under(foot, e.Object.Position, e.Heading * e.WalkSpeed, reach, e.jumpClearance))
            { why = e.Label; enemy = e; return true; }
        why = "";
        enemy = null;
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
