
namespace Client;

/// <summary>
/// The static UI helper API of the scripts: they hold a node and a relative path below it and ask
/// for a text, a sprite, a colour, a position, an activity flag, a callback or a component's state
/// on the node the path names. Lookup failures are logged with the Lua stack and give the neutral
/// value; nothing is raised to the scripts.
/// </summary>
public static partial class UIUtil
{
    public static Node? FindTransform(Node? root, string? path, bool btip)
    {
        if (root == null)
        {
            Fail($"UIUtil.FindTransform root is null, path = \"{path}\"");
            return null;
        }
        if (string.IsNullOrEmpty(path)) return root;
        var found = root.Find(path);
        if (found == null && btip) Fail($"UIUtil.FindTransform tf is null, root = {root.FullPath} path = \"{path}\"");
        return found;
    }

    /// <summary>Whether path names a node below root; never logs.</summary>
    public static bool HaveTransform(Node? root, string? path) => root != null && (string.IsNullOrEmpty(path) || root.Find(path) != null);

    public static SceneObject? FindGameObject(Node? root, string? path, bool btip) => FindTransform(root, path, btip)?.Owner;

    public static string GetName(Node? tf, string? path = null) => FindTransform(tf, path, true)?.Name ?? "";

    public static string GetObjectName(object? obj) => obj switch
    {
        SceneObject go => go.Name,
        Component c => c.Name,
        Node n => n.Name,
        null => "",
        _ => obj.ToString() ?? "",
    };

    /// <summary>The names from the scene root down to transform, joined by "/".</summary>
    public static string GetPath(Node? transform) => transform?.FullPath ?? "";

    /// <summary>The node tf names with path: tf itself for no path.</summary>
    static Node? Resolve(Node? tf, string? path) => path == null ? tf : FindTransform(tf, path, true);

    /// <summary>The component named com_name on the resolved node (the scripts' form).</summary>
    public static Component? GetComponent(Node? tf, string com_name, string? path = null)
    {
        if (tf == null)
        {
            Fail("UIUtil.GetComponent transform is null");
            return null;
        }
        var node = Resolve(tf, path);
        if (node == null) return null;
        var component = node.Owner.GetComponent(com_name);
        if (component == null && com_name != "AnimScheduler") Fail($"UIUtil.GetComponent T is not find, tf.name = {node.FullPath} T = {com_name}");
        return component;
    }

    /// <summary>Component T on the resolved node, added when missing and autoadd; logged and null otherwise.</summary>
    public static T? GetComponent<T>(Node? tf, string? path, bool autoadd) where T : class
    {
        if (tf == null)
        {
            Fail("UIUtil.GetComponent transform is null");
            return null;
        }
        var node = Resolve(tf, path);
        if (node == null) return null;
        var component = node.Owner.GetComponent<T>();
        if (component != null) return component;
        if (autoadd) return (T)(object)node.Owner.AddComponent(typeof(T));
        Fail($"Component 《 {typeof(T).Name} 》 is not find, tf path = {node.FullPath}");
        return null;
    }

    /// <summary>Every component T on the resolved node; empty (logged) when there is none.</summary>
    public static T[]? GetComponents<T>(Node? tf, string? path) where T : class
    {
        if (tf == null)
        {
            Fail("UIUtil.GetComponent transform is null");
            return null;
        }
        var node = Resolve(tf, path);
        if (node == null) return [];
        var found = node.Owner.Components.OfType<T>().ToArray();
        if (found.Length == 0) Fail($"Components 《 {typeof(T).Name} 》 is not find, tf path = {node.FullPath}");
        return found;
    }

    /// <summary>Depth-first over trans and its descendants in child order: each node's component T.</summary>
    public static void GetAllComponent<T>(Node? trans, List<T>? results) where T : class => GetAllComponent<T, T>(trans, results, skip: false);

    /// <summary>As <see cref="GetAllComponent{T}"/>, leaving out every node that carries a T2 with its whole subtree.</summary>
    public static void GetAllComponent<T, T2>(Node? trans, List<T>? results) where T : class where T2 : class => GetAllComponent<T, T2>(trans, results, skip: true);

    static void GetAllComponent<T, T2>(Node? trans, List<T>? results, bool skip) where T : class where T2 : class
    {
        if (trans == null || results == null) return;
        if (skip && trans.Owner.GetComponent<T2>() != null) return;
        if (trans.Owner.GetComponent<T>() is { } c) results.Add(c);
        foreach (var child in trans.Children) GetAllComponent<T, T2>(child, results, skip);
    }

    /// <summary>An error line followed by the current Lua stack, so the failing script line shows.</summary>
    static void Fail(string message)
    {
        Util.LogError(message);
        Util.LuaTraceback();
    }
}
