namespace Engine.Tweening;

/// <summary>How a tween with several loops runs each further loop.</summary>
public enum RepeatMode
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Loops alternate: forwards, then back to the start value.</summary>
    PingPong,
}

/// <summary>
/// A handle to a running tween (or sequence). The default handle, and a handle kept after its tween
/// ended, refer to nothing: every operation on them does nothing. Settings return the handle, so they
/// chain: <c>Tweens.MoveLocal(node, to, 1).Eased(EaseCurve.BackOut).WhenDone(Next)</c>.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    readonly TweenState? state;
    readonly int version;

    internal Tween(TweenState s) { state = s; version = s.Version; }

    internal TweenState? State => state != null && state.Version == version && !state.Dead ? state : null;

    /// <summary>Not yet finished, cancelled or ended with its target.</summary>
    public bool IsAlive => State != null;
    /// <summary>Alive and not paused.</summary>
    public bool IsPlaying => State is { Paused: false };
    public object? Target => State?.Target;
    /// <summary>Seconds run so far, delay included.</summary>
    public float Elapsed => (float)(State?.Elapsed ?? 0);
    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration => State?.Duration ?? 0f;

    public Tween Eased(EaseCurve curve)
    {
        if (State is { } s) s.Ease = curve;
        return this;
    }

    /// <summary>Waits the given seconds before the first loop.</summary>
    public Tween After(float delay)
    {
        if (State is { } s) s.Delay = Math.Max(0f, delay);
        return this;
    }

    /// <summary>Runs count loops (-1: for ever), each restarting or alternating direction.</summary>
    public Tween Repeat(int count, RepeatMode mode = RepeatMode.Restart)
    {
        if (State is { } s)
        {
            s.Loops = count < 0 ? -1 : Math.Max(1, count);
            s.Mode = mode;
        }
        return this;
    }

    /// <summary>Sets the call made once the tween has finished, replacing any earlier one.</summary>
    public Tween WhenDone(Action? callback)
    {
        if (State is { } s) s.Done = callback;
        return this;
    }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tween OnUnscaledTime(bool unscaled = true)
    {
        if (State is { } s) s.Unscaled = unscaled;
        return this;
    }

    /// <summary>Names the object this tween belongs to, for <see cref="Tweens.CancelTarget"/>.</summary>
    public Tween BelongsTo(object? target)
    {
        if (State is { } s) s.Target = target;
        return this;
    }

    public void Pause() { if (State is { } s) s.Paused = true; }
    public void Resume() { if (State is { } s) s.Paused = false; }

    /// <summary>Stops the tween; with complete, it first jumps to its end and its completion call runs.</summary>
    public void Cancel(bool complete = false) { if (State is { } s) TweenRunner.Cancel(s, complete); }

    public bool Equals(Tween other) => state == other.state && version == other.version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(state, version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
