using Engine.SceneGraph;

namespace Engine.UI.Layout;

/// <summary>The sizes a layout element asks for along one axis.</summary>
public readonly record struct LayoutSizes(float Min, float Preferred, float Flexible)
{
    public static readonly LayoutSizes None = new(0, 0, 0);
}

/// <summary>A component that tells layout groups and fitters how big its node wants to be.</summary>
public interface ILayoutElement
{
    /// <summary>Sizes along axis 0 (width) or 1 (height); heights may depend on the current width.</summary>
    LayoutSizes GetLayoutSizes(int axis);
}

/// <summary>A component that sizes or places nodes once their layout sizes are known.</summary>
public interface ILayoutController
{
    /// <summary>Computes the sizes this controller's node asks for along an axis (children first).</summary>
    void CalculateLayout(int axis);

    /// <summary>Applies the layout along an axis (parents first).</summary>
    void ApplyLayout(int axis);
}

/// <summary>
/// Lays out UI trees: widths first, then heights (so text knows its width before it reports its
/// height). Each axis computes sizes bottom-up and applies them top-down. The UI system lays out
/// every canvas once a frame; <see cref="Rebuild"/> lays out a subtree now.
/// </summary>
public static class UILayout
{
    /// <summary>Lays out a subtree now, both axes.</summary>
    public static void Rebuild(Node root)
    {
        Rebuild(root, 0);
        Rebuild(root, 1);
    }

    /// <summary>Lays out a subtree now along one axis (0 horizontal, 1 vertical).</summary>
    public static void Rebuild(Node root, int axis)
    {
        Calculate(root, axis);
        Apply(root, axis);
    }

    static void Calculate(Node n, int axis)
    {
        var o = n.Owner;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) Calculate(children[i], axis);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController c && comps[i].IsActive) c.CalculateLayout(axis);
    }

    static void Apply(Node n, int axis)
    {
        var o = n.Owner;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.Components;
        // fitters size their own node before groups place the children in it
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UISizeFitter f && f.IsActive) f.ApplyLayout(axis);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController c and not UISizeFitter && comps[i].IsActive) c.ApplyLayout(axis);
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) Apply(children[i], axis);
    }

    /// <summary>
    /// The sizes a node asks for along an axis: the largest of its layout elements' (a layout group
    /// is one), with the fixed values of a <see cref="UILayoutOverride"/> taking precedence.
    /// </summary>
    public static LayoutSizes GetSizes(Node n, int axis)
    {
        float min = 0, pref = 0, flex = 0;
        UILayoutOverride? over = null;
        var comps = n.Owner.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].IsActive) continue;
            if (comps[i] is UILayoutOverride lo) { over = lo; continue; }
            if (comps[i] is not ILayoutElement e) continue;
            var s = e.GetLayoutSizes(axis);
            min = MathF.Max(min, s.Min);
            pref = MathF.Max(pref, s.Preferred);
            flex = MathF.Max(flex, s.Flexible);
        }
        if (over != null)
        {
            var o = over.Sizes(axis);
            if (o.Min >= 0) min = o.Min;
            if (o.Preferred >= 0) pref = o.Preferred;
            if (o.Flexible >= 0) flex = o.Flexible;
        }
        return new LayoutSizes(min, MathF.Max(min, pref), flex);
    }

    /// <summary>Whether a child takes part in its parent's layout group.</summary>
    public static bool TakesPart(Node child)
    {
        var o = child.Owner;
        if (!o.ActiveInHierarchy || child is not UINode) return false;
        var over = o.GetComponent<UILayoutOverride>();
        return over == null || !over.IsActive || !over.IgnoreLayout;
    }
}
