using System.Numerics;

namespace MeadowHop.Platform;

public enum TextAlign { Left, Centre, Right }
public enum TextVAlign { Top, Middle, Bottom }
/// <summary>What a text does that overflows its box at the finest letters: nothing, or ends (starts) in an ellipsis.</summary>
public enum TextShorten { None, End, Start }

/// <summary>A picture on the UI, tinted by its colour; a border makes it a nine-slice panel.</summary>
public sealed class UiImage : Component
{
    public Sprite? Sprite { get; set; }
    public Colour Colour { get; set; } = Colour.White;
    /// <summary>Border in sprite pixels kept unscaled at the corners (nine-slice); 0 stretches the whole picture.</summary>
    public int Border { get; set; }
    /// <summary>Scale of the nine-slice border in canvas pixels per sprite pixel.</summary>
    public float BorderScale { get; set; } = 3f;
    public bool PreserveAspect { get; set; }
    /// <summary>Whether the pointer stops at this picture instead of reaching what lies behind it.</summary>
    public bool BlocksPointer { get; set; }
    /// <summary>
    /// The picture drawn turned through one quarter turn clockwise in equal steps, the first unturned: a turned
    /// image shows the step its turn has reached, turned by whole quarter turns, so pixel art spins on its grid.
    /// </summary>
    public IReadOnlyList<Sprite>? TurnFrames { get; set; }

    /// <summary>
    /// Which of <paramref name="frames"/> drawn steps of a quarter turn, turned by how many quarter turns clockwise,
    /// shows an object turned by the given degrees (counter-clockwise, as objects turn).
    /// </summary>
    public static (int Frame, int Quarters) TurnStep(float degrees, int frames)
    {
        float clockwise = -degrees % 360f;
        if (clockwise < 0f) clockwise += 360f;
        int n = Math.Max(1, frames);
        int step = (int)MathF.Floor(clockwise * n / 90f + 1e-3f) % (4 * n);
        return (step % n, step / n);
    }

    /// <summary>
    /// Where a picture of w x h texels is drawn in a box (window pixels) when each texel must be a whole number
    /// of art pixels of the given size: an icon (preserveAspect) as large as fits the box, centred; a
    /// picture that fills its box covering it, centred, with the part of it the box shows (texels, may be
    /// fractional at the cut edges). Never stretched.
    /// </summary>
    public static (Rect Dest, Rect Source, float Texel) PixelPlacement(Rect box, float w, float h, bool preserveAspect, float artPixel)
    {
        float fit = preserveAspect ? Math.Min(box.Width / w, box.Height / h) : Math.Max(box.Width / w, box.Height / h);
        // An icon stays inside its box (rounded down); a picture covers it (rounded up, so no edge of it shows).
        float steps = preserveAspect ? MathF.Floor(fit / artPixel + 0.01f) : MathF.Ceiling(fit / artPixel - 0.01f);
        float texel = Math.Max(1f, steps) * artPixel;
        float dw = w * texel, dh = h * texel;
        float x = MathF.Round(box.X + (box.Width - dw) / 2f), y = MathF.Round(box.Y + (box.Height - dh) / 2f);
        if (preserveAspect) return (new Rect(x, y, dw, dh), new Rect(0, 0, w, h), texel);
        // A covering picture's texels start on the box's art-pixel grid, so its edges line up with everything else.
        x = box.X + MathF.Round((box.Width - dw) / 2f / artPixel) * artPixel;
        y = box.Y + MathF.Round((box.Height - dh) / 2f / artPixel) * artPixel;
        float sx = Math.Max(0f, (box.X - x) / texel), sy = Math.Max(0f, (box.Y - y) / texel);
        float sw = Math.Min(w - sx, box.Width / texel), sh = Math.Min(h - sy, box.Height / texel);
        return (new Rect(x + sx * texel, y + sy * texel, sw * texel, sh * texel), new Rect(sx, sy, sw, sh), texel);
    }
}

