using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Keys typed into the real window through the X server's test extension (xdotool).</summary>
public class KeyboardTests
{
    static void Xdotool(params string[] args)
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
        }
    }

    [DisplayFact]
    public void Escape_does_not_close_the_window_and_a_tap_of_F1_opens_the_log()
    {
        using var client = new ClientProcess();
        var png = Path.Combine(client.Dir, "keys.png");
        // the screenshot is taken on the last frame only: had Escape closed the window, there would be none
        var (code, output) = client.Run(null, pid =>
        {
            Xdotool("search", "--sync", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Xdotool("key", "Escape", "F1"); // each a press and release quicker than a frame
        }, "--frames", "240", "--screenshot", png);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(png), "no screenshot of the last frame: the window closed early\n" + output);

        // the log window's title bar across the top
        var shot = new Screenshot(png);
        var (r, g, b) = shot.Pixel(shot.Width / 2, 8);
        Assert.True(Math.Abs(r - 51) <= 8 && Math.Abs(g - 77) <= 8 && Math.Abs(b - 115) <= 8, $"no log window title bar at the top: ({r}, {g}, {b})");
    }
}
