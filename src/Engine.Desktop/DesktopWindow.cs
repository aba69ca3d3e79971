using Engine.ImmediateGui;
using Engine.Logging;
using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The desktop host: a resizable window over a loop, stepped with real frame times, or with the fixed
/// steps of a <see cref="FramePlan"/> for a run of counted frames. Closing the
/// window quits; Escape is the back key; losing focus pauses; F8 simulates low memory; F12 saves the
/// next frame as a PNG under the writable data directory's "Screenshots" folder. Sound goes to the
/// audio device when one opens. The window closes when disposed, or with its loop when the loop is
/// disposed first.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const int DesignWidth = 1280, DesignHeight = 720;

    /// <summary>Logged once the first frame is on screen: from then on the window takes input.</summary>
    public const string ReadyLine = "window ready";

    /// <summary>Logged in the frame that takes a new size of the window.</summary>
    public static string ResizedLine(int width, int height) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"window resized to {width} x {height}");

    readonly EngineLoop loop;
    readonly RaylibRenderer renderer;
    bool closed;
    int shots, targetFps = 60;

    /// <summary>Opens the window (before or after <see cref="DesktopGraphics.Install"/>), of the design size unless told; throws when no display can be had.</summary>
    public DesktopWindow(EngineLoop loop, string title, int width = DesignWidth, int height = DesignHeight)
    {
        this.loop = loop;
        RaylibLog.Route();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("cannot open a window: is there a display (DISPLAY)?");
        Raylib.SetExitKey(KeyboardKey.Null);
        // what is built before the first frame is built for the window's size
        loop.Device.ScreenWidth = Raylib.GetScreenWidth();
        loop.Device.ScreenHeight = Raylib.GetScreenHeight();
        Raylib.SetTargetFPS(targetFps);
        ButtonEventQueue.Install();
        WithheldKeys.Install();
        renderer = new RaylibRenderer();
        GuiPass.Install(loop);
        RenderSystem.Of(loop).Backend = renderer;
        DesktopAudio.Install(loop);
        Clipboard.Of(loop).System = Raylib.SetClipboardText;
        loop.Disposed += CloseWithLoop;
    }

    /// <summary>
    /// Where the frame's input comes from instead of the mouse and keyboard (a scripted player): it is
    /// given the input state, cleared of the last frame, before each frame; none: the window's own input.
    /// </summary>
    public Action<InputState>? InputFeed { get; set; }

    /// <summary>Logs the input each frame takes, with the frame's number (see <see cref="InputLog"/>).</summary>
    public bool LogInput { get; set; }

    /// <summary>Saves the next frame drawn as a PNG.</summary>
    public void CaptureNextFrame(string path) => renderer.CaptureNextFrame(path);

    /// <summary>Frames a second while the window is unfocused or minimised and the application runs in the background.</summary>
    const int BackgroundFps = 20;
    const double BackgroundFrame = 1.0 / BackgroundFps;

    /// <summary>
    /// Runs frames until the loop quits: each as long as it took in real time, or with a plan, each
    /// <see cref="FramePlan.StepSeconds"/> long (the window still paces them to 60 a second), the
    /// plan's pictures saved and the loop quit after its last frame.
    /// </summary>
    public void Run(FramePlan? plan = null)
    {
        if (!DesktopGraphics.HasCjkFont) renderer.Notice = DesktopGraphics.FontReport;
        bool? focused = null;
        // measurement runs (bench/battle-frames.sh) name a file for the frame times, one a line in ms
        var timesPath = Environment.GetEnvironmentVariable("CLIENT_FRAME_TIMES");
        var times = string.IsNullOrEmpty(timesPath) ? null : new List<float>();
        var inputLog = LogInput ? new InputLog() : null;
        loop.Time.ExactFrames = plan != null;
        for (int frame = 0; ; frame++)
        {
            if (Raylib.WindowShouldClose()) loop.App.Quit();
            if (loop.App.QuitRequested) break;
            if (InputFeed is { } feed)
            {
                loop.Input.BeginFrame();
                feed(loop.Input);
            }
            else RaylibInput.Poll(loop.Input);
            inputLog?.Write(loop.Input, frame + 1);
            bool nowFocused = Raylib.IsWindowFocused();
            if (focused != null && nowFocused != focused) loop.App.SetPaused(!nowFocused);
            focused = nowFocused;
            bool minimised = Raylib.IsWindowMinimized();
            if (minimised && !loop.Device.RunInBackground)
            {
                Raylib.WaitTime(BackgroundFrame);
                Raylib.PollInputEvents();
                continue; // held until the window is restored
            }
            int fps = nowFocused && !minimised ? 60 : BackgroundFps;
            if (fps != targetFps) Raylib.SetTargetFPS(targetFps = fps); // the library logs each change
            if (loop.Input.GetKeyDown(Key.Escape)) loop.App.RaiseBackPressed();
            if (loop.Input.GetKeyDown(Key.F8)) loop.App.RaiseLowMemory();
            if (loop.Input.GetKeyDown(Key.F12))
                renderer.CaptureNextFrame(Path.Combine(loop.Device.WritableDataDir, "Screenshots", $"shot-{++shots:D3}.png"));
            // a resize reaches the canvases in the frame that follows it: they fit the screen's size before drawing
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            if (width != loop.Device.ScreenWidth || height != loop.Device.ScreenHeight)
            {
                Log.Info(ResizedLine(width, height));
                loop.Device.ScreenWidth = width;
                loop.Device.ScreenHeight = height;
            }
            int number = plan?.BeginFrame() ?? 0;
            if (plan?.ShotOf(number) is { } shot) renderer.CaptureNextFrame(shot);
            loop.Step(plan != null ? FramePlan.StepSeconds : Raylib.GetFrameTime());
            times?.Add(Raylib.GetFrameTime() * 1000);
            if (frame == 0) Log.Info(ReadyLine);
            if (plan != null && plan.IsLast(number)) loop.App.Quit();
        }
        if (times != null)
            File.WriteAllLines(timesPath!, times.Select(t => t.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Closes the window while its loop lives on: textures that kept no CPU copy of their pixels read
    /// them back from the GPU first, so they can still be read, or drawn in another window.
    /// </summary>
    public void Dispose() => Close(readBackPixels: true);

    /// <summary>The loop goes, and every texture with it: no pixels are read back for textures that end here.</summary>
    void CloseWithLoop() => Close(readBackPixels: false);

    void Close(bool readBackPixels)
    {
        if (closed) return;
        closed = true;
        loop.Disposed -= CloseWithLoop;
        RenderSystem.Of(loop).Backend = null;
        renderer.Close(readBackPixels);
        Raylib.CloseWindow();
    }
}
