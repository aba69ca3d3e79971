/*
 * Orders two nodes by lifting the deeper to the other's depth, then climbing both in step until
 * they share a parent or are roots.
 */
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>Compares nodes by their place in the hierarchy walk (active scene first, parents before children).</summary>
internal sealed class HierarchyOrder : IComparer<Node>
{
    public static readonly HierarchyOrder Instance = new();

    public int Compare(Node? a, Node? b)
    {
        if (a == b) return 0;
        if (a == null) return -1;
        if (b == null) return 1;
        int da = Depth(a), db = Depth(b);
        var x = a; var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        // One node is the other's ancestor: depths 1 and 3 give -1, so the ancestor sorts first.
        if (x == y) return Depth(a) < Depth(b) ? -1 : 1;
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        if (x.Parent == null)
        {
            // Roots that survive scene changes sort after the others, whatever their sibling
            // index.
            bool px = x.Owner.SurvivesSceneChange, py = y.Owner.SurvivesSceneChange;
            if (px != py) return px ? 1 : -1;
        }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    static int Depth(Node n) { int d = 0; for (var p = n.Parent; p != null; p = p.Parent) d++; return d; }
}
