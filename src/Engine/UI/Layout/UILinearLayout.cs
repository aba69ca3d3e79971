namespace Engine.UI.Layout;

/// <summary>
/// Lines the children up along one axis with spacing between them. Along that axis each child gets
/// its minimum size, grows toward its preferred size as room allows, and shares any surplus by its
/// flexible size; across it each child fills the inner space up to what it asks for.
/// </summary>
public abstract class UILinearLayout : UILayoutGroup
{
    readonly int mainAxis;

    protected UILinearLayout(int mainAxis) { this.mainAxis = mainAxis; }

    public float Spacing { get; set; }

    /// <summary>Whether the group sets the children's width / height (else it only places them).</summary>
    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }

    /// <summary>Whether children take any spare room along an axis as if flexible.</summary>
    public bool ExpandChildWidth { get; set; }
    public bool ExpandChildHeight { get; set; }

    bool Controls(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;
    bool Expands(int axis) => axis == 0 ? ExpandChildWidth : ExpandChildHeight;

    LayoutSizes ChildSizes(UINode child, int axis)
    {
        LayoutSizes s;
        if (!Controls(axis)) { float size = child.Size[axis]; s = new LayoutSizes(size, size, 0); }
        else s = UILayout.GetSizes(child, axis);
        return Expands(axis) ? s with { Flexible = MathF.Max(s.Flexible, 1) } : s;
    }

    protected override void Calculate(int axis)
    {
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool across = axis != mainAxis;
        float tMin = pad, tPref = pad, tFlex = 0;
        var kids = LayoutChildren;
        for (int i = 0; i < kids.Count; i++)
        {
            var s = ChildSizes(kids[i], axis);
            if (across)
            {
                tMin = MathF.Max(s.Min + pad, tMin);
                tPref = MathF.Max(s.Preferred + pad, tPref);
                tFlex = MathF.Max(s.Flexible, tFlex);
            }
            else
            {
                tMin += s.Min + Spacing;
                tPref += s.Preferred + Spacing;
                tFlex += s.Flexible;
            }
        }
        if (!across && kids.Count > 0) { tMin -= Spacing; tPref -= Spacing; }
        SetTotals(axis, tMin, tPref, tFlex);
    }

    public override void ApplyLayout(int axis)
    {
        var kids = LayoutChildren;
        float size = UINode.Size[axis];
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float align = AlignmentOn(axis);
        if (axis != mainAxis)
        {
            float inner = size - pad;
            for (int i = 0; i < kids.Count; i++)
            {
                var s = ChildSizes(kids[i], axis);
                float required = Math.Clamp(inner, s.Min, s.Flexible > 0 ? size : s.Preferred);
                float start = StartOffset(axis, required);
                if (Controls(axis)) SetChildAlongAxis(kids[i], axis, start, required);
                else SetChildAlongAxis(kids[i], axis, start + (required - kids[i].Size[axis]) * align);
            }
            return;
        }
        var totals = GetLayoutSizes(axis);
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        float surplus = size - totals.Preferred;
        if (surplus > 0)
        {
            if (totals.Flexible == 0) pos = StartOffset(axis, totals.Preferred - pad);
            else flexMultiplier = surplus / totals.Flexible;
        }
        float lerp = totals.Min == totals.Preferred ? 0 : Math.Clamp((size - totals.Min) / (totals.Preferred - totals.Min), 0, 1);
        for (int i = 0; i < kids.Count; i++)
        {
            var s = ChildSizes(kids[i], axis);
            float childSize = s.Min + (s.Preferred - s.Min) * lerp + s.Flexible * flexMultiplier;
            if (Controls(axis)) SetChildAlongAxis(kids[i], axis, pos, childSize);
            else SetChildAlongAxis(kids[i], axis, pos + (childSize - kids[i].Size[axis]) * align);
            pos += childSize + Spacing;
        }
    }
}

/// <summary>Stacks the children from the top down.</summary>
public sealed class UIVerticalLayout : UILinearLayout
{
    public UIVerticalLayout() : base(1) { }
}

/// <summary>Lines the children up from left to right.</summary>
public sealed class UIHorizontalLayout : UILinearLayout
{
    public UIHorizontalLayout() : base(0) { }
}
