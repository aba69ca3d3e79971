namespace Engine;

/// <summary>When in the frame a system runs.</summary>
public enum FramePhase
{
    /// <summary>Before any component of the frame: input and UI events.</summary>
    Input,
    /// <summary>After the per-frame updates, tasks and timers: tweens and animation.</summary>
    Update,
    /// <summary>After the late pass, before drawing: layout.</summary>
    Layout,
}

/// <summary>An engine service that runs once per frame in one phase (event system, tweens, layout).</summary>
public interface IFrameSystem
{
    void Tick(EngineLoop loop);
}
