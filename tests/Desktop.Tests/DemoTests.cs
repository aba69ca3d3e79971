using Client;
using Client.Desktop;

namespace Desktop.Tests;

/// <summary>The executable's demo: the scripted player walks the whole game against the local server, headless and in the window.</summary>
public class DemoTests
{
    static readonly List<string> Steps = DemoSteps.All().Select(s => s.Name).ToList();

    static readonly Dictionary<string, string> NoDisplay = new() { ["DISPLAY"] = "" };

    /// <summary>Every step's line, in the order of the steps, and the last line.</summary>
    static void AssertWalkedToTheEnd(int code, string output)
    {
        Assert.True(code == 0, output);
        int at = 0;
        for (int i = 0; i < Steps.Count; i++)
        {
            at = output.IndexOf($"demo: step {i + 1}/{Steps.Count} '{Steps[i]}' done", at, StringComparison.Ordinal);
            Assert.True(at >= 0, $"no line for step {i + 1} '{Steps[i]}' after the one before\n{output}");
        }
        Assert.Contains($"demo: all {Steps.Count} steps done", output);
        Assert.DoesNotContain("[Error]", output);
    }

    [Fact]
    public void The_demo_walks_every_screen_headless_to_the_end_and_saves_no_pictures()
    {
        using var client = new ClientProcess();
        var shots = Path.Combine(client.Dir, "shots");
        var (code, output) = client.Run(NoDisplay, "--demo", "--headless", "--unpaced", "--screenshots", shots, "--data-dir", client.DataDir);
        AssertWalkedToTheEnd(code, output);
        Assert.Contains("demo: a run without a window draws nothing", output);
        Assert.False(Directory.Exists(shots) && Directory.EnumerateFiles(shots).Any(), "a headless run saved pictures");
        // the player it made on the local server is the one that signed in on the login page
        Assert.Equal(DemoSteps.Account, ReadPrefs(client)[LoginPanel.ACCOUNT_PREF]);
    }

    [Fact]
    public void A_step_that_cannot_be_done_ends_the_demo_with_its_name_and_a_non_zero_code()
    {
        using var client = new ClientProcess();
        Directory.Delete(Path.Combine(client.CopyApp(), DemoSteps.UpdateFolder), true);
        var (code, output) = client.Run(NoDisplay, "--demo", "--headless", "--unpaced", "--data-dir", client.DataDir);
        Assert.True(code == 1, output);
        Assert.Contains("demo: step 'update' failed: no update set at ", output);
        Assert.Contains("demo: step 7/", output); // the steps before it were done
        Assert.DoesNotContain("demo: all ", output);
    }

    static Dictionary<string, string> ReadPrefs(ClientProcess client) =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, System.Text.Json.JsonElement>>(File.ReadAllText(Path.Combine(client.DataDir, "prefs.json")))!
            .Where(p => p.Value.ValueKind == System.Text.Json.JsonValueKind.String).ToDictionary(p => p.Key, p => p.Value.GetString()!);

