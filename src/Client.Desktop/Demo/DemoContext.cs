using System.Numerics;
using DevServer;
using Engine;
using Engine.Platform;

namespace Client.Desktop;

/// <summary>
/// What the acts of a demo step reach: the screen, the input of the coming frame, the pictures, the
/// local server and what earlier acts noted.
/// </summary>
public sealed class DemoContext
{
    readonly Func<DevServerHost?> server;
    readonly Action<string>? capture;
    readonly string? shotsDir;
    readonly Dictionary<string, object> noted = new(StringComparer.Ordinal);
    readonly List<Action<InputState>> input = new();

    /// <param name="capture">Saves the next frame drawn to a file; none when the run draws nothing.</param>
    public DemoContext(EngineLoop loop, Func<DevServerHost?> server, Action<string>? capture, string? shotsDir)
    {
        Loop = loop;
        Screen = new DemoScreen(loop);
        this.server = server;
        this.capture = capture;
        this.shotsDir = shotsDir;
    }

    public EngineLoop Loop { get; }
    public DemoScreen Screen { get; }

    /// <summary>The name of the step under way and its place in the demo (1 for the first).</summary>
    public string Step { get; internal set; } = "";
    public int StepNumber { get; internal set; }

    /// <summary>The local game server the run started; the demo cannot run against another.</summary>
    public DevServerHost Server => server() ?? throw new DemoStepException("the local game server is not running");

    /// <summary>The file name of the step's picture: "01-login.png".</summary>
    public static string ShotName(int number, string step) =>
        number.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "-" + step + ".png";

    /// <summary>A left-button click at a pointer position (pixels, origin top-left) in the coming frame.</summary>
    public void Press(Vector2 at)
    {
        Pointer(at, true);
        Pointer(at, false);
    }

    /// <summary>The pointer moved to a position in the coming frame, its left button put down or up there (null: as it is).</summary>
    public void Pointer(Vector2 at, bool? down = null) => input.Add(i =>
    {
        i.MovePointer(at);
        if (down is { } d) i.SetButton(0, d, at);
    });

    /// <summary>A key put down or up in the coming frame.</summary>
    public void Key(Key key, bool down) => input.Add(i => i.SetKey(key, down));

    /// <summary>Text typed in the coming frame.</summary>
    public void Type(string text) => input.Add(i =>
    {
        foreach (var ch in text) i.Type(ch);
    });

    /// <summary>Hands the input the acts made this frame to the frame's input state.</summary>
    internal void Feed(InputState state)
    {
        foreach (var give in input) give(state);
        input.Clear();
    }

    /// <summary>Pictures are asked for and the run draws them.</summary>
    public bool TakesPictures => capture != null && shotsDir != null;

    public void Shoot()
    {
        if (!TakesPictures) return;
        capture!(Path.Combine(shotsDir!, ShotName(StepNumber, Step)));
    }

    /// <summary>Keeps a value for a later act (the title before a switch, the gems before a purchase).</summary>
    public void Note(string key, object value) => noted[key] = value;

    public T Noted<T>(string key) =>
        noted.TryGetValue(key, out var v) && v is T t ? t : throw new InvalidOperationException($"demo: nothing of type {typeof(T).Name} noted as '{key}'");
}
