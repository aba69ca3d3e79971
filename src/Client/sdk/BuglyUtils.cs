using System.Globalization;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>
/// The crash reporter: started once per process outside review mode, with the channel and the game
/// version; every report carries the device facts and the scripts' extra data. On the desktop the
/// reporter is a stand-in that writes its configuration to the crash record and each report (an error
/// or exception in the log, or an exception that escapes) as one JSON file under <see cref="REPORT_DIR"/>.
/// The same error again (same message, chunk and line: <see cref="RepeatedErrors"/>) makes no new
/// report: its first report counts it ("count").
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
        Listen();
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

    /// <summary>Folder of the desktop reporter's reports, under the writable data directory.</summary>
    public const string REPORT_DIR = SdkRecord.DIR + "/crash";

    /// <summary>The desktop reporter's reports of the running loop, oldest first: one JSON file each.</summary>
    public static string[] Reports()
    {
        var dir = EngineLoop.Current.Device.WritableDataDir + "/" + REPORT_DIR;
        return Directory.Exists(dir) ? Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal).ToArray() : [];
    }

    // the desktop reporter: an error or exception in the log, or one that escapes the process, becomes a
    // report; the log and the process events are the process's, so it listens to them once per process
    [KeptOnReset] static bool listening;
    [KeptOnReset] static long reportCount;
    static bool reporting;
    /// <summary>Error key → its report's file and content, rewritten with the count as the error comes again.</summary>
    static Dictionary<string, (string Path, JsonObject Report)> reported = new(StringComparer.Ordinal);
    static readonly System.Text.Json.JsonSerializerOptions ReportJson = new(JsonText.Compact) { WriteIndented = true };

    static void Listen()
    {
        if (listening) return;
        listening = true;
        Log.MessageReceived += (message, stack, level) => { if (level >= LogLevel.Error && isInited) Report(level.ToString(), message, stack); };
        AppDomain.CurrentDomain.UnhandledException += (_, e) => { if (isInited) Report("Unhandled", (e.ExceptionObject as Exception)?.Message ?? "", e.ExceptionObject.ToString() ?? ""); };
    }

    /// <summary>Writes one report file: what happened, where, and the extras; a report that cannot be written is a warning.</summary>
    static void Report(string kind, string message, string stack)
    {
        if (reporting || EngineLoop.CurrentOrNull == null || !isCanUse()) return;
        reporting = true;
        try
        {
            if (reported.TryGetValue(RepeatedErrors.KeyOf(message), out var first))
            {
                first.Report["count"] = first.Report["count"]!.GetValue<long>() + 1;
                first.Report["lastTime"] = TimeUtil.mstime;
                Write(first.Path, first.Report);
                return;
            }
            var extras = new JsonObject();
            foreach (var (key, value) in MyLogCallbackExtrasHandler()) extras[key] = value;
            var report = new JsonObject
            {
                ["kind"] = kind,
                ["time"] = TimeUtil.mstime,
                ["message"] = message,
                ["stack"] = stack,
                ["channel"] = GameConst.channel,
                ["extras"] = extras,
                ["count"] = 1L,
            };
            long n = Interlocked.Increment(ref reportCount);
            var path = EngineLoop.Current.Device.WritableDataDir + "/" + REPORT_DIR + "/" +
                string.Create(CultureInfo.InvariantCulture, $"{TimeUtil.mstime:D13}-{n:D6}.json");
            reported[RepeatedErrors.KeyOf(message)] = (path, report);
            Write(path, report);
            if (kind != nameof(LogLevel.Error)) Single<AnalyticsTools>.Instance.Automatic("app_crash");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Util.LogWarning("crash report not written: " + e.Message);
        }
        finally { reporting = false; }
    }

    static void Write(string path, JsonObject report) =>
        AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(report.ToJsonString(ReportJson)));
}
