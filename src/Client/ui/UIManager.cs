using System.Globalization;

namespace Client;

/// <summary>
/// The window manager on the permanent UI root: the UI layer roots (index = layer), further named
/// roots ("others", such as the default background), and the windows scripts keep by key. Window
/// templates are cloned under a layer root or a given node; a layer or node that does not exist is
/// logged and gives null.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>Name of the default background among the "others" roots.</summary>
    public const string DEFAULT_BG = "BGDefaul";
    public const string RES_PREFAB = "res/prefab/";

    static UIManager? _Instance;
    /// <summary>The canvas each layer root draws in, taken at creation.</summary>
    public static List<UICanvas?> _uirootlist = new();

    public List<Node> uirootlist = new();
    public List<Node?> otherslist = new();
    public Dictionary<string, SceneObject> go_dict = new();

    /// <summary>The manager of the start scene; none before that scene exists (or without one, as in script-only runs).</summary>
    public static UIManager? Instance => _Instance;

    protected override void OnCreate() => _Instance = this;

    protected override void OnFirstFrame()
    {
        _uirootlist.Clear();
        foreach (var root in uirootlist) _uirootlist.Add(root.Owner.GetComponent<UICanvas>() ?? (root as UINode)?.Canvas);
    }

    protected override void OnDestroyed()
    {
        if (_Instance == this) _Instance = null;
    }

    /// <summary>Clones the window template "res/prefab/ui" + path under layer root layer; null (logged) when it is missing.</summary>
    public SceneObject? LoadUI(string path, int layer)
    {
        var template = LoadUtil.LoadGameObject(GameConst.RES_UI + path);
        if (template == null)
        {
            Util.LogError(string.Format(CultureInfo.InvariantCulture, "UIManager.LoadUI:go is null  path:{0}, \nlua:{1}", path, GameLua.GetTraceback()));
            return null;
        }
        return Root(layer) is { } root ? Templates.Instantiate(template, root) : null;
    }

    /// <summary>Clones "res/prefab/" + path under layer root layer.</summary>
    public SceneObject? LoadPrefabInID(string path, int layer) => Root(layer) is { } root ? LoadPrefabInTrans(path, root) : null;

    /// <summary>Clones "res/prefab/" + path under trans; null (logged) when either is missing.</summary>
    public SceneObject? LoadPrefabInTrans(string path, Node? trans)
    {
        if (trans == null || (trans.Owner.IsDestroyed))
        {
            Util.LogError("UIManager.LoadPrefabInTrans: no node to load into, path = " + path);
            Util.LuaTraceback();
            return null;
        }
        var template = LoadUtil.LoadGameObject(RES_PREFAB + path);
        return template == null ? null : Templates.Instantiate(template, trans);
    }

    /// <summary>Loads the window template ahead of its use, without cloning it.</summary>
    public void OnlyLoadUI(string path) => LoadUtil.LoadGameObject(GameConst.RES_UI + path);

    public Node? GetRoot(int layer) => Root(layer);

    Node? Root(int layer)
    {
        if (layer >= 0 && layer < uirootlist.Count) return uirootlist[layer];
        Util.LogError(string.Format(CultureInfo.InvariantCulture, "UIManager: no UI layer {0} (there are {1})", layer, uirootlist.Count));
        Util.LuaTraceback();
        return null;
    }

    public Node? GetOthers(int index) => index >= 0 && index < otherslist.Count ? otherslist[index] : null;

    public Node? GetOthersByName(string name) => otherslist.FirstOrDefault(n => n != null && n.Owner.Name == name);

    /// <summary>Keeps go under path; a key already there is replaced.</summary>
    public void AddGoToDict(string path, SceneObject go) => go_dict[path] = go;

    public void ClearGoDict(bool is_destroy)
    {
        if (is_destroy)
        {
            foreach (var go in go_dict.Values) UIUtil.Destroy(go);
        }
        go_dict.Clear();
    }

    /// <summary>
    /// As <see cref="UIUtil.AdjustRenderOrder"/>, in the sorting layer of the canvas of layer root
    /// max(0, sorting_layer_index), logging nothing; the largest resulting order (at least 0).
    /// </summary>
    public static int AdjustRenderOrder(Node? root, int sorting_layer_index, int sorting_order, bool include_inactive, bool set_aslast_sibling)
    {
        int index = Math.Max(0, sorting_layer_index);
        int layer = index < _uirootlist.Count ? _uirootlist[index]?.SortingLayer ?? 0 : 0;
        return UIUtil.AdjustRenderOrder(root, layer, sorting_order, include_inactive, set_aslast_sibling, log: false);
    }
}
