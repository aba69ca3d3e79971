using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>
/// The native side of the publisher's platform SDK: initialises it, asks for the store update
/// check, relays login, payment, logout and the JSON event channel to the scripts' callbacks, and
/// reacts itself to a logout by the SDK (restart), the update check's answer (the launch goes on)
/// and the SDK's exit request (quit).
/// </summary>
public abstract class PlatformSDKBase : Component
{
    public bool IsInit;
    public bool SetPermission;
    public DelegateString? lua_callBack_initsdk;
    public DelegateString? lua_callBack_login;
    public DelegateString? lua_callBack_buy;
    public DelegateString? lua_callBack_logout;
    public DelegateString? lua_TolvaneSDKCallBackJson;
    public DelegateString? lua_SDKCallBackJson;
    public string gameid = "";
    /// <summary>Sent with the initialisation request only; not visible to scripts.</summary>
    internal string sdkSecret = "";

    // an initialisation request is out or its retry waits: a second InitConfig starts no second chain
    bool init_pending, retry_pending;

    /// <summary>Seconds between a failed initialisation answer and the next attempt.</summary>
    public const float INIT_RETRY_SECONDS = 3f;

    public virtual void InitSDK() => throw new NotImplementedException(nameof(InitSDK));
    public virtual void login() => throw new NotImplementedException(nameof(login));
    public virtual string GetToken() => throw new NotImplementedException(nameof(GetToken));
    public virtual string GetUserName() => throw new NotImplementedException(nameof(GetUserName));
    public virtual string GetUserID() => throw new NotImplementedException(nameof(GetUserID));
    public virtual void buy(string prouctId, string time) => throw new NotImplementedException(nameof(buy));
    public virtual void logout() => throw new NotImplementedException(nameof(logout));
    public virtual void UpdateCheckVerion() => throw new NotImplementedException(nameof(UpdateCheckVerion));
    public virtual void roleInfo(string server_id, string role_id, string role_name, string role_levle) { }
    public virtual void SetUserParams(string json) { }
    public virtual void SpaceLG(string language) { }
    public virtual void SDKCallJson(string json) { }
    public virtual void CallSDKApplicationQuit() { }

    /// <summary>
    /// Decides from the startup configuration whether to initialise the SDK: "KEY2" equal to the
    /// default-background code shows the default background; "KEY1" unequal to the SDK-off code starts it.
    /// </summary>
    public void InitConfig()
    {
        if (IsInit || init_pending) return;
        var config = JsonNode.Parse(Single<CheckVersion>.Instance.config ?? "")
            as JsonObject ?? throw new JsonException("the startup configuration is not a JSON object");
        if (GameConfigLoader.TextOf(config["KEY2"]) == BuildSettings.DefaultBgCode)
        {
            GameConst.CanShowDefaultBg = true;
            UIUtil.SetTfActive(UIManager.Instance?.GetOthersByName(UIManager.DEFAULT_BG), true, null);
        }
        if (GameConfigLoader.TextOf(config["KEY1"]) != BuildSettings.SdkOffCode)
            InitSDK(GameConfigLoader.TextOf(config["SDKTolvaneGameID"]), GameConfigLoader.TextOf(config["KEY6"]));
    }

    /// <summary>Starts the SDK with the game id and secret of this build (the arguments are not used).</summary>
    public void InitSDK(string gameid, string sdkSecret)
    {
        Util.Log("InitSDK: gameid = " + GameConst.GameId);
        OpsBushManager.Get().OnBeforeSDKInitEvent();
        this.gameid = GameConst.GameId;
        this.sdkSecret = GameConst.GameSecretKey;
        init_pending = true;
        InitSDK();
    }

    public System.Collections.IEnumerator InitSDKLoop()
    {
        yield return new WaitSeconds(INIT_RETRY_SECONDS);
        retry_pending = false;
        InitSDK(gameid, sdkSecret);
    }

    /// <summary>Drops the scripts' callbacks (on restart).</summary>
    public new void Destroy()
    {
        lua_callBack_initsdk = null;
        lua_callBack_login = null;
        lua_callBack_buy = null;
        lua_callBack_logout = null;
        lua_TolvaneSDKCallBackJson = null;
        lua_SDKCallBackJson = null;
        Util.Log("清除SDKlua回调");
    }

    // ---- answers of the SDK, delivered by name ----

    public void InitSDKBack(string content)
    {
        OpsBushManager.Get().OnAfterSDKInitEvent();
        lua_callBack_initsdk?.Invoke(content);
        OpsBushManager.Get().OnBeforeSDKRegistEvent();
    }

    public void CallBack_login(string s)
    {
        Util.Log("登录成功回调");
        OpsBushManager.Get().OnAfterSDKRegistEvent();
        lua_callBack_login?.Invoke(s);
    }

    public void CallBack_buy(string s)
    {
        // the answer holds the receipt: only that it came is logged
        Util.Log("购买回调 " + SdkAnswer.Summary(s));
        lua_callBack_buy?.Invoke(s);
    }

    public void SDKLogoutBack(string s)
    {
        Util.Log("登出回调");
        lua_callBack_logout?.Invoke(s);
    }

    public void SDKCallBackJson(string json) => lua_SDKCallBackJson?.Invoke(json);

    /// <summary>The SDK's JSON event channel: acts on the events it knows, then forwards every one to the scripts.</summary>
    public void TolvaneSDKCallBackJson(string json)
    {
        var root = SdkAnswer.Parse(json);
        Util.Log("TolvaneSDKCallBackJson:" + SdkAnswer.Summary(root));
        string op = SdkAnswer.Field<string>(root, "OP");
        switch (op)
        {
            case "initSDK":
                if (SdkAnswer.Field<bool>(root, "isSuccess"))
                {
                    init_pending = false;
                    // an answer after the SDK is up (a repeat, or one nobody asked for) checks no update again
                    if (IsInit) break;
                    IsInit = true;
                    UpdateCheckVerion();
                }
                else if (!retry_pending)
                {
                    retry_pending = true;
                    StartRoutine(InitSDKLoop());
                }
                break;
            case "SetPermission":
                if (SdkAnswer.Field<bool>(root, "isSuccess")) SetPermission = true;
                break;
            case "Logout":
                if (SdkAnswer.Field<string>(root, "NType") == "BySDK") GameLogic.Instance.ReGameStart(false);
                break;
            case "UpdateCheckVerion":
                // only a launch that waits at the SDK gate goes on; a late or repeated answer starts nothing
                if (SdkAnswer.Field<string>(root, "Result") is "NonObligatory" or "Normal" && GameLogic.Instance.is_wait_sdk)
                    GameLogic.Instance.SendCheckVerion();
                break;
            case "ExitGame":
                EngineLoop.Current.App.Quit();
                break;
            case "loginShowUI":
                Util.Log("显示登陆的UI了");
                Single<AnalyticsTools>.Instance.Track("init_login_sdk_ui_show");
                break;
            case "loginClickLoginType":
                string loginType = SdkAnswer.Field<string>(root, "loginType");
                Util.LogFormat("点击的登陆方式:{0}", loginType);
                Single<AnalyticsTools>.Instance.Track(loginType.Contains("facebook", StringComparison.Ordinal)
                    ? "init_login_sdk_type_choose_fb" : "init_login_sdk_type_choose_platform");
                break;
        }
        lua_TolvaneSDKCallBackJson?.Invoke(json);
    }

}
