namespace Engine.Rendering;

/// <summary>
/// One glyph rendered at a pixel size: its coverage (one byte per pixel, rows from the top), how far
/// the pen moves after it, and where its bitmap goes relative to the pen on the top of the line box.
/// </summary>
public readonly record struct GlyphBitmap(int Width, int Height, byte[] Alpha, float Advance, float OffsetX, float OffsetY)
{
    public static GlyphBitmap Empty(float advance) => new(0, 0, Array.Empty<byte>(), advance, 0, 0);
}

/// <summary>Vertical sizes of a line of text at a pixel size, in pixels; descent is below the baseline.</summary>
public readonly record struct LineMetrics(float Ascent, float Descent, float LineGap)
{
    public float LineHeight => Ascent + Descent + LineGap;
}

/// <summary>Renders the glyphs of one font file.</summary>
public interface IGlyphRasterizer
{
    string Name { get; }

    /// <summary>Whether the font has its own glyph for a code point (not the missing-glyph box).</summary>
    bool HasGlyph(int codePoint);

    GlyphBitmap Rasterize(int codePoint, int pixelSize);

    LineMetrics GetLineMetrics(int pixelSize);
}
