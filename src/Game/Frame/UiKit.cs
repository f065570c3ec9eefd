namespace MeadowHop.Game.Frame;

/// <summary>Builds the game's UI pieces in one look: panels, captions, buttons, sliders, toggles, drop-downs.</summary>
internal static class UiKit
{
    // Opaque: nothing of the level or a board shows through the words on a panel.
    public static readonly Colour PanelColour = Colour.Hex("#2b2140ff");
    public static readonly Colour ButtonColour = Colour.Hex("#f2c14e");
    public static readonly Colour TextColour = Colour.Hex("#fff8e7");
    public static readonly Colour DarkText = Colour.Hex("#2b2140");

    /// <summary>Caption size of every panel button: the main menu's size, so panels read at 1280x720 in every language.</summary>
    public const float CaptionSize = 36f;

    /// <summary>A canvas root object laid out on the 1280x720 reference size.</summary>
    public static SceneObject Canvas(Scene scene, string name = "Canvas", int order = 0)
    {
        var o = scene.Create(name);
        o.Add(new Canvas { SortingOrder = order });
        return o;
    }

    /// <summary>A screen of its own: the camera, a canvas the keyboard can move through, and a picture filling it.</summary>
    public static SceneObject Screen(Scene scene, string pictureName, Sprite picture)
    {
        scene.Create("Main Camera").Add<Camera>();
        var canvas = Canvas(scene);
        canvas.Get<Platform.Canvas>()!.KeyboardNavigation = true;
        Image(canvas, pictureName, UiRect.Fill(), picture, Colour.White);
        return canvas;
    }

    /// <summary>An empty box to group controls.</summary>
    public static SceneObject Group(SceneObject parent, string name, UiRect rect)
    {
        var o = parent.Scene.Create(name, parent);
        o.Add(rect);
        return o;
    }

    /// <summary>A panel with a background that stops the pointer from reaching what lies behind it.</summary>
    public static SceneObject Panel(SceneObject parent, string name, UiRect rect, Colour? colour = null)
    {
        var o = Group(parent, name, rect);
        o.Add(new UiImage { Colour = colour ?? PanelColour, BlocksPointer = true, Sprite = Skin(parent.Scene, "panel"), Border = 8 });
        return o;
    }

    /// <summary>
    /// A panel of a menu: the keys stay inside it while it is open, and Back (Escape, where the scene lets it, and the
    /// gamepad's east button) runs the handler that closes it; the keys then go back to what opened it.
    /// </summary>
    public static SceneObject MenuPanel(SceneObject parent, string name, UiRect rect, Action back, bool escapeGoesBack = true, Colour? colour = null)
    {
        var o = Panel(parent, name, rect, colour);
        GoesBack(o, back, escapeGoesBack);
        return o;
    }

    /// <summary>Makes an object a menu panel (see <see cref="MenuPanel"/>) without a background of its own.</summary>
    public static UiPanel GoesBack(SceneObject o, Action back, bool escapeGoesBack = true)
    {
        var panel = o.Get<UiPanel>() ?? o.Add(new UiPanel());
        panel.EscapeGoesBack = escapeGoesBack;
        panel.Back.Add(back);
        return panel;
    }

    /// <summary>The words and object names of a yes/no question: the question's text object, then each button's name and caption name.</summary>
    public sealed record QuestionNames(string Text, string Yes, string No, string YesCaption = "Text", string NoCaption = "Text");

    /// <summary>The parts of a built question.</summary>
    public sealed record QuestionParts(SceneObject Panel, UiText Text, UiButton Yes, UiButton No);

