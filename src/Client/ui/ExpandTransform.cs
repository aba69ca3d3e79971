
namespace Client;

/// <summary>The full path of a node: the names from the scene root down, joined by "/".</summary>
public static class ExpandTransform
{
    public static string GetPath(this Node node) => UIUtil.GetPath(node);
}

/// <summary>The full path of a scene object's node.</summary>
public static class ExpandGameObject
{
    public static string GetPath(this SceneObject go) => UIUtil.GetPath(go.Node);
}