    [DisplayFact]
    public void The_demo_walks_every_screen_in_the_window_and_each_picture_shows_its_screen()
    {
        // a battle plays out in real time in the window: the run takes over a minute
        using var client = new ClientProcess { Limit = TimeSpan.FromMinutes(5) };
        var dir = Path.Combine(client.Dir, "shots");
        var (code, output) = client.Run(null, "--demo", "--screenshots", dir, "--data-dir", client.DataDir);
        AssertWalkedToTheEnd(code, output);
        var files = Steps.Select((s, i) => Path.Combine(dir, DemoContext.ShotName(i + 1, s))).ToList();
        Assert.Equal(files.Order(), Directory.EnumerateFiles(dir).Order());
        var shot = Steps.Zip(files).ToDictionary(p => p.First, p => new Screenshot(p.Second));

        // login: the stand-in's page with the account typed into its field
        Assert.True(Share(shot["login"], new Rect(400, 200, 480, 100), UIStartScene.DialogColor) > 0.5, "no login page");
        Assert.True(shot["login"].Count(new Rect(440, 310, 400, 60), p => Luma(p) < 100) > 100, "no account typed");
        // home: the idle battle's heroes stand in its field
        Assert.True(shot["home"].Count(new Rect(760, 200, 260, 245), p => !Screenshot.Near(p, (40, 62, 52), 6)) > 3000, "no heroes in the idle field");
        // the roster: the three heroes' cards with their portraits
        foreach (var portrait in ScrollScreensTests.Portraits.Take(3))
            Assert.True(shot["roster"].Count(new Rect(40, 320, 1210, 340), p => Screenshot.Near(p, portrait, 12)) > 1000, $"no portrait of colour {portrait} on the roster");
        // the team: the three heroes' cards with their portraits, the one dragged now in the first slot
        foreach (var portrait in ScrollScreensTests.Portraits.Take(3))
            Assert.True(shot["team"].Count(new Rect(40, 320, 1210, 340), p => Screenshot.Near(p, portrait, 12)) > 1000, $"no portrait of colour {portrait} on the team screen");
        // the battle under way: heroes on the field
        int heroes = shot["battle"].Count(new Rect(0, 90, 1280, 630), p => !Screenshot.Near(p, (34, 48, 40), 8));
        Assert.True(heroes > 5000, $"only {heroes} hero pixels on the battlefield");
        // level up: the first card's level and stats changed from the team's picture
        var card = new Rect(100, 470, 340, 80);
        int changed = IdleFieldTests.Changed(shot["team"], shot["levelup"], card);
        Assert.True(changed > 50, $"{changed} pixels of the levelled hero's card changed");
        // settings after the switch to English: the title's ink is as wide as "Settings", wider than its two Chinese characters
        Assert.InRange(SettingsWindowTests.InkWidth(shot["settings"]), 121, 400);
        // chat: the room's window with the line said in it
        Assert.True(Share(shot["chat"], new Rect(300, 120, 680, 60), UIStartScene.DialogColor) > 0.4, "no chat window");
        Assert.True(shot["chat"].Count(new Rect(330, 190, 620, 270), p => Luma(p) < 100) > 200, "no line in the chat window");
        // shop: the payment page over the first screen
        Assert.True(Screenshot.Near(shot["shop"].Pixel(530, 460), Rgb(UIStartScene.RetryColor), 12), $"no Buy button: {shot["shop"].Pixel(530, 460)}");
        // update: the bar on its way
        Assert.True(Screenshot.Near(shot["update"].Pixel(244, 378), (90, 200, 120), 12), $"bar start: {shot["update"].Pixel(244, 378)}");
        Assert.True(Screenshot.Near(shot["update"].Pixel(1036, 378), (44, 54, 82), 12), $"bar end: {shot["update"].Pixel(1036, 378)}");
        // the update's hero recruited: a fourth card, with its portrait
        Assert.True(shot["recruit"].Count(new Rect(955, 320, 290, 340), p => Screenshot.Near(p, ScrollScreensTests.Portraits[3], 12)) > 1000, "no card of the recruit");
        // after the restart the updated first screen lists the fourth hero the update brought, where home had none
        var fourth = new Rect(240, 400, 460, 50);
        Assert.True(shot["restart"].LightPixels(fourth) > 300 && shot["home"].LightPixels(fourth) < 50,
            $"fourth hero row: {shot["home"].LightPixels(fourth)} light pixels at home, {shot["restart"].LightPixels(fourth)} after the update");
    }

    static (int R, int G, int B) Rgb(Color c) => (c.R8, c.G8, c.B8);

    static double Luma((int R, int G, int B) p) => 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;

    /// <summary>The part of a rectangle in a colour.</summary>
    static double Share(Screenshot s, Rect r, Color c) => (double)s.Count(r, p => Screenshot.Near(p, Rgb(c), 10)) / (r.Width * r.Height);
}
