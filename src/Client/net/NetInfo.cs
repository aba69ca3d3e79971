using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>One server request as it can be sent again: request id, message name and request JSON.</summary>
public struct NetInfo
{
    public int id;
    public string messageName;
    public string json;

    public NetInfo(int id, string messageName, string json)
    {
        this.id = id;
        this.messageName = messageName;
        this.json = json;
    }

    /// <summary>The compact JSON form {"id":…,"messageName":…,"json":…}.</summary>
    public readonly string ToJson() =>
        new JsonObject { ["id"] = id, ["messageName"] = messageName, ["json"] = json }.ToJsonString(JsonText.Compact);

    /// <summary>A record from its JSON form; a text that is not one fails with <see cref="JsonException"/>.</summary>
    public static NetInfo FromJson(string text)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("a request record is a JSON object");
        return new NetInfo(
            root["id"]?.GetValue<int>() ?? 0,
            root["messageName"]?.GetValue<string>() ?? throw new JsonException("a request record needs \"messageName\""),
            root["json"]?.GetValue<string>() ?? "");
    }
}
