using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>
/// Reads the JSON answers of the outside SDKs (platform SDK events, chat answers). Malformed text,
/// a non-object, a missing member or one of another kind fail with <see cref="JsonException"/>;
/// nothing else escapes. Answers may carry tokens, receipts and account data, so a log line names
/// an answer by <see cref="Summary"/> alone: its operation and result members.
/// </summary>
public static class SdkAnswer
{
    /// <summary>Members that say what an answer is and how it ended; nothing else of an answer is logged.</summary>
    static readonly string[] Described = ["OP", "isSuccess", "Result", "NType", "result", "code"];

    /// <summary>The answer as a JSON object.</summary>
    public static JsonObject Parse(string? json)
    {
        return JsonText.ParseOutside(json ?? "") as JsonObject ?? throw new JsonException("SDK answer is not a JSON object");
    }

    /// <summary>A member of an answer; a missing one or one of another kind is a <see cref="JsonException"/>.</summary>
    public static T Field<T>(JsonObject answer, string name)
    {
        if (answer[name] is JsonValue value && value.TryGetValue(out T? result)) return result;
        throw new JsonException($"SDK answer {Summary(answer)} has no {typeof(T).Name} member \"{name}\"");
    }

    /// <summary>The answer's operation and result members as "OP=initSDK isSuccess=true", for the log.</summary>
    public static string Summary(JsonObject answer)
    {
        var text = new StringBuilder();
        foreach (var name in Described)
        {
            if (answer[name] is not JsonValue value) continue;
            if (text.Length > 0) text.Append(' ');
            text.Append(name).Append('=').Append(value.ToJsonString(JsonText.Compact));
        }
        return text.Length > 0 ? text.ToString() : "(no operation)";
    }

    /// <summary>The summary of an answer text; "(not a JSON object)" when it does not parse.</summary>
    public static string Summary(string? json)
    {
        try { return Summary(Parse(json)); }
        catch (JsonException) { return "(not a JSON object)"; }
    }
}
