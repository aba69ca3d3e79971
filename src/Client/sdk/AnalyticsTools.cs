using System.Text.Json.Nodes;

namespace Client;

/// <summary>
/// The gateway to analytics. Events go to a local record, one JSON line each in
/// "analytics.jsonl" under the writable data directory, in the order they were sent, each with every
/// property it travels with: the super properties, then the dynamic ones, then its own. The other
/// calls the analytics SDK takes (user properties, login, distinct id, logout, its set-up) go to the
/// stand-ins' record <see cref="SdkRecord.ANALYTICS"/>. The master switch <see cref="CanUse"/> comes
/// from the server entry in use and is cleared in review mode; while it is off nothing is sent but
/// <see cref="Identify"/> and <see cref="Logout"/>, and the automatic events and the once-per-device
/// "new_device" wait until analytics may be used.
/// </summary>
public sealed partial class AnalyticsTools : Single<AnalyticsTools>
{
    public const string RECORD_FILE = "analytics.jsonl";
    /// <summary>Saved-preference prefix marking a once-per-device event as sent.</summary>
    const string FirstEventKey = "analytics_first_";
    /// <summary>The automatic events the SDK is asked for at start.</summary>
    public static readonly string[] AutomaticEvents = ["app_start", "app_end", "app_crash", "app_install"];

    /// <summary>Whether <see cref="Log"/> writes; <see cref="Init"/> turns it off.</summary>
    public static bool is_log = true;

    /// <summary>Master switch: while false, no tracked event is sent.</summary>
    public static bool CanUse;

    /// <summary>Not used.</summary>
    public static Dictionary<string, object?> dict = new();

    /// <summary>Extra properties sent with every event; a key here replaces a built-in property of the same name.</summary>
    public Dictionary<string, object?> DynamicSuperPropertiesDict = new();

    // the stand-in SDK's state: its super properties, the ids events carry, whether it was started
    readonly Dictionary<string, object?> super_properties = new();
    string account_id = "", distinct_id = "";
    bool inited, started;

    /// <summary>Called once at start: the device id to the log, the SDK set up, then "unity_start" (subject to <see cref="CanUse"/>).</summary>
    public void Init()
    {
        Util.Log("设备ID = " + Util.GetDeviceUniqueIdentifier());
        is_log = false;
        inited = true;
        super_properties.Clear();
        distinct_id = Util.GetDeviceUniqueIdentifier();
        StartWhenUsable();
        Track("unity_start");
    }

    /// <summary>Sends the named event when analytics is on.</summary>
    public void Track(string even_name)
    {
        if (Usable()) Send(even_name, null, first: false);
    }

    /// <summary>The properties sent with every event, computed now.</summary>
    public Dictionary<string, object?> GetDynamicSuperProperties()
    {
        var properties = new Dictionary<string, object?>
        {
            ["channel"] = GameConst.channel,
            ["hot_res_code"] = Single<CheckVersion>.Instance.GetCurVerionCode(),
            ["sid"] = ServiceStatic.sid,
            ["uid"] = ServiceStatic.uid,
            ["rid"] = ServiceStatic.rid,
            ["gold"] = (ulong)ServiceStatic.gold,
            ["diamond"] = (ulong)ServiceStatic.diamond,
            ["fight"] = (ulong)ServiceStatic.fight,
            ["special_stone"] = (ulong)ServiceStatic.special_stone,
        };
        foreach (var (key, value) in DynamicSuperPropertiesDict) properties[key] = value;
        return properties;
    }

    /// <summary>Writes content to the log behind the analytics prefix while <see cref="is_log"/> is on.</summary>
    public static void Log(string? content)
    {
        if (is_log && !string.IsNullOrEmpty(content)) Util.Log("[Analytics] " + content);
    }

    /// <summary>The record file of the running loop.</summary>
    public static string RecordPath => EngineLoop.Current.Device.WritableDataDir + "/" + RECORD_FILE;

    /// <summary>Whether a gated call may reach the SDK now; the first such call starts what waited for it.</summary>
    bool Usable()
    {
        if (!CanUse) return false;
        StartWhenUsable();
        return true;
    }

    /// <summary>Once analytics may be used after <see cref="Init"/>: the automatic events and "new_device".</summary>
    void StartWhenUsable()
    {
        if (!inited || started || !CanUse) return;
        started = true;
        SdkRecord.Append(SdkRecord.ANALYTICS, "enableAutoTrack", new JsonObject { ["events"] = new JsonArray(AutomaticEvents.Select(e => (JsonNode?)e).ToArray()) });
        SdkRecord.Append(SdkRecord.ANALYTICS, "setSuperProperties", new JsonObject { ["properties"] = new JsonObject() });
        SendOncePerDevice("app_install", null);
        Send("app_start", null, first: false);
        EngineLoop.Current.App.Quitting += () => Automatic("app_end");
        SendOncePerDevice("new_device", null);
    }

    /// <summary>An automatic event (the SDK's own: app end, crash), once the SDK was started.</summary>
    internal void Automatic(string name)
    {
        if (started && CanUse) Send(name, null, first: false);
    }

    /// <summary>A once-per-device event: sent the first time only, on this device (its saved preferences).</summary>
    void SendOncePerDevice(string name, Dictionary<string, object?>? properties)
    {
        var prefs = EngineLoop.Current.Preferences;
        if (prefs.HasKey(FirstEventKey + name)) return;
        prefs.SetInt(FirstEventKey + name, 1);
        Send(name, properties, first: true);
    }

    void Send(string name, Dictionary<string, object?>? own, bool first)
    {
        var properties = new JsonObject();
        foreach (var (key, value) in super_properties) properties[key] = AnalyticsValue.ToJson(value);
        foreach (var (key, value) in GetDynamicSuperProperties()) properties[key] = AnalyticsValue.ToJson(value);
        if (own != null) foreach (var (key, value) in own) properties[key] = AnalyticsValue.ToJson(value);
        var line = new JsonObject
        {
            ["event"] = name,
            ["time"] = TimeUtil.mstime,
            ["first"] = first,
            ["distinct_id"] = distinct_id,
            ["properties"] = properties,
        };
        if (account_id.Length > 0) line["account_id"] = account_id;
        try { LineFile.Append(RecordPath, line.ToJsonString(JsonText.Compact)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Util.LogError($"analytics event {name} not recorded: {e.Message}"); }
    }
}
