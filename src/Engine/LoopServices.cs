namespace Engine;

/// <summary>
/// A service owned by a loop and made on first use: <c>loop.Get&lt;T&gt;()</c> gives the loop's one
/// instance. A service that is <see cref="IDisposable"/> is disposed with its loop.
/// </summary>
public interface ILoopService<TSelf> where TSelf : class, ILoopService<TSelf>
{
    /// <summary>Makes the loop's instance; called once per loop, by <see cref="EngineLoop.Get{T}"/>.</summary>
    static abstract TSelf Create(EngineLoop loop);
}
