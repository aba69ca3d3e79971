using Engine.Desktop;

namespace Client.Desktop;

/// <summary>Starts the loop in a window or headless, opens the chosen scene and runs until it quits.</summary>
public static class DesktopApp
{
    /// <summary>The packaged data directory: "Data" beside the executable.</summary>
    public static string PackagedDataDir => Path.Combine(AppContext.BaseDirectory, "Data");

    /// <summary>The scene of the game itself, which talks to a game server.</summary>
    public const string GameScene = "game";

    public static int Run(DesktopOptions options)
    {
        var dataDir = options.ResolveDataDir();
        var steps = new StartupSteps();
        var server = options.Scene == GameScene ? StartServer(options.Server, dataDir) : null;
        try { return RunScene(options, dataDir, steps, server); }
        finally { server?.GetAwaiter().GetResult().Dispose(); }
    }

    /// <summary>
    /// Starts the game server link on the thread pool, so the local server comes up while the fonts
    /// and the window are set up; the scene waits for it only when it opens.
    /// </summary>
    static Task<GameServerLink> StartServer(string? serverUrl, string dataDir) =>
        Task.Run(() => GameServerLink.Open(serverUrl, PackagedDataDir, dataDir));

    static int RunScene(DesktopOptions options, string dataDir, StartupSteps steps, Task<GameServerLink>? server)
    {
        DesktopGraphics.Install(options.Font);
        steps.Done("fonts");
        var build = SceneCatalog.Builders[options.Scene];
        if (options.Headless)
        {
            using var host = new HeadlessHost(PackagedDataDir, dataDir);
            WaitForServer(server, steps);
            host.Loop.Scenes.Load(options.Scene, build);
            steps.Done("scene opened");
            for (int frame = 0; !host.Loop.App.QuitRequested; frame++)
            {
                host.Step(1f / 60f);
                if (options.Frames != null && frame + 1 >= options.Frames) host.Loop.App.Quit();
            }
            return 0;
        }
        using var loop = new EngineLoop(new EngineOptions(PackagedDataDir, dataDir));
        DesktopWindow window;
        try { window = new DesktopWindow(loop, BootScene.Title); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message + " (or run with --headless)");
            return 1;
        }
        using (window)
        {
            steps.Done("window");
            WaitForServer(server, steps);
            loop.Scenes.Load(options.Scene, build);
            steps.Done("scene opened");
            window.Run(options.Frames, options.Screenshot);
        }
        return 0;
    }

    /// <summary>The scene reads the server list the link writes: it opens once the link is up.</summary>
    static void WaitForServer(Task<GameServerLink>? server, StartupSteps steps)
    {
        if (server == null) return;
        server.GetAwaiter().GetResult();
        steps.Done("server (waited for)");
    }
}
