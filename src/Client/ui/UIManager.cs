
namespace Client;

/// <summary>
/// The window manager on the permanent UI root: the UI layer roots (index = layer), further named
/// roots ("others", such as the default background), and the windows scripts keep by key.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>Name of the default background among the "others" roots.</summary>
    public const string DEFAULT_BG = "BGDefaul";

    static UIManager? _Instance;

    public List<Node> uirootlist = new();
    public List<Node?> otherslist = new();
    public Dictionary<string, SceneObject> go_dict = new();

    /// <summary>The manager of the start scene; none before that scene exists (or without one, as in script-only runs).</summary>
    public static UIManager? Instance => _Instance;

    protected override void OnCreate() => _Instance = this;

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
            Util.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "UIManager.LoadUI:go is null  path:{0}, \nlua:{1}", path, GameLua.GetTraceback()));
            return null;
        }
        return Templates.Instantiate(template, uirootlist[layer]);
    }

    public Node GetRoot(int layer) => uirootlist[layer];

    public Node? GetOthers(int index) => otherslist[index];

    public Node? GetOthersByName(string name) => otherslist.FirstOrDefault(n => n != null && n.Owner.Name == name);

    public void AddGoToDict(string path, SceneObject go) => go_dict.Add(path, go);

    public void ClearGoDict(bool is_destroy)
    {
        if (is_destroy)
        {
            foreach (var go in go_dict.Values) go.Destroy();
        }
        go_dict.Clear();
    }
}
