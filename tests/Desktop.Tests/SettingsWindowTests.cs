namespace Desktop.Tests;

/// <summary>The sample's settings window in the real window: opened by a click, its language switched by a click, read back from the picture.</summary>
public class SettingsWindowTests
{
    // the settings window's panel (640 x 490) sits under the game's title, from y 130; its title row spans 600 x 64 at its top
    static readonly Rect TitleRow = new(340, 140, 600, 64);
    const int OpenX = 1080, OpenY = 58, CnX = 530, EnX = 750, LangY = 245;

    /// <summary>Opens the window from the first screen, clicks a language button, and shows the frame 30 after the switch.</summary>
    static Screenshot OpenAndChoose(ClientProcess client, int langX, string heard, string png)
    {
        var file = Path.Combine(client.Dir, png);
        var (code, output) = client.Run(null, pid =>
        {
            var window = DrivenWindow.Ready(client, pid);
            client.WaitForOutput("screen home");
            window.Click(OpenX, OpenY);
            client.WaitForOutput("settings opened");
            window.Click(langX, LangY);
        }, DrivenWindow.Option, "--verbose", "--count-from", heard, "--frames", "30", "--screenshot", file);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("Exception", output);
        return new Screenshot(file);
    }

    /// <summary>Width of the ink in the title row: the leftmost to the rightmost lit column.</summary>
    internal static int InkWidth(Screenshot shot)
    {
        var ink = shot.Ink((int)TitleRow.X, (int)TitleRow.Y, (int)TitleRow.Width, (int)TitleRow.Height);
        int left = int.MaxValue, right = -1;
        for (int x = 0; x < ink.GetLength(0); x++)
            for (int y = 0; y < ink.GetLength(1); y++)
                if (ink[x, y]) { left = Math.Min(left, x); right = Math.Max(right, x); }
        return right < 0 ? 0 : right - left + 1;
    }

    [DisplayFact]
    public void Switching_the_language_in_settings_changes_the_title_on_screen()
    {
        using var client = new ClientProcess();
        // two characters in Chinese, then the eight letters of "Settings" after the switch
        var cn = InkWidth(OpenAndChoose(client, CnX, "language cn", "cn.png"));
        var en = InkWidth(OpenAndChoose(client, EnX, "language en", "en.png"));
        Assert.InRange(cn, 40, 120);
        Assert.True(en > cn + 40, $"title ink: cn {cn} px, en {en} px");
    }
}
