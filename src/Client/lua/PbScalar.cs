using System.Globalization;
using System.Text;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using LuaState = KeraLua.Lua;

namespace Client;

/// <summary>
/// The "pb" module's scalar values on the Lua side: 64-bit integers in the chosen form, integers
/// given as numbers or strings ("123", "-5", "0x7f", "#123"), and the proto2 defaults as the
/// descriptor writes them.
/// </summary>
static class PbScalar
{
    public static bool Is64(FieldType t) => t is FieldType.Int64 or FieldType.Uint64 or FieldType.Sint64 or FieldType.Fixed64 or FieldType.Sfixed64;

    public static bool IsUnsigned(FieldType t) => t is FieldType.Uint64 or FieldType.Fixed64 or FieldType.Uint32 or FieldType.Fixed32;

    /// <summary>Pushes a 64-bit value (its bits; unsigned tells how to read them) in the chosen form.</summary>
    public static void Push64(LuaState state, ulong bits, bool unsigned, PbInt64 form)
    {
        switch (form)
        {
            case PbInt64.Number: state.PushInteger((long)bits); break;
            case PbInt64.String:
                state.PushString(unsigned ? bits.ToString(CultureInfo.InvariantCulture) : ((long)bits).ToString(CultureInfo.InvariantCulture));
                break;
            default:
                bool negative = !unsigned && (long)bits < 0;
                state.PushString((negative ? "-0x" : "0x") + (negative ? 0 - bits : bits).ToString("x", CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>
    /// An integer written as text: decimal or "0x" hex, an optional "-" and a leading "#" allowed.
    /// A negative number gives its two's complement bits; unsigned refuses one. False when the text is
    /// no integer or out of the 64-bit range.
    /// </summary>
    public static bool TryParse(string text, bool unsigned, out ulong bits)
    {
        bits = 0;
        var s = text.AsSpan().Trim();
        if (s.StartsWith("#")) s = s[1..];
        bool negative = s.StartsWith("-");
        if (negative) s = s[1..];
        ulong magnitude;
        if (s.StartsWith("0x") || s.StartsWith("0X"))
        {
            if (!ulong.TryParse(s[2..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out magnitude)) return false;
        }
        else if (!ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out magnitude)) return false;
        if (!negative)
        {
            bits = magnitude;
            return true;
        }
        if (magnitude == 0) return true;
        if (unsigned || magnitude > 1UL << 63) return false;
        bits = 0 - magnitude;
        return true;
    }

    /// <summary>Pushes the value a field has when it is absent: its proto2 default, or the zero value of its type.</summary>
    public static void PushDefault(LuaState state, PbField f, PbSchema schema, PbOptions options)
    {
        string? d = f.Default;
        switch (f.Type)
        {
            case FieldType.String: state.PushBuffer(Encoding.UTF8.GetBytes(d ?? "")); break;
            case FieldType.Bytes: state.PushBuffer(d == null ? [] : Unescape(d)); break;
            case FieldType.Bool: state.PushBoolean(d == "true"); break;
            case FieldType.Double or FieldType.Float: state.PushNumber(d == null ? 0 : ParseDouble(d)); break;
            case FieldType.Enum:
                var e = f.TypeName == null ? null : schema.Find(f.TypeName);
                if (e == null || e.EnumValues.Length == 0) state.PushInteger(0);
                else
                {
                    var (name, number) = d != null && e.Value(d) is { } v ? (d, v) : e.EnumValues[0];
                    if (options.EnumAsName) state.PushString(name);
                    else state.PushInteger(number);
                }
                break;
            default:
                TryParse(d ?? "0", IsUnsigned(f.Type), out ulong bits);
                if (Is64(f.Type)) Push64(state, bits, IsUnsigned(f.Type), options.Int64);
                else state.PushInteger(IsUnsigned(f.Type) ? (uint)bits : (int)bits);
                break;
        }
    }

    static double ParseDouble(string d) => d switch
    {
        "inf" => double.PositiveInfinity,
        "-inf" => double.NegativeInfinity,
        "nan" => double.NaN,
        _ => double.TryParse(d, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0,
    };

    /// <summary>A bytes default as protoc writes it: C escapes (\n, \\, \", \NNN octal, \xHH) over Latin-1 text.</summary>
    static byte[] Unescape(string d)
    {
        var bytes = new List<byte>(d.Length);
        for (int i = 0; i < d.Length; i++)
        {
            char c = d[i];
            if (c != '\\' || i + 1 == d.Length)
            {
                bytes.Add((byte)c);
                continue;
            }
            c = d[++i];
            if (c is >= '0' and <= '7')
            {
                int v = 0, n = 0;
                for (; n < 3 && i < d.Length && d[i] is >= '0' and <= '7'; n++, i++) v = v * 8 + (d[i] - '0');
                i--;
                bytes.Add((byte)v);
            }
            else if (c == 'x')
            {
                int v = 0;
                while (i + 1 < d.Length && Uri.IsHexDigit(d[i + 1])) v = v * 16 + Convert.ToInt32(d[++i].ToString(), 16);
                bytes.Add((byte)v);
            }
            else bytes.Add(c switch { 'n' => 10, 'r' => 13, 't' => 9, 'a' => 7, 'b' => 8, 'f' => 12, 'v' => 11, _ => (byte)c });
        }
        return bytes.ToArray();
    }
}
