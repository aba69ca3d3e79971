using Engine.SceneGraph;

namespace Engine.Templating;

/// <summary>
/// Names a node inside a template by the names from the template's root down ("" is the root). A
/// name shared by several siblings gets "#k", its rank among them, so every path is exact. A
/// reference is looked up from the node that holds it: below that node first, then below each of
/// its ancestors up to the root, so "Fill" on a slider names the slider's own Fill and a path from
/// the root still names what it always did; a leading "/" looks below the root only.
/// </summary>
internal static class NodePaths
{
    /// <summary>The path of node below root, or null when it is not inside root.</summary>
    public static string? PathFrom(Node root, Node node)
    {
        var parts = new List<string>();
        for (var n = node; n != root; n = n.Parent)
        {
            if (n == null || n.Parent == null) return null;
            parts.Add(Segment(n));
        }
        parts.Reverse();
        return string.Join('/', parts);
    }

    static string Segment(Node n)
    {
        var siblings = n.Parent!.Children;
        string name = n.Owner.Name;
        int rank = 0, same = 0;
        foreach (var s in siblings)
        {
            if (s.Owner.Name != name) continue;
            if (s == n) rank = same;
            same++;
        }
        return same > 1 || name.Contains('#') ? name + "#" + rank : name;
    }

    /// <summary>The node a reference held at holder names by path, or null when there is none.</summary>
    public static Node? Resolve(Node root, Node holder, string path)
    {
        if (path.StartsWith('/')) return Find(root, path[1..]);
        if (path.Length == 0) return root;
        for (var n = holder; n != null; n = n == root ? null : n.Parent)
            if (Find(n, path) is { } found) return found;
        return null;
    }

    /// <summary>
    /// How a reference held at holder writes target: its path from root, anchored with "/" when a
    /// node nearer the holder would take that path; null when target is not inside root.
    /// </summary>
    public static string? ReferenceTo(Node root, Node holder, Node target)
    {
        var path = PathFrom(root, target);
        if (path == null) return null;
        return Resolve(root, holder, path) == target ? path : "/" + path;
    }

    public static Node? Find(Node root, string path)
    {
        var n = root;
        if (path.Length == 0) return n;
        foreach (var part in path.Split('/'))
        {
            n = Step(n, part);
            if (n == null) return null;
        }
        return n;
    }

    static Node? Step(Node parent, string segment)
    {
        string name = segment;
        int rank = 0;
        int hash = segment.LastIndexOf('#');
        if (hash >= 0 && int.TryParse(segment.AsSpan(hash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var r))
        {
            name = segment[..hash];
            rank = r;
        }
        int seen = 0;
        foreach (var c in parent.Children)
            if (c.Owner.Name == name && seen++ == rank) return c;
        return null;
    }
}
