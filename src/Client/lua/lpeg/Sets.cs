/*
 * Handles byte sets as four-word bitmaps: Add changes its array in place, while the methods
 * returning a set allocate a new one and leave their operands intact.
 */
namespace Client.Lpeg;

/// <summary>Sets of bytes as 256 bits in four words.</summary>
static class Sets
{
    public static ulong[] Empty() => new ulong[4];

    /// <summary>
    /// Byte 200 is bit 8 of word 3 (200 &gt;&gt; 6, 200 &amp; 63); a value outside 0 to 255 throws.
    /// </summary>
    public static void Add(ulong[] set, int b) => set[b >> 6] |= 1UL << (b & 63);

    public static bool Has(ulong[] set, int b) => (set[b >> 6] & (1UL << (b & 63))) != 0;

    public static ulong[] Union(ulong[] a, ulong[] b) => [a[0] | b[0], a[1] | b[1], a[2] | b[2], a[3] | b[3]];

    public static ulong[] Minus(ulong[] a, ulong[] b) => [a[0] & ~b[0], a[1] & ~b[1], a[2] & ~b[2], a[3] & ~b[3]];

    public static ulong[] Of(ReadOnlySpan<byte> bytes)
    {
        var set = Empty();
        foreach (var b in bytes) Add(set, b);
        return set;
    }

    /// <summary>
    /// Both ends are included; from above to gives an empty set.
    /// </summary>
    public static ulong[] Range(int from, int to)
    {
        var set = Empty();
        for (int b = from; b <= to; b++) Add(set, b);
        return set;
    }

    public static ulong[] Where(Func<int, bool> member)
    {
        var set = Empty();
        for (int b = 0; b < 256; b++) if (member(b)) Add(set, b);
        return set;
    }
}
