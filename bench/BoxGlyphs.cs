namespace Bench;

/// <summary>Glyphs as boxes of fixed metrics: the text path without depending on a font file.</summary>
sealed class BoxGlyphs : IGlyphRasterizer
{
    public string Name => "boxes";
    public bool HasGlyph(int codePoint) => true;
    public LineMetrics GetLineMetrics(int pixelSize) => new(pixelSize * 0.8f, pixelSize * 0.2f, 0);

    public GlyphBitmap Rasterize(int codePoint, int pixelSize)
    {
        if (codePoint == ' ') return GlyphBitmap.Empty(pixelSize * 0.3f);
        int w = Math.Max(1, pixelSize / 2), h = Math.Max(1, pixelSize * 7 / 10);
        var alpha = new byte[w * h];
        Array.Fill(alpha, (byte)255);
        return new GlyphBitmap(w, h, alpha, w + 1, 0, pixelSize * 0.1f);
    }
}
