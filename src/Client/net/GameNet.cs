using System.Text.Json.Nodes;

[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Client.Tests")]

namespace Client;

/// <summary>
/// The game server API client: chooses the server address from the server list and sends every
/// request of the client as a form post to address + message name + ".api", optionally enciphered
/// with the key of the request time. Answers go back to the caller's callback; failures come back
/// as a small JSON failure object, or as broadcast 9 for a request sent without a callback.
/// </summary>
public partial class GameNet : SingleMonoPermanent<GameNet>
{
    /// <summary>Saved preference of the developer tools holding an overriding server address.</summary>
    public const string SAVE_URL_KEY = "SaveUrl";

    static string? serverUrl;

    /// <summary>Server address prefix; setting it also sets the channel from the entry with that address.</summary>
    public static string? ServerUrl
    {
        get => serverUrl;
        set
        {
            serverUrl = value;
            GameConst.SetChannelByUrl(value ?? "");
        }
    }

    /// <summary>Review-mode server address taken from a version answer in review mode; "" otherwise.</summary>
    public static string RemoteAuditServerUrl = "";

    /// <summary>Request time-out in seconds.</summary>
    public static int timeout = 5;

    /// <summary>Read by scripts only.</summary>
    public static int ReqTimes = 1;

    /// <summary>Whether the developer tools' "SaveUrl" is honoured: in development builds only.</summary>
    internal static bool SaveUrlAllowed = BuildSettings.DevelopmentBuild;

    /// <summary>Read by scripts only.</summary>
    public bool is_test = true;

    /// <summary>The server-list entry in use ("KEY2" of the startup configuration).</summary>
    public string server_key = "";

    /// <summary>Requests in flight.</summary>
    public List<WebRequest> requestList = new();

    /// <summary>The most recently started request task.</summary>
    public Routine? c;

    /// <summary>The last request started or finished; <see cref="ReSend(bool, ReponseDelegate?)"/> sends it again.</summary>
    public NetInfo info;

    /// <summary>The scripts' receiver of answers to requests sent without a callback: (id, message name, answer).</summary>
    public Callback<int, string, string>? _AccptShortNet;

    /// <summary>Held for scripts; never called.</summary>
    public Callback<int, string, string>? _AccptShortNetError;

    /// <summary>Read by scripts only.</summary>
    public bool can_send_active = true;

    /// <summary>Chooses the server entry and address; the developer tools' saved address wins in development builds.</summary>
    public void Init()
    {
        Util.Log("Now Using GameNet:New Version");
        LoadConfig();
        server_key = ServerKeyOf(Single<CheckVersion>.Instance.config);
        Util.Log("GameNet Init server_key:" + server_key);
        var list = GameConfigLoader.Instance;
        if (RemoteAuditServerUrl.Length > 0)
        {
            Util.Log("替换域名为:" + RemoteAuditServerUrl);
            list.SetValue(server_key, "server_url", RemoteAuditServerUrl);
        }
        ServerUrl = list.GetValue(server_key, "server_url");
        Util.Log("GameNet Init server_url:" + ServerUrl);
        var prefs = EngineLoop.Current.Preferences;
        if (!prefs.HasKey(SAVE_URL_KEY)) return;
        if (!SaveUrlAllowed)
        {
            Util.LogWarning("SaveUrl is ignored: the server address is changed by the developer tools only in development builds");
            return;
        }
        ServerUrl = prefs.GetString(SAVE_URL_KEY);
        GameConst.channel = "GM";
        Util.Log("你已通过GM改变了服务器地址" + ServerUrl);
    }

    public void LoadConfig() => GameConfigLoader.Instance.Init();

    /// <summary>Whether the device can reach the network.</summary>
    public bool is_active() => EngineLoop.Current.Device.Reachability != NetworkReachability.NotReachable;

    /// <summary>Aborts every request in flight; each then fails through its own callback.</summary>
    public void AbortAll()
    {
        foreach (var request in requestList.ToArray()) request.Abort();
        requestList.Clear();
    }

    /// <summary>
    /// Teardown for a restart (the component itself stays): the latest task stops, receivers and review
    /// address are dropped, the rest is aborted.
    /// </summary>
    public new void Destroy()
    {
        StopRoutine(c);
        c = null;
        RemoteAuditServerUrl = "";
        _AccptShortNet = null;
        _AccptShortNetError = null;
        UIComUtilNetIndicator.Instance?.Clear();
        AbortAll();
    }

    /// <summary>The text of the member whose upper-cased name is "KEY2"; "" when there is none.</summary>
    static string ServerKeyOf(string? config)
    {
        if (string.IsNullOrEmpty(config)) return "";
        if (JsonNode.Parse(config) is not JsonObject root) return "";
        foreach (var (name, value) in root)
        {
            if (string.Equals(name, "KEY2", StringComparison.OrdinalIgnoreCase)) return GameConfigLoader.TextOf(value);
        }
        return "";
    }
}
