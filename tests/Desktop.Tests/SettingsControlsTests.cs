namespace Desktop.Tests;

/// <summary>
/// The sample's settings window as the real window draws it: a solid panel over the dimmed first
/// screen, its sliders, switch and language buttons showing their state, and a click changing it,
/// read back from pictures taken with F12.
/// </summary>
public class SettingsControlsTests
{
    // screen pixels of the 1280 x 720 window, top-left origin: the sliders' wells (300 x 24) run from x 580
    const int WellX = 580, WellWidth = 300, MusicY = 315, EffectY = 375;
    static readonly Rect MusicSwitch = new(398, 413, 44, 44), LangCn = new(430, 217, 200, 56), LangEn = new(650, 217, 200, 56);
    // a strip of the panel left of its labels, and the first screen's Heroes & team button beside the panel
    static readonly Rect PanelStrip = new(324, 300, 16, 300), TeamButton = new(30, 170, 20, 20);
    static readonly (int R, int G, int B) Fill = (242, 184, 77), Check = (102, 217, 115), Lit = (80, 130, 220),
        Panel = (40, 48, 74), TeamButtonDimmed = (48, 36, 64);

    /// <summary>How many columns of a slider's well its fill covers.</summary>
    static int FillWidth(Screenshot shot, int y) =>
        Enumerable.Range(WellX, WellWidth).Count(x => Screenshot.Near(shot.Pixel(x, y), Fill));

    static int Share(Screenshot shot, Rect r, (int R, int G, int B) c) => shot.Count(r, p => Screenshot.Near(p, c)) * 100 / (int)(r.Width * r.Height);

    [DisplayFact]
    public void The_sliders_fill_to_their_values_the_switch_and_the_language_show_their_state_and_clicks_change_them()
    {
        using var client = new ClientProcess();
        // the volumes a player chose before: music at a quarter, effects at three quarters
        File.WriteAllText(Path.Combine(client.DataDir, "prefs.json"),
            $$"""{"{{Client.Desktop.LoginPanel.ACCOUNT_PREF}}":"desktop tester","volume_loop_key":0.25,"volume_shot_key":0.75}""");
        var (code, output) = client.Run(null, pid =>
        {
            var window = DrivenWindow.Ready(client, pid);
            client.WaitForOutput("screen home");
            window.Click(1080, 58);
            client.WaitForOutput("settings opened");
            window.Keys("F12");
            client.WaitForOutput("screenshot saved");
            // the music slider pressed at four fifths of its well, the music switch clicked off
            window.Click(WellX + WellWidth * 4 / 5, MusicY);
            window.Click(420, 435);
            window.Keys("F12");
            client.WaitForOutput("screenshot saved", times: 2);
        }, DrivenWindow.Option, "--verbose", "--count-from", "settings opened", "--count-from", "button 0 up at (420, 435)", "--frames", "300");
        Assert.True(code == 0, output);
        var shots = Directory.GetFiles(Path.Combine(client.DataDir, "Screenshots"), "*.png").Order().Select(f => new Screenshot(f)).ToList();
        Assert.Equal(2, shots.Count);
        var (opened, changed) = (shots[0], shots[1]);

        Assert.True(Share(opened, PanelStrip, Panel) > 95, $"the panel is not solid: {opened.Pixel(330, 450)}");
        Assert.True(Share(opened, TeamButton, TeamButtonDimmed) > 95, $"the first screen beside the panel is not dimmed: {opened.Pixel(40, 180)}");
        Assert.InRange(FillWidth(opened, MusicY), 72, 78);
        Assert.InRange(FillWidth(opened, EffectY), 222, 228);
        Assert.True(Share(opened, MusicSwitch, Check) > 30, "the music switch shows no check while on");
        // one language button lit, the current one
        var lit = new[] { LangCn, LangEn }.Select(r => Share(opened, r, Lit)).ToArray();
        Assert.True(lit.Max() > 80 && lit.Min() < 5, $"language buttons lit: {lit[0]} % and {lit[1]} %");

        Assert.InRange(FillWidth(changed, MusicY), 237, 243);
        Assert.InRange(FillWidth(changed, EffectY), 222, 228);
        Assert.True(Share(changed, MusicSwitch, Check) < 2, "the music switch still shows its check once off");
    }
}
