namespace Desktop.Tests;

/// <summary>
/// Keys and the mouse driven in the real window through the X server's test extension, each step
/// seen by the client before the next; every run ends a counted number of frames after the line of
/// its last step, and its picture shows that frame.
/// </summary>
public class WindowInputTests
{
    [DisplayFact]
    public void A_click_without_a_hold_on_Restart_restarts_the_game()
    {
        using var client = new ClientProcess();
        var (code, output) = client.Run(null, pid =>
        {
            var window = DrivenWindow.Ready(client, pid);
            client.WaitForOutput("screen home"); // signed in to the game server: the first screen is up
            // the first screen's Restart button (520, 560, 240 x 70); press and release come between two frames
            window.Click(640, 595);
        }, DrivenWindow.Option, "--verbose", "--count-from", "restart asked from the first screen", "--frames", "1");
        Assert.True(code == 0, output);
    }

    [DisplayFact]
    public void Three_quick_clicks_on_a_button_count_three()
    {
        using var client = new ClientProcess();
        var b = Client.Desktop.GalleryScene.ButtonRect;
        var (code, output) = client.Run(null, pid =>
        {
            var window = DrivenWindow.Ready(client, pid);
            // all three between two frames, or some of them: the window keeps every press and release
            DrivenWindow.Xdotool("mousemove", "--window", window.Id, ((int)b.Center.X).ToString(System.Globalization.CultureInfo.InvariantCulture),
                ((int)b.Center.Y).ToString(System.Globalization.CultureInfo.InvariantCulture), "click", "--repeat", "3", "--delay", "1", "1");
            client.WaitForOutput("gallery button: Clicked 3");
        }, "--scene", "gallery", "--verbose", "--count-from", "gallery button: Clicked 3", "--frames", "30");
        Assert.True(code == 0, output);
        Assert.DoesNotContain("Clicked 4", output);
    }

    [DisplayFact]
    public void Escape_does_not_close_the_window_a_tap_of_F1_opens_the_log_and_F12_saves_the_next_frame()
    {
        using var client = new ClientProcess();
        var png = Path.Combine(client.Dir, "keys.png");
        // the picture is the run's last frame, ten after F12's: had Escape closed the window, there would be none
        var (code, output) = client.Run(null, pid => DrivenWindow.Ready(client, pid).Keys("Escape", "F1", "F12"),
            DrivenWindow.Option, "--count-from", "key F12", "--frames", "10", "--screenshot", png);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(png), "no screenshot of the last frame: the window closed early\n" + output);
        var saved = new Screenshot(Directory.GetFiles(Path.Combine(client.DataDir, "Screenshots"), "shot-*.png").Single());
        Assert.Equal((1280, 720), (saved.Width, saved.Height));

        // the log window's title bar across the top, in F12's frame and ten frames on
        Assert.True(IsTitleBar(saved, 640, 8), "no log window title bar at the top of F12's picture");
        Assert.True(IsTitleBar(new Screenshot(png), 640, 8), "no log window title bar at the top");
    }

    [DisplayFact]
    public void The_log_window_opens_on_the_newest_lines_and_wraps_them()
    {
        using var client = new ClientProcess();
        // a first start: the login page, which stands still behind the log window, where the first screen's idle battle would not
        File.Delete(Path.Combine(client.DataDir, "prefs.json"));
        var png = Path.Combine(client.Dir, "log.png");
        var (code, output) = client.Run(null, pid =>
        {
            var window = DrivenWindow.Ready(client, pid);
            client.WaitForOutput("screen login");
            window.Keys("F1");
        }, DrivenWindow.Option, "--verbose", "--count-from", "key F1", "--frames", "30", "--screenshot", png);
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
            var window = DrivenWindow.Ready(client, pid);
            window.Keys("F1");
            window.Drag((640, 15), (700, 115)); // positions within the window
        }, DrivenWindow.Option, "--count-from", "button 0 up at (700, 115)", "--frames", "10", "--screenshot", png);
        Assert.True(code == 0, output);
        var shot = new Screenshot(png);
        // the title bar (22 px from y = 5) moved down by 100 px
        Assert.True(IsTitleBar(shot, 640, 115), "the title bar is not where the mouse took it");
        Assert.False(IsTitleBar(shot, 640, 15), "the title bar is still at the top");
    }
}
