using System.Buffers.Binary;

namespace Engine.Desktop;

/// <summary>
/// A face's TrueType outlines ("glyf", located by "loca"), checked glyph by glyph before Raylib's font
/// loader draws one: the loader follows offsets, point counts and component references without
/// looking where they lead, so a damaged glyph could make it read outside the file or never end.
/// </summary>
internal readonly record struct GlyphOutlines(int Loca, bool LongOffsets, int Glyf, int GlyfLength, int GlyphCount)
{
    /// <summary>Outlines and components checked for one glyph at most: far beyond any real glyph's.</summary>
    const int MaxParts = 64, MaxDepth = 8;

    /// <summary>How many line heights a glyph's box may span: a bitmap of that is still small.</summary>
    public const int MaxSpan = 16;

    /// <summary>The face's TrueType outlines; none for a face with CFF outlines; a face with neither is refused.</summary>
    public static GlyphOutlines? Read(ReadOnlySpan<byte> face, int glyphCount)
    {
        var (glyf, glyfLength) = TrueTypeFile.FindTable(face, "glyf");
        if (glyf < 0)
        {
            if (TrueTypeFile.FindTable(face, "CFF ").Offset < 0) throw new InvalidDataException("font has no glyph outlines");
            return null;
        }
        var (head, headLength) = TrueTypeFile.FindTable(face, "head");
        if (head < 0 || headLength < 54) throw new InvalidDataException("font has no head table");
        int format = BinaryPrimitives.ReadInt16BigEndian(face[(head + 50)..]);
        if (format is not (0 or 1)) throw new InvalidDataException($"font's glyph locations have format {format}");
        var (loca, locaLength) = TrueTypeFile.FindTable(face, "loca");
        if (loca < 0 || locaLength < (glyphCount + 1L) * (format == 0 ? 2 : 4)) throw new InvalidDataException("font's glyph locations are cut short");
        return new GlyphOutlines(loca, format == 1, glyf, glyfLength, glyphCount);
    }

    public bool CanDraw(ReadOnlySpan<byte> face, int glyph, int lineHeight)
    {
        int parts = 0;
        return Check(face, glyph, (long)MaxSpan * lineHeight, 0, ref parts);
    }

    bool Check(ReadOnlySpan<byte> face, int glyph, long span, int depth, ref int parts)
    {
        if (glyph < 0 || glyph >= GlyphCount || depth > MaxDepth || ++parts > MaxParts) return false;
        long start = Offset(face, glyph), end = Offset(face, glyph + 1);
        if (start > end || end > GlyfLength) return false;
        if (start == end) return true; // no outline, as a space has
        var g = face.Slice(Glyf + (int)start, (int)(end - start));
        if (g.Length < 10) return false;
        int contours = BinaryPrimitives.ReadInt16BigEndian(g);
        int xMin = BinaryPrimitives.ReadInt16BigEndian(g[2..]), yMin = BinaryPrimitives.ReadInt16BigEndian(g[4..]);
        int xMax = BinaryPrimitives.ReadInt16BigEndian(g[6..]), yMax = BinaryPrimitives.ReadInt16BigEndian(g[8..]);
        if (xMin > xMax || yMin > yMax || xMax - xMin > span || yMax - yMin > span) return false;
        if (contours >= 0) return Simple(g, contours);
        return Composite(face, g, span, depth, ref parts);
    }

    long Offset(ReadOnlySpan<byte> face, int glyph) => LongOffsets
        ? BinaryPrimitives.ReadUInt32BigEndian(face[(Loca + 4 * glyph)..])
        : 2L * BinaryPrimitives.ReadUInt16BigEndian(face[(Loca + 2 * glyph)..]);

    /// <summary>
    /// A simple outline: contour ends in order, then its instructions, flags and coordinates, all
    /// inside the glyph; and not a last contour of one point off the curve, past which the loader reads.
    /// </summary>
    static bool Simple(ReadOnlySpan<byte> g, int contours)
    {
        if (contours == 0) return true;
        if (12 + 2L * contours > g.Length) return false;
        int last = -1, lastStart = 0;
        for (int i = 0; i < contours; i++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(g[(10 + 2 * i)..]);
            if (end <= last) return false;
            lastStart = last + 1;
            last = end;
        }
        int points = last + 1;
        long at = 12 + 2L * contours + BinaryPrimitives.ReadUInt16BigEndian(g[(10 + 2 * contours)..]);
        long coordinates = 0;
        bool lastOnCurve = true;
        for (int point = 0; point < points;)
        {
            if (at >= g.Length) return false;
            byte flags = g[(int)at++];
            int times = 1;
            if ((flags & 8) != 0)
            {
                if (at >= g.Length) return false;
                times += g[(int)at++];
            }
            for (; times > 0 && point < points; times--, point++)
            {
                coordinates += (flags & 2) != 0 ? 1 : (flags & 16) != 0 ? 0 : 2;
                coordinates += (flags & 4) != 0 ? 1 : (flags & 32) != 0 ? 0 : 2;
                if (point == lastStart) lastOnCurve = (flags & 1) != 0;
            }
        }
        return at + coordinates <= g.Length && (lastStart < last || lastOnCurve);
    }

    /// <summary>A glyph made of others: each component's record inside the glyph, placed by offsets, and itself drawable.</summary>
    bool Composite(ReadOnlySpan<byte> face, ReadOnlySpan<byte> g, long span, int depth, ref int parts)
    {
        int at = 10;
        while (true)
        {
            if (at + 4 > g.Length) return false;
            int flags = BinaryPrimitives.ReadUInt16BigEndian(g[at..]), component = BinaryPrimitives.ReadUInt16BigEndian(g[(at + 2)..]);
            at += 4;
            // placed by matching points rather than offsets: the loader stops on it
            if ((flags & 2) == 0) return false;
            at += (flags & 1) != 0 ? 4 : 2;
            at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if (at > g.Length || !Check(face, component, span, depth + 1, ref parts)) return false;
            if ((flags & 0x20) == 0) return true;
        }
    }
}
