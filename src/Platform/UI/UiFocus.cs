using System.Numerics;

namespace MeadowHop.Platform;

/// <summary>
/// Keyboard and gamepad navigation of the UI. It acts only on a menu screen (a canvas with KeyboardNavigation)
/// or while a panel covers the whole canvas and stops the pointer (pause, game over, level complete, story);
/// then only the controls drawn above the topmost such panel can be reached. Up and Down walk the controls in
/// drawing order (wrapping) unless they all sit in one row, Left and Right step to a control side by side or move a focused slider (arrows, D-pad
/// or left stick alike), Enter or the gamepad's south button
/// activates; an open drop-down list takes Up, Down, Enter and Escape. Moving the mouse over a control focuses
/// it; controls that appear take the focus, and when they go it returns to the control that had it before.
/// </summary>
public sealed class UiFocus
{
    private const float RepeatDelay = 0.4f, RepeatEvery = 0.09f;
    private const int MaxReturns = 8;

    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<UiControl> drawn = new();
    private readonly List<bool> drawnNavigable = new();
    private readonly List<UiControl> candidates = new();
    private readonly List<UiControl> returnTo = new();
    private int stamp;
    private int modalStart;
    // The innermost open panel found by the last walk (the one entered last), and the controls drawn inside it.
    private UiPanel? innermost;
    private int innermostEntry, innermostStart, innermostEnd, panelEntries;
    private Vector2 lastMouse;
    private bool mouseKnown;
    private Key repeatKey;
    private float repeatTimer;

    internal UiFocus(Engine engine) => this.engine = engine;

    /// <summary>The control the keys act on; null when navigation is off or nothing can be reached.</summary>
    public UiControl? Focused { get; private set; }

    /// <summary>Whether the keys navigate the UI this frame (a menu screen, or a panel that takes control away).</summary>
    public bool Active { get; private set; }

    /// <summary>Set while a screen reads every key itself (waiting for a key to bind): the keys leave the focus alone.</summary>
    public bool Suspended { get; set; }

    private bool keysSeen;

    /// <summary>
    /// Whether the focused control shows its ring: always on a desktop; in the touch build only once a key or a pad
    /// button has been pressed, until the next touch or click, since a finger has no use for it.
    /// </summary>
    public bool RingShown => !engine.TouchBuild || keysSeen;

    /// <summary>The innermost open panel: the one going back closes, and the one the keys stay in.</summary>
    public UiPanel? InnermostPanel => innermost;

    /// <summary>The controls the keys can reach now, in the order Up and Down walk them.</summary>
    public ListView<UiControl> Reachable => new(candidates);

    /// <summary>Puts the focus on a control the keys can reach (a screen that wants another start than the first).</summary>
    public void Focus(UiControl control)
    {
        if (candidates.Contains(control)) SetFocus(control);
    }

    internal void Update(Scene scene, UiControl? mouseHovered)
    {
        var input = engine.Input;
        bool mouseMoved = mouseKnown && input.MousePosition != lastMouse;
        lastMouse = input.MousePosition;
        mouseKnown = true;
        if (input.FirstKeyDown() != Key.None || input.FirstPadButtonDown() != PadButton.None) keysSeen = true;
        else if (input.MousePressed || input.Touches.Count > 0) keysSeen = false;

        if (!Refresh(scene)) return;
        if (mouseMoved && mouseHovered != null && mouseHovered.FocusStamp == stamp) SetFocus(mouseHovered);

        if (Suspended) return;
        var open = OpenList();
        bool acted = open != null ? NavigateList(open, mouseMoved) : Navigate();
        acted |= GoBack();
        // What the press opened or closed takes or gives back the focus at once, not a frame later.
        if (acted) Refresh(scene);
    }

    // Finds what can be reached, and moves the focus to newcomers or back from a control that went; false when nothing can be.
    private bool Refresh(Scene scene)
    {
        Collect(scene);
        stamp++;
        UiControl? firstNew = null;
        bool focusedStill = false;
        foreach (var c in candidates)
        {
            if (c.FocusStamp != stamp - 1)
            {
                c.FocusJoined = stamp;
                if (firstNew == null || (c.TakesFocusFirst && !firstNew.TakesFocusFirst)) firstNew = c;
            }
            c.FocusStamp = stamp;
            if (c == Focused) focusedStill = true;
        }
        if (candidates.Count == 0)
        {
            SetFocus(null);
            returnTo.Clear();
            return false;
        }
        if (firstNew != null) FocusNewcomer(firstNew);
        else if (!focusedStill) FocusReturn();
        return true;
    }

    // Controls that just appeared (a panel opened) take the focus; if one of them had it before, it gets it back.
    private void FocusNewcomer(UiControl firstNew)
    {
        for (int i = returnTo.Count - 1; i >= 0; i--)
        {
            var back = returnTo[i];
            if (back.FocusJoined != stamp) continue;
            returnTo.RemoveRange(i, returnTo.Count - i);
            SetFocus(back);
            return;
        }
        if (Focused != null)
        {
            if (returnTo.Count == MaxReturns) returnTo.RemoveAt(0);
            returnTo.Add(Focused);
        }
        SetFocus(firstNew);
    }

