using System.Numerics;
using System.Text;

namespace Engine.Rendering;

/// <summary>
/// A font at any pixel size. Glyphs are rasterised the first time a code point appears at a size
/// and packed into the atlas (several font files act as one through <see cref="GlyphRasterizerChain"/>).
/// Layout starts at the top-left of the first line box; "\n" starts a new line.
/// </summary>
public sealed class Font
{
    readonly IGlyphRasterizer rasterizer;
    readonly GlyphTable glyphs = new();
    readonly Dictionary<int, LineMetrics> metrics = new();

    public Font(IGlyphRasterizer rasterizer, GlyphAtlas? atlas = null)
    {
        this.rasterizer = rasterizer;
        Atlas = atlas ?? new GlyphAtlas();
    }

    public string Name => rasterizer.Name;
    public GlyphAtlas Atlas { get; }

    /// <summary>Glyphs cached so far, over all sizes.</summary>
    public int CachedGlyphCount => glyphs.Count;

    public bool HasGlyph(int codePoint) => rasterizer.HasGlyph(codePoint);

    public LineMetrics GetLineMetrics(int size)
    {
        if (!metrics.TryGetValue(size, out var m)) metrics[size] = m = rasterizer.GetLineMetrics(size);
        return m;
    }

    public float LineHeight(int size) => GetLineMetrics(size).LineHeight;

    public Glyph GetGlyph(int codePoint, int size)
    {
        size = Math.Clamp(size, 1, GlyphTable.MaxSize);
        if (glyphs.Find(codePoint, size) is { } g) return g;
        g = Rasterize(codePoint, size);
        glyphs.Add(codePoint, size, g);
        return g;
    }

    Glyph Rasterize(int codePoint, int size)
    {
        var bmp = rasterizer.Rasterize(codePoint, size);
        bool real = rasterizer.HasGlyph(codePoint);
        if (bmp.Width <= 0 || bmp.Height <= 0)
            return new Glyph { CodePoint = codePoint, Size = size, Advance = bmp.Advance, IsReal = real };
        var (page, px) = Atlas.Add(bmp.Width, bmp.Height, bmp.Alpha);
        float s = Atlas.PageSize;
        return new Glyph
        {
            CodePoint = codePoint, Size = size, Page = page, IsReal = real,
            Uv = new Rect(px.X / s, px.Y / s, px.Width / s, px.Height / s),
            BitmapSize = new Vector2(bmp.Width, bmp.Height),
            Offset = new Vector2(bmp.OffsetX, bmp.OffsetY),
            Advance = bmp.Advance,
        };
    }

    /// <summary>Width of the widest line and height of all lines of a text at a size.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, int size)
    {
        float width = 0, line = 0;
        int lines = 1;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value == '\n') { width = MathF.Max(width, line); line = 0; lines++; continue; }
            if (r.Value == '\r') continue;
            line += GetGlyph(r.Value, size).Advance;
        }
        return new Vector2(MathF.Max(width, line), lines * LineHeight(size));
    }

    /// <summary>The pen advance of one code point at a size.</summary>
    public float Advance(int codePoint, int size) => GetGlyph(codePoint, size).Advance;

    /// <summary>
    /// Places the glyphs of a text with the first line box's top-left at origin and appends those with
    /// ink to output; returns the pen position after the last character (top of its line box).
    /// </summary>
    public Vector2 Layout(ReadOnlySpan<char> text, int size, Vector2 origin, List<PlacedGlyph> output)
    {
        float lineHeight = LineHeight(size);
        var pen = origin;
        int index = 0, line = 0;
        foreach (var r in text.EnumerateRunes())
        {
            int at = index;
            index += r.Utf16SequenceLength;
            if (r.Value == '\n') { pen = new Vector2(origin.X, pen.Y + lineHeight); line++; continue; }
            if (r.Value == '\r') continue;
            var g = GetGlyph(r.Value, size);
            if (g.Page != null)
                output.Add(new PlacedGlyph(g, new Rect(pen.X + g.Offset.X, pen.Y + g.Offset.Y, g.BitmapSize.X, g.BitmapSize.Y), at, line));
            pen.X += g.Advance;
        }
        return pen;
    }

    /// <summary>Code points of a text the font lacks.</summary>
    public IEnumerable<int> MissingCodePoints(string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (!Rune.IsWhiteSpace(r) && !rasterizer.HasGlyph(r.Value)) yield return r.Value;
    }

    public override string ToString() => $"Font '{Name}' ({glyphs.Count} glyphs, {Atlas.Pages.Count} pages)";
}