/// <summary>Children of this element are drawn, and hit, only inside its rectangle (a scrolling view).</summary>
public sealed class UiMask : Component
{
}

/// <summary>Words on the UI.</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    /// <summary>Height of one line in canvas pixels.</summary>
    public float Size { get; set; } = 24f;
    public Colour Colour { get; set; } = Colour.White;
    public TextAlign Align { get; set; } = TextAlign.Centre;
    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;
    public bool Wrap { get; set; } = true;
    /// <summary>Whether a text too long for its box at the finest letters is cut with an ellipsis (a name, a path).</summary>
    public TextShorten Shorten { get; set; }
    public Colour? Shadow { get; set; } = new Colour(0.1f, 0.08f, 0.15f, 0.6f);

    /// <summary>
    /// Letters in whole pixels of the world's art instead of the UI's: words on a board of the UI that stands beside
    /// the world's own boards, where the two pixels differ (1024x768).
    /// </summary>
    public bool WorldPixels { get; set; }

    /// <summary>Canvas pixels per UI art pixel in the 1280x720 design the sizes are chosen in.</summary>
    public const float DesignArtPixel = 3f;

    /// <summary>
    /// The window pixels per font pixel a text of this line height asks for: the whole number of UI art pixels
    /// the 1280x720 design gives it (rounded up from a third of a step, so a title keeps twice the body's
    /// letters), the same number at every window size, so texts asked alike never draw at two sizes.
    /// </summary>
    public static int FontPixel(float size, int fontLineHeight, int artPixel) =>
        Math.Max(1, (int)MathF.Floor(size / (fontLineHeight * DesignArtPixel) + 0.7f)) * artPixel;

}

/// <summary>Words placed in the world (signs, boards), sized in world units.</summary>
public sealed class WorldText : Component
{
    private string text = "";
    private float size = 0.5f, wrapWidth;

    // How wide the text may be decides where the draw index keeps it.
    public string Text { get => text; set => SetPlacing(ref text, value); }

    /// <summary>Height of one line in world units.</summary>
    public float Size { get => size; set => SetPlacing(ref size, value); }

    /// <summary>Width at which lines wrap, in world units; 0 never wraps.</summary>
    public float WrapWidth { get => wrapWidth; set => SetPlacing(ref wrapWidth, value); }
    public Colour Colour { get; set; } = Colour.White;
    public TextAlign Align { get; set; } = TextAlign.Centre;
    public int SortingOrder { get; set; } = 20;
}

/// <summary>Common ground of the controls the pointer can act on.</summary>
public abstract class UiControl : Component
{
    public bool Interactable { get; set; } = true;
    public bool Hovered { get; internal set; }
    public bool Held { get; internal set; }
    /// <summary>The keyboard and gamepad act on this control (see UiFocus).</summary>
    public bool Focused { get; internal set; }
    /// <summary>Among controls that appear together, this one takes the focus (the "No" of a question that cannot be undone).</summary>
    public bool TakesFocusFirst { get; set; }
    // The focus pass that last saw this control among the reachable ones.
    internal int FocusStamp, FocusJoined;
    /// <summary>The pointer came over the control.</summary>
    public UiEvent PointerEnter { get; } = new();
    /// <summary>The pointer left the control.</summary>
    public UiEvent PointerExit { get; } = new();
    /// <summary>A pointer went down on the control, or a finger already down slid onto it.</summary>
    public UiEvent Press { get; } = new();
    /// <summary>The pointer that pressed it was lifted or slid off.</summary>
    public UiEvent Release { get; } = new();

    internal virtual void OnPointerDown(Vector2 p) { }
    internal virtual void OnDrag(Vector2 p) { }
    internal virtual void OnClick(Vector2 p) { }
    internal virtual void OnWheel(float amount) { }

    protected internal override void OnCopied() { Hovered = false; Held = false; Focused = false; FocusStamp = 0; FocusJoined = 0; }
}

