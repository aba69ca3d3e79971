using Engine.Platform;
using Engine.SceneGraph;

namespace Client.Desktop;

/// <summary>F1 shows or hides the on-screen log.</summary>
public sealed class LogOverlayKey : Component
{
    public const Key ToggleKey = Key.F1;

    protected override void OnFrame()
    {
        if (SceneObject.Loop.Input.GetKeyDown(ToggleKey)) GameLogScript.IsShowGUI = !GameLogScript.IsShowGUI;
    }
}
