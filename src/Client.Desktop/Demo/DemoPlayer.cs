using System.Globalization;
using Engine.Logging;
using Engine.Platform;
using Engine.UI;

namespace Client.Desktop;

/// <summary>A step of the demo: its name (the picture's too), what the player does in order, and how many frames it may take.</summary>
public sealed record DemoStep(string Name, IReadOnlyList<DemoAct> Acts, int TimeoutFrames = DemoStep.DefaultTimeout)
{
    /// <summary>Frames a step may take unless it says otherwise: a minute at 60 frames a second.</summary>
    public const int DefaultTimeout = 3600;
}

/// <summary>
/// Plays the demo's steps in order, one turn before each frame: the acts of the step under way are
/// tried until one waits, and the input they made goes to the frame. A step that is not done within its
/// frames, a check that fails, an error in the log or a warning of the layout check ends the run with
/// "demo: step 'NAME' failed: ...";
/// after the last step the run quits with 0.
/// </summary>
public sealed class DemoPlayer : IDisposable
{
    readonly IReadOnlyList<DemoStep> steps;
    readonly DemoContext context;
    int step, act, frames;
    string? logError, layoutWarning;
    readonly UILayoutCheck layout;

    public DemoPlayer(IReadOnlyList<DemoStep> steps, DemoContext context)
    {
        this.steps = steps;
        this.context = context;
        Log.MessageReceived += Heard;
        layout = UILayoutCheck.Install(context.Loop);
        layout.Warned += HeardLayout;
        Begin(0);
    }

    /// <summary>The run's exit code once it is over: 0 when every step was done; null while it plays.</summary>
    public int? ExitCode { get; private set; }

    void Heard(string message, string stack, LogLevel level)
    {
        if (level >= LogLevel.Error) logError ??= message;
    }

    /// <summary>The last line of a demo played to its end: the window's size and how often the layout check looked at the UI.</summary>
    public static string LayoutReport(int width, int height, string looks) =>
        string.Create(CultureInfo.InvariantCulture, $"demo: at {width} x {height} the layout check looked at the UI {looks} times and warned of nothing");

    void HeardLayout(string warning) => layoutWarning ??= warning;

    void Begin(int index)
    {
        step = index;
        act = frames = 0;
        if (index < steps.Count)
        {
            context.Step = steps[index].Name;
            context.StepNumber = index + 1;
        }
    }

    /// <summary>The player's turn before a frame: feeds the frame's input and quits the loop when the demo is over.</summary>
    public void Turn(InputState input)
    {
        if (ExitCode != null) return;
        try { Play(); }
        catch (DemoStepException e) { Fail(e.Message); }
        context.Feed(input);
    }

    void Play()
    {
        if (logError != null) throw new DemoStepException("an error was logged: " + logError);
        if (layoutWarning != null) throw new DemoStepException("the layout check warned: " + layoutWarning);
        var current = steps[step];
        if (++frames > current.TimeoutFrames)
            throw new DemoStepException($"not done within {current.TimeoutFrames} frames, waiting for {current.Acts[act].Waiting}");
        while (act < current.Acts.Count)
        {
            var state = current.Acts[act].Try(context);
            if (state == ActState.Waiting) return;
            act++;
            if (state == ActState.DoneThisFrame) return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "demo: step {0}/{1} '{2}' done in {3} frames", step + 1, steps.Count, current.Name, frames));
        if (step + 1 < steps.Count)
        {
            Begin(step + 1);
            return;
        }
        Log.Info($"demo: all {steps.Count} steps done");
        Log.Info(LayoutReport(context.Loop.Device.ScreenWidth, context.Loop.Device.ScreenHeight, layout.Scans.ToString(CultureInfo.InvariantCulture)));
        End(0);
    }

    void Fail(string why)
    {
        Log.Warning($"demo: step '{steps[step].Name}' failed: {why}");
        End(1);
    }

    void End(int code)
    {
        ExitCode = code;
        context.Loop.App.Quit();
    }

    public void Dispose()
    {
        Log.MessageReceived -= Heard;
        layout.Warned -= HeardLayout;
    }
}