    // The focused control went away: back to the latest earlier one still there, else the first.
    private void FocusReturn()
    {
        while (returnTo.Count > 0)
        {
            var back = returnTo[^1];
            returnTo.RemoveAt(returnTo.Count - 1);
            if (back.FocusStamp == stamp) { SetFocus(back); return; }
        }
        SetFocus(candidates[0]);
    }

    private void SetFocus(UiControl? c)
    {
        if (Focused == c) return;
        if (Focused != null) Focused.Focused = false;
        Focused = c;
        if (c != null) c.Focused = true;
    }

    // ---- keys ----

    // Returns whether Enter acted on the focused control.
    private bool Navigate()
    {
        var input = engine.Input;
        var focused = Focused!;
        if (Pressed(Key.Down)) { if (!Scroll(focused, -1)) Step(+1); input.ConsumeNavigation(Key.Down); }
        else if (Pressed(Key.Up)) { if (!Scroll(focused, +1)) Step(-1); input.ConsumeNavigation(Key.Up); }
        else if (Pressed(Key.Left)) { Sideways(focused, -1); input.ConsumeNavigation(Key.Left); }
        else if (Pressed(Key.Right)) { Sideways(focused, +1); input.ConsumeNavigation(Key.Right); }
        if (ActivatePressed())
        {
            Activate(Focused!);
            return true;
        }
        return false;
    }

    // Enter or the gamepad's south button; the press that closes a panel must not also jump, whatever jump is bound to.
    private bool ActivatePressed()
    {
        var input = engine.Input;
        if (!input.WentDown(Key.Enter) && !input.WentDown(PadButton.South)) return false;
        input.Consume(Key.Enter);
        input.Consume(Key.Space);
        input.Consume(PadButton.South);
        return true;
    }

    // A focused scrolling view takes Up and Down until it reaches its end.
    private static bool Scroll(UiControl focused, int up) => focused is UiScrollArea area && area.ScrollBy(up * area.Step);

    private void Step(int by)
    {
        // Controls that all sit in one row (a yes/no question) are walked with Left and Right only.
        if (Focused != null && AllInRowOf(Focused)) return;
        int i = Focused != null ? candidates.IndexOf(Focused) : -1;
        int n = candidates.Count;
        SetFocus(candidates[i < 0 ? 0 : ((i + by) % n + n) % n]);
    }

    private bool AllInRowOf(UiControl focused)
    {
        var from = RectOf(focused);
        foreach (var c in candidates)
        {
            var r = RectOf(c);
            if (r.Y >= from.Bottom || r.Bottom <= from.Y) return false;
        }
        return candidates.Count > 1;
    }

