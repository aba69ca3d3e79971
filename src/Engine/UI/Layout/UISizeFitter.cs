using Engine.SceneGraph;

namespace Engine.UI.Layout;

/// <summary>How a fitter sizes its node along one axis.</summary>
public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>
/// Sizes its node to what the node's own layout elements (a layout group, a text) ask for.
/// <see cref="SetLayoutHorizontal"/> and <see cref="SetLayoutVertical"/> lay out now instead of at
/// the end of the frame, so the size can be read at once.
/// </summary>
public sealed class UISizeFitter : Component, ILayoutController
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    public void CalculateLayout(int axis) { }

    public void ApplyLayout(int axis)
    {
        var mode = axis == 0 ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained || Node is not UINode ui) return;
        var s = UILayout.GetSizes(Node, axis);
        ui.SetSizeAlong(axis, mode == FitMode.MinSize ? s.Min : s.Preferred);
    }

    /// <summary>Lays out the node's subtree along x now.</summary>
    public void SetLayoutHorizontal() => UILayout.Rebuild(Node, 0);

    /// <summary>Lays out the node's subtree along y now (widths as they are).</summary>
    public void SetLayoutVertical() => UILayout.Rebuild(Node, 1);
}
