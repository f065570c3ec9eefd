/*
 * Runs each shipped level as the touch build and fails when the camera's view leaves the map or a
 * touch button overlaps the hero, the pause button or the life bar. A Watch owns the running level
 * and inspects it after a frame, either from its own Run loop or through the bot's AfterFrame
 * hook. It stores a fault instead of throwing, so a test drives the level through all its stages
 * and asserts on Fault once at the end.
 */
using System.Numerics;
using MeadowHop.Game.Enemies;
using MeadowHop.Game.Frame;
using MeadowHop.Game.Level;
using MeadowHop.Game.Menus;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Levels;

/// <summary>
/// The camera centres the hero, so each shipped map must reach past every view the hero can ask for: played
/// through, pressed against both ends and dropped into every pit. On the touch build the on-screen buttons
/// never cover the hero, the life bar or the pause button.
/// </summary>
[Collection("Game state")]
public sealed class ViewTests
{
    public static TheoryData<string> Levels => ShippedLevels.All();

    private static readonly string[] TouchButtons = ["TouchButtonLeft", "TouchButtonRight", "TouchButtonJump"];

    private sealed class Watch
    {
        private readonly LevelKit kit;
        private readonly Vector2 mapSize;
        private readonly Camera camera;
        public string? Fault;

        public Watch(string level)
        {
            kit = new LevelKit(level);
            // After the kit's reset of the process state, before the level's first frame.
            Global.isAndroid = true;
            // The bounds come from the map file rather than from the running scene, and the map is
            // taken to span from 0 to its world width and height.
            var map = MapReader.Read(new Assets(Assets.DefaultRoot), "Levels/" + level + ".tmj");
            mapSize = new Vector2(map.WorldWidth, map.WorldHeight);
            camera = kit.Scene.FindAny("Main Camera")!.Get<Camera>()!;
        }

        public LevelKit Kit => kit;

        public void Check(string when)
        {
            // Once a fault is stored, later frames are skipped, so the message tells where the
            // trouble began.
            if (Fault != null) return;
            var c = camera.Object.Position;
            float hw = camera.HalfWidth, hh = camera.OrthographicSize;
            // The view reaches one half width and one half height to each side of the camera. With
            // a half width of 8, a camera at x 8 puts the left edge at 0 and passes; at x 7.9 the
            // edge is at -0.1, beyond the 0.001 allowed for rounding.
            if (c.X - hw < -1e-3f || c.X + hw > mapSize.X + 1e-3f || c.Y - hh < -1e-3f || c.Y + hh > mapSize.Y + 1e-3f)
                Fault = $"{when}: the view {c.X - hw:F2}..{c.X + hw:F2} x {c.Y - hh:F2}..{c.Y + hh:F2} leaves the map 0..{mapSize.X} x 0..{mapSize.Y} (hero at {kit.Position.X:F2},{kit.Position.Y:F2})";
            // While the touch controls are inactive, only the map bounds are checked for that
            // frame.
            if (!kit.Scene.FindAny("TouchControll")!.ActiveInHierarchy) return;
            var hero = HeroRect();
            var pause = RectOf(FrameNames.ButtonPauseName);
            var lives = RectOf(FrameNames.LifeBarName);
            foreach (var name in TouchButtons)
            {
                var b = RectOf(name);
                if (Overlap(b, hero)) Fault ??= $"{when}: {name} {b} covers the hero {hero}";
                if (Overlap(b, pause)) Fault ??= $"{name} covers the pause button";
                if (Overlap(b, lives)) Fault ??= $"{name} covers the life bar";
            }
        }

        public void Run(int frames, string when)
        {
            for (int i = 0; i < frames; i++)
            {
                kit.Host.Frame();
                Check(when);
            }
        }

        private Rect RectOf(string name) => kit.Scene.FindAny(name)!.Get<UiRect>()!.Rect;

        // The hero's body and head on the canvas (y down), from its feet up.
        private Rect HeroRect()
        {
            var p = kit.Position;
            // Canvas y grows downwards, so the corner above the head becomes the top left and the
            // one at the feet the bottom right, which keeps the width and height positive.
            var a = ToCanvas(new Vector3(p.X - 0.4f, p.Y + 1.3f, 0f));
            var b = ToCanvas(new Vector3(p.X + 0.4f, p.Y, 0f));
            return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        }

        private Vector2 ToCanvas(Vector3 world)
        {
            var v = camera.WorldToViewport(world);
            // Viewport y grows upwards, hence 1 - y: viewport (0.5, 0.75) lands halfway across the
            // canvas and a quarter of the way down.
            return new Vector2(v.X * Canvas.DefaultReference.X, (1f - v.Y) * Canvas.DefaultReference.Y);
        }

        /// <summary>
        /// The comparisons are strict, so rectangles that only share an edge do not overlap.
        /// </summary>
        private static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Played_through_the_view_stays_on_the_map_and_the_touch_buttons_stay_off_the_hero(string level)
    {
        var w = new Watch(level);
        var kit = w.Kit;
        w.Run(60, "at the start");
        // Standing still, the hero is where the camera looks.
        Assert.Equal(kit.Position.X, kit.Scene.FindAny("Main Camera")!.Position.X, 2);
        Assert.Equal(kit.Position.Y, kit.Scene.FindAny("Main Camera")!.Position.Y, 2);
        var bot = new LevelBot(kit) { AfterFrame = () => w.Check("playing") };
        Assert.True(bot.Play(kit.Scene.FindComponent<WinLevel>()!, 200f), level + " was not finished");
        Assert.Null(w.Fault);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void At_both_ends_and_in_every_pit_the_view_stays_on_the_map(string level)
    {
        var w = new Watch(level);
        var kit = w.Kit;
        var input = kit.Host.Input;
        w.Run(30, "at the start");
        input.Hold(Key.Left);
        w.Run(240, "at the left end");
        input.Release(Key.Left);

        var win = kit.Scene.FindComponent<WinLevel>()!.Object.Position;
        // Starting just right of the goal spares the test from crossing the level to reach its
        // right end.
        Teleport(kit, new Vector3(win.X + 1.2f, win.Y + 0.5f, 0f));
        input.Hold(Key.Right);
        w.Run(240, "at the right end");
        input.Release(Key.Right);

        var lines = new List<HeroDeath>();
        kit.Scene.FindAll(lines);
        var pits = lines.Where(l => l.Object.Tag == HeroDeath.DeathLineTag).ToList();
        // A level without a tagged death line fails here instead of passing with no pit tried.
        Assert.NotEmpty(pits);
        foreach (var pit in pits)
        {
            // Refilled before each drop, so lives lost in one pit do not carry over to the next.
            kit.Hero.livesCurrent = 9;
            var at = pit.Object.Position;
            Teleport(kit, new Vector3(at.X, at.Y + 3f, 0f));
            w.Run(300, $"in the pit at x {at.X:F1}");
        }
        Assert.Null(w.Fault);
    }

    private static void Teleport(LevelKit kit, Vector3 to)
    {
        kit.HeroObject.Position = to;
        // Otherwise the speed from before the move would carry on at the new place.
        kit.HeroObject.Get<RigidBody>()!.Velocity = Vector2.Zero;
    }
}
