using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>A chat line as the chat rooms hand it out.</summary>
public sealed record ChatMessage(long Seq, string Name, string Text, long Time);

/// <summary>
/// Reads the chat rooms' answers: a poll's {"room","seq","messages":[{"seq","name","text","time"}]} and
/// the {"ok":true,"seq":N} of a join or a post. Anything else — malformed text, a missing or mistyped
/// member, more than <see cref="MaxMessages"/> lines — fails with <see cref="JsonException"/>.
/// </summary>
public static class ChatWire
{
    public const int MaxMessages = 200;

    /// <summary>The room's last seq and the lines of a poll answer, oldest first.</summary>
    public static (long Seq, List<ChatMessage> Messages) ParsePoll(string json)
    {
        var root = SdkAnswer.Parse(json);
        if (root["messages"] is not JsonArray items) throw new JsonException("chat poll answer has no array \"messages\"");
        if (items.Count > MaxMessages) throw new JsonException($"chat poll answer has over {MaxMessages} messages");
        var messages = new List<ChatMessage>(items.Count);
        foreach (var item in items)
        {
            if (item is not JsonObject m) throw new JsonException("chat message is not an object");
            messages.Add(new ChatMessage(SdkAnswer.Field<long>(m, "seq"), SdkAnswer.Field<string>(m, "name"), SdkAnswer.Field<string>(m, "text"), SdkAnswer.Field<long>(m, "time")));
        }
        return (SdkAnswer.Field<long>(root, "seq"), messages);
    }

    /// <summary>The seq of a join or post answer that says ok.</summary>
    public static long ParseOk(string json)
    {
        var root = SdkAnswer.Parse(json);
        if (!SdkAnswer.Field<bool>(root, "ok")) throw new JsonException("chat answer is not ok");
        return SdkAnswer.Field<long>(root, "seq");
    }
}
