using System.Text.Json.Nodes;
using DevServer.Player;

namespace DevServer.Tests;

/// <summary>A player's side of the wire: posts player messages as the client does and reads the answers.</summary>
public sealed class PlayerWire(HeadlessHost host, DevServerHost server, long? time = null)
{
    public string Token { get; set; } = "";

    public JsonObject Send(string message, JsonObject request)
    {
        var json = request.ToJsonString();
        var answer = Wire.Post(host, server.BaseUrl, message, json, time);
        Assert.Equal(WebRequestResult.Success, answer.Result);
        return (JsonObject)JsonNode.Parse(Wire.Read(answer, time))!;
    }

    /// <summary>Logs in and keeps the token; the answer's player.</summary>
    public JsonObject Login(string account)
    {
        var answer = Send(PlayerApi.Login, new JsonObject { ["account"] = account });
        Assert.Equal(0, Code(answer));
        Token = answer["token"]!.GetValue<string>();
        return (JsonObject)answer["player"]!;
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
