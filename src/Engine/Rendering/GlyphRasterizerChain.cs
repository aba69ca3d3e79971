namespace Engine.Rendering;

/// <summary>
/// Several fonts as one: each code point comes from the first font that has it (the first font draws
/// the missing-glyph box when none has it); line metrics are the first font's.
/// </summary>
public sealed class GlyphRasterizerChain : IGlyphRasterizer
{
    readonly IGlyphRasterizer[] fonts;

    public GlyphRasterizerChain(params IGlyphRasterizer[] fonts)
    {
        if (fonts.Length == 0) throw new ArgumentException("a chain needs at least one font", nameof(fonts));
        this.fonts = fonts;
    }

    public string Name => string.Join(" + ", fonts.Select(f => f.Name));

    public bool HasGlyph(int codePoint) => Owner(codePoint) != null;

    public GlyphBitmap Rasterize(int codePoint, int pixelSize) => (Owner(codePoint) ?? fonts[0]).Rasterize(codePoint, pixelSize);

    public LineMetrics GetLineMetrics(int pixelSize) => fonts[0].GetLineMetrics(pixelSize);

    IGlyphRasterizer? Owner(int codePoint)
    {
        foreach (var f in fonts) if (f.HasGlyph(codePoint)) return f;
        return null;
    }
}
