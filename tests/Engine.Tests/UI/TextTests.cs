/*
 * Checks how UIText breaks, measures, aligns and colours its text, and how outline, gradient, size
 * fitter and a derived text build on that. Expected widths and heights come from a Font over the
 * same rasteriser, often with one unit added so that rounding does not push a fitting word to the
 * next line. The tests read LineCount, Mesh and caret positions straight after setting a property,
 * without stepping a frame, so the text has to bring its layout up to date when it is read.
 */
using System.Numerics;
using Engine.Tests.Rendering;

namespace Engine.Tests.UI;

/// <summary>Text measured with the window's own font files through the real rasteriser.</summary>
public class TextTests
{
    /// <summary>
    /// The node is centred on the root, so its rectangle runs from minus half the width to plus
    /// half. The tall default height keeps truncation out of tests that are about width.
    /// </summary>
    static UIText Text(UiScene ui, string content, float width, float height = 500)
    {
        var n = UiScene.Node("text", ui.Root, Vector2.Zero, new(width, height));
        var t = n.Owner.AddComponent<UIText>();
        t.Font = new Font(FontFixture.Rasterizer);
        t.FontSize = 20;
        t.Text = content;
        return t;
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_the_preferred_height_counts_the_lines()
    {
        using var ui = new UiScene();
        var font = new Font(FontFixture.Rasterizer);
        float word = font.Measure("hero", 20).X, space = font.Advance(' ', 20);
        // room for two words and the space between them, not three
        var t = Text(ui, "hero hero hero hero hero", 2 * word + space + 1);

        // Five words at two to a line make 2 + 2 + 1.
        Assert.Equal(3, t.LineCount);
        Assert.Equal(font.LineHeight(20) * 3, t.PreferredHeight, 3);
        // The preferred width is that of the text on one line, whatever the rectangle's width;
        // GetPreferredHeight below answers for a width passed in.
        Assert.Equal(font.Measure("hero hero hero hero hero", 20).X, t.PreferredWidth, 3);
        Assert.Equal(font.LineHeight(20), t.GetPreferredHeight(10000), 3);

        t.LineSpacing = 1.5f;
        // The spacing scales the steps between lines, not the first line: 1 + 2 x 1.5 = 4 line
        // heights.
        Assert.Equal(font.LineHeight(20) * (1 + 2 * 1.5f), t.PreferredHeight, 3);

        t.HorizontalOverflow = HorizontalOverflow.Overflow;
        Assert.Equal(1, t.LineCount);
    }

    [Fact]
    public void A_word_longer_than_the_line_breaks_inside_and_a_no_break_space_keeps_words_together()
    {
        using var ui = new UiScene();
        var font = new Font(FontFixture.Rasterizer);
        // Room for five of the ten letters, with no space to break at.
        float w = font.Measure("abcde", 20).X + 1;
        var t = Text(ui, "abcdefghij", w);
        Assert.Equal(2, t.LineCount);


        // "ab cd" fits a line; a no-break space ties "cd" to "e", so the line breaks after "ab" instead
        t.UINode.SizeDelta = new(font.Measure("ab cd", 20).X + 1, 500);
        t.Text = "ab cd e";
        // Caret 3 stands before the "c". The same height as caret 0 means "cd" is still on the
        // first line.
        Assert.Equal(t.GetCaretPosition(0).Y, t.GetCaretPosition(3).Y);
        t.Text = "ab cd\u00A0e";
        Assert.Equal(2, t.LineCount);
        // Y points up, so a smaller value is a lower line; the equal X below shows that "cd"
        // starts that line.
        Assert.True(t.GetCaretPosition(3).Y < t.GetCaretPosition(0).Y);
        Assert.Equal(t.GetCaretPosition(0).X, t.GetCaretPosition(3).X);
    }

    [Fact]
    public void Rich_text_colours_characters_and_the_tags_take_no_room()
    {
        using var ui = new UiScene();
        var t = Text(ui, "a<color=#ff0000>b<b>c</b></color>d<color=bad>e", 1000);
        t.Color = new Color(1, 1, 1, 0.5f);

        var quads = t.Mesh.Quads;
        // CharIndex points into the text as typed, tags included, so each quad can be traced back
        // to its character.
        string drawn = new(quads.Select(q => t.Text[q.CharIndex]).ToArray());
        // the bold c is drawn twice; the malformed tag is shown as it was typed
        Assert.Equal("abccd<color=bad>e", drawn);
        // Quad 1 is the "b". The tag replaces the colour but the text's own alpha of 0.5 stays;
        // quad 4, the "d" after the closing tag, is white again.
        Assert.Equal(new Color(1, 0, 0, 0.5f), quads[1].V0.Color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), quads[4].V0.Color);
        var font = t.Font!;
        // The "c" counts once here: its second, bold copy adds no width.
        Assert.Equal(font.Measure("abcd<color=bad>e", 20).X, t.PreferredWidth, 3);
    }

