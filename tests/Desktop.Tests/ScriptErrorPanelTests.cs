using System.Text;

namespace Desktop.Tests;

/// <summary>
/// A script error in a development build shows the script error panel in the window wherever it
/// happens: while the game starts, in a web answer's callback, in a UI event's.
/// </summary>
public class ScriptErrorPanelTests
{
    public static TheoryData<string, string, string, string, bool> Errors => new()
    {
        // the last step of the start, while the tables' broadcast is handled
        { "start", "lua/UI/login_screen.lua", "    M.hide()\n", "    M.hide()\n    error('the login screen is broken')\n", false },
        // the login answer's callback, which goes on to build the first screen
        { "web answer", "lua/Net/player.lua", "        if ok and answer.credential then", "        error('the login answer is broken')\n        if ok and answer.credential then", false },
        // the first screen's Restart button
        { "UI event", "lua/UI/first_screen.lua", "    GameLuaDebug.Log('restart asked from the first screen')\n", "    error('the restart button is broken')\n", true },
    };

    [DisplayTheory]
    [MemberData(nameof(Errors))]
    public void A_script_error_shows_the_panel_in_the_window(string where, string file, string find, string replace, bool clickRestart)
    {
        using var client = new ClientProcess();
        client.CopyApp();
        var content = client.CopyContent();
        var path = Path.Combine(content, file);
        var source = File.ReadAllText(path, Encoding.UTF8);
        Assert.Contains(find, source);
        File.WriteAllText(path, source.Replace(find, replace, StringComparison.Ordinal), new UTF8Encoding(false));
        var message = replace.Split('\'')[1];
        var png = Path.Combine(client.Dir, "panel.png");
        var (code, output) = client.Run(null, clickRestart ? pid =>
        {
            var window = DrivenWindow.Ready(client, pid);
            client.WaitForOutput("screen home");
            window.Click(640, 595);
        } : null, DrivenWindow.Option, "--verbose", "--watch", content, "--count-from", message, "--frames", "30", "--screenshot", png);

        Assert.True(code == 0, where + ": " + output);
        Assert.Contains(file["lua/".Length..^".lua".Length] + ":", output); // the chunk and line of the error
        AssertPanel(new Screenshot(png));
    }

    /// <summary>The panel's colour, its Restart button's and text in its message area.</summary>
    static void AssertPanel(Screenshot shot)
    {
        var panel = Client.ScriptErrorPanel.PanelRect;
        var restart = Client.ScriptErrorPanel.RestartRect;
        Assert.True(Near(shot.Pixel((int)panel.X + 10, (int)panel.YMax - 10), Client.ScriptErrorPanel.PanelColor), $"panel: {shot.Pixel((int)panel.X + 10, (int)panel.YMax - 10)}");
        Assert.True(Near(shot.Pixel((int)restart.X + 6, (int)restart.Y + 6), Client.ScriptErrorPanel.RestartColor), $"restart: {shot.Pixel((int)restart.X + 6, (int)restart.Y + 6)}");
        Assert.True(shot.LightPixels(Client.ScriptErrorPanel.MessageRect) > 100, "no message text on the panel");
    }

    static bool Near((int R, int G, int B) a, Color c) =>
        Math.Abs(a.R - (int)(c.R * 255 + 0.5f)) <= 10 && Math.Abs(a.G - (int)(c.G * 255 + 0.5f)) <= 10 && Math.Abs(a.B - (int)(c.B * 255 + 0.5f)) <= 10;
}
