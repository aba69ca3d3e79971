
/*
 * Subscribes to the static Log.MessageReceived event when constructed and unsubscribes on
 * disposal, so tests hold it in a using declaration.
 */
namespace Client.Tests.common;

/// <summary>Collects the lines of the engine's log while it lives.</summary>
sealed class LogCapture : IDisposable
{
    public readonly List<(string Message, string Stack, LogLevel Level)> Lines = new();

    public LogCapture() => Log.MessageReceived += OnLine;

    void OnLine(string message, string stack, LogLevel level) => Lines.Add((message, stack, level));

    /// <summary>
    /// The whole message must match exactly, not just a part of it.
    /// </summary>
    public bool Has(string message, LogLevel level) => Lines.Exists(l => l.Message == message && l.Level == level);

    public void Dispose() => Log.MessageReceived -= OnLine;
}
