using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>
/// The entry component of the boot scene. At its creation — before the first page starts — it fixes
/// the startup flags, reads the startup configuration and brings up the services every later step
/// needs. It also owns the application-level reactions: back key, pause and resume, quit, low memory.
/// </summary>
public sealed class Main : Component
{
    public enum GAME_STYLE
    {
        ORIGINAL = 0,
        ONE = 1,
        TWO = 2,
        THREE = 3,
    }

    /// <summary>Log files older than this many seconds are deleted at start (when the battle log folder exists).</summary>
    public const double LOG_KEEP_SECONDS = 259_200;

    public static Main? Instance;

    public bool IsUseBundle;
    public bool IsUseLuaBundle;
    public GAME_STYLE GameStyle = GAME_STYLE.ORIGINAL;
    public bool ShowMpHp;
    public bool ShowSkillTime;
    public bool SetGameSpeed;
    public bool IsAudit;
    public bool IsUseAssetX;
    public bool UseLog = true;
    public bool UseSDKLogin;

    static readonly JsonSerializerOptions indented = new() { WriteIndented = true };

    protected override void OnCreate()
    {
        Instance = this;
        GameConst.NeedReloadRes = true;
        if (Util.isEditor)
        {
            GameConst.IsAudit = IsAudit;
            GameConst.isAuditUseAssetsX = IsUseAssetX;
            GameConst.UseLog = UseLog;
            ServiceStatic.login_type = UseSDKLogin ? 3 : 1;
            if (UseSDKLogin) ServiceStatic.GMUseSDkLogin = true;
        }
        else
        {
            // a development build given the content folder reads art and templates from it, loose
            IsUseBundle = !EditorPathUtil.HasProject;
            IsUseLuaBundle = true;
            ShowMpHp = ShowSkillTime = false;
        }
        BatConst.ShowMpHp = ShowMpHp;
        EngineLoop.Current.App.LowMemory += OnApplicationLowMemory;
        EngineLoop.Current.App.BackPressed += OnBackKey;
        EngineLoop.Current.Device.RunInBackground = true;
        EngineLoop.Current.Device.MultiTouchEnabled = false;
        EngineLoop.Current.Device.SleepTimeout = DeviceInfo.NeverSleep;
        GameConst.GameStyle = (int)GameStyle;
        GameConst.IsUseBundle = IsUseBundle;
        GameConst.IsUseLuaBundle = IsUseLuaBundle;
        if (!GameConst.UseLog) Log.Filter = LogLevel.Error;
        Util.Log("launch: entry step");
        int orphans = AtomicFile.DeleteOrphans(Util.PersistentDataPath);
        if (orphans > 0) Util.Log($"launch: {orphans} temporary files an interrupted write left were deleted");
        OpsBushManager.Get().OnGameInitEvent();
        Single<AnalyticsTools>.Instance.Init();
        FileUtils.Init();
        GameConfigLoader.Instance.Init();
        ReadStartupConfig();
        GameNet.Instance.Init();
        AdJustSDK.Init();
        CleanLogs(Util.PersistentDataPath, TimeUtil.Clock.GetLocalNow().DateTime);
    }

    protected override void OnDestroyed()
    {
        EngineLoop.Current.App.LowMemory -= OnApplicationLowMemory;
        EngineLoop.Current.App.BackPressed -= OnBackKey;
        if (Instance == this) Instance = null;
    }

    static void ReadStartupConfig()
    {
        string name = Util.isEditor ? "config.json" : "config2.json";
        var path = FileUtils.Mapper(Single<BundleMananger>.Instance.InPath + name);
        var request = UIUtil.ReqUnityWeb(path) ?? throw new FileNotFoundException("launch stopped: the startup configuration cannot be read", path);
        string json;
        using (request) json = FileUtils.DecrpytFileBytes2String(request.Bytes);
        Single<CheckVersion>.Instance.Init(json);
        GameConst.InitJson(json);
    }

    /// <summary>
    /// Only when root + "/Log/Battle" exists: deletes every file under root + "/Log" (all subfolders)
    /// last written more than <see cref="LOG_KEEP_SECONDS"/> before now.
    /// </summary>
    public static void CleanLogs(string root, DateTime now)
    {
        string logDir = root.Replace('\\', '/') + "/Log";
        if (!Directory.Exists(logDir + "/Battle")) return;
        foreach (var file in Directory.EnumerateFiles(logDir, "*", SearchOption.AllDirectories))
        {
            try
            {
                if ((now - File.GetLastWriteTime(file)).TotalSeconds > LOG_KEEP_SECONDS) File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Util.LogWarning("old log file not deleted: " + file + " " + e.Message);
            }
        }
    }

    // the back key asks the SDK to handle the exit; the game itself does not quit
    void OnBackKey()
    {
        var json = new JsonObject { ["OP"] = "CallGameExitEven" }.ToJsonString(indented);
        QorinSDK.Instance.SDKCallJson(json);
    }

    protected override void OnAppPause(bool paused)
    {
        GameLua.Brocast(BROCASTTOLUA.APPLICATIONPAUSE, paused ? 1 : 2);
        Single<AnalyticsTools>.Instance.Track(paused ? "init_losefocus" : "init_getfocus");
    }

    protected override void OnAppQuit()
    {
        GameConst.NeedReloadRes = true;
        GameLua.Instance.Dispose();
        EngineLoop.Current.Time.TimeScale = 1;
    }

    public void OnApplicationLowMemory()
    {
        Util.Log("OnApplicationLowMemory");
        GameLua.Brocast(BROCASTTOLUA.LowMem, 0);
    }
}
