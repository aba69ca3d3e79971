using System.Numerics;
using Engine.Rendering;

namespace Engine.UI.Widgets;

/// <summary>A line of laid-out characters: [Start, End) of the character list and its width.</summary>
internal readonly record struct TextLine(int Start, int End, float Width);

/// <summary>
/// Breaks characters into lines: at "\n", and, when wrapping, before a character that would cross
/// the width — at the last space (which is dropped) or next to a CJK character, or anywhere in a word
/// longer than the line. A no-break space (U+00A0) never breaks.
/// </summary>
internal static class TextLayout
{
    public static void Measure(List<TextChar> chars, Font font, int size)
    {
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            c.Advance = c.CodePoint is '\n' or '\r' ? 0 : font.Advance(c.CodePoint, size);
            chars[i] = c;
        }
    }

    public static void BreakLines(List<TextChar> chars, bool wrap, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        int start = 0, breakEnd = -1, breakNext = -1;
        float x = 0;
        for (int i = 0; i < chars.Count; i++)
        {
            int cp = chars[i].CodePoint;
            if (cp == '\n')
            {
                lines.Add(Line(chars, start, i));
                start = i + 1; x = 0; breakEnd = -1;
                continue;
            }
            float adv = chars[i].Advance;
            bool cjk = IsCjk(cp);
            if (cjk && i > start) { breakEnd = i; breakNext = i; }
            if (wrap && i > start && x + adv > maxWidth + 0.01f)
            {
                if (cp == ' ')
                {
                    lines.Add(Line(chars, start, i));
                    start = i + 1; x = 0; breakEnd = -1;
                    continue;
                }
                if (breakEnd > start)
                {
                    lines.Add(Line(chars, start, breakEnd));
                    start = breakNext;
                }
                else
                {
                    lines.Add(Line(chars, start, i));
                    start = i;
                }
                breakEnd = -1;
                x = 0;
                for (int k = start; k < i; k++) x += chars[k].Advance;
            }
            x += adv;
            if (cp == ' ') { breakEnd = i; breakNext = i + 1; }
            else if (cjk) { breakEnd = i + 1; breakNext = i + 1; }
        }
        lines.Add(Line(chars, start, chars.Count));
    }

    static TextLine Line(List<TextChar> chars, int start, int end)
    {
        int visibleEnd = end;
        while (visibleEnd > start && chars[visibleEnd - 1].CodePoint is ' ' or '\r') visibleEnd--;
        float w = 0;
        for (int k = start; k < visibleEnd; k++) w += chars[k].Advance;
        return new TextLine(start, end, w);
    }

    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF
            or >= 0x20000 and <= 0x2FFFF;

    /// <summary>Height of n lines: the first line's height and a spaced line height for each further one.</summary>
    public static float Height(int lineCount, float lineHeight, float lineSpacing) =>
        lineCount <= 0 ? 0 : lineHeight + (lineCount - 1) * lineHeight * lineSpacing;

    public static float WidestLine(List<TextLine> lines)
    {
        float w = 0;
        for (int i = 0; i < lines.Count; i++) w = MathF.Max(w, lines[i].Width);
        return w;
    }

    public static Vector2 Size(List<TextLine> lines, float lineHeight, float lineSpacing) =>
        new(WidestLine(lines), Height(lines.Count, lineHeight, lineSpacing));
}
