using System.Numerics;
using Client.Desktop;

namespace Desktop.Tests;

/// <summary>The sample heroes in a real window under the virtual X screen, read back at two frames of one run.</summary>
public class SkeletonSceneTests
{
    const float PixelsPerUnit = 360 / SkeletonScene.CameraSize;

    static Vector2 Screen(Vector3 world) => new(640 + world.X * PixelsPerUnit, 360 - world.Y * PixelsPerUnit);

    static bool IsBackground((int R, int G, int B) p)
    {
        var bg = SkeletonScene.Background;
        return Math.Abs(p.R - bg.R8) <= 6 && Math.Abs(p.G - bg.G8) <= 6 && Math.Abs(p.B - bg.B8) <= 6;
    }

    static bool IsMarker((int R, int G, int B) p) => p.R > 220 && p.G < 60 && p.B > 220;

    /// <summary>The screen box a hero of a height (in world units) stands in, feet at the bottom.</summary>
    static Rect Box(Vector3 feet, float height = 1.9f)
    {
        var f = Screen(feet);
        return new Rect(f.X - 75, f.Y - height * PixelsPerUnit, 150, height * PixelsPerUnit + 6);
    }

    static int Drawn(Screenshot s, Rect r)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
                if (!IsBackground(s.Pixel(x, y))) n++;
        return n;
    }

    static int Changed(Screenshot a, Screenshot b, Rect r)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
                if (a.Pixel(x, y) != b.Pixel(x, y)) n++;
        return n;
    }

    /// <summary>Drawn pixels of a box with no pixel of about their colour (within a pixel) where map sends them.</summary>
    static (int Drawn, int Unmatched) Mismatch(Screenshot s, Rect r, Func<int, int> map)
    {
        static bool Near((int R, int G, int B) a, (int R, int G, int B) b) =>
            Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 60;
        int drawn = 0, unmatched = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
            {
                var p = s.Pixel(x, y);
                if (IsBackground(p) || IsMarker(p)) continue;
                drawn++;
                int mx = map(x);
                if (!Enumerable.Range(-1, 3).Any(d => Near(p, s.Pixel(mx + d, y)))) unmatched++;
            }
        return (drawn, unmatched);
    }

    static Vector2? Marker(Screenshot s, out int count)
    {
        var sum = Vector2.Zero;
        count = 0;
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
                if (IsMarker(s.Pixel(x, y))) { sum += new Vector2(x, y); count++; }
        return count == 0 ? null : sum / count;
    }

    [DisplayFact]
    public void Heroes_move_their_limbs_the_pair_is_mirrored_and_the_marker_rides_its_bone()
    {
        using var client = new ClientProcess();
        var dir = Path.Combine(client.Dir, "shots");
        var (code, output) = client.Run(null, "--scene", "skeleton", "--screenshot-frames", "30,80", "--screenshots", dir);
        Assert.True(code == 0, output);
        var shots = new[] { 30, 80 }.Select(f => new Screenshot(Path.Combine(dir, DesktopOptions.FrameShotName(f)))).ToArray();

        // every hero is drawn in both frames, and in a different pose in each
        var boxes = SkeletonScene.Row.Select(h => (h.Hero + " " + h.Animation, Box(h.Feet, h.Hero == "golem" ? 3.4f : 1.9f)))
            .Append(("cross-fading archer", Box(SkeletonScene.CrossFadeFeet)))
            .Append(("pair", Box(SkeletonScene.PairLeft)))
            .Append(("UI graphic", SkeletonScene.PanelRect));
        foreach (var (what, box) in boxes)
        {
            foreach (var s in shots) Assert.True(Drawn(s, box) > 400, $"{what}: only {Drawn(s, box)} pixels drawn in {box}");
            Assert.True(Changed(shots[0], shots[1], box) > 40, $"{what}: {Changed(shots[0], shots[1], box)} pixels changed between the frames");
        }

        // the right one of the pair is the left one seen in a mirror halfway between them
        float mid = (Screen(SkeletonScene.PairLeft).X + Screen(SkeletonScene.PairRight).X) / 2;
        float shift = Screen(SkeletonScene.PairRight).X - Screen(SkeletonScene.PairLeft).X;
        var left = Box(SkeletonScene.PairLeft);
        foreach (var s in shots)
        {
            // pixel x covers x..x+1, so its mirror image about the pixel edge mid is pixel 2 mid - x - 1
            var mirrored = Mismatch(s, left, x => (int)MathF.Round(2 * mid - x - 1));
            var shifted = Mismatch(s, left, x => (int)MathF.Round(x + shift));
            Assert.True(mirrored.Unmatched < mirrored.Drawn / 20 && mirrored.Unmatched * 3 < shifted.Unmatched,
                $"of {mirrored.Drawn} pixels {mirrored.Unmatched} have no mirror image and {shifted.Unmatched} no shifted image");
        }

        // the marker is on the left hero's front hand: at the end of a skin-coloured arm, and it moves with it
        var found = shots.Select(s =>
        {
            var m = Marker(s, out int count) ?? throw new Xunit.Sdk.XunitException("no marker drawn");
            Assert.True(count >= 40, $"{count} marker pixels");
            Assert.True(left.Contains(m), $"marker at {m}, outside the hero's box {left}");
            int skin = 0;
            for (int y = (int)m.Y - 14; y <= m.Y + 14; y++)
                for (int x = (int)m.X - 14; x <= m.X + 14; x++)
                    if (s.Pixel(x, y) is var (r, g, b) && r > 170 && r > g && g > b && g > 120 && b > 80) skin++;
            return (At: m, Skin: skin);
        }).ToArray();
        Assert.True(found.All(f => f.Skin > 10), $"skin pixels around the marker: {string.Join(", ", found.Select(f => $"{f.Skin} at {f.At}"))}");
        Assert.True(Vector2.Distance(found[0].At, found[1].At) > 3, $"the marker stayed at {found[0].At}");
    }
}
