using System.Numerics;
using Engine;
using Engine.SceneGraph;
using Engine.Templating;
using Engine.UI;
using Engine.UI.Widgets;

namespace Client.Desktop;

/// <summary>
/// What the demo's player sees: the nodes on screen by name, where they are and what they say. A path
/// ("FirstScreen/Battle", "Settings/LangEn") names a node and the parents just above it, from any root
/// of the scene: the last node of that name shown (it and every parent active) is the one meant. A
/// clone of a template answers to the template's name ("Settings" for "Settings(Clone)").
/// </summary>
public sealed class DemoScreen(EngineLoop loop)
{
    readonly List<UIWidget> hits = new();

    /// <summary>The node of the path on screen, or null.</summary>
    public Node? Find(string path)
    {
        var names = path.Split('/');
        Node? found = null;
        foreach (var root in loop.Scenes.AllRoots)
            if (root.ActiveInHierarchy) root.Node.ForEachInHierarchy(n =>
            {
                if (n.Owner.ActiveInHierarchy && Ends(n, names)) found = n;
            });
        return found;
    }

    static bool Ends(Node node, string[] names)
    {
        Node? n = node;
        for (int i = names.Length - 1; i >= 0; i--, n = n.Parent)
            if (n == null || (n.Name != names[i] && n.Name != names[i] + Templates.CloneSuffix)) return false;
        return true;
    }

    /// <summary>The text of the node of the path (its own text, or its first text below), "" when none is shown.</summary>
    public string Text(string path)
    {
        var node = Find(path);
        if (node == null) return "";
        return (node.Owner.GetComponent<UIText>() ?? node.Owner.GetComponentInChildren<UIText>())?.Text ?? "";
    }

    /// <summary>The centre of the node of the path in pointer pixels (origin top-left), once it is shown on screen; otherwise what is missing.</summary>
    public string Centre(string path, out Vector2 at)
    {
        at = default;
        if (Find(path) is not UINode node) return $"'{path}' to be shown";
        var bounds = node.ScreenBounds;
        var centre = new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
        if (centre.X < 0 || centre.Y < 0 || centre.X >= loop.Device.ScreenWidth || centre.Y >= loop.Device.ScreenHeight)
            return $"'{path}' to come on screen (its centre is at {centre})";
        at = new Vector2(centre.X, loop.Device.ScreenHeight - centre.Y);
        return "";
    }

    /// <summary>
    /// Where a click on the node's centre goes, in pointer pixels (origin top-left), once the node is
    /// shown and the widget on top at its centre is the node or inside it; otherwise what is in the way.
    /// </summary>
    public string ClickableCentre(string path, out Vector2 at)
    {
        var why = Centre(path, out at);
        if (why != "") return why;
        UISystem.Of(loop).Raycast(new Vector2(at.X, loop.Device.ScreenHeight - at.Y), hits);
        var top = hits.Count > 0 ? hits[0].UINode : null;
        var node = Find(path)!;
        if (top != null && top.IsChildOf(node)) return "";
        return $"'{path}' to be uncovered (what takes the click at its centre is {(top == null ? "nothing" : "'" + top.FullPath + "'")})";
    }
}
