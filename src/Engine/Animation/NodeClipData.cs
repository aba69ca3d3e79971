namespace Engine.Animation;

/// <summary>
/// A node clip in the form templates carry: its name, whether it loops, and its curves. It is made
/// into a <see cref="NodeClip"/> to be played; a curve without keys is left out.
/// </summary>
public sealed class NodeClipData
{
    public string Name { get; set; } = "";
    public bool Loop { get; set; }
    public List<NodeCurveData> Curves { get; set; } = new();

    public NodeClip ToClip() =>
        new(Name, Curves.Where(c => c.Keys.Count > 0).Select(c => new NodeCurve(c.Path, c.Property, c.Keys)), Loop);
}

/// <summary>A node curve in the form templates carry: the path below the animated node, the property and its keys.</summary>
public sealed class NodeCurveData
{
    public string Path { get; set; } = "";
    public NodeProperty Property { get; set; }
    public List<NodeKey> Keys { get; set; } = new();
}
