
namespace Client;

/// <summary>
/// Keeps the sorting orders of a subtree's renderers and canvases as they were made and lifts them all
/// by one amount on request, so that a window opened over another draws over it.
/// </summary>
public class LayerCom : Component
{
    /// <summary>The amount asked for is ignored: the orders stay as made, plus <see cref="fixed_add_layuer"/>.</summary>
    public bool fixed_layuer;
    public int fixed_add_layuer;
    public bool is_init;
    public List<int> renderer_list_layer = new(), canvas_list_layer = new();
    public List<IRenderer> renderer_list = new();
    public List<UICanvas> canvas_list = new();

    protected override void OnCreate() => InitLayer();

    public void InitLayer()
    {
        if (is_init) return;
        is_init = true;
        renderer_list = SceneObject.GetComponentsInChildren<IRenderer>(true);
        renderer_list_layer = renderer_list.ConvertAll(r => r.SortingOrder);
        canvas_list = SceneObject.GetComponentsInChildren<UICanvas>(true);
        canvas_list_layer = canvas_list.ConvertAll(c => c.SortingOrder);
    }

    public void UpdateLayer(int add_layer)
    {
        InitLayer();
        int add = (fixed_layuer ? 0 : add_layer) + fixed_add_layuer;
        for (int i = 0; i < renderer_list.Count; i++) renderer_list[i].SortingOrder = renderer_list_layer[i] + add;
        for (int i = 0; i < canvas_list.Count; i++) canvas_list[i].SortingOrder = canvas_list_layer[i] + add;
    }
}

/// <summary>Draws the object's renderer at a sorting order of its own.</summary>
public class RenderLayer : Component
{
    public int layer;
    public IRenderer? rend;

    protected override void OnActivate()
    {
        if ((rend ??= GetComponent<IRenderer>()) is { } r) r.SortingOrder = layer;
    }
}

/// <summary>A vertical colour gradient over a graphic, from <see cref="bottomColor"/> to <see cref="topColor"/>.</summary>
public class Gradient : Component, IUIMeshModifier
{
    Color top = Color.White, bottom = Color.Black;

    public Color topColor { get => top; set { top = value; GetComponent<UIWidget>()?.SetDirty(); } }
    public Color bottomColor { get => bottom; set { bottom = value; GetComponent<UIWidget>()?.SetDirty(); } }

    protected override void OnActivate() => GetComponent<UIWidget>()?.SetDirty();
    protected override void OnDeactivate() => GetComponent<UIWidget>()?.SetDirty();

    public void ModifyMesh(UIWidget widget, UIMesh mesh) => UIVerticalGradient.Apply(mesh, bottom, top);
}
