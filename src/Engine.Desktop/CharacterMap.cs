using System.Buffers.Binary;
using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// A face's Unicode character map ("cmap"): the subtable Raylib's font loader draws from (the last
/// Unicode one listed), in format 0, 4, 6, 12 or 13, searched as the loader searches it, so both find
/// the same glyph; the loader reads without bounds, so a lookup that would read outside the subtable
/// gives glyph 0 (none), and a format 4 map whose search fields would send its search outside is refused.
/// </summary>
internal readonly record struct CharacterMap(int Offset, int Length, int Format)
{
    public static CharacterMap Read(ReadOnlySpan<byte> face)
    {
        var (cmap, cmapLength) = TrueTypeFile.FindTable(face, "cmap");
        if (cmap < 0 || cmapLength < 4) throw new InvalidDataException("font has no character map");
        var table = face.Slice(cmap, cmapLength);
        int count = BinaryPrimitives.ReadUInt16BigEndian(table[2..]);
        if (4 + 8L * count > cmapLength) throw new InvalidDataException("font character map is cut short");
        long chosen = -1;
        for (int i = 0; i < count; i++)
        {
            var record = table[(4 + 8 * i)..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record), encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) chosen = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
        }
        if (chosen < 0) throw new InvalidDataException("font has no Unicode character map");
        if (chosen + 4 > cmapLength) throw new InvalidDataException("font character map points past its table");
        var sub = table[(int)chosen..];
        int format = BinaryPrimitives.ReadUInt16BigEndian(sub);
        // lookups read no further than the table: a format 4 map of a large font often gives its length
        // modulo 65,536, so its own length is not trusted
        long length = format switch
        {
            0 or 6 => BinaryPrimitives.ReadUInt16BigEndian(sub[2..]),
            4 => sub.Length,
            12 or 13 when sub.Length >= 8 => BinaryPrimitives.ReadUInt32BigEndian(sub[4..]),
            12 or 13 => 0,
            _ => throw new InvalidDataException($"font character map has format {format}, which is not read"),
        };
        length = Math.Min(length, sub.Length);
        if (format == 4) CheckSearchFields(sub[..(int)length]);
        return new CharacterMap(cmap + (int)chosen, (int)length, format);
    }

    /// <summary>
    /// The loader's format 4 search steps by the table's own search fields: they must be the ones its
    /// segment count gives, or it reads where no segment is.
    /// </summary>
    static void CheckSearchFields(ReadOnlySpan<byte> t)
    {
        int segments = U16(t, 6) / 2;
        if (segments <= 0 || 16 + 8L * segments > t.Length) throw new InvalidDataException("font character map has no room for its segments");
        int range = 2 << BitOperations.Log2((uint)segments);
        if (U16(t, 8) != range || U16(t, 10) != BitOperations.Log2((uint)segments) || U16(t, 12) != 2 * segments - range)
            throw new InvalidDataException("font character map's search fields do not match its segments");
    }

    public int GlyphIndex(ReadOnlySpan<byte> face, int codePoint)
    {
        var t = face.Slice(Offset, Length);
        return Format switch
        {
            0 => codePoint is >= 0 and < 256 && 6 + codePoint < t.Length ? t[6 + codePoint] : 0,
            4 => Segments(t, codePoint),
            6 => Trimmed(t, codePoint),
            _ => Groups(t, codePoint, Format == 13),
        };
    }

    static int U16(ReadOnlySpan<byte> t, long at) => at >= 0 && at + 2 <= t.Length ? BinaryPrimitives.ReadUInt16BigEndian(t[(int)at..]) : -1;

    static long U32(ReadOnlySpan<byte> t, long at) => at >= 0 && at + 4 <= t.Length ? BinaryPrimitives.ReadUInt32BigEndian(t[(int)at..]) : -1;

    /// <summary>Format 4: segments of the first 65,536 code points, found by the binary search its fields describe.</summary>
    static int Segments(ReadOnlySpan<byte> t, int codePoint)
    {
        if (codePoint is < 0 or > 0xFFFF) return 0;
        int segments = U16(t, 6) / 2, range = U16(t, 8) / 2, selector = U16(t, 10), shift = U16(t, 12) / 2;
        const int ends = 14;
        int search = ends;
        if (codePoint >= U16(t, search + 2 * shift)) search += 2 * shift;
        search -= 2;
        for (; selector > 0; selector--)
        {
            range >>= 1;
            if (codePoint > U16(t, search + 2 * range)) search += 2 * range;
        }
        search += 2;
        int item = (search - ends) / 2;
        int start = U16(t, 16 + 2 * segments + 2 * item), end = U16(t, ends + 2 * item);
        if (start < 0 || codePoint < start || codePoint > end) return 0;
        long rangeAt = 16 + 6L * segments + 2 * item;
        int offset = U16(t, rangeAt);
        if (offset == 0) return (codePoint + U16(t, 16 + 4L * segments + 2 * item)) & 0xFFFF;
        // the loader takes the glyph as listed, without the segment's delta: so does this, to find the glyph it draws
        return Math.Max(0, U16(t, rangeAt + offset + 2L * (codePoint - start)));
    }

    /// <summary>Format 6: one run of consecutive code points.</summary>
    static int Trimmed(ReadOnlySpan<byte> t, int codePoint)
    {
        int first = U16(t, 6), count = U16(t, 8);
        if (first < 0 || codePoint < first || codePoint >= first + count) return 0;
        return Math.Max(0, U16(t, 10 + 2L * (codePoint - first)));
    }

    /// <summary>Formats 12 and 13: sorted groups of code points, each mapped to consecutive glyphs (12) or to one glyph (13).</summary>
    static int Groups(ReadOnlySpan<byte> t, int codePoint, bool oneGlyph)
    {
        long groups = U32(t, 12);
        if (groups <= 0 || 16 + 12 * groups > t.Length) return 0;
        long low = 0, high = groups;
        while (low < high)
        {
            long mid = low + (high - low) / 2, at = 16 + 12 * mid;
            long first = U32(t, at), last = U32(t, at + 4);
            if (codePoint < first) high = mid;
            else if (codePoint > last) low = mid + 1;
            else
            {
                long glyph = U32(t, at + 8) + (oneGlyph ? 0 : codePoint - first);
                return glyph is > 0 and <= 0xFFFF ? (int)glyph : 0;
            }
        }
        return 0;
    }
}
