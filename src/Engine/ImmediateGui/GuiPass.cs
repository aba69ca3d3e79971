using Engine.Rendering;

namespace Engine.ImmediateGui;

/// <summary>The render pass in which components' <c>OnGui</c> calls draw and answer input.</summary>
public sealed class GuiPass : IRenderPass
{
    static readonly GuiPass instance = new();

    GuiPass() { }

    /// <summary>Adds the GUI pass to a loop's render system (once).</summary>
    public static void Install(EngineLoop loop) => RenderSystem.Of(loop).AddPass(instance);

    public void Draw(DrawList list, EngineLoop loop)
    {
        Gui.BeginFrame(list, loop.Input);
        try { loop.RunGuiPass(); }
        finally { Gui.EndFrame(); }
    }
}
