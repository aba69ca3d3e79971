
/*
 * Checks GameLogScript, the in-game log window: what it records, when it draws, how its buttons
 * behave and how it measures the frame rate. Log calls fill logdatas directly, while drawing and
 * clicks need frames stepped through a HeadlessHost. Visibility and the frame rate are static
 * members of the script, so every test runs inside a fresh ClientState that is disposed
 * afterwards.
 */
namespace Client.Tests.common;

public sealed class GameLogScriptTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this field gives each one its
    /// own state before its body starts.
    /// </summary>
    readonly IDisposable state = ClientState.Fresh();
    public void Dispose() => state.Dispose();

    /// <summary>
    /// Time moves only when a test changes Now, which keeps the frame rate result independent of
    /// the machine's speed.
    /// </summary>
    sealed class SteppedClock : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 12, 23, 8, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void The_window_lists_the_last_201_lines_with_their_stacks_until_destroyed()
    {
        using var host = new HeadlessHost();
        var logScript = new SceneObject("log").AddComponent<GameLogScript>();
        for (int i = 0; i < 250; i++)
        {
            // Alternating the two calls shows that engine messages and Util errors end up in the
            // same list, in the order they were logged.
            if (i % 2 == 0) Engine.Logging.Log.Info("line " + i);
            else Util.LogError("line " + i);
        }
        Assert.Equal(201, logScript.logdatas.Count);
        Assert.Equal(Enumerable.Range(49, 201).Select(i => "line " + i), logScript.logdatas.Select(d => d.output));
        Assert.Contains(nameof(The_window_lists_the_last_201_lines_with_their_stacks_until_destroyed), logScript.logdatas[^1].stack);

        logScript.Destroy();
        // A frame is stepped after Destroy so that the removal has taken effect before the next
        // message is logged.
        host.Step();
        Engine.Logging.Log.Info("after");
        Assert.DoesNotContain(logScript.logdatas, d => d.output == "after");
    }

    [Fact]
    public void The_window_is_drawn_only_while_shown()
    {
        using var host = new HeadlessHost();
        var logScript = new SceneObject("log").AddComponent<GameLogScript>();
        Assert.Equal(new Rect(30, 5, 1220, 710), logScript.windowRect);
        host.Step();
        Assert.Null(ClearButton());
        GameLogScript.IsShowGUI = true;
        host.Step();
        // The button lies 10 units right of and 32 below the window's corner at (30, 5), which
        // gives (40, 37).
        Assert.Equal(new Rect(40, 37, 120, 30), ClearButton());
    }

    [Fact]
    public void The_clear_button_empties_the_list()
    {
        using var host = new HeadlessHost();
        var logScript = new SceneObject("log").AddComponent<GameLogScript>();
        Engine.Logging.Log.Info("one");
        GameLogScript.IsShowGUI = true;
        host.Step();
        var button = ClearButton()!.Value;
        var input = host.Loop.Input;
        // The pointer gets a frame of its own over the button before the press, and the release
        // follows in yet another frame.
        input.MovePointer(button.Center);
        host.Step();
        input.BeginFrame();
        input.SetButton(0, true);
        host.Step();
        input.BeginFrame();
        input.SetButton(0, false);
        host.Step();
        Assert.Empty(logScript.logdatas);
        // The clear request must not stay set once it has been served. The window position is
        // checked as well, since a click must not move the window.
        Assert.False(logScript.ReadToClear);
        Assert.Equal(new Rect(30, 5, 1220, 710), logScript.windowRect);
    }

    [Fact]
    public void The_toggle_button_flips_the_window_and_the_close_button_hides_it()
    {
        using var host = new HeadlessHost();
        var holder = new SceneObject("log");
        // The holder is kept inactive until the two buttons and the panel are assigned, because
        // activation is when the script uses them.
        holder.SetActive(false);
        var logScript = holder.AddComponent<GameLogScript>();
        var toggle = new SceneObject("toggle", new UINode()).AddComponent<UIButton>();
        var close = new SceneObject("close", new UINode()).AddComponent<UIButton>();
        var panel = new SceneObject("panel");
        (logScript.button, logScript.button1, logScript.go) = (toggle, close, panel);
        // Set to true on purpose: activation has to force the window back to hidden, which the
        // next assertion shows.
        GameLogScript.IsShowGUI = true;
        holder.SetActive(true);
        Assert.False(GameLogScript.IsShowGUI);
        var seen = new List<(bool, bool)>();
        foreach (var clicked in new[] { toggle, toggle, toggle, close, close })
        {
            clicked.OnClick.Invoke();
            seen.Add((GameLogScript.IsShowGUI, panel.ActiveSelf));
        }
        // Three toggles give shown, hidden, shown; the first close hides the window, and the
        // second leaves it hidden, so closing is not a toggle. The panel follows the flag each
        // time.
        Assert.Equal(new[] { (true, true), (false, false), (true, true), (false, false), (false, false) }, seen);
    }

    [Fact]
    public void Frames_per_second_are_sampled_once_a_second_of_wall_clock()
    {
        using var host = new HeadlessHost();
        var clock = new SteppedClock();
        TimeUtil.Clock = clock;
        new SceneObject("log").AddComponent<GameLogScript>();
        // The 41 steps fall at 0, 50 and so on up to 2000 milliseconds, so the last one completes
        // a second sample of 20 frames in one second.
        for (int i = 0; i < 41; i++)
        {
            host.Step();
            clock.Now = clock.Now.AddMilliseconds(50);
        }
        Assert.Equal(20, GameLogScript.mLastFps);
        // The clock stood at 2050 milliseconds and now reads 4000. One frame in the two seconds
        // since the last sample is half a frame per second, reported as 0.
        clock.Now = clock.Now.AddMilliseconds(1950);
        host.Step();
        Assert.Equal(0, GameLogScript.mLastFps);
    }

    /// <summary>The 120 × 30 rectangle the clear button draws, if it was drawn last frame.</summary>
    static Rect? ClearButton()
    {
        var list = RenderSystem.CurrentOrNull!.List;
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var q = ref list[i];
            var r = Rect.MinMax(q.P0.X, q.P0.Y, q.P2.X, q.P2.Y);
            if (q.Texture == null && r.Width == 120 && r.Height == 30) return r;
        }
        return null;
    }
}
