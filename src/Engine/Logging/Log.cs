using System.Diagnostics;

namespace Engine.Logging;

public enum LogLevel { Info = 0, Warning = 1, Error = 2, Exception = 3 }

/// <summary>
/// The engine's log sink: every line goes through here. Lines below <see cref="Filter"/> are dropped;
/// the rest go to the console (when on) and to <see cref="MessageReceived"/> listeners on the main thread.
/// Unlike the engine's services it belongs to the process, not to a loop, as the console it writes to
/// does: lines come before any loop exists, after it is gone and from worker threads, and a line must
/// never be lost for want of a loop. Listeners are objects of a loop and unsubscribe with it.
/// </summary>
public static class Log
{
    static readonly object consoleLock = new();

    /// <summary>Lowest level written.</summary>
    public static LogLevel Filter { get; set; } = LogLevel.Info;

    /// <summary>Whether lines are written to standard output.</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>
    /// Takes the place of the console for every line that passes the filter, on whatever thread
    /// logged it, one line at a time; none: lines go to standard output (errors to standard error)
    /// as "[Level] message". Set by the executable, which decides what the console shows.
    /// </summary>
    public static Action<LogLevel, string>? ConsoleWriter { get; set; }

    /// <summary>Lowest level for which a stack trace is captured.</summary>
    public static LogLevel StackTraceLevel { get; set; } = LogLevel.Error;

    /// <summary>(message, stack trace, level), raised on the main thread only.</summary>
    public static event Action<string, string, LogLevel>? MessageReceived;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e) => Write(LogLevel.Exception, $"{e.GetType().Name}: {e.Message}", e.ToString());

    public static void Write(LogLevel level, string message, string? stack = null)
    {
        if (level < Filter) return;
        if (stack == null && level >= StackTraceLevel) stack = new StackTrace(2, false).ToString();
        stack ??= "";
        if (ToConsole)
        {
            lock (consoleLock)
            {
                if (ConsoleWriter is { } writer)
                {
                    try { writer(level, message); }
                    catch (Exception e) when (e is IOException or ObjectDisposedException) { Console.Error.WriteLine($"[Exception] log writer failed: {e.Message}"); }
                }
                else
                {
                    var w = level >= LogLevel.Error ? Console.Error : Console.Out;
                    w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
                }
            }
        }
        var handlers = MessageReceived;
        if (handlers == null) return;
        var loop = EngineLoop.CurrentOrNull;
        if (loop != null && !loop.OnMainThread) return;
        foreach (var d in Delegate.EnumerateInvocationList(handlers)) // walked in place, no array a line
        {
            // a failing listener must not turn a log line into a crash of its caller, nor silence the others
            try { d(message, stack, level); }
            catch (Exception e) { lock (consoleLock) Console.Error.WriteLine($"[Exception] log listener failed: {e}"); }
        }
    }
}
