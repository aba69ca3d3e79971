using static Desktop.Tests.WindowInputTests;

namespace Desktop.Tests;

/// <summary>The sample battle in the real window, started from the first screen and read back mid-fight (F12).</summary>
public class BattleWindowTests
{
    static readonly (int R, int G, int B) Field = (34, 48, 40), HpBar = (230, 38, 38), BossFirstSegment = (220, 50, 50);
    // the left side stands left of the centre, the right side mirrored; the boss bar's fill at the top
    static readonly Rect Left = new(0, 60, 560, 540), Right = new(720, 60, 560, 540), BossFill = new(516, 22, 318, 22);

    static bool Near((int R, int G, int B) p, (int R, int G, int B) c, int tolerance) =>
        Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B) <= tolerance;

    static int Count(Screenshot s, Rect r, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
                if (test(s.Pixel(x, y))) n++;
        return n;
    }

    [DisplayFact]
    public void A_battle_started_from_the_first_screen_shows_both_sides_with_their_bars_and_the_boss_bar()
    {
        using var client = new ClientProcess();
        var (code, output) = client.Run(null, pid =>
        {
            var window = ReadyWindow(client, pid);
            client.WaitForOutput("screen home");
            Xdotool("mousemove", "--window", window, "120", "300", "click", "1"); // the first screen's battle button (20, 265, 200 x 70)
            client.WaitForOutput("battle hit ", times: 3);
            // held for a few frames: a press and release between two frames would be lost
            Xdotool("keydown", "--window", window, "F12", "sleep", "0.1", "keyup", "--window", window, "F12");
            client.WaitForOutput("screenshot saved");
        }, "--frames", "1500", "--verbose");
        Assert.True(code == 0, output);
        var shot = new Screenshot(Directory.GetFiles(Path.Combine(client.DataDir, "Screenshots"), "*.png").Single());

        foreach (var (side, box) in new[] { ("left", Left), ("right", Right) })
        {
            int drawn = Count(shot, box, p => !Near(p, Field, 12));
            // a new player's three heroes against stage 1's one enemy: at least one fighter's worth each side
            Assert.True(drawn > 10000, $"{side} side: only {drawn} pixels of heroes drawn in {box}");
            int bars = Count(shot, box, p => Near(p, HpBar, 30));
            Assert.True(bars > 1500, $"{side} side: only {bars} pixels of hit-point bars in {box}");
        }
        int boss = Count(shot, BossFill, p => Near(p, BossFirstSegment, 30));
        Assert.True(boss > 1000, $"boss bar: only {boss} pixels of its first segment's sprite in {BossFill}");
        Assert.DoesNotContain("[error]", output, StringComparison.OrdinalIgnoreCase);
    }
}
