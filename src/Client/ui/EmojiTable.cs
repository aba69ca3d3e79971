using System.Globalization;
using System.Text.RegularExpressions;

namespace Client;

/// <summary>Where one emoji lies in the emoji atlas: its lower-left corner and its side, in texture coordinates 0..1 with y up.</summary>
public readonly record struct EmojiInfo(float x, float y, float size);

/// <summary>Holds the emoji table of an <see cref="EmojiText"/> on the same object, as set in the object template.</summary>
public sealed class EmojiTextSubCom : Component
{
    public string emojiContent = "";
}

/// <summary>
/// The emoji table text and the tokens of a text. A table is entries separated by '@' whose first
/// entry is skipped; each other non-empty entry has fields separated by '#': field 1 the token with
/// its brackets, fields 3, 4 and 5 the emoji's x, y and size in the atlas. A token is letters and
/// digits between square brackets; in the displayed text every token becomes "%%".
/// </summary>
public static partial class EmojiTable
{
    public const string PLACEHOLDER = "%%";

    [GeneratedRegex("\\[[a-z0-9A-Z]+\\]", RegexOptions.CultureInvariant)]
    private static partial Regex TokenPattern();

    /// <summary>
    /// Fills the map from a table text; a token seen twice keeps its first entry. An entry with fewer
    /// than six fields or a field that is not a number stops the reading there: the map keeps what
    /// came before, and the fault is logged.
    /// </summary>
    public static void Parse(string? content, Dictionary<string, EmojiInfo> into)
    {
        if (string.IsNullOrEmpty(content)) return;
        var entries = content.Split(EmojiText.sz_split1);
        for (int i = 1; i < entries.Length; i++)
        {
            if (entries[i].Length == 0) continue;
            var f = entries[i].Split(EmojiText.sz_split2);
            if (f.Length < 6 || !Number(f[3], out var x) || !Number(f[4], out var y) || !Number(f[5], out var size))
            {
                Util.LogError($"emoji table entry {i} \"{entries[i]}\" is not token#x#y#size: the table stops before it");
                return;
            }
            into.TryAdd(f[1], new EmojiInfo(x, y, size));
        }
    }

    static bool Number(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>The text with every token, known or not, replaced by "%%".</summary>
    public static string Displayed(string text) => TokenPattern().Replace(text, PLACEHOLDER);

    /// <summary>
    /// The emoji of the table in a text, keyed by the place of the first "%" of each in the displayed
    /// text: a token's index less, for every earlier token, its length less 2.
    /// </summary>
    public static void Find(string text, IReadOnlyDictionary<string, EmojiInfo> table, Dictionary<int, EmojiInfo> into)
    {
        into.Clear();
        if (table.Count == 0) return;
        int shift = 0;
        foreach (var m in TokenPattern().EnumerateMatches(text))
        {
            var token = text.Substring(m.Index, m.Length);
            if (table.TryGetValue(token, out var info)) into[m.Index - shift] = info;
            shift += m.Length - PLACEHOLDER.Length;
        }
    }
}
