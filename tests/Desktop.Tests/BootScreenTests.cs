using Client.Desktop;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>The real executable in a real window under the virtual X screen, judged by its screenshot.</summary>
public class BootScreenTests
{
    const int Pad = 2;

    /// <summary>Where each character of the title is drawn, laid out exactly as the boot screen does.</summary>
    static List<PlacedGlyph> TitleLayout(Font font, int screenWidth)
    {
        var label = new ScreenLabel { Text = BootScene.Title, FontSize = BootScene.TitleSize, Position = BootScene.TitlePosition, CenterX = true };
        var placed = new List<PlacedGlyph>();
        font.Layout(BootScene.Title, BootScene.TitleSize, label.Origin(font, screenWidth), placed);
        return placed;
    }

    /// <summary>The screen ink around a placed glyph, in a frame of the given size with the glyph at (Pad, Pad).</summary>
    static bool[,] ScreenInk(Screenshot shot, PlacedGlyph g, int w, int h) =>
        shot.Ink((int)MathF.Round(g.Screen.X) - Pad, (int)MathF.Round(g.Screen.Y) - Pad, w, h);

    /// <summary>The missing-glyph box placed where the font would have put it instead of g.</summary>
    static bool[,] BoxInk(IGlyphRasterizer r, PlacedGlyph g, int w, int h)
    {
        var box = r.Rasterize(0xE123, BootScene.TitleSize); // private use: no font has it
        float penX = MathF.Round(g.Screen.X) - g.Glyph.Offset.X, lineTop = MathF.Round(g.Screen.Y) - g.Glyph.Offset.Y;
        int dx = (int)MathF.Round(penX + box.OffsetX - (MathF.Round(g.Screen.X) - Pad));
        int dy = (int)MathF.Round(lineTop + box.OffsetY - (MathF.Round(g.Screen.Y) - Pad));
        return Screenshot.Ink(box, w, h, dx, dy);
    }

    // the title begins with two different CJK characters
    static readonly char FirstCjk = BootScene.Title[0], SecondCjk = BootScene.Title[1];

    static (PlacedGlyph A, PlacedGlyph B, int W, int H) FirstTwoCjk(List<PlacedGlyph> placed)
    {
        var a = placed.Single(p => p.Glyph.CodePoint == FirstCjk);
        var b = placed.Single(p => p.Glyph.CodePoint == SecondCjk);
        int w = (int)MathF.Max(a.Screen.Width, b.Screen.Width) + 2 * Pad, h = (int)MathF.Max(a.Screen.Height, b.Screen.Height) + 2 * Pad;
        return (a, b, w, h);
    }

