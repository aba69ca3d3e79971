using System.Numerics;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// A node laid out in its parent's rectangle. The anchors (minimum and maximum corner, 0..1 of the
/// parent's size) pick a region of the parent; the size delta is what the node adds to that
/// region's size; the pivot (0..1 of its own size) is the point that sits at the anchored position,
/// which is measured from the anchors' reference point. The local position follows from these and
/// the parent's rectangle; setting the local position directly moves the anchored position.
/// All sizes are in the canvas's units, y up.
/// </summary>
public class UINode : Node
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 sizeDelta = new(100, 100), anchoredPosition;
    Rect rect = new(-50, -50, 100, 100);
    Vector2 written;
    bool placing;

    /// <summary>Raised after this node's rectangle changed size or place relative to its pivot.</summary>
    public event Action<UINode>? RectChanged;

    /// <summary>The parent when it is a UI node.</summary>
    public UINode? ParentUI => Parent as UINode;

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; Refresh(); } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; Refresh(); } } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; Refresh(); } } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = value; Refresh(); } } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition != value) { anchoredPosition = value; Place(); } } }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        if (min == anchorMin && max == anchorMax) return;
        anchorMin = min;
        anchorMax = max;
        Refresh();
    }

    /// <summary>The rectangle in local space: the pivot is at (0, 0).</summary>
    public Rect Rect => rect;
    public Vector2 Size => rect.Size;
    public float Width => rect.Width;
    public float Height => rect.Height;

    /// <summary>The distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - OffsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
            Refresh();
        }
    }

    /// <summary>The distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
            Refresh();
        }
    }

    /// <summary>Sets the width (axis 0) or height (axis 1) keeping the current anchors.</summary>
    public void SetSizeAlong(int axis, float size)
    {
        var parentSize = ParentUI?.Size ?? Vector2.Zero;
        var d = sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else d.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    public void SetSize(Vector2 size)
    {
        var parentSize = ParentUI?.Size ?? Vector2.Zero;
        SizeDelta = size - parentSize * (anchorMax - anchorMin);
    }

    /// <summary>Where the anchored position is measured from, in the parent's local space.</summary>
    public Vector2 AnchorReference
    {
        get
        {
            var p = ParentUI;
            if (p == null) return Vector2.Zero;
            var pr = p.rect;
            return pr.Position + pr.Size * (anchorMin + (anchorMax - anchorMin) * pivot);
        }
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var m = WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(rect.XMin, rect.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(rect.XMax, rect.YMin, 0), m);
    }

    /// <summary>The nearest canvas at or above this node.</summary>
    public UICanvas? Canvas
    {
        get
        {
            for (Node? n = this; n != null; n = n.Parent)
                if (n.Owner.GetComponent<UICanvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>
    /// The point of this node's plane under a screen point (pixels from the bottom-left, y up), in
    /// local space; false when the node has no canvas.
    /// </summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = Canvas;
        if (canvas == null) return false;
        var p = WorldToLocal(canvas.ScreenToWorld(screen));
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>The screen point (pixels from the bottom-left, y up) of a local point.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        var world = LocalToWorld(new Vector3(local, 0));
        return Canvas?.WorldToScreen(world) ?? new Vector2(world.X, world.Y);
    }

    /// <summary>Whether a screen point (y up) falls inside this node's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var l) && rect.Contains(l);

    /// <summary>The screen rectangle (y up) around this node's corners.</summary>
    public Rect ScreenBounds
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var canvas = Canvas;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                var s = canvas?.WorldToScreen(c[i]) ?? new Vector2(c[i].X, c[i].Y);
                x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y);
                x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
            }
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Recomputes the rectangle from the anchors and the parent, then the local position.</summary>
    void Refresh()
    {
        bool changed = UpdateRect();
        Place();
        if (changed) OnRectChanged();
    }

    bool UpdateRect()
    {
        var parentSize = ParentUI?.rect.Size ?? Vector2.Zero;
        var size = parentSize * (anchorMax - anchorMin) + sizeDelta;
        var r = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (r == rect) return false;
        rect = r;
        return true;
    }

    void OnRectChanged()
    {
        Moved();
        var children = Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is UINode c) c.Refresh();
        RectChanged?.Invoke(this);
    }

    /// <summary>Writes the local position that the anchored position gives.</summary>
    void Place()
    {
        var xy = AnchorReference + anchoredPosition;
        var lp = LocalPosition;
        written = xy;
        if (lp.X == xy.X && lp.Y == xy.Y) return;
        placing = true;
        try { LocalPosition = new Vector3(xy, lp.Z); }
        finally { placing = false; }
    }

    /// <summary>Tells the layout check the UI changed.</summary>
    void Moved() => OwnerOrNull?.Loop.Scenes.MarkMoved();

    protected override void OnTransformChanged()
    {
        Moved();
        if (placing) return;
        var lp = LocalPosition;
        if (lp.X == written.X && lp.Y == written.Y) return;
        written = new Vector2(lp.X, lp.Y);
        anchoredPosition = written - AnchorReference;
    }

    /// <summary>A new parent keeps the local position; the anchored position follows from it.</summary>
    protected override void OnParentChanged()
    {
        bool changed = UpdateRect();
        var lp = LocalPosition;
        written = new Vector2(lp.X, lp.Y);
        anchoredPosition = written - AnchorReference;
        if (changed) OnRectChanged();
    }
}
