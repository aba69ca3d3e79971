using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Desktop.Tests;

/// <summary>
/// The sample battle in the real window, started from the first screen and read back twice: while
/// both sides walk in, and just after its third blow.
/// </summary>
public class BattleWindowTests
{
    // stage 1's swordsman at level 1 (Table/hero), its bar in three segments
    const int BossHitPoints = 1200;
    // the hit-point bars' fills: the team's green, the foes' red (UI/battle_screen)
    static readonly (int R, int G, int B)[] BarFill = [(60, 200, 90), (230, 50, 50)];
    static readonly Rect BossFill = new(516, 22, 318, 22);
    // a new player's three heroes against stage 1's swordsman, as the content's recipes colour their bodies
    static readonly (string Figure, int Side)[] Fighters = [("swordsman", 0), ("archer", 0), ("mage", 0), ("foe_swordsman", 1)];
    // the third blow is the team's second hero's on the boss, the enemy's only hero at its first slot
    // (x 1.4 under a camera of 3 world units a half height: 120 px a unit); its number rises over the
    // head bar from the word's place above the hip
    const float StruckX = 640 + 1.4f * 120;
    // frames counted from the fight's start: everyone still walking in; and the first after the
    // camera's shake of the third blow (0.2 s), its number risen clear of the bars, the boss bar
    // still running down and the striker on its way back
    const int EnterFrame = 40, BlowFrame = 274;
    // over the struck hero's bar, where the number rises
    static readonly Rect OverStruck = new(StruckX - 130, 90, 260, 160);

