using System.Diagnostics;
using System.Globalization;

namespace Desktop.Tests;

/// <summary>
/// The client's window driven as a user would, through the X server's test extension (xdotool), each
/// step awaited in the line the client logs for the input a frame took (its run has <see cref="Option"/>):
/// the next step is sent only once the last was seen, so none is lost or merged with another however
/// slowly the frames come.
/// </summary>
sealed class DrivenWindow
{
    /// <summary>The option of a client run that is driven: a log line for each piece of input it takes.</summary>
    public const string Option = "--log-input";

    readonly ClientProcess client;

    DrivenWindow(ClientProcess client, string id)
    {
        this.client = client;
        Id = id;
    }

    /// <summary>The X window id.</summary>
    public string Id { get; }

    /// <summary>Waits for the client's window to say it takes input.</summary>
    public static DrivenWindow Ready(ClientProcess client, int pid)
    {
        client.WaitForOutput(ClientProcess.ReadyLine);
        return new DrivenWindow(client, Xdotool("search", "--sync", "--pid", S(pid)));
    }

    /// <summary>A click at a point of the window: pressed and released between two frames.</summary>
    public void Click(int x, int y) => Step($"button 0 up at ({S(x)}, {S(y)})", "mousemove", "--window", Id, S(x), S(y), "click", "1");

    /// <summary>The left button pressed at the first point, held through each of the others in turn and released at the last.</summary>
    public void Drag(params (int X, int Y)[] points)
    {
        var (x0, y0) = points[0];
        Step($"button 0 down at ({S(x0)}, {S(y0)})", "mousemove", "--window", Id, S(x0), S(y0), "mousedown", "1");
        foreach (var (x, y) in points.Skip(1)) Step($"pointer at ({S(x)}, {S(y)})", "mousemove", "--window", Id, S(x), S(y));
        var (xl, yl) = points[^1];
        Step($"button 0 up at ({S(xl)}, {S(yl)})", "mouseup", "1");
    }

    /// <summary>The wheel turned down over a point by some notches, each taken in a frame of its own.</summary>
    public void WheelDown(int x, int y, int notches)
    {
        Xdotool("mousemove", "--window", Id, S(x), S(y));
        for (int i = 0; i < notches; i++) Step("wheel (0, -1)", "click", "5");
    }

    /// <summary>Taps keys (by the names both use: Escape, F1), each seen before the next.</summary>
    public void Keys(params string[] names)
    {
        foreach (var k in names) Step("key " + k, "key", k);
    }

    /// <summary>Types a text a character at a time, each seen before the next.</summary>
    public void Type(string text)
    {
        foreach (var c in text) Step($"text \"{c}\"", "type", c.ToString());
    }

    /// <summary>Taps Enter (Return to the X server).</summary>
    public void Enter() => Step("key Enter", "key", "Return");

    /// <summary>Sends one step and waits until the client logs its input line once more than before.</summary>
    void Step(string line, params string[] xdotool)
    {
        int before = ClientProcess.Occurrences(client.Output, line);
        Xdotool(xdotool);
        client.WaitForOutput(line, times: before + 1);
    }

    /// <summary>Runs xdotool; returns the first line it printed.</summary>
    public static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { throw new InvalidOperationException("xdotool is missing: ./scripts/test.sh installs it (apt-get install xdotool)"); }
        using (p)
        {
            if (!p.WaitForExit(TimeSpan.FromSeconds(30))) { p.Kill(); throw new TimeoutException($"xdotool {string.Join(' ', args)} hung"); }
            Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
            return p.StandardOutput.ReadToEnd().Split('\n')[0].Trim();
        }
    }

    static string S(int v) => v.ToString(CultureInfo.InvariantCulture);
}
