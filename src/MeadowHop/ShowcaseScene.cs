/*
 * Builds a demo scene in steps, then keeps it alive with three small behaviours. Build lays down
 * the camera, clouds, terrain, hero and sign, and passes the hero's walker to BuildUi, whose
 * controls act on the scene through callbacks: the slider writes the walker's speed, the button
 * and the dropdown change colours and texts. From then on the behaviours' OnFrame methods poll
 * keys and frame time, move the hero, light the key boxes and refresh the frame rate label.
 * ShowcaseKeyLights takes its colours from the public fields of ShowcaseScene, so both sides must
 * agree on them.
 */
using System.Numerics;
using MeadowHop.Platform;

namespace MeadowHop;

/// <summary>
/// A scene that proves the desktop pipeline end to end: terrain tiles, a walking hero, clouds that repeat, text in
/// English, Russian and Ukrainian, and controls that answer the mouse and the keyboard.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    // Colours the end-to-end tests look for.
    public static readonly Colour Sky = Colour.Hex("#9fd8f5");
    public static readonly Colour SwatchA = Colour.Hex("#ffd84a");
    public static readonly Colour SwatchB = Colour.Hex("#7a4fc2");
    public static readonly Colour[] KeySwatches = [Colour.Hex("#d6304a"), Colour.Hex("#4fd0c0"), Colour.Hex("#f08a2a")];
    public static readonly Colour KeyOff = Colour.Hex("#4a2f7f");
    /// <summary>
    /// The same value as SwatchA, so a check for this colour must also look at the right place.
    /// </summary>
    public static readonly Colour KeyOn = Colour.Hex("#ffd84a");

    private static readonly Colour Panel = Colour.Hex("#2b2140e6");
    private static readonly Colour Paper = Colour.Hex("#fff8e7");
    private static readonly Colour Ink = Colour.Hex("#2b2140");

    /// <summary>Where the button and the swatch sit on the 1280x720 canvas (centres).</summary>
    public static readonly Vector2 ButtonAt = new(1080, 64);
    /// <summary>
    /// BuildUi places the boxes from these fields, so changing one moves the control and the point
    /// a test looks at together.
    /// </summary>
    public static readonly Vector2 SwatchAt = new(1020, 190);
    public static readonly Vector2 KeySwatchAt = new(1140, 190);
    public static readonly Vector2 SliderAt = new(1080, 296);
    /// <summary>
    /// Y is shared by all three key boxes; X belongs to the Right key alone.
    /// </summary>
    public static readonly Vector2 RightKeyAt = new(1080, 404);

    /// <summary>
    /// An iterator: nothing is created until the caller asks for the first value, and the scene is
    /// complete only once it has been run to the end. The values are the share done so far and rise
    /// to 1, which comes after the UI is built.
    /// </summary>
    public static IEnumerable<float> Build(Scene s)
    {
        var assets = s.Engine.Assets;
        var cam = s.Create("Main Camera", null, 0, 0, -10);
        // Laid out for the tallest view: the places the window test looks at stay where they are at any size.
        cam.Add(new Camera { Background = Sky, OrthographicSize = Camera.TallestHalfHeight });

        var props = assets.Sheet("props");
        // A band of far clouds repeats across the sky; two near ones drift with the world.
        var far = s.Create("Clouds far", null, 0, 7.2f);
        // Sorting orders run from back to front: far clouds -20, near clouds -19, terrain 0, sign
        // 5, hero 10.
        far.Add(new SpriteRenderer { Sprite = props.Sprite("cloud_0"), Parallax = 0.9f, RepeatX = true, SortingOrder = -20, Colour = new Colour(1, 1, 1, 0.7f) });
        var near = s.Create("Clouds near", null, -4, 1.5f);
        near.Add(new SpriteRenderer { Sprite = props.Sprite("cloud_3"), SortingOrder = -19 });
        var near2 = s.Create("Clouds near", null, 4.5f, 0.5f);
        near2.Add(new SpriteRenderer { Sprite = props.Sprite("cloud_1"), SortingOrder = -19 });
        yield return 0.3f;

        var tiles = assets.Picture("Art/tiles.png");
        const int W = 34, H = 6;
        var cells = new int[W * H];
        // Tile 0 is a real tile, used for the whole of row 1 below, so empty cells need -1.
        // Without this the unset cells of row 0 would show tile 0.
        Array.Fill(cells, -1);
        for (int c = 0; c < W; c++)
        {
            cells[1 * W + c] = 0;
            // The first test wins, and the multipliers scatter the variants the same way on every
            // run. Column 0, row 5 gives 15 % 5 = 0, so tile 6; column 1, row 2 gives 13 % 5 = 3,
            // then 7 % 7 = 0, so tile 7; column 0, row 2 fails both and gets 5.
            for (int r = 2; r < H; r++) cells[r * W + c] = (c * 7 + r * 3) % 5 == 0 ? 6 : (c * 5 + r) % 7 == 0 ? 7 : 5;
        }
        // A little hill with both slopes, and flowers on the grass.
        cells[0 * W + 22] = 16; cells[0 * W + 23] = 0; cells[0 * W + 24] = 17;
        // Replaces tiles the loop has just written, so it has to come after it.
        cells[1 * W + 22] = 24; cells[1 * W + 23] = 5; cells[1 * W + 24] = 25;
        // These columns keep clear of 22 to 24; a flower there would overwrite the hill.
        foreach (var (col, tile) in new[] { (3, 40), (5, 48), (9, 41), (12, 42), (14, 43), (17, 44), (18, 45), (19, 46), (28, 47), (30, 39) })
            cells[0 * W + col] = tile;
        var ground = s.Create("Terrain", null, -17f, -2.4375f);
        ground.Add(new TileMapRenderer { Tileset = tiles, Columns = 8, Width = W, Height = H, Tiles = cells, SortingOrder = 0 });
        yield return 0.6f;

        var hero = s.Create("Hero", null, -6f, -3.4375f);
        var heroSheet = assets.Sheet("hero");
        var sprite = hero.Add(new SpriteRenderer { SortingOrder = 10 });
        // GroundY equals the hero's starting height and lies exactly 1 below the terrain's origin.
        // Change the three together, or the hero jumps to another height on its first frame.
        var walker = hero.Add(new ShowcaseWalker { MinX = -13f, MaxX = 3f, GroundY = -3.4375f });
        sprite.Sprite = heroSheet.Sprite("hero_idle_0");
        // The walker plays the states "Walk", "Jump" and "Fall" by name, so the sheet has to
        // supply them.
        hero.Add(new AnimationPlayer()).AddStates(heroSheet);

        var sign = s.Create("Sign", null, -10f, -1.4375f);
        sign.Add(new SpriteRenderer { Sprite = props.Sprite("tutorial_board"), SortingOrder = 5 });
        var words = s.Create("Sign words", sign, 0f, 0.25f);
        words.Add(new WorldText { Text = "Meadow\nHop", Size = 0.75f, Colour = Ink });

        BuildUi(s, walker);
        yield return 1f;
    }

    private static void BuildUi(Scene s, ShowcaseWalker walker)
    {
        var canvas = s.Create("Canvas");
        canvas.Add(new Canvas());

        var side = Box(canvas, "Controls", UiRect.At(0, 0, 1080, 250, 360, 476));
        side.Add(new UiImage { Colour = Panel, BlocksPointer = true });
        var panel = Box(canvas, "Languages", UiRect.At(0, 0, 340, 130, 640, 220));
        panel.Add(new UiImage { Colour = Panel, BlocksPointer = true });
        Label(panel, "English", UiRect.At(0, 0, 320, 35, 600, 44), "Hello, meadow! Hop along…", 32);
        Label(panel, "Russian", UiRect.At(0, 0, 320, 90, 600, 44), "Привет, луг! Прыгай «вперёд» — ура!", 32);
        Label(panel, "Ukrainian", UiRect.At(0, 0, 320, 145, 600, 44), "Привіт, ґанок! Їжак з’їв яблуко №1.", 32);

        var swatch = Box(canvas, "Swatch", UiRect.At(0, 0, SwatchAt.X, SwatchAt.Y, 72, 72)).Add(new UiImage { Colour = SwatchA });
        var keySwatch = Box(canvas, "Key swatch", UiRect.At(0, 0, KeySwatchAt.X, KeySwatchAt.Y, 72, 72)).Add(new UiImage { Colour = KeySwatches[0] });
        var clicks = Label(canvas, "Clicks", UiRect.At(0, 0, 1080, 125, 300, 30), "Clicks: 0", 24);

        var buttonObj = Box(canvas, "Button", UiRect.At(0, 0, ButtonAt.X, ButtonAt.Y, 260, 72));
        buttonObj.Add(new UiImage { Colour = Colour.Hex("#f2c14e") });
        var button = buttonObj.Add(new UiButton());
        Label(buttonObj, "Text", UiRect.Fill(6), "Click me", 32, Ink).Shadow = null;
        // The rate must equal the one Blip computes with, or pitch and length change.
        var blip = AudioClip.FromSamples("blip", Blip(), 44100);
        var audio = buttonObj.Add(new AudioSource { Clip = blip, Volume = 0.6f });
        int count = 0;
        button.Click.Add(() =>
        {
            count++;
            clicks.Text = "Clicks: " + count;
            // Odd counts show SwatchB and even ones SwatchA, so the first click always changes the
            // colour.
            swatch.Colour = count % 2 == 1 ? SwatchB : SwatchA;
            audio.Play();
        });

        var speedLabel = Label(canvas, "Speed label", UiRect.At(0, 0, 1080, 259, 300, 30), "Speed 50%", 24);
        var slider = Box(canvas, "Slider", UiRect.At(0, 0, SliderAt.X, SliderAt.Y, 300, 36)).Add(new UiSlider());
        // Matches the walker's starting speed: 0.5 + 0.5 * 5 = 3, the default of
        // ShowcaseWalker.Speed. Change one and the slider and its "Speed 50%" label no longer tell
        // the truth until it is moved.
        slider.SetWithoutNotify(0.5f);
        slider.Changed.Add(v =>
        {
            walker.Speed = 0.5f + v * 5f;
            speedLabel.Text = $"Speed {(int)MathF.Round(v * 100)}%";
        });

        var toggleRow = Box(canvas, "Clouds toggle", UiRect.At(0, 0, 1080, 350, 300, 36));
        var toggle = toggleRow.Add(new UiToggle());
        toggle.SetWithoutNotify(true);
        Label(toggleRow, "Label", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, OffsetMin = new(48, 0), OffsetMax = Vector2.Zero }, "Clouds", 24, null, TextAlign.Left);
        toggle.Changed.Add(on =>
        {
            foreach (var o in s.Objects) if (o.Name.StartsWith("Clouds", StringComparison.Ordinal)) o.SetActive(on);
        });

        // Lights for the keys the hero answers to, lit while held.
        var keys = new (Key Key, string Caption, float X)[] { (Key.Left, "Left", 960), (Key.Right, "Right", RightKeyAt.X), (Key.Space, "Space", 1200) };
        var lights = s.Create("Key lights", canvas);
        // The swatch already shows KeySwatches[0], in step with a press count of zero.
        var lightsBehaviour = lights.Add(new ShowcaseKeyLights { Swatch = keySwatch });
        foreach (var (key, caption, x) in keys)
        {
            float w = 100;
            var box = Box(lights, "Key " + key, UiRect.At(0, 0, x, RightKeyAt.Y, w, 44));
            var img = box.Add(new UiImage { Colour = KeyOff });
            Label(box, "Text", UiRect.Fill(2), caption, 24);
            lightsBehaviour.Lights.Add((key, img));
        }

        var langs = Box(canvas, "Language", UiRect.At(0, 0, 1080, 458, 300, 40)).Add(new UiDropdown { ItemHeight = 40 });
        langs.Options.AddRange(["English", "Русский", "Українська"]);
        var greeting = Label(panel, "Greeting", UiRect.At(0, 0, 320, 195, 600, 44), "Good morning!", 32, Colour.Hex("#ffd84a"));
        // Indexed by the dropdown's choice, so the order and number must match the options above.
        string[] greetings = ["Good morning!", "Доброе утро!", "Доброго ранку!"];
        langs.Changed.Add(i => greeting.Text = greetings[i]);

        // Hangs from the far corner: centred 150 in from the right edge and 280 wide, it leaves a
        // margin of 10.
        var frameRate = Label(canvas, "Frame time", UiRect.At(1, 1, -150, -24, 280, 30), "", 24, null, TextAlign.Right);
        lights.Add(new ShowcaseFrameTime { Label = frameRate });
    }

    private static SceneObject Box(SceneObject parent, string name, UiRect rect)
    {
        var o = parent.Scene.Create(name, parent);
        o.Add(rect);
        return o;
    }

    /// <summary>
    /// Without a colour the text is Paper. The component is returned so that callers can change its
    /// text later, as the click counter and the greeting do.
    /// </summary>
    private static UiText Label(SceneObject parent, string name, UiRect rect, string text, float size, Colour? colour = null,
        TextAlign align = TextAlign.Centre) =>
        Box(parent, name, rect).Add(new UiText { Text = text, Size = size, Colour = colour ?? Paper, Align = align });

    // A short falling chirp, made in memory so the PCM path is exercised.
    private static short[] Blip()
    {
        const int rate = 44100;
        // An eighth of a second: 44100 / 8 = 5512 samples.
        var samples = new short[rate / 8];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)rate;
            // The phase is summed sample by sample, so the wave stays unbroken while its frequency
            // falls from 880 Hz to about 580 Hz (2400 * 0.125 = 300 lower).
            phase += 2 * Math.PI * (880 - 2400 * t) / rate;
            // Rises over the first 200 samples and fades in a straight line towards zero, so the
            // sound neither starts nor ends with a click.
            double env = Math.Min(1, i / 200.0) * (1 - i / (double)samples.Length);
            // A peak of 9000 stays well inside the range of a short, so the cast cannot overflow.
            samples[i] = (short)(Math.Sin(phase) * env * 9000);
        }
        return samples;
    }
}

