using Engine;
using Engine.Desktop;
using Engine.Logging;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Formats;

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
        NativeHeap.Tune();
#if DEVELOPMENT
        if (options.Demo && options.DataDir == null)
        {
            // the demo starts as a new player: a fresh data directory, and so a fresh local server's database
            var fresh = Path.Combine(Path.GetTempPath(), "demo-" + Guid.NewGuid().ToString("N"));
            int code = Run(options, fresh);
            if (code == 0) DemoRun.Remove(fresh);
            else Console.Error.WriteLine($"demo: the run's data and its log ({ConsoleLog.FileName}) are in {fresh}");
            return code;
        }
#endif
        return Run(options, options.ResolveDataDir());
    }

    static int Run(DesktopOptions options, string dataDir)
    {
        if (WritableDirProblem(dataDir) is { } problem)
        {
            Console.Error.WriteLine($"cannot use {dataDir} as the writable data directory: {problem} (choose another with --data-dir)");
            return 2;
        }
        using var console = ConsoleLog.Install(options.Verbose, PackagedDataDir, dataDir);
        if (!options.Headless && DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"cannot open a window: {noDisplay}; run it under a virtual screen (xvfb-run -a ./scripts/run.sh) or with --headless");
            return 1;
        }
        var steps = new StartupSteps();
        var build = SceneCatalog.Builders[options.Scene];
        // the local server comes up on the thread pool while the fonts, the window and the scene are set up
        // under --watch the local server reads the watched content's tables, and again on every rebuild
        var tables = options.Watch == null ? null : Path.Combine(options.Watch, "table");
        using var server = options.Scene == GameScene ? GameServerLink.Open(options.Server, dataDir, tables) : null;
        if (options.Headless) return RunHeadless(options, dataDir, build, server, steps);
        return RunWindow(options, dataDir, build, server, steps);
    }

    /// <summary>The loop without a window, in 1/60 s steps: one every 1/60 s of real time unless unpaced, so answers from a real server arrive in the frames they would in a window.</summary>
    static int RunHeadless(DesktopOptions options, string dataDir, Action<Scene> build, GameServerLink? server, StartupSteps steps)
    {
        using var host = new HeadlessHost(PackagedDataDir, dataDir);
        (host.Loop.Device.ScreenWidth, host.Loop.Device.ScreenHeight) = options.Size;
        using var plan = options.Plan(); // made before anything logs, so every line of the run counts
#if DEVELOPMENT
        using var demo = options.Demo ? DemoRun.Start(host.Loop, server, null, options.Screenshots) : null;
#endif
        Install(host.Loop, options, DesktopGraphics.FindFontAsync(options.FontFile, PackagedDataDir), server, steps);
#if DEVELOPMENT
        using var watch = StartWatch(options, host.Loop, server);
        if (options.Watch != null && watch == null) return 1;
        if (demo == null) SignInWithoutAWindow(host.Loop);
#else
        SignInWithoutAWindow(host.Loop);
#endif
        OpenScene(host.Loop, options, build, steps);
        host.Loop.Time.ExactFrames = plan != null;
        var pacer = Pacer(options);
        Log.Info(pacer == null ? "headless: steps of 1/60 s, unpaced"
            : options.Unpaced ? $"headless: steps of 1/60 s, at most {DemoUnpacedSpeed} in 1/60 s of real time (the demo's time-outs are frames)"
            : "headless: steps of 1/60 s, paced to real time");
        while (!host.Loop.App.QuitRequested)
        {
            pacer?.WaitForNextFrame();
#if DEVELOPMENT
            if (demo != null)
            {
                host.Loop.Input.BeginFrame();
                demo.Turn(host.Loop.Input);
            }
#endif
            int number = plan?.BeginFrame() ?? 0;
            host.Step(FramePlan.StepSeconds);
            if (plan != null && plan.IsLast(number)) host.Loop.App.Quit();
        }
#if DEVELOPMENT
        return DemoRun.ExitCode(demo);
#else
        return 0;
#endif
    }

    /// <summary>
    /// How many frames an unpaced demo runs at most in a frame's real time: its time-outs are counted
    /// in frames, and a step that waits on the server must leave it some real time.
    /// </summary>
    public const int DemoUnpacedSpeed = 10;

    /// <summary>What holds a headless loop to real time: a frame every 1/60 s; unpaced, nothing, or for the demo ten times that.</summary>
    static FramePacer? Pacer(DesktopOptions options) =>
        !options.Unpaced ? new FramePacer(1f / 60f) : options.Demo ? new FramePacer(1f / 60f / DemoUnpacedSpeed) : null;

    /// <summary>
    /// No one can type on the desktop SDK's login page without a window, so a headless run with no
    /// remembered account signs in under a default name; a run with one keeps it.
    /// </summary>
    static void SignInWithoutAWindow(EngineLoop loop)
    {
        if (loop.Preferences.GetString(LoginPanel.ACCOUNT_PREF) != "") return;
        loop.Preferences.SetString(LoginPanel.ACCOUNT_PREF, HeadlessAccount);
        Log.Info($"headless: signed in as \"{HeadlessAccount}\" (the login page needs a window)");
    }

    /// <summary>The account a headless run signs in with when none is remembered.</summary>
    public const string HeadlessAccount = "player";

    static int RunWindow(DesktopOptions options, string dataDir, Action<Scene> build, GameServerLink? server, StartupSteps steps)
    {
        using var loop = new EngineLoop(new EngineOptions(PackagedDataDir, dataDir));
        using var plan = options.Plan(); // made before anything logs, so every line of the run counts
        var font = DesktopGraphics.FindFontAsync(options.FontFile, PackagedDataDir); // found while the window opens
        DesktopWindow window;
        try { window = new DesktopWindow(loop, BootScene.Title, options.Size.Width, options.Size.Height); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message + " (or run with --headless)");
            return 1;
        }
        // the window closes with the loop: the program ends, so no texture needs its pixels back from the GPU
        steps.Done("window");
