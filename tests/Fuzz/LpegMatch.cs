using System.Text;
using Client;
using Client.Lpeg;

namespace Fuzz;

/// <summary>
/// lpeg.match under fuzzing: the input's first bytes (up to a 0xFF, at most <see cref="MaxOps"/>) are a
/// little stack program that builds a pattern from the module's operations, the rest is the subject.
/// The pattern is built and matched by a script in a fresh Lua state; an lpeg error (a bad pattern, a
/// stack or backtrack limit) comes out as <see cref="LpegException"/>, anything else is a broken contract.
/// </summary>
static class LpegMatch
{
    const int MaxOps = 64;

    static readonly string[] Leaves =
    [
        "P'a'", "P'ab'", "P(1)", "P(2)", "P(-1)", "P(true)", "P(false)", "R('az', '09')", "S'ab('", "Cp()", "Cc(1, 'x')",
        "Carg(1)", "Cb'g'", "V'r'", "P'笑'", "locale().space",
    ];

    static readonly string[] Unary =
    [
        "C(@)", "Cs(@)", "Ct(@)", "Cg(@)", "Cg(@, 'g')", "B(@)", "#(@)", "-(@)", "(@)^0", "(@)^1", "(@)^-2", "(@) / '%1%0'",
        "(@) / 1", "(@) / { a = 'A' }", "(@) / string.upper", "Cmt(@, function(s, i) return i end)",
        "Cmt(@, function(s, i, ...) return true, ... end)", "Cf(@, function(a, b) return a end)", "Cmt(@, function() return false end)",
        "P{ 'r', r = @ }",
    ];

    static readonly string[] Binary = ["@ + $", "@ * $", "@ - $", "P{ 'r', r = @ * V'r' + $ }", "P{ 'r', r = @ + V'q', q = $ * V'r' }"];

    public static byte[][] Seeds =>
    [
        [1, 2, 0x40 + 1, 0xFF, .. "abab(ab)"u8],
        [0, 8, 0x60 + 0, 0x40 + 2, 3, 0x60 + 1, 0xFF, .. "aaa 09"u8],
        [1, 2, 0x60 + 3, 0x40 + 15, 0x40 + 19, 0xFF, .. "ab笑"u8],
    ];

    public static void Run(byte[] input)
    {
        int split = Array.IndexOf(input, (byte)0xFF);
        if (split < 0 || split > MaxOps) split = Math.Min(input.Length, MaxOps);
        var script = new StringBuilder("local lpeg = require 'lpeg'\nfor k, v in pairs(lpeg) do _ENV[k] = v end\nlocal t, n = {}, 0\n");
        foreach (var op in input.AsSpan(0, split)) script.Append(Step(op));
        script.Append("local p = P(true)\nfor i = 1, n do p = p * t[i] end\nreturn lpeg.match(p, subject, 1, 'extra')\n");

        using var state = new KeraLua.Lua();
        state.OpenLibs();
        LuaModules.Install(state);
        state.PushBuffer(input.AsSpan(Math.Min(split + 1, input.Length)).ToArray());
        state.SetGlobal("subject");
        if (!state.DoString(script.ToString())) return;
        string message = state.ToString(-1, false) ?? "(no message)";
        if (message.StartsWith("lpeg: ", StringComparison.Ordinal) || message.Contains("attempt to", StringComparison.Ordinal))
            throw new InvalidOperationException(message);
        throw new LpegException(message);
    }

    /// <summary>The top two bits pick a leaf, a unary or a binary operation; the rest which one.</summary>
    static string Step(byte op)
    {
        int which = op & 0x3F;
        return (op >> 6) switch
        {
            0 => $"n = n + 1 t[n] = {Leaves[which % Leaves.Length]}\n",
            1 => $"if n == 0 then n = 1 t[1] = P(1) end t[n] = {Unary[which % Unary.Length].Replace("@", "t[n]")}\n",
            _ => $"if n < 2 then n = n + 1 t[n] = P'b' end n = n - 1 t[n] = {Binary[which % Binary.Length].Replace("@", "t[n]").Replace("$", "t[n + 1]")}\n",
        };
    }
}
