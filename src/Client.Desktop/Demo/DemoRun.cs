using Engine;
using Engine.Logging;

namespace Client.Desktop;

/// <summary>The demo's place in a desktop run (--demo): its player over the run's loop, and the run's exit code.</summary>
public static class DemoRun
{
    /// <summary>
    /// The player of the demo's steps over a loop, before the client is set up: the device forgets a
    /// remembered account, so the demo signs in on the login page. capture saves the next frame drawn
    /// (none: the run draws nothing, and no picture is saved).
    /// </summary>
    public static DemoPlayer Start(EngineLoop loop, GameServerLink? server, Action<string>? capture, string? shotsDir)
    {
        loop.Preferences.DeleteKey(LoginPanel.ACCOUNT_PREF);
        if (shotsDir != null)
        {
            shotsDir = Path.GetFullPath(shotsDir);
            if (capture == null) Log.Warning("demo: a run without a window draws nothing: no pictures are saved (run it in a window for --screenshots)");
            else Directory.CreateDirectory(shotsDir);
        }
        var steps = DemoSteps.All();
        Log.Info($"demo: {steps.Count} steps: {string.Join(", ", steps.Select(s => s.Name))}");
        return new DemoPlayer(steps, new DemoContext(loop, () => server?.LocalServer, capture, shotsDir));
    }

    /// <summary>The exit code of a run: 0 without a demo; with one, its own, or 1 when the run ended before the demo did (the window closed).</summary>
    public static int ExitCode(DemoPlayer? demo)
    {
        if (demo == null) return 0;
        if (demo.ExitCode is { } code) return code;
        Log.Warning("demo: the run ended before the demo did");
        return 1;
    }

    /// <summary>Removes a demo run's fresh data directory.</summary>
    public static void Remove(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"demo: {dir} could not be removed ({e.Message})"); }
    }
}