    private void Sideways(UiControl focused, int dir)
    {
        if (focused is UiSlider s)
        {
            s.Value += dir * (s.Max - s.Min) / 10f;
            return;
        }
        // The nearest control in that direction whose row overlaps this one's.
        var from = RectOf(focused);
        UiControl? best = null;
        float bestDistance = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == focused) continue;
            var r = RectOf(c);
            if (r.Y >= from.Bottom || r.Bottom <= from.Y) continue;
            float d = (r.Centre.X - from.Centre.X) * dir;
            if (d <= 0f || d >= bestDistance) continue;
            best = c;
            bestDistance = d;
        }
        if (best != null) SetFocus(best);
    }

    private static void Activate(UiControl c)
    {
        switch (c)
        {
            case UiButton b: b.PerformClick(); break;
            case UiToggle t: t.IsOn = !t.IsOn; break;
            case UiDropdown d: d.IsOpen = !d.IsOpen; break;
        }
    }

    private UiDropdown? OpenList()
    {
        foreach (var c in candidates)
            if (c is UiDropdown { IsOpen: true } d) return d;
        return null;
    }

    private bool NavigateList(UiDropdown d, bool mouseMoved)
    {
        var input = engine.Input;
        SetFocus(d);
        int n = d.Options.Count;
        if (mouseMoved)
        {
            var p = engine.Screen.ScreenToCanvas(input.MousePosition, Canvas.DefaultReference);
            for (int i = 0; i < n; i++) if (d.ItemRect(i).Contains(p)) d.Highlighted = i;
        }
        if (Pressed(Key.Down)) { d.Highlighted = Math.Min(n - 1, d.Highlighted + 1); input.ConsumeNavigation(Key.Down); }
        else if (Pressed(Key.Up)) { d.Highlighted = Math.Max(0, d.Highlighted - 1); input.ConsumeNavigation(Key.Up); }
        if (ActivatePressed())
        {
            d.IsOpen = false;
            if (n > 0) d.Value = Math.Clamp(d.Highlighted, 0, n - 1);
            return true;
        }
        if (input.WentDown(Key.Escape) || input.WentDown(PadButton.East))
        {
            d.IsOpen = false;
            input.Consume(Key.Escape);
            input.Consume(PadButton.East);
        }
        return false;
    }

    // Escape or the east button close the innermost open thing: an open list took the press already, so here the panel.
    private bool GoBack()
    {
        var panel = innermost;
        var input = engine.Input;
        if (panel == null || !(input.WentDown(PadButton.East) || (panel.EscapeGoesBack && input.WentDown(Key.Escape)))) return false;
        input.Consume(PadButton.East);
        if (panel.EscapeGoesBack) input.Consume(Key.Escape);
        panel.GoBack();
        return true;
    }

    // A press, or a held direction repeating after a short delay (on unscaled time: a pause freezes the game clock).
    private bool Pressed(Key key)
    {
        var input = engine.Input;
        if (input.NavigationWentDown(key))
        {
            repeatKey = key;
            repeatTimer = RepeatDelay;
            return true;
        }
        if (key != repeatKey || !input.NavigationHeld(key)) return false;
        repeatTimer -= engine.Time.UnscaledFrameTime;
        if (repeatTimer > 0f) return false;
        repeatTimer += RepeatEvery;
        return true;
    }

    // ---- what can be reached ----

    private void Collect(Scene scene)
    {
        Canvas.InDrawingOrder(scene, canvases);
        drawn.Clear();
        drawnNavigable.Clear();
        modalStart = -1;
        innermost = null;
        innermostEntry = panelEntries = 0;
        bool anyNavigable = false;
        foreach (var canvas in canvases)
        {
            if (!canvas.Enabled) continue;
            anyNavigable |= canvas.KeyboardNavigation;
            var whole = new Rect(0f, 0f, canvas.ReferenceSize.X, canvas.ReferenceSize.Y);
            if (canvas.Object.ActiveInHierarchy) Walk(canvas.Object, whole, whole, canvas.KeyboardNavigation, UiRect.LayoutRectOf(canvas.Object.Parent));
        }
        candidates.Clear();
        Active = modalStart >= 0 || anyNavigable;
        // The keys stay in the innermost open panel, unless a cover over the whole screen lies above it.
        if (Active && innermost is { HoldsFocus: true } && innermostEnd > innermostStart && innermostStart >= modalStart)
        {
            for (int i = innermostStart; i < innermostEnd; i++) candidates.Add(drawn[i]);
            return;
        }
        if (modalStart >= 0)
        {
            for (int i = modalStart; i < drawn.Count; i++) candidates.Add(drawn[i]);
            return;
        }
        for (int i = 0; i < drawn.Count; i++) if (drawnNavigable[i]) candidates.Add(drawn[i]);
    }

    // The parent's layout rectangle is passed down, so each element is laid out once per walk.
    private void Walk(SceneObject o, Rect whole, Rect clip, bool navigable, Rect parentRect)
    {
        // Walked only from an active parent, so the object's own flag decides.
        if (!o.ActiveSelf) return;
        var rect = o.Get<UiRect>();
        Rect inner = parentRect;
        if (rect != null)
        {
            var r = rect.RectIn(parentRect);
            inner = r;
            foreach (var c in o.Components)
            {
                if (c is UiImage { Enabled: true, BlocksPointer: true } && Covers(r, whole))
                {
                    // Nothing under a panel over the whole screen can be reached.
                    modalStart = drawn.Count;
                }
                else if (c is UiControl { Enabled: true, Interactable: true } ctl and not UiScrollBar && clip.Contains(r.Centre))
                {
                    drawn.Add(ctl);
                    drawnNavigable.Add(navigable);
                }
            }
            if (o.Get<UiMask>() != null) clip = Intersect(clip, r);
        }
        else if (o.Get<Canvas>() is { } canvas) inner = new Rect(0, 0, canvas.ReferenceSize.X, canvas.ReferenceSize.Y);
        var panel = o.Get<UiPanel>();
        int entry = panel is { Enabled: true } ? ++panelEntries : 0, start = drawn.Count;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], whole, clip, navigable, inner);
        // Entered last is innermost: a panel inside another, or one drawn above it.
        if (entry > innermostEntry)
        {
            innermost = panel;
            innermostEntry = entry;
            innermostStart = start;
            innermostEnd = drawn.Count;
        }
    }

    private static bool Covers(Rect r, Rect whole) =>
        r.X <= whole.X + 0.5f && r.Y <= whole.Y + 0.5f && r.Right >= whole.Right - 0.5f && r.Bottom >= whole.Bottom - 0.5f;

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        float x1 = Math.Min(a.Right, b.Right), y1 = Math.Min(a.Bottom, b.Bottom);
        return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    private static Rect RectOf(UiControl c) => c.Object.Get<UiRect>()?.Rect ?? default;
}
