using Engine.SceneGraph;

namespace Engine.UI.Layout;

/// <summary>
/// Fixed layout sizes for one node, taking precedence over what its widgets ask for; −1 leaves a
/// value to the widgets. <see cref="IgnoreLayout"/> takes the node out of its parent's layout group.
/// </summary>
public sealed class UILayoutOverride : Component
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;

    internal LayoutSizes Sizes(int axis) => axis == 0
        ? new LayoutSizes(MinWidth, PreferredWidth, FlexibleWidth)
        : new LayoutSizes(MinHeight, PreferredHeight, FlexibleHeight);
}
