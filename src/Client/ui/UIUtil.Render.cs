using System.Globalization;

namespace Client;

// Render order, layers and hit testing over whole subtrees: canvases first, then everything else
// that draws outside a canvas (sprites, particles, skeletons: the common renderer walk).
public static partial class UIUtil
{
    static bool adjustNullLogged;

    static IEnumerable<IRenderer> CanvasesThenRenderers(Node root, bool includeInactive)
    {
        var go = root.Owner;
        var canvases = go.GetComponentsInChildren<UICanvas>(includeInactive);
        foreach (var c in canvases) yield return new CanvasRenderer(c);
        // UI widgets draw in the order of the canvas they sort with, so only what draws outside a canvas is counted again
        foreach (var r in go.GetComponentsInChildren<IRenderer>(includeInactive)) if (r is not UIWidget) yield return r;
    }

    public static void SetRenderOrder(Node? root, int orderInLayer, bool includeInactive)
    {
        if (root == null) return;
        foreach (var r in CanvasesThenRenderers(root, includeInactive)) r.SortingOrder = orderInLayer;
    }

    public static void SetRenderLayer(Node? root, string sortingLayerName, bool includeInactive)
    {
        if (root == null) return;
        int layer = SortingLayers.ValueOf(sortingLayerName);
        foreach (var r in CanvasesThenRenderers(root, includeInactive)) r.SortingLayer = layer;
    }

    /// <summary>
    /// Every canvas and renderer of the subtree into the sorting layer (a negative one is 0) with
    /// sortingOrder added to its order; root moves last among its siblings when asked. The largest
    /// resulting order (at least 0). Each one's sorting layer before the change goes to the error log,
    /// its value and then its name, one line each. A missing root is logged once, not on every call.
    /// </summary>
    public static int AdjustRenderOrder(Node? root, int sortingLayerID, int sortingOrder, bool includeInactive, bool setAsLastSibling) =>
        AdjustRenderOrder(root, Math.Max(0, sortingLayerID), sortingOrder, includeInactive, setAsLastSibling, log: true);

    internal static int AdjustRenderOrder(Node? root, int layer, int sortingOrder, bool includeInactive, bool setAsLastSibling, bool log)
    {
        if (root == null)
        {
            if (log && !adjustNullLogged)
            {
                adjustNullLogged = true;
                Fail("AdjustRenderOrder root is null");
            }
            return 0;
        }
        int max = 0;
        foreach (var r in CanvasesThenRenderers(root, includeInactive))
        {
            if (log)
            {
                Util.LogError(r.SortingLayer.ToString(CultureInfo.InvariantCulture));
                Util.LogError(SortingLayers.NameOf(r.SortingLayer));
            }
            r.SortingLayer = layer;
            r.SortingOrder += sortingOrder;
            max = Math.Max(max, r.SortingOrder);
        }
        if (setAsLastSibling && root.Parent != null) root.SetSiblingIndex(root.Parent.ChildCount - 1);
        return max;
    }

    /// <summary>
    /// Every renderer and canvas of the subtree at its authored order + add_layer, through the
    /// subtree's layer component (added and filled with the authored orders on first use); not cumulative.
    /// </summary>
    public static void AddLayer(Node? transform, int add_layer)
    {
        if (transform == null) return;
        var layer = transform.Owner.GetComponent<LayerCom>() ?? transform.Owner.AddComponent<LayerCom>();
        layer.InitLayer();
        layer.UpdateLayer(add_layer);
    }

    /// <summary>The node's effect mask (added when missing), filled now: particle effects below are cut at its rectangle.</summary>
    public static void AddEffectMask(Node? tran)
    {
        if (tran == null) return;
        var mask = tran.Owner.GetComponent<ShaderMask>() ?? tran.Owner.AddComponent<ShaderMask>();
        mask.Init();
    }

    /// <summary>Whether the resolved graphic takes hits; with all, every graphic of ts's subtree (inactive included).</summary>
    public static void SetRaycast(Node? ts, bool can, string? path, bool all)
    {
        if (ts == null) return;
        if (all)
        {
            foreach (var r in ts.Owner.GetComponentsInChildren<IRenderer>(includeInactive: true)) r.RaycastTarget = can;
            return;
        }
        if (GetComponent<UIWidget>(ts, path, false) is { } g) g.RaycastTarget = can;
    }

    /// <summary>
    /// Adds sortingOrder to the orders of the subtree's canvases (a part under a <see cref="LayerCom"/>,
    /// root's own included, keeps its own) and of everything in it drawn outside a canvas.
    /// </summary>
    public static void AddRenderOrder(Node? root, int sortingOrder, bool includeInactive)
    {
        if (root == null) return;
        var canvases = new List<UICanvas>();
        GetAllComponent<UICanvas, LayerCom>(root, canvases);
        foreach (var c in canvases) if (includeInactive || c.SceneObject.ActiveInHierarchy) c.SortingOrder += sortingOrder;
        foreach (var r in root.Owner.GetComponentsInChildren<IRenderer>(includeInactive)) if (r is not UIWidget) r.SortingOrder += sortingOrder;
    }

    /// <summary>A canvas seen as one more thing with a sorting layer and order.</summary>
    sealed class CanvasRenderer(UICanvas canvas) : IRenderer
    {
        public int SortingLayer { get => canvas.SortingLayer; set => canvas.SortingLayer = value; }
        public int SortingOrder { get => canvas.SortingOrder; set => canvas.SortingOrder = value; }
        public Material? Material { get => null; set { } }
        public bool RaycastTarget { get => false; set { } }
    }
}