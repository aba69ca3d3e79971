using System.Text;

namespace Desktop.Tests;

/// <summary>--watch: a developer's edit to the content shows in the running game, rebuilt and restarted in place.</summary>
public class WatchTests
{
    const string FirstScreen = "lua/UI/first_screen.lua";

    static void Edit(string content, string file, Func<string, string> change)
    {
        var path = Path.Combine(content, file);
        File.WriteAllText(path, change(File.ReadAllText(path, Encoding.UTF8)), new UTF8Encoding(false));
    }

    [Fact]
    public void A_changed_script_shows_in_the_running_game_without_a_new_process()
    {
        using var client = new ClientProcess();
        client.CopyApp();
        var content = client.CopyContent();
        var (code, output) = client.Run(new Dictionary<string, string> { ["DISPLAY"] = "" }, _ =>
        {
            client.WaitForOutput("broadcast 3 LOADTABLE");
            Edit(content, FirstScreen, text => text.Replace("local M = {}",
                "local M = {}\nGameLuaDebug.Log('first screen, edited while running')\nlocal function later() return require 'UI.no_such' end", StringComparison.Ordinal));
            client.WaitForOutput("first screen, edited while running");
        }, "--headless", "--watch", content, "--count-from", "first screen, edited while running", "--frames", "1", "--verbose");

        Assert.True(code == 0, output);
        Assert.Contains("watch: rebuilt in", output);
        // a require that finds nothing is a warning of the build, and the game goes on
        Assert.Contains("watch: lua/UI/first_screen.lua:10: warning: require 'UI.no_such' finds no script", output);
        Assert.Contains("launch: restart", output);
        Assert.DoesNotContain("Exception", output);
        // paths under the data directories are shown from there
        Assert.Contains("[packaged]/res/lua.res", output);
        Assert.DoesNotContain(client.AppDir.Replace('\\', '/').TrimEnd('/') + "/Data/", output);
    }

    [Fact]
    public void A_script_that_stops_compiling_is_named_and_the_game_keeps_running()
    {
        using var client = new ClientProcess();
        client.CopyApp();
        var content = client.CopyContent();
        var (code, output) = client.Run(new Dictionary<string, string> { ["DISPLAY"] = "" }, _ =>
        {
            client.WaitForOutput("broadcast 3 LOADTABLE");
            Edit(content, FirstScreen, text => "local = 1\n" + text);
            client.WaitForOutput("watch: the content does not build");
        }, "--headless", "--watch", content, "--count-from", "watch: the content does not build", "--frames", "60");

        Assert.True(code == 0, output); // a second on, the game still runs and ends cleanly
        Assert.Contains("lua/UI/first_screen.lua:1:", output);
        Assert.DoesNotContain("launch: restart", output);
    }

    [DisplayFact]
    public void Changed_art_shows_in_the_window_without_building_the_bundles()
    {
        using var client = new ClientProcess();
        client.CopyApp();
        var content = client.CopyContent();
        var atlas = Path.Combine(client.AppDir, "Data/res/image/atlas/first_screen.res");
        var png = Path.Combine(client.Dir, "art.png");
        byte[]? built = null;
        var (code, output) = client.Run(null, _ =>
        {
            client.WaitForOutput("broadcast 3 LOADTABLE");
            built = File.ReadAllBytes(atlas);
            using var magenta = new Texture(16, 16, Enumerable.Repeat(new byte[] { 255, 0, 255, 255 }, 256).SelectMany(p => p).ToArray());
            File.WriteAllBytes(Path.Combine(content, "bundles/image/atlas/first_screen/sprites/panel.png"), new Engine.Desktop.RaylibImageCodec().EncodePng(magenta));
            client.WaitForOutput("read loose: no build");
        }, "--watch", content, "--count-from", "read loose: no build", "--count-from", "screen home", "--frames", "30", "--screenshot", png, "--verbose");

        Assert.True(code == 0, output);
        Assert.Equal(1, ClientProcess.Occurrences(output, "watch: rebuilt in")); // the build at start only
        Assert.Equal(built, File.ReadAllBytes(atlas));
        // the hero panel (240, 150, 800 x 300) shows the new sprite at its lower left, where no text is
        var shot = new Screenshot(png);
        Assert.Equal((255, 0, 255), shot.Pixel(252, 440));
    }
}
