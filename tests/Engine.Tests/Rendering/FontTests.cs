/*
 * Tests the path from characters to placed quads: Font asks a rasteriser for a glyph, caches it by
 * code point and size, stores its coverage in an atlas page, and Measure, Layout and LaidOutText
 * work from those cached glyphs. Most tests use the game's real fonts through FontFixture and
 * build a new Font, so cache counts start at zero. The chain test uses WidthFont stubs instead,
 * whose widths reveal which font answered.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class FontTests
{
    [Fact]
    public void The_cache_grows_only_for_new_characters_and_sizes_and_marks_the_page_changed()
    {
        var font = new Font(FontFixture.Rasterizer);
        font.Measure("放置英雄", 24);
        Assert.Equal(4, font.CachedGlyphCount);
        var page = Assert.Single(font.Atlas.Pages);
        // The number is copied before more text is measured, since the page object itself is
        // updated in place.
        int version = page.Version;

        // The same four characters in another order: nothing new to rasterise, so neither the
        // count nor the page version may move.
        font.Measure("英雄放置", 24);
        Assert.Equal(4, font.CachedGlyphCount);
        Assert.Equal(version, page.Version);

        font.Measure("英雄 Heroes", 24); // space, H, e, r, o, s are new
        Assert.Equal(10, font.CachedGlyphCount);
        Assert.True(page.Version > version);

        // Size is part of the cache key, so two characters already cached at 24 px are added again
        // at 32 px: 10 + 2 = 12.
        font.Measure("英雄", 32);
        Assert.Equal(12, font.CachedGlyphCount);

        // beyond the Basic Multilingual Plane, and the highest size, are cached as well
        var emoji = font.GetGlyph(0x1F600, 24);
        Assert.Same(emoji, font.GetGlyph(0x1F600, 24));
        // Sizes above 512 share the entry for 512. With the emoji, the two requests for 'A'
        // therefore bring the count from 12 to 14, not 15.
        Assert.Same(font.GetGlyph('A', 512), font.GetGlyph('A', 9999));
        Assert.Equal(14, font.CachedGlyphCount);
    }

    [Fact]
    public void A_kept_layout_draws_what_a_fresh_layout_draws_and_follows_its_text()
    {
        var font = new Font(FontFixture.Rasterizer);
        // The x lies between two pixels, so the kept layout and the direct drawing must also agree
        // on how they treat a fraction.
        var origin = new Vector2(40.4f, 12);
        var kept = new LaidOutText();
        // Update returns whether it had to lay the text out again: true the first time, false for
        // the same font, text and size.
        Assert.True(kept.Update(font, "放置 A\nHeroes", 20));
        Assert.False(kept.Update(font, "放置 A\nHeroes", 20));
        Assert.Equal(font.Measure("放置 A\nHeroes", 20), kept.Size);

        // Reduces a drawing to each quad's bounds and two atlas corners, in order, so that two
        // draw lists can be compared by value.
        static List<(Rect, Vector2, Vector2)> Quads(Action<DrawList> draw)
        {
            var list = new DrawList();
            draw(list);
            return Enumerable.Range(0, list.Count).Select(i => (list[i].Bounds, list[i].Uv0, list[i].Uv2)).ToList();
        }
        var key = new SortKey(0, 0, 0);
        Assert.Equal(Quads(l => l.AddText(font, "放置 A\nHeroes", 20, origin, Color.White, key)), Quads(l => kept.Draw(l, origin, Color.White, key)));

        Assert.True(kept.Update(font, "Heroes", 24));
        Assert.Equal(Quads(l => l.AddText(font, "Heroes", 24, origin, Color.White, key)), Quads(l => kept.Draw(l, origin, Color.White, key)));
    }

    [Fact]
    public void A_full_page_opens_another_and_glyphs_never_overlap()
    {
        // A 128 px page holds about 4 by 4 cells of 28 px, some 16 glyphs, so 60 of them must
        // spill onto further pages.
        var font = new Font(FontFixture.Rasterizer, new GlyphAtlas(128));
        var text = string.Concat(Enumerable.Range(0x4E00, 60).Select(c => (char)c));
        font.Measure(text, 28);
        Assert.True(font.Atlas.Pages.Count >= 2, $"60 glyphs of 28 px fit {font.Atlas.Pages.Count} page of 128 px");

        var placed = Enumerable.Range(0x4E00, 60).Select(c => font.GetGlyph(c, 28)).Where(g => g.Page != null).ToList();
        foreach (var page in font.Atlas.Pages)
        {
            // Compared page by page, because glyphs on different pages may well have the same
            // coordinates.
            var rects = placed.Where(g => g.Page == page).Select(g => g.Uv).ToList();
            for (int i = 0; i < rects.Count; i++)
            {
                Assert.True(rects[i].XMin >= 0 && rects[i].YMin >= 0 && rects[i].XMax <= 1 && rects[i].YMax <= 1);
                for (int j = i + 1; j < rects.Count; j++) Assert.False(rects[i].Overlaps(rects[j]), $"glyphs {i} and {j} overlap");
            }
        }

        // the coverage copied into the atlas is the rasteriser's bitmap
        var g0 = placed[0];
        var bmp = FontFixture.Rasterizer.Rasterize(g0.CodePoint, 28);
        // Atlas coordinates are fractions of the page: 0.25 of 128 is pixel 32. Rounding removes
        // the float error, and the factor must equal the page size given to GlyphAtlas above.
        int px = (int)MathF.Round(g0.Uv.X * 128), py = (int)MathF.Round(g0.Uv.Y * 128);
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
                Assert.Equal(bmp.Alpha[y * bmp.Width + x], g0.Page!.GetPixel(px + x, py + y).A8);
    }

    [Fact]
    public void Measure_and_layout_agree_on_lines_advances_and_character_indexes()
    {
        var font = new Font(FontFixture.Rasterizer);
        const string text = "放置 A\n英雄😀z";
        var size = font.Measure(text, 20);
        // The expected widths are plain sums of advances, without kerning. The emoji is passed as
        // one code point although it takes two chars in the string.
        float line1 = font.Advance('放', 20) + font.Advance('置', 20) + font.Advance(' ', 20) + font.Advance('A', 20);
        float line2 = font.Advance('英', 20) + font.Advance('雄', 20) + font.Advance(0x1F600, 20) + font.Advance('z', 20);
        Assert.Equal(MathF.Max(line1, line2), size.X, 3);
        Assert.Equal(2 * font.LineHeight(20), size.Y, 3);

        var placed = new List<PlacedGlyph>();
        var end = font.Layout(text, 20, new Vector2(100, 50), placed);
        // Layout returns the pen after the last character: x behind the second line, y at that
        // line's top rather than below it.
        Assert.Equal(100 + line2, end.X, 3);
        Assert.Equal(50 + font.LineHeight(20), end.Y, 3);
        Assert.DoesNotContain(placed, p => p.Glyph.CodePoint == ' '); // no ink, no quad
        var z = placed.Single(p => p.Glyph.CodePoint == 'z');
        // The index counts chars, not characters: 'z' is the ninth character including the line
        // break, yet has index 9 because the emoji occupies 7 and 8.
        Assert.Equal(text.IndexOf('z'), z.CharIndex); // the emoji counts as two UTF-16 units
        Assert.Equal(1, z.Line);
        var first = placed[0];
        Assert.Equal(100 + first.Glyph.Offset.X, first.Screen.X);
        Assert.True(first.Screen.Y >= 50 && first.Screen.YMax <= 50 + font.LineHeight(20) + 1);
    }

    [Fact]
    public void Characters_the_font_lacks_are_reported_and_drawn_as_a_box()
    {
        var font = new Font(FontFixture.Rasterizer);
        const int privateUse = 0xE123;
        Assert.True(font.GetGlyph('中', 24).IsReal);
        var box = font.GetGlyph(privateUse, 24);
        Assert.False(box.IsReal);
        // A missing character still gets a place in the atlas, so it shows as a box instead of
        // vanishing; only IsReal tells the two apart.
        Assert.NotNull(box.Page);
        Assert.Equal(new[] { privateUse }, font.MissingCodePoints("中\uE123 A"));
    }

    [Fact]
    public void Small_text_is_large_text_scaled_down_and_each_of_its_spaces_shows()
    {
        var font = new Font(FontFixture.Rasterizer);
        const string text = "row 00 gold 0 exp";
        const int large = 96;
        // The pen's x after the first index characters, taken as the width of that prefix.
        float Pen(int index, int size) => font.Measure(text.AsSpan(0, index), size).X;
        foreach (int size in new[] { 10, 11, 12, 13, 14, 16 })
        {
            float scale = size / (float)large;
            // Every prefix is checked, not only the whole text, because advances rounded to whole
            // pixels would drift a little more with each character. At 12 px the scale is 0.125,
            // so a pen at 80 px in the large text must be at 10 here.
            for (int i = 1; i <= text.Length; i++)
                Assert.True(MathF.Abs(Pen(i, size) - Pen(i, large) * scale) < 0.05f,
                    $"at {size} px the pen after \"{text[..i]}\" is at {Pen(i, size)}; the text at {large} px scaled down puts it at {Pen(i, large) * scale}");
        }
        // at 12 px, as drawn: the ink before each space ends at least a pixel before the ink after it starts
        var placed = new List<PlacedGlyph>();
        font.Layout(text, 12, Vector2.Zero, placed);
        // The spaces are at 3, 6, 11 and 13, none at an end or beside another, so both neighbours
        // exist and have ink.
        for (int i = text.IndexOf(' '); i >= 0; i = text.IndexOf(' ', i + 1))
        {
            var before = placed.Single(p => p.CharIndex == i - 1);
            var after = placed.Single(p => p.CharIndex == i + 1);
            // Positions are rounded to whole pixels before subtracting: ink 5 px wide at 10.4 ends
            // at 15, and ink at 16.6 starts at 17, which leaves a gap of 2.
            float gap = MathF.Round(after.Screen.X) - (MathF.Round(before.Screen.X) + before.Screen.Width);
            Assert.True(gap >= 1, $"the space after \"{text[..i]}\" leaves {gap} px between the ink on either side of it");
        }
    }

    [Fact]
    public void A_chain_takes_each_character_from_the_first_font_that_has_it()
    {
        var latinOnly = new WidthFont("latin", 1, c => c < 0x100);
        var cjkOnly = new WidthFont("cjk", 2, c => c >= 0x4E00);
        // The CJK font comes first, so 'A' is found only by passing over it, and 0x0400, which
        // neither font has, falls back to its width of 2.
        var chain = new GlyphRasterizerChain(cjkOnly, latinOnly);
        Assert.Equal(2, chain.Rasterize('中', 10).Width);
        Assert.Equal(1, chain.Rasterize('A', 10).Width);
        Assert.False(chain.HasGlyph(0x0400));
        Assert.Equal(2, chain.Rasterize(0x0400, 10).Width); // the first font's box
    }

    /// <summary>A font whose every glyph is the same width, which tells the fonts of a chain apart.</summary>
    sealed class WidthFont(string name, int width, Func<int, bool> has) : IGlyphRasterizer
    {
        public string Name => name;
        public bool HasGlyph(int c) => has(c);
        public GlyphBitmap Rasterize(int c, int size) => new(width, 1, new byte[width], width, 0, 0);
        public LineMetrics GetLineMetrics(int size) => new(size * 0.8f, size * 0.2f, 0);
    }
}
