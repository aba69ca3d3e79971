namespace Engine.Rendering;

/// <summary>
/// Drawing the render system runs after the scene's drawables each frame, in the order the passes
/// were added (the immediate-mode GUI is one, on top of everything).
/// </summary>
public interface IRenderPass
{
    void Draw(DrawList list, EngineLoop loop);
}
