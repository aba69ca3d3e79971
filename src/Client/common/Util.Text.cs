using System.Globalization;

namespace Client;

/// <summary>Text helpers shared by scripts and native code.</summary>
public static partial class Util
{
    /// <summary>Full-width and typographic characters and their plain forms, applied in this order.</summary>
    public static readonly OrderedDictionary<char, char> CharArr = new()
    {
        ['\uFF0C'] = ',',
        ['\u3002'] = '.',
        ['\uFF1A'] = ':',
        ['\uFF1F'] = '?',
        ['\uFF01'] = '!',
        ['\u2019'] = '\'',
        ['\u2018'] = '\'',
        ['\u201C'] = '"',
        ['\u201D'] = '"',
        ['\uFFE5'] = '\uFFE6',
    };

    /// <summary>The text with every character of <see cref="CharArr"/> replaced by its plain form.</summary>
    public static string StringToHalf(string? str)
    {
        if (string.IsNullOrEmpty(str)) return "";
        foreach (var kv in CharArr) str = str.Replace(kv.Key, kv.Value);
        return str;
    }

    /// <summary>
    /// A compact number: a unit is used only once the value has more than keep + 3 digits; the value
    /// is then cut (toward zero) to thousands "K", millions "M", 10^9 "G", 10^12 "B" or 10^15 "T".
    /// Values from −1000 to 1000 are always written in full.
    /// </summary>
    public static string GetLongNumerStr(long value, int keep)
    {
        int d = value >= 1001 || value <= -1001 ? DecimalDigits(value) - 1 : -100;
        int a = d - 3 - keep;
        var (divisor, unit) = a switch
        {
            >= 12 => (1_000_000_000_000_000L, "T"),
            >= 9 => (1_000_000_000_000L, "B"),
            >= 6 => (1_000_000_000L, "G"),
            >= 3 => (1_000_000L, "M"),
            >= 0 => (1_000L, "K"),
            _ => (1L, ""),
        };
        return (value / divisor).ToString(CultureInfo.InvariantCulture) + unit;
    }

    /// <summary>"+" and the compact number for a positive value, else the compact number.</summary>
    public static string GetLongNumerStrWithAdd(long value, int keep) =>
        value > 0 ? "+" + GetLongNumerStr(value, keep) : GetLongNumerStr(value, keep);

    // counted on integers: a floating-point logarithm rounds 999,999,999 up to nine
    static int DecimalDigits(long value)
    {
        ulong m = value < 0 ? unchecked(0UL - (ulong)value) : (ulong)value;
        int n = 1;
        for (; m >= 10; m /= 10) n++;
        return n;
    }

    /// <summary>The review-mode file name: the name + <see cref="GameConst.RES_AUDIT"/> when is_audit.</summary>
    public static string GetAuditFileName(string? file_name, bool is_audit)
    {
        if (string.IsNullOrEmpty(file_name))
        {
            LogError("文件名为空");
            file_name = "";
        }
        return is_audit ? file_name + GameConst.RES_AUDIT : file_name;
    }
}
