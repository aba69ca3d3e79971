using System.IO.MemoryMappedFiles;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Glyphs of one font file rendered on the CPU by Raylib's font loader, one code point at a time, so
/// it works without a window. Code points the font lacks get a drawn missing-glyph box. A font file
/// is read through a read-only map, so only the parts the glyphs drawn touch become resident (a CJK
/// font is megabytes, most of it glyphs never drawn); faces cut out of a collection are kept as bytes.
/// </summary>
public sealed unsafe class RaylibGlyphRasterizer : IGlyphRasterizer
{
    readonly byte[]? bytes;
    readonly MemoryMappedViewAccessor? mapped;
    readonly int length;
    readonly float ascender, descender, lineGap;
    readonly Dictionary<int, bool> has = new();

    public RaylibGlyphRasterizer(byte[] fontFile, string name) : this(TrueTypeFile.FirstFace(fontFile), null, 0, name) { }

    RaylibGlyphRasterizer(byte[]? bytes, MemoryMappedViewAccessor? mapped, int mappedLength, string name)
    {
        this.bytes = bytes;
        this.mapped = mapped;
        length = bytes?.Length ?? mappedLength;
        var (a, d, g) = ReadFace((data, n) => TrueTypeFile.VerticalMetrics(new ReadOnlySpan<byte>(data, n)));
        if (a - d <= 0) throw new InvalidDataException($"font '{name}' has no usable line height");
        ascender = a; descender = -d; lineGap = g;
        Name = name;
        if (!HasGlyph('A') && !HasGlyph(0x4E2D)) throw new InvalidDataException($"font '{name}' cannot be read");
    }

    /// <summary>Loads a font file; damaged or missing files log an error and give none.</summary>
    public static RaylibGlyphRasterizer? Load(string path)
    {
        try { return Open(path, Path.GetFileName(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"font '{path}' cannot be used: {e.Message}");
            return null;
        }
    }

    static RaylibGlyphRasterizer Open(string path, string name)
    {
        MemoryMappedViewAccessor? view = null;
        try
        {
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                long size = stream.Length;
                if (size < 16 || size > int.MaxValue) return new RaylibGlyphRasterizer(File.ReadAllBytes(path), name);
                using var file = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
                view = file.CreateViewAccessor(0, size, MemoryMappedFileAccess.Read);
                if (!Read(null, view, (int)size, (data, n) => TrueTypeFile.IsCollection(new ReadOnlySpan<byte>(data, n))))
                    return new RaylibGlyphRasterizer(null, view, (int)size, name);
            }
            view.Dispose();
            return new RaylibGlyphRasterizer(File.ReadAllBytes(path), name);
        }
        catch
        {
            view?.Dispose();
            throw;
        }
    }

    unsafe delegate T FaceReader<T>(byte* data, int length);

    T ReadFace<T>(FaceReader<T> read) => Read(bytes, mapped, length, read);

    /// <summary>Reads a face's bytes: the array pinned, or the mapped view held, for the call.</summary>
    static T Read<T>(byte[]? bytes, MemoryMappedViewAccessor? mapped, int length, FaceReader<T> read)
    {
        if (bytes != null)
        {
            fixed (byte* data = bytes) return read(data, length);
        }
        var handle = mapped!.SafeMemoryMappedViewHandle;
        byte* view = null;
        handle.AcquirePointer(ref view);
        try { return read(view + mapped.PointerOffset, length); }
        finally { handle.ReleasePointer(); }
    }

    public string Name { get; }

    public LineMetrics GetLineMetrics(int pixelSize)
    {
        // Raylib scales so that ascender + descender is the pixel size.
        float scale = pixelSize / (ascender + descender);
        return new LineMetrics(ascender * scale, descender * scale, lineGap * scale);
    }

    public bool HasGlyph(int codePoint)
    {
        if (!has.TryGetValue(codePoint, out var yes))
        {
            // a render tells whether the font maps the code point (large enough that no advance rounds to 0)
            Load(codePoint, 64, out yes);
            has[codePoint] = yes;
        }
        return yes;
    }

    public GlyphBitmap Rasterize(int codePoint, int pixelSize) =>
        HasGlyph(codePoint) ? Load(codePoint, pixelSize, out _) : MissingBox(pixelSize);

    GlyphBitmap Load(int codePoint, int pixelSize, out bool found)
    {
        found = false;
        var glyphs = (GlyphInfo*)ReadFace((data, n) =>
        {
            int cp = codePoint;
            return (nint)Raylib.LoadFontData(data, n, pixelSize, &cp, 1, FontType.Default);
        });
        if (glyphs == null) return GlyphBitmap.Empty(0);
        try
        {
            var g = glyphs[0];
            if (g.Value != codePoint) return GlyphBitmap.Empty(0);
            int w = g.Image.Width, h = g.Image.Height;
            found = g.AdvanceX > 0 || (w > 0 && h > 0 && g.Image.Data != null);
            if (!found) return GlyphBitmap.Empty(0);
            if (w <= 0 || h <= 0 || g.Image.Data == null) return GlyphBitmap.Empty(g.AdvanceX);
            var ink = new ReadOnlySpan<byte>(g.Image.Data, w * h);
            if (!ink.ContainsAnyExcept((byte)0)) return GlyphBitmap.Empty(g.AdvanceX);
            var alpha = ink.ToArray();
            return new GlyphBitmap(w, h, alpha, g.AdvanceX, g.OffsetX, g.OffsetY);
        }
        finally { Raylib.UnloadFontData(glyphs, 1); }
    }

    /// <summary>The box drawn for a code point the font lacks: an outlined rectangle half an em wide.</summary>
    GlyphBitmap MissingBox(int pixelSize)
    {
        var m = GetLineMetrics(pixelSize);
        int w = Math.Max(3, pixelSize / 2), h = Math.Max(3, (int)(m.Ascent * 0.8f));
        int t = Math.Max(1, pixelSize / 16);
        var alpha = new byte[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (x < t || y < t || x >= w - t || y >= h - t) alpha[y * w + x] = 255;
        return new GlyphBitmap(w, h, alpha, w + Math.Max(1, pixelSize / 8), Math.Max(1, pixelSize / 16), m.Ascent - h);
    }
}
