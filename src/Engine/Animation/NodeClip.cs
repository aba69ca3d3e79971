using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Skeletal;
using Engine.UI;

namespace Engine.Animation;

/// <summary>What a node curve drives.</summary>
public enum NodeProperty : byte
{
    /// <summary>Local position (x, y, z).</summary>
    Position,
    /// <summary>Local rotation about z, in degrees (x).</summary>
    Rotation,
    /// <summary>Local scale (x, y, z).</summary>
    Scale,
    /// <summary>Colour (r, g, b, a) of the node's sprite, skeleton or UI widget.</summary>
    Color,
    /// <summary>Whether the node's object is active (x above 0.5); it switches at keys.</summary>
    Active,
}

/// <summary>A key of a node curve: up to four numbers at a time.</summary>
public readonly record struct NodeKey(float Time, Vector4 Value);

/// <summary>
/// Keys of one property of one node, found by its path below the animated node ("" for the node
/// itself). Values are linear between keys and hold before the first and after the last.
/// </summary>
public sealed class NodeCurve
{
    readonly NodeKey[] keys;

    public NodeCurve(string path, NodeProperty property, IEnumerable<NodeKey> keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        Property = property;
        this.keys = keys.OrderBy(k => k.Time).ToArray();
        if (this.keys.Length == 0) throw new ArgumentException("a curve has at least one key", nameof(keys));
    }

    public string Path { get; }
    public NodeProperty Property { get; }
    public float Duration => keys[^1].Time;

    public Vector4 ValueAt(float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time >= keys[i].Time) continue;
            var (a, b) = (keys[i - 1], keys[i]);
            if (Property == NodeProperty.Active) return a.Value;
            return Vector4.Lerp(a.Value, b.Value, (time - a.Time) / (b.Time - a.Time));
        }
        return keys[^1].Value;
    }
}

/// <summary>An event a clip raises at a time, with an integer, a float and a text.</summary>
public sealed record ClipEvent(float Time, int IntParameter, float FloatParameter, string StringParameter);

/// <summary>A named clip of node-property curves and events, looping or played once.</summary>
public sealed class NodeClip
{
    public NodeClip(string name, IEnumerable<NodeCurve> curves, bool loop, IEnumerable<ClipEvent>? events = null, float? length = null)
    {
        Name = name;
        Curves = curves.ToArray();
        Events = (events ?? []).OrderBy(e => e.Time).ToArray();
        Loop = loop;
        Length = length ?? Math.Max(Curves.Count == 0 ? 0 : Curves.Max(c => c.Duration), Events.Count == 0 ? 0 : Events[^1].Time);
    }

    public string Name { get; }
    public IReadOnlyList<NodeCurve> Curves { get; }
    public IReadOnlyList<ClipEvent> Events { get; }
    public bool Loop { get; }
    public float Length { get; }

    /// <summary>
    /// Poses the nodes below root (root itself for the path "") as the clip stands after playing for a
    /// time: wrapped when it loops, held at its end otherwise.
    /// </summary>
    public void Pose(Node root, float played)
    {
        float t = Loop && Length > 0 ? played % Length : MathF.Min(played, Length);
        foreach (var curve in Curves)
        {
            var node = curve.Path.Length == 0 ? root : root.Find(curve.Path);
            if (node != null) Write(node, curve.Property, curve.ValueAt(t));
        }
    }

    static void Write(Node node, NodeProperty property, Vector4 v)
    {
        switch (property)
        {
            case NodeProperty.Position: node.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case NodeProperty.Rotation: node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v.X * MathF.PI / 180); break;
            case NodeProperty.Scale: node.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case NodeProperty.Active: node.Owner.SetActive(v.X > 0.5f); break;
            default:
                var color = new Color(v.X, v.Y, v.Z, v.W);
                if (node.Owner.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = color;
                else if (node.Owner.GetComponent<SkeletonRenderer>() is { } skeleton) skeleton.Color = color;
                else if (node.Owner.GetComponent<UIWidget>() is { } widget) widget.Color = color;
                break;
        }
    }

    public override string ToString() => Name;
}
