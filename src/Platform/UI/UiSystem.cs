using System.Numerics;

namespace MeadowHop.Platform;

/// <summary>Sends the pointers' enter, exit, press, release, click, drag and wheel to the UI controls.</summary>
public sealed class UiSystem
{
    private sealed class PointerTrack
    {
        public int Id;
        public UiControl? Hovered;
        public UiControl? Pressed;
        public bool WasDown;
        public bool Seen;
    }

    private readonly Engine engine;
    private readonly List<PointerTrack> tracks = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<UiDropdown> dropdowns = new();

    internal UiSystem(Engine engine)
    {
        this.engine = engine;
        Focus = new UiFocus(engine);
    }

    /// <summary>Keyboard and gamepad navigation of menus and panels.</summary>
    public UiFocus Focus { get; }

    /// <summary>The control under a canvas point, topmost first; open drop-down lists come before everything.</summary>
    public UiControl? HitTest(Scene scene, Vector2 canvasPoint)
    {
        canvases.Clear();
        scene.FindAll(canvases);
        canvases.Sort(static (a, b) => b.SortingOrder.CompareTo(a.SortingOrder));
        // An open list lies over everything, whatever was built after its drop-down.
        dropdowns.Clear();
        scene.FindAll(dropdowns);
        foreach (var dd in dropdowns)
        {
            if (!dd.IsOpen || !dd.IsActiveAndEnabled || !dd.Interactable) continue;
            for (int i = 0; i < dd.Options.Count; i++)
                if (dd.ItemRect(i).Contains(canvasPoint)) return dd;
        }
        foreach (var c in canvases)
        {
            var hit = HitIn(c.Object, canvasPoint, out bool blocked);
            if (hit != null) return hit;
            if (blocked) return null;
        }
        return null;
    }

    // Children are drawn after their parent, so the last hit in drawing order is on top.
    private static UiControl? HitIn(SceneObject o, Vector2 p, out bool blocked)
    {
        blocked = false;
        UiControl? found = null;
        if (o.ActiveInHierarchy) Walk(o, UiRect.LayoutRectOf(o.Parent), p, ref found, ref blocked);
        return found;
    }

    // The parent's rectangle is passed down so each element is laid out once per walk.
    private static void Walk(SceneObject o, Rect parentRect, Vector2 p, ref UiControl? found, ref bool blocked)
    {
        // Walked only from an active parent, so the object's own flag decides.
        if (!o.ActiveSelf) return;
        var rect = o.Get<UiRect>();
        Rect inner = parentRect;
        if (rect != null)
        {
            inner = rect.RectIn(parentRect);
            if (inner.Contains(p))
            {
                foreach (var c in o.Components)
                {
                    if (c is UiControl ctl && ctl.Enabled && ctl.Interactable) { found = ctl; blocked = true; }
                    else if (c is UiImage img && img.Enabled && img.BlocksPointer) { found = null; blocked = true; }
                }
            }
            // Content scrolled out of a masked view cannot be hit.
            else if (o.Get<UiMask>() != null) return;
        }
        else if (o.Get<Canvas>() is { } canvas) inner = new Rect(0, 0, canvas.ReferenceSize.X, canvas.ReferenceSize.Y);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], inner, p, ref found, ref blocked);
    }

    internal void Update(Scene scene)
    {
        var input = engine.Input;
        foreach (var t in tracks) t.Seen = false;
        var reference = Canvas.DefaultReference;
        bool inCanvas = input.State.PointersInCanvas;
        if (input.State.HasMouse && input.Touches.Count == 0)
            Handle(scene, -1, inCanvas ? input.MousePosition : engine.Screen.ScreenToCanvas(input.MousePosition, reference), input.MouseDown, input.MousePressed, input.Wheel);
        var touches = input.State.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            Handle(scene, touch.Id, inCanvas ? touch.Position : engine.Screen.ScreenToCanvas(touch.Position, reference), touch.Down, false, 0f);
        }
        for (int i = tracks.Count - 1; i >= 0; i--)
        {
            var t = tracks[i];
            if (t.Seen) continue;
            // A finger that lifted is gone: it leaves and releases whatever it was on.
            if (t.Pressed != null) Release(t, false, default);
            if (t.Hovered != null) Exit(t);
            tracks.RemoveAt(i);
        }
        UiControl? mouseOver = null;
        foreach (var t in tracks) if (t.Id == -1) mouseOver = t.Hovered;
        Focus.Update(scene, mouseOver);
    }

    private void Handle(Scene scene, int id, Vector2 p, bool down, bool pressedEdge, float wheel)
    {
        PointerTrack? t = null;
        foreach (var x in tracks) if (x.Id == id) { t = x; break; }
        if (t == null) { t = new PointerTrack { Id = id }; tracks.Add(t); }
        t.Seen = true;
        var hit = HitTest(scene, p);
        // A control hidden under a held pointer is let go of and left, as if the finger had lifted: a touch
        // button hidden by a pause must not stay held. A destroyed one (its scene is gone) is dropped quietly.
        if (t.Pressed != null && Gone(t.Pressed, out bool pressedDestroyed))
        {
            if (pressedDestroyed) { t.Pressed.Held = false; t.Pressed = null; }
            else Release(t, false, p);
        }
        if (t.Hovered != null && Gone(t.Hovered, out bool hoveredDestroyed))
        {
            if (hoveredDestroyed) { t.Hovered.Hovered = false; t.Hovered = null; }
            else Exit(t);
        }

        if (hit != t.Hovered)
        {
            if (t.Hovered != null)
            {
                // A finger sliding off a control lets go of it, as touch buttons expect.
                if (t.Pressed == t.Hovered && id >= 0) Release(t, false, p);
                Exit(t);
            }
            t.Hovered = hit;
            if (hit != null)
            {
                hit.Hovered = true;
                hit.PointerEnter.Raise(hit, "pointer enter");
                if (down && t.WasDown && id >= 0 && t.Pressed == null) Press(t, hit, p);
            }
        }

        bool wentDown = (down && !t.WasDown) || pressedEdge;
        if (wentDown)
        {
            CloseDropdowns(scene, hit);
            if (hit != null) Press(t, hit, p);
        }
        else if (down && t.Pressed != null) t.Pressed.OnDrag(p);

        if (!down && t.Pressed != null) Release(t, t.Pressed == hit, p);
        if (wheel != 0f && hit != null) hit.OnWheel(wheel);
        t.WasDown = down && !(pressedEdge && !down);
    }

    private static bool Gone(UiControl c, out bool destroyed)
    {
        destroyed = c.Object.IsDestroyed;
        return destroyed || !c.IsActiveAndEnabled;
    }

    private void CloseDropdowns(Scene scene, UiControl? except)
    {
        dropdowns.Clear();
        scene.FindAll(dropdowns);
        foreach (var d in dropdowns) if (d != except) d.IsOpen = false;
    }

    private static void Press(PointerTrack t, UiControl c, Vector2 p)
    {
        t.Pressed = c;
        c.Held = true;
        c.Press.Raise(c, "press");
        c.OnPointerDown(p);
    }

    private static void Release(PointerTrack t, bool click, Vector2 p)
    {
        var c = t.Pressed!;
        t.Pressed = null;
        c.Held = false;
        c.Release.Raise(c, "release");
        if (click) c.OnClick(p);
    }

    private static void Exit(PointerTrack t)
    {
        var h = t.Hovered!;
        t.Hovered = null;
        h.Hovered = false;
        h.PointerExit.Raise(h, "pointer exit");
    }
}
