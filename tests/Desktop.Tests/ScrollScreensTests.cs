using System.Globalization;
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>The developer tools' stress list and the sample's chat window in the real window, driven by the mouse through xdotool.</summary>
public partial class ScrollScreensTests
{
    /// <summary>The inner colour of each hero portrait, in the list's order of heroes (swordsman, archer, mage, golem).</summary>
    internal static readonly (int R, int G, int B)[] Portraits = { (110, 150, 240), (100, 190, 120), (170, 110, 210), (160, 150, 140) };

    static int PortraitAt((int R, int G, int B) p) =>
        Array.FindIndex(Portraits, c => Math.Abs(c.R - p.R) + Math.Abs(c.G - p.G) + Math.Abs(c.B - p.B) < 24);

    /// <summary>The portraits down the list's portrait column, as hero kinds, each run of one colour once.</summary>
    internal static List<int> PortraitColumn(Screenshot shot)
    {
        var kinds = new List<int>();
        int run = 0, kind = -1;
        for (int y = 232; y < 688; y++)
        {
            int k = PortraitAt(shot.Pixel(68, y));
            if (k == kind && k >= 0) run++;
            else
            {
                if (kind >= 0 && run >= 20) kinds.Add(kind);
                kind = k;
                run = 1;
            }
        }
        if (kind >= 0 && run >= 20) kinds.Add(kind);
        return kinds;
    }

    [GeneratedRegex(@"hero list first row (\d+)")]
    private static partial Regex FirstRow();

    [DisplayFact]
    public void The_bag_drops_onto_the_team_and_the_hero_list_scrolls_by_wheel_and_drag_to_the_heroes_of_the_rows_it_reached()
    {
        using var client = new ClientProcess();
        var png = Path.Combine(client.Dir, "heroes.png");
        var (code, output) = client.Run(null, pid =>
        {
            var window = DrivenWindow.Ready(client, pid);
            client.WaitForOutput("screen home");
            window.Click(1230, 50); // the GM button (1200, 20, 60 x 60), then the tools' stress page (975, 250, 180 x 50)
            client.WaitForOutput("broadcast 666666");
            window.Click(1065, 275);
            client.WaitForOutput("stress list shown");
            client.WaitForOutput("hero list first row 0");
            // the bag's first item dragged sideways out of the grid and onto the team's first slot
            window.Drag((757, 295), (730, 290), (690, 280), (500, 250), (300, 200), (110, 150), (105, 150));
            client.WaitForOutput("team slot 1 takes");
            // the wheel turned down over the list: twelve notches of 50 units pass six rows of 90
            window.WheelDown(340, 460, 12);
            client.WaitForOutput("hero list first row 5");
            // then a drag upward
            window.Drag(Enumerable.Range(0, 19).Select(i => (340, 640 - 20 * i)).ToArray());
        }, DrivenWindow.Option, "--verbose", "--count-from", "button 0 up at (340, 280)", "--frames", "180", "--screenshot", png);
        Assert.True(code == 0, output);

        // the rows the list reached up to the picture, three seconds after the drag's release: it has come to rest
        var upToPicture = output[..output.IndexOf("screenshot saved", StringComparison.Ordinal)];
        var firsts = FirstRow().Matches(upToPicture).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        int last = firsts[^1];
        // and the drag of 340 units on top passes three more
        Assert.True(last >= 9, $"the drag did not move the list on: first row {last}\n{output}");
        // the portraits down the viewport are those of consecutive heroes from the first linked row or the one after
        var kinds = PortraitColumn(new Screenshot(png));
        Assert.True(kinds.Count >= 4, $"{kinds.Count} portraits in the list");
        bool Fits(int from) => kinds.Select((k, i) => k == (from + i) % 4).All(x => x);
        Assert.True(Fits(last) || Fits(last + 1), $"portraits {string.Join(",", kinds)} after first row {last}");
        Assert.DoesNotContain("[error]", output, StringComparison.OrdinalIgnoreCase);
    }

    [DisplayFact]
    public void The_chat_window_draws_its_emoji_inside_the_bubbles()
    {
        using var client = new ClientProcess();
        var png = Path.Combine(client.Dir, "chat.png");
        var (code, output) = client.Run(null, pid =>
        {
            var window = DrivenWindow.Ready(client, pid);
            client.WaitForOutput("screen home");
            window.Click(120, 400); // its bubble chat button (20, 365, 200 x 70)
        }, DrivenWindow.Option, "--verbose", "--count-from", "chat window shown", "--frames", "30", "--screenshot", png);
        Assert.True(code == 0, output);

        var shot = new Screenshot(png);
        int Count((int R, int G, int B) c)
        {
            int n = 0;
            for (int y = 92; y < 558; y++)
                for (int x = 242; x < 1038; x++)
                {
                    var p = shot.Pixel(x, y);
                    if (Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B) < 40) n++;
                }
            return n;
        }
        // the smile's yellow, the heart's red and the fire's orange, each at least a few pictures' worth
        Assert.True(Count((250, 210, 40)) > 100, "no smile drawn");
        Assert.True(Count((230, 40, 60)) > 100, "no heart drawn");
        Assert.True(Count((250, 120, 30)) > 50, "no fire drawn");
        // no token is left as text: the placeholders of known tokens are not drawn
        Assert.DoesNotContain("[error]", output, StringComparison.OrdinalIgnoreCase);
    }
}
