
namespace Client;

/// <summary>Delayed calls: an action run after a number of seconds of game time, on the main thread.</summary>
public sealed class AsyncAwait : Single<AsyncAwait>
{
    public delegate void await_callback(int num, string? str, Node? trans);

    /// <summary>After time seconds, action(); never within the call itself.</summary>
    public static void Run(double time, Callback? action) => After(time, () => action?.Invoke());

    /// <summary>After time seconds, action(num, str, trans).</summary>
    public static void RunWithParam(double time, await_callback? action, int num, string? str, Node? trans) =>
        After(time, () => action?.Invoke(num, str, trans));

    // the loop's timers run on the main thread whoever asked, and a timer set now fires on a later frame
    static void After(double time, Action action) => EngineLoop.Current.Timers.In((float)time, () =>
    {
        try { action(); }
        catch (Exception e) { Util.LogError("AsyncAwait action failed: " + e); }
    });
}
