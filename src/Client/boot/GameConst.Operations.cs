using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

// Applying the startup configuration and the server-list entry to the startup flags.
public static partial class GameConst
{
    /// <summary>
    /// Applies the startup configuration: SDK and log switches, SDK identity, then the server-list
    /// entry named by "KEY2". A text that is not a JSON object fails here and the launch stops.
    /// </summary>
    public static void InitJson(string json)
    {
        var root = JsonNode.Parse(json) as JsonObject ?? throw new JsonException("the startup configuration is not a JSON object");
        if (!Util.isEditor && Member(root, "KEY1") != BuildSettings.SdkOffCode) IsUseSDK = true;
        UseLog = Member(root, "KEY5") == BuildSettings.LogOnCode;
        Engine.Logging.Log.Filter = UseLog ? Engine.Logging.LogLevel.Info : Engine.Logging.LogLevel.Error;
        if (root.ContainsKey("SDKTolvaneGameID")) GameId = Member(root, "SDKTolvaneGameID");
        if (root.ContainsKey("KEY6")) GameSecretKey = Member(root, "KEY6");
        string key2 = Member(root, "KEY2");
        Util.Log(new StringBuilder("GameConst InitJson >>\n")
            .Append("KEY2 = ").Append(key2).Append('\n')
            .Append("IsUseSDK = ").Append(IsUseSDK).Append('\n')
            .Append("UseLog = ").Append(UseLog).Append('\n')
            .Append("GameId = ").Append(GameId).Append('\n')
            .Append("IsGameNetNew = ").Append(IsGameNetNew()).Append('\n').ToString());
        GameNet.Instance.LoadConfig();
        InitChannel(key2);
    }

    /// <summary>Takes channel, SDK kind, analytics, attribution and encryption switches from the server-list entry key2.</summary>
    public static void InitChannel(string key2)
    {
        Util.Log("GameConst InitChannel:" + key2);
        var list = GameConfigLoader.Instance;
        channel = list.GetValue(key2, "channel");
        SDKType = ParseInt(list.GetValue(key2, "sdkType"), "sdkType 错误");
        AnalyticsTools.CanUse = ParseBool(list.GetValue(key2, "AnalyticsToolsCanUse"), "AnalyticsToolsCanUse 错误");
        IsUseAdjust = ParseBool(list.GetValue(key2, "AdjustCanUse"), "AdjustCanUse 错误");
        AdjustToken = list.GetValue(key2, Util.isIOS ? "AdjustAppToken_iOS" : "AdjustAppToken_Android");
        IsNetEncrypt = ParseBool(list.GetValue(key2, "isNetEncrypt"), "isNetEncrypt 错误");
        Util.Log(new StringBuilder("GameConst InitChannel >>\n")
            .Append("key2 = ").Append(key2).Append('\n')
            .Append("channel = ").Append(channel).Append('\n')
            .Append("SDKType = ").Append(SDKType.ToString(CultureInfo.InvariantCulture)).Append('\n')
            .Append("AnalyticsTools.CanUse = ").Append(AnalyticsTools.CanUse).Append('\n')
            .Append("IsUseAdjust = ").Append(IsUseAdjust).Append('\n')
            .Append("IsNetEncrypt = ").Append(IsNetEncrypt).Append('\n').ToString());
    }

    /// <summary>
    /// Channel and analytics switch of the entry whose "server_url" is url; "NONE" and off when there is
    /// none, and in review mode whatever the entry says.
    /// </summary>
    public static void SetChannelByUrl(string url)
    {
        if (IsAudit)
        {
            Util.Log("GameConst SetChannelByUrl in review mode, url = " + url);
            channel = "NONE";
            AnalyticsTools.CanUse = false;
            return;
        }
        var list = GameConfigLoader.Instance;
        string serverKey = list.GetServerKeyByUrl(url);
        if (serverKey.Length == 0)
        {
            Util.Log("SetChannelByUrl,But not find serverKey,url = " + url);
            channel = "NONE";
            AnalyticsTools.CanUse = false;
            return;
        }
        Util.LogFormat("GameConst SetChannelByUrl,serverKey = {0}  url = {1}", serverKey, url);
        channel = list.GetValue(serverKey, "channel");
        AnalyticsTools.CanUse = ParseBool(list.GetValue(serverKey, "AnalyticsToolsCanUse"), "AnalyticsToolsCanUse 错误");
    }

    /// <summary>Crash-reporter app id of the server entry in use; "" when it has none.</summary>
    public static string GetBuglyId() =>
        GameConfigLoader.Instance.GetValue(GameNet.Instance.server_key, Util.isIOS ? "buglyId_iOS" : "buglyId");

    public static bool IsGameNetNew() => true;

    static string Member(JsonObject root, string name) => GameConfigLoader.TextOf(root[name]);

    static int ParseInt(string text, string error)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        Util.LogError(error);
        return 0;
    }

    static bool ParseBool(string text, string error)
    {
        if (bool.TryParse(text, out var value)) return value;
        Util.LogError(error);
        return false;
    }
}
