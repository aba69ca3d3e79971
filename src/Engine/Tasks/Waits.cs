using Engine.Timing;

namespace Engine.Tasks;

/// <summary>Waits the given number of scaled (or, when asked, unscaled) seconds from the moment it is yielded.</summary>
public sealed class WaitSeconds : IWait
{
    readonly float seconds;
    readonly bool unscaled;
    Clock? clock;
    double until;

    public WaitSeconds(float seconds, bool unscaled = false) { this.seconds = seconds; this.unscaled = unscaled; }

    internal void Begin(Clock c)
    {
        clock = c;
        until = (unscaled ? c.UnscaledTime : c.TimeAsDouble) + seconds;
    }

    public bool KeepWaiting => clock != null && (unscaled ? clock.UnscaledTime : clock.TimeAsDouble) < until - 1e-6;
}

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool KeepWaiting => !condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IWait
{
    public bool KeepWaiting => condition();
}

/// <summary>Waits a number of frames.</summary>
public sealed class WaitFrames(int frames) : IWait
{
    int left = frames - 1;
    public bool KeepWaiting => left-- > 0;
}
