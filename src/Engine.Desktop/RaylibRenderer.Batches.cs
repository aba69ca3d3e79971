using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// One corner as the GPU reads it: position (the shader's z is 0, inside the depth range), texture
    /// coordinate, colour bytes; 20 bytes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct GpuVertex
    {
        public Vector2 Position;
        public Vector2 Uv;
        public uint Rgba;

        public GpuVertex(Vector2 p, Vector2 uv, Color c)
        {
            Position = p;
            Uv = uv;
            Rgba = c.R8 | (uint)c.G8 << 8 | (uint)c.B8 << 16 | (uint)c.A8 << 24;
        }
    }

    /// <summary>
    /// Items drawn with one state in one draw: indices into the chunk of vertices starting at
    /// <see cref="ChunkStart"/>; its own vertices are those from <see cref="VertexStart"/>.
    /// </summary>
    struct Run
    {
        public Texture? Texture;
        public uint TextureId;
        public Rect Clip;
        public bool HasClip;
        public Engine.Rendering.BlendMode Blend;
        public DrawEffect Effect;
        public float Cutoff;
        public int ChunkStart, IndexStart, IndexCount, VertexStart, VertexCount;
        /// <summary>The pixels its items cover, overlaps counted again: what drawing them costs the rasteriser.</summary>
        public float Area;

        /// <summary>Whether two runs draw with the same state from the same places (not yet whether the same vertices).</summary>
        public readonly bool SameAs(in Run o) =>
            Same(o.Texture, o.HasClip, o.Clip, o.Blend, o.Effect, o.Cutoff) && TextureId == o.TextureId && ChunkStart == o.ChunkStart
            && IndexStart == o.IndexStart && IndexCount == o.IndexCount && VertexStart == o.VertexStart && VertexCount == o.VertexCount;

        public readonly bool Same(Texture? texture, bool hasClip, Rect clip, Engine.Rendering.BlendMode blend, DrawEffect effect, float cutoff) =>
            texture == Texture && hasClip == HasClip && (!hasClip || clip == Clip) && blend == Blend && effect == Effect && cutoff == Cutoff;
    }

    // indices are 16-bit: vertices go in chunks of at most this many, each run drawn from one chunk
    const int ChunkVertices = 65536;
    static readonly int Stride = sizeof(GpuVertex);
    // where rlgl binds the default vertex shader's inputs
    const uint PositionAttribute = 0, UvAttribute = 1, ColorAttribute = 3;

    GpuVertex[] vertices = new GpuVertex[4096];
    ushort[] indices = new ushort[6144];
    Run[] runs = new Run[64];
    int vertexCount, indexCount, runCount, chunkStart;
    // the frame before, gathered alike: what this frame's runs are compared with
    GpuVertex[] lastVertices = new GpuVertex[4096];
    ushort[] lastIndices = new ushort[6144];
    Run[] lastRuns = new Run[64];
    int lastRunCount;
    RenderStats stats;
    int drawCalls, uploadedVertices;
    /// <summary>A vertex array with its vertex and index buffers and what they hold room for.</summary>
    struct GpuBuffers { public uint Vao, Vbo, Ebo; public int Vertices, Indices; }

    // frames take turns over a few sets of buffers, so an upload never waits for the GPU to finish
    // drawing from the buffer a frame before it
    readonly GpuBuffers[] buffers = new GpuBuffers[3];
    int turn;

    /// <summary>What drawing the last frame took.</summary>
    public RenderStats Stats => stats;

    /// <summary>
    /// Gathers the frame, finds how many of its runs are as the frame before drew them, and draws: the
    /// unchanged start from the kept picture where one is kept (or is worth keeping now), the rest
    /// from this frame's vertices, of which only those go up to the GPU.
    /// </summary>
    void DrawBatched(DrawList list)
    {
        int uploadsBefore = textureUploads;
        drawCalls = uploadedVertices = 0;
        Gather(list);
        int unchanged = UnchangedRuns(uploadsBefore);
        int from = DrawKept(unchanged);
        if (from < runCount)
        {
            NextBuffers();
            UploadAndDraw(from, runCount);
        }
        stats = new RenderStats(drawCalls, runCount, vertexCount, uploadedVertices, from, textureUploads - uploadsBefore, uploaded.Count, textureBytes);
        (vertices, lastVertices) = (lastVertices, vertices);
        (indices, lastIndices) = (lastIndices, indices);
        (runs, lastRuns) = (lastRuns, runs);
        lastRunCount = runCount;
    }

    /// <summary>
    /// How many runs from the first draw with the same state, vertices, indices and texture pixels as
    /// the frame before (no texture of theirs went up after the given count of uploads), up to the first
    /// additive one.
    /// </summary>
    int UnchangedRuns(int uploadsBefore)
    {
        int n = Math.Min(runCount, lastRunCount);
        for (int r = 0; r < n; r++)
        {
            ref readonly var run = ref runs[r];
            // light added into the picture does not come out as light added onto the screen (it changed
            // the gallery's sparks by a few pixels): the picture ends before the first additive run
            if (run.Blend == Engine.Rendering.BlendMode.Additive) return r;
            if (!run.SameAs(lastRuns[r]) || UploadedAfter(run.Texture, uploadsBefore)
                || !MemoryMarshal.AsBytes(vertices.AsSpan(run.VertexStart, run.VertexCount)).SequenceEqual(MemoryMarshal.AsBytes(lastVertices.AsSpan(run.VertexStart, run.VertexCount)))
                || !indices.AsSpan(run.IndexStart, run.IndexCount).SequenceEqual(lastIndices.AsSpan(run.IndexStart, run.IndexCount)))
                return r;
        }
        return n;
    }

    /// <summary>Fills the vertex and index arrays with every item that draws, and closes a run wherever the state changes.</summary>
    void Gather(DrawList list)
    {
        vertexCount = indexCount = runCount = chunkStart = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list.IsTriangles(i))
            {
                ref readonly var m = ref list.TrianglesAt(i);
                if (!DrawState.Draws(m.Texture, m.HasClip, m.Clip)) continue;
                AddMesh(m, list.VerticesOf(m), list.IndicesOf(m));
            }
            else
            {
                ref readonly var q = ref list[i];
                if (!DrawState.Draws(q.Texture, q.HasClip, q.Clip)) continue;
                int v = Reserve(q.Texture, q.HasClip, q.Clip, q.Blend, q.Effect, q.Cutoff, 4, 6);
                runs[runCount - 1].Area += Area(q.P0, q.P1, q.P2) + Area(q.P0, q.P2, q.P3);
                // the corners in rlgl's order (top-left, bottom-left, bottom-right, top-right) and
                // its two triangles, so every pixel lands as the item-by-item path puts it
                vertices[vertexCount++] = new GpuVertex(q.P0, q.Uv0, q.C0);
                vertices[vertexCount++] = new GpuVertex(q.P3, q.Uv3, q.C3);
                vertices[vertexCount++] = new GpuVertex(q.P2, q.Uv2, q.C2);
                vertices[vertexCount++] = new GpuVertex(q.P1, q.Uv1, q.C1);
                var ix = indices.AsSpan(indexCount, 6);
                ix[0] = (ushort)v; ix[1] = (ushort)(v + 1); ix[2] = (ushort)(v + 2);
                ix[3] = (ushort)v; ix[4] = (ushort)(v + 2); ix[5] = (ushort)(v + 3);
                indexCount += 6;
            }
        }
    }

    void AddMesh(in Triangles m, ReadOnlySpan<DrawVertex> meshVertices, ReadOnlySpan<int> meshIndices)
    {
        if (meshVertices.Length > ChunkVertices)
        {
            // too many corners for one chunk: each triangle with corners of its own
            for (int t = 0; t < meshIndices.Length; t += 3)
            {
                int v = Reserve(m.Texture, m.HasClip, m.Clip, m.Blend, m.Effect, m.Cutoff, 3, 3);
                runs[runCount - 1].Area += Area(meshVertices[meshIndices[t]].Position, meshVertices[meshIndices[t + 1]].Position, meshVertices[meshIndices[t + 2]].Position);
                for (int k = 0; k < 3; k++)
                {
                    ref readonly var d = ref meshVertices[meshIndices[t + k]];
                    vertices[vertexCount++] = new GpuVertex(d.Position, d.Uv, d.Color);
                    indices[indexCount++] = (ushort)(v + k);
                }
            }
            return;
        }
        int first = Reserve(m.Texture, m.HasClip, m.Clip, m.Blend, m.Effect, m.Cutoff, meshVertices.Length, meshIndices.Length);
        for (int k = 0; k < meshVertices.Length; k++)
        {
            ref readonly var d = ref meshVertices[k];
            vertices[vertexCount++] = new GpuVertex(d.Position, d.Uv, d.Color);
        }
        for (int k = 0; k < meshIndices.Length; k++) indices[indexCount++] = (ushort)(first + meshIndices[k]);
        float area = 0;
        for (int t = 0; t < meshIndices.Length; t += 3)
            area += Area(meshVertices[meshIndices[t]].Position, meshVertices[meshIndices[t + 1]].Position, meshVertices[meshIndices[t + 2]].Position);
        runs[runCount - 1].Area += area;
    }

    static float Area(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) * 0.5f;

    /// <summary>
    /// Makes room for an item's vertices and indices in the open run, or closes it and opens another
    /// when the state differs or the chunk is full. Returns the first vertex's index in its chunk.
    /// </summary>
    int Reserve(Texture? texture, bool hasClip, Rect clip, Engine.Rendering.BlendMode blend, DrawEffect effect, float cutoff, int vertexNeed, int indexNeed)
    {
        Grow(ref vertices, vertexCount + vertexNeed);
        Grow(ref indices, indexCount + indexNeed);
        bool chunkFull = vertexCount + vertexNeed - chunkStart > ChunkVertices;
        if (chunkFull) chunkStart = vertexCount;
        if (runCount == 0 || chunkFull || !runs[runCount - 1].Same(texture, hasClip, clip, blend, effect, cutoff))
        {
            if (runCount == runs.Length) Array.Resize(ref runs, runCount * 2);
            runs[runCount++] = new Run
            {
                Texture = texture, TextureId = TextureId(texture), HasClip = hasClip, Clip = clip, Blend = blend, Effect = effect,
                Cutoff = cutoff, ChunkStart = chunkStart, IndexStart = indexCount, VertexStart = vertexCount,
            };
        }
        runs[runCount - 1].IndexCount += indexNeed;
        runs[runCount - 1].VertexCount += vertexNeed;
        return vertexCount - chunkStart;
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    /// <summary>The next of the buffer sets frames take turns over, large enough for this frame.</summary>
    void NextBuffers()
    {
        turn = (turn + 1) % buffers.Length;
        Ensure(ref buffers[turn]);
    }

    /// <summary>
    /// Hands the vertices and indices of runs from..to to the GPU in one upload each, at their places
    /// in the frame's buffers, then draws them run by run into whatever is being drawn to.
    /// </summary>
    void UploadAndDraw(int from, int to)
    {
        ref var b = ref buffers[turn];
        ref readonly var first = ref runs[from];
        ref readonly var last = ref runs[to - 1];
        int vertexEnd = last.VertexStart + last.VertexCount, indexEnd = last.IndexStart + last.IndexCount;
        Rlgl.EnableVertexArray(b.Vao);
        fixed (GpuVertex* v = &vertices[first.VertexStart])
            Rlgl.UpdateVertexBuffer(b.Vbo, v, (vertexEnd - first.VertexStart) * Stride, first.VertexStart * Stride);
        fixed (ushort* ix = &indices[first.IndexStart])
            Rlgl.UpdateVertexBufferElements(b.Ebo, ix, (indexEnd - first.IndexStart) * sizeof(ushort), first.IndexStart * sizeof(ushort));
        uploadedVertices += vertexEnd - first.VertexStart;
        var mvp = Matrix4x4.Multiply(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Span<bool> mvpSet = stackalloc bool[4];
        int boundChunk = -1;
        for (int r = from; r < to; r++)
        {
            ref readonly var run = ref runs[r];
            state.Switch(run.Texture, run.HasClip, run.Clip, run.Blend, run.Effect, run.Cutoff);
            // a change of state draws rlgl's own batch, which leaves its arrays, texture and shader unbound
            Rlgl.EnableVertexArray(b.Vao);
            var shader = state.Shader;
            Rlgl.EnableShader(shader.Id);
            if (!mvpSet[(int)run.Effect])
            {
                Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
                mvpSet[(int)run.Effect] = true;
            }
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(run.TextureId);
            if (run.ChunkStart != boundChunk)
            {
                PointAttributes(b.Vbo, run.ChunkStart);
                boundChunk = run.ChunkStart;
            }
            Rlgl.DrawVertexArrayElements(run.IndexStart, run.IndexCount, null);
            drawCalls++;
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
    }

    static void PointAttributes(uint vbo, int firstVertex)
    {
        int at = firstVertex * Stride;
        Rlgl.EnableVertexBuffer(vbo);
        Rlgl.SetVertexAttribute(PositionAttribute, 2, Rlgl.FLOAT, false, Stride, at);
        Rlgl.SetVertexAttribute(UvAttribute, 2, Rlgl.FLOAT, false, Stride, at + 8);
        Rlgl.SetVertexAttribute(ColorAttribute, 4, Rlgl.UNSIGNED_BYTE, true, Stride, at + 16);
    }

    /// <summary>Buffers large enough for this frame's arrays; grown (made anew) when they are not.</summary>
    void Ensure(ref GpuBuffers b)
    {
        if (b.Vao != 0 && b.Vertices >= vertexCount && b.Indices >= indexCount) return;
        Free(ref b);
        b.Vertices = vertices.Length;
        b.Indices = indices.Length;
        b.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(b.Vao);
        b.Vbo = Rlgl.LoadVertexBuffer(null, b.Vertices * Stride, true);
        Rlgl.EnableVertexAttribute(PositionAttribute);
        Rlgl.EnableVertexAttribute(UvAttribute);
        Rlgl.EnableVertexAttribute(ColorAttribute);
        b.Ebo = Rlgl.LoadVertexBufferElement(null, b.Indices * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    static void Free(ref GpuBuffers b)
    {
        if (b.Vao == 0) return;
        Rlgl.UnloadVertexBuffer(b.Vbo);
        Rlgl.UnloadVertexBuffer(b.Ebo);
        Rlgl.UnloadVertexArray(b.Vao);
        b = default;
    }

    void FreeBuffers()
    {
        for (int i = 0; i < buffers.Length; i++) Free(ref buffers[i]);
    }
}
