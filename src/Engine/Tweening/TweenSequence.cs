using Engine.Logging;

namespace Engine.Tweening;

/// <summary>
/// A tween made of tweens placed on one time line: each one added with <see cref="Then"/> starts when
/// everything before it has finished, one added with <see cref="With"/> starts together with the
/// previous one, and <see cref="Wait"/> leaves a gap. Tweens are placed with the settings they have
/// when added (an endless tween runs one loop there); from then on the sequence drives them, and
/// their completion calls run as the sequence passes their ends. Converts to a <see cref="Tween"/>
/// for pausing, cancelling, loops and delay.
/// </summary>
public readonly struct TweenSequence
{
    readonly Tween tween;

    internal TweenSequence(TweenState s) { tween = new Tween(s); }

    public Tween Tween => tween;
    public bool IsAlive => tween.IsAlive;

    public static implicit operator Tween(TweenSequence s) => s.tween;

    /// <summary>Appends a tween after the current end of the sequence.</summary>
    public TweenSequence Then(Tween child)
    {
        if (tween.State is { } s && Adopt(s, child) is { } c) Place(s, c, s.Duration);
        return this;
    }

    /// <summary>Starts a tween together with the tween added last.</summary>
    public TweenSequence With(Tween child)
    {
        if (tween.State is { } s && Adopt(s, child) is { } c) Place(s, c, s.SeqCursorStart);
        return this;
    }

    /// <summary>Appends a gap of the given seconds.</summary>
    public TweenSequence Wait(float seconds)
    {
        if (tween.State is { } s && seconds > 0f) s.Duration += seconds;
        return this;
    }

    /// <summary>Sets the call made once the whole sequence has finished, replacing any earlier one.</summary>
    public TweenSequence WhenDone(Action? callback)
    {
        tween.WhenDone(callback);
        return this;
    }

    static TweenState? Adopt(TweenState seq, Tween child)
    {
        var c = child.State;
        if (c == null) return null;
        if (c == seq || c.Parent != null || c.Elapsed > 0 || c.Captured)
        {
            Log.Warning("a tween can join one sequence only, before it has started");
            return null;
        }
        if (c.Loops < 0) c.Loops = 1;
        c.Parent = seq;
        return c;
    }

    static void Place(TweenState seq, TweenState child, double start)
    {
        child.SeqStart = start;
        seq.SeqCursorStart = start;
        seq.Children.Add(child);
        seq.Duration = (float)Math.Max(seq.Duration, start + child.Span);
    }
}
