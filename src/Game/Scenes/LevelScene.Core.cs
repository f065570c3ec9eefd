using System.Numerics;
using MeadowHop.Game.Controls;
using MeadowHop.Game.Hero;
using MeadowHop.Game.Level;
using MeadowHop.Platform;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Scenes;

public static partial class LevelScene
{
    /// <summary>Gravity on the hero, as a multiple of the world's 9.81: a snappy arc instead of a floaty one.</summary>
    public const float HeroGravityScale = 2.5f;
    /// <summary>With the jump impulse of 7 this gives a take-off speed of about 11.7 units per second: a jump of about 2.7 tiles.</summary>
    public const float HeroMass = 0.6f;
    /// <summary>The foot probe sits this far below the feet: the physics skin keeps a resting body about 0.015 above the ground.</summary>
    public const float FootProbeDepth = 0.01f;
    public const float CameraDepth = -10f;

    static partial void BuildCore(LevelFrame frame)
    {
        var scene = frame.Scene;
        frame.World = scene.Create("World");
        BuildHero(frame);
        BuildCamera(frame);
        BuildCanvas(frame);
        BuildBackdrop(frame);
    }

    private static void BuildHero(LevelFrame frame)
    {
        var scene = frame.Scene;
        var assets = scene.Engine.Assets;
        var hero = scene.Create("Hero");
        hero.Tag = "Player";
        hero.Layer = Layers.Hero;
        hero.Add(new RigidBody { Kind = BodyKind.Dynamic, FixedRotation = true, GravityScale = HeroGravityScale, Mass = HeroMass });
        // Upper body: no friction, so pressing against a wall in the air never holds the hero there.
        hero.Add(new BoxCollider { Size = new Vector2(0.62f, 0.95f), Offset = new Vector2(0f, 0.775f), Friction = 0f });
        // Feet: a 45-degree wedge whose tip is the foot point, so the feet rest on 1:1 and 1:2 slopes and slide over ledge corners.
        hero.Add(new PolygonCollider
        {
            Points = [new(0f, 0f), new(0.31f, 0.31f), new(0.31f, 0.5f), new(-0.31f, 0.5f), new(-0.31f, 0.31f)],
            Friction = 2f,
        });
        var sprite = hero.Add(new SpriteRenderer { SortingOrder = MapBuilder.HeroOrder });
        var anima = hero.Add(new AnimationPlayer());
        var sheet = TrySheet(scene, "hero");
        if (sheet != null)
        {
            anima.AddStates(sheet);
            if (anima.HasState("Idle")) anima.Play("Idle");
        }
        hero.Add(new AudioSource());

        var marker = scene.Create("RespawnPoint");
        var script = hero.Add(new HeroBehaviour
        {
            soundClips = [Clip(scene, "walk"), Clip(scene, "jump"), Clip(scene, "land"), Clip(scene, "stomp"), Clip(scene, "hurt")],
            lastCheckPoint = marker,
            deadHero = BuildDeadHero(scene),
        });
        _ = script;

        var foot = scene.Create("checkGround", hero, 0f, -FootProbeDepth);
        foot.Tag = "Player";
        foot.Layer = Layers.HeroBottom;
        foot.Add(new ScriptHeroCheckGround { layerGround = Layers.GroundMask });
        // What the enemies' stomp tests look for: a flat box just under and around the feet.
        foot.Add(new BoxCollider { Size = new Vector2(0.6f, 0.25f), Offset = new Vector2(0f, 0.06f), IsTrigger = true });
        frame.Hero = hero;
        _ = sprite;
    }

