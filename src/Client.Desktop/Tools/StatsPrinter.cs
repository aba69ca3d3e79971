using Engine;
using Engine.Logging;

namespace Client.Desktop;

/// <summary>Logs the frame statistics once a second of the loop's time (--stats), window or headless.</summary>
sealed class StatsPrinter
{
    float since;
    int frames;

    public void Frame(EngineLoop loop)
    {
        frames++;
        since += loop.Time.UnscaledDeltaTime;
        if (since < 1f) return;
        Log.Info(StatsReport.Line(loop, frames));
        since -= 1f;
        frames = 0;
    }
}
