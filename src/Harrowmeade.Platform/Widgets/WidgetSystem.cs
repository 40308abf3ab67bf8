using System.Numerics;

namespace Harrowmeade.Platform.Widgets;

/// <summary>
/// Lays out every canvas once per frame, keeps the draw order, and turns the pointer into hovers,
/// clicks and slider drags. The primary pointer is the first touch when there is one, else the mouse.
/// </summary>
public sealed class WidgetSystem
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<Widget> drawList = new();
    private Widget? pressed;
    private Button? hovered;
    private bool pointerHeld;

    internal WidgetSystem(Engine engine) => this.engine = engine;

    /// <summary>Widgets of active canvases, back to front, as laid out this frame.</summary>
    public IReadOnlyList<Widget> DrawList => drawList;

    internal void AddCanvas(Canvas c) => canvases.Add(c);

    /// <summary>Is the mouse pointer over a widget that takes touches?</summary>
    public bool IsPointerOverWidget() => TopTargetAt(engine.Input.PointerPosition) is not null;

    public bool IsPointerOverWidget(Vector2 screenPoint) => TopTargetAt(screenPoint) is not null;

    /// <summary>The frontmost widget that takes touches at a screen point.</summary>
    public Widget? TopTargetAt(Vector2 p)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var w = drawList[i];
            if (w.RaycastTarget && !w.IsRemoved && w.GameObject.ActiveInHierarchy && w.ScreenRect.Contains(p)) return w;
        }
        return null;
    }

    /// <summary>Recomputes the layout now (the frame does it too); tests call it after building widgets.</summary>
    public void Layout()
    {
        canvases.RemoveAll(static c => c.IsRemoved);
        drawList.Clear();
        int sw = engine.Device.ScreenWidth, sh = engine.Device.ScreenHeight;
        // Insertion sort: stable for equal orders, and the list is short and nearly always sorted already.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
        foreach (var canvas in canvases)
        {
            if (!canvas.GameObject.ActiveInHierarchy) continue;
            float scale = canvas.ScaleFactor(sw, sh);
            var root = new RectF(0, 0, sw / scale, sh / scale);
            Visit(canvas.Transform, root, scale);
        }
    }

    private void Visit(Transform t, RectF parentRect, float scale)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        var rect = rt?.Compute(parentRect) ?? parentRect;
        // The object's own local position moves the laid-out rectangle (and everything under it) in canvas units,
        // x to the right and y down like the canvas, so code can slide a widget without touching its layout.
        var lp = t.LocalPosition;
        if (lp.X != 0 || lp.Y != 0) rect = new RectF(rect.X + lp.X, rect.Y + lp.Y, rect.Width, rect.Height);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Widget w)
            {
                w.ScreenRect = new RectF(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);
                w.Scale = scale;
                drawList.Add(w);
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], rect, scale);
    }

    internal void Process()
    {
        Layout();
        var input = engine.Input;
        Vector2 pos;
        bool downNow, upNow, held;
        if (input.Touches.Count > 0)
        {
            var touch = input.Touches[0];
            pos = touch.Position;
            downNow = touch.Phase == TouchPhase.Began;
            upNow = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !upNow;
        }
        else
        {
            pos = input.PointerPosition;
            downNow = input.GetMouseButtonDown(0);
            upNow = input.GetMouseButtonUp(0);
            held = input.GetMouseButton(0);
        }

        var top = TopTargetAt(pos);
        var hoverButton = top as Button;
        if (hovered is not null && hovered != hoverButton) hovered.IsHovered = false;
        hovered = hoverButton is { Interactable: true } ? hoverButton : null;
        if (hovered is not null) hovered.IsHovered = true;

        if (downNow && !pointerHeld)
        {
            pressed = top;
            switch (top)
            {
                case Button b when b.Interactable: b.IsPressed = true; break;
                case Slider s when s.Interactable && !s.IsSwitch: s.DragTo(pos.X); break;
            }
        }
        else if (held && pressed is Slider { Interactable: true, IsSwitch: false } dragging)
        {
            dragging.DragTo(pos.X);
        }

        if (upNow)
        {
            var was = pressed;
            pressed = null;
            if (was is Button pb)
            {
                pb.IsPressed = false;
                if (top == pb && !pb.IsRemoved && pb.GameObject.ActiveInHierarchy) pb.Click();
            }
            else if (was is Slider { IsSwitch: true, Interactable: true } sw && top == sw)
            {
                sw.Value = sw.Value > sw.MinValue ? sw.MinValue : sw.MaxValue;
            }
        }
        pointerHeld = held && !upNow;
    }
}
