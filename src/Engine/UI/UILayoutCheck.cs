using Engine.Logging;

namespace Engine.UI;

/// <summary>
/// Checks the UI's layout as it runs (development builds and the demo): after each frame in which
/// the UI changed — an object added, removed or switched, a UI node moved or resized, a text changed,
/// the window resized — it looks at what is on screen and warns once per case, naming the node paths:
/// a text that overflows its rectangle, two texts of different widgets over each other (with nothing
/// opaque drawn between them), a control (a widget that takes clicks) outside the window, and a world
/// object drawn above a canvas that covers it (one a panel should show through a <see cref="UIWorldView"/>).
/// A frame in which nothing changed costs a comparison of four numbers.
/// </summary>
public sealed class UILayoutCheck : ILoopService<UILayoutCheck>
{
    /// <summary>The start of every warning of the check.</summary>
    public const string Prefix = "layout: ";

    readonly LayoutScan scan = new();
    readonly HashSet<string> warned = new();
    (int Tree, int Layout, int Width, int Height) seen = (-1, -1, -1, -1);

    /// <summary>The check of a loop, made on first use; the UI system runs it after each frame's layout.</summary>
    public static UILayoutCheck Install(EngineLoop loop) => loop.Get<UILayoutCheck>();

    static UILayoutCheck ILoopService<UILayoutCheck>.Create(EngineLoop loop) => new();

    /// <summary>Raised with each warning, as it is logged.</summary>
    public event Action<string>? Warned;

    /// <summary>Frames the check looked at the UI (for the bench and the tests of its cost).</summary>
    public int Scans { get; private set; }

    /// <summary>After the frame's layout: looks at the UI when it changed since the last look.</summary>
    internal void AfterLayout(EngineLoop loop)
    {
        var now = (loop.Scenes.Version, loop.Scenes.LayoutVersion, loop.Device.ScreenWidth, loop.Device.ScreenHeight);
        if (now == seen) return;
        seen = now;
        Run(loop);
    }

    void Run(EngineLoop loop)
    {
        Scans++;
        foreach (var (key, message) in scan.Problems(loop))
            if (warned.Add(key))
            {
                Log.Warning(Prefix + message);
                Warned?.Invoke(Prefix + message);
            }
    }
}