    private static SceneObject BuildDeadHero(Scene scene)
    {
        var dead = scene.CreateTemplate("DeadHero");
        dead.Tag = "DeadHero";
        dead.Layer = Layers.DeadHero;
        // A small hop up, then a fall through the level: its layer meets nothing.
        dead.Add(new RigidBody { Kind = BodyKind.Dynamic, FixedRotation = true, GravityScale = HeroGravityScale, Velocity = new Vector2(0f, 8f) });
        dead.Add(new BoxCollider { Size = new Vector2(0.8f, 0.8f), Offset = new Vector2(0f, 0.4f) });
        dead.Add(new SpriteRenderer { SortingOrder = 30 });
        var anima = dead.Add(new AnimationPlayer());
        var sheet = TrySheet(scene, "dead_hero");
        if (sheet != null)
        {
            anima.AddStates(sheet);
            if (anima.HasState("DeadHero")) anima.Play("DeadHero");
        }
        return dead;
    }

    private static void BuildCamera(LevelFrame frame)
    {
        var cam = frame.Scene.Create("Main Camera", null, 0f, 0f, CameraDepth);
        cam.Add(new Camera { Background = Colour.Hex("#a8dcf0") });
        cam.Add(new CameraMovement());
        cam.Add(new AudioSource());
        frame.Camera = cam;
    }

    private static void BuildCanvas(LevelFrame frame)
    {
        var scene = frame.Scene;
        var canvas = UiKit.Canvas(scene);
        canvas.Add(new MouseController());
        frame.Canvas = canvas;

        var panel = UiKit.Group(canvas, "TouchControll", UiRect.Fill());
        var touch = panel.Add(new TouchController());
        touch.touchButtonLeft = TouchButton(panel, "TouchButtonLeft", UiRect.At(0f, 1f, 110f, -110f, 150f, 150f), "touch_left", "<", touch.TouchEnterLeft, touch.TouchExitLeft);
        touch.touchButtonRight = TouchButton(panel, "TouchButtonRight", UiRect.At(0f, 1f, 280f, -110f, 150f, 150f), "touch_right", ">", touch.TouchEnterRight, touch.TouchExitRight);
        touch.touchButtonJump = TouchButton(panel, "TouchButtonJump", UiRect.At(1f, 1f, -120f, -120f, 170f, 170f), "touch_jump", "^", touch.TouchEnterJump, touch.TouchExitJump);
        // Shown by the pause menu on touch builds only.
        panel.SetActive(false);
    }

    private static SceneObject TouchButton(SceneObject panel, string name, UiRect rect, string skin, string fallbackLabel, Action press, Action release)
    {
        var o = UiKit.Group(panel, name, rect);
        var sprite = UiKit.Skin(panel.Scene, skin);
        o.Add(new UiImage { Sprite = sprite, PreserveAspect = true });
        var button = o.Add(new UiButton());
        button.Press.Add(press);
        button.Release.Add(release);
        if (sprite == null) UiKit.Text(o, "Text", UiRect.Fill(), fallbackLabel, 64f, TextAlign.Centre, UiKit.DarkText);
        return o;
    }

    // The sky stays put; hills, bushes and stalks drift slower than the ground the nearer they are to the sky.
    private static readonly (string Name, float Parallax, float Lift, int Order)[] Backdrops =
    [
        ("bg_sky", 1f, 0f, -100),
        ("bg_hills", 0.85f, 3.5f, -90),
        ("bg_bushes", 0.7f, 3.4f, -80),
        ("bg_stalks", 0.55f, 0f, -70),
    ];

