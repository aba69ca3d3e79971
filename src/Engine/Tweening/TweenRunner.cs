using Engine.Logging;
using Engine.SceneGraph;

namespace Engine.Tweening;

/// <summary>
/// Runs every tween of one loop once a frame, after the per-frame updates. Bodies of finished tweens
/// go back to a pool and are handed out again, so running and restarting tweens allocates nothing
/// once warm.
/// </summary>
public sealed class TweenRunner : IFrameSystem, ILoopService<TweenRunner>
{
    readonly List<TweenState> active = new();
    readonly List<TweenState> ended = new();
    readonly Stack<TweenState> pool = new();

    TweenRunner(EngineLoop loop)
    {
        Loop = loop;
        loop.AddSystem(this, FramePhase.Update);
    }

    static TweenRunner ILoopService<TweenRunner>.Create(EngineLoop loop) => new(loop);

    public EngineLoop Loop { get; }

    /// <summary>Tweens alive at top level (tweens inside sequences are not counted).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var s in active) if (!s.Dead && s.Parent == null) n++;
            return n;
        }
    }

    /// <summary>Bodies waiting in the pool, for diagnostics.</summary>
    public int Pooled => pool.Count;

    internal TweenState Create(object? target)
    {
        var s = pool.Count > 0 ? pool.Pop() : new TweenState();
        s.Target = target;
        s.CreatedScaled = Loop.Time.TimeAsDouble;
        s.CreatedUnscaled = Loop.Time.UnscaledTime;
        s.FirstTick = true;
        active.Add(s);
        return s;
    }

    public void Tick(EngineLoop loop)
    {
        var clock = loop.Time;
        double now = clock.TimeAsDouble, unscaledNow = clock.UnscaledTime;
        float dt = clock.DeltaTime, unscaledDt = clock.UnscaledDeltaTime;
        for (int i = 0; i < active.Count; i++)
        {
            var s = active[i];
            if (s.Dead || s.Parent != null || s.Paused) continue;
            double step = s.Unscaled ? unscaledDt : dt;
            if (s.FirstTick)
            {
                // a tween made during this frame starts counting with the next one
                double since = s.Unscaled ? unscaledNow - s.CreatedUnscaled : now - s.CreatedScaled;
                step = Math.Clamp(since, 0, step);
                s.FirstTick = false;
            }
            Advance(s, step);
        }
        Compact();
    }

    static void Advance(TweenState s, double step)
    {
        if (s.TargetDead) { s.Dead = true; return; }
        s.Elapsed += step;
        bool finished;
        try { finished = s.Goto(s.Elapsed, targetChecked: true); }
        catch (Exception e)
        {
            Log.Exception(e);
            s.Dead = true;
            return;
        }
        if (!finished) return;
        if (s.TargetDead) s.Dead = true; // destroyed by its own setter: no completion
        else Finish(s);
    }

    static void Finish(TweenState s)
    {
        s.Dead = true;
        var done = s.Done;
        if (done == null) return;
        try { done(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal static void Cancel(TweenState s, bool complete)
    {
        if (s.Dead) return;
        if (s.Parent != null)
        {
            Log.Warning("a tween inside a sequence ends with its sequence");
            return;
        }
        if (!complete || s.TargetDead) { s.Dead = true; return; }
        double end = s.Loops < 0 ? s.Delay + (double)s.Duration : s.Span;
        s.Elapsed = end;
        try { s.Goto(end); }
        catch (Exception e) { Log.Exception(e); }
        Finish(s);
    }

    /// <summary>
    /// Cancels every tween that belongs to target; for a scene object that includes the tweens of its
    /// node and of its components. Returns how many.
    /// </summary>
    public int CancelTarget(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var s = active[i];
            if (s.Dead || s.Parent != null || !BelongsTo(s.Target, target)) continue;
            Cancel(s, complete);
            n++;
        }
        return n;
    }

    static bool BelongsTo(object? tweenTarget, object target) =>
        Equals(tweenTarget, target) || target is SceneObject o && tweenTarget switch
        {
            Node node => node == o.Node,
            Component c => !c.IsDestroyed && c.SceneObject == o,
            _ => false,
        };

    public void CancelAll(bool complete = false)
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].Parent == null) Cancel(active[i], complete);
    }

    public void PauseAll() { foreach (var s in active) if (s.Parent == null) s.Paused = true; }
    public void ResumeAll() { foreach (var s in active) if (s.Parent == null) s.Paused = false; }

    /// <summary>Drops ended tweens from the running list, then returns their bodies to the pool.</summary>
    void Compact()
    {
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var s = active[r];
            if (s.Dead || s.Parent != null)
            {
                if (s.Dead && s.Parent == null) ended.Add(s);
            }
            else active[w++] = s;
        }
        active.RemoveRange(w, active.Count - w);
        foreach (var s in ended) Release(s);
        ended.Clear();
    }

    void Release(TweenState s)
    {
        foreach (var c in s.Children)
        {
            c.Parent = null;
            Release(c);
        }
        s.Reset();
        pool.Push(s);
    }
}
