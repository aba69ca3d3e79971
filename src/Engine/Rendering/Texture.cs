namespace Engine.Rendering;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode { Point, Bilinear }

/// <summary>What a texture's pixels hold: RGBA (four bytes each) or coverage alone (one byte, drawn white).</summary>
public enum TextureFormat { Rgba8, Alpha8 }

/// <summary>
/// An image kept on the CPU, rows from the top. Whoever changes <see cref="Pixels"/> calls
/// <see cref="MarkChanged"/>, which bumps <see cref="Version"/> so the backend uploads it again.
/// A texture marked <see cref="ReleasePixelsAfterUpload"/> lets its CPU copy go once the backend
/// holds the pixels; reading <see cref="Pixels"/> afterwards reads them back from the backend.
/// </summary>
public sealed class Texture : IDisposable
{
    byte[]? pixels;
    Func<Texture, byte[]>? readBack;

    public Texture(int width, int height, byte[]? pixels = null, string name = "", TextureFormat format = TextureFormat.Rgba8)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
        int bytes = width * height * BytesPerPixelOf(format);
        if (pixels != null && pixels.Length != bytes)
            throw new ArgumentException($"expected {bytes} bytes of {format}, got {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        Format = format;
        this.pixels = pixels ?? new byte[bytes];
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; }
    public TextureFormat Format { get; }
    public int BytesPerPixel => BytesPerPixelOf(Format);

    /// <summary>
    /// The pixels row by row from the top, <see cref="BytesPerPixel"/> bytes each. After the CPU copy
    /// was released they are read back from the backend (on its thread) and kept until the next upload.
    /// </summary>
    public byte[] Pixels
    {
        get
        {
            if (pixels != null) return pixels;
            if (IsDisposed) throw new ObjectDisposedException(ToString(), "its pixels were released after upload and the backend's copy is freed");
            pixels = readBack!(this);
            readBack = null;
            return pixels;
        }
    }

    /// <summary>
    /// Whether the CPU copy is let go once the backend has uploaded the pixels: for images that are
    /// drawn as they are. Reading <see cref="Pixels"/> still works (slower, once); off by default.
    /// </summary>
    public bool ReleasePixelsAfterUpload { get; set; }

    /// <summary>Whether the CPU copy is let go at the moment (the backend holds the only copy).</summary>
    public bool PixelsReleased => pixels == null;

    /// <summary>Bumped each time the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>Sampling between pixels; the backend reads it when it first uploads the texture.</summary>
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>The backend's object for this texture and the version it last uploaded.</summary>
    public object? BackendHandle { get; set; }
    public int BackendVersion { get; set; } = -1;

    public bool IsDisposed { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>
    /// Called by the backend right after it uploaded the current version: when the texture is marked
    /// so, the CPU copy goes and readBack gives the pixels back on demand. Returns whether it went.
    /// </summary>
    public bool ReleaseUploadedPixels(Func<Texture, byte[]> readBack)
    {
        if (!ReleasePixelsAfterUpload || pixels == null || BackendVersion != Version) return false;
        pixels = null;
        this.readBack = readBack;
        return true;
    }

    public Color GetPixel(int x, int y)
    {
        var p = Pixels;
        if (Format == TextureFormat.Alpha8) return Color.FromBytes(255, 255, 255, p[y * Width + x]);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var p = Pixels;
        if (Format == TextureFormat.Alpha8) p[y * Width + x] = c.A8;
        else
        {
            int i = (y * Width + x) * 4;
            p[i] = c.R8; p[i + 1] = c.G8; p[i + 2] = c.B8; p[i + 3] = c.A8;
        }
        MarkChanged();
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture Solid(int width, int height, Color c, string name = "")
    {
        var t = new Texture(width, height, null, name);
        var p = t.Pixels;
        for (int i = 0; i < p.Length; i += 4) { p[i] = c.R8; p[i + 1] = c.G8; p[i + 2] = c.B8; p[i + 3] = c.A8; }
        return t;
    }

    /// <summary>The pixels as RGBA, four bytes each (alpha-only pixels drawn white).</summary>
    public byte[] ToRgba()
    {
        if (Format == TextureFormat.Rgba8) return Pixels;
        var a = Pixels;
        var rgba = new byte[a.Length * 4];
        for (int i = 0; i < a.Length; i++) { rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = 255; rgba[i * 4 + 3] = a[i]; }
        return rgba;
    }

    /// <summary>Frees the backend's copy; the texture is not drawn afterwards.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        readBack = null;
        Graphics.ReleaseTexture(this);
    }

    static int BytesPerPixelOf(TextureFormat format) => format == TextureFormat.Alpha8 ? 1 : 4;

    public override string ToString() => $"Texture '{Name}' {Width}x{Height} v{Version}";
}
