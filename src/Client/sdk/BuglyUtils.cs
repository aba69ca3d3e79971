using System.Globalization;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>
/// The crash reporter: started once per process outside review mode, with the channel and the game
/// version; every report carries the device facts and the scripts' extra data. On the desktop the
/// reporter is a stand-in that writes its configuration and each report (an error or exception in
/// the log) to the crash record.
/// </summary>
public static class BuglyUtils
{
    public const string VERSION_PREF = "_G_GameVersion";

    public static Dictionary<string, string?>? reportData;
    public static bool isInited;

    public static bool isCanUse() => !GameConst.IsAudit;

    public static void initWithAppId()
    {
        if (!isCanUse() || isInited) return;
        isInited = true;
        string appId = GameConst.GetBuglyId();
        string channel = GameConst.channel;
        var prefs = EngineLoop.Current.Preferences;
        string? version = prefs.HasKey(VERSION_PREF) ? prefs.GetString(VERSION_PREF) : null;
        Util.LogFormat("BuglyUtils channel = {0}  version = {1}", channel, version);
        SdkRecord.Append(SdkRecord.CRASH, "start", new JsonObject
        {
            ["hasAppId"] = appId.Length > 0,
            ["channel"] = channel,
            ["version"] = version,
            ["debugMode"] = false,
            ["reportLevel"] = "error",
            ["quitAfterReport"] = false,
        });
        if (!listening) Log.MessageReceived += Report;
        listening = true;
    }

    public static void SetCustomReportData(Dictionary<string, string?> dict)
    {
        if (!isCanUse()) return;
        Util.Log("BuglyUtils SetCustomReportData Excute!!");
        reportData = dict;
    }

    /// <summary>The extra data attached to each report.</summary>
    public static Dictionary<string, string?> MyLogCallbackExtrasHandler()
    {
        var extras = new Dictionary<string, string?>();
        if (!isCanUse()) return extras;
        var device = EngineLoop.Current.Device;
        string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
        extras["ScreenSolution"] = Number(device.ScreenWidth) + "x" + Number(device.ScreenHeight);
        extras["deviceModel"] = device.DeviceModel;
        extras["deviceName"] = device.DeviceName;
        extras["deviceType"] = "Desktop";
        extras["deviceUId"] = device.UniqueId;
        extras["gDId"] = "0";
        extras["gDName"] = "";
        extras["gDVdr"] = "";
        extras["gDVer"] = "";
        extras["gDVdrID"] = "0";
        extras["graphicsMemorySize"] = "0";
        extras["systemMemorySize"] = Number(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        extras["UnityVersion"] = typeof(EngineLoop).Assembly.GetName().Version?.ToString() ?? "";
        if (reportData != null)
        {
            foreach (var (key, value) in reportData) extras["user_" + key] = value;
        }
        return extras;
    }

    // the desktop reporter: errors and exceptions become reports; its own lines go to its record only
    static bool listening, reporting;
    static void Report(string message, string stack, LogLevel level)
    {
        if (level < LogLevel.Error || reporting || EngineLoop.CurrentOrNull == null) return;
        reporting = true;
        try
        {
            var extras = new JsonObject();
            foreach (var (key, value) in MyLogCallbackExtrasHandler()) extras[key] = value;
            SdkRecord.Append(SdkRecord.CRASH, "report", new JsonObject
            {
                ["level"] = level.ToString(),
                ["message"] = message,
                ["extras"] = extras,
            });
        }
        finally { reporting = false; }
    }
}
