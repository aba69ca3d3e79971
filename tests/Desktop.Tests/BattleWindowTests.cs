namespace Desktop.Tests;

/// <summary>The sample battle in the real window, started from the first screen and read back mid-fight, just after its third blow.</summary>
public class BattleWindowTests
{
    static readonly (int R, int G, int B) Field = (34, 48, 40), HpBar = (230, 38, 38), BossFirstSegment = (220, 50, 50);
    // the left side stands left of the centre, the right side mirrored; the boss bar's fill at the top
    static readonly Rect Left = new(0, 60, 560, 540), Right = new(720, 60, 560, 540), BossFill = new(516, 22, 318, 22);
    // the third blow is the team's second hero's on the boss, the enemy's only hero at its first slot
    // (x 1.4 under a camera of 3 world units a half height: 120 px a unit); its number rises over the
    // head bar (y 290) from the word's place at 1.9 above the hip
    const float StruckX = 640 + 1.4f * 120;
    // the frame, counted from the fight's start, that shows it: the first after the camera's shake of the
    // blow (0.2 s), the number risen clear of the bars, the boss bar still running down to the boss's
    // new hit points and the striker on its way back
    const int BlowFrame = 274;
    static readonly Rect OverStruck = new(StruckX - 130, 90, 260, 195);

    static bool Near((int R, int G, int B) p, (int R, int G, int B) c, int tolerance) =>
        Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B) <= tolerance;

    [DisplayFact]
    public void A_battle_started_from_the_first_screen_shows_both_sides_their_bars_the_boss_bar_and_the_blows_number()
    {
        using var client = new ClientProcess();
        var png = Path.Combine(client.Dir, "battle.png");
        var (code, output) = client.Run(null, pid =>
        {
            var window = DrivenWindow.Ready(client, pid);
            client.WaitForOutput("screen home");
            window.Click(120, 300); // the first screen's battle button (20, 265, 200 x 70)
        }, DrivenWindow.Option, "--verbose", "--count-from", "screen battle", "--frames", BlowFrame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png);
        Assert.True(code == 0, output);
        Assert.Equal(3, ClientProcess.Occurrences(output, "battle hit "));
        var shot = new Screenshot(png);

        foreach (var (side, box) in new[] { ("left", Left), ("right", Right) })
        {
            int drawn = shot.Count(box, p => !Near(p, Field, 12));
            // a new player's three heroes against stage 1's one enemy: at least one fighter's worth each side
            Assert.True(drawn > 10000, $"{side} side: only {drawn} pixels of heroes drawn in {box}");
            int bars = shot.Count(box, p => Near(p, HpBar, 30));
            Assert.True(bars > 1500, $"{side} side: only {bars} pixels of hit-point bars in {box}");
        }
        AssertNumberOverStruckHero(shot, "-210");
        int boss = shot.Count(BossFill, p => Near(p, BossFirstSegment, 30));
        Assert.True(boss > 1000, $"boss bar: only {boss} pixels of its first segment's sprite in {BossFill}");
        Assert.DoesNotContain("[error]", output, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The blow's number floats over the struck hero: ink centred over it, in as many columns as the
    /// number has characters, the first (the minus) a short stroke beside the digits' full height.
    /// </summary>
    static void AssertNumberOverStruckHero(Screenshot shot, string number)
    {
        var r = OverStruck;
        var ink = shot.Ink((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        int inked = Screenshot.Count(ink);
        Assert.True(inked > 40, $"no number over the struck hero: {inked} pixels of ink in {r}");
        // one column of ink per character, split at the gaps between them
        int rows = ink.GetLength(1);
        var columns = new List<(int From, int To)>();
        for (int x = 0; x < ink.GetLength(0); x++)
        {
            if (!Enumerable.Range(0, rows).Any(y => ink[x, y])) continue;
            if (columns.Count > 0 && columns[^1].To == x - 1) columns[^1] = (columns[^1].From, x);
            else columns.Add((x, x));
        }
        float centre = r.X + (columns[0].From + columns[^1].To) / 2f;
        Assert.True(Math.Abs(centre - StruckX) < 25, $"the number's ink is centred at x {centre}, not over the struck hero at {StruckX}");
        Assert.True(columns.Count == number.Length, $"{columns.Count} columns of ink over the struck hero, not the {number.Length} of \"{number}\": {string.Join(", ", columns)}");
        int Height((int From, int To) c)
        {
            var lit = Enumerable.Range(0, rows).Where(y => Enumerable.Range(c.From, c.To - c.From + 1).Any(x => ink[x, y])).ToList();
            return lit[^1] - lit[0] + 1;
        }
        int dash = Height(columns[0]), digits = columns.Skip(1).Max(Height);
        Assert.True(digits >= 8 && dash * 3 <= digits, $"the minus is {dash} pixels high beside digits of {digits}");
    }
}
