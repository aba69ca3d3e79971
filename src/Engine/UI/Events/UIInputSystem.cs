using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.UI.Events;

/// <summary>
/// Turns the frame's pointer input into UI events, before any component runs. The widget under the
/// pointer is the one drawn last among those that take hits. Each event goes to the nearest handler
/// at or above that widget's object. A drag begins once the pointer moved <see cref="DragThreshold"/>
/// pixels from where it went down; when the drag goes to another object than the press, the pressed
/// object gets its release at once and no click. On release: pointer up, click, then drop, then end
/// of drag. While the <see cref="Gate"/> object is inactive no UI input goes anywhere.
/// </summary>
public sealed class UIInputSystem : IFrameSystem
{
    const float DoubleClickTime = 0.3f;
    readonly UISystem ui;
    readonly PointerEvent[] pointers = { new(0), new(1), new(2) };
    readonly List<UIWidget> hits = new();
    readonly List<SceneObject> hovered = new();
    Vector2 lastPosition;
    bool hasLast, closed;

    internal UIInputSystem(UISystem ui) { this.ui = ui; }

    /// <summary>The input system of a loop (installed with the UI system).</summary>
    public static UIInputSystem Of(EngineLoop loop) => UISystem.Of(loop).Input;

    /// <summary>Screen pixels the pointer must move while down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>An object whose inactivity blocks all UI input (none: input always flows).</summary>
    public SceneObject? Gate { get; set; }

    /// <summary>The object holding keyboard focus (an input field), if any.</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>The event of a button (0 left / touch, 1 right, 2 middle).</summary>
    public PointerEvent PointerOf(int button) => pointers[button];

    /// <summary>
    /// What has taken the pointer and keyboard for itself (a developer tool while it is open): while
    /// set, no UI input reaches the game, as while the <see cref="Gate"/> is inactive.
    /// </summary>
    public object? TakenBy { get; set; }

    public bool IsOpen => (Gate == null || Gate.ActiveInHierarchy) && TakenBy == null;