    [DisplayFact]
    public void The_boot_screen_shows_the_title_in_real_cjk_glyphs_and_the_emblem_in_the_middle()
    {
        using var client = new ClientProcess();
        var png = Path.Combine(client.Dir, "boot.png");
        var (code, output) = client.Run(null, "--scene", "boot", "--frames", "5", "--screenshot", png);
        Assert.True(code == 0, output);
        // the game's own fonts, whatever fonts the machine has
        Assert.Contains("font DroidSansFallbackFull.ttf + DejaVuSans.ttf (the game's)", output);
        var shot = new Screenshot(png);
        Assert.Equal((DesktopWindow.DesignWidth, DesktopWindow.DesignHeight), (shot.Width, shot.Height));

        using var host = new HeadlessHost(DesktopApp.PackagedDataDir);
        DesktopGraphics.Install(host.Loop);
        Assert.True(DesktopGraphics.HasCjkFont, DesktopGraphics.FontReport);
        var rasterizer = Graphics.Rasterizer!;
        var (a, b, w, h) = FirstTwoCjk(TitleLayout(Graphics.DefaultFont!, shot.Width));

        var inkA = ScreenInk(shot, a, w, h);
        var inkB = ScreenInk(shot, b, w, h);
        var glyphA = Screenshot.Ink(rasterizer.Rasterize(FirstCjk, BootScene.TitleSize), w, h, Pad, Pad);
        var glyphB = Screenshot.Ink(rasterizer.Rasterize(SecondCjk, BootScene.TitleSize), w, h, Pad, Pad);
        Assert.True(Screenshot.Count(inkA) > 100, $"only {Screenshot.Count(inkA)} pixels of ink where {FirstCjk} belongs");
        // each character on screen is its own glyph, the two differ, and neither is the missing-glyph box
        Assert.InRange(Screenshot.Overlap(inkA, glyphA), 0.75, 1);
        Assert.InRange(Screenshot.Overlap(inkB, glyphB), 0.75, 1);
        Assert.InRange(Screenshot.Overlap(inkA, inkB), 0, 0.5);
        Assert.InRange(Screenshot.Overlap(inkA, BoxInk(rasterizer, a, w, h)), 0, 0.35);

        // the frame rate appears from the second frame on: its glyphs joined an atlas page already
        // uploaded for the title, so they show only if the changed page was uploaded again
        Assert.True(Screenshot.Count(shot.Ink(12, 10, 80, 24)) > 30, "no frame rate drawn at the top left");

        // the emblem: a 256 px badge centred at (640, 420), one texel per pixel
        AssertColor(shot, 640, 420, (200, 16, 46));       // red diamond in the middle
        AssertColor(shot, 640, 420 - 58, (245, 181, 10)); // gold ring
        AssertColor(shot, 640 - 100, 420 - 100, (41, 73, 149)); // blue badge near its top
        AssertColor(shot, 640 - 150, 420, (20, 22, 28));  // background beside it
        Assert.Contains("screenshot saved", output);
    }

