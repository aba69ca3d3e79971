using System.Collections.Concurrent;
using Engine.Logging;

namespace Engine.Tasks;

/// <summary>
/// Runs posted work on the loop's thread, once per frame. Installed as the synchronisation context
/// while a frame runs, so awaits started in a frame resume on the main thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> queue = new();

    public int MainThreadId { get; internal set; } = Environment.CurrentManagedThreadId;
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) d(state);
        else throw new InvalidOperationException("synchronous send to the main thread is not supported");
    }

    public override SynchronizationContext CreateCopy() => this;

    public void Post(Action a) => Post(static s => ((Action)s!)(), a);

    /// <summary>Runs what was posted before this call; work posted while running waits for the next frame.</summary>
    internal void Pump()
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var item); i++)
        {
            try { item.cb(item.state); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>Awaitable waits resumed on the main thread by the loop.</summary>
public static class Awaitable
{
    /// <summary>Completes at the start of the next frame.</summary>
    public static Task NextFrame() => EngineLoop.Current.NextFrame();

    /// <summary>Completes once the given scaled seconds have passed.</summary>
    public static Task Seconds(float seconds)
    {
        var tcs = new TaskCompletionSource();
        EngineLoop.Current.Timers.In(seconds, () => tcs.TrySetResult());
        return tcs.Task;
    }
}
