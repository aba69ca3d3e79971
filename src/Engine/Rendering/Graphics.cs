namespace Engine.Rendering;

/// <summary>
/// The drawing services of this process, set by the backend at start: the rasteriser of the default
/// font and the image codec. The window and the headless host use the same implementations, so text
/// measures the same in tests and on screen.
/// </summary>
public static class Graphics
{
    static IGlyphRasterizer? rasterizer;
    static Font? defaultFont;

    /// <summary>The rasteriser of the default font; setting it starts a fresh default font.</summary>
    public static IGlyphRasterizer? Rasterizer
    {
        get => rasterizer;
        set { rasterizer = value; defaultFont = null; }
    }

    /// <summary>The font text is drawn in unless a widget names another; none without a rasteriser.</summary>
    public static Font? DefaultFont => defaultFont ??= rasterizer == null ? null : new Font(rasterizer);

    public static IImageCodec? Images { get; set; }

    /// <summary>Raised when a texture is disposed, so the backend frees its copy.</summary>
    public static event Action<Texture>? TextureReleased;

    internal static void ReleaseTexture(Texture t) => TextureReleased?.Invoke(t);
}
