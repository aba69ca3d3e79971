using System.Globalization;

namespace Desktop.Tests;

/// <summary>
/// The idle battle belongs to the first screen in the real window: a full screen over it (the
/// roster) and a modal (the chat panel) leave nothing of it in their rectangles, the modal's shade dims
/// the rest of it, and it never draws outside its green panel. The battle moves from frame to frame
/// and the screens over it stand still, so two pictures of a run taken at different frames differ
/// exactly where some of it shows.
/// </summary>
public class IdleFieldLayerTests
{
    static readonly Rect Panel = new(720, 150, 540, 300);
    // the part of the idle panel under the chat panel's box (300, 120, 680 x 480), and the part beside it
    static readonly Rect UnderBox = new(720, 150, 260, 300), BesideBox = new(980, 150, 280, 300);
    static readonly (int R, int G, int B) ScreenBackground = (26, 32, 50);

    /// <summary>
    /// Pictures of one run at the given frames, counted from the line that says the screen clicked open
    /// (the first screen's own line when nothing is clicked).
    /// </summary>
    static Screenshot[] Shots(string name, (int X, int Y)? click, string? shownLine, params int[] frames)
    {
        using var client = new ClientProcess();
        var dir = Path.Combine(client.Dir, name);
        var (code, output) = client.Run(null, pid =>
        {
            var window = DrivenWindow.Ready(client, pid);
            client.WaitForOutput("screen home");
            if (click is { } at) window.Click(at.X, at.Y);
        }, DrivenWindow.Option, "--verbose", "--count-from", shownLine ?? "screen home",
            "--screenshot-frames", string.Join(',', frames.Select(S)), "--screenshots", dir);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("[error]", output, StringComparison.OrdinalIgnoreCase);
        return [.. frames.Select(f => new Screenshot(Path.Combine(dir, $"frame-{S(f)}.png")))];
    }

    static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    [DisplayFact]
    public void The_roster_covers_the_idle_battle_whole()
    {
        var shots = Shots("roster", (120, 200), "team screen shown", 120, 180);
        // the team's second slot, under where the heroes stand: the screen over the panel is drawn
        Assert.True(Screenshot.Near(shots[0].Pixel(700, 250), (60, 70, 104)), $"team slot at (700, 250): {shots[0].Pixel(700, 250)}");
        int changed = IdleFieldTests.Changed(shots[0], shots[1], Panel);
        Assert.True(changed == 0, $"{changed} pixels of the roster over the idle panel changed between its frames 120 and 180");
    }

    [DisplayFact]
    public void A_modal_covers_the_idle_battle_in_its_box_and_its_shade_dims_the_rest()
    {
        var shots = Shots("chat", (380, 595), "chat panel shown", 120, 180);
        Assert.True(Screenshot.Near(shots[0].Pixel(320, 400), (236, 228, 210)), $"chat box: {shots[0].Pixel(320, 400)}");
        int changed = IdleFieldTests.Changed(shots[0], shots[1], UnderBox);
        Assert.True(changed == 0, $"{changed} pixels of the chat box over the idle panel changed between its frames 120 and 180");
        // the battle goes on beside the box, under the shade: the lightest figure pixel is at most half bright
        Assert.True(IdleFieldTests.Changed(shots[0], shots[1], BesideBox) > 200, "the battle beside the box stood still");
        foreach (var shot in shots)
        {
            int light = shot.Count(BesideBox, p => Math.Max(p.R, Math.Max(p.G, p.B)) > 130);
            Assert.True(light == 0, $"{light} pixels beside the box are brighter than the shade lets through");
        }
    }

    [DisplayFact]
    public void The_idle_battle_stays_inside_its_panel_while_a_wave_walks_in()
    {
        // frames over the first wave's walk in from beyond the right edge, and the fight after it
        foreach (var shot in Shots("home", null, null, 60, 90, 120, 180))
        {
            foreach (var strip in new[] { new Rect(1261, 150, 19, 300), new Rect(720, 451, 560, 26) })
            {
                int outside = shot.Count(strip, p => !Screenshot.Near(p, ScreenBackground, 4));
                Assert.True(outside == 0, $"{outside} pixels drawn in {strip}, outside the idle panel");
            }
        }
    }
}