    [DisplayTheory]
    [InlineData("--font")]
    [InlineData(DesktopOptions.FontVariable)]
    public void A_latin_only_font_asked_for_draws_the_latin_of_the_title_and_the_game_s_font_its_chinese(string askedBy)
    {
        using var client = new ClientProcess();
        var latin = TestFonts.File("blocks-latin.ttf");
        var png = Path.Combine(client.Dir, "asked.png");
        string[] args = ["--scene", "boot", "--frames", "3", "--screenshot", png];
        var (code, output) = askedBy == "--font"
            ? client.Run(null, [.. args, "--font", latin])
            : client.Run(new Dictionary<string, string> { [askedBy] = latin }, args);
        Assert.True(code == 0, output);
        Assert.Contains("font blocks-latin.ttf (asked for), what it lacks from DroidSansFallbackFull.ttf + DejaVuSans.ttf (the game's)", output);
        var shot = new Screenshot(png);

        var shipped = FontLocator.Find(null, TestFonts.Shipped).Rasterizer!;
        var asked = FontLocator.Find(latin, TestFonts.Shipped).Rasterizer!;
        var askedLayout = TitleLayout(new Font(asked), shot.Width);
        var shippedLayout = TitleLayout(new Font(shipped), shot.Width);
        static bool IsLatin(PlacedGlyph g) => g.Glyph.CodePoint < 0x80;
        var words = askedLayout.Concat(shippedLayout).Where(IsLatin).Select(g => g.Screen).ToList();
        var area = new Rect(words.Min(r => r.X) - Pad, words.Min(r => r.Y) - Pad, 0, 0);
        area = area with { Width = words.Max(r => r.XMax) + Pad - area.X, Height = words.Max(r => r.YMax) + Pad - area.Y };
        var seen = shot.Ink((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
        // "Ember Trail" on screen is the asked font's, not the game's
        double own = Screenshot.Overlap(seen, Drawn(askedLayout.Where(IsLatin), asked, area));
        double game = Screenshot.Overlap(seen, Drawn(shippedLayout.Where(IsLatin), shipped, area));
        Assert.True(own > 0.75 && game < 0.5, $"the Latin ink overlaps the asked font's by {own:F2}, the game's by {game:F2}");
        // each Chinese character is the game font's glyph
        foreach (var g in askedLayout.Where(g => !IsLatin(g)))
        {
            int w = (int)g.Screen.Width + 2 * Pad, h = (int)g.Screen.Height + 2 * Pad;
            var glyph = Screenshot.Ink(shipped.Rasterize(g.Glyph.CodePoint, BootScene.TitleSize), w, h, Pad, Pad);
            Assert.InRange(Screenshot.Overlap(ScreenInk(shot, g, w, h), glyph), 0.75, 1);
        }
    }

    /// <summary>The ink of placed glyphs as a font draws them, in a screen rectangle.</summary>
    static bool[,] Drawn(IEnumerable<PlacedGlyph> placed, IGlyphRasterizer font, Rect area)
    {
        var ink = new bool[(int)area.Width, (int)area.Height];
        foreach (var g in placed)
        {
            var one = Screenshot.Ink(font.Rasterize(g.Glyph.CodePoint, BootScene.TitleSize), ink.GetLength(0), ink.GetLength(1),
                (int)(MathF.Round(g.Screen.X) - area.X), (int)(MathF.Round(g.Screen.Y) - area.Y));
            for (int x = 0; x < ink.GetLength(0); x++)
                for (int y = 0; y < ink.GetLength(1); y++)
                    ink[x, y] |= one[x, y];
        }
        return ink;
    }

    [DisplayFact]
    public void Without_the_game_s_fonts_and_any_cjk_font_the_window_still_opens_and_says_so()
    {
        using var client = new ClientProcess();
        Directory.Delete(DesktopGraphics.ShippedFonts(Path.Combine(client.CopyApp(), "Data")), true);
        var latin = TestFonts.File("blocks-latin.ttf");
        // an empty fontconfig: the font given is all there is
        var conf = Path.Combine(client.Dir, "fonts.conf");
        File.WriteAllText(conf, "<?xml version=\"1.0\"?><fontconfig></fontconfig>");
        var png = Path.Combine(client.Dir, "nofont.png");
        var (code, output) = client.Run(new Dictionary<string, string> { ["FONTCONFIG_FILE"] = conf },
            "--scene", "boot", "--frames", "3", "--screenshot", png, "--font", latin);
        Assert.True(code == 0, output);
        Assert.Contains("the game's fonts are missing", output);
        Assert.Contains("no CJK font found", output);
        var shot = new Screenshot(png);

        // the notice at the bottom is drawn in red
        int red = 0;
        for (int y = shot.Height - 28; y < shot.Height - 8; y++)
            for (int x = 10; x < 400; x++)
                if (shot.Pixel(x, y) is var (r, g, _) && r > 200 && g < 140) red++;
        Assert.True(red > 100, $"{red} red pixels where the missing-font notice belongs");
        // all of it inside the window: none runs off the right edge
        int cut = 0;
        for (int y = shot.Height - 100; y < shot.Height; y++)
            for (int x = shot.Width - 8; x < shot.Width; x++)
                if (shot.Pixel(x, y) is var (r, g, _) && r > 200 && g < 140) cut++;
        Assert.True(cut == 0, $"{cut} red pixels of the notice at the right edge: it is cut off");

        // and the Chinese characters are boxes
        var rasterizer = RaylibGlyphRasterizer.Load(latin)!;
        var (a, _, w, h) = FirstTwoCjk(TitleLayout(new Font(rasterizer), shot.Width));
        Assert.InRange(Screenshot.Overlap(ScreenInk(shot, a, w, h), BoxInk(rasterizer, a, w, h)), 0.75, 1);
    }

    static void AssertColor(Screenshot shot, int x, int y, (int R, int G, int B) want)
    {
        var got = shot.Pixel(x, y);
        bool near = Math.Abs(got.R - want.R) <= 12 && Math.Abs(got.G - want.G) <= 12 && Math.Abs(got.B - want.B) <= 12;
        Assert.True(near, $"pixel ({x}, {y}) is {got}, expected about {want}");
    }
}
