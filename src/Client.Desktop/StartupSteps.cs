using System.Diagnostics;
using System.Globalization;

namespace Client.Desktop;

/// <summary>
/// The cold start's steps as "[start]" lines on the console: how long each took and how long after
/// the start of Main it finished, so a slow start shows where its time went.
/// </summary>
public sealed class StartupSteps
{
    readonly long started = Stopwatch.GetTimestamp();
    long last;

    public StartupSteps() => last = started;

    /// <summary>Writes the step that just finished.</summary>
    public void Done(string step)
    {
        long now = Stopwatch.GetTimestamp();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "[start] {0}: {1:0} ms (at {2:0} ms)",
            step, Stopwatch.GetElapsedTime(last, now).TotalMilliseconds, Stopwatch.GetElapsedTime(started, now).TotalMilliseconds));
        last = now;
    }
}
