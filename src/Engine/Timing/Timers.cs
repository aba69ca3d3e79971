using Engine.Logging;

namespace Engine.Timing;

/// <summary>A delayed or repeated call of the timer utility.</summary>
public sealed class TimerHandle
{
    internal Action? Callback;
    internal float Interval;
    internal int Remaining; // < 0: repeat until cancelled
    internal double Due;

    /// <summary>Calls made so far.</summary>
    public int Calls { get; internal set; }
    public bool IsActive => Callback != null;
    public void Cancel() => Callback = null;
}

/// <summary>The timer utility: delayed and repeated calls on scaled time, run once per frame.</summary>
public sealed class Timers
{
    readonly List<TimerHandle> timers = new();
    readonly List<TimerHandle> added = new();
    readonly Clock clock;

    internal Timers(Clock clock) { this.clock = clock; }

    public int Count => timers.Count + added.Count;

    /// <summary>
    /// Calls callback after delay seconds, then again every interval seconds (the delay when not
    /// given) until it has been called iterations times; iterations 0 means once, a negative count repeats until cancelled.
    /// </summary>
    public TimerHandle In(float delay, Action callback, int iterations = 1, float? interval = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var h = new TimerHandle
        {
            Callback = callback,
            Interval = Math.Max(interval ?? delay, 0f),
            Remaining = iterations == 0 ? 1 : iterations,
            Due = clock.TimeAsDouble + Math.Max(delay, 0f),
        };
        added.Add(h);
        return h;
    }

    /// <summary>Cancels every pending call; the handles stay readable.</summary>
    public void CancelAll()
    {
        foreach (var t in timers) t.Cancel();
        foreach (var t in added) t.Cancel();
    }

    /// <summary>Cancels every pending call and forgets every timer at once.</summary>
    public void DestroyAll()
    {
        CancelAll();
        timers.Clear();
        added.Clear();
    }

    internal void Tick()
    {
        timers.AddRange(added);
        added.Clear();
        double now = clock.TimeAsDouble;
        for (int i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (t.Callback == null || now + 1e-9 < t.Due) continue;
            var cb = t.Callback;
            t.Calls++;
            if (t.Remaining > 0 && --t.Remaining == 0) t.Callback = null;
            else t.Due += t.Interval > 0 ? t.Interval : 0;
            try { cb(); }
            catch (Exception e) { Log.Exception(e); }
        }
        timers.RemoveAll(static t => t.Callback == null);
    }
}
