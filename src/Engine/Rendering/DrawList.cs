namespace Engine.Rendering;

/// <summary>
/// The drawing of one frame: quads and triangle meshes, each added with its sort key.
/// <see cref="Sort"/> orders them once (stable: equal keys keep insertion order) and the backend
/// draws the items from 0 to <see cref="Count"/>, a quad (<see cref="this[int]"/>) or a mesh
/// (<see cref="TrianglesAt"/>) as <see cref="IsTriangles"/> says. The arrays are reused, so a warm
/// list allocates nothing per frame.
/// </summary>
public sealed class DrawList
{
    Quad[] quads = new Quad[256];
    Triangles[] meshes = new Triangles[16];
    DrawVertex[] vertices = new DrawVertex[256];
    int[] indices = new int[512];
    // each item's key packed with its insertion index into one number: sorting these sorts by key
    // and keeps ties in insertion order, without touching the large quads
    UInt128[] packed = new UInt128[256];
    // sorted along with the keys: each item's quad index, or the complement of its mesh index
    // (in insertion order until a sort moves them)
    int[] order = new int[256];
    int count, quadCount, meshCount, vertexCount, indexCount, sequence;
    bool sorted = true, moved;

    /// <summary>Items in the list, quads and meshes together.</summary>
    public int Count => count;

    /// <summary>Screen size in pixels the list is drawn for.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>The camera world renderers project through, if the scene has one.</summary>
    public Camera2D? Camera { get; set; }

    /// <summary>
    /// The owner's layer, order, clip and alpha that everything added is drawn under while set, or
    /// none; the one who sets it puts back what was there before.
    /// </summary>
    public DrawScope? Scope { get; set; }

    /// <summary>Whether the item at a place in draw order is a triangle mesh rather than a quad.</summary>
    public bool IsTriangles(int i) => order[i] < 0;

    /// <summary>The quad at a place in draw order (after <see cref="Sort"/>).</summary>
    public ref readonly Quad this[int i]
    {
        get
        {
            int item = order[i];
            if (item < 0) throw new InvalidOperationException($"draw item {i} is a triangle mesh, not a quad");
            return ref quads[item];
        }
    }

    /// <summary>The triangle mesh at a place in draw order (after <see cref="Sort"/>).</summary>
    public ref readonly Triangles TrianglesAt(int i)
    {
        int item = order[i];
        if (item >= 0) throw new InvalidOperationException($"draw item {i} is a quad, not a triangle mesh");
        return ref meshes[~item];
    }

    public ReadOnlySpan<DrawVertex> VerticesOf(in Triangles mesh) => vertices.AsSpan(mesh.VertexStart, mesh.VertexCount);
    public ReadOnlySpan<int> IndicesOf(in Triangles mesh) => indices.AsSpan(mesh.IndexStart, mesh.IndexCount);

    /// <summary>Empties the list and restarts the hierarchy sequence.</summary>
    public void Clear()
    {
        Array.Clear(quads, 0, quadCount);
        Array.Clear(meshes, 0, meshCount);
        count = quadCount = meshCount = vertexCount = indexCount = 0;
        sequence = 0;
        Scope = null;
        sorted = true;
        moved = false;
    }

    /// <summary>The next place in the hierarchy walk; each drawable takes one (or one per widget).</summary>
    public int NextSequence() => ++sequence;

    /// <summary>
    /// A quad by the order it was added in (its item index, <see cref="Count"/> before it was added),
    /// to change its corners or colours after its contents were laid out (a background sized to what
    /// it holds). Its key must stay as it was. Only while the list is being filled, before <see cref="Sort"/>.
    /// </summary>
    public ref Quad QuadAt(int insertionIndex)
    {
        if (moved) throw new InvalidOperationException("quads are found by insertion index only before the list is sorted");
        if ((uint)insertionIndex >= (uint)count || order[insertionIndex] < 0)
            throw new ArgumentOutOfRangeException(nameof(insertionIndex));
        return ref quads[order[insertionIndex]];
    }

    public void Add(in Quad q)
    {
        ref var added = ref NextQuad();
        added = q;
        Enscope(ref added);
        AddItem(quadCount++, added.Key);
    }