public sealed class UiButton : UiControl
{
    public UiEvent Click { get; } = new();
    public Sprite? NormalSprite { get; set; }
    public Sprite? HoverSprite { get; set; }
    public Sprite? PressedSprite { get; set; }

    internal override void OnClick(Vector2 p) => Click.Raise(this, "click");

    /// <summary>Clicks the button as the pointer would (keyboard, scripts, tests).</summary>
    public void PerformClick()
    {
        if (Interactable && IsActiveAndEnabled) Click.Raise(this, "click");
    }
}

/// <summary>A horizontal slider between Min and Max; setting the value from code raises Changed only on a real change.</summary>
public sealed class UiSlider : UiControl
{
    private float value;

    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    public UiEvent<float> Changed { get; } = new();

    public float Value
    {
        get => value;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Min;
            if (v == this.value) return;
            this.value = v;
            if (Object != null) Changed.Raise(this, "value changed", v);
        }
    }

    /// <summary>Sets the value without raising Changed (building a scene).</summary>
    public void SetWithoutNotify(float v) => value = Math.Clamp(v, Min, Max);

    public float Fraction => Max > Min ? (value - Min) / (Max - Min) : 0f;

    internal override void OnPointerDown(Vector2 p) => OnDrag(p);

    internal override void OnDrag(Vector2 p)
    {
        var r = Object.Get<UiRect>()!.Rect;
        float t = r.Width > 0 ? Math.Clamp((p.X - r.X) / r.Width, 0f, 1f) : 0f;
        Value = Min + t * (Max - Min);
    }

    internal override void OnWheel(float amount) => Value += amount * (Max - Min) * 0.05f;
}

public sealed class UiToggle : UiControl
{
    private bool isOn;

    public UiEvent<bool> Changed { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (value == isOn) return;
            isOn = value;
            if (Object != null) Changed.Raise(this, "value changed", value);
        }
    }

    public void SetWithoutNotify(bool on) => isOn = on;

    internal override void OnClick(Vector2 p) => IsOn = !IsOn;
}

/// <summary>A choice among options; a click opens the list below it, a click on an entry picks it.</summary>
public sealed class UiDropdown : UiControl
{
    private int value;

    public List<string> Options { get; } = new();
    public UiEvent<int> Changed { get; } = new();
    private bool isOpen;

    public bool IsOpen
    {
        get => isOpen;
        set
        {
            // Opening lights the current choice, where the keyboard starts in the list.
            if (value && !isOpen) Highlighted = this.value;
            isOpen = value;
        }
    }

    /// <summary>The entry of the open list the keyboard is on.</summary>
    public int Highlighted { get; internal set; }
    /// <summary>Height of one entry of the open list, in canvas pixels.</summary>
    public float ItemHeight { get; set; } = 48f;

    public int Value
    {
        get => value;
        set
        {
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == this.value) return;
            this.value = v;
            if (Object != null) Changed.Raise(this, "value changed", v);
        }
    }

    public void SetWithoutNotify(int v) => value = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);

    public string Caption => value >= 0 && value < Options.Count ? Options[value] : "";

    /// <summary>Where a caption sits inside a box or an entry of this height: clear of the frame on the left, of the arrow on the right.</summary>
    public static Rect CaptionIn(Rect box) =>
        new(box.X + box.Height * 0.3f, box.Y, Math.Max(0f, box.Width - box.Height * 1.3f), box.Height);

    /// <summary>The rectangle of entry i of the open list.</summary>
    public Rect ItemRect(int i)
    {
        var r = Object.Get<UiRect>()!.Rect;
        return new Rect(r.X, r.Bottom + i * ItemHeight, r.Width, ItemHeight);
    }

    // A click on the box opens or closes the list; a click on an entry of the open list picks it.
    internal override void OnClick(Vector2 p)
    {
        if (Object.Get<UiRect>()!.Rect.Contains(p)) { IsOpen = !IsOpen; return; }
        for (int i = 0; i < Options.Count; i++)
        {
            if (!ItemRect(i).Contains(p)) continue;
            IsOpen = false;
            Value = i;
            return;
        }
    }
}

