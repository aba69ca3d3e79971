using System.Text;
using System.Text.Json;

namespace Client;

/// <summary>Package facts the scripts keep for themselves: server kind and channel, chat channel, SDK code and kind.</summary>
public static class ConfigJson
{
    public static uint ServerChannel { get; set; }
    public static GameServer GameServer { get; set; }
    public static string ChatChannel { get; set; } = "";
    public static string SDKCode { get; set; } = "";
    public static SDKType SDKType { get; set; }
    public static string Platform { get; set; } = "";
    public static string ConfigName { get; set; } = "";

    /// <summary>Checks that content is JSON and logs the current values; nothing is taken from it.</summary>
    public static void DecodeJson(string content)
    {
        using (JsonDocument.Parse(content)) { }
        Log();
    }

    public static void Log()
    {
        var text = new StringBuilder("config::\n")
            .Append("Platform::").Append(Platform).Append('\n')
            .Append("ConfigName::").Append(ConfigName).Append('\n')
            .Append("SDKType::").Append(SDKType).Append('\n')
            .Append("GameServer::").Append(GameServer).Append('\n')
            .Append("ServerChannel::").Append(ServerChannel.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n')
            .Append("SDKCode::").Append(SDKCode).Append('\n')
            .Append("ChatChannel::").Append(ChatChannel).Append('\n');
        Util.Log(text.ToString());
    }

    /// <summary>Sets the server kind; the channel only when it is given and the client is not in the development editor.</summary>
    public static void SetEditor(GameServer gameServer, uint serverChannel)
    {
        GameServer = gameServer;
        if (serverChannel != 0 && !Util.isEditor) ServerChannel = serverChannel;
    }

    public static void SetIoCheck()
    {
        SDKCode = "155";
        ChatChannel = "4";
    }
}
