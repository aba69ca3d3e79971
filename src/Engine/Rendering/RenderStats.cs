namespace Engine.Rendering;

/// <summary>
/// What the backend did to draw the last frame's list, as it reports it: GPU draw calls, runs of
/// items drawn with one state, vertices handed over, and the textures it holds with their memory.
/// All zero where no backend draws (headless).
/// </summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Batches;
    public int Vertices;
    public int Textures;
    public long TextureBytes;
}
