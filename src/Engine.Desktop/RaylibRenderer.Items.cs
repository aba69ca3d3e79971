using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

public sealed unsafe partial class RaylibRenderer
{
    // what the item-by-item path drew last frame
    int itemCount, itemVertices;

    /// <summary>Each item on its own, vertex by vertex through rlgl: what the batched frame is compared with.</summary>
    void DrawItems(DrawList list)
    {
        itemCount = itemVertices = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list.IsTriangles(i))
            {
                ref readonly var m = ref list.TrianglesAt(i);
                if (!DrawState.Draws(m.Texture, m.HasClip, m.Clip)) continue;
                state.Switch(m.Texture, m.HasClip, m.Clip, m.Blend, m.Effect, m.Cutoff);
                DrawTriangles(m, list.VerticesOf(m), list.IndicesOf(m));
                itemCount++;
                itemVertices += m.IndexCount;
            }
            else
            {
                ref readonly var q = ref list[i];
                if (!DrawState.Draws(q.Texture, q.HasClip, q.Clip)) continue;
                state.Switch(q.Texture, q.HasClip, q.Clip, q.Blend, q.Effect, q.Cutoff);
                DrawQuad(q);
                itemCount++;
                itemVertices += 4;
            }
        }
    }

    // rlgl draws quads by an index pattern that assumes a multiple of four vertices before them in the
    // batch, and pads nothing when the mode changes from triangles: quads after triangles start a new batch
    bool afterTriangles;

    void DrawQuad(in Quad q)
    {
        if (afterTriangles) { Rlgl.DrawRenderBatchActive(); afterTriangles = false; }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(TextureId(q.Texture));
        Rlgl.Begin(DrawMode.Quads);
        // rlgl's winding: top-left, bottom-left, bottom-right, top-right
        Vertex(q.P0, q.Uv0, q.C0);
        Vertex(q.P3, q.Uv3, q.C3);
        Vertex(q.P2, q.Uv2, q.C2);
        Vertex(q.P1, q.Uv1, q.C1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawTriangles(in Triangles m, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        uint id = TextureId(m.Texture);
        // one triangle at a time, so a mesh larger than rlgl's batch flushes between triangles
        for (int t = 0; t < indices.Length; t += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(id); // after Begin: a change of mode starts a draw on the default texture
            for (int k = 0; k < 3; k++)
            {
                ref readonly var v = ref vertices[indices[t + k]];
                Vertex(v.Position, v.Uv, v.Color);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        afterTriangles = true;
    }

    static void Vertex(System.Numerics.Vector2 p, System.Numerics.Vector2 uv, Color c)
    {
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
