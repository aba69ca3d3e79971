using Engine.Logging;
using Engine.Tasks;

namespace Engine.Bundles;

/// <summary>
/// An asynchronous bundle load. Reading and checking run off the main thread; the result is set and
/// <see cref="Completed"/> raised on the main thread, so a resumable task can simply yield it.
/// </summary>
public sealed class BundleLoadRequest : IWait
{
    volatile float progress;
    volatile bool done;

    /// <summary>0 to 1: the share of the file read so far, 1 once complete.</summary>
    public float Progress => progress;
    public bool IsDone => done;
    public bool KeepWaiting => !done;
    /// <summary>The bundle, or null when the load failed.</summary>
    public Bundle? Bundle { get; private set; }
    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Raised on the main thread when the load has finished, well or not.</summary>
    public event Action<BundleLoadRequest>? Completed;

    internal void Report(float value) => progress = value;

    internal void Start<TParsed>(Func<TParsed> work, Func<TParsed, Bundle> finish, string label)
    {
        var main = EngineLoop.Current.MainThread;
        Task.Run(() =>
        {
            try
            {
                var parsed = work();
                main.Post(() => Complete(finish(parsed), null, label));
            }
            catch (Exception e) // whatever went wrong, the request must complete
            {
                main.Post(() => Complete(null, e.Message, label));
            }
        });
    }

    void Complete(Bundle? bundle, string? error, string label)
    {
        Bundle = bundle;
        Error = error;
        if (error != null) Log.Error($"bundle {label}: {error}");
        progress = 1f;
        done = true;
        Completed?.Invoke(this);
    }
}