    /// <summary>
    /// A yes/no question on a panel of its own: the words above, Yes on the left, No on the right. Going back
    /// answers No; where the answer destroys something (progress, a run through a level) the keys start on No.
    /// </summary>
    public static QuestionParts Question(SceneObject parent, string name, UiRect rect, QuestionNames names, string question, float textSize,
        Action? yes, Action? no, bool destroys, bool escapeGoesBack = true, Colour? colour = null)
    {
        var panel = Panel(parent, name, rect, colour);
        var text = Text(panel, names.Text, new UiRect
        {
            AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, OffsetMin = new Vector2(24f, 16f), OffsetMax = new Vector2(-24f, -96f),
        }, question, textSize);
        var y = Button(panel, names.Yes, UiRect.At(0.5f, 1f, -120f, -54f, 200f, 64f), "Yes", yes, CaptionSize, names.YesCaption);
        var n = Button(panel, names.No, UiRect.At(0.5f, 1f, 120f, -54f, 200f, 64f), "No", no, CaptionSize, names.NoCaption);
        n.TakesFocusFirst = destroys;
        GoesBack(panel, () => n.PerformClick(), escapeGoesBack);
        return new QuestionParts(panel, text, y, n);
    }

    public static UiImage Image(SceneObject parent, string name, UiRect rect, Sprite? sprite, Colour? colour = null)
    {
        var o = Group(parent, name, rect);
        return o.Add(new UiImage { Sprite = sprite, Colour = colour ?? Colour.White });
    }

    public static UiText Text(SceneObject parent, string name, UiRect rect, string text, float size = 32f,
        TextAlign align = TextAlign.Centre, Colour? colour = null)
    {
        var o = Group(parent, name, rect);
        var t = o.Add(new UiText { Text = text, Size = size, Align = align, Colour = colour ?? TextColour });
        // On a panel, a button or a box the letters stand out on their own, and a shadow one font pixel off
        // would read as a doubled stroke; only words laid straight over the level or a picture keep one.
        if (OnSurface(parent)) t.Shadow = null;
        return t;
    }

    private static bool OnSurface(SceneObject? o)
    {
        for (; o != null && o.Get<Canvas>() == null; o = o.Parent)
            if (o.Get<UiImage>() is { } image && (image.Sprite != null || image.Colour.A >= 0.5f)) return true;
        return false;
    }

    /// <summary>A button with a caption child (named "Text" unless the language work looks for it by another name); the click runs the handler.</summary>
    public static UiButton Button(SceneObject parent, string name, UiRect rect, string caption, Action? onClick, float textSize = 32f,
        string captionName = "Text")
    {
        var o = Group(parent, name, rect);
        o.Add(new UiImage { Colour = Colour.White, Sprite = Skin(parent.Scene, "button_rest"), Border = 4, BorderScale = 4f });
        var b = o.Add(new UiButton
        {
            NormalSprite = Skin(parent.Scene, "button_rest"),
            HoverSprite = Skin(parent.Scene, "button_hover"),
            PressedSprite = Skin(parent.Scene, "button_pressed"),
        });
        if (onClick != null) b.Click.Add(onClick);
        Text(o, captionName, UiRect.Fill(6), caption, textSize, TextAlign.Centre, DarkText);
        return b;
    }

    public static UiSlider Slider(SceneObject parent, string name, UiRect rect, Action<float>? onChange, float value = 0.5f)
    {
        var o = Group(parent, name, rect);
        var s = o.Add(new UiSlider());
        s.SetWithoutNotify(value);
        if (onChange != null) s.Changed.Add(onChange);
        return s;
    }

    public static UiToggle Toggle(SceneObject parent, string name, UiRect rect, Action<bool>? onChange, bool on = true)
    {
        var o = Group(parent, name, rect);
        var t = o.Add(new UiToggle());
        t.SetWithoutNotify(on);
        if (onChange != null) t.Changed.Add(onChange);
        return t;
    }

    public static UiDropdown Dropdown(SceneObject parent, string name, UiRect rect, IEnumerable<string> options, Action<int>? onChange)
    {
        var o = Group(parent, name, rect);
        var d = o.Add(new UiDropdown { ItemHeight = rect.Size.Y });
        d.Options.AddRange(options);
        if (onChange != null) d.Changed.Add(onChange);
        return d;
    }

    /// <summary>A sprite of the UI skin sheet.</summary>
    public static Sprite Skin(Scene scene, string sprite) => scene.Engine.Assets.SheetSprite("ui", sprite);

    public static Vector2 Reference => Platform.Canvas.DefaultReference;
}
