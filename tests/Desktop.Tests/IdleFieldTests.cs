namespace Desktop.Tests;

/// <summary>The first screen's idle battle in a real window under the virtual X screen, read back at two frames after it showed.</summary>
public class IdleFieldTests
{
    static readonly (int R, int G, int B) Field = (40, 62, 52);
    // the field's panel below its gold line: the heroes hold its left part, the waves stand on its right
    static readonly Rect Heroes = new(760, 200, 260, 245), Foes = new(1040, 200, 220, 245);

    static bool IsField((int R, int G, int B) p) =>
        Math.Abs(p.R - Field.R) <= 6 && Math.Abs(p.G - Field.G) <= 6 && Math.Abs(p.B - Field.B) <= 6;

    static int Drawn(Screenshot s, Rect r) => Count(r, (x, y) => !IsField(s.Pixel(x, y)));

    /// <summary>
    /// Exact comparison, with none of the tolerance IsField allows: a difference of one in a single
    /// channel counts.
    /// </summary>
    internal static int Changed(Screenshot a, Screenshot b, Rect r) => Count(r, (x, y) => a.Pixel(x, y) != b.Pixel(x, y));

    static int Count(Rect r, Func<int, int, bool> test)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
                if (test(x, y)) n++;
        return n;
    }

    [DisplayFact]
    public void The_first_screen_shows_heroes_and_a_wave_fighting_in_the_idle_field()
    {
        using var client = new ClientProcess();
        var dir = Path.Combine(client.Dir, "shots");
        // five and almost six seconds into the first screen's idle battle
        var (code, output) = client.Run(null, "--count-from", "screen home", "--screenshot-frames", "300,350", "--screenshots", dir);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("Exception", output);
        var shots = new[] { 300, 350 }.Select(f => new Screenshot(Path.Combine(dir, Client.Desktop.DesktopOptions.FrameShotName(f)))).ToArray();

        Assert.True(IsField(shots[0].Pixel(730, 440)), $"field panel: {shots[0].Pixel(730, 440)}");
        foreach (var (what, box) in new[] { ("heroes", Heroes), ("foes", Foes) })
        {
            foreach (var s in shots) Assert.True(Drawn(s, box) > 3000, $"{what}: only {Drawn(s, box)} pixels drawn in {box}");
            Assert.True(Changed(shots[0], shots[1], box) > 200, $"{what}: {Changed(shots[0], shots[1], box)} pixels changed between the frames");
        }
    }
}