    [DisplayFact]
    public void A_battle_shows_each_bar_over_its_own_unit_foes_of_their_own_colours_the_boss_bar_and_the_blows_number()
    {
        using var client = new ClientProcess();
        var (code, output) = client.Run(null, pid =>
        {
            var window = DrivenWindow.Ready(client, pid);
            client.WaitForOutput("screen home");
            window.Click(120, 300); // the first screen's battle button (20, 265, 200 x 70)
        }, DrivenWindow.Option, "--verbose", "--count-from", "screen battle",
            "--screenshot-frames", $"{EnterFrame},{BlowFrame}", "--screenshots", client.Dir);
        Assert.True(code == 0, output);
        Assert.Equal(3, ClientProcess.Occurrences(output, "battle hit "));
        var entering = new Screenshot(Path.Combine(client.Dir, $"frame-{EnterFrame}.png"));
        var blow = new Screenshot(Path.Combine(client.Dir, $"frame-{BlowFrame}.png"));

        AssertBarsOverTheirUnits(entering);
        // the blows as the scripts logged them ("battle hit 101 for 214"): the boss bar shows the
        // segment its hit points are in after the two on it, in that segment's sprite
        var hits = output.Split('\n').Where(l => l.Contains("battle hit ", StringComparison.Ordinal))
            .Select(l => l.Trim().Split(' ')).Select(w => (Uid: w[^3], Damage: int.Parse(w[^1], System.Globalization.CultureInfo.InvariantCulture))).ToList();
        int segment = hits.Where(h => h.Uid == "101").Sum(h => h.Damage) / (BossHitPoints / 3);
        var sprite = new Screenshot(Path.Combine(Content(), $"bundles/image/atlas/sharefunction/bossbar/sprites/boss_hp{segment}.png"));
        var colour = sprite.Pixel(sprite.Width / 2, sprite.Height / 2);
        int boss = blow.Count(BossFill, p => Screenshot.Near(p, colour, 30));
        Assert.True(boss > 1000, $"boss bar: only {boss} pixels of its segment {segment}'s sprite {colour} in {BossFill}");
        AssertNumberOverStruckHero(blow, entering, "-" + hits[2].Damage.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.DoesNotContain("[error]", output, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Each fighter found by its body's colour (shaded lighter to darker, as the builder paints it):
    /// exactly one bar of its side's colour stands in a band just over it, centred on it; no two bars
    /// touch, no bar lies over another fighter; and a foe's body shows none of the heroes' colours.
    /// </summary>
    static void AssertBarsOverTheirUnits(Screenshot shot)
    {
        // the top strip holds the speed switch, Skip and the boss bar
        var field = new Rect(0, 60, shot.Width, shot.Height - 60);
        var bodies = Fighters.Select(f => (f.Figure, f.Side, Colour: BodyColour(f.Figure)))
            .Select(f => (f.Figure, f.Side, Box: Blobs(shot, field, p => Shaded(p, f.Colour)).MaxBy(b => b.Pixels))).ToList();
        foreach (var b in bodies) Assert.True(b.Box.Pixels > 400, $"{b.Figure}: only {b.Box.Pixels} pixels of its body drawn");
        // a bar: a wide, flat run of its fill colour (a red cape is not one)
        var bars = Enumerable.Range(0, 2).Select(side => Blobs(shot, field, p => Screenshot.Near(p, BarFill[side], 30))
            .Where(b => b.Pixels > 150 && b.Rect.Width >= 3 * b.Rect.Height).ToList()).ToList();

        var owned = new List<Rect>();
        foreach (var (figure, side, body) in bodies)
        {
            float centre = body.Rect.X + body.Rect.Width / 2;
            // the head stands 30 to 50 px over the body, the bar just over the head
            var band = new Rect(centre - 45, body.Rect.Y - 95, 90, 80);
            var over = bars[side].Where(b => band.Contains(new System.Numerics.Vector2(b.Rect.X + b.Rect.Width / 2, b.Rect.YMax))).ToList();
            Assert.True(over.Count == 1, $"{figure} at {body.Rect}: {over.Count} bars in the band {band} over it; bars: {string.Join(", ", bars[side].Select(b => b.Rect))}");
            owned.Add(over[0].Rect);
            foreach (var (other, _, otherBody) in bodies.Where(o => o.Figure != figure))
                Assert.False(over[0].Rect.Overlaps(otherBody.Rect), $"{figure}'s bar {over[0].Rect} lies over {other} at {otherBody.Rect}");
        }
        for (int i = 0; i < owned.Count; i++)
            for (int j = i + 1; j < owned.Count; j++)
                Assert.False(Inflate(owned[i], 2).Overlaps(owned[j]), $"the bars of {bodies[i].Figure} {owned[i]} and {bodies[j].Figure} {owned[j]} touch");

        var heroColours = Fighters.Where(f => f.Side == 0).Select(f => BodyColour(f.Figure)).ToList();
        foreach (var (figure, _, body) in bodies.Where(b => b.Side == 1))
        {
            int heroLike = shot.Count(body.Rect, p => heroColours.Any(c => Shaded(p, c)));
            Assert.True(heroLike * 50 < body.Pixels, $"{figure}: {heroLike} pixels of a hero's colours in its body {body.Rect}");
        }
    }

    static Rect Inflate(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    static (int R, int G, int B) BodyColour(string figure)
    {
        var recipe = Path.Combine(Content(), "bundles/spine/hero", figure, figure + "_skeletondata", figure + ".hero.json");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(recipe));
        var hex = doc.RootElement.GetProperty("colors").GetProperty("body").GetString()!;
        int v = Convert.ToInt32(hex[1..], 16);
        return (v >> 16, (v >> 8) & 255, v & 255);
    }

    static string Content([CallerFilePath] string file = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", "..", "content", "sample"));

    /// <summary>A pixel of colour c shaded by a factor (the painter's 0.8 to 1.15, with the renderer's rounding).</summary>
    static bool Shaded((int R, int G, int B) p, (int R, int G, int B) c)
    {
        double k = (p.R * c.R + p.G * c.G + p.B * c.B) / (double)(c.R * c.R + c.G * c.G + c.B * c.B);
        return k is > 0.7 and < 1.25 && Math.Abs(p.R - k * c.R) + Math.Abs(p.G - k * c.G) + Math.Abs(p.B - k * c.B) < 24;
    }

    /// <summary>The connected runs (four neighbours) of pixels in r that pass a test: their bounds and sizes.</summary>
    static List<(Rect Rect, int Pixels)> Blobs(Screenshot shot, Rect r, Func<(int R, int G, int B), bool> test)
    {
        int x0 = (int)r.X, y0 = (int)r.Y, w = (int)r.Width, h = (int)r.Height;
        var mask = new bool[w, h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) mask[x, y] = test(shot.Pixel(x0 + x, y0 + y));
        var blobs = new List<(Rect, int)>();
        var stack = new Stack<(int X, int Y)>();
        for (int sy = 0; sy < h; sy++)
            for (int sx = 0; sx < w; sx++)
            {
                if (!mask[sx, sy]) continue;
                int minX = sx, maxX = sx, minY = sy, maxY = sy, n = 0;
                mask[sx, sy] = false;
                stack.Push((sx, sy));
                while (stack.TryPop(out var p))
                {
                    n++;
                    (minX, maxX, minY, maxY) = (Math.Min(minX, p.X), Math.Max(maxX, p.X), Math.Min(minY, p.Y), Math.Max(maxY, p.Y));
                    foreach (var (nx, ny) in new[] { (p.X + 1, p.Y), (p.X - 1, p.Y), (p.X, p.Y + 1), (p.X, p.Y - 1) })
                        if (nx >= 0 && ny >= 0 && nx < w && ny < h && mask[nx, ny])
                        {
                            mask[nx, ny] = false;
                            stack.Push((nx, ny));
                        }
                }
                blobs.Add((new Rect(x0 + minX, y0 + minY, maxX - minX + 1, maxY - minY + 1), n));
            }
        return blobs;
    }

    /// <summary>
    /// The blow's number floats over the struck hero: the pixels changed since the fighters walked in
    /// (only the number moves in that stretch of sky and hills) centred over it, in as many columns as
    /// the number has characters, the first (the minus) a short stroke beside the digits' full height.
    /// </summary>
    static void AssertNumberOverStruckHero(Screenshot shot, Screenshot before, string number)
    {
        var r = OverStruck;
        int cols = (int)r.Width, rows = (int)r.Height;
        var ink = new bool[cols, rows];
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < cols; x++)
            {
                var (a, b) = (shot.Pixel((int)r.X + x, (int)r.Y + y), before.Pixel((int)r.X + x, (int)r.Y + y));
                ink[x, y] = Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60;
            }
        int inked = Screenshot.Count(ink);
        Assert.True(inked > 40, $"no number over the struck hero: {inked} pixels of ink in {r}");
        // one column of ink per character, split at the gaps between them
        var columns = new List<(int From, int To)>();
        for (int x = 0; x < cols; x++)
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