    private static void BuildBackdrop(LevelFrame frame)
    {
        var scene = frame.Scene;
        var root = scene.Create("Backdrop");
        float viewHalfHeight = frame.Camera.Get<Camera>()!.OrthographicSize;
        foreach (var (name, parallax, _, order) in Backdrops)
        {
            var path = "Art/" + name + ".png";
            if (!scene.Engine.Assets.Exists(path)) { scene.Engine.Log.WarnOnce($"Picture {path} is missing; the level goes on without it."); continue; }
            Texture texture;
            try { texture = Texture.FromPng(scene.Engine.Assets.PathOf(path)); }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                scene.Engine.Log.WarnOnce($"Picture {path} could not be read: {e.Message}");
                continue;
            }
            var o = scene.Create(name, root);
            bool sky = parallax >= 1f;
            var sprite = new Sprite(name, texture, 0, 0, texture.Width, texture.Height, sky ? new Vector2(0.5f, 0.5f) : new Vector2(0.5f, 1f), 16f);
            // The sky is stretched to cover the whole view whatever its picture's height.
            float scale = sky ? MathF.Max(1f, 2f * viewHalfHeight * 16f / texture.Height) : 1f;
            o.Add(new SpriteRenderer { Sprite = sprite, Parallax = parallax, RepeatX = true, SortingOrder = order, Scale = scale });
            if (name == FilledBackdrop) AddFill(scene, o, texture, parallax, order);
        }
    }

    // The nearest full backdrop layer: below it the view would show the sky when the camera drops into a pit.
    private const string FilledBackdrop = "bg_bushes";

    /// <summary>Continues a layer's bottom row far downwards, one scaled pixel of its own colour.</summary>
    private static void AddFill(Scene scene, SceneObject layer, Texture texture, float parallax, int order)
    {
        var pixel = new Sprite(layer.Name + "_fill", texture, 0, texture.Height - 1, 1, 1, new Vector2(0.5f, 0f), 16f);
        scene.Create(layer.Name + "_fill", layer).Add(new SpriteRenderer
        {
            Sprite = pixel, Parallax = parallax, RepeatX = true, SortingOrder = order - 1, Scale = 16f * 60f,
        });
    }

    /// <summary>Places the backdrop so that, seen from the camera's start height, it sits along the bottom of the view.</summary>
    internal static void PlaceBackdrop(LevelFrame frame, float cameraY)
    {
        var root = frame.Scene.FindAny("Backdrop");
        if (root == null) return;
        float halfHeight = frame.Camera.Get<Camera>()?.OrthographicSize ?? 8.4375f;
        foreach (var child in root.Children)
        {
            foreach (var (name, parallax, lift, _) in Backdrops)
            {
                if (child.Name != name) continue;
                float y = parallax >= 1f ? 0f : cameraY * (1f - parallax) - halfHeight + lift;
                child.LocalPosition = new Vector3(0f, y, 0f);
            }
        }
    }

    private static SpriteSheet? TrySheet(Scene scene, string name)
    {
        try
        {
            if (scene.Engine.Assets.Exists("Art/" + name + ".json")) return scene.Engine.Assets.Sheet(name);
            // The art ships with the game: a sheet gone from it is a packaging fault worth naming.
            scene.Engine.Log.Warn($"The sprite sheet Art/{name}.json is missing; the hero is drawn without it.");
            return null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or KeyNotFoundException)
        {
            scene.Engine.Log.Warn($"The sprite sheet \"{name}\" cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A hero sound from Sounds/; while the art has not delivered it, a short tone stands in so every event stays audible.</summary>
    private static AudioClip Clip(Scene scene, string name)
    {
        var path = "Sounds/" + name + ".qoa";
        var assets = scene.Engine.Assets;
        if (assets.Exists(path))
        {
            try { return assets.Clip(path); }
            catch (InvalidDataException e) { scene.Engine.Log.Warn($"{path} cannot be read: {e.Message}"); }
        }
        else scene.Engine.Log.Warn($"{path} is missing; a plain tone stands in for it.");
        return StandInTone(name);
    }

    private static AudioClip StandInTone(string name)
    {
        const int rate = 22050;
        int n = rate / 10;
        var samples = new short[n];
        int seed = 0;
        foreach (char c in name) seed = seed * 31 + c;
        float freq = 300f + (seed & 0xff) * 2f;
        for (int i = 0; i < n; i++)
            samples[i] = (short)(MathF.Sin(2f * MathF.PI * freq * i / rate) * 6000f * (1f - i / (float)n));
        return AudioClip.FromSamples(name, samples, rate);
    }
}
