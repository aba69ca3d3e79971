/*
 * Extension methods that change one aspect of a node, widget or scene object and keep no state of
 * their own. Most setters read the current value, replace one component and write the whole value
 * back through the property. Sorting and pivot changes take more steps, because the route depends
 * on the node type or the position has to be corrected.
 */
using System.Numerics;

namespace Vantor;

/// <summary>One-line changes of nodes and graphics.</summary>
public static class ShortcutExtensions
{
    /// <summary>
    /// Keeps red, green and blue; alpha is passed on without clamping.
    /// </summary>
    public static void SetAlpha(this UIWidget graphic, float alpha)
    {
        var c = graphic.Color;
        graphic.Color = new Color(c.R, c.G, c.B, alpha);
    }

    /// <summary>The direct children in order.</summary>
    public static Node[] GetAllChildren(this Node transform) => transform.Children.ToArray();

    public static void RemoveAllChildren(this Node transform)
    {
        // Loops over a copy, so a child leaving the list cannot disturb the enumeration.
        foreach (var child in transform.Children.ToArray()) child.Owner.Destroy();
    }

    public static void RemoveAllChildren(this SceneObject gameObject) => gameObject.Node.RemoveAllChildren();

    /// <summary>
    /// Draws the object at a sorting order (and layer, when named): a UI node through its own canvas,
    /// added when missing; any other object through its renderers.
    /// </summary>
    public static void SetSortingOrder(this SceneObject gameObject, int order, string? layerName = null)
    {
        if (gameObject.Node is UINode)
        {
            var canvas = gameObject.GetComponent<UICanvas>() ?? gameObject.AddComponent<UICanvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = order;
            if (!string.IsNullOrEmpty(layerName)) canvas.SortingLayerName = layerName;
            return;
        }
        // Covers this object's own components only, not those of its children; a null or empty
        // layer name leaves each layer as it was.
        foreach (var c in gameObject.Components)
        {
            if (c is not IRenderer r) continue;
            r.SortingOrder = order;
            if (!string.IsNullOrEmpty(layerName)) r.SortingLayer = SortingLayers.ValueOf(layerName);
        }
    }

    public static void SetAnchoredPosX(this UINode node, float x) => node.AnchoredPosition = node.AnchoredPosition with { X = x };
    public static void SetAnchoredPosY(this UINode node, float y) => node.AnchoredPosition = node.AnchoredPosition with { Y = y };
    public static void SetPivotX(this UINode node, float x) => node.Pivot = node.Pivot with { X = x };
    public static void SetPivotY(this UINode node, float y) => node.Pivot = node.Pivot with { Y = y };
    public static void SetScaleX(this Node node, float x) => node.LocalScale = node.LocalScale with { X = x };
    public static void SetScaleY(this Node node, float y) => node.LocalScale = node.LocalScale with { Y = y };
    /// <summary>
    /// Unlike the single-axis setters, this also overwrites Z, with 1.
    /// </summary>
    public static void SetScale(this Node node, float value) => node.LocalScale = new Vector3(value, value, 1);

    /// <summary>Moves the pivot while the rectangle stays where it is.</summary>
    public static void SetPivot(this UINode node, float pivot_x, float pivot_y)
    {
        var old = node.Pivot;
        var s = node.LocalScale;
        // The pivot's shift in parent space, scaled and then rotated; it needs the old pivot, so
        // it is computed before the assignment. Pivot X from 0 to 0.5 at width 100, scale 1 and no
        // rotation gives -50, so subtracting it moves the position by +50.
        var offset = Vector3.Transform(new Vector3(s.X * (old.X - pivot_x) * node.Width, s.Y * (old.Y - pivot_y) * node.Height, 0), node.LocalRotation);
        node.Pivot = new Vector2(pivot_x, pivot_y);
        node.LocalPosition -= offset;
    }
}