/// <summary>Walks the hero to and fro; the arrows turn it round, Space makes it hop.</summary>
public sealed class ShowcaseWalker : Behaviour
{
    /// <summary>
    /// Set by whoever adds the walker; MinX must be below MaxX, as OnFrame clamps and turns at
    /// both.
    /// </summary>
    public float MinX, MaxX, GroundY;
    public float Speed = 3f;
    /// <summary>
    /// The height is measured up from GroundY and is never negative after a frame; direction is 1
    /// or -1 and lasts after the key is let go.
    /// </summary>
    private float direction = 1f, vy, height;
    private AnimationPlayer? anim;
    private SpriteRenderer? sprite;

    public override void OnFirstFrame()
    {
        // Looked up here rather than when the walker is added, because Build adds the
        // AnimationPlayer after it.
        anim = Object.Get<AnimationPlayer>();
        sprite = Object.Get<SpriteRenderer>();
    }

    public override void OnFrame()
    {
        float dt = Time.FrameTime;
        if (Input.IsHeld(Key.Left)) direction = -1f;
        if (Input.IsHeld(Key.Right)) direction = 1f;
        // Only a hero on the ground can hop. A speed of 9 against a pull of 30 lifts it about 1.3
        // units and lands it after roughly 0.6 seconds.
        if (Input.WentDown(Key.Space) && height <= 0f) vy = 9f;
        var p = Object.Position;
        float x = p.X + direction * Speed * dt;
        // Position is clamped as well as the direction turned, so a long frame cannot carry the
        // hero past the edge.
        if (x > MaxX) { x = MaxX; direction = -1f; }
        if (x < MinX) { x = MinX; direction = 1f; }
        vy -= 30f * dt;
        height = Math.Max(0f, height + vy * dt);
        // Clears the fall speed on landing; otherwise the pull would go on adding to it while the
        // hero walks.
        if (height <= 0f) vy = 0f;
        Object.Position = new Vector3(x, GroundY + height, p.Z);
        if (sprite != null) sprite.FlipX = direction < 0f;
        if (anim != null && anim.States.Count > 0) anim.Play(height > 0f ? (vy > 0 ? "Jump" : "Fall") : "Walk");
    }
}

