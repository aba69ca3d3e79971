using System.Diagnostics;

namespace Client.Desktop;

/// <summary>Holds a windowless loop to real time: frame n starts no earlier than n frame times after the first.</summary>
public sealed class FramePacer
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly double frameSeconds;
    long frames;

    public FramePacer(float frameSeconds) => this.frameSeconds = frameSeconds;

    /// <summary>Returns once the next frame is due; at once when the loop is behind (it does not try to catch up by more than a frame).</summary>
    public void WaitForNextFrame()
    {
        double due = frames++ * frameSeconds;
        double ahead = due - clock.Elapsed.TotalSeconds;
        // the one real-time wait of a windowless run, as the window's frame-rate cap is for a window
#pragma warning disable RS0030
        if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
#pragma warning restore RS0030
        else if (ahead < -frameSeconds) frames = (long)(clock.Elapsed.TotalSeconds / frameSeconds) + 1;
    }
}
