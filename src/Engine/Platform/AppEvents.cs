using Engine.SceneGraph;

namespace Engine.Platform;

/// <summary>Application-level events of one loop: pause and resume, quit, low memory, the back key.</summary>
public sealed class AppEvents
{
    readonly EngineLoop loop;
    internal AppEvents(EngineLoop loop) { this.loop = loop; }

    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }

    public event Action<bool>? Paused;
    public event Action? Quitting;
    public event Action? LowMemory;
    public event Action? BackPressed;

    /// <summary>Focus lost (true) or regained (false): components get their pause moment.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        loop.Components.RunAppPause(paused);
        Paused?.Invoke(paused);
    }

    public void RaiseLowMemory() => LowMemory?.Invoke();
    public void RaiseBackPressed() => BackPressed?.Invoke();

    /// <summary>Asks the host to end the loop after this frame; components get their quit moment once.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        loop.Components.Run(FrameHooks.AppQuit);
        Quitting?.Invoke();
        loop.Preferences.Save();
    }
}
