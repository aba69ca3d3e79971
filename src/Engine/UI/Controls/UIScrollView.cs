using System.Numerics;
using Engine.SceneGraph;
using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>
/// Scrolls a content node inside a viewport by dragging and by the scroll wheel, keeping the content
/// over the viewport (content smaller than the viewport stays at its top-left). After a drag the
/// content coasts and slows down. Put a <see cref="UIClipRect"/> on the viewport to cut what lies
/// outside it. Dragging a button in the content scrolls and cancels that button's click.
/// </summary>
public sealed class UIScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 velocity;
    bool dragging;
    UINode? viewport;

    public UINode? Content { get; set; }

    /// <summary>The visible rectangle; the scroll view's own node unless set.</summary>
    public UINode? Viewport { get => viewport ?? Node as UINode; set => viewport = value; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;

    /// <summary>The share of coasting speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content units moved per unit of scroll wheel.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity => velocity;

    /// <summary>Scroll position 0..1 per axis: x 0 at the left, y 1 at the top.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content)) return Vector2.Zero;
            float hx = content.Width - view.Width, hy = content.Height - view.Height;
            return new Vector2(hx <= 0 ? 0 : (view.XMin - content.XMin) / hx, hy <= 0 ? 1 : (view.YMin - content.YMin) / hy);
        }
        set
        {
            if (Content == null || !Bounds(out var view, out var content)) return;
            float hx = MathF.Max(0, content.Width - view.Width), hy = MathF.Max(0, content.Height - view.Height);
            var d = new Vector2(view.XMin - hx * Math.Clamp(value.X, 0, 1) - content.XMin, view.YMin - hy * Math.Clamp(value.Y, 0, 1) - content.YMin);
            Move(d);
        }
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (e.Button != 0) return;
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!dragging || Viewport is not { } vp) return;
        if (!vp.ScreenToLocal(e.Position, out var now) || !vp.ScreenToLocal(e.Position - e.Delta, out var before)) return;
        var d = now - before;
        Move(d);
        float dt = SceneObject.Loop.Time.UnscaledDeltaTime;
        if (dt > 0) velocity = Vector2.Lerp(velocity, Mask(d) / dt, MathF.Min(1, dt * 10));
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (e.Button == 0) dragging = false;
    }

    /// <summary>A drag cut off by deactivation never gets its end: it ends here.</summary>
    protected override void OnDeactivate()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    public void OnScroll(PointerEvent e)
    {
        var s = e.ScrollDelta;
        // the wheel turned up shows what is above: the content moves down
        var d = new Vector2(Horizontal && !Vertical ? s.Y : s.X, Vertical ? -s.Y : 0) * ScrollSensitivity;
        velocity = Vector2.Zero;
        Move(d);
    }

    protected override void OnLateFrame()
    {
        if (dragging || Content == null) return;
        float dt = SceneObject.Loop.Time.UnscaledDeltaTime;
        if (Inertia && velocity != Vector2.Zero)
        {
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (velocity.Length() < 1) velocity = Vector2.Zero;
            Move(velocity * dt);
        }
        else Move(Vector2.Zero);
    }

    Vector2 Mask(Vector2 d) => new(Horizontal ? d.X : 0, Vertical ? d.Y : 0);

    /// <summary>Moves the content by d (viewport units) and clamps it over the viewport.</summary>
    void Move(Vector2 d)
    {
        if (Content == null || !Bounds(out var view, out var content)) return;
        d = Mask(d);
        var moved = new Rect(content.X + d.X, content.Y + d.Y, content.Width, content.Height);
        var fix = Clamp(view, moved);
        if (fix.X != 0) velocity.X = 0;
        if (fix.Y != 0) velocity.Y = 0;
        var total = d + fix;
        if (total == Vector2.Zero) return;
        Content.AnchoredPosition += total;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    static Vector2 Clamp(Rect view, Rect c)
    {
        float x = c.Width <= view.Width ? view.XMin - c.XMin
            : c.XMin > view.XMin ? view.XMin - c.XMin : c.XMax < view.XMax ? view.XMax - c.XMax : 0;
        float y = c.Height <= view.Height ? view.YMax - c.YMax
            : c.YMin > view.YMin ? view.YMin - c.YMin : c.YMax < view.YMax ? view.YMax - c.YMax : 0;
        return new Vector2(x, y);
    }

    /// <summary>The viewport's and the content's rectangles in the viewport's local space.</summary>
    bool Bounds(out Rect view, out Rect content)
    {
        view = content = default;
        if (Content == null || Viewport is not { } vp) return false;
        view = vp.Rect;
        Span<Vector3> c = stackalloc Vector3[4];
        Content.GetWorldCorners(c);
        var a = vp.WorldToLocal(c[0]);
        var b = vp.WorldToLocal(c[2]);
        content = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return true;
    }
}
