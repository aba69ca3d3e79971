using System.Globalization;
using Engine.SceneGraph;

namespace Client.Desktop;

/// <summary>Shows the frame rate, averaged over half a second of frames, in the label beside it.</summary>
public sealed class FrameRateLabel : Component
{
    ScreenLabel? label;
    float elapsed;
    int frames;
    bool measured;

    protected override void OnCreate() => label = GetComponent<ScreenLabel>();

    protected override void OnFrame()
    {
        elapsed += SceneObject.Loop.Time.UnscaledDeltaTime;
        frames++;
        if (elapsed <= 0 || (elapsed < 0.5f && measured)) return;
        label!.Text = string.Create(CultureInfo.InvariantCulture, $"FPS {frames / elapsed:0}");
        measured = true;
        elapsed = 0;
        frames = 0;
    }
}
