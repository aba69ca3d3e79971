namespace Engine.Rendering;

/// <summary>What draws a finished frame: the window backend, or nothing when headless.</summary>
public interface IRenderBackend
{
    void Present(DrawList list);

    /// <summary>What drawing the last frame took (draw calls, batches, vertices, uploads, textures).</summary>
    RenderStats Stats { get; }
}
