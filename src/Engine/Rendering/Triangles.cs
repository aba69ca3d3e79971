using System.Numerics;

namespace Engine.Rendering;

/// <summary>One corner of a triangle mesh in screen pixels (origin top-left, y down).</summary>
public struct DrawVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public DrawVertex(Vector2 position, Vector2 uv, Color color) { Position = position; Uv = uv; Color = color; }
}

/// <summary>
/// An indexed, textured, coloured triangle mesh in the draw list (deformed skeleton meshes, shapes a
/// quad cannot make). Its vertices and indices live in the list (<see cref="DrawList.VerticesOf"/>);
/// every three indices make one triangle. It sorts with the quads by its key and takes clip, blend,
/// effect and cut-off as a quad does.
/// </summary>
public struct Triangles
{
    /// <summary>Where the mesh's vertices and indices start in the list's pools, and how many.</summary>
    public int VertexStart, VertexCount, IndexStart, IndexCount;
    /// <summary>None draws the colours alone.</summary>
    public Texture? Texture;
    /// <summary>Screen rectangle outside which nothing is drawn, when <see cref="HasClip"/>.</summary>
    public Rect Clip;
    public bool HasClip;
    public BlendMode Blend;
    public DrawEffect Effect;
    /// <summary>Pixels whose alpha is below this are not drawn at all; 0 draws everything.</summary>
    public float Cutoff;
    public SortKey Key;
}
