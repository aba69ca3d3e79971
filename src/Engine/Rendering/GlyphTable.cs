namespace Engine.Rendering;

/// <summary>
/// A font's cached glyphs by code point and pixel size. The Basic Multilingual Plane (Latin, CJK,
/// kana, Hangul, punctuation) is found by three array indexings, size then block of 256 then code
/// point; only code points beyond it (most emoji, rare CJK) go through a dictionary.
/// </summary>
internal sealed class GlyphTable
{
    public const int MaxSize = 512;
    const int BlockBits = 8, BlockSize = 1 << BlockBits, Blocks = 0x10000 >> BlockBits;
    readonly Glyph?[]?[]?[] bySize = new Glyph?[]?[]?[MaxSize + 1];
    readonly Dictionary<long, Glyph> beyond = new();

    public int Count { get; private set; }

    /// <summary>The glyph of a code point at a size (1 to <see cref="MaxSize"/>), if cached.</summary>
    public Glyph? Find(int codePoint, int size)
    {
        if ((uint)codePoint < 0x10000)
            return bySize[size]?[codePoint >> BlockBits]?[codePoint & (BlockSize - 1)];
        return beyond.GetValueOrDefault(Key(codePoint, size));
    }

    public void Add(int codePoint, int size, Glyph glyph)
    {
        if ((uint)codePoint < 0x10000)
        {
            var blocks = bySize[size] ??= new Glyph?[]?[Blocks];
            var block = blocks[codePoint >> BlockBits] ??= new Glyph?[BlockSize];
            if (block[codePoint & (BlockSize - 1)] == null) Count++;
            block[codePoint & (BlockSize - 1)] = glyph;
            return;
        }
        if (beyond.TryAdd(Key(codePoint, size), glyph)) Count++;
    }

    static long Key(int codePoint, int size) => ((long)codePoint << 16) | (uint)size;
}