#if DEVELOPMENT
        using var demo = options.Demo ? DemoRun.Start(loop, server, window.CaptureNextFrame, options.Screenshots) : null;
        if (demo != null) window.InputFeed = demo.Turn;
#endif
        window.LogInput = options.LogInput;
        Install(loop, options, font, server, steps);
#if DEVELOPMENT
        using var watch = StartWatch(options, loop, server);
        if (options.Watch != null && watch == null) return 1;
#endif
        OpenScene(loop, options, build, steps);
        window.Run(plan);
#if DEVELOPMENT
        return DemoRun.ExitCode(demo);
#else
        return 0;
#endif
    }

    /// <summary>
    /// The loop's drawing services with the font once found, then the client's wiring, with the run's
    /// game server; development builds and the demo check their own layout as they run.
    /// </summary>
    static void Install(EngineLoop loop, DesktopOptions options, Task<(IGlyphRasterizer? Rasterizer, bool Cjk, string Report)> font, GameServerLink? server, StartupSteps steps)
    {
#pragma warning disable RS0030 // the font was looked for beside the window's set-up; nothing is drawn before it is known
        DesktopGraphics.Install(loop, font.GetAwaiter().GetResult());
#pragma warning restore RS0030
        ClientSetup.Install(loop, server?.Url, new DesktopPlatformHost());
        if (BuildSettings.DevelopmentBuild || options.Demo) UILayoutCheck.Install(loop);
        steps.Done("fonts and client set-up");
    }

    static void OpenScene(EngineLoop loop, DesktopOptions options, Action<Scene> build, StartupSteps steps)
    {
        loop.Scenes.Load(options.Scene, build);
        DevTools.Install(loop, options.Stats);
        steps.Done("scene opened");
    }

#if DEVELOPMENT
    /// <summary>
    /// With --watch: the packaged data rebuilt from the content folder, and watched from now on; art
    /// and templates are read from the folder itself (bundles off), so edits to them need no build,
    /// and heroes are drawn from their recipes by the content builder's own drawing.
    /// </summary>
    static ContentWatch? StartWatch(DesktopOptions options, EngineLoop loop, GameServerLink? server)
    {
        if (options.Watch == null) return null;
        var watch = ContentWatch.Start(loop, options.Watch, PackagedDataDir, server);
        if (watch != null) EditorPathUtil.Init(options.Watch, new ContentBuilder.HeroRecipeDrawing());
        return watch;
    }
#endif

    /// <summary>Why a folder cannot serve as the writable data directory (it is made when missing), or null when it can.</summary>
    static string? WritableDirProblem(string dir)
    {
        if (File.Exists(dir)) return "it is a file";
        var probe = Path.Combine(dir, ".write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            Directory.GetFileSystemEntries(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e is UnauthorizedAccessException ? "it cannot be written or read" : $"it cannot be made or written ({e.Message})";
        }
    }
}
