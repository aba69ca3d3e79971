namespace Engine.UI.Widgets;

/// <summary>One character of a text to lay out, with the look the rich-text tags around it gave it.</summary>
internal struct TextChar
{
    public int CodePoint;
    /// <summary>Place in the widget's text (UTF-16 index).</summary>
    public int Source;
    public Color Color;
    public bool HasColor, Bold, Italic;
    public float Advance;
    /// <summary>Pen position on the top of its line box, set by the layout.</summary>
    public float X, LineTop;
}

/// <summary>
/// Reads the rich-text tags a text may carry: &lt;color=#RRGGBB&gt; (or #RRGGBBAA, #RGB) … &lt;/color&gt;,
/// &lt;b&gt; … &lt;/b&gt; and &lt;i&gt; … &lt;/i&gt;, nested. Anything that is not a well-formed tag is shown as typed.
/// </summary>
internal static class RichTextParser
{
    [ThreadStatic] static List<Color>? colorStack;

    public static void Parse(string text, bool rich, List<TextChar> output)
    {
        output.Clear();
        var colors = colorStack ??= new List<Color>(4);
        colors.Clear();
        int bold = 0, italic = 0;
        for (int i = 0; i < text.Length;)
        {
            if (rich && text[i] == '<' && TryTag(text, i, colors, ref bold, ref italic, out int end)) { i = end; continue; }
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
                ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
            output.Add(new TextChar
            {
                CodePoint = cp, Source = i,
                HasColor = colors.Count > 0, Color = colors.Count > 0 ? colors[^1] : default,
                Bold = bold > 0, Italic = italic > 0,
            });
            i += cp > 0xFFFF ? 2 : 1;
        }
    }

    static bool TryTag(string s, int at, List<Color> colors, ref int bold, ref int italic, out int end)
    {
        end = s.IndexOf('>', at + 1);
        if (end < 0) return false;
        var tag = s.AsSpan(at + 1, end - at - 1);
        end++;
        if (tag.SequenceEqual("b")) { bold++; return true; }
        if (tag.SequenceEqual("/b")) { if (bold == 0) return false; bold--; return true; }
        if (tag.SequenceEqual("i")) { italic++; return true; }
        if (tag.SequenceEqual("/i")) { if (italic == 0) return false; italic--; return true; }
        if (tag.SequenceEqual("/color")) { if (colors.Count == 0) return false; colors.RemoveAt(colors.Count - 1); return true; }
        if (tag.StartsWith("color=") && TryColor(tag[6..], out var c)) { colors.Add(c); return true; }
        return false;
    }

    static bool TryColor(ReadOnlySpan<char> value, out Color c)
    {
        c = Color.White;
        value = value.Trim('"');
        if (value.Length == 0) return false;
        if (value[0] == '#') return Color.TryParseHex(value.ToString(), out c);
        switch (value)
        {
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            case "red": c = Color.Red; return true;
            case "green": c = Color.Green; return true;
            case "blue": c = Color.Blue; return true;
            case "yellow": c = Color.Yellow; return true;
            case "grey": case "gray": c = Color.Grey; return true;
            default: return false;
        }
    }
}
