using System.Numerics;
using Engine.Rendering;
using Engine.UI.Layout;

namespace Engine.UI.Widgets;

[Flags]
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldItalic = 3 }

/// <summary>What a text does with lines longer than its width: wrap them or let them run on.</summary>
public enum HorizontalOverflow { Wrap, Overflow }

/// <summary>What a text does with lines below its rectangle: leave them out or draw them anyway.</summary>
public enum VerticalOverflow { Truncate, Overflow }

/// <summary>
/// Draws a text in its rectangle with a font at a pixel size: aligned, wrapped at the width, lines
/// spaced by <see cref="LineSpacing"/> (1 = the font's line height), lines below the rectangle left
/// out unless <see cref="VerticalOverflow"/> lets them run. Rich text colours, bolds and italicises
/// parts ("&lt;color=#ff0000&gt;red&lt;/color&gt;"). Each character with ink is one quad of the mesh,
/// tagged with its place in the text, so mesh modifiers (outline, gradient, emoji) can work on it.
/// Its preferred width is that of its widest line unwrapped; its preferred height is that of its lines
/// wrapped at the current width. The layout (lines and pen positions) is kept until the text, font,
/// size, a text setting or the rectangle change, so a colour change or an effect only builds the
/// quads again.
/// <para>A derived widget extends it in two places: <see cref="DisplayedText"/>, the text that is laid
/// out in place of <see cref="Text"/> (an emoji text puts placeholders where its emoji go), and
/// <see cref="Populate"/>, which it overrides to change or add quads after the base has built them.
/// Character indices (<see cref="UIQuad.CharIndex"/>, <see cref="GetCaretPosition"/>) count in the
/// displayed text.</para>
/// </summary>
public class UIText : UIWidget, ILayoutElement
{
    const float ItalicSlant = 0.2f;
    /// <summary>How far (in units) lines may pass the rectangle before the text counts as overflowing: rounding, not design.</summary>
    const float OverflowSlack = 0.5f;
    readonly List<TextChar> chars = new();
    readonly List<TextLine> lines = new(), measured = new();
    string text = "";
    Font? font;
    int fontSize = 24;
    FontStyle style;
    UIAlignment alignment = UIAlignment.UpperLeft;
    HorizontalOverflow horizontalOverflow;
    VerticalOverflow verticalOverflow;
    float lineSpacing = 1f;
    bool richText = true;
    int version, parsedVersion = -1, widthVersion = -1, heightVersion = -1, laidOutVersion = -1;
    Rect laidOutFor;
    bool overflows;
    float preferredWidth, preferredHeight, heightForWidth = float.NaN;

    public string Text { get => text; set { value ??= ""; if (text != value) { text = value; Changed(); } } }

