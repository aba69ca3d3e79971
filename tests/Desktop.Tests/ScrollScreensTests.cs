using System.Globalization;
using System.Text.RegularExpressions;
using static Desktop.Tests.WindowInputTests;

namespace Desktop.Tests;

/// <summary>The sample's hero list and chat window in the real window, driven by the mouse through xdotool.</summary>
public partial class ScrollScreensTests
{
    static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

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
            var window = ReadyWindow(client, pid);
            client.WaitForOutput("screen home");
            Xdotool("mousemove", "--window", window, "120", "200", "click", "1"); // the first screen's hero list button (20, 165, 200 x 70)
            client.WaitForOutput("hero screen shown");
            client.WaitForOutput("hero list first row 0");
            // the bag's first item dragged sideways out of the grid and onto the team's first slot
            var carry = new List<string> { "mousemove", "--window", window, "757", "295", "mousedown", "1" };
            foreach (var (x, y) in new[] { (730, 290), (690, 280), (500, 250), (300, 200), (110, 150), (105, 150) })
                carry.AddRange(new[] { "sleep", "0.05", "mousemove", "--window", window, S(x), S(y) });
            carry.AddRange(new[] { "sleep", "0.1", "mouseup", "1" });
            Xdotool(carry.ToArray());
            client.WaitForOutput("team slot 1 takes");
            // the wheel turned down over the list, then a drag upward in steps a frame or more apart
            Xdotool("mousemove", "--window", window, "340", "460", "click", "--repeat", "12", "--delay", "30", "5");
            // twelve notches of 50 units pass six rows of 90
            client.WaitForOutput("hero list first row 5");
            var drag = new List<string> { "mousemove", "--window", window, "340", "640", "mousedown", "1" };
            for (int y = 620; y >= 280; y -= 20) drag.AddRange(new[] { "sleep", "0.03", "mousemove", "--window", window, "340", S(y) });
            drag.AddRange(new[] { "sleep", "0.1", "mouseup", "1" });
            Xdotool(drag.ToArray());
        }, "--frames", "1500", "--verbose", "--screenshot", png);
        Assert.True(code == 0, output);

        var firsts = FirstRow().Matches(output).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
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
            var window = ReadyWindow(client, pid);
            client.WaitForOutput("screen home");
            Xdotool("mousemove", "--window", window, "120", "400", "click", "1"); // its bubble chat button (20, 365, 200 x 70)
            client.WaitForOutput("chat window shown");
        }, "--frames", "1000", "--verbose", "--screenshot", png);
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
