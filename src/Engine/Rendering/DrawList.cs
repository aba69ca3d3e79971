namespace Engine.Rendering;

/// <summary>
/// The quads of one frame. Renderers add quads with their sort key; <see cref="Sort"/> orders them
/// once (stable: equal keys keep insertion order) and the backend draws <see cref="this[int]"/> from
/// 0 to <see cref="Count"/>. The arrays are reused, so a warm list allocates nothing per frame.
/// </summary>
public sealed class DrawList
{
    Quad[] quads = new Quad[256];
    // each quad's key packed with its insertion index into one number: sorting these sorts by key
    // and keeps ties in insertion order, without touching the large quads
    UInt128[] packed = new UInt128[256];
    int[] order = new int[256];
    int count, sequence;
    bool sorted = true;

    public int Count => count;

    /// <summary>Screen size in pixels the list is drawn for.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>The camera world renderers project through, if the scene has one.</summary>
    public Camera2D? Camera { get; set; }

    /// <summary>The quad at a place in draw order (after <see cref="Sort"/>).</summary>
    public ref readonly Quad this[int i] => ref quads[order[i]];

    /// <summary>Empties the list and restarts the hierarchy sequence.</summary>
    public void Clear()
    {
        Array.Clear(quads, 0, count);
        count = 0;
        sequence = 0;
        sorted = true;
    }

    /// <summary>The next place in the hierarchy walk; each drawable takes one (or one per widget).</summary>
    public int NextSequence() => ++sequence;

    /// <summary>
    /// A quad by the order it was added in, to change its corners or colours after its contents were
    /// laid out (a background sized to what it holds). Its key must stay as it was.
    /// </summary>
    public ref Quad QuadAt(int insertionIndex)
    {
        if ((uint)insertionIndex >= (uint)count) throw new ArgumentOutOfRangeException(nameof(insertionIndex));
        return ref quads[insertionIndex];
    }

    public void Add(in Quad q)
    {
        if (count == quads.Length)
        {
            Array.Resize(ref quads, count * 2);
            Array.Resize(ref packed, count * 2);
            Array.Resize(ref order, count * 2);
        }
        quads[count] = q;
        packed[count] = Pack(q.Key, count);
        order[count] = count;
        if (count > 0 && sorted && packed[count] < packed[count - 1]) sorted = false;
        count++;
    }

    /// <summary>An axis-aligned quad; no texture draws the colour alone.</summary>
    public void AddRect(Rect screen, Color color, SortKey key, Texture? texture = null, Rect? uv = null,
        Rect? clip = null, BlendMode blend = BlendMode.Normal, DrawEffect effect = DrawEffect.None)
    {
        var q = Quad.FromRect(screen, uv ?? new Rect(0, 0, 1, 1), color, texture);
        q.Key = key;
        q.Blend = blend;
        q.Effect = effect;
        if (clip is Rect c) { q.Clip = c; q.HasClip = true; }
        Add(q);
    }

    /// <summary>Orders the quads by key, keeping insertion order among equal keys.</summary>
    public void Sort()
    {
        if (sorted) return;
        Array.Sort(packed, order, 0, count);
        sorted = true;
    }

    static UInt128 Pack(SortKey k, int index)
    {
        // flipping the sign bit makes signed order unsigned order
        static uint U(int v) => (uint)v ^ 0x8000_0000u;
        return new UInt128(((ulong)U(k.Layer) << 32) | U(k.Order), ((ulong)U(k.Sequence) << 32) | (uint)index);
    }
}
