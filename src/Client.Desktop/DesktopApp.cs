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
        var build = SceneCatalog.Builders[options.Scene];
        // the local server comes up on the thread pool while the fonts, the window and the scene are set up
        using var server = options.Scene == GameScene ? GameServerLink.Open(options.Server, PackagedDataDir, dataDir) : null;
        if (options.Headless)
        {
            using var host = new HeadlessHost(PackagedDataDir, dataDir);
            Install(host.Loop, DesktopGraphics.FindFontAsync(options.Font), steps);
            OpenScene(host.Loop, options.Scene, build, server, steps);
            for (int frame = 0; !host.Loop.App.QuitRequested; frame++)
            {
                host.Step(1f / 60f);
                if (options.Frames != null && frame + 1 >= options.Frames) host.Loop.App.Quit();
            }
            return 0;
        }
        using var loop = new EngineLoop(new EngineOptions(PackagedDataDir, dataDir));
        var font = DesktopGraphics.FindFontAsync(options.Font); // found while the window opens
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
            Install(loop, font, steps);
            OpenScene(loop, options.Scene, build, server, steps);
            window.Run(options.Frames, options.Screenshot);
        }
        return 0;
    }

    /// <summary>The loop's drawing services with the font once found, then the client's wiring.</summary>
    static void Install(EngineLoop loop, Task<(IGlyphRasterizer? Rasterizer, bool Cjk, string Report)> font, StartupSteps steps)
    {
        DesktopGraphics.Install(loop, font.GetAwaiter().GetResult());
        ClientSetup.Install(loop);
        steps.Done("fonts and client set-up");
    }

    /// <summary>Opens the scene once the server list it reads holds the game server's address.</summary>
    static void OpenScene(EngineLoop loop, string scene, Action<Scene> build, GameServerLink? server, StartupSteps steps)
    {
        server?.WaitForServerList();
        steps.Done("server list");
        loop.Scenes.Load(scene, build);
        steps.Done("scene opened");
    }
}