/// <summary>Lights a box while its key is held; every Space press moves the key swatch to its next colour.</summary>
public sealed class ShowcaseKeyLights : Behaviour
{
    /// <summary>
    /// Filled by BuildUi after the behaviour is added; OnFrame reads the list afresh, so later
    /// entries count too.
    /// </summary>
    public readonly List<(Key Key, UiImage Image)> Lights = new();
    public UiImage? Swatch;
    private int presses;

    public override void OnFrame()
    {
        foreach (var (key, image) in Lights) image.Colour = Input.IsHeld(key) ? ShowcaseScene.KeyOn : ShowcaseScene.KeyOff;
        if (Input.WentDown(Key.Space) && Swatch != null)
        {
            presses++;
            // Counted before it is used: the first press shows index 1, the second 2, the third
            // goes back to 0.
            Swatch.Colour = ShowcaseScene.KeySwatches[presses % ShowcaseScene.KeySwatches.Length];
        }
        // GameWindow turns off Raylib's own exit key, so Escape has to be handled here.
        if (Input.WentDown(Key.Escape)) Engine.Quit();
    }
}

/// <summary>Shows the mean real frame time over the last second.</summary>
public sealed class ShowcaseFrameTime : Behaviour
{
    public UiText? Label;
    private float sum;
    private int frames;

    public override void OnFrame()
    {
        // Unscaled time, so the game's time scale does not distort the figure.
        sum += Time.UnscaledFrameTime;
        frames++;
        // The label stays as it was until a full second has gathered. Without a label the sums
        // simply keep growing.
        if (sum < 1f || Label == null) return;
        // Sixty frames in 1.0 second read "60 fps  16.7 ms".
        Label.Text = FormattableString.Invariant($"{frames / sum:0} fps  {sum / frames * 1000f:0.0} ms");
        sum = 0f;
        frames = 0;
    }
}
