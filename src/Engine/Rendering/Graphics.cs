namespace Engine.Rendering;

/// <summary>
/// The drawing services of the current loop (<see cref="GraphicsContext"/>), for code that has no
/// loop at hand. Without a running loop there are none: reads give null and setting one throws.
/// </summary>
public static class Graphics
{
    static GraphicsContext? CurrentOrNull => EngineLoop.CurrentOrNull?.Get<GraphicsContext>();

    /// <summary>The rasteriser of the default font; setting it starts a fresh default font.</summary>
    public static IGlyphRasterizer? Rasterizer
    {
        get => CurrentOrNull?.Rasterizer;
        set => GraphicsContext.Of(EngineLoop.Current).Rasterizer = value;
    }

    /// <summary>The font text is drawn in unless a widget names another; none without a rasteriser.</summary>
    public static Font? DefaultFont => CurrentOrNull?.DefaultFont;

    public static IImageCodec? Images
    {
        get => CurrentOrNull?.Images;
        set => GraphicsContext.Of(EngineLoop.Current).Images = value;
    }

    /// <summary>Raised when a texture of the current loop is disposed, so the backend frees its copy.</summary>
    public static event Action<Texture>? TextureReleased
    {
        add => GraphicsContext.Of(EngineLoop.Current).TextureReleased += value;
        remove { if (CurrentOrNull is { } c) c.TextureReleased -= value; }
    }

    internal static void ReleaseTexture(Texture t) => EngineLoop.CurrentOrNull?.Find<GraphicsContext>()?.ReleaseTexture(t);
}
