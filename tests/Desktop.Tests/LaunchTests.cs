using Client;

namespace Desktop.Tests;

/// <summary>The real executable under the virtual X screen: the first page's splash, then the scripts' first screen.</summary>
public class LaunchTests
{
    static readonly (int R, int G, int B) Logo = (150, 40, 40), LogoRing = (250, 200, 70);
    static readonly (int R, int G, int B) HeroPanel = (44, 54, 82), RestartButton = (60, 150, 80);

    static Screenshot Run(ClientProcess client, string name, params string[] frames)
    {
        var png = Path.Combine(client.Dir, name);
        var (code, output) = client.Run(null, [.. frames, "--screenshot", png]);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("Exception", output);
        return new Screenshot(png);
    }

    [DisplayFact]
    public void The_executable_shows_the_splash_then_the_first_screen_from_the_local_server()
    {
        using var client = new ClientProcess();

        // 20 frames: well inside the splash's 1.5 s
        var splash = Run(client, "splash.png", "--frames", "20");
        var logo = UIStartScene.LogoRect;
        Assert.True(Screenshot.Near(splash.Pixel((int)logo.Center.X + 30, (int)logo.Center.Y + 30), Logo, 10), $"logo centre: {splash.Pixel((int)logo.Center.X + 30, (int)logo.Center.Y + 30)}");
        Assert.True(Screenshot.Near(splash.Pixel((int)logo.Center.X, (int)logo.Y + 6), LogoRing, 10), $"logo ring: {splash.Pixel((int)logo.Center.X, (int)logo.Y + 6)}");
        Assert.False(Screenshot.Near(splash.Pixel(300, 200), HeroPanel, 10));

        // half a second after the scripts showed the first screen, however long the version check and the sign-in took
        var first = Run(client, "first.png", "--count-from", "screen home", "--frames", "30");
        Assert.True(Screenshot.Near(first.Pixel(300, 200), HeroPanel, 10), $"hero panel: {first.Pixel(300, 200)}");
        Assert.True(Screenshot.Near(first.Pixel(540, 575), RestartButton, 10), $"restart button: {first.Pixel(540, 575)}");
        Assert.False(Screenshot.Near(first.Pixel((int)logo.Center.X + 30, (int)logo.Center.Y + 30), Logo, 10));
        Assert.True(first.LightPixels(new Rect(240, 220, 800, 50)) > 200, "the first hero row shows text");
    }

    [Fact]
    public async Task The_server_option_points_the_whole_launch_at_that_server()
    {
        await using var server = await DevServer.DevServerHost.StartAsync(new DevServer.DevServerSettings { ResVersion = 77 });
        using var client = new ClientProcess();
        // unpaced headless frames take no real time: the run ends a frame after the tables' broadcast, however long the transfers took
        var (code, output) = client.Run(null, "--headless", "--unpaced", "--count-from", "broadcast 3 LOADTABLE", "--frames", "1", "--server", server.BaseUrl);

        Assert.True(code == 0, output);
        Assert.Contains("game server " + server.BaseUrl, output);
        Assert.DoesNotContain("local game server", output);
        Assert.Contains(server.Requests, r => r.Message == CheckVersion.MESSAGE);
        Assert.Contains("broadcast 3 LOADTABLE", output);
    }

    [Fact]
    public void The_readme_headless_example_reaches_the_first_screen()
    {
        using var client = new ClientProcess();
        File.Delete(Path.Combine(client.DataDir, "prefs.json")); // a first start: no remembered account
        // ./scripts/run.sh --headless --frames 600: ten seconds of frames, paced to real time
        var (code, output) = client.Run(new Dictionary<string, string> { ["DISPLAY"] = "" }, "--headless", "--frames", "600");

        Assert.True(code == 0, output);
        Assert.Contains("paced to real time", output);
        Assert.Contains("broadcast 3 LOADTABLE", output);
        // no one can type on the login page without a window: the run signs in and reaches the first screen
        Assert.Contains($"signed in as \"{Client.Desktop.DesktopApp.HeadlessAccount}\"", output);

        // a quiet console: the launch and its broadcasts, not the scripts' chatter, which the log file keeps
        Assert.DoesNotContain("tables loaded", output);
        var file = File.ReadAllText(Path.Combine(client.DataDir, Client.Desktop.ConsoleLog.FileName));
        Assert.Contains("tables loaded", file);
        Assert.Contains("broadcast 3 LOADTABLE", file);
        Assert.Contains("first screen for " + Client.Desktop.DesktopApp.HeadlessAccount, file);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[Info\]", output);
    }
}