/// <summary>A vertical scroll bar whose value stays within 0 (bottom) and 1 (top).</summary>
public sealed class UiScrollBar : UiControl
{
    private float value = 1f;

    /// <summary>Share of the track the handle covers.</summary>
    public float HandleSize { get; set; } = 0.2f;
    public UiEvent<float> Changed { get; } = new();
    private SceneObject? content;
    private float contentTravel;

    /// <summary>The content it scrolls: moved up inside its parent as the value goes from 1 to 0.</summary>
    public SceneObject? Content
    {
        get => content;
        set { content = value; MoveContent(); }
    }

    private float line;

    /// <summary>The content moves in whole steps of this many canvas pixels (a line of its text), so no line shows cut; 0 moves it smoothly.</summary>
    public float Line
    {
        get => line;
        set { line = float.IsFinite(value) ? Math.Max(0f, value) : 0f; MoveContent(); }
    }

    /// <summary>How far the content moves between value 1 and value 0, in canvas pixels.</summary>
    public float ContentTravel
    {
        get => contentTravel;
        set { contentTravel = float.IsFinite(value) ? Math.Max(0f, value) : 0f; MoveContent(); }
    }

    public float Value
    {
        get => value;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == this.value) return;
            this.value = v;
            MoveContent();
            if (Object != null) Changed.Raise(this, "value changed", v);
        }
    }

    // The content's own layout stays as built; the scroll is a separate shift, so hit tests and drawing agree.
    private void MoveContent()
    {
        var r = content?.Get<UiRect>();
        if (r != null) r.Scroll = new Vector2(0f, -ContentOffset);
    }

    internal override void OnPointerDown(Vector2 p) => OnDrag(p);

    internal override void OnDrag(Vector2 p)
    {
        var r = Object.Get<UiRect>()!.Rect;
        float t = r.Height > 0 ? Math.Clamp((p.Y - r.Y) / r.Height, 0f, 1f) : 0f;
        Value = 1f - t;
    }

    internal override void OnWheel(float amount) => Value += amount * 0.05f;

    /// <summary>How far down the content is moved for the current value: whole lines gone by, when it moves by lines.</summary>
    public float ContentOffset
    {
        get
        {
            float travelled = (1f - value) * ContentTravel;
            return line > 0f ? Math.Min(ContentTravel, MathF.Floor(travelled / line + 1e-3f) * line) : travelled;
        }
    }
}

/// <summary>
/// A scrolling view as a control: the wheel over it scrolls its bar, and so do Up and Down while it has the focus
/// (at either end they move the focus on, so the keys never get stuck in it).
/// </summary>
public sealed class UiScrollArea : UiControl
{
    public UiScrollBar? Bar { get; set; }
    /// <summary>How far one press or one wheel notch moves the content, in canvas pixels.</summary>
    public float Step { get; set; } = 72f;

    /// <summary>Moves the content up (positive) or down by the pixels; false when it is already at that end.</summary>
    public bool ScrollBy(float pixels)
    {
        var bar = Bar;
        if (bar == null || bar.ContentTravel <= 0f) return false;
        float before = bar.Value;
        if (bar.Line > 0f)
        {
            // From the line shown, by whole lines: never left between two.
            float lines = MathF.Round(pixels / bar.Line);
            if (lines == 0f) lines = MathF.Sign(pixels);
            float target = Math.Clamp(bar.ContentOffset - lines * bar.Line, 0f, bar.ContentTravel);
            bar.Value = 1f - target / bar.ContentTravel;
        }
        else bar.Value += pixels / bar.ContentTravel;
        return bar.Value != before;
    }

    // A wheel notch up (positive) shows what lies above.
    internal override void OnWheel(float amount) => ScrollBy(amount * Step);
}
