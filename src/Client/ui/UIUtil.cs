
namespace Client;

/// <summary>
/// The static UI helper API of the scripts: they hold a node and a relative path below it and ask
/// for a text, an activity flag or a callback on the node the path names. Lookup failures are
/// logged with the Lua stack and give the neutral value.
/// </summary>
public static partial class UIUtil
{
    public static Node? FindTransform(Node? root, string? path, bool btip)
    {
        if (root == null)
        {
            Util.LogError($"UIUtil.FindTransform root is null, path = \"{path}\"");
            Util.LuaTraceback();
            return null;
        }
        if (string.IsNullOrEmpty(path)) return root;
        var found = root.Find(path);
        if (found == null && btip)
        {
            Util.LogError($"UIUtil.FindTransform tf is null, root = {root.FullPath} path = \"{path}\"");
            Util.LuaTraceback();
        }
        return found;
    }

    /// <summary>The node tf names with path: tf itself for no path.</summary>
    static Node? Resolve(Node? tf, string? path) => path == null ? tf : FindTransform(tf, path, true);

    /// <summary>Component T on the resolved node; logged and null when the node or the component is missing.</summary>
    public static T? GetComponent<T>(Node? tf, string? path, bool autoadd) where T : Component, new()
    {
        if (tf == null)
        {
            Util.LogError("UIUtil.GetComponent transform is null");
            Util.LuaTraceback();
            return null;
        }
        var node = Resolve(tf, path);
        if (node == null) return null;
        var component = node.Owner.GetComponent<T>();
        if (component != null) return component;
        if (autoadd) return node.Owner.AddComponent<T>();
        Util.LogError($"Component 《 {typeof(T).Name} 》 is not find, tf path = {node.FullPath}");
        Util.LuaTraceback();
        return null;
    }

    public static void SetTfActive(Node? tf, bool bactive, string? path = null)
    {
        if (tf == null)
        {
            Util.LogError("SetTfActive tf is null, path = " + (path ?? "null"));
            Util.LuaTraceback();
            return;
        }
        var node = Resolve(tf, path);
        if (node != null && node.Owner.ActiveSelf != bactive) node.Owner.SetActive(bactive);
    }

    public static void SetGoActive(SceneObject? go, bool bactive)
    {
        if (go == null)
        {
            Util.LogError("SetGoActive go is null");
            Util.LuaTraceback();
            return;
        }
        if (go.ActiveSelf != bactive) go.SetActive(bactive);
    }

    /// <summary>Shows content (backslash-n sequences become line feeds; none shows "").</summary>
    public static void SetText(Node? tf, string? content, string? path = null) =>
        SetTextContent(tf, (content ?? "").Replace("\\n", "\n", StringComparison.Ordinal), path);

    public static void SetTextContent(Node? tf, string? content, string? path = null)
    {
        var text = GetComponent<UIText>(tf, path, false);
        if (text != null) text.Text = content ?? "";
    }

    public static string GetText(Node? tf, string? path = null) => GetComponent<UIText>(tf, path, false)?.Text ?? "";

    /// <summary>Replaces every click listener of the button with one that calls action with the button's node.</summary>
    public static void SetOnClickBTN(Node? tf, DelegateTransform? action, string? path = null)
    {
        var button = GetComponent<UIButton>(tf, path, false);
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        var node = button.Node;
        button.OnClick.AddListener(() => action?.Invoke(node));
    }
}
