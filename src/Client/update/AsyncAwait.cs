
namespace Client;

/// <summary>Delayed calls: an action run after a number of seconds of game time, on the main thread.</summary>
public sealed class AsyncAwait : Single<AsyncAwait>
{
    public delegate void await_callback(int num, string? str, Node? trans);

    /// <summary>After time seconds, action(); never within the call itself.</summary>
    public static void Run(double time, Callback? action) => _ = After(time, () => action?.Invoke());

    /// <summary>After time seconds, action(num, str, trans).</summary>
    public static void RunWithParam(double time, await_callback? action, int num, string? str, Node? trans) =>
        _ = After(time, () => action?.Invoke(num, str, trans));

    // the wait always yields, so even a time of 0 calls on a later frame
    static async Task After(double time, Action action)
    {
        await Awaitable.Seconds((float)time);
        try { action(); }
        catch (Exception e) { Util.LogError("AsyncAwait action failed: " + e); }
    }
}
