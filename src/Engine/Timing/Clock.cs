namespace Engine.Timing;

/// <summary>The clock of one loop: advanced only by <see cref="EngineLoop.Step"/>.</summary>
public sealed class Clock
{
    double time, unscaled, fixedTime, sceneLoadTime;

    /// <summary>Scaled seconds since the loop started.</summary>
    public float Time => (float)time;
    public double TimeAsDouble => time;
    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Seconds since the loop started, unaffected by the time scale.</summary>
    public float UnscaledTime => (float)unscaled;
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Multiplier of scaled time; 0 pauses it.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Length of one fixed step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Upper bound of scaled time one frame may advance, so a long stall does not run away.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>
    /// Each frame shows exactly what is due at its time: work done ahead on another thread for it (a
    /// movie's next frame) is waited for when it is late, where it would otherwise be skipped. Set for
    /// runs of counted frames, whose pictures must be the same on a loaded machine as on an idle one.
    /// </summary>
    public bool ExactFrames { get; set; }
    /// <summary>Frames completed since the loop started.</summary>
    public int FrameCount { get; private set; }
    public float TimeSinceSceneLoad => (float)(time - sceneLoadTime);

    internal void MarkSceneLoaded() => sceneLoadTime = time;

    internal int Advance(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        UnscaledDeltaTime = dt;
        unscaled += dt;
        DeltaTime = Math.Min(dt, MaximumDeltaTime) * Math.Max(TimeScale, 0f);
        time += DeltaTime;
        int steps = 0;
        if (FixedDeltaTime > 0)
            while (fixedTime + FixedDeltaTime <= time + 1e-9) { fixedTime += FixedDeltaTime; steps++; }
        return steps;
    }

    internal void EndFrame() => FrameCount++;
}
