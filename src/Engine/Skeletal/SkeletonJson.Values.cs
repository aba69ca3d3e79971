/*
 * Reads single values out of JSON elements and turns a wrong kind, size or range into a
 * SkeletonFormatException that names the place. Lookups by key go through Field, which makes an
 * absent key and a JSON null the same Undefined element; the caller then passes that on, uses a
 * fallback or fails. Methods that take a key need an object, so Expect has to run on it first. The
 * where text grows with each step down, so a message points at the key or list entry at fault.
 */
using System.Text.Json;

namespace Engine.Skeletal;

public static partial class SkeletonJson
{
    sealed partial class Reader
    {
        /// <summary>
        /// An absent value has the kind Undefined, so a missing required key is reported here as
        /// "is missing, not a list".
        /// </summary>
        void Expect(JsonElement e, JsonValueKind kind, string where)
        {
            if (e.ValueKind != kind) throw Fail(where, $"is {Kind(e.ValueKind)}, not {Kind(kind)}");
        }

        static string Kind(JsonValueKind k) => k switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => "a text",
            JsonValueKind.Number => "a number",
            JsonValueKind.Undefined => "missing",
            JsonValueKind.Null => "null",
            _ => "true or false",
        };

        /// <summary>
        /// A default JsonElement has the kind Undefined. On anything but an object TryGetProperty
        /// throws InvalidOperationException, which Read would report as a bad escape.
        /// </summary>
        static JsonElement Field(JsonElement o, string key) => o.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null ? v : default;

        JsonElement List(JsonElement o, string key, string where, bool required)
        {
            var v = Field(o, key);
            if (v.ValueKind == JsonValueKind.Undefined && !required) return v;
            Expect(v, JsonValueKind.Array, $"{where}, \"{key}\"");
            return v;
        }

        JsonElement Object(JsonElement o, string key, string where)
        {
            var v = Field(o, key);
            if (v.ValueKind != JsonValueKind.Undefined) Expect(v, JsonValueKind.Object, $"{where}, \"{key}\"");
            return v;
        }

        /// <summary>
        /// An absent list counts as 0 entries. The limit is checked before the caller sizes its
        /// arrays by the result.
        /// </summary>
        int Count(JsonElement list, int max, string what)
        {
            if (list.ValueKind == JsonValueKind.Undefined) return 0;
            int n = list.GetArrayLength();
            if (n > max) throw Fail($"\"{what}\"", $"{n} entries, more than the {max} allowed");
            return n;
        }

        string Name(JsonElement o, string key, string where) =>
            OptionalName(o, key, where) ?? throw Fail(where, $"\"{key}\" is missing");

        string? OptionalName(JsonElement o, string key, string where) =>
            OptionalText(o, key, where) is { } s ? CheckName(s, $"{where}, \"{key}\"") : null;

        /// <summary>
        /// Only the kind is checked, so an empty text is returned as it is; names go through
        /// OptionalName, which refuses it.
        /// </summary>
        string? OptionalText(JsonElement o, string key, string where)
        {
            var v = Field(o, key);
            if (v.ValueKind == JsonValueKind.Undefined) return null;
            Expect(v, JsonValueKind.String, $"{where}, \"{key}\"");
            return v.GetString();
        }

        string CheckName(string name, string where)
        {
            // Length counts UTF-16 units, so a character outside the basic plane, such as an
            // emoji, counts as two.
            if (name.Length == 0 || name.Length > SkeletonLimits.MaxNameLength)
                throw Fail(where, $"a name has 1 to {SkeletonLimits.MaxNameLength} characters, not {name.Length}");
            return name;
        }

        float Number(JsonElement o, string key, float fallback, string where)
        {
            var v = Field(o, key);
            return v.ValueKind == JsonValueKind.Undefined ? fallback : Finite(v, $"{where}, \"{key}\"");
        }

        float Positive(JsonElement o, string key, string where)
        {
            // A missing key becomes NaN, and NaN > 0 is false, so the negated test refuses it
            // along with 0 and negatives; v <= 0 would let it pass.
            float v = Number(o, key, float.NaN, where);
            if (!(v > 0)) throw Fail(where, $"\"{key}\" must be a number above 0");
            return v;
        }

        int Int(JsonElement o, string key, int fallback, string where)
        {
            var v = Field(o, key);
            if (v.ValueKind == JsonValueKind.Undefined) return fallback;
            // The kind comes first because TryGetInt32 throws on a non-number. It returns false
            // for 1.5 and for 3000000000.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw Fail($"{where}, \"{key}\"", "is not a whole number in the 32-bit range");
            return i;
        }

        float Finite(JsonElement v, string where)
        {
            if (v.ValueKind != JsonValueKind.Number) throw Fail(where, $"is {Kind(v.ValueKind)}, not a number");
            double d = v.GetDouble();
            // The range is tested on the double: 1e39 is finite there but would become infinity as
            // a float, whose largest value is about 3.4e38.
            if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) throw Fail(where, "is not a finite number");
            return (float)d;
        }

        float[] Numbers(JsonElement list, int max, string where)
        {
            Expect(list, JsonValueKind.Array, where);
            int n = list.GetArrayLength();
            if (n > max) throw Fail(where, $"{n} numbers, more than the {max} allowed");
            var result = new float[n];
            int i = 0;
            // The target index is evaluated before the right side runs i++, so entry 0 goes to
            // result[0] and is named [0] in a message.
            foreach (var v in list.EnumerateArray()) result[i] = Finite(v, $"{where}[{i++}]");
            return result;
        }

        Color ColorOf(JsonElement o, string key, string where)
        {
            var text = OptionalText(o, key, where);
            // Only an absent or null colour means white; a text that does not parse fails instead
            // of falling back.
            if (text == null) return Color.White;
            return Color.TryParseHex(text, out var c) ? c : throw Fail($"{where}, \"{key}\"", $"\"{text}\" is not a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
    }
}
