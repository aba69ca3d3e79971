using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>One corner of a widget's quad: local position (y up), texture coordinate (origin top-left) and colour.</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public UIVertex(Vector2 position, Vector2 uv, Color color) { Position = position; Uv = uv; Color = color; }
}

/// <summary>
/// A four-cornered piece of a widget's mesh in the widget's local space. Corners go bottom-left,
/// top-left, top-right, bottom-right. Text makes one per character; <see cref="CharIndex"/> is the
/// character's place in the widget's text (−1 for quads that are not characters).
/// </summary>
public struct UIQuad
{
    public UIVertex V0, V1, V2, V3;
    public Texture? Texture;
    public int CharIndex;

    /// <summary>An axis-aligned quad over a local rectangle with texture coordinates uv.</summary>
    public static UIQuad FromRect(Rect r, Rect uv, Color c, Texture? texture, int charIndex = -1) => new()
    {
        V0 = new(new(r.XMin, r.YMin), new(uv.XMin, uv.YMax), c),
        V1 = new(new(r.XMin, r.YMax), new(uv.XMin, uv.YMin), c),
        V2 = new(new(r.XMax, r.YMax), new(uv.XMax, uv.YMin), c),
        V3 = new(new(r.XMax, r.YMin), new(uv.XMax, uv.YMax), c),
        Texture = texture,
        CharIndex = charIndex,
    };

    /// <summary>Corner i (0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right) of a quad.</summary>
    public static ref UIVertex Corner(ref UIQuad q, int i)
    {
        switch (i)
        {
            case 0: return ref q.V0;
            case 1: return ref q.V1;
            case 2: return ref q.V2;
            default: return ref q.V3;
        }
    }

    public void Offset(Vector2 d) { V0.Position += d; V1.Position += d; V2.Position += d; V3.Position += d; }
    public void SetColor(Color c) { V0.Color = V1.Color = V2.Color = V3.Color = c; }
}

/// <summary>The quads a widget draws, rebuilt when the widget changes; the list is reused.</summary>
public sealed class UIMesh
{
    public List<UIQuad> Quads { get; } = new();
    public int Count => Quads.Count;
    public void Clear() => Quads.Clear();
    public void Add(in UIQuad q) => Quads.Add(q);
}

/// <summary>
/// A component that changes a widget's mesh after the widget built it (outline, gradient, emoji).
/// Modifiers on the widget's object run in component order.
/// </summary>
public interface IUIMeshModifier
{
    void ModifyMesh(UIWidget widget, UIMesh mesh);
}
