using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Keys and the mouse driven in the real window through the X server's test extension (xdotool).</summary>
public class WindowInputTests
{
    /// <summary>Runs xdotool; returns the first line it printed.</summary>
    internal static string Xdotool(params string[] args)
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

    /// <summary>Waits for the client's window to say it takes input; returns its X window id.</summary>
    internal static string ReadyWindow(ClientProcess client, int pid)
    {
        client.WaitForOutput(ClientProcess.ReadyLine);
        return Xdotool("search", "--sync", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [DisplayFact]
    public void A_click_without_a_hold_on_Restart_restarts_the_game()
    {
        using var client = new ClientProcess();
        var (code, output) = client.Run(null, pid =>
        {
            var window = ReadyWindow(client, pid);
            client.WaitForOutput("screen home"); // signed in to the game server: the first screen is up
            // the first screen's Restart button (520, 560, 240 x 70); press and release come between two frames
            Xdotool("mousemove", "--window", window, "640", "595", "click", "1");
            client.WaitForOutput("restart asked from the first screen");
        }, "--frames", "1800", "--verbose");
        Assert.True(code == 0, output);
    }

    [DisplayFact]
    public void Three_quick_clicks_on_a_button_count_three()
    {
        using var client = new ClientProcess();
        var b = Client.Desktop.GalleryScene.ButtonRect;
        var (code, output) = client.Run(null, pid =>
        {
            var window = ReadyWindow(client, pid);
            Xdotool("mousemove", "--window", window, ((int)b.Center.X).ToString(System.Globalization.CultureInfo.InvariantCulture),
                ((int)b.Center.Y).ToString(System.Globalization.CultureInfo.InvariantCulture), "click", "--repeat", "3", "--delay", "1", "1");
            client.WaitForOutput("gallery button: Clicked 3");
        }, "--scene", "gallery", "--frames", "1200", "--verbose");
        Assert.True(code == 0, output);
        Assert.DoesNotContain("Clicked 4", output);
    }

    [DisplayFact]
    public void Escape_does_not_close_the_window_and_a_tap_of_F1_opens_the_log()
    {
        using var client = new ClientProcess();
        var png = Path.Combine(client.Dir, "keys.png");
        // the screenshot is taken on the last frame only: had Escape closed the window, there would be none
        var (code, output) = client.Run(null, pid =>
        {
            ReadyWindow(client, pid);
            Xdotool("key", "Escape", "F1"); // each a press and release quicker than a frame
        }, "--frames", "240", "--screenshot", png);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(png), "no screenshot of the last frame: the window closed early\n" + output);

        // the log window's title bar across the top
        Assert.True(IsTitleBar(new Screenshot(png), 640, 8), "no log window title bar at the top");
    }

    [DisplayFact]
    public void The_log_window_opens_on_the_newest_lines_and_wraps_them()
    {
        using var client = new ClientProcess();
        var png = Path.Combine(client.Dir, "log.png");
        var (code, output) = client.Run(null, pid =>
        {
            ReadyWindow(client, pid);
            client.WaitForOutput("broadcast 3 ");
            Xdotool("key", "F1");
        }, "--frames", "900", "--screenshot", png);
        Assert.True(code == 0, output);
        var shot = new Screenshot(png);

        // the scroll bar along the window's right edge (window 30..1250, 6 px padding): its thumb is
        // at the bottom, where the newest lines are, and no text runs into its column
        const int bar = 1241;
        int Light(int y) => shot.Pixel(bar, y).R;
        Assert.True(Light(690) > Light(90) + 40, $"scroll bar at the top {Light(90)}, at the bottom {Light(690)}: not on the newest lines");
        for (int y = 70; y < 600; y += 4)
            Assert.True(Math.Abs(Light(y) - Light(90)) < 12 || Light(y) > Light(690) - 12, $"text in the scroll bar's column at y {y}");
    }

    static bool IsTitleBar(Screenshot shot, int x, int y)
    {
        var (r, g, b) = shot.Pixel(x, y);
        return Math.Abs(r - 51) <= 8 && Math.Abs(g - 77) <= 8 && Math.Abs(b - 115) <= 8;
    }

    [DisplayFact]
    public void The_log_window_follows_the_mouse_dragging_its_title_bar()
    {
        using var client = new ClientProcess();
        var png = Path.Combine(client.Dir, "drag.png");
        var (code, output) = client.Run(null, pid =>
        {
            var window = ReadyWindow(client, pid);
            Xdotool("key", "F1");
            // positions within the window; each step held for several frames, as the window samples the mouse once a frame
            Xdotool("mousemove", "--window", window, "640", "15", "sleep", "0.3", "mousedown", "1", "sleep", "0.3",
                "mousemove", "--window", window, "700", "115", "sleep", "0.3", "mouseup", "1");
        }, "--frames", "300", "--screenshot", png);
        Assert.True(code == 0, output);
        var shot = new Screenshot(png);
        // the title bar (22 px from y = 5) moved down by 100 px
        Assert.True(IsTitleBar(shot, 640, 115), "the title bar is not where the mouse took it");
        Assert.False(IsTitleBar(shot, 640, 15), "the title bar is still at the top");
    }
}
