using System.Numerics;

namespace Client;

/// <summary>
/// The testers' on-screen log: collects every log line with its stack trace (the last 201) and
/// shows them in a window, and measures frames per second.
/// </summary>
public sealed class GameLogScript : Component
{
    const int KeptBeforeAppend = 200;

    public List<LogData> logdatas = new();
    public Rect windowRect = new(500, 50, 200, 50);
    /// <summary>Whether the window is shown.</summary>
    public static bool IsShowGUI;
    /// <summary>Set in the scene: the toggle button and the close button.</summary>
    public UIButton? button, button1;
    /// <summary>Shown together with the window.</summary>
    public SceneObject? go;
    /// <summary>Scroll position of the list; a vertical +infinity follows the newest line (where it opens).</summary>
    public Vector2 uishow = new(0, float.PositiveInfinity);
    public bool ReadToClear;
    /// <summary>Whether the window draws its content.</summary>
    public bool Showing = true;
    /// <summary>Frames counted in the current second.</summary>
    public long mFrameCount;
    /// <summary>Wall-clock milliseconds of the last frame-rate sample.</summary>
    public long mLastFrameTime;
    /// <summary>Last measured frames per second.</summary>
    public static long mLastFps;

    bool sampled;
    readonly Action<int> drawWindow;

    public GameLogScript() => drawWindow = DrawWindow;

    public static long TickToMilliSec(long tick) => tick / 10_000;

    public void Init() => Util.Log("GameDebug Init");

    /// <summary>Destroys the scene object that holds the log.</summary>
    public new void Destroy() => SceneObject.Destroy();

    protected override void OnCreate()
    {
        IsShowGUI = false;
        var device = SceneObject.Loop.Device;
        windowRect = new Rect(30, 5, device.ScreenWidth - 60, device.ScreenHeight - 10);
        Engine.Logging.Log.MessageReceived += HandleLog;
        button?.OnClick.AddListener(() => Show(!IsShowGUI));
        button1?.OnClick.AddListener(() => Show(false));
    }

    void Show(bool shown)
    {
        IsShowGUI = shown;
        go?.SetActive(shown);
    }

    protected override void OnDestroyed() => Engine.Logging.Log.MessageReceived -= HandleLog;

    void HandleLog(string logString, string stackTrace, LogLevel type)
    {
        if (logdatas.Count > KeptBeforeAppend) logdatas.RemoveAt(0);
        logdatas.Add(LogData.Init(logString, stackTrace));
    }

    protected override void OnFrame()
    {
        mFrameCount++;
        long now = TickToMilliSec(TimeUtil.Clock.GetUtcNow().UtcTicks);
        if (!sampled)
        {
            sampled = true;
            mLastFrameTime = now;
            return;
        }
        long elapsed = now - mLastFrameTime;
        if (elapsed < 1000) return;
        mLastFps = (long)(mFrameCount / (elapsed / 1000.0));
        mFrameCount = 0;
        mLastFrameTime = now;
    }

    protected override void OnGui()
    {
        if (IsShowGUI) windowRect = Gui.Window(0, windowRect, drawWindow, "My Window");
    }

    void DrawWindow(int id)
    {
        if (!Showing) return;
        Gui.BeginVertical(true);
        if (Gui.Button("清理", GuiOption.Height(30), GuiOption.Width(120)))
        {
            logdatas = new List<LogData>();
            ReadToClear = false;
        }
        Gui.EndVertical();
        uishow = Gui.BeginScrollView(uishow, followEnd: true);
        // a line logged while drawing joins the list; indexes stay valid
        for (int i = 0; i < logdatas.Count; i++) logdatas[i].Show(true);
        Gui.EndScrollView();
    }
}
