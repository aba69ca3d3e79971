using System.Text.Json.Nodes;
using DevServer.Player;

namespace DevServer.Tests;

/// <summary>
/// A player's side of the wire: posts player messages as the client does and reads the answers. The
/// device holds each account's credential as the server answered it; wires given the same device
/// log in to the same accounts.
/// </summary>
public sealed class PlayerWire(HeadlessHost host, DevServerHost server, long? time = null, Dictionary<string, string>? device = null)
{
    public string Token { get; set; } = "";

    public Dictionary<string, string> Device { get; } = device ?? new(StringComparer.Ordinal);

    public JsonObject Send(string message, JsonObject request)
    {
        var json = request.ToJsonString();
        var answer = Wire.Post(host, server.BaseUrl, message, json, time);
        Assert.Equal(WebRequestResult.Success, answer.Result);
        return (JsonObject)JsonNode.Parse(Wire.Read(answer, time))!;
    }

    /// <summary>Logs in with the device's credential of the account, and keeps the token and any credential answered; the answer's player.</summary>
    public JsonObject Login(string account)
    {
        var request = new JsonObject { ["account"] = account };
        if (Device.TryGetValue(account, out var credential)) request["credential"] = credential;
        var answer = Send(PlayerApi.Login, request);
        Assert.Equal(0, Code(answer));
        Token = answer["token"]!.GetValue<string>();
        if (answer["credential"] is JsonValue answered) Device[account] = answered.GetValue<string>();
        return (JsonObject)answer["player"]!;
    }

    /// <summary>A paid purchase: an order issued by the server for the product, then paid; the purchase's answer.</summary>
    public JsonObject Buy(string product)
    {
        var issued = Call(PlayerApi.Order, new JsonObject { ["product"] = product });
        Assert.Equal(0, Code(issued));
        return Call(PlayerApi.Buy, new JsonObject { ["order"] = issued["order"]!.GetValue<string>(), ["product"] = product });
    }

    /// <summary>A message of the logged-in player: the request's members and the token.</summary>
    public JsonObject Call(string message, JsonObject? members = null)
    {
        var request = members ?? new JsonObject();
        request["token"] = Token;
        return Send(message, request);
    }

    public JsonObject Player() => (JsonObject)Call(PlayerApi.Info)["player"]!;

    public static int Code(JsonObject answer) => answer["code"]!.GetValue<int>();

    public static long Gold(JsonObject player) => player["gold"]!.GetValue<long>();

    public static long Level(JsonObject player, long hero) =>
        player["heroes"]!.AsArray().Single(h => h!["id"]!.GetValue<long>() == hero)!["level"]!.GetValue<long>();
}
