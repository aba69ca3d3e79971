using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>
/// Clips everything drawn below its node to the node's rectangle (the viewport of a scroll view).
/// Widgets are clipped by their canvas; any other drawable below a clip rectangle (particles,
/// skeletons) asks <see cref="TryGetClip"/> for the screen rectangle to honour. Pointer hits outside
/// the rectangle do not reach what is below it.
/// </summary>
public sealed class UIClipRect : Component
{
    /// <summary>The rectangle on screen (pixels from the bottom-left, y up).</summary>
    public Rect ScreenRect => Node is UINode ui ? ui.ScreenBounds : default;

    /// <summary>
    /// The clip of everything drawn at a node: the overlap of all active clip rectangles at and above
    /// it, in draw-list coordinates (pixels from the top-left, y down). False when nothing clips it.
    /// </summary>
    public static bool TryGetClip(Node node, out Rect drawClip)
    {
        drawClip = default;
        Rect clip = default;
        bool any = false;
        for (Node? n = node; n != null; n = n.Parent)
        {
            if (n.Owner.GetComponent<UIClipRect>() is not { IsActive: true } c) continue;
            var r = c.ScreenRect;
            clip = any ? clip.Intersect(r) : r;
            any = true;
        }
        if (!any) return false;
        drawClip = ToDrawSpace(clip, node.Owner.Loop.Device.ScreenHeight);
        return true;
    }

    /// <summary>A y-up screen rectangle as a draw-list rectangle (origin top-left) on a screen of height h.</summary>
    public static Rect ToDrawSpace(Rect r, float h) => new(r.X, h - r.YMax, r.Width, r.Height);
}
