using System.Numerics;

namespace Client;

/// <summary>
/// A panel dragged by the pointer inside a rectangle of local positions, coasting after release: the
/// last movement repeats, shrinking by <see cref="auto_move_speed"/> each frame, until it is below 0.01.
/// An axis that is not valid stays; a bound hit stops the coasting along it.
/// </summary>
public abstract class DragMoveBase : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool validx = true, validy = true;
    /// <summary>Where the local position may go: x, y and the size of the range.</summary>
    public Rect bound;
    public UINode? rectTransform;
    public Vector2 end_delta;
    public float auto_move_speed = 0.97f;

    /// <summary>Coasting now.</summary>
    protected abstract bool Coasting { get; set; }

    public void OnBeginDrag(PointerEvent e) => Coasting = false;
    public void OnDrag(PointerEvent e) => Move(e.Delta);

    public void OnEndDrag(PointerEvent e)
    {
        end_delta = e.Delta;
        Coasting = true;
    }

    /// <summary>Moves by a delta inside the bound (a range given backwards is read forwards).</summary>
    public void Move(Vector2 delta)
    {
        var p = Node.LocalPosition;
        if (validx) p.X = Clamp(p.X + delta.X, bound.X, bound.X + bound.Width, ref end_delta.X);
        if (validy) p.Y = Clamp(p.Y + delta.Y, bound.Y, bound.Y + bound.Height, ref end_delta.Y);
        Node.LocalPosition = p;
    }

    static float Clamp(float v, float a, float b, ref float coast)
    {
        float lo = Math.Min(a, b), hi = Math.Max(a, b);
        if (v >= lo && v <= hi) return v;
        coast = 0;
        return v < lo ? lo : hi;
    }

    /// <summary>One frame of coasting; false once nothing is left of it.</summary>
    protected bool Coast()
    {
        if (Math.Abs(end_delta.X) < 0.01f) end_delta.X = 0;
        if (Math.Abs(end_delta.Y) < 0.01f) end_delta.Y = 0;
        if (end_delta == Vector2.Zero) return false;
        end_delta *= auto_move_speed;
        Move(end_delta);
        return true;
    }
}

/// <summary>A dragged panel whose horizontal range is its own width around the middle, set at its first frame.</summary>
public class DragCom : DragMoveBase
{
    /// <summary>The width is adapted to the screen as designed for <see cref="MakeHeight"/>.</summary>
    public bool adaptive;
    public float MakeHeight = 1560;
    public bool auto_move;

    protected override bool Coasting { get => auto_move; set => auto_move = value; }

    protected override void OnFirstFrame()
    {
        rectTransform ??= Node as UINode;
        if (rectTransform == null) return;
        float w = adaptive ? rectTransform.Width * UIUtil.AdaptiveRatio(MakeHeight) - 750 : rectTransform.Width;
        bound = new Rect(-w / 2, bound.Y, w, bound.Height);
    }

    protected override void OnFrame()
    {
        if (auto_move) auto_move = Coast();
    }
}

/// <summary>A dragged panel inside a range set in its template (the 1280 × 720 screen around the middle by default).</summary>
public class SimpleDrag : DragMoveBase
{
    /// <summary>Coasting after release is allowed.</summary>
    public bool auto_move;
    public bool _auto_move;

    public SimpleDrag() => bound = new Rect(-640, -360, 1280, 720);

    protected override bool Coasting { get => _auto_move; set => _auto_move = value; }

    protected override void OnFrame()
    {
        if (_auto_move && auto_move) _auto_move = Coast();
    }
}