    [Fact]
    public void Alignment_places_lines_and_truncation_drops_lines_below_the_rectangle()
    {
        using var ui = new UiScene();
        var font = new Font(FontFixture.Rasterizer);
        float line = font.LineHeight(20);
        // Two lines and one unit of height, so the third line is dropped until the overflow mode
        // lets it through.
        var t = Text(ui, "one\ntwo\nthree", 300, line * 2 + 1);
        Assert.Equal(2, t.LineCount);
        t.VerticalOverflow = VerticalOverflow.Overflow;
        Assert.Equal(3, t.LineCount);

        t.Alignment = UIAlignment.MiddleRight;
        var end = t.GetCaretPosition(t.Text.Length);
        // Half of the 300 wide rectangle lies right of its centre.
        Assert.Equal(150, end.X, 0);
        // three lines centred on a rectangle two lines high: the first line box starts half a line above it
        Assert.Equal(MathF.Round(t.UINode.Rect.YMax + line / 2 - 0.5f), t.GetCaretPosition(0).Y, 0);
    }

    [Fact]
    public void Each_glyph_of_a_text_starts_on_a_whole_unit_where_the_font_s_own_advances_put_it()
    {
        using var ui = new UiScene();
        const string text = "row 00 gold 0 exp";
        var t = Text(ui, text, 400);
        t.FontSize = 12;
        var font = t.Font!;

        var quads = t.Mesh.Quads;
        // Spaces take room but add no quad.
        Assert.Equal(text.Count(c => c != ' '), quads.Count);
        // bitmaps on whole units stay sharp, where a fraction of a unit would blur them over two pixels
        Assert.All(quads.SelectMany(q => new[] { q.V0, q.V1, q.V2, q.V3 }), v => Assert.Equal(MathF.Round(v.Position.X), v.Position.X));
        // while the pen keeps the fractions: the last glyph is as far from the first as the text before it is wide
        float Pen(UIQuad q, char c) => new[] { q.V0, q.V1, q.V2, q.V3 }.Min(v => v.Position.X) - font.GetGlyph(c, 12).Offset.X;
        // Measures all but the last character, since the last glyph's pen stands where the text
        // before it ends. Half a unit either way allows for the rounding to whole units.
        Assert.InRange(Pen(quads[^1], 'p') - Pen(quads[0], 'r') - font.Measure(text.AsSpan(0, text.Length - 1), 12).X, -0.5f, 0.5f);
    }

    [Fact]
    public void A_vertical_gradient_colours_text_from_bottom_to_top_over_an_outline()
    {
        using var ui = new UiScene();
        var t = Text(ui, "Ag", 300);
        t.SceneObject.AddComponent<UIOutline>().EffectColor = Color.Black;
        var g = t.SceneObject.AddComponent<UIVerticalGradient>();
        g.Top = Color.Red;
        g.Bottom = Color.Blue;

        var quads = t.Mesh.Quads;
        // Two glyphs at five quads each: the glyph and the copies the outline adds.
        Assert.Equal(2 * 5, quads.Count);
        var all = quads.SelectMany(q => new[] { q.V0, q.V1, q.V2, q.V3 }).ToList();
        var highest = all.MaxBy(v => v.Position.Y);
        var lowest = all.MinBy(v => v.Position.Y);
        // The outline's colour is black, yet the outermost corners come out red and blue, so the
        // gradient runs over the outline's copies as well.
        Assert.Equal(Color.Red, highest.Color);
        Assert.Equal(Color.Blue, lowest.Color);
    }

    [Fact]
    public void Chinese_text_breaks_between_any_two_characters()
    {
        using var ui = new UiScene();
        var font = new Font(FontFixture.Rasterizer);
        // Wide enough for four of the eight characters; with no spaces in the text, a break has to
        // fall between two characters.
        float w = font.Measure("英雄放置", 20).X + 1;
        var t = Text(ui, "英雄放置战斗奖励", w);
        Assert.Equal(2, t.LineCount);
        Assert.Equal(font.LineHeight(20) * 2, t.PreferredHeight, 3);
    }

