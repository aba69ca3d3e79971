
namespace Client;

/// <summary>
/// The platform SDK bridge of this build: every request becomes a call of one method of the SDK's
/// host object, which answers later through the public answer methods of the bridge. On a phone the
/// host object is the Java class <see cref="AndroidJavaClassName"/>; elsewhere it is the run's
/// <see cref="IPlatformHost"/> (on the desktop a stand-in that records each call and answers on a later frame).
/// </summary>
public sealed class QorinSDK : PlatformSDKBase
{
    public const string AndroidJavaClassName = "com.unity3d.player.QorinsdkUtil";

    static SceneObject? _GO;
    static QorinSDK? _instance;

    /// <summary>The bridge, made on first use on its own "SingleMono" object.</summary>
    public static QorinSDK Instance
    {
        get
        {
            if (!SingletonHolder.IsCurrent(_instance))
            {
                if (!SingletonHolder.IsCurrent(_GO)) _GO = new SceneObject("SingleMono");
                _instance = _GO!.AddComponent<QorinSDK>();
                _GO.AddComponent<TolvaneSDKCallback>();
            }
            return _instance!;
        }
    }

    /// <summary>The answer-to-broadcast component beside the bridge, on the same object.</summary>
    public static TolvaneSDKCallback Callbacks => Instance.GetComponent<TolvaneSDKCallback>()!;

    /// <summary>Hands a call to the SDK's host object.</summary>
    static void Call(string method, params string[] args) => PlatformHost.For(method)?.Call(method, args);

    public override void InitSDK() => Call("initSDK", gameid, sdkSecret);
    public override void login() => Call("login");
    public override void buy(string prouctId, string time) => Call("buy", prouctId, time);
    /// <summary>Pays an order the game server issued: the SDK's answer names that order.</summary>
    public void buy(string prouctId, string time, string orderId) => Call("buy", prouctId, time, orderId);
    public override void logout() => Call("logout");
    public override void UpdateCheckVerion() => Call("UpdateCheckVerion");
    public override void roleInfo(string server_id, string role_id, string role_name, string role_levle) =>
        Call("roleInfo", server_id, role_id, role_name, role_levle);
    public override void SetUserParams(string json) => Call("SetUserParams", json);
    public override void SpaceLG(string language) => Call("setLanguage", language);

    public override void SDKCallJson(string json)
    {
        if (string.IsNullOrEmpty(json))
        {
            Util.LogError("SDKCallJson: json 不能为空");
            return;
        }
        Call("SDKCallJson", json);
    }

    public override void CallSDKApplicationQuit() => Call("CallSDKApplicationQuit");
}
