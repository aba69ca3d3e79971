using System.IO.MemoryMappedFiles;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Glyphs of one face of a font file rendered on the CPU by Raylib's font loader, one code point at a
/// time, so it works without a window. Which glyphs the face has and how far each moves the pen come
/// from its own tables, exact: the loader rounds advances down to whole pixels, which at small sizes
/// leaves a glyph's ink wider than its advance and eats the space after it. Code points the face
/// lacks get a drawn missing-glyph box. A plain font file is read through a read-only map, so only
/// the parts the glyphs drawn touch become resident (a CJK font is megabytes, most of it glyphs never
/// drawn); faces cut out of a collection are kept as bytes.
/// </summary>
public sealed unsafe class RaylibGlyphRasterizer : IGlyphRasterizer
{
    readonly byte[]? bytes;
    readonly MemoryMappedViewAccessor? mapped;
    readonly int length;
    readonly TrueTypeFace face;
    readonly Dictionary<int, int> glyphOf = new();
    bool damagedSeen;

    /// <summary>A face of a font file's bytes: the only one of a plain file, or one of a collection's.</summary>
    public RaylibGlyphRasterizer(byte[] fontFile, string name, int faceIndex = 0) : this(TrueTypeFile.Face(fontFile, faceIndex), null, 0, name) { }

    RaylibGlyphRasterizer(byte[]? bytes, MemoryMappedViewAccessor? mapped, int mappedLength, string name)
    {
        this.bytes = bytes;
        this.mapped = mapped;
        length = bytes?.Length ?? mappedLength;
        face = ReadFace((data, n) => TrueTypeFace.Read(new ReadOnlySpan<byte>(data, n)));
        if (face.Ascender - face.Descender <= 0) throw new InvalidDataException($"font '{name}' has no usable line height");
        Name = name;
        int probe = HasGlyph(FontLocator.LatinProbe) ? FontLocator.LatinProbe : HasGlyph(FontLocator.CjkProbe) ? FontLocator.CjkProbe
            : throw new InvalidDataException($"font '{name}' has neither Latin letters nor Chinese");
        if (Draw(probe, 32).Width == 0) throw new InvalidDataException($"font '{name}' cannot be drawn");
    }

    /// <summary>Loads a face of a font file; damaged or missing files log an error and give none.</summary>
    public static RaylibGlyphRasterizer? Load(string path, int faceIndex = 0)
    {
        var name = faceIndex == 0 ? Path.GetFileName(path) : $"{Path.GetFileName(path)} (face {faceIndex})";
        try { return Open(path, name, faceIndex); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"font '{path}' cannot be used: {e.Message}");
            return null;
        }
    }

    static RaylibGlyphRasterizer Open(string path, string name, int faceIndex)
    {
        MemoryMappedViewAccessor? view = null;
        try
        {
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                long size = stream.Length;
                if (size < 16 || size > int.MaxValue) return new RaylibGlyphRasterizer(File.ReadAllBytes(path), name, faceIndex);
                using var file = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
                view = file.CreateViewAccessor(0, size, MemoryMappedFileAccess.Read);
                if (faceIndex == 0 && !Read(null, view, (int)size, (data, n) => TrueTypeFile.IsCollection(new ReadOnlySpan<byte>(data, n))))
                    return new RaylibGlyphRasterizer(null, view, (int)size, name);
            }
            view.Dispose();
            return new RaylibGlyphRasterizer(File.ReadAllBytes(path), name, faceIndex);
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

    /// <summary>Raylib scales a face so that ascender + descender is the pixel size; so do the metrics and advances here.</summary>
    float Scale(int pixelSize) => pixelSize / (float)(face.Ascender - face.Descender);

    public LineMetrics GetLineMetrics(int pixelSize)
    {
        float scale = Scale(pixelSize);
        return new LineMetrics(face.Ascender * scale, -face.Descender * scale, face.LineGap * scale);
    }

    public bool HasGlyph(int codePoint) => Glyph(codePoint) != 0;

    /// <summary>The glyph of a code point; 0 when the face has none, or only one the loader cannot safely draw.</summary>
    int Glyph(int codePoint)
    {
        if (glyphOf.TryGetValue(codePoint, out var glyph)) return glyph;
        var tables = face;
        glyph = ReadFace((data, n) => tables.GlyphIndex(new ReadOnlySpan<byte>(data, n), codePoint));
        if (glyph != 0 && !ReadFace((data, n) => tables.CanDraw(new ReadOnlySpan<byte>(data, n), glyph)))
        {
            if (!damagedSeen) Log.Warning($"font '{Name}' has a damaged glyph (for U+{codePoint:X4}, and maybe others): drawn as a box");
            damagedSeen = true;
            glyph = 0;
        }
        return glyphOf[codePoint] = glyph;
    }

    public GlyphBitmap Rasterize(int codePoint, int pixelSize) =>
        HasGlyph(codePoint) ? Draw(codePoint, pixelSize) : MissingBox(pixelSize);

    /// <summary>The loader's bitmap of a glyph the face has, with the face's own advance.</summary>
    GlyphBitmap Draw(int codePoint, int pixelSize)
    {
        var map = face;
        int glyph = Glyph(codePoint);
        float advance = ReadFace((data, n) => map.AdvanceWidth(new ReadOnlySpan<byte>(data, n), glyph)) * Scale(pixelSize);
        var loaded = (GlyphInfo*)ReadFace((data, n) =>
        {
            int cp = codePoint;
            return (nint)Raylib.LoadFontData(data, n, pixelSize, &cp, 1, FontType.Default);
        });
        if (loaded == null) return GlyphBitmap.Empty(advance);
        try
        {
            var g = loaded[0];
            int w = g.Image.Width, h = g.Image.Height;
            if (g.Value != codePoint || w <= 0 || h <= 0 || g.Image.Data == null) return GlyphBitmap.Empty(advance);
            var ink = new ReadOnlySpan<byte>(g.Image.Data, w * h);
            if (!ink.ContainsAnyExcept((byte)0)) return GlyphBitmap.Empty(advance);
            return new GlyphBitmap(w, h, ink.ToArray(), advance, g.OffsetX, g.OffsetY);
        }
        finally { Raylib.UnloadFontData(loaded, 1); }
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
