namespace Engine.Rendering;

/// <summary>
/// The drawing services of one loop, set by the backend when the loop starts: the rasteriser of the
/// default font, the default font itself (its glyph pages are textures of this loop) and the image
/// codec, and the event that tells the backend a texture was released.
/// </summary>
public sealed class GraphicsContext : ILoopService<GraphicsContext>
{
    IGlyphRasterizer? rasterizer;
    Font? defaultFont;

    public static GraphicsContext Create(EngineLoop loop) => new();

    /// <summary>The drawing services of a loop.</summary>
    public static GraphicsContext Of(EngineLoop loop) => loop.Get<GraphicsContext>();

    /// <summary>The rasteriser of the default font; setting it starts a fresh default font.</summary>
    public IGlyphRasterizer? Rasterizer
    {
        get => rasterizer;
        set { rasterizer = value; defaultFont = null; }
    }

    /// <summary>The font text is drawn in unless a widget names another; none without a rasteriser.</summary>
    public Font? DefaultFont => defaultFont ??= rasterizer == null ? null : new Font(rasterizer);

    public IImageCodec? Images { get; set; }

    /// <summary>Raised when a texture is disposed, so the backend frees its copy.</summary>
    public event Action<Texture>? TextureReleased;

    internal void ReleaseTexture(Texture t) => TextureReleased?.Invoke(t);
}
