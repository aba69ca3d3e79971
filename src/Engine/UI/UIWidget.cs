using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Templating;

namespace Engine.UI;

/// <summary>
/// A UI component that draws: a colour, a material slot, whether it receives pointer hits, and a
/// mesh of quads in its node's rectangle. The canvas above it draws it in hierarchy order, with the
/// canvas's sorting layer and order unless the widget is given its own; the mesh is built again
/// only after <see cref="SetDirty"/> or when the rectangle changed.
/// </summary>
public abstract class UIWidget : Component, IRenderer
{
    int? sortingLayer, sortingOrder;
    readonly UIMesh mesh = new();
    Color color = Color.White;
    bool dirty = true;
    Rect builtFor;

    /// <summary>The widget's UI node; a widget on a plain node is an error of the template.</summary>
    public UINode UINode => Node as UINode ?? throw new InvalidOperationException($"'{Name}' has no UI node");

    public Color Color { get => color; set { if (color != value) { color = value; SetDirty(); } } }

    /// <summary>A colour the widget is multiplied by when drawn, apart from its own (press tints of buttons).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>How the widget is drawn (grey, dark, outline, additive, a tint); none draws it plainly.</summary>
    public Material? Material { get; set; }

    /// <summary>The sorting layer it draws with: its own once set, else that of the canvas it sorts with.</summary>
    [TemplateSavedWhen(nameof(HasOwnSortingLayer))]
    public int SortingLayer
    {
        get => sortingLayer ?? SortingCanvas?.SortingLayer ?? 0;
        set => sortingLayer = value;
    }

    /// <summary>The sorting order it draws with: its own once set, else that of the canvas it sorts with.</summary>
    [TemplateSavedWhen(nameof(HasOwnSortingOrder))]
    public int SortingOrder
    {
        get => sortingOrder ?? SortingCanvas?.SortingOrder ?? 0;
        set => sortingOrder = value;
    }

    // only a layer or order of its own goes into a copy: one taken from the canvas would pin the copy
    // to the canvas of the original wherever it is placed
    bool HasOwnSortingLayer => sortingLayer != null;
    bool HasOwnSortingOrder => sortingOrder != null;

    /// <summary>The layer and order the canvas painter draws it with, given its canvas's.</summary>
    internal (int Layer, int Order) SortingWithin(int canvasLayer, int canvasOrder) =>
        (sortingLayer ?? canvasLayer, sortingOrder ?? canvasOrder);

    UICanvas? SortingCanvas
    {
        get
        {
            for (Node? n = Node; n != null; n = n.Parent)
                if (n.Owner.GetComponent<UICanvas>() is { IsActive: true } c) return c.SortingCanvas;
            return null;
        }
    }

    /// <summary>Whether pointer events can hit this widget.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Raised when the mesh is about to be rebuilt (text and effects listen to it).</summary>
    public event Action<UIWidget>? MeshDirty;

    /// <summary>Asks for the mesh to be built again before the next draw.</summary>
    public void SetDirty()
    {
        if (dirty) return;
        dirty = true;
        MeshDirty?.Invoke(this);
    }

    /// <summary>The current mesh, built now when needed.</summary>
    public UIMesh Mesh
    {
        get
        {
            var r = UINode.Rect;
            if (dirty || r != builtFor)
            {
                dirty = false;
                builtFor = r;
                mesh.Clear();
                Populate(mesh);
                var comps = SceneObject.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is IUIMeshModifier m && comps[i].IsActive) m.ModifyMesh(this, mesh);
            }
            return mesh;
        }
    }

    /// <summary>
    /// Adds what the widget draws beyond its quads (triangle meshes), with the key, screen clip and
    /// tint (group alpha included) the canvas gave its quads; its material is the widget's to apply.
    /// </summary>
    internal virtual void PaintTriangles<T>(DrawList list, in T projection, SortKey key, Rect clip, bool hasClip, Color tint)
        where T : struct, IScreenProjection { }

    /// <summary>Fills the mesh in local space (the rectangle is <see cref="UINode.Rect"/>).</summary>
    protected abstract void Populate(UIMesh mesh);

    /// <summary>Whether a local point that falls in the rectangle counts as a hit.</summary>
    public virtual bool HitTest(Vector2 local) => true;

    protected override void OnActivate() => SetDirty();
}
