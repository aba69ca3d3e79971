using System.Text.Json.Nodes;

namespace Client;

/// <summary>
/// The gateway to analytics. Events go to a local record, one JSON line each in
/// "analytics.jsonl" under the writable data directory, in the order they were sent. The master
/// switch <see cref="CanUse"/> comes from the server entry in use and is cleared in review mode;
/// while it is off, events are dropped (the once-per-device start events excepted).
/// </summary>
public sealed class AnalyticsTools : Single<AnalyticsTools>
{
    public const string RECORD_FILE = "analytics.jsonl";
    /// <summary>Saved-preference prefix marking a once-per-device event as sent.</summary>
    const string FirstEventKey = "analytics_first_";

    /// <summary>Whether <see cref="Log"/> writes; <see cref="Init"/> turns it off.</summary>
    public static bool is_log = true;

    /// <summary>Master switch: while false, no tracked event is sent.</summary>
    public static bool CanUse;

    /// <summary>Extra properties sent with every event; a key here replaces a built-in property of the same name.</summary>
    public Dictionary<string, object?> DynamicSuperPropertiesDict = new();

    /// <summary>Called once at start: the once-per-device "new_device" event, then "unity_start" (subject to <see cref="CanUse"/>).</summary>
    public void Init()
    {
        Util.Log("设备ID = " + Util.GetDeviceUniqueIdentifier());
        is_log = false;
        var prefs = EngineLoop.Current.Preferences;
        if (!prefs.HasKey(FirstEventKey + "new_device"))
        {
            prefs.SetInt(FirstEventKey + "new_device", 1);
            Send("new_device", first: true);
        }
        Track("unity_start");
    }

    /// <summary>Sends the named event when analytics is on.</summary>
    public void Track(string even_name)
    {
        if (CanUse) Send(even_name, first: false);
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

    void Send(string name, bool first)
    {
        var properties = new JsonObject();
        foreach (var (key, value) in GetDynamicSuperProperties()) properties[key] = ToJson(value);
        var line = new JsonObject
        {
            ["event"] = name,
            ["time"] = TimeUtil.mstime,
            ["first"] = first,
            ["properties"] = properties,
        };
        try { LineFile.Append(RecordPath, line.ToJsonString(JsonText.Compact)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Util.LogError($"analytics event {name} not recorded: {e.Message}"); }
    }

    static JsonNode? ToJson(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b,
        int i => i,
        long l => l,
        uint u => u,
        ulong u => u,
        float f => f,
        double d => d,
        _ => value.ToString(),
    };
}
