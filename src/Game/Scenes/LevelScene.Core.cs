using MeadowHop.Game.Hero;

namespace MeadowHop.Game.Scenes;

internal static partial class LevelScene
{
    public const float CameraDepth = -10f;

    private static void BuildCore(LevelFrame frame)
    {
        var scene = frame.Scene;
        frame.World = scene.Create("World");
        frame.Hero = HeroPrefab.Build(scene).Object;
        BuildCamera(frame);
        BuildCanvas(frame);
        BuildBackdrop(frame);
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
        touch.touchButtonLeft = TouchButton(panel, "TouchButtonLeft", UiRect.At(0f, 1f, 110f, -110f, 150f, 150f), "touch_left", touch.TouchEnterLeft, touch.TouchExitLeft);
        touch.touchButtonRight = TouchButton(panel, "TouchButtonRight", UiRect.At(0f, 1f, 280f, -110f, 150f, 150f), "touch_right", touch.TouchEnterRight, touch.TouchExitRight);
        touch.touchButtonJump = TouchButton(panel, "TouchButtonJump", UiRect.At(1f, 1f, -120f, -120f, 170f, 170f), "touch_jump", touch.TouchEnterJump, touch.TouchExitJump);
        // Shown by the pause menu on touch builds only.
        panel.SetActive(false);
        frame.TouchControls = panel;
    }

    private static SceneObject TouchButton(SceneObject panel, string name, UiRect rect, string skin, Action press, Action release)
    {
        var o = UiKit.Group(panel, name, rect);
        var sprite = UiKit.Skin(panel.Scene, skin);
        o.Add(new UiImage { Sprite = sprite, PreserveAspect = true });
        var button = o.Add(new UiButton());
        button.Press.Add(press);
        button.Release.Add(release);
        return o;
    }

    // The sky stays put; hills and bushes drift slower than the ground the nearer they are to the sky. The main
    // menu's stalks stay out of the levels: behind the ground only their great dandelion's head showed, a glowing
    // ball on the grass that read as something to pick up.
    private static readonly (string Name, float Parallax, float Lift, int Order)[] Backdrops =
    [
        ("bg_sky", 1f, 0f, -100),
        ("bg_hills", 0.85f, 3.5f, -90),
        ("bg_bushes", 0.7f, 3.4f, -80),
    ];

    private static void BuildBackdrop(LevelFrame frame)
    {
        var scene = frame.Scene;
        var root = scene.Create("Backdrop");
        frame.Backdrop = root;
        // Made to cover the tallest view any window size gives.
        const float viewHalfHeight = Camera.TallestHalfHeight;
        foreach (var (name, parallax, _, order) in Backdrops)
        {
            var texture = scene.Engine.Assets.Picture("Art/" + name + ".png");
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

    /// <summary>Places the backdrop so that, seen from the camera's start, it sits along the bottom of the view.</summary>
    internal static void PlaceBackdrop(LevelFrame frame, Vector2 cameraStart)
    {
        float cameraY = cameraStart.Y;
        if (frame.Backdrop is not { } root) return;
        float halfHeight = frame.Camera.Get<Camera>()?.OrthographicSize ?? Camera.TallestHalfHeight;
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
}
