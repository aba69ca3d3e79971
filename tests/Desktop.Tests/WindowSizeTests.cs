using System.Globalization;
using System.Text.RegularExpressions;
using Client.Desktop;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The game at other window sizes than the one it is laid out for: the demo walks every screen with the layout check on, and a running window resized keeps its controls inside.</summary>
public class WindowSizeTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 720)]
    [InlineData(720, 1280)]
    public void The_demo_walks_every_screen_at_a_window_size_without_a_layout_warning(int width, int height)
    {
        using var client = new ClientProcess();
        var size = S(width) + "x" + S(height);
        var (code, output) = client.Run(new Dictionary<string, string> { ["DISPLAY"] = "" }, "--demo", "--headless", "--unpaced", "--size", size, "--data-dir", client.DataDir);
        Assert.True(code == 0, output);
        Assert.DoesNotContain(UILayoutCheck.Prefix, output);
        // the check was on and looked at the screens of every step at this size
        var line = Regex.Match(output, Regex.Escape(DemoPlayer.LayoutReport(width, height, "#")).Replace("\\#", @"(\d+)"));
        Assert.True(line.Success, output);
        Assert.True(int.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture) > DemoSteps.All().Count, line.Value);
    }

    [DisplayFact]
    public void A_running_window_made_square_keeps_the_first_screen_whole_and_its_buttons_inside()
    {
        using var client = new ClientProcess();
        var png = Path.Combine(client.Dir, "square.png");
        var resized = DesktopWindow.ResizedLine(720, 720);
        var (code, output) = client.Run(null, pid =>
        {
            var window = DrivenWindow.Ready(client, pid);
            client.WaitForOutput("screen home");
            DrivenWindow.Xdotool("windowsize", window.Id, "720", "720");
            client.WaitForOutput(resized);
        }, DrivenWindow.Option, "--verbose", "--count-from", resized, "--frames", "20", "--screenshot", png);
        Assert.True(code == 0, output);
        Assert.DoesNotContain(UILayoutCheck.Prefix, output);
        var shot = new Screenshot(png);
        Assert.Equal((720, 720), (shot.Width, shot.Height));
        // the design screen (1280 x 720) at 0.5625 in the window's middle, from y 157.5: the Settings
        // button at its top right (980, 30, 200 x 56) and the Account button at its bottom right (1040, 560, 200 x 70)
        foreach (var (name, design, colour) in new[] { ("Settings", (990, 40), (60, 90, 160)), ("Account", (1050, 570), (90, 110, 140)) })
        {
            var (x, y) = ((int)(design.Item1 * 0.5625f), (int)(157.5f + design.Item2 * 0.5625f));
            Assert.True(Screenshot.Near(shot.Pixel(x, y), colour), $"{name} button: {shot.Pixel(x, y)} at ({x}, {y})");
        }
    }

    static string S(int v) => v.ToString(CultureInfo.InvariantCulture);
}
