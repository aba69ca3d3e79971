using System.Collections;

namespace Client;

/// <summary>
/// Walks the launch: the packaged version file, the network and SDK gate, the version check, the
/// script pack, the start of the scripts; later the configuration tables and the full restart.
/// Every public operation is callable from the scripts.
/// </summary>
public sealed partial class GameLogic : SingleMonoPermanent<GameLogic>
{
    /// <summary>Set by the first restart and never cleared: scripts tell a restart from a cold start.</summary>
    public bool is_regamestart;

    /// <summary>The launch waits at the SDK gate for the SDK's update check.</summary>
    public bool is_wait_sdk;

    static AnalyticsTools Analytics => Single<AnalyticsTools>.Instance;
    static CheckVersion Version => Single<CheckVersion>.Instance;
    static BundleMananger Bundles => Single<BundleMananger>.Instance;

    public void GameStart()
    {
        Util.Log("launch: GameStart");
        EngineLoop.Current.Device.MultiTouchEnabled = false;
        // worked out on the thread pool while the version is read and checked, before the scripts start
        BindingTables.Prepare();
        StartRoutine(LoadBase());
    }

    /// <summary>Reads the packaged version file, then passes the gate.</summary>
    public IEnumerator LoadBase()
    {
        UIUtil.Wait(false);
        GameConst.UseWaitIn = false;
        UIUtil.Wait(true);
        Analytics.Track("init_success_loadconfig");
        var path = FileUtils.Mapper(Bundles.InPath + GameConst.RES_VERSION + GameConst.RES_END);
        var request = WebRequest.Get(UIUtil.AbsoluteUri(path));
        yield return request.Send();
        string text;
        using (request)
        {
            if (request.Result != WebRequestResult.Success)
            {
                Util.LogError("launch stopped: the packaged version file cannot be read: " + path + " " + request.Error);
                yield break;
            }
            text = FileUtils.DecrpytFileBytes2String(request.Bytes);
        }
        Analytics.Track("init_success_resources");
        Version.InitInVersion(text);
        UIUtil.Wait(false);
        GameConst.UseWaitIn = true;
        SendCheckVerion();
    }

    /// <summary>The gate before the version request: no network shows the dialog; an SDK not yet started is started first.</summary>
    public void SendCheckVerion()
    {
        is_wait_sdk = false;
        if (EngineLoop.Current.Device.Reachability == NetworkReachability.NotReachable)
        {
            Util.Log("launch: no network, the no-network dialog waits for a retry");
            Analytics.Track("init_failure_net");
            UIUtil.Wait(false);
            NotNet.Show();
            return;
        }
        if (GameConst.IsUseSDK && !QorinSDK.Instance.IsInit)
        {
            Util.Log("QorinSDK.Instance.IsInit False! now InitConfig");
            Analytics.Track("init_qorinsdk");
            is_wait_sdk = true;
            QorinSDK.Instance.InitConfig();
            return;
        }
        Util.Log("launch: version check");
        Version.SendCheckVerion();
    }

    /// <summary>Called by the version check once its answer has been handled.</summary>
    public void CheckVersionEnd()
    {
        var info = Version.info;
        if (info.is_check_success && !info.audit)
        {
            GameConst.CanShowDefaultBg = true;
            UIUtil.SetTfActive(UIManager.Instance?.GetOthersByName(UIManager.DEFAULT_BG), true);
        }
        Launch();
    }

    /// <summary>Brings up the Lua side: a fresh pack load, or the packs already in memory 0.04 s later.</summary>
    public void Launch()
    {
        Util.Log("run launch:" + (GameConst.NeedReloadRes ? "True" : "False"));
        GameNet.Instance.Init();
        BuglyUtils.initWithAppId();
        Analytics.Track("init_success_bugly");
        if (GameConst.NeedReloadRes)
        {
            StartRoutine(GameStartIENew());
            UIUtil.SetEven(true);
            return;
        }
        Util.DelayCallback(0.04f, () =>
        {
            StartScripts();
            UIUtil.SetEven(true);
        }, 0);
    }

    /// <summary>Starts the configuration-table load; scripts call it once the language is known.</summary>
    public void LodaTable() => StartRoutine(_LodaTable());

    void StartScripts()
    {
        Util.Log("launch: scripts start");
        GameLua.Instance.Start();
        GameLua.Brocast(BROCASTTOLUA.LOADCONFIG, 0, Version.config);
        GameLua.Brocast(BROCASTTOLUA.LOADVERSION, 0, Version.in_version);
    }
}
