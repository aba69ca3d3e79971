using System.Buffers.Binary;

namespace Engine.Desktop;

/// <summary>
/// A face's Unicode character map ("cmap"): the subtable Raylib's font loader draws from (the last
/// Unicode one listed), in format 0, 4, 6, 12 or 13. Lookups read only inside the subtable; a
/// code point it cannot map, or a mapping that points outside it, gives glyph 0.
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
        long length = format switch
        {
            0 or 4 or 6 => BinaryPrimitives.ReadUInt16BigEndian(sub[2..]),
            12 or 13 when sub.Length >= 8 => BinaryPrimitives.ReadUInt32BigEndian(sub[4..]),
            12 or 13 => long.MaxValue,
            _ => throw new InvalidDataException($"font character map has format {format}, which is not read"),
        };
        if (length > sub.Length) throw new InvalidDataException("font character map subtable is cut short");
        return new CharacterMap(cmap + (int)chosen, (int)length, format);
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

    /// <summary>Format 4: segments of the first 65,536 code points, found by binary search over their ends.</summary>
    static int Segments(ReadOnlySpan<byte> t, int codePoint)
    {
        if (codePoint is < 0 or > 0xFFFF) return 0;
        int segments = U16(t, 6) / 2;
        if (segments <= 0 || 16 + 8L * segments > t.Length) return 0;
        int lo = 0, hi = segments - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (U16(t, 14 + 2 * mid) < codePoint) lo = mid + 1; else hi = mid;
        }
        if (U16(t, 14 + 2 * lo) < codePoint) return 0;
        int start = U16(t, 16 + 2 * segments + 2 * lo);
        if (codePoint < start) return 0;
        int delta = U16(t, 16 + 4 * segments + 2 * lo);
        long rangeAt = 16 + 6L * segments + 2 * lo;
        int range = U16(t, rangeAt);
        if (range == 0) return (codePoint + delta) & 0xFFFF;
        int glyph = U16(t, rangeAt + range + 2L * (codePoint - start));
        return glyph <= 0 ? 0 : (glyph + delta) & 0xFFFF;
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
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) / 2, at = 16 + 12 * mid;
            long first = U32(t, at), last = U32(t, at + 4);
            if (codePoint < first) hi = mid - 1;
            else if (codePoint > last) lo = mid + 1;
            else
            {
                long glyph = U32(t, at + 8) + (oneGlyph ? 0 : codePoint - first);
                return glyph is > 0 and <= 0xFFFF ? (int)glyph : 0;
            }
        }
        return 0;
    }
}