    /// <summary>The font; none uses the default font of the process.</summary>
    public Font? Font { get => font ?? Graphics.DefaultFont; set { if (font != value) { font = value; Changed(); } } }
    public int FontSize { get => fontSize; set { value = Math.Clamp(value, 1, 512); if (fontSize != value) { fontSize = value; Changed(); } } }
    public FontStyle Style { get => style; set { if (style != value) { style = value; Changed(); } } }
    public UIAlignment Alignment { get => alignment; set { if (alignment != value) { alignment = value; Changed(); } } }
    public HorizontalOverflow HorizontalOverflow { get => horizontalOverflow; set { if (horizontalOverflow != value) { horizontalOverflow = value; Changed(); } } }
    public VerticalOverflow VerticalOverflow { get => verticalOverflow; set { if (verticalOverflow != value) { verticalOverflow = value; Changed(); } } }
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing != value) { lineSpacing = value; Changed(); } } }
    public bool RichText { get => richText; set { if (richText != value) { richText = value; Changed(); } } }

    void Changed() { version++; SetDirty(); MarkLayoutChanged(); }

    /// <summary>The text laid out and drawn; the text as set unless a derived widget shows something else.</summary>
    protected virtual string DisplayedText => text;

    /// <summary>For a derived widget whose <see cref="DisplayedText"/> changed apart from the text: lays it out again.</summary>
    protected void SetLayoutDirty() => Changed();

    /// <summary>The height of one line box at the current font and size.</summary>
    public float LineHeight => Font?.LineHeight(fontSize) ?? 0;

    /// <summary>The width of the widest line, unwrapped.</summary>
    public float PreferredWidth
    {
        get
        {
            if (widthVersion == version) return preferredWidth;
            if (!Prepare()) return 0;
            TextLayout.BreakLines(chars, false, 0, measured);
            preferredWidth = TextLayout.WidestLine(measured);
            widthVersion = version;
            return preferredWidth;
        }
    }

    /// <summary>The height of the text wrapped at the current width.</summary>
    public float PreferredHeight => GetPreferredHeight(UINode.Width);

    /// <summary>The height of the text wrapped at a given width.</summary>
    public float GetPreferredHeight(float width)
    {
        if (heightVersion == version && heightForWidth == width) return preferredHeight;
        if (!Prepare()) return 0;
        TextLayout.BreakLines(chars, horizontalOverflow == HorizontalOverflow.Wrap, width, measured);
        preferredHeight = TextLayout.Height(measured.Count, LineHeight, lineSpacing);
        heightVersion = version;
        heightForWidth = width;
        return preferredHeight;
    }

    public LayoutSizes GetLayoutSizes(int axis) =>
        axis == 0 ? new LayoutSizes(0, PreferredWidth, 0) : new LayoutSizes(0, PreferredHeight, 0);

    /// <summary>Number of lines drawn at the current size.</summary>
    public int LineCount { get { _ = Mesh; return lines.Count; } }

    /// <summary>
    /// Where the pen stands before a character of the text (its UTF-16 index; the text's length for
    /// the end), in local space at the top of its line box: for carets and emoji.
    /// </summary>
    public Vector2 GetCaretPosition(int index)
    {
        _ = Mesh;
        if (chars.Count == 0) return new Vector2(AlignX(0), FirstLineTop());
        for (int i = 0; i < chars.Count; i++)
            if (chars[i].Source >= index) return new Vector2(chars[i].X, chars[i].LineTop);
        var last = chars[^1];
        return new Vector2(last.X + last.Advance, last.LineTop);
    }

    /// <summary>
    /// Whether the text does not fit its rectangle as laid out now: a line wider than the rectangle,
    /// lines left out below it, or lines let run below it.
    /// </summary>
    public bool Overflows { get { _ = Mesh; return overflows; } }

    /// <summary>The rectangle (local space) of the lines laid out now, as wide as each line and as high as the line boxes; empty without lines.</summary>
    public Rect LinesRect
    {
        get
        {
            _ = Mesh;
            if (lines.Count == 0) return default;
            float x0 = float.MaxValue, x1 = float.MinValue, lineHeight = LineHeight;
            for (int l = 0; l < lines.Count; l++)
            {
                float x = AlignX(lines[l].Width);
                x0 = MathF.Min(x0, x);
                x1 = MathF.Max(x1, x + lines[l].Width);
            }
            float top = FirstLineTop();
            return Rect.MinMax(x0, top - TextLayout.Height(lines.Count, lineHeight, lineSpacing), x1, top);
        }
    }

    /// <summary>Parses and measures the text; false without a font.</summary>
    bool Prepare()
    {
        var f = Font;
        if (f == null) return false;
        if (parsedVersion == version) return true;
        RichTextParser.Parse(DisplayedText, richText, chars);
        TextLayout.Measure(chars, f, fontSize);
        parsedVersion = version;
        return true;
    }

    float AlignX(float lineWidth)
    {
        var r = UINode.Rect;
        return ((int)alignment % 3) switch
        {
            0 => r.XMin,
            1 => r.XMin + (r.Width - lineWidth) / 2,
            _ => r.XMax - lineWidth,
        };
    }

    float FirstLineTop()
    {
        var r = UINode.Rect;
        float h = TextLayout.Height(lines.Count, LineHeight, lineSpacing);
        return ((int)alignment / 3) switch
        {
            0 => r.YMax,
            1 => r.YMax - (r.Height - h) / 2,
            _ => r.YMin + h,
        };
    }

    /// <summary>Builds one quad per character with ink (two for bold) from the kept layout.</summary>
    protected override void Populate(UIMesh mesh)
    {
        if (!Prepare()) { lines.Clear(); overflows = false; return; }
        var f = Font!;
        LayOut();
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            for (int i = line.Start; i < line.End; i++)
            {
                var c = chars[i];
                if (c.CodePoint is not ('\n' or '\r')) AddGlyph(mesh, f, c, c.X, c.LineTop);
            }
        }
    }

    /// <summary>Breaks the prepared characters into the lines that fit and places them, unless that was done for this text and rectangle.</summary>
    void LayOut()
    {
        var r = UINode.Rect;
        if (laidOutVersion == version && laidOutFor == r) return;
        laidOutVersion = version;
        laidOutFor = r;
        TextLayout.BreakLines(chars, horizontalOverflow == HorizontalOverflow.Wrap, r.Width, lines);
        float lineHeight = LineHeight, step = lineHeight * lineSpacing;
        overflows = TextLayout.WidestLine(lines) > r.Width + OverflowSlack
            || TextLayout.Height(InkedLines(), lineHeight, lineSpacing) > r.Height + OverflowSlack;
        if (verticalOverflow == VerticalOverflow.Truncate)
        {
            int fit = lines.Count;
            while (fit > 0 && TextLayout.Height(fit, lineHeight, lineSpacing) > r.Height + 0.01f) fit--;
            lines.RemoveRange(fit, lines.Count - fit);
        }
        float top = MathF.Round(FirstLineTop());
        for (int l = 0; l < lines.Count; l++, top -= step)
        {
            var line = lines[l];
            float lineTop = MathF.Round(top);
            float x = MathF.Round(AlignX(line.Width));
            for (int i = line.Start; i < line.End; i++)
            {
                var c = chars[i];
                c.X = x;
                c.LineTop = lineTop;
                chars[i] = c;
                x += c.Advance;
            }
        }
    }

    /// <summary>The lines up to the last that has a character other than white space: blank lines below it show nothing.</summary>
    int InkedLines()
    {
        for (int l = lines.Count - 1; l >= 0; l--)
            for (int i = lines[l].Start; i < lines[l].End; i++)
                if (chars[i].CodePoint is var cp && (cp > 0xFFFF || !char.IsWhiteSpace((char)cp))) return l + 1;
        return 0;
    }

    void AddGlyph(UIMesh mesh, Font f, in TextChar c, float penX, float lineTop)
    {
        var g = f.GetGlyph(c.CodePoint, fontSize);
        if (g.Page == null) return;
        var color = c.HasColor ? new Color(c.Color.R, c.Color.G, c.Color.B, c.Color.A * Color.A) : Color;
        // the pen moves by exact advances; each bitmap starts on a whole unit, so it stays sharp
        var rect = new Rect(MathF.Round(penX) + g.Offset.X, lineTop - g.Offset.Y - g.BitmapSize.Y, g.BitmapSize.X, g.BitmapSize.Y);
        var q = UIQuad.FromRect(rect, g.Uv, color, g.Page, c.Source);
        if (c.Italic || (style & FontStyle.Italic) != 0)
        {
            float slant = rect.Height * ItalicSlant;
            q.V1.Position.X += slant;
            q.V2.Position.X += slant;
        }
        mesh.Add(q);
        if (c.Bold || (style & FontStyle.Bold) != 0)
        {
            // a second pass one unit to the right thickens the strokes
            q.Offset(new Vector2(1, 0));
            mesh.Add(q);
        }
    }
}