    void Enscope(ref Quad q)
    {
        if (Scope is not { } s) return;
        q.Key = s.Key(q.Key);
        q.Clip = s.ClipOf(q.Clip, q.HasClip);
        q.HasClip = true;
        if (s.Alpha < 1f) { q.C0.A *= s.Alpha; q.C1.A *= s.Alpha; q.C2.A *= s.Alpha; q.C3.A *= s.Alpha; }
    }

    /// <summary>The place of the next quad, filled where it lies rather than copied in.</summary>
    ref Quad NextQuad()
    {
        if (quadCount == quads.Length) Array.Resize(ref quads, quadCount * 2);
        return ref quads[quadCount];
    }

    /// <summary>
    /// Adds a triangle mesh: its texture, clip, blend, effect, cut-off and key from mesh (the pool
    /// places are the list's to fill), its corners from vertices, and every three indices into
    /// vertices one triangle.
    /// </summary>
    public void AddTriangles(in Triangles mesh, ReadOnlySpan<DrawVertex> meshVertices, ReadOnlySpan<int> meshIndices)
    {
        if (meshIndices.Length % 3 != 0)
            throw new ArgumentException($"{meshIndices.Length} indices do not make whole triangles", nameof(meshIndices));
        foreach (int ix in meshIndices)
            if ((uint)ix >= (uint)meshVertices.Length)
                throw new ArgumentOutOfRangeException(nameof(meshIndices), $"index {ix} is outside the {meshVertices.Length} vertices");
        if (meshIndices.Length == 0) return;
        Grow(ref vertices, vertexCount + meshVertices.Length);
        Grow(ref indices, indexCount + meshIndices.Length);
        if (meshCount == meshes.Length) Array.Resize(ref meshes, meshCount * 2);
        var m = mesh;
        if (Scope is { } s)
        {
            m.Key = s.Key(m.Key);
            m.Clip = s.ClipOf(m.Clip, m.HasClip);
            m.HasClip = true;
        }
        m.VertexStart = vertexCount;
        m.VertexCount = meshVertices.Length;
        m.IndexStart = indexCount;
        m.IndexCount = meshIndices.Length;
        meshVertices.CopyTo(vertices.AsSpan(vertexCount));
        meshIndices.CopyTo(indices.AsSpan(indexCount));
        if (Scope is { Alpha: < 1f } faded)
            for (int i = vertexCount; i < vertexCount + meshVertices.Length; i++) vertices[i].Color.A *= faded.Alpha;
        vertexCount += meshVertices.Length;
        indexCount += meshIndices.Length;
        meshes[meshCount] = m;
        AddItem(~meshCount++, m.Key);
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    void AddItem(int item, SortKey key)
    {
        if (count == order.Length)
        {
            Array.Resize(ref packed, count * 2);
            Array.Resize(ref order, count * 2);
        }
        packed[count] = Pack(key, count);
        order[count] = item;
        if (count > 0 && sorted && packed[count] < packed[count - 1]) sorted = false;
        count++;
    }

    /// <summary>An axis-aligned quad; no texture draws the colour alone.</summary>
    public void AddRect(Rect screen, Color color, SortKey key, Texture? texture = null, Rect? uv = null,
        Rect? clip = null, BlendMode blend = BlendMode.Normal, DrawEffect effect = DrawEffect.None)
    {
        ref var q = ref NextQuad();
        q.SetRect(screen, uv ?? new Rect(0, 0, 1, 1), color, texture);
        q.Key = key;
        q.Blend = blend;
        q.Effect = effect;
        if (clip is Rect c) { q.Clip = c; q.HasClip = true; }
        Enscope(ref q);
        AddItem(quadCount++, q.Key);
    }

    /// <summary>Orders the items by key, keeping insertion order among equal keys.</summary>
    public void Sort()
    {
        if (sorted) return;
        Array.Sort(packed, order, 0, count);
        sorted = moved = true;
    }

    static UInt128 Pack(SortKey k, int index)
    {
        // flipping the sign bit makes signed order unsigned order
        static uint U(int v) => (uint)v ^ 0x8000_0000u;
        return new UInt128(((ulong)U(k.Layer) << 32) | U(k.Order), ((ulong)U(k.Sequence) << 32) | (uint)index);
    }
}
