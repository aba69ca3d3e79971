using Engine.Logging;

namespace Engine.Desktop;

/// <summary>
/// A run of counted frames, each exactly <see cref="StepSeconds"/> of game time whatever the real time
/// it took, so a frame's number pins what it shows on a fast machine and on a loaded one: how many
/// frames to run (or none: until the loop quits), which of them to save as pictures, and the log lines
/// to count them from. Counted
/// from a line (the first screen shown, a click answered), frame 1 is the first to begin after it,
/// however long the start, the server or the input took to get there; with several lines, each is
/// looked for after the one before. Lines count when logged on the loop's thread.
/// </summary>
public sealed class FramePlan : IDisposable
{
    /// <summary>The game time of every frame of a plan.</summary>
    public const float StepSeconds = 1f / 60f;

    readonly Queue<string> linesLeft;
    int number = -1;

    /// <summary>A run of the given frames, none: until the loop quits; shots maps a frame's number to the file its picture goes to.</summary>
    public FramePlan(int? frames, IReadOnlyDictionary<int, string>? shots = null, IReadOnlyList<string>? countFrom = null)
    {
        if (frames != null) ArgumentOutOfRangeException.ThrowIfLessThan(frames.Value, 1);
        Frames = frames;
        Shots = shots ?? new Dictionary<int, string>();
        foreach (var n in Shots.Keys)
            if (n < 1 || n > (frames ?? int.MaxValue)) throw new ArgumentOutOfRangeException(nameof(shots), $"frame {n} is outside the run's {frames} frames");
        linesLeft = new Queue<string>(countFrom ?? []);
        if (linesLeft.Count > 0) Log.MessageReceived += OnLine;
    }

    /// <summary>A run of the given frames whose last one is saved to a file.</summary>
    public static FramePlan SavingLast(int frames, string file) => new(frames, new Dictionary<int, string> { [frames] = file });

    /// <summary>How many frames are counted before the run ends; none: it ends when the loop quits.</summary>
    public int? Frames { get; }

    /// <summary>The frames to save, by number, and the file each goes to.</summary>
    public IReadOnlyDictionary<int, string> Shots { get; }

    /// <summary>Called before each frame: the number it has in the plan, 0 while the lines counted from have not all come.</summary>
    public int BeginFrame()
    {
        if (number < 0 && linesLeft.Count == 0) number = 0;
        return number < 0 ? 0 : ++number;
    }

    /// <summary>Where the picture of the frame numbered so goes, if it is one to save.</summary>
    public string? ShotOf(int frame) => Shots.GetValueOrDefault(frame);

    /// <summary>Whether the frame numbered so is the run's last.</summary>
    public bool IsLast(int frame) => frame == Frames;

    void OnLine(string message, string stack, LogLevel level)
    {
        if (linesLeft.Count == 0 || !message.Contains(linesLeft.Peek(), StringComparison.Ordinal)) return;
        linesLeft.Dequeue();
        if (linesLeft.Count == 0) Log.MessageReceived -= OnLine;
    }

    public void Dispose() => Log.MessageReceived -= OnLine;
}
