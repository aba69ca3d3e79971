using System.Numerics;
using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>
/// Turns a posed skeleton into draw-list triangles: every visible attachment in draw order, its
/// vertices taken from skeleton space to the world by a matrix and to the screen by a projection,
/// coloured by tint × skeleton × slot × attachment colour. Slots that follow each other on the same
/// texture and blend go into one mesh. The buffers are kept, so a warm builder allocates nothing.
/// </summary>
public sealed class SkeletonMeshBuilder
{
    float[] world = new float[64];
    DrawVertex[] vertices = new DrawVertex[256];
    int[] indices = new int[512];
    int vertexCount, indexCount;
    Texture? texture;
    BlendMode blend;

    /// <summary>What one draw call shares: the sort key, clip, tint and material.</summary>
    public struct Style
    {
        public SortKey Key;
        public Color Tint;
        public Material? Material;
        public Rect Clip;
        public bool HasClip;
    }

    /// <summary>Meshes added by the last <see cref="Build{T}"/>.</summary>
    public int MeshCount { get; private set; }

    public void Build<T>(DrawList list, Skeleton skeleton, in Matrix4x4 toWorld, in T projection, in Style style) where T : struct, IScreenProjection
    {
        MeshCount = 0;
        vertexCount = indexCount = 0;
        texture = null;
        var baseColor = style.Tint * skeleton.Color;
        if (baseColor.A <= 0) return;
        var order = skeleton.DrawOrder;
        for (int s = 0; s < order.Length; s++)
        {
            var slot = order[s];
            if (slot.Attachment is not { Sprite: { } sprite } a || sprite.Texture.IsDisposed) continue;
            var color = baseColor * slot.Color * a.Color;
            if (color.A <= 0) continue;
            var slotBlend = slot.Data.Blend == SlotBlend.Additive ? BlendMode.Additive : BlendMode.Normal;
            if (vertexCount > 0 && (sprite.Texture != texture || slotBlend != blend)) Flush(list, style);
            texture = sprite.Texture;
            blend = slotBlend;
            Append(slot, a, sprite.Uv, color, toWorld, projection);
        }
        if (vertexCount > 0) Flush(list, style);
    }

    void Append<T>(Slot slot, Attachment a, Rect uv, Color color, in Matrix4x4 toWorld, in T projection) where T : struct, IScreenProjection
    {
        int n = a.WorldVertexCount;
        if (world.Length < n * 2) world = new float[n * 2];
        a.ComputeWorldVertices(slot, world);
        Grow(ref vertices, vertexCount + n);
        var uvs = a.Uvs;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(new Vector3(world[i * 2], world[i * 2 + 1], 0), toWorld);
            vertices[vertexCount + i] = new DrawVertex(projection.ToScreen(p),
                new Vector2(uv.X + uvs[i * 2] * uv.Width, uv.Y + uvs[i * 2 + 1] * uv.Height), color);
        }
        var tri = a.Triangles;
        Grow(ref indices, indexCount + tri.Length);
        for (int i = 0; i < tri.Length; i++) indices[indexCount + i] = vertexCount + tri[i];
        vertexCount += n;
        indexCount += tri.Length;
    }

    void Flush(DrawList list, in Style style)
    {
        var mesh = new Triangles { Texture = texture, Blend = blend, Key = style.Key, Clip = style.Clip, HasClip = style.HasClip };
        var span = vertices.AsSpan(0, vertexCount);
        if (style.Material is { } m)
        {
            m.ApplyTo(ref mesh, span);
            // an additive slot stays additive whatever the material says
            if (blend == BlendMode.Additive) mesh.Blend = BlendMode.Additive;
        }
        list.AddTriangles(mesh, span, indices.AsSpan(0, indexCount));
        MeshCount++;
        vertexCount = indexCount = 0;
    }

    static void Grow<TItem>(ref TItem[] array, int needed)
    {
        if (needed > array.Length) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
