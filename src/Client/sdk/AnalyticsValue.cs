using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>An analytics property value as the record holds it: numbers, texts and booleans as they are, lists as arrays.</summary>
static class AnalyticsValue
{
    public static JsonNode? ToJson(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b,
        int i => i,
        long l => l,
        uint u => u,
        ulong u => u,
        float f => f,
        double d => d,
        AlyList list => ToJson(list.list),
        IDictionary<string, object?> map => new JsonObject(map.Select(e => KeyValuePair.Create(e.Key, ToJson(e.Value)))),
        IEnumerable items and not string => new JsonArray(items.Cast<object?>().Select(ToJson).ToArray()),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
