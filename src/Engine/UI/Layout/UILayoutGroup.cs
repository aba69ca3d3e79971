using Engine.SceneGraph;

namespace Engine.UI.Layout;

/// <summary>Space kept free inside a node's edges.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>
/// Places the active UI children of its node: the base of the vertical, horizontal and grid groups.
/// The group is itself a layout element: it asks for the space its children need. Children are
/// placed from the top-left corner of the node (their anchors move there).
/// </summary>
public abstract class UILayoutGroup : Component, ILayoutController, ILayoutElement
{
    readonly List<UINode> children = new();
    readonly float[] min = new float[2], preferred = new float[2], flexible = new float[2];

    public Padding Padding { get; set; }
    public UIAlignment ChildAlignment { get; set; } = UIAlignment.UpperLeft;

    public UINode UINode => Node as UINode ?? throw new InvalidOperationException($"layout group '{Name}' needs a UI node");

    /// <summary>The children that take part, gathered afresh on each calculation.</summary>
    protected IReadOnlyList<UINode> LayoutChildren => children;

    public virtual void CalculateLayout(int axis)
    {
        GatherChildren();
        Calculate(axis);
    }

    public abstract void ApplyLayout(int axis);
    protected abstract void Calculate(int axis);

    public LayoutSizes GetLayoutSizes(int axis) => new(min[axis], preferred[axis], flexible[axis]);

    protected void SetTotals(int axis, float totalMin, float totalPreferred, float totalFlexible)
    {
        min[axis] = totalMin;
        preferred[axis] = MathF.Max(totalMin, totalPreferred);
        flexible[axis] = totalFlexible;
    }

    void GatherChildren()
    {
        children.Clear();
        var list = Node.Children;
        for (int i = 0; i < list.Count; i++)
            if (UILayout.TakesPart(list[i])) children.Add((UINode)list[i]);
    }

    /// <summary>Lays out the children along x now.</summary>
    public void SetLayoutHorizontal() => UILayout.Rebuild(Node, 0);

    /// <summary>Lays out the children along y now (widths as they are).</summary>
    public void SetLayoutVertical() => UILayout.Rebuild(Node, 1);

    /// <summary>0, 0.5 or 1: where along an axis the children sit when they do not fill it.</summary>
    protected float AlignmentOn(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>The distance from the leading edge (left or top) at which content of a given size starts.</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float surplus = UINode.Size[axis] - (requiredWithoutPadding + pad);
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * AlignmentOn(axis);
    }

    /// <summary>Places a child at a distance from the leading edge along an axis, sized when size is given.</summary>
    protected static void SetChildAlongAxis(UINode child, int axis, float pos, float? size = null)
    {
        var amin = child.AnchorMin; var amax = child.AnchorMax;
        if (axis == 0) { amin.X = 0; amax.X = 0; } else { amin.Y = 1; amax.Y = 1; }
        child.SetAnchors(amin, amax);
        var sd = child.SizeDelta;
        if (size is float s) { sd[axis] = s; child.SizeDelta = sd; }
        float actual = child.SizeDelta[axis];
        var ap = child.AnchoredPosition;
        ap[axis] = axis == 0 ? pos + actual * child.Pivot.X : -pos - actual * (1 - child.Pivot.Y);
        child.AnchoredPosition = ap;
    }
}
