namespace ContentBuilder;

/// <summary>
/// The requires of constant names in a Lua source that compiles, found among its tokens so that
/// comments and strings are passed over: <c>require 'a.b'</c>, <c>require "a.b"</c>,
/// <c>require [[a.b]]</c> and <c>require('a.b')</c>; not <c>t.require 'x'</c> nor <c>t:require 'x'</c>
/// (members of that name), nor a name made at run time. A string with an escape sequence in it is
/// not taken for a constant name.
/// </summary>
static class LuaRequires
{
    enum Kind { Name, String, Symbol, Other }

    /// <summary>A token; the text of a string is its contents, or none when it holds an escape.</summary>
    readonly record struct Token(Kind Kind, string? Text, int Line);

    /// <summary>Line and name of each require of a constant name, in source order.</summary>
    public static List<(int Line, string Name)> Find(string source)
    {
        var tokens = Tokens(source);
        Token At(int i) => i < tokens.Count ? tokens[i] : default;
        var found = new List<(int, string)>();
        for (int i = 0; i < tokens.Count; i++)
        {
            if (tokens[i] is not { Kind: Kind.Name, Text: "require" }) continue;
            if (i > 0 && tokens[i - 1] is { Kind: Kind.Symbol, Text: "." or ":" }) continue;
            if (At(i + 1) is { Kind: Kind.String, Text: { } bare }) found.Add((tokens[i].Line, bare));
            else if (At(i + 1) is { Kind: Kind.Symbol, Text: "(" } && At(i + 2) is { Kind: Kind.String, Text: { } quoted }
                     && At(i + 3) is { Kind: Kind.Symbol, Text: ")" })
                found.Add((tokens[i].Line, quoted));
        }
        return found;
    }

    static List<Token> Tokens(string s)
    {
        var tokens = new List<Token>();
        int i = 0, line = 1;
        char At(int at) => at < s.Length ? s[at] : '\0';
        // the text from i to the end of a long bracket opened at i (level '=' signs), lines counted
        string Long(int level)
        {
            int start = i + level + 2;
            string close = "]" + new string('=', level) + "]";
            int end = s.IndexOf(close, start, StringComparison.Ordinal);
            if (end < 0) end = s.Length;
            var text = s[start..end];
            line += text.Count(c => c == '\n');
            i = Math.Min(s.Length, end + close.Length);
            // a newline right after the opening bracket is not part of the text
            return text.StartsWith("\r\n", StringComparison.Ordinal) ? text[2..] : text.StartsWith('\n') ? text[1..] : text;
        }
        // the level of a long bracket opening at i, or none
        int? Opening()
        {
            if (At(i) != '[') return null;
            int level = 0;
            while (At(i + 1 + level) == '=') level++;
            return At(i + 1 + level) == '[' ? level : null;
        }
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '\n') { line++; i++; }
            else if (char.IsWhiteSpace(c)) i++;
            else if (c == '-' && At(i + 1) == '-')
            {
                i += 2;
                if (Opening() is int level) Long(level);
                else while (i < s.Length && s[i] != '\n') i++;
            }
            else if (c is '\'' or '"')
            {
                int first = line;
                tokens.Add(new Token(Kind.String, Short(s, ref i, ref line), first));
            }
            else if (Opening() is int level)
            {
                int first = line;
                tokens.Add(new Token(Kind.String, Long(level), first));
            }
            else if (char.IsAsciiLetter(c) || c == '_')
            {
                int start = i;
                while (char.IsAsciiLetterOrDigit(At(i)) || At(i) == '_') i++;
                tokens.Add(new Token(Kind.Name, s[start..i], line));
            }
            else if (char.IsAsciiDigit(c) || (c == '.' && char.IsAsciiDigit(At(i + 1))))
            {
                // a number, exponent signs included ("1e-5", "0x1p+4")
                i++;
                while (char.IsAsciiLetterOrDigit(At(i)) || At(i) == '.' || (At(i) is '+' or '-' && At(i - 1) is 'e' or 'E' or 'p' or 'P')) i++;
                tokens.Add(new Token(Kind.Other, null, line));
            }
            else
            {
                // "..", "..." and "::" are single symbols, so that "a..require 'x'" is no member access
                int start = i++;
                while (i < s.Length && (c == '.' || c == ':') && s[i] == c && i - start < 3) i++;
                tokens.Add(new Token(Kind.Symbol, s[start..i], line));
            }
        }
        return tokens;
    }

    /// <summary>A quoted string from i to past its closing quote; its contents, or none when it holds an escape.</summary>
    static string? Short(string s, ref int i, ref int line)
    {
        char quote = s[i++];
        int start = i;
        bool escaped = false;
        while (i < s.Length && s[i] != quote && s[i] != '\n')
        {
            if (s[i] == '\\')
            {
                escaped = true;
                i++;
                // "\z" skips the white space after it, newlines included; "\" before a newline keeps it
                if (i < s.Length && s[i] == 'z')
                    while (i + 1 < s.Length && char.IsWhiteSpace(s[i + 1])) { if (s[++i] == '\n') line++; }
                else if (i < s.Length && s[i] == '\n') line++;
                else if (i + 1 < s.Length && s[i] == '\r' && s[i + 1] == '\n') { i++; line++; }
            }
            i++;
        }
        string text = s[start..Math.Min(i, s.Length)];
        i = Math.Min(i + 1, s.Length);
        return escaped ? null : text;
    }
}
