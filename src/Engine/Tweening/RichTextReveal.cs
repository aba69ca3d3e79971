using System.Text;

namespace Engine.Tweening;

/// <summary>
/// Cuts rich text after a number of visible characters. Markup tags never count and are never cut:
/// every tag of the text is kept, so colours open and close as in the full text. A character
/// outside the basic plane (a surrogate pair) counts as one and is never cut in half.
/// </summary>
public static class RichTextReveal
{
    static readonly string[] TagNames = { "color", "b", "i" };

    /// <summary>Characters of the text that are not part of a markup tag.</summary>
    public static int CountVisible(string text)
    {
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int end = TagEnd(text, i);
            if (end >= 0) i = end;
            else
            {
                if (IsPairAt(text, i)) i++;
                count++;
            }
        }
        return count;
    }

    /// <summary>The text with only its first visible characters, every tag kept whole.</summary>
    public static string Cut(string text, int visible, StringBuilder buffer)
    {
        buffer.Clear();
        int shown = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int end = TagEnd(text, i);
            if (end >= 0)
            {
                buffer.Append(text, i, end - i + 1);
                i = end;
            }
            else
            {
                int length = IsPairAt(text, i) ? 2 : 1;
                if (shown < visible)
                {
                    buffer.Append(text, i, length);
                    shown++;
                }
                i += length - 1;
            }
        }
        return buffer.ToString();
    }

    static bool IsPairAt(string text, int i) => i + 1 < text.Length && char.IsSurrogatePair(text[i], text[i + 1]);

    /// <summary>Index of the closing '&gt;' when a known tag starts at i, else -1.</summary>
    static int TagEnd(string text, int i)
    {
        if (text[i] != '<') return -1;
        int close = text.IndexOf('>', i + 1);
        if (close < 0) return -1;
        int start = i + 1;
        if (start < close && text[start] == '/') start++;
        int nameEnd = start;
        while (nameEnd < close && char.IsAsciiLetter(text[nameEnd])) nameEnd++;
        var name = text.AsSpan(start, nameEnd - start);
        bool known = false;
        foreach (var n in TagNames) if (name.Equals(n, StringComparison.OrdinalIgnoreCase)) { known = true; break; }
        if (!known) return -1;
        if (nameEnd == close) return close;
        return text[nameEnd] == '=' && text[i + 1] != '/' && text.IndexOf('<', nameEnd, close - nameEnd) < 0 ? close : -1;
    }
}
