namespace Engine.Rendering;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode { Point, Bilinear }

/// <summary>
/// An RGBA8 image kept on the CPU, rows from the top. Whoever changes <see cref="Pixels"/> calls
/// <see cref="MarkChanged"/>, which bumps <see cref="Version"/> so the backend uploads it again.
/// </summary>
public sealed class Texture : IDisposable
{
    public Texture(int width, int height, byte[]? pixels = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
        if (pixels != null && pixels.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped each time the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>Sampling between pixels; the backend reads it when it first uploads the texture.</summary>
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>The backend's object for this texture and the version it last uploaded.</summary>
    public object? BackendHandle { get; set; }
    public int BackendVersion { get; set; } = -1;

    public bool IsDisposed { get; private set; }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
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

    /// <summary>Frees the backend's copy; the texture is not drawn afterwards.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Graphics.ReleaseTexture(this);
    }

    public override string ToString() => $"Texture '{Name}' {Width}x{Height} v{Version}";
}
