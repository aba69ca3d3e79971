using System.Collections;
using Engine.Logging;
using Engine.Tasks;

namespace Engine.SceneGraph;

/// <summary>A resumable task: an iterator advanced once per frame by the loop, owned by a component.</summary>
public sealed class Routine : IWait
{
    readonly Stack<IEnumerator> stack = new();
    readonly Component owner;
    object? waitingOn;
    bool running;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    public bool IsDone { get; private set; }
    public bool KeepWaiting => !IsDone;

    /// <summary>The frame in which the task last ran, so one started inside a frame waits for the next.</summary>
    internal int LastFrame;

    /// <summary>
    /// Ends the task where it waits; the finally blocks of its iterators run now, or once the step
    /// under way returns when the task stops itself.
    /// </summary>
    internal void Stop()
    {
        IsDone = true;
        waitingOn = null;
        if (!running) Release();
    }

    /// <summary>Disposes the iterators still open, innermost first, so their finally blocks run.</summary>
    void Release()
    {
        while (stack.Count > 0)
        {
            try { (stack.Pop() as IDisposable)?.Dispose(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Runs the task until its next wait; returns false once it has ended.</summary>
    internal bool Advance()
    {
        if (IsDone) return false;
        LastFrame = owner.SceneObject.Loop.FrameIndex;
        if (waitingOn is IWait w && w.KeepWaiting) return true;
        waitingOn = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            running = true;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                stack.Pop(); // a throwing iterator has run its own finally blocks
                Finish();
                return false;
            }
            finally { running = false; }
            if (IsDone) { Release(); return false; }
            if (!more) { stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested: stack.Push(nested); continue;
                case IWait wait:
                    if (wait is WaitSeconds ws) ws.Begin(owner.SceneObject.Loop.Time);
                    waitingOn = wait;
                    return true;
                default: return true; // null or anything else: the next frame
            }
        }
        Finish();
        return false;
    }

    void Finish()
    {
        IsDone = true;
        Release();
        owner.RoutineEnded(this);
    }
}

/// <summary>Advances the resumable tasks of one loop, once per frame after the per-frame updates.</summary>
internal sealed class RoutineRunner
{
    readonly List<Routine> routines = new();
    readonly List<Routine> batch = new();

    public void Add(Routine r) => routines.Add(r);
    public int Count => routines.Count;

    public void Tick(int frame)
    {
        batch.Clear();
        batch.AddRange(routines);
        foreach (var r in batch) if (r.LastFrame != frame) r.Advance();
        routines.RemoveAll(static r => r.IsDone);
    }
}