    [Fact]
    public void A_fitter_sizes_a_text_to_its_wrapped_height_at_once()
    {
        using var ui = new UiScene();
        var font = new Font(FontFixture.Rasterizer);
        var t = Text(ui, "one two three four five six seven", font.Measure("one two", 20).X + 1, 10);
        var fitter = t.SceneObject.AddComponent<UISizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;

        // Called directly, without a frame, to show that the new height is there as soon as the
        // call returns.
        fitter.SetLayoutVertical();

        Assert.Equal(t.PreferredHeight, t.UINode.Height);
        Assert.True(t.UINode.Height >= 3 * font.LineHeight(20));
    }

    [Fact]
    public void A_colour_change_keeps_the_places_and_a_new_rectangle_or_text_lays_out_again()
    {
        using var ui = new UiScene();
        var font = new Font(FontFixture.Rasterizer);
        var t = Text(ui, "hero hero", font.Measure("hero hero", 20).X + 1);
        // Copied into a list at once: a lazy query would run again after the change and compare
        // the new places with themselves.
        var places = t.Mesh.Quads.Select(q => q.V0.Position).ToList();

        t.Color = Color.Red;
        Assert.Equal(places, t.Mesh.Quads.Select(q => q.V0.Position));
        Assert.All(t.Mesh.Quads, q => Assert.Equal(Color.Red, q.V0.Color));

        // Now one word fits a line, so the last glyph of the second word must end up lower than
        // before.
        t.UINode.SizeDelta = new(font.Measure("hero", 20).X + 1, 500);
        Assert.Equal(2, t.LineCount);
        Assert.True(t.Mesh.Quads[^1].V0.Position.Y < places[^1].Y);

        t.Text = "hero";
        Assert.Equal(1, t.LineCount);
        Assert.Equal(4, t.Mesh.Count);
    }

    /// <summary>A text that shows ":)" as a gap of two spaces and draws a picture quad in it.</summary>
    sealed class SmileText : UIText
    {
        /// <summary>
        /// One shared instance, so that a test can pick out the picture's quad by its texture.
        /// </summary>
        public static readonly Texture Picture = Texture.Solid(2, 2, Color.White);
        public bool Smiles { get; private set; } = true;

        /// <summary>
        /// The flag changes DisplayedText, so the layout must be marked dirty with it, or the text
        /// would go on showing the old one.
        /// </summary>
        public void StopSmiling() { Smiles = false; SetLayoutDirty(); }

        protected override string DisplayedText => Smiles ? Text.Replace(":)", "  ", StringComparison.Ordinal) : Text;

        protected override void Populate(UIMesh mesh)
        {
            // The glyphs go in first and the picture is added behind them.
            base.Populate(mesh);
            int at = Smiles ? Text.IndexOf(":)", StringComparison.Ordinal) : -1;
            if (at < 0) return;
            var pen = GetCaretPosition(at);
            // The caret sits at the top of its line, so the square starts one line height below it
            // and ends level with it. The index passed last becomes the quad's CharIndex.
            mesh.Add(UIQuad.FromRect(new Rect(pen.X, pen.Y - LineHeight, LineHeight, LineHeight), new Rect(0, 0, 1, 1), Color, Picture, at));
        }
    }

    [Fact]
    public void A_derived_text_lays_out_its_displayed_text_and_adds_its_own_quads()
    {
        using var ui = new UiScene();
        var t = UiScene.Node("text", ui.Root, Vector2.Zero, new(400, 100)).Owner.AddComponent<SmileText>();
        t.Font = new Font(FontFixture.Rasterizer);
        t.FontSize = 20;
        t.Text = "hi:)yo";

        var quads = t.Mesh.Quads;
        Assert.Equal(5, quads.Count); // h, i, y, o and the picture; the gap has no ink
        var picture = Assert.Single(quads, q => q.Texture == SmileText.Picture);
        Assert.Equal(2, picture.CharIndex);
        float afterHi = t.GetCaretPosition(2).X;
        Assert.Equal(afterHi, picture.V0.Position.X);
        // Caret 4 stands before the "y", past both spaces of the gap.
        Assert.Equal(afterHi + 2 * t.Font!.Advance(' ', 20), t.GetCaretPosition(4).X, 3);

        t.StopSmiling();
        // The colon and the bracket are now drawn as glyphs: h, i, :, ), y and o.
        Assert.Equal(6, t.Mesh.Count);
        Assert.DoesNotContain(t.Mesh.Quads, q => q.Texture == SmileText.Picture);
    }
}