    public void Tick(EngineLoop loop)
    {
        if (!IsOpen)
        {
            if (!closed) CancelAll();
            closed = true;
            return;
        }
        closed = false;
        var input = loop.Input;
        var p = input.PointerPosition;
        var position = new Vector2(p.X, loop.Device.ScreenHeight - p.Y);
        var delta = hasLast ? position - lastPosition : Vector2.Zero;
        lastPosition = position;
        hasLast = true;

        var hitObject = HitAt(position, out var frameCamera);
        float now = loop.Time.UnscaledTime;
        var first = pointers[0];
        first.Position = position;
        UpdateHover(first, hitObject);

        foreach (var e in pointers)
        {
            e.Reset();
            e.Position = position - delta;
        }
        // presses and releases in the order they happened, each where the pointer was at that moment
        var events = input.ButtonEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            var e = pointers[ev.Button];
            var at = new Vector2(ev.Position.X, loop.Device.ScreenHeight - ev.Position.Y);
            if (at == position) MoveTo(e, at, hitObject, frameCamera);
            else MoveTo(e, at, HitAt(at, out var camera), camera);
            if (ev.Down) Press(e, now);
            else
            {
                Drag(e);
                Release(e);
            }
        }
        for (int b = 0; b < pointers.Length; b++)
        {
            var e = pointers[b];
            MoveTo(e, position, hitObject, frameCamera);
            if (input.GetButton(b)) Drag(e);
        }
        if (input.ScrollDelta != Vector2.Zero)
        {
            first.Reset();
            first.ScrollDelta = input.ScrollDelta;
            UIEvents.Bubble<IScrollHandler>(hitObject, first, static (h, e) => h.OnScroll(e));
            first.ScrollDelta = Vector2.Zero;
        }
    }

    SceneObject? HitAt(Vector2 position, out Camera2D? camera)
    {
        ui.Raycast(position, hits);
        var hit = hits.Count > 0 ? hits[0] : null;
        camera = hit?.UINode.Canvas?.WorldCamera;
        return hit?.SceneObject;
    }

    static void MoveTo(PointerEvent e, Vector2 position, SceneObject? hit, Camera2D? camera)
    {
        e.Delta = position - e.Position;
        e.Position = position;
        e.Hit = hit;
        e.Camera = camera;
    }

    void Press(PointerEvent e, float now)
    {
        e.EligibleForClick = true;
        e.Delta = Vector2.Zero;
        e.Dragging = false;
        e.UseDragThreshold = true;
        e.PressPosition = e.Position;
        e.RawPressed = e.Hit;
        if (e.Button == 0) SetFocus(UIEvents.GetHandler<IFocusHandler>(e.Hit));
        var pressed = UIEvents.Bubble<IPointerDownHandler>(e.Hit, e, static (h, ev) => h.OnPointerDown(ev))
            ?? UIEvents.GetHandler<IPointerClickHandler>(e.Hit);
        e.ClickCount = pressed != null && pressed == e.Pressed && now - e.ClickTime < DoubleClickTime ? e.ClickCount + 1 : 1;
        e.ClickTime = now;
        e.Pressed = pressed;
        e.Dragged = UIEvents.GetHandler<IDragHandler>(e.Hit);
    }

    void Drag(PointerEvent e)
    {
        if (e.Dragged == null) return;
        bool moving = e.Delta != Vector2.Zero;
        if (!e.Dragging && moving && (!e.UseDragThreshold || Vector2.Distance(e.Position, e.PressPosition) >= DragThreshold))
        {
            UIEvents.Execute<IBeginDragHandler>(e.Dragged, e, static (h, ev) => h.OnBeginDrag(ev));
            e.Dragging = true;
        }
        if (!e.Dragging || e.Dragged == null) return;
        if (e.Pressed != null && e.Pressed != e.Dragged)
        {
            UIEvents.Execute<IPointerUpHandler>(e.Pressed, e, static (h, ev) => h.OnPointerUp(ev));
            e.EligibleForClick = false;
            e.Pressed = null;
            e.RawPressed = null;
        }
        if (moving) UIEvents.Execute<IDragHandler>(e.Dragged, e, static (h, ev) => h.OnDrag(ev));
    }

    static void Release(PointerEvent e)
    {
        UIEvents.Execute<IPointerUpHandler>(e.Pressed, e, static (h, ev) => h.OnPointerUp(ev));
        var clickTarget = UIEvents.GetHandler<IPointerClickHandler>(e.Hit);
        if (e.Pressed != null && e.Pressed == clickTarget && e.EligibleForClick)
            UIEvents.Execute<IPointerClickHandler>(e.Pressed, e, static (h, ev) => h.OnPointerClick(ev));
        bool dragging = e.Dragged != null && e.Dragging;
        if (dragging) UIEvents.Bubble<IDropHandler>(e.Hit, e, static (h, ev) => h.OnDrop(ev));
        e.EligibleForClick = false;
        e.Pressed = null;
        e.RawPressed = null;
        if (dragging) UIEvents.Execute<IEndDragHandler>(e.Dragged, e, static (h, ev) => h.OnEndDrag(ev));
        e.Dragging = false;
        e.Dragged = null;
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it entered, stopping at their common ancestor.</summary>
    void UpdateHover(PointerEvent e, SceneObject? target)
    {
        if (target == e.Entered) return;
        SceneObject? common = null;
        if (target != null)
            for (int i = 0; i < hovered.Count; i++)
                if (target.Node.IsChildOf(hovered[i].Node)) { common = hovered[i]; break; }
        while (hovered.Count > 0 && hovered[0] != common)
        {
            var left = hovered[0];
            hovered.RemoveAt(0);
            UIEvents.Execute<IPointerExitHandler>(left, e, static (h, ev) => h.OnPointerExit(ev));
        }
        e.Entered = target;
        if (target == null) return;
        int at = 0;
        for (Node? n = target.Node; n != null && n.Owner != common; n = n.Parent)
        {
            hovered.Insert(at++, n.Owner);
            UIEvents.Execute<IPointerEnterHandler>(n.Owner, e, static (h, ev) => h.OnPointerEnter(ev));
        }
    }

    /// <summary>Moves keyboard focus to an object (none: no focus).</summary>
    public void SetFocus(SceneObject? target)
    {
        if (target == Focused) return;
        var old = Focused;
        Focused = target;
        if (old != null) ExecuteFocus(old, false);
        if (target != null) ExecuteFocus(target, true);
    }

    static void ExecuteFocus(SceneObject o, bool on)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IFocusHandler f || !comps[i].IsActive) continue;
            try { if (on) f.OnFocus(); else f.OnBlur(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    /// <summary>Ends every press and drag without click or drop and leaves every hovered object.</summary>
    void CancelAll()
    {
        foreach (var e in pointers)
        {
            e.Reset();
            UIEvents.Execute<IPointerUpHandler>(e.Pressed, e, static (h, ev) => h.OnPointerUp(ev));
            if (e.Dragging) UIEvents.Execute<IEndDragHandler>(e.Dragged, e, static (h, ev) => h.OnEndDrag(ev));
            e.Pressed = e.RawPressed = e.Dragged = null;
            e.Dragging = e.EligibleForClick = false;
        }
        UpdateHover(pointers[0], null);
        SetFocus(null);
        hits.Clear();
        hasLast = false;
    }
}
