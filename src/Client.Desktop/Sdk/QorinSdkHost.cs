using System.Text.Json.Nodes;

using Engine;

namespace Client.Desktop;

/// <summary>
/// The desktop stand-in of the platform SDK's host object: takes the bridge's calls by method name,
/// writes each to the platform record (the SDK secret only as whether it was given), and answers the
/// way the SDK does — on a later frame, through the bridge's answer methods. Login and payment ask
/// the player first, on the stand-in's own pages (<see cref="LoginPanel"/>, <see cref="PurchaseConfirm"/>);
/// their answers carry a token or a receipt as the SDK's do. A payment pays the order the game
/// names (one its server issued) and answers with that order id.
/// </summary>
public sealed class QorinSdkHost
{
    /// <summary>How many initialisation attempts are answered with failure before one succeeds.</summary>
    public int InitFailures { get; set; }

    /// <summary>Answer of the store update check: "Normal", "NonObligatory" or "Obligatory".</summary>
    public string UpdateCheckResult { get; set; } = "Normal";

    /// <summary>
    /// The account of the device's remembered session, as a device SDK keeps one: a login signs it in
    /// without showing the login page; "" when there is none (the page asks). Read from the saved
    /// preference <see cref="LoginPanel.ACCOUNT_PREF"/> on first use; a login on the page saves its
    /// account there, a logout forgets it. Setting it changes the session of this run only.
    /// </summary>
    public string RememberedAccount
    {
        get => remembered ??= EngineLoop.Current.Preferences.GetString(LoginPanel.ACCOUNT_PREF);
        set => remembered = value ?? "";
    }

    string? remembered;

    public void Call(string method, params string[] args)
    {
        var recorded = new JsonArray();
        for (int i = 0; i < args.Length; i++)
            recorded.Add(method == "initSDK" && i == 1 ? (args[i].Length > 0 ? "(secret)" : "") : args[i]);
        SdkRecord.Append(SdkRecord.PLATFORM, method, new JsonObject { ["args"] = recorded });
        switch (method)
        {
            case "initSDK":
                bool success = InitFailures <= 0;
                if (!success) InitFailures--;
                Answer(sdk =>
                {
                    if (success) sdk.InitSDKBack(Json(new JsonObject { ["code"] = 0 }));
                    sdk.TolvaneSDKCallBackJson(Json(new JsonObject { ["OP"] = "initSDK", ["isSuccess"] = success }));
                });
                break;
            case "UpdateCheckVerion":
                Answer(sdk => sdk.TolvaneSDKCallBackJson(Json(new JsonObject { ["OP"] = "UpdateCheckVerion", ["Result"] = UpdateCheckResult })));
                break;
            case "login":
                if (RememberedAccount.Length > 0) Answer(sdk => SignedIn(sdk, RememberedAccount));
                else Answer(_ => LoginPanel.Show(name => Answer(sdk =>
                {
                    RememberedAccount = name;
                    EngineLoop.Current.Preferences.SetString(LoginPanel.ACCOUNT_PREF, name);
                    SignedIn(sdk, name);
                })));
                break;
            case "logout":
                RememberedAccount = "";
                EngineLoop.Current.Preferences.DeleteKey(LoginPanel.ACCOUNT_PREF);
                Answer(sdk =>
                {
                    var answer = Json(new JsonObject { ["code"] = 0 });
                    sdk.SDKLogoutBack(answer);
                    QorinSDK.Callbacks.onLogout(answer);
                    sdk.TolvaneSDKCallBackJson(Json(new JsonObject { ["OP"] = "Logout", ["NType"] = "ByUnity" }));
                });
                break;
            case "buy":
                string product = args.Length > 0 ? args[0] : "";
                // the game server's order when the game names one; else an order of the platform's own
                string order = args.Length > 2 && args[2].Length > 0 ? args[2] : "desktop-" + NewSecret()[..12];
                Answer(_ => PurchaseConfirm.Show(product, bought => Answer(sdk =>
                {
                    var answer = new JsonObject { ["productId"] = product, ["result"] = bought ? "success" : "cancel" };
                    if (bought)
                    {
                        answer["orderId"] = order;
                        answer["receipt"] = NewSecret();
                    }
                    sdk.CallBack_buy(Json(answer));
                    QorinSDK.Callbacks.onBuy(Json(answer));
                })));
                break;
            case "SDKCallJson":
                string json = args[0];
                // echoed on the generic channel; the game's exit request (back key) is confirmed by the
                // player first, and a yes comes back as the SDK's exit event
                Answer(sdk => sdk.SDKCallBackJson(json));
                if (IsExitRequest(json))
                    Answer(sdk => ExitConfirm.Show(() => sdk.TolvaneSDKCallBackJson(Json(new JsonObject { ["OP"] = "ExitGame" }))));
                break;
        }
    }

    static void SignedIn(QorinSDK sdk, string name)
    {
        var answer = Json(new JsonObject { ["account_id"] = "desktop:" + name, ["name"] = name, ["token"] = NewSecret() });
        sdk.CallBack_login(answer);
        QorinSDK.Callbacks.onLogin(answer);
    }

    static bool IsExitRequest(string json)
    {
        try { return JsonNode.Parse(json) is JsonObject o && o["OP"] is JsonValue op && op.TryGetValue(out string? name) && name == "CallGameExitEven"; }
        catch (System.Text.Json.JsonException) { return false; }
    }

    static void Answer(Action<QorinSDK> answer) => EngineLoop.Current.MainThread.Post(() => answer(QorinSDK.Instance));

    static string Json(JsonObject o) => o.ToJsonString();

    /// <summary>A fresh token or receipt: 32 random hexadecimal digits.</summary>
    static string NewSecret() => Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
}
