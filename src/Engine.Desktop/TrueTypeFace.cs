using System.Buffers.Binary;

namespace Engine.Desktop;

/// <summary>
/// What layout needs from one face, found once and checked against the face's length: its vertical
/// metrics ("hhea", in font units, descender negative), which glyph a code point maps to ("cmap")
/// and how far each glyph moves the pen ("hmtx"), exact, before any rounding to pixels.
/// </summary>
internal readonly record struct TrueTypeFace(int Ascender, int Descender, int LineGap, CharacterMap Map, int Metrics, int MetricCount)
{
    /// <summary>Reads the tables of a face; a missing or cut-short table is an <see cref="InvalidDataException"/>.</summary>
    public static TrueTypeFace Read(ReadOnlySpan<byte> face)
    {
        var (hhea, hheaLength) = TrueTypeFile.FindTable(face, "hhea");
        if (hhea < 0 || hheaLength < 36) throw new InvalidDataException("font has no hhea table");
        var h = face.Slice(hhea, 36);
        int metricCount = BinaryPrimitives.ReadUInt16BigEndian(h[34..]);
        var (hmtx, hmtxLength) = TrueTypeFile.FindTable(face, "hmtx");
        if (hmtx < 0 || metricCount == 0 || hmtxLength < 4 * metricCount) throw new InvalidDataException("font has no horizontal metrics for its glyphs");
        return new TrueTypeFace(BinaryPrimitives.ReadInt16BigEndian(h[4..]), BinaryPrimitives.ReadInt16BigEndian(h[6..]),
            BinaryPrimitives.ReadInt16BigEndian(h[8..]), CharacterMap.Read(face), hmtx, metricCount);
    }

    /// <summary>The glyph a code point maps to; 0 (the missing glyph) when the face has none.</summary>
    public int GlyphIndex(ReadOnlySpan<byte> face, int codePoint) => Map.GlyphIndex(face, codePoint);

    /// <summary>The pen advance of a glyph in font units; glyphs past the last metric share its advance.</summary>
    public int AdvanceWidth(ReadOnlySpan<byte> face, int glyph) =>
        BinaryPrimitives.ReadUInt16BigEndian(face[(Metrics + 4 * Math.Clamp(glyph, 0, MetricCount - 1))..]);
}
