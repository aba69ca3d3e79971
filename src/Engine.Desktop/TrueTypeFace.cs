using System.Buffers.Binary;

namespace Engine.Desktop;

/// <summary>
/// What layout needs from one face, found once and checked against the face's length: its vertical
/// metrics ("hhea", in font units, descender negative), which glyph a code point maps to ("cmap"),
/// how far each glyph moves the pen ("hmtx"), exact, before any rounding to pixels, and where its
/// outlines are ("glyf" and "loca", or "CFF " outlines, which are not looked into).
/// </summary>
internal readonly record struct TrueTypeFace(int Ascender, int Descender, int LineGap, CharacterMap Map, int Metrics, int MetricCount,
    int GlyphCount, GlyphOutlines? Outlines)
{
    /// <summary>Reads the tables of a face; a missing or cut-short table is an <see cref="InvalidDataException"/>.</summary>
    public static TrueTypeFace Read(ReadOnlySpan<byte> face)
    {
        var (hhea, hheaLength) = TrueTypeFile.FindTable(face, "hhea");
        if (hhea < 0 || hheaLength < 36) throw new InvalidDataException("font has no hhea table");
        var h = face.Slice(hhea, 36);
        var (maxp, maxpLength) = TrueTypeFile.FindTable(face, "maxp");
        if (maxp < 0 || maxpLength < 6) throw new InvalidDataException("font has no glyph count (maxp)");
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(face[(maxp + 4)..]);
        int metricCount = BinaryPrimitives.ReadUInt16BigEndian(h[34..]);
        var (hmtx, hmtxLength) = TrueTypeFile.FindTable(face, "hmtx");
        // the loader reads a left side bearing for every glyph past the last full metric
        if (hmtx < 0 || metricCount == 0 || hmtxLength < 4L * metricCount + 2L * Math.Max(0, glyphs - metricCount))
            throw new InvalidDataException("font has no horizontal metrics for its glyphs");
        return new TrueTypeFace(BinaryPrimitives.ReadInt16BigEndian(h[4..]), BinaryPrimitives.ReadInt16BigEndian(h[6..]),
            BinaryPrimitives.ReadInt16BigEndian(h[8..]), CharacterMap.Read(face), hmtx, metricCount, glyphs, GlyphOutlines.Read(face, glyphs));
    }

    /// <summary>The glyph a code point maps to; 0 (the missing glyph) when the face has none.</summary>
    public int GlyphIndex(ReadOnlySpan<byte> face, int codePoint)
    {
        int glyph = Map.GlyphIndex(face, codePoint);
        return glyph < GlyphCount ? glyph : 0;
    }

    /// <summary>The pen advance of a glyph in font units; glyphs past the last metric share its advance.</summary>
    public int AdvanceWidth(ReadOnlySpan<byte> face, int glyph) =>
        BinaryPrimitives.ReadUInt16BigEndian(face[(Metrics + 4 * Math.Clamp(glyph, 0, MetricCount - 1))..]);

    /// <summary>
    /// Whether the loader can draw a glyph without reading outside the file: its advance and its box
    /// are a few line heights at most, and its outline, and the outlines it is made of, lie whole
    /// inside their table. CFF outlines are taken as they are.
    /// </summary>
    public bool CanDraw(ReadOnlySpan<byte> face, int glyph) =>
        AdvanceWidth(face, glyph) <= (long)GlyphOutlines.MaxSpan * (Ascender - Descender)
        && (Outlines is not { } o || o.CanDraw(face, glyph, Ascender - Descender));
}
