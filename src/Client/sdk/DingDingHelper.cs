using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>
/// Posts a text message to the alert robot's webhook. The message is built as JSON by the serializer,
/// so any content (quotes, line breaks, any script) arrives as it was written. The post blocks the
/// caller for at most <see cref="timeout"/> seconds; whether the robot took the message is the result,
/// and a failure is logged. The robot token (<see cref="BuildSettings.RobotToken"/>) and the webhook
/// address (<see cref="BuildSettings.RobotEndpoint"/>, empty for the game server in use) are build
/// settings; the token is never logged.
/// </summary>
public static class DingDingHelper
{
    public const string PATH = "/robot/send";

    /// <summary>Seconds an alert post may take before it fails.</summary>
    public static int timeout = 5;

    /// <summary>Posts the content to the robot of this build, mentioning nobody.</summary>
    public static bool SendContent(string? content) => SendWithPhone(BuildSettings.RobotToken, content, "");

    /// <summary>Posts "[local time]-&gt;content", mentioning the phone number (one empty entry when none).</summary>
    public static bool SendWithPhone(string token, string? content, string? phone) => Send(token, Message(content, phone));

    /// <summary>The alert message: a text message stamped with the local time in the long time pattern.</summary>
    public static string Message(string? content, string? phone)
    {
        var stamp = TimeUtil.Clock.GetLocalNow().ToString("T", CultureInfo.InvariantCulture);
        return new JsonObject
        {
            ["msgtype"] = "text",
            ["text"] = new JsonObject { ["content"] = "[" + stamp + "]->" + content },
            ["at"] = new JsonObject { ["atMobiles"] = new JsonArray(phone ?? ""), ["isAtAll"] = false },
        }.ToJsonString(JsonText.Compact);
    }

    /// <summary>Posts content as the JSON body; true when the robot answered that it took the message.</summary>
    public static bool Send(string token, string content)
    {
        string endpoint = BuildSettings.RobotEndpoint.Length > 0 ? BuildSettings.RobotEndpoint : GameNet.ServerUrl ?? "";
        if (endpoint.Length == 0)
        {
            Util.LogError("DingDingHelper: no webhook address: the alert is not sent");
            return false;
        }
        var url = endpoint.TrimEnd('/') + PATH + "?access_token=" + Uri.EscapeDataString(token ?? "");
        using var request = WebRequest.Post(url, Encoding.UTF8.GetBytes(content ?? ""), "application/json;charset=UTF-8");
        request.Timeout = timeout;
        request.SendBlocking();
        string answer = request.Text;
        if (request.Result != WebRequestResult.Success)
        {
            Util.LogError("DingDingHelper: the alert was not delivered: " + request.Error);
            return false;
        }
        Util.Log("DingDingHelper answer: " + answer);
        if (!Accepted(answer))
        {
            Util.LogError("DingDingHelper: the robot refused the alert: " + answer);
            return false;
        }
        return true;
    }

    /// <summary>Whether the robot's answer says it took the message: {"errcode":0,...}.</summary>
    static bool Accepted(string answer)
    {
        try { return JsonText.ParseOutside(answer) is JsonObject o && o["errcode"] is JsonValue code && code.TryGetValue(out int n) && n == 0; }
        catch (System.Text.Json.JsonException) { return false; }
    }
}
