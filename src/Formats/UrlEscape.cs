using System.Text;

namespace Formats;

/// <summary>
/// URL escaping of text as the form bodies and the game server use it: UTF-8 bytes, the unreserved
/// characters (letters, digits, "-", "_", ".", "~") kept, a blank written as "+", every other byte as
/// "%" and two upper-case hexadecimal digits.
/// </summary>
public static class UrlEscape
{
    const string Hex = "0123456789ABCDEF";

    public static string Escape(string text)
    {
        if (text.Length == 0) return "";
        var bytes = Encoding.UTF8.GetBytes(text);
        var sb = new StringBuilder(bytes.Length + bytes.Length / 2);
        foreach (byte b in bytes)
        {
            if (IsUnreserved(b)) sb.Append((char)b);
            else if (b == (byte)' ') sb.Append('+');
            else sb.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 15]);
        }
        return sb.ToString();
    }

    /// <summary>The reverse of <see cref="Escape"/>: "+" is a blank, "%" with two hexadecimal digits a byte;
    /// a "%" not followed by two hexadecimal digits is kept as it is.</summary>
    public static string Unescape(string text)
    {
        if (text.IndexOfAny(['%', '+']) < 0) return text;
        var bytes = new List<byte>(text.Length);
        Span<byte> one = stackalloc byte[4];
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '+') bytes.Add((byte)' ');
            else if (c == '%' && i + 2 < text.Length && HexValue(text[i + 1]) >= 0 && HexValue(text[i + 2]) >= 0)
            {
                bytes.Add((byte)(HexValue(text[i + 1]) * 16 + HexValue(text[i + 2])));
                i += 2;
            }
            else if (c < 0x80) bytes.Add((byte)c);
            else
            {
                int n = char.IsHighSurrogate(c) && i + 1 < text.Length
                    ? Encoding.UTF8.GetBytes(text.AsSpan(i++, 2), one)
                    : Encoding.UTF8.GetBytes(text.AsSpan(i, 1), one);
                for (int k = 0; k < n; k++) bytes.Add(one[k]);
            }
        }
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    static bool IsUnreserved(byte b) =>
        b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
          or (byte)'-' or (byte)'_' or (byte)'.' or (byte)'~';

    static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
