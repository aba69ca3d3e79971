using Client.Desktop;

namespace Desktop.Tests;

/// <summary>The UI gallery in a real window under the virtual X screen, judged region by region.</summary>
public class GalleryTests
{
    static (int R, int G, int B) Rgb(Color c) => (c.R8, c.G8, c.B8);

    static void AssertColor(Screenshot shot, float x, float y, (int R, int G, int B) expected, string what, int tolerance = 8)
    {
        var got = shot.Pixel((int)x, (int)y);
        bool near = Math.Abs(got.R - expected.R) <= tolerance && Math.Abs(got.G - expected.G) <= tolerance && Math.Abs(got.B - expected.B) <= tolerance;
        Assert.True(near, $"{what} at ({x}, {y}): expected {expected}, got {got}");
    }

    /// <summary>Pixels of a screen rectangle that are not the gallery's background.</summary>
    static int Foreign(Screenshot shot, Rect r)
    {
        var bg = Rgb(GalleryScene.Background);
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
                if (!Screenshot.Near(shot.Pixel(x, y), bg, 6)) n++;
        return n;
    }

    [DisplayFact]
    public void The_gallery_shows_each_widget_where_placed_clips_its_list_and_grades_its_title()
    {
        using var client = new ClientProcess();
        var png = Path.Combine(client.Dir, "gallery.png");
        var (code, output) = client.Run(null, "--scene", "gallery", "--frames", "20", "--screenshot", png);
        Assert.True(code == 0, output);
        var shot = new Screenshot(png);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));

        // the scrolling list: rows reach the viewport's bottom edge and nothing of them (or of their
        // particles) shows beyond it; the viewport is 420 high and the rows run on for over 1500
        var v = GalleryScene.ViewportRect;
        AssertColor(shot, v.X + 100, v.YMax - 3, Rgb(GalleryScene.RowColor), "a row cut at the viewport's bottom edge");
        Assert.Equal(0, Foreign(shot, new Rect(v.X - 20, v.YMax + 1, v.Width + 40, 720 - v.YMax - 1)));
        Assert.Equal(0, Foreign(shot, new Rect(v.XMax + 1, v.Y, 1280 - v.XMax - 1, v.Height)));

        // the title's ink runs from yellow at the top to red at the bottom
        var t = GalleryScene.TitleRect;
        var inkRows = new List<(int Y, double G, double R)>();
        for (int y = (int)t.Y; y < (int)t.YMax; y++)
        {
            double g = 0, r = 0;
            int n = 0;
            for (int x = (int)t.X; x < (int)t.XMax; x++)
            {
                var p = shot.Pixel(x, y);
                if (p.R < 180) continue; // outline, edges and background are darker than the ink
                g += p.G; r += p.R; n++;
            }
            if (n > 10) inkRows.Add((y, g / n, r / n));
        }
        Assert.True(inkRows.Count > 20, $"only {inkRows.Count} rows of title ink");
        var top = inkRows.Take(inkRows.Count / 4).Average(i => i.G);
        var bottom = inkRows.Skip(inkRows.Count * 3 / 4).Average(i => i.G);
        Assert.True(top - bottom > 60, $"green of the title ink: {top:0} at the top, {bottom:0} at the bottom");

        // the widgets, each where the gallery placed it
        var b = GalleryScene.ButtonRect;
        AssertColor(shot, b.X + 8, b.Y + b.Height / 2, Rgb(GalleryScene.ButtonColor), "button");
        var tg = GalleryScene.ToggleRect;
        AssertColor(shot, tg.X + tg.Width / 2, tg.Y + tg.Height / 2, (40, 160, 90), "check mark of the toggle that is on");
        AssertColor(shot, tg.X + 170 + tg.Width / 2, tg.Y + tg.Height / 2, (230, 230, 235), "toggle that is off");
        var s = GalleryScene.SliderRect;
        AssertColor(shot, s.X + s.Width * GalleryScene.SliderValue / 2, s.Y + s.Height / 2, Rgb(GalleryScene.SliderFill), "slider fill");
        AssertColor(shot, s.X + s.Width * 0.9f, s.Y + s.Height / 2, (70, 74, 90), "slider track beyond the value");
        var bar = GalleryScene.BarRect;
        AssertColor(shot, bar.X + bar.Width * GalleryScene.BarFill - 8, bar.Y + bar.Height / 2, (220, 50, 50), "filled bar up to its fill");
        AssertColor(shot, bar.X + bar.Width * GalleryScene.BarFill + 8, bar.Y + bar.Height / 2, (60, 20, 20), "bar beyond its fill");
        var raw = GalleryScene.RawRect;
        AssertColor(shot, raw.X + 8, raw.Y + 8, (240, 240, 240), "raw image decoded from PNG, light square");
        // 16 texel squares drawn twice as large
        AssertColor(shot, raw.X + 40, raw.Y + 8, (200, 60, 160), "raw image decoded from PNG, dark square");
        var sl = GalleryScene.SlicedRect;
        AssertColor(shot, sl.X + 2, sl.Y + sl.Height / 2, (200, 170, 90), "sliced frame border");
        AssertColor(shot, sl.XMax - 20, sl.YMax - 14, (50, 40, 70), "sliced frame middle");
        // white at 40 % over the background
        var bg = GalleryScene.Background;
        var f = GalleryScene.FadedRect;
        AssertColor(shot, f.XMax - 8, f.Y + 8, ((int)(0.4 * 255 + 0.6 * bg.R8), (int)(0.4 * 255 + 0.6 * bg.G8), (int)(0.4 * 255 + 0.6 * bg.B8)), "faded canvas group");
        AssertColor(shot, 1100, 660, Rgb(bg), "background");
    }

    [DisplayFact]
    public void The_list_rows_stay_readable_under_their_particles()
    {
        using var client = new ClientProcess();
        var png = Path.Combine(client.Dir, "rows.png");
        // two seconds: the sparks of rows 2 and 7 are at full density around their labels
        var (code, output) = client.Run(null, "--scene", "gallery", "--frames", "120", "--screenshot", png);
        Assert.True(code == 0, output);
        // the sparks are drawn in their rows' place: the layout check (on in development builds) finds nothing over the rows
        Assert.DoesNotContain(UILayoutCheck.Prefix, output);
        var shot = new Screenshot(png);

        // the label's ink in a row with sparks, against the row above it, which has none of its own
        foreach (var (sparks, plain) in new[] { (1, 0), (6, 5) })
        {
            int covered = TextInk(shot, sparks), clear = TextInk(shot, plain);
            Assert.True(clear > 40, $"row {plain + 1} shows no label ink");
            Assert.True(covered >= clear * 0.8, $"label of row {sparks + 1}: {covered} ink pixels, row {plain + 1}: {clear}");
        }
    }

    /// <summary>Pixels of a row's label colour in the middle of the row (the label is centred).</summary>
    static int TextInk(Screenshot shot, int row)
    {
        var v = GalleryScene.ViewportRect;
        float top = v.Y + 10 + row * (GalleryScene.RowHeight + GalleryScene.RowSpacing);
        var ink = (30, 20, 10);
        int n = 0;
        for (int y = (int)top + 6; y < (int)top + GalleryScene.RowHeight - 6; y++)
            for (int x = (int)v.Center.X - 50; x < (int)v.Center.X + 50; x++)
                if (Screenshot.Near(shot.Pixel(x, y), ink, 60)) n++;
        return n;
    }
}
